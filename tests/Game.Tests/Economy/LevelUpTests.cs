using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;

namespace Game.Tests.Economy;

/// <summary>Level-ups in terrarium 1: the ladder, the payment, the panel and its OK, and that nothing is saved.</summary>
public sealed class LevelUpTests : IDisposable
{
    const string StatsFile = "/Stats_Default_Slot_1_Beta.dat";

    readonly SaveFolder folder = new();
    readonly ShellGame game;

    public LevelUpTests() => game = new ShellGame(folder) { TourDone = true }.EnterSlot(1);

    public void Dispose() => folder.Dispose();

    Manager_Stats Stats => game.Stats;
    Manager_Lvlup LevelUp => game.World.Find(Manager_Lvlup.ObjectName)!.GetComponent<Manager_Lvlup>()!;
    bool PanelShows => LevelUp.Menu_LvlUp!.ActiveSelf;
    bool OkShows => LevelUp.Btn_Ok!.ActiveSelf;

    /// <summary>Experience, the levels already awarded and the level held, then the level, the Golden Seeds gained and the panel's number (null: no panel).</summary>
    public static TheoryData<int, int[], int, int, int, string?> Ladder => new()
    {
        { 999, [], 1, 1, 0, null },
        { 1000, [], 1, 2, 150, "2" },
        { 5000, [], 1, 6, 750, "6" },
        { 2500, [2, 3], 3, 3, 0, null },
        { 9000, [], 1, 10, 1350, "10" },
        { 23000, [], 1, 16, 2250, "16" },
        { 24999, [], 1, 16, 2250, "16" },
        { 25000, [], 1, 17, 2400, "17" },
        { 31000, [], 1, 20, 2850, "20" },
        { 99999, [], 1, 20, 2850, "20" },
    };

    [Theory]
    [MemberData(nameof(Ladder))]
    public void Experience_reaches_each_level_of_the_ladder_once_and_each_pays_150(int experience, int[] awarded, int level, int levelAfter, int gained, string? panel)
    {
        foreach (int n in awarded) Stats.canLvlup[n] = 1;
        Stats.stat_level = level;
        int gold = Stats.stat_gold;

        Stats.stat_exp = experience;
        game.Host.Step();

        Assert.Equal(levelAfter, Stats.stat_level);
        Assert.Equal(gold + gained, Stats.stat_gold);
        Assert.Equal(panel is not null, PanelShows);
        if (panel is not null)
        {
            Assert.Equal(panel, LevelUp.Txt_CurrentLVL!.Value);
            Assert.Equal("Here's 150 Golden Seeds:", LevelUp.Txt_LvlupReward!.Value);
        }
        Assert.All(Enumerable.Range(2, 19), n => Assert.Equal(n <= levelAfter ? 1 : 0, Stats.canLvlup[n]));
        // Awarded once: later frames add nothing.
        game.Host.RunFor(0.5);
        Assert.Equal(gold + gained, Stats.stat_gold);
    }

    [Fact]
    public void Ok_shows_three_seconds_after_each_level_up_and_closes_the_panel_even_when_a_new_level_comes_meanwhile()
    {
        var before = File.ReadAllBytes(folder.File(StatsFile));
        Stats.stat_exp = 1000;
        game.Host.Step();
        game.Host.RunFor(Manager_Lvlup.OkDelay - 0.05);
        Assert.True(PanelShows);
        Assert.False(OkShows);
        game.Host.RunFor(0.1);
        Assert.True(OkShows);

        // Level 3 while OK shows: the texts change at once and OK stays; OK closes both before the new wait ends.
        Stats.stat_exp = 2000;
        game.Host.Step();
        Assert.Equal("3", LevelUp.Txt_CurrentLVL!.Value);
        Assert.True(OkShows);
        game.Host.Click("Btn_Ok");
        Assert.False(PanelShows);
        Assert.False(OkShows);
        // When that wait ends OK is shown again, on the closed panel, where no one sees it.
        game.Host.RunFor(Manager_Lvlup.OkDelay);
        Assert.True(OkShows);
        Assert.False(LevelUp.Btn_Ok!.ActiveInHierarchy);
        Assert.Equal((3, 350), (Stats.stat_level, Stats.stat_gold));

        // A level-up writes nothing; the next save carries it.
        Assert.Equal(before, File.ReadAllBytes(folder.File(StatsFile)));
    }
}
