/*
 * Plays the daily reward and the Wand of Rain gate inside the full game, from the hub through slot
 * 1 to the claim button, and checks memory, the stats file and the settings. SeedFor finds a
 * random seed with known draws, which makes the granted amounts predictable. The tests against the
 * time server have a MusicServer serve the time script and wait for its answers with RunReal.
 * Reenter returns to the hub and enters the slot again, because a gate makes its check when the
 * scene starts.
 */
using System.Text.Json;
using Engine;
using Engine.Net;
using Game.Tests.Core;
using Game.Tests.Hub;
using Game.Tests.Shell;

namespace Game.Tests.Economy;

/// <summary>The daily reward in the build scene as a player meets it: the heads-up button, the panel, the claim, the files.</summary>
public sealed class DailyRoundTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    static DailyReward Daily(ShellGame game) => game.World.Find("DailyReward")!.GetComponent<DailyReward>()!;
    static SceneObject Panel(ShellGame game) => game.World.Objects.First(o => o.IsAlive && o.Name == "Panel_DailyReward");
    /// <summary>
    /// The rain panel has a button named Btn_Claim as well, so the search starts from this panel's
    /// transform instead of the whole world.
    /// </summary>
    static Button Claim(ShellGame game) => Panel(game).Transform.Find("Btn_Claim")!.SceneObject.GetComponent<Button>()!;

    static void OpenPanel(ShellGame game)
    {
        game.World.Find("Btn_DailyReward")!.GetComponent<Button>()!.Press();
        Assert.True(Panel(game).ActiveSelf);
    }

    string StatsFile => folder.File(StatsFiles.Stats.FileName);

    /// <summary>
    /// Reads one value back from the file itself. Single fails when the name is missing or doubled,
    /// and the cast fails when the value is not an int.
    /// </summary>
    static int Member(string file, string name) => (int)FrameworkReader.Read(file).Members.Single(m => m.Name == name).Value!;

    /// <summary>A seed whose draws give <paramref name="kind"/>, with the amounts it draws, in the game's order: water 4..7, Golden Seeds 75..124, kind 0..2.</summary>
    static (int Seed, int Water, int Money) SeedFor(int kind)
    {
        // The loop has no end of its own. With three kinds a match turns up after a few seeds, but
        // a kind outside 0 to 2 would never be found.
        for (int seed = 1; ; seed++)
        {
            // Makes the same three draws in the same order as the claim. Upper bounds are
            // exclusive, so Next(4, 8) gives 4 to 7. If the claim drew in another order, or once
            // more, these predictions would no longer hold.
            var r = new Random(seed);
            int water = r.Next(4, 8), money = r.Next(75, 125);
            if (r.Next(0, 3) == kind) return (seed, water, money);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_claim_grants_the_drawn_reward_shows_it_and_saves_the_stats_at_0_8_s(int kind)
    {
        var game = new ShellGame(folder) { TourDone = true }.ToHub().EnterSlot(1);
        var daily = Daily(game);
        Assert.Equal("CLAIM REWARD!", daily.timeLabel!.Value);
        OpenPanel(game);
        var stats = game.Stats;
        int water = stats.item_amount_water, gold = stats.stat_gold;
        // Deleted so that its reappearance marks the claim's delayed save, whatever entering the
        // slot had already written.
        File.Delete(StatsFile);
        var (seed, drawnWater, drawnMoney) = SeedFor(kind);
        // Seeded right before the press, so that the claim receives the seed's first three numbers
        // and no other draw comes in between.
        game.World.Random.Seed(seed);

        Claim(game).Press();
        double pressed = game.Host.Time;

        // Kinds 0 and 2 both give water and only kind 1 gives Golden Seeds. Both amounts are drawn
        // in either case, and the one not granted must leave its stat unchanged.
        bool isWater = kind != 1;
        // The comparison is exact, including the space after the plus sign and the one at the end.
        Assert.Equal(isWater ? $"+ {drawnWater} Water " : $"+ {drawnMoney} Golden Seeds ", daily.Txt_Reward_Title!.Value);
        Assert.Same(isWater ? Terrarium.Content.Icons.Water : Terrarium.Content.Icons.GoldenSeed, daily.Image_CurrentReward!.Sprite);
        Assert.Equal(water + (isWater ? drawnWater : 0), stats.item_amount_water);
        Assert.Equal(gold + (isWater ? 0 : drawnMoney), stats.stat_gold);
        Assert.Contains(game.Sound.Started, v => v.Clip == game.World.Find(Manager_Audio.ObjectName)!.GetComponent<Manager_Audio>()!.audioclip_Rewards[3]);

        game.Host.RunFor(0.75);
        Assert.False(File.Exists(StatsFile));
        // The file is still missing at 0.75 s and must appear within the next 0.1 s. The range
        // below allows 0.02 s of lateness and, for rounding in the summed time, 1e-9 of earliness.
        Assert.True(game.Host.RunUntil(() => File.Exists(StatsFile), 0.1));
        Assert.InRange(game.Host.Time - pressed, 0.8 - 1e-9, 0.82);
        Assert.Equal(stats.item_amount_water, Member(StatsFile, "item_amount_water"));
        Assert.Equal(stats.stat_gold, Member(StatsFile, "stat_gold"));
    }

    [Fact]
    public void Against_the_time_server_a_claim_is_stored_closes_for_the_day_and_opens_on_the_next()
    {
        using var server = new MusicServer();
        var game = TimeRig.Shell(folder, server, "2025-03-14/10:00:00");
        // The finally block closes the game's HTTP client first; the using declaration disposes
        // the server afterwards, as the method ends.
        try
        {
            game.ToHub().EnterSlot(1);
            Assert.Equal("CLAIM REWARD!", Daily(game).timeLabel!.Value);
            OpenPanel(game);
            int gold = game.Stats.stat_gold, water = game.Stats.item_amount_water;

            Claim(game).Press();
            Assert.True(game.Host.RunReal(() => Daily(game).timeLabel!.Value == "NEW REWARD EVERY 24 HOURS"));
            // Runs past the 0.8 s at which a claim saves the stats, so that the file can be read
            // below.
            game.Host.RunFor(0.9);

            using (var settings = JsonDocument.Parse(File.ReadAllText(folder.File("/settings.json"))))
            {
                Assert.Equal("10:00:00", settings.RootElement.GetProperty("strings").GetProperty("_timer").GetString());
                Assert.Equal(20250314, settings.RootElement.GetProperty("ints").GetProperty("_date").GetInt32());
            }
            // The draw is not seeded here, so the test cannot know which stat grew, only that one
            // of them did.
            Assert.True(Member(StatsFile, "stat_gold") > gold || Member(StatsFile, "item_amount_water") > water);

            // Six hours on, the same server day: closed, a quarter of the wait gone.
            server.Set(TimeManager.ScriptPath, new(200, "2025-03-14/16:00:00"u8.ToArray()));
            Reenter(game);
            Assert.True(game.Host.RunReal(() => Daily(game).timeLabel!.Value == "NEW REWARD EVERY 24 HOURS"));
            Assert.False(Daily(game).timerButton!.Interactable);
            // Six of 24 hours leave about 0.75 of the bar. The range leaves room for the time that
            // passes while the answer is awaited.
            Assert.InRange(Daily(game)._progress!.FillAmount, 0.74f, 0.76f);

            // The next server day, early in the morning: open.
            server.Set(TimeManager.ScriptPath, new(200, "2025-03-15/06:00:00"u8.ToArray()));
            Reenter(game);
            // Only 20 hours have passed since the claim at 10:00. The gate opens because the
            // server's date has changed, not because the full wait is over.
            Assert.True(game.Host.RunReal(() => Daily(game).timerButton!.Interactable));
            Assert.Equal("CLAIM REWARD!", Daily(game).timeLabel!.Value);
        }
        finally { game.World.Http().Dispose(); }
    }

    static DailyReward Wand(ShellGame game) => game.World.Find("DailyReward_WandofRain")!.GetComponent<DailyReward>()!;
    static Button Cast(ShellGame game) => game.World.Objects.First(o => o.IsAlive && o.Name == "Panel_WandofRain").Transform.Find("Btn_Claim")!.SceneObject.GetComponent<Button>()!;
    /// <summary>
    /// Counts live effects only, so a rain that has been destroyed no longer counts.
    /// </summary>
    static int Rains(ShellGame game) => game.World.Objects.Count(o => o.IsAlive && o.Name == "Effect_RainEffect(Clone)");

    /// <summary>Slot 1 with the Wand of Rain owned, past the camera's intro, its tool button pressed.</summary>
    static ShellGame WithWandPanel(ShellGame game)
    {
        game.ToHub();
        // Given before the slot is entered, so that the build scene finds the wand owned when it
        // sets up its tool buttons.
        game.Stats.item_tool_wandofrain = 1;
        game.EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        var toolButton = game.World.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!.btn_Tool[3]!;
        Assert.True(toolButton.ActiveInHierarchy);
        toolButton.GetComponent<Button>()!.Press();
        Assert.Equal(0, Rains(game));   // the tool button only opens the gate
        Assert.Equal("Wand of Rain Available", Wand(game).timeLabel2!.Value);
        return game;
    }

    [Fact]
    public void A_rain_claim_while_it_rains_changes_nothing()
    {
        var game = WithWandPanel(new ShellGame(folder) { TourDone = true });
        // Raised by hand with no effect in the world, so the 0 at the end shows that the refused
        // claim started no rain.
        game.Stats.isCurrentlyRaining = true;
        // Entering the scene may already have logged this line, so the test compares counts: a
        // refused claim must not start another check.
        int checks = game.World.Log.Messages(LogLevel.Info).Count(m => m == "==> Checking for new time");

        Cast(game).Press();
        game.Host.RunFor(0.5);

        Assert.False(GameServices.Of(game.World).Settings.HasKey("_timer2"));
        Assert.True(Cast(game).Interactable);
        Assert.Equal(DailyReward.WandBusyText, Wand(game).timeLabel2!.Value);
        Assert.Equal(checks, game.World.Log.Messages(LogLevel.Info).Count(m => m == "==> Checking for new time"));
        Assert.Equal(0, Rains(game));
    }

    [Fact]
    public void A_gate_set_for_both_grants_each_once_per_press()
    {
        var game = new ShellGame(folder) { TourDone = true }.ToHub();
        game.Stats.item_tool_wandofrain = 1;
        game.EnterSlot(1);
        // An extra gate beside the scene's own two, given no labels, buttons or bars, so the claim
        // has to work with no controls attached.
        var both = game.World.Create("BothGates").AddComponent(new DailyReward
        {
            isTimerDailyR = true, isTimerTool_Wandofrain = true, hours = 23, minutes = 59, seconds = 59, RewardToEarn = 1,
        });
        // Gives the new gate a frame to start before it is claimed.
        game.Host.Step();
        int water = game.Stats.item_amount_water, gold = game.Stats.stat_gold;
        // Kind 0 is water, so gold has to stay level and the water gained is known beforehand.
        var (seed, drawnWater, drawnMoney) = SeedFor(0);
        game.World.Random.Seed(seed);

        both.rewardClicked();
        game.Host.RunFor(1);

        var log = game.World.Log.Messages(LogLevel.Info).ToList();
        // Single with a value demands that line exactly once: one press serves both flags, but
        // neither grant may run twice.
        Assert.Single(log, "YOU EARN 1 REWARDS");
        Assert.Single(log, "You cast wand of rain 1 ");
        Assert.Equal(water + drawnWater, game.Stats.item_amount_water);
        Assert.Equal(gold, game.Stats.stat_gold);
        Assert.Equal(1, Rains(game));
        var store = GameServices.Of(game.World).Settings;
        // One reading serves both gates, so the times match. Two leftover standby texts would
        // match as well, which is why the next line requires a readable time.
        Assert.Equal(store.GetString("_timer"), store.GetString("_timer2"));
        Assert.True(ClockTime.TryRead(store.GetString("_timer2"), out _));
        Assert.Equal(20260101, store.GetInt("_date2"));
    }

    [Fact]
    public void Against_the_time_server_the_rain_wands_claim_rains_once_and_stays_closed_that_day()
    {
        using var server = new MusicServer();
        var game = TimeRig.Shell(folder, server, "2025-03-14/10:00:00");
        try
        {
            WithWandPanel(game);
            Cast(game).Press();
            // The rain begins at the press, before the server has answered. Closing the gate with
            // its label is what waits for the reading.
            Assert.True(game.Stats.isCurrentlyRaining);
            Assert.True(game.Host.RunReal(() => Wand(game).timeLabel2!.Value == "Cast wand of rain once a day"));
            Assert.False(Cast(game).Interactable);
            var store = GameServices.Of(game.World).Settings;
            Assert.Equal(("10:00:00", 20250314), (store.GetString("_timer2"), store.GetInt("_date2")));
            Assert.False(store.HasKey("_timer"));   // the daily reward is its own gate

            server.Set(TimeManager.ScriptPath, new(200, "2025-03-14/20:00:00"u8.ToArray()));
            Reenter(game);
            // Ten hours on, but the same server date, so the gate stays closed, and entering the
            // scene again must not bring the rain back.
            Assert.True(game.Host.RunReal(() => Wand(game).timeLabel2!.Value == "Cast wand of rain once a day"));
            Assert.False(Wand(game).timerButton2!.Interactable);
            Assert.Equal(0, Rains(game));
            Assert.Equal("CLAIM REWARD!", Daily(game).timeLabel!.Value);
        }
        finally { game.World.Http().Dispose(); }
    }

    static void Reenter(ShellGame game)
    {
        // Calls the exit handler directly and then waits for the change of scene, which takes
        // time. The extra step lets the hub start before the slot is entered again.
        game.World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!.Btn_BacktoMenu();
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 5));
        game.Host.Step();
        game.EnterSlot(1);
    }
}
