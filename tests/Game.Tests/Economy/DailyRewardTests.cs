/*
 * Tests DailyReward apart from the full game: Scene builds a small world with one gate component,
 * two sets of controls and a TimeRig whose HTTP route answers with a chosen server time. Stored
 * keys go in before the boot, because the gate decides from them as it starts. Results are read
 * from the controls, the settings store, the info log and the list of requests. The keys _timer
 * and _date hold the daily gate's claim, _timer2 the rain gate's. A new route moves the server's
 * clock and running the host moves the device's, so a test can make the two disagree.
 */
using Engine;
using Engine.Net;
using Engine.Settings;
using Game.Tests.Core;

namespace Game.Tests.Economy;

/// <summary>The daily gates in a scene of their own, against the fake time server; the settings store in a folder of the test's.</summary>
public sealed class DailyRewardTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Handles to one built scene; members ending in 2 belong to the rain gate. Store and Log are
    /// read anew at each use, so they show the state at the moment of asking.
    /// </summary>
    sealed record Gate(TimeRig Rig, DailyReward Timer, Text Label, Button Button, Image Bar, Text Label2, Button Button2, Image Bar2)
    {
        public SettingsStore Store => GameServices.Of(Rig.World).Settings;
        public string[] Log => Rig.World.Log.Messages(LogLevel.Info).ToArray();
    }

    /// <summary>A scene with the time source answering <paramref name="reply"/> and one gate component set as asked; runs its start and first check.</summary>
    Gate Scene(string reply, (string Key, object Value)[] keys, bool daily = true, bool rain = false, string wait = "23:59:59")
    {
        // These start as null because the build callback fills them in while the rig makes its
        // scene; they must be set by the time the Gate is returned.
        DailyReward? timer = null;
        Text? label = null, label2 = null;
        Button? button = null, button2 = null;
        Image? bar = null, bar2 = null;
        // Parts are parsed as whole numbers and need no padding, so 0:0:4 works as well as
        // 23:59:59. A text with fewer than three parts fails on the index.
        var parts = wait.Split(':').Select(int.Parse).ToArray();
        var rig = new TimeRig(reply, build: w =>
        {
            (label, button, bar) = Controls(w, "Daily");
            (label2, button2, bar2) = Controls(w, "Rain");
            var o = w.Create("Gate");
            o.AddComponent(new Engine.Audio.AudioPlayer());
            timer = o.AddComponent(new DailyReward
            {
                isTimerDailyR = daily, isTimerTool_Wandofrain = rain, hours = parts[0], minutes = parts[1], seconds = parts[2], RewardToEarn = 1,
                timeLabel = label, timerButton = button, _progress = bar, timeLabel2 = label2, timerButton2 = button2, _progress2 = bar2,
            });
            // Both buttons share one handler that takes no argument, so the component's two flags,
            // not the button pressed, decide which reward is claimed.
            button!.OnClick.AddListener(timer.rewardClicked);
            button2!.OnClick.AddListener(timer.rewardClicked);
        });
        // The folder and the keys have to be in place before Boot: the gate reads the store at its
        // start, and a later write would miss that check.
        GameServices.Of(rig.World).DataFolder = folder.Path;
        var store = GameServices.Of(rig.World).Settings;
        // An int goes in as an int and anything else is cast to string, so a value of a third type
        // throws.
        foreach (var (key, value) in keys)
            if (value is int n) store.SetInt(key, n); else store.SetString(key, (string)value);
        rig.Host.Boot(TimeRig.SceneName);
        // Leaves time for the readings and the first check. Against a wait of 86399 s, 0.2 s moves
        // the bar by about 0.000002, far inside the tolerance of 0.0005 used below.
        rig.Host.RunFor(0.2);
        return new Gate(rig, timer!, label!, button!, bar!, label2!, button2!, bar2!);
    }

    static (Text, Button, Image) Controls(World w, string name)
    {
        var text = w.Create(name + "Label").AddComponent<Text>();
        var button = w.Create(name + "Button").AddComponent<Button>();
        var bar = w.Create(name + "Bar").AddComponent<Image>();
        // The bar starts full, so a check that ends without setting it leaves 1, which is what the
        // rows that fail to read or compare a date expect.
        bar.FillAmount = 1f;
        return (text, button, bar);
    }

    const string Checking = DailyReward.CheckingText;

    /// <summary>
    /// Stored keys and the server's reply at the scene start: the button, the label, the keys then
    /// stored, the bar, and a line the decision logs.
    /// </summary>
    public static TheoryData<string, string?, int?, string, bool, string, string?, int?, float, string> Checks => new()
    {
        { "claimed, claim time not yet read", "Standby", null, "2025-03-14/10:00:00", false, "NEW REWARD EVERY 24 HOURS", "10:00:00", 20250314, 1f, "Day had passed - configuring now" },
        { "same day, 12 hours on", "10:00:00", 20250314, "2025-03-14/22:00:00", false, "NEW REWARD EVERY 24 HOURS", "10:00:00", 20250314, 43199f / 86399f, "Same Day - configuring now" },
        { "same day, wait over", "00:00:00", 20250314, "2025-03-14/23:59:59", true, "CLAIM REWARD!", "00:00:00", 20250314, 0f, "Same Day - configuring now" },
        { "the next day, early", "22:00:00", 20250314, "2025-03-15/01:00:00", true, "CLAIM REWARD!", "22:00:00", 20250314, 1f, "Day has passed" },
        { "a stored date ahead", "10:00:00", 20250316, "2025-03-15/12:00:00", false, Checking, "10:00:00", 20250316, 1f, "error with date" },
        { "a failed reading", "Standby", null, "oops", false, Checking, "Standby", null, 1f, "==> Checking for new time" },
        { "a stored time that does not read", "10:60:00", 20250314, "2025-03-14/12:00:00", false, Checking, "10:60:00", 20250314, 1f, "Same Day - configuring now" },
        { "a server clock set back within the day", "12:00:00", 20250314, "2025-03-14/10:00:00", false, "NEW REWARD EVERY 24 HOURS", "12:00:00", 20250314, 1f, "Same Day - configuring now" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_check_at_the_scene_start_decides_from_the_stored_claim_and_the_servers_day(string kind, string? timer, int? date, string reply,
        bool open, string label, string? timerAfter, int? dateAfter, float bar, string logged)
    {
        // A null in a row means the key is absent, before the check or after it. In the row 12
        // hours on, 43200 of 86399 s are gone, which leaves 43199 and a bar of about half. In the
        // next-day row only three hours have passed, yet the gate opens because the server's date
        // has changed.
        var keys = new List<(string, object)>();
        if (timer is not null) keys.Add(("_timer", timer));
        if (date is int d) keys.Add(("_date", d));
        var g = Scene(reply, [.. keys]);

        Assert.True(open == g.Button.Interactable, kind);
        Assert.Equal(label, g.Label.Value);
        Assert.Equal(timerAfter, g.Store.HasKey("_timer") ? g.Store.GetString("_timer") : null);
        Assert.Equal(dateAfter, g.Store.HasKey("_date") ? g.Store.GetInt("_date") : null);
        Assert.Equal(bar, g.Bar.FillAmount, 0.0005f);
        Assert.Contains(logged, g.Log);
        Assert.Equal(2, g.Rig.Http.Requested.Count);   // the time source's own reading and the check's
    }

    [Fact]
    public void With_nothing_stored_the_gate_opens_at_once_and_asks_the_server_nothing()
    {
        // An empty store means nothing was ever claimed. The one request seen is the time source's
        // own, and opening the gate writes no key.
        var g = Scene("2025-03-14/10:00:00", []);

        Assert.True(g.Button.Interactable);
        Assert.Equal("CLAIM REWARD!", g.Label.Value);
        Assert.Contains("==> Enableing button", g.Log);
        Assert.Single(g.Rig.Http.Requested);
        Assert.Empty(g.Store.Keys);
    }

    [Fact]
    public void A_reading_is_stored_whole_or_not_at_all()
    {
        var g = Scene("2025-03-14/10:00:00", []);
        // Known values, so that a write of only one of the two keys would show up as a change.
        g.Store.SetString("_timer", DailyReward.Standby);
        g.Store.SetInt("_date", 20250101);
        var time = g.Rig.Time;

        // A date without its number: the new time must not land beside the old date.
        time._currentDate = "2025-03";
        Assert.False(g.Timer.updateTime());
        Assert.Equal(DailyReward.Standby, g.Store.GetString("_timer"));
        Assert.Equal(20250101, g.Store.GetInt("_date"));

        time._currentDate = "2025-03-14";
        // The reverse case: the date reads well but hour 25 is no time of day, so the update must
        // fail and leave standby in place.
        time._currentTime = "25:00:00";
        Assert.False(g.Timer.updateTime());
        Assert.Equal(DailyReward.Standby, g.Store.GetString("_timer"));
    }

    [Fact]
    public void When_the_device_countdown_runs_out_the_server_is_asked_before_the_gate_opens()
    {
        // Standby without a date is a claim whose time has yet to be read. The check stores the
        // server's 10:00:00 and starts a wait of 4 seconds from it.
        var g = Scene("2025-03-14/10:00:00", [("_timer", "Standby")], wait: "0:0:4");
        Assert.InRange(g.Bar.FillAmount, 0.9f, 1f);   // full at the check, falling since
        // The game runs ahead of the server: after 4 device seconds the server has seen only 2.
        g.Rig.Http.Route(TimeRig.Url, "2025-03-14/10:00:02");

        // Two requests were made at the start, so the third is the one the expired countdown
        // sends. It must come just after 4 device seconds, with the gate still closed.
        Assert.True(g.Rig.Host.RunUntil(() => g.Rig.Http.Requested.Count == 3, 5));
        Assert.InRange(g.Rig.Host.Time, 4.0, 4.3);
        Assert.False(g.Button.Interactable);
        Assert.True(g.Rig.Host.RunUntil(() => g.Label.Value == "NEW REWARD EVERY 24 HOURS", 1));
        // By the server's clock 2 of 4 seconds are gone, so the bar climbs back from empty to a
        // half and the wait resumes from there.
        Assert.Equal(0.5f, g.Bar.FillAmount, 0.02f);

        // Half a bar is 2 more device seconds, so the fourth request falls within the 3 allowed.
        // This time the server has seen all 4 seconds and the gate opens.
        g.Rig.Http.Route(TimeRig.Url, "2025-03-14/10:00:04");
        Assert.True(g.Rig.Host.RunUntil(() => g.Button.Interactable, 3));
        Assert.Equal("CLAIM REWARD!", g.Label.Value);
        Assert.Equal(4, g.Rig.Http.Requested.Count);
    }

    [Fact]
    public void A_claim_stores_standby_then_the_servers_time_and_date_and_closes_with_a_full_bar()
    {
        var g = Scene("2025-03-14/10:00:00", []);
        // Routed after the boot, so that 10:30:00 in the store can only come from a reading made
        // for the claim, not from the one at the start.
        g.Rig.Http.Route(TimeRig.Url, "2025-03-14/10:30:00");

        g.Button.Press();

        // Checked before the host runs on. Standby is stored at the press, so the claim is already
        // on record while the server's answer is awaited; a restart at this point would begin like
        // the first row of Checks.
        Assert.Equal(DailyReward.Standby, g.Store.GetString("_timer"));
        Assert.False(g.Button.Interactable);
        Assert.Equal(Checking, g.Label.Value);
        g.Rig.Host.RunFor(0.2);
        Assert.Equal("10:30:00", g.Store.GetString("_timer"));
        Assert.Equal(20250314, g.Store.GetInt("_date"));
        Assert.Equal("NEW REWARD EVERY 24 HOURS", g.Label.Value);
        Assert.Equal(1f, g.Bar.FillAmount, 0.0001f);
        Assert.Equal(["==> Claim Button Clicked", "YOU EARN 1 REWARDS"], g.Log.Where(l => l.StartsWith("==> Claim") || l.StartsWith("YOU EARN")));
    }

    [Fact]
    public void A_gate_set_for_both_decides_after_the_daily_rewards_day_test_so_a_rain_standby_waits()
    {
        var g = Scene("2025-03-15/10:00:00", [("_timer", "09:00:00"), ("_date", 20250314), ("_timer2", "Standby")], daily: true, rain: true);

        // The daily key's step from 14 to 15 March settles the check for both flags. Both buttons
        // open, and the rain gate's standby is neither read nor replaced by a time.
        Assert.Contains("Day has passed", g.Log);
        Assert.True(g.Button.Interactable && g.Button2.Interactable);
        Assert.Equal(DailyReward.Standby, g.Store.GetString("_timer2"));
    }

    [Fact]
    public void A_rain_claim_with_no_tools_to_cast_changes_nothing_and_says_why()
    {
        var g = Scene("2025-03-14/10:00:00", [], daily: false, rain: true);
        Assert.True(g.Button2.Interactable);

        // This small scene has nothing to cast with, so the claim must give up before it stores
        // standby, closes the button or asks for the time; the request count stays at the one made
        // at the start.
        g.Button2.Press();
        g.Rig.Host.RunFor(0.5);

        Assert.Empty(g.Store.Keys);
        Assert.True(g.Button2.Interactable);
        Assert.Equal(DailyReward.WandBusyText, g.Label2.Value);
        Assert.Single(g.Rig.Http.Requested);
        Assert.DoesNotContain(g.Log, l => l.StartsWith("You cast wand of rain"));
    }
}
