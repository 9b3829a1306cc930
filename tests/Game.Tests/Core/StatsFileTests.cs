/*
 * Checks which state fields travel through the stats file and the three built-items files, and how
 * the game takes bad files and failed writes. The tests boot a state-only ShellGame on a temporary
 * folder, give fields recognisable values, save, and then either read the file directly with
 * ReadFile or boot again on the same folder. The built counters are one set in memory that the
 * slot files share, so the order of loads decides their values.
 */
using Engine.Saves;

using Game.Tests.Shell;

namespace Game.Tests.Core;

public sealed class StatsFileTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Gives every int field of the state its own value, so a field that travels is recognised.</summary>
    static Dictionary<string, int> FillEveryField(Manager_Stats stats)
    {
        // Values count up from 1000, so they differ from one another and from the start values 0
        // and 1. IntField returns a reference, so the assignment writes the state's own field.
        var values = new Dictionary<string, int>();
        int next = 1000;
        foreach (var name in stats.IntFieldNames)
            values[name] = stats.IntField(name) = next++;
        return values;
    }

    /// <summary>
    /// Decodes the file straight into a new record, without Manager_Stats, so a test sees what the
    /// file holds and not what loading makes of it.
    /// </summary>
    PlayerData_stats ReadFile(string name)
    {
        var record = new PlayerData_stats();
        NrbfRecordReader.Read(File.ReadAllBytes(folder.File(name)), record.Values);
        return record;
    }

    public static TheoryData<string, int, string, string> Files => new()
    {
        // file, fields it carries, one it carries, one it does not
        { "/Stats_Default_Slot_1_Beta.dat", 143, "canLvlup_2", "canLvlup_1" },
        { "/Data_Built_Slot_1_Beta.dat", 70, "stat_built_proppack_1_10", "stat_built_chamo" },
        { "/Data_Built_Slot_2_Beta.dat", 35, "stat_built_sticks_10", "stat_built_stone_11" },
        { "/Data_Built_Slot_3_Beta.dat", 15, "stat_built_stone_10", "stat_built_moss_1" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_file_carries_exactly_its_fields_and_new_record_values_elsewhere(string file, int count, string carried, string notCarried)
    {
        var run = ShellGame.StateOnly(folder).Boot();
        var stats = run.Stats;
        var values = FillEveryField(stats);

        // Every row of the data writes all four files and then looks at one, so a save that wrote
        // into the wrong file would show up.
        stats.Save_Stats_Default();
        for (int slot = 1; slot <= 3; slot++)
        {
            stats.current_build_slot = slot;
            stats.SaveBuiltItems();
        }

        var record = ReadFile(file);
        var fresh = new PlayerData_stats();
        // A member counts as carried when it differs from a new record's value. That works because
        // the filled values start at 1000, far from any default.
        var filled = PlayerData_stats.Schema.Members.Select(m => m.Name).Where(n => record[n] != fresh[n]).ToList();
        Assert.Equal(count, filled.Count);
        Assert.All(filled, name => Assert.Equal(values[name], record[name]));
        Assert.Contains(carried, filled);
        Assert.DoesNotContain(notCarried, filled);
        // A new record has stat_level 1, not 0, and a built-items file must keep that value
        // instead of the level held in the state.
        if (file != StatsFiles.Stats.FileName) Assert.Equal(1, record["stat_level"]);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_restart_brings_back_exactly_the_saved_fields()
    {
        var first = ShellGame.StateOnly(folder).Boot();
        var saved = FillEveryField(first.Stats);
        // Both flags are set to the opposite of what a start gives them. Finding the start values
        // again below shows that they are not saved.
        first.Stats.isCurrentlyRaining = true;
        first.Stats.canCheckDailyReward = false;
        first.Stats.Save_Stats_Default();

        var second = ShellGame.StateOnly(folder).Boot();
        var stats = second.Stats;
        foreach (var name in stats.IntFieldNames.Where(n => n != "randommusic"))   // drawn afresh at every start
        {
            // A field the stats file carries returns with its saved number. Any other is back at
            // its start value: 1 for stat_level, 0 for the rest.
            int expected = StatsFiles.Stats.Fields.Contains(name) ? saved[name] : name == "stat_level" ? 1 : 0;
            Assert.True(expected == stats.IntField(name), $"{name}: expected {expected}, found {stats.IntField(name)}");
        }
        // The shop's mushroom stock, moss 11 and level 1's reward have no file, so they start over.
        Assert.Equal(0, stats.item_seeds_mushroom[1]);
        Assert.Equal(0, stats.item_seeds_moss[11]);
        Assert.Equal(0, stats.canLvlup[1]);
        // The name item_seeds_moss_10 and the array element item_seeds_moss[10] must reach the
        // same value.
        Assert.Equal(saved["item_seeds_moss_10"], stats.item_seeds_moss[10]);
        Assert.False(stats.isCurrentlyRaining);
        Assert.True(stats.canCheckDailyReward);
        Assert.Empty(second.Errors);
    }

    [Fact]
    public void The_built_counters_are_one_set_that_each_slot_file_stores_part_of()
    {
        var run = ShellGame.StateOnly(folder).Boot();
        var stats = run.Stats;
        void SetAllCounters(int value)
        {
            foreach (var name in stats.IntFieldNames.Where(n => n.StartsWith("stat_built_", StringComparison.Ordinal)))
                stats.IntField(name) = value;
        }
        // Each file is saved with every counter equal to its slot number, so a counter's value
        // later tells which file it was last loaded from.
        for (int slot = 1; slot <= 3; slot++)
        {
            SetAllCounters(slot);
            stats.current_build_slot = slot;
            stats.SaveBuiltItems();
        }

        // Loading overwrites just the counters a file carries. After files 1 and 2, a counter in
        // both is 2, one in file 1 alone is 1, and one in neither keeps the 0 set here.
        SetAllCounters(0);
        stats.LoadBuiltItems(1);
        stats.LoadBuiltItems(2);
        Assert.Equal(2, stats.stat_built_flowherb[1]);
        Assert.Equal(2, stats.stat_built_mushroom[1]);
        Assert.Equal(2, stats.stat_built_moss[10]);
        Assert.Equal(2, stats.stat_built_sticks[1]);
        Assert.Equal(2, stats.stat_built_stone[10]);
        // Slot 1's counters that file 2 does not carry stay as slot 1 left them.
        Assert.Equal(1, stats.stat_built_succulent[10, 1]);
        Assert.Equal(1, stats.stat_built_stone[11]);
        Assert.Equal(1, stats.stat_built_firefly[5]);
        Assert.Equal(1, stats.stat_built_proppack_1[7]);

        // File 3 goes on top: stone 1 becomes 3, while moss 1, which file 3 lacks, keeps the 2
        // from file 2.
        stats.LoadBuiltItems(3);
        Assert.Equal(3, stats.stat_built_stone[1]);
        Assert.Equal(3, stats.stat_built_flowherb[4]);
        Assert.Equal(2, stats.stat_built_moss[1]);
        Assert.Equal(2, stats.stat_built_sticks[10]);
        // Counters no file carries, and the succulent counters of slots 2..9, stay as they were.
        Assert.Equal(0, stats.stat_built_mushroom[2]);
        Assert.All(Enumerable.Range(1, 10), i => Assert.Equal(0, stats.stat_built_succulent[i, 2]));
        Assert.Equal(1, stats.stat_level);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void Slots_without_a_built_items_file_save_none(int slot)
    {
        var run = ShellGame.StateOnly(folder).Boot();
        run.Stats.current_build_slot = slot;
        run.Stats.SaveBuiltItems();
        // The folder may not exist at all, and listing a missing folder would throw, so its
        // existence is tested first.
        Assert.False(Directory.Exists(folder.Path) && Directory.EnumerateFiles(folder.Path).Any());
    }

    [Fact]
    public void Files_land_in_the_data_folder_and_never_at_the_file_system_root()
    {
        var run = ShellGame.StateOnly(folder).Boot();
        run.Stats.Save_Stats_Default();
        run.Stats.SaveBuiltItems(1);
        run.Stats.SaveBuiltItems(2);
        run.Stats.SaveBuiltItems(3);

        // The names begin with a slash, so a name used alone is a path at the root.
        // SaveFolder.File therefore joins by plain concatenation; Path.Combine would drop the
        // folder.
        foreach (var file in StatsFiles.All)
        {
            Assert.True(File.Exists(folder.File(file.FileName)), file.FileName);
            Assert.False(File.Exists(file.FileName), file.FileName);
        }
        Assert.Equal(4, Directory.EnumerateFiles(folder.Path).Count());
        Assert.EndsWith("/terrarium/Stats_Default_Slot_1_Beta.dat", new GameServices().Saves.PathOf(StatsFiles.Stats.FileName));
    }

    /// <summary>
    /// Each entry turns the bytes of a good file into a bad one: 40 bytes overwritten from index
    /// 100 to 139, the second half cut off, or the whole content replaced.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadFiles => new()
    {
        { "damaged", good => good.Select((b, i) => i >= 100 && i < 140 ? (byte)0xEE : b).ToArray() },
        { "truncated", good => good[..(good.Length / 2)] },
        { "another class", _ => OtherClassFile() },
    };

    /// <summary>
    /// Builds a well-formed file of a different class, so the reader has to refuse it for its class
    /// and not for broken bytes.
    /// </summary>
    static byte[] OtherClassFile()
    {
        var schema = new RecordSchemaBuilder("PlayerData_timers").Add(MemberType.Int32, NameFamily.Numbered("timer_succ_1_<i>", 1, 20)).Build();
        var stream = new MemoryStream();
        new NrbfRecordWriter(GameServices.LibraryName).Write(stream, new RecordValues(schema));
        return stream.ToArray();
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_stats_file_is_kept_aside_and_the_start_goes_on_to_the_music(string what, Func<byte[], byte[]> spoil)
    {
        var first = ShellGame.StateOnly(folder).Boot();
        first.Stats.stat_gold = 777;
        first.Stats.Save_Stats_Default();
        var path = folder.File(StatsFiles.Stats.FileName);
        var bad = spoil(File.ReadAllBytes(path));
        File.WriteAllBytes(path, bad);

        var second = ShellGame.StateOnly(folder).Boot();

        // 777 was saved before the file was spoiled, so 0 shows that nothing of the bad file
        // reached the state.
        Assert.True(second.Stats.stat_gold == 0, what);
        Assert.Equal(1, second.Stats.stat_level);
        // The start must report the file once, and the copy set aside must hold the bad bytes
        // unchanged.
        Assert.Contains(path, Assert.Single(second.Errors));
        Assert.Equal(bad, File.ReadAllBytes(path + ".damaged"));
        Assert.Same(second.Stats.GetComponent<Engine.Audio.AudioPlayer>(), second.Stats.audioSource);   // the music starts all the same

        // The next save replaces the bad file with a good one.
        second.Stats.stat_gold = 5;
        second.Stats.Save_Stats_Default();
        Assert.Equal(5, ShellGame.StateOnly(folder).Boot().Stats.stat_gold);
    }

    [Fact]
    public void A_bad_built_items_file_changes_no_counter_and_the_entering_goes_on()
    {
        var run = ShellGame.StateOnly(folder).Boot();
        var stats = run.Stats;
        stats.stat_built_moss[1] = 4;
        stats.SaveBuiltItems(2);
        var path = folder.File(StatsFiles.BuiltFileName(2));
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..100]);
        // The file was saved with 4 and memory now holds 6, so a load that applied any part of the
        // cut file to this counter would show.
        stats.stat_built_moss[1] = 6;

        stats.Save_Stats_Default();
        stats.LoadBuiltItems(2);
        run.Load("biomes");

        Assert.Equal(6, stats.stat_built_moss[1]);
        // One error covers both the explicit load and the scene change after it.
        Assert.Contains(path, Assert.Single(run.Errors));
        Assert.True(File.Exists(path + ".damaged"));
        Assert.Equal("biomes", run.World.ActiveScene);
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_rest_of_the_save_chain_runs()
    {
        // The write below needs the start to have made no folder yet, because a file cannot be
        // written where a folder stands.
        var run = ShellGame.StateOnly(folder).Boot();
        // A plain file where the data folder should be: every write fails.
        File.WriteAllText(folder.Path, "not a folder");
        try
        {
            run.Stats.current_build_slot = 1;
            run.Stats.SaveBuiltItems();
            run.Stats.Save_Stats_Default();
            // Two failed saves give two errors, and neither throws, so the second still runs after
            // the first has failed.
            Assert.Equal(2, run.Errors.Count());
            Assert.Contains(run.Errors, e => e.Contains("Data_Built_Slot_1_Beta.dat"));
            Assert.Contains(run.Errors, e => e.Contains("Stats_Default_Slot_1_Beta.dat"));
        }
        finally
        {
            // SaveFolder.Dispose removes a directory only, so the plain file has to be deleted
            // here, even when an assertion fails.
            File.Delete(folder.Path);
        }
    }

    [Fact]
    public void The_record_is_written_under_the_game_assemblys_display_name()
    {
        // FullName includes the version, culture and public key token, so a change to any of these
        // fails here until LibraryName matches again.
        Assert.Equal(GameServices.LibraryName, typeof(PlayerData_stats).Assembly.FullName);
    }
}
