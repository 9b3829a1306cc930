/*
 * Drives the headless game through earning, claiming and saving, then compares the live state with
 * what reached the stats file. Each test builds a ShellGame on the shared save folder and acts
 * through PlayerMoves and named clicks. Building a second game on the same folder acts as a
 * restart, so the first test can carry its gold from the challenge into the level-up. Saved()
 * reads the file again at each call, so an assertion sees only what has been written by then.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>
/// A new player earns Golden Seeds three ways, through clicks and taps: the first run's stones
/// placed to reach challenge 2 and its claim on the hub; a level-up from watering a grown
/// succulent; and the calendar on a 6th. The stats file is read by the framework's own reader.
/// </summary>
public sealed class RewardPathTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    const string Stats = "/Stats_Default_Slot_1_Beta.dat";

    Dictionary<string, object?> Saved() => folder.Saved(Stats);

    /// <summary>
    /// A 3 by 3 grid 0.8 apart, used up in order: three stones of type 1 fill the back row, then
    /// types 2 and 3 the next rows.
    /// </summary>
    static readonly Vector3[] StoneSpots =
    [
        new(-1.6f, 0, -0.8f), new(-0.8f, 0, -0.8f), new(0, 0, -0.8f),
        new(-1.6f, 0, 0), new(-0.8f, 0, 0), new(0, 0, 0),
        new(-1.6f, 0, 0.8f), new(-0.8f, 0, 0.8f), new(0, 0, 0.8f),
    ];

    [Fact]
    public void Stones_reach_challenge_2_whose_claim_is_saved_and_a_watered_grown_succulent_brings_level_2()
    {
        var game = new ShellGame(folder).ToHub();
        var player = new PlayerMoves(game);
        var stats = game.Stats;
        game.Host.Click("Btn_SkipTut");

        player.Enter(1);
        for (int type = 1, spot = 0; type <= 3; type++)
            for (int k = 0; k < 3; k++, spot++)
                Assert.NotNull(player.Place(9, type, StoneSpots[spot]));
        Assert.Equal(1, stats.challenge_complete[2]);
        player.GoHome();

        game.Host.Click("Btn_Challenges");
        game.Host.Click("Btn_Claim_C2");
        // The payout lands between 4.75 and 4.85 seconds after the click: the file still holds 1
        // just before, then 2 together with the 150 gold.
        game.Host.RunFor(4.75);
        Assert.Equal(1, Saved()["challenge_2_complete"]);
        game.Host.RunFor(0.1);
        Assert.Equal((2, 150), ((int)Saved()["challenge_2_complete"]!, (int)Saved()["stat_gold"]!));
        game.Host.Click("Btn_Close_Challenges");

        // 900 experience in the file; a new run waters a succulent grown to stage 4.
        stats.stat_exp = 900;
        stats.Save_Stats_Default();
        // The old player and stats belong to the first game's world, so both are fetched again
        // after the restart.
        game = new ShellGame(folder) { TourDone = true }.ToHub();
        player = new PlayerMoves(game);
        stats = game.Stats;
        Assert.Equal(900, stats.stat_exp);
        player.Enter(1);
        var plant = player.Place(1, 1, new Vector3(1.6f, 0, 0.8f))!;
        // The plant's instance number indexes the timer arrays, so it is read only once the plant
        // is numbered.
        Assert.True(game.Host.RunUntil(() => plant.IsNumbered, 6));
        int j = plant.Instance(ItemKind.Succulent, 1);
        var timers = game.World.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;
        timers.Current_Stage_succ[1, j] = 4;
        player.TapOpen(plant);
        game.Host.Click("Btn_Water");
        game.Host.Step();
        var levelUp = game.World.Find(Manager_Lvlup.ObjectName)!.GetComponent<Manager_Lvlup>()!;
        // Watering takes 900 experience to 1000, which brings level 2, and the gold goes from the
        // claim's 150 to 300.
        Assert.Equal((1000, 2, 300), (stats.stat_exp, stats.stat_level, stats.stat_gold));
        Assert.True(levelUp.Menu_LvlUp!.ActiveSelf);
        Assert.Equal("2", levelUp.Txt_CurrentLVL!.Value);
        game.Host.RunFor(Manager_Lvlup.OkDelay + 0.1);
        game.Host.Click("Btn_Ok");

        player.GoHome();
        var saved = Saved();
        Assert.Equal((2, 1, 300), ((int)saved["stat_level"]!, (int)saved["canLvlup_2"]!, (int)saved["stat_gold"]!));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void On_a_6th_the_calendar_opens_at_the_first_entry_only_and_its_claim_is_saved()
    {
        var game = new ShellGame(folder) { TourDone = true, CalendarShows = true };
        // The clock is set before ToHub boots the game, so no frame runs on the real date.
        game.World.Time.LocalNow = () => new DateTime(2026, 6, 6, 8, 30, 0);
        game.ToHub();
        var player = new PlayerMoves(game);
        player.Enter(1);
        var calendar = game.World.Find(Manager_DailyRewards.ObjectName)!.GetComponent<Manager_DailyRewards>()!;
        Assert.Equal(1, calendar.Gui_Menu_DailyRewards!.Alpha);
        int gold = game.Stats.stat_gold;
        game.Host.Click("Gui_Btn_DailyReward_6");
        Assert.Equal(gold + 150, Saved()["stat_gold"]);
        game.Host.Click("Btn_Close_DailyRewards");

        player.GoHome();
        player.Enter(1);
        // The terrarium was loaded anew, so its calendar is looked up again; the run is the same,
        // so it stays hidden.
        calendar = game.World.Find(Manager_DailyRewards.ObjectName)!.GetComponent<Manager_DailyRewards>()!;
        Assert.Equal(0, calendar.Gui_Menu_DailyRewards!.Alpha);
        Assert.Empty(game.Errors);
    }
}
