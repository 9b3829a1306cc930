/*
 * Plays the calendar in whole ShellGame sessions with a replaced local clock, because the date
 * decides which of the 31 day buttons can be pressed. RunOn builds a session and enters slot 1;
 * Calendar and Pressable then look at the component now in the world, and Saved reads the slot's
 * stats file back. Sessions started within one test share a single SaveFolder, so a second RunOn
 * acts as a restart that sees the earlier run's files. xUnit makes a new instance for each test
 * case, which gives each case its own folder.
 */
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium.Content;

namespace Game.Tests.Economy;

/// <summary>The day-of-month calendar of the build scene, on chosen dates: what opens, what is logged, what a claim shows and grants.</summary>
public sealed class CalendarTests : IDisposable
{
    /// <summary>
    /// Has to name the slot that RunOn enters, 1, or Saved would read another slot's figures.
    /// </summary>
    const string StatsFile = "/Stats_Default_Slot_1_Beta.dat";

    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A returning player's run on that date, entered into terrarium 1 with the calendar left to open.</summary>
    ShellGame RunOn(DateTime date)
    {
        var game = new ShellGame(folder) { TourDone = true, CalendarShows = true };
        // The clock is replaced before the slot is entered, because the calendar reads the date on
        // entry. The lambda gives the same instant until a test assigns another.
        game.World.Time.LocalNow = () => date;
        return game.EnterSlot(1);
    }

    /// <summary>
    /// Looked up afresh on each call: a scene change brings a new component, so a reference kept
    /// from before no longer stands for the calendar on screen.
    /// </summary>
    static Manager_DailyRewards Calendar(ShellGame game) => game.World.Find(Manager_DailyRewards.ObjectName)!.GetComponent<Manager_DailyRewards>()!;

    /// <summary>
    /// Days count from 1 and the button array from 0, so day 6 is read at index 5. The result is in
    /// rising order, which lets tests compare it with a plain list.
    /// </summary>
    static int[] Pressable(ShellGame game) =>
        Enumerable.Range(1, 31).Where(d => Calendar(game).Gui_Btn_DailyReward_[d - 1]!.GetComponent<Button>()!.Interactable).ToArray();

    Dictionary<string, object?> Saved() => folder.Saved(StatsFile);

    /// <summary>Day of the month, then the log lines, the title a claim shows, whether it is water, and what it adds.</summary>
    public static TheoryData<int, string[], string, bool, int> Dates => new()
    {
        { 1, ["[Daily reward day 1-31 = reset]", "[Daily reward = day 1]"], "+6 Water", true, 6 },
        { 6, ["[Daily reward = day 6]"], "+150 Golden Seeds", false, 150 },
        { 20, ["[Daily reward = day 20]"], "+150 Golden Seeds", false, 150 },
        { 31, ["[Daily reward = day 31]"], "+6 Water", true, 6 },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void The_first_entry_of_a_run_opens_the_calendar_on_today_and_its_claim_grants_what_the_day_shows(int day, string[] lines, string title, bool water, int amount)
    {
        // January has 31 days, so each day in the table is a valid date. Starting two seconds
        // before midnight lets the claim fall on the following day: 23:59:58 plus 5 seconds is
        // 00:00:03.
        var date = new DateTime(2026, 1, day, 23, 59, 58);
        var game = RunOn(date);
        var calendar = Calendar(game);
        var group = calendar.Gui_Menu_DailyRewards!;

        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.Equal([day], Pressable(game));
        Assert.Equal(day, calendar.currentRewardDay);
        // Compared as a whole sequence: day 1 must log its reset line before the day line, and the
        // other days must log no reset.
        Assert.Equal(lines, game.World.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("[Daily reward", StringComparison.Ordinal)));
        Assert.False(game.Stats.canCheckDailyReward);

        // Pressed after midnight: the day the check read is the one granted.
        game.World.Time.LocalNow = () => date.AddSeconds(5);
        // Read after entry, so the difference is the claim's alone. The comparison below adds the
        // amount to one of the two and requires the other to stay put.
        var before = (game.Stats.item_amount_water, game.Stats.stat_gold);
        game.Host.Click($"Gui_Btn_DailyReward_{day}");

        Assert.Equal(title, calendar.Txt_Reward_Title!.Value);
        Assert.Same(water ? Icons.Water : Icons.GoldenSeed, calendar.Image_CurrentReward!.Sprite);
        Assert.Equal(water ? (before.item_amount_water + amount, before.stat_gold) : (before.item_amount_water, before.stat_gold + amount),
            (game.Stats.item_amount_water, game.Stats.stat_gold));
        // Read with no further running of the host: this claim is in the file straight after the
        // click, with no delay to wait out.
        Assert.Equal(game.Stats.item_amount_water, Saved()["item_amount_water"]);
        Assert.Equal(game.Stats.stat_gold, Saved()["stat_gold"]);
        // The claimed date is kept as one number, year, month and day: 20260100 + 6 is 20260106.
        // For day 31 it must be 20260131, the date of the check, although the press came on 1
        // February.
        Assert.Equal(2026_01_00 + day, GameServices.Of(game.World).Settings.GetInt(Manager_DailyRewards.ClaimedDateKey));
    }

    [Fact]
    public void The_calendar_opens_once_per_run_and_a_date_is_granted_once_also_after_a_restart()
    {
        var date = new DateTime(2026, 3, 6, 10, 0, 0);
        var game = RunOn(date);
        var calendar = Calendar(game);
        int gold = game.Stats.stat_gold;
        // The handler is called directly and twice, so the second call reaches the claim whatever
        // state the button is in. A rise of 150, not 300, shows that it pays once.
        calendar.Btn_Claim_DailyReward();
        calendar.Btn_Claim_DailyReward();
        Assert.Equal(gold + 150, game.Stats.stat_gold);
        game.Host.Click("Btn_Close_DailyRewards");
        Assert.Equal((0f, false, false), (calendar.Gui_Menu_DailyRewards!.Alpha, calendar.Gui_Menu_DailyRewards.Interactable, calendar.Gui_Menu_DailyRewards.BlocksRaycasts));

        // Back home and in again in the same run: the calendar stays shut and lets presses through.
        game.Host.RunFor(ShellGame.IntroSeconds);
        game.Host.Click("Btn_Home");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 5));
        game.EnterSlot(1);
        var again = Calendar(game);
        Assert.Equal((0f, false, false), (again.Gui_Menu_DailyRewards!.Alpha, again.Gui_Menu_DailyRewards.Interactable, again.Gui_Menu_DailyRewards.BlocksRaycasts));
        Assert.Empty(Pressable(game));
        // Day 0 is no day of the month: this calendar has read no date, so the direct claim below
        // has nothing to grant.
        Assert.Equal(0, again.currentRewardDay);
        // This array is indexed by the day itself, from 1, unlike the button array, which is
        // shifted by one.
        Assert.DoesNotContain(true, Enumerable.Range(1, 31).Select(d => again.isRewardGiven_Day_[d]));
        again.Btn_Claim_DailyReward();
        Assert.Equal(gold + 150, game.Stats.stat_gold);

        // A new run on the same date opens it again, but the day is already paid.
        var restart = RunOn(date.AddHours(5));
        // Loaded from the shared folder, so it already holds the first run's 150, and the next
        // claim must leave it there.
        int saved = restart.Stats.stat_gold;
        Assert.Equal(gold + 150, saved);
        // A paid day can still be pressed after a restart. The refusal comes in the claim, which
        // shows the title and a status text but adds nothing.
        Assert.Equal([6], Pressable(restart));
        restart.Host.Click("Gui_Btn_DailyReward_6");
        Assert.Equal(saved, restart.Stats.stat_gold);
        Assert.Equal("+150 Golden Seeds", Calendar(restart).Txt_Reward_Title!.Value);
        Assert.Contains("Already claimed", Calendar(restart).Txt_Claim_Status!.Value);
        Assert.Equal(saved, Saved()["stat_gold"]);

        // The next day pays again.
        var tomorrow = RunOn(date.AddDays(1));
        tomorrow.Host.Click("Gui_Btn_DailyReward_7");
        // Day 7 pays water, so gold must not move while water grows by 6 over what the restart
        // held.
        Assert.Equal(saved, tomorrow.Stats.stat_gold);
        Assert.Equal(restart.Stats.item_amount_water + 6, tomorrow.Stats.item_amount_water);
    }
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void On_a_new_players_first_entry_the_tour_panels_leave_the_calendars_close_button_reachable(int w, int h)
    {
        // TourDone is left out on purpose here: the tour's panels and the calendar have to be on
        // screen together.
        var game = new ShellGame(folder) { CalendarShows = true };
        // Set before entry, so the scene starts at this size. The two cases are a 16:9 and a 4:3
        // screen, where panels fall in different places.
        game.Host.Platform.SetResolution(w, h, false);
        game.EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        Assert.Equal(0, game.Stats.tutComplete);
        Assert.Equal(1f, Calendar(game).Gui_Menu_DailyRewards!.Alpha);

        // The succulents' tab and a pick: the tour's "Time to plant" panel moves clear of the ghost.
        game.Host.Click("Btn_Tab_1");
        game.Host.RunFor(0.2);
        var menu = game.World.Objects.Single(o => o.IsAlive && o.Name == Terrarium.Manager_GUI.BuilderMenuName).GetComponentInChildren<Terrarium.BuilderUI>()!;
        game.Host.ClickAt(menu.ButtonsParent!.Transform.GetChild(0).SceneObject.Rect().ScreenRect.Center);
        game.Host.RunFor(0.5);
        Assert.True(game.World.Find("gui_tut_5")!.ActiveSelf);

        var close = game.World.Find("Btn_Close_DailyRewards")!;
        // Asks which widget is hit at the button's centre. A tour panel lying over it would be
        // returned instead and fail the comparison.
        Assert.Equal(close, game.World.Ui().WidgetAt(close.Rect().ScreenRect.Center)?.SceneObject);
        game.Host.Click("Btn_Close_DailyRewards");
        game.Host.RunFor(0.5);
        Assert.False(Calendar(game).Gui_Menu_DailyRewards!.BlocksRaycasts);
    }
}
