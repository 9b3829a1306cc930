/*
 * Saves a stats file through the game and reads it back with FrameworkReader instead of the game's
 * own reader, so a mistake shared by the game's writer and reader cannot pass.
 */
using Game.Tests.Shell;

namespace Game.Tests.Core;

/// <summary>
/// The framework's own binary serializer reads a stats file the game wrote.
/// </summary>
public sealed class StatsOracleTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_frameworks_reader_finds_the_class_and_its_378_int_members_in_order()
    {
        var run = ShellGame.StateOnly(folder).Boot();
        run.Stats.stat_level = 7;
        run.Stats.createdfirstRunInv = 1;
        run.Stats.option_Clouds = 1;
        run.Stats.Save_Stats_Default();

        var (classes, members) = FrameworkReader.Read(folder.File("/Stats_Default_Slot_1_Beta.dat"));

        Assert.Equal(new[] { "PlayerData_stats" }, classes);
        // Every schema member is written, including those Save_Stats_Default leaves at their
        // defaults.
        Assert.Equal(378, members.Count);
        Assert.All(members, m => Assert.Equal(typeof(int), m.Type));
        // Indexes count from 0, so stat_level is the ninth member and option_Clouds the last of
        // 378.
        Assert.Equal(("stat_level", 7), (members[8].Name, (int)members[8].Value!));
        Assert.Equal(("createdfirstRunInv", 1), (members[15].Name, (int)members[15].Value!));
        Assert.Equal("item_proppac12_15", members[306].Name);
        Assert.Equal(("option_Clouds", 1), (members[377].Name, (int)members[377].Value!));
    }
}
