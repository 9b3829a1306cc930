/*
 * Tests SaveFileService on real files in a temporary folder of its own for each test. The service
 * reports problems to the errors list, and the AfterTemporaryWrite hook, which runs between
 * writing a temporary file and renaming it, lets a test fail or stop a save at a chosen write. An
 * IOException there stands for a disk error the service handles, ProcessDied for a crash it does
 * not catch. The group tests save three files together: a journal is written first, then the
 * files, and Restarted plays the next start of the program by running Recover in a new service on
 * the same folder.
 */
using Engine.Config;
using Engine.IO;
using Engine.Saves;
using static Engine.Tests.Saves.RecordFixtures;

namespace Engine.Tests.Saves;

public sealed class SaveFileServiceTests : IDisposable
{
    /// <summary>
    /// File names start with a slash because the service appends them to the data folder as text.
    /// </summary>
    private const string LayoutFile = "/playerBuild_Slot_1.dat";

    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's files. The folder
    /// is not created here: saving creates it, and tests that place files by hand before any save
    /// create it themselves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "terrarium-saves-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Receives every message of the service, also those of services made by Restarted, so a test
    /// that counts messages across restarts counts them all.
    /// </summary>
    private readonly List<string> errors = [];
    private readonly SaveFileService saves;

    public SaveFileServiceTests()
    {
        // The folder is passed with a trailing slash here and without one in Restarted; both must
        // lead to the same files.
        saves = new SaveFileService(new NrbfRecordWriter(GameLibrary), errors.Add, folder + "/");
    }

    /// <summary>
    /// xUnit makes a new instance per test, so this runs after each one. The check is needed
    /// because some tests never create the folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Names_are_appended_to_the_data_folder_as_text()
    {
        // The slash that ends the data folder and the one that starts the name must come out as a
        // single slash, also when the data folder is the root itself.
        Assert.Equal(folder + "/Slot_1_tmrs.dat", saves.PathOf("/Slot_1_tmrs.dat"));
        Assert.Equal("/Stats_Default_Slot_1_Beta.dat", new SaveFileService(new NrbfRecordWriter(GameLibrary), errors.Add, "/").PathOf("/Stats_Default_Slot_1_Beta.dat"));
    }

    [Theory]
    [InlineData("Slot_1_tmrs.dat")]
    [InlineData("/")]
    [InlineData("")]
    [InlineData("/../Slot_1_tmrs.dat")]
    [InlineData("/..")]
    [InlineData("/sub/Slot_1_tmrs.dat")]
    [InlineData("/sub\\Slot_1_tmrs.dat")]
    [InlineData("/Slot\0.dat")]
    public void Names_that_could_leave_the_data_folder_are_refused(string name)
    {
        // A bad name is a mistake in the calling code, so both methods throw; Save does not log it
        // and return false as it does for a disk error.
        Assert.Throws<ArgumentException>(() => saves.PathOf(name));
        Assert.Throws<ArgumentException>(() => saves.Save(name, new RecordValues(Timers)));
    }

    [Fact]
    public void A_missing_file_loads_nothing_and_stays_silent()
    {
        RecordValues values = Varied(Floats);

        Assert.False(saves.Exists(LayoutFile));
        Assert.Equal(LoadResult.Missing, saves.Load(LayoutFile, values));

        // The record keeps the values it had before the call, so a caller can set defaults first
        // and load over them.
        AssertSameBits(Varied(Floats), values);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_loads_back_bit_for_bit()
    {
        Assert.True(saves.Save(LayoutFile, Varied(Floats, seed: 1)));
        Assert.True(saves.Save(LayoutFile, Varied(Floats, seed: 2)));
        var loaded = new RecordValues(Floats);

        Assert.True(saves.Exists(LayoutFile));
        Assert.Equal(LoadResult.Loaded, saves.Load(LayoutFile, loaded));

        AssertSameBits(Varied(Floats, seed: 2), loaded);
        // The saved file is the only one in the folder, so no temporary file is left behind after
        // the rename.
        Assert.Equal([saves.PathOf(LayoutFile)], Directory.GetFiles(folder));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_logged_once_and_loads_as_nothing()
    {
        Assert.True(saves.Save(LayoutFile, Varied(Floats)));
        string path = saves.PathOf(LayoutFile);
        // 60,000 bytes end before the values do, so the file still opens with a valid header and
        // only proves damaged further on.
        byte[] cut = File.ReadAllBytes(path)[..60_000];
        File.WriteAllBytes(path, cut);
        RecordValues values = Varied(Floats, seed: 9);

        Assert.Equal(LoadResult.Damaged, saves.Load(LayoutFile, values));

        AssertSameBits(Varied(Floats, seed: 9), values);
        // The damaged copy holds the very bytes that were refused, so nothing the player had is
        // lost by the later save.
        Assert.Equal(cut, File.ReadAllBytes(path + ".damaged"));
        string error = Assert.Single(errors);
        Assert.Contains(path, error);

        // The game goes on; its next save makes the file whole again.
        Assert.True(saves.Save(LayoutFile, values));
        Assert.Equal(LoadResult.Loaded, saves.Load(LayoutFile, new RecordValues(Floats)));
    }

    [Fact]
    public void A_file_of_another_record_counts_as_damaged()
    {
        // The file is a valid stream of a different class. The message must name the record that
        // was expected, which is what the check for PlayerData_Floats looks for.
        Assert.True(saves.Save(LayoutFile, Varied(DeletedItems)));
        RecordValues values = Varied(Floats);

        Assert.Equal(LoadResult.Damaged, saves.Load(LayoutFile, values));

        AssertSameBits(Varied(Floats), values);
        Assert.Contains("PlayerData_Floats", Assert.Single(errors));
        Assert.True(File.Exists(saves.PathOf(LayoutFile) + ".damaged"));
    }

    [Fact]
    public void A_huge_file_is_refused_unread_and_moved_aside()
    {
        Directory.CreateDirectory(folder);
        string path = saves.PathOf(LayoutFile);
        // SetLength gives the file a size of 1 GiB without writing contents, so the test itself
        // stays quick.
        using (var file = File.Create(path))
            file.SetLength(1L << 30);

        Assert.Equal(LoadResult.Damaged, saves.Load(LayoutFile, new RecordValues(Floats)));

        // The message speaks of the size, which shows that the length was the reason for the
        // refusal and not the zeros inside.
        Assert.Contains("more than", Assert.Single(errors));
        Assert.False(File.Exists(path));
        Assert.Equal(1L << 30, new FileInfo(path + ".damaged").Length);
    }

    [Fact]
    public void A_save_cut_short_before_the_rename_leaves_the_old_file()
    {
        Assert.True(saves.Save(LayoutFile, Varied(Floats, seed: 1)));
        byte[] old = File.ReadAllBytes(saves.PathOf(LayoutFile));
        // The hook throws once the temporary file is complete but not yet renamed. Being an
        // IOException it is handled: Save returns false, logs one message and removes the
        // temporary file, which the listing of the folder confirms.
        saves.AfterTemporaryWrite = _ => throw new IOException("No space left on device");

        Assert.False(saves.Save(LayoutFile, Varied(Floats, seed: 2)));

        Assert.Equal(old, File.ReadAllBytes(saves.PathOf(LayoutFile)));
        Assert.Equal([saves.PathOf(LayoutFile)], Directory.GetFiles(folder));
        Assert.Contains("No space left on device", Assert.Single(errors));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_and_the_next_save_goes_through()
    {
        Assert.True(saves.Save(LayoutFile, Varied(Floats, seed: 1)));
        saves.AfterTemporaryWrite = _ => throw new ProcessDied();

        // ProcessDied passes through Save uncaught, so the usual handling of a failed write does
        // not apply, much as when a process ends. The old file must be whole without it.
        Assert.Throws<ProcessDied>(() => saves.Save(LayoutFile, Varied(Floats, seed: 2)));

        var loaded = new RecordValues(Floats);
        Assert.Equal(LoadResult.Loaded, saves.Load(LayoutFile, loaded));
        AssertSameBits(Varied(Floats, seed: 1), loaded);

        // The hook stays set until it is cleared, and would stop the next save as well.
        saves.AfterTemporaryWrite = null;
        Assert.True(saves.Save(LayoutFile, Varied(Floats, seed: 3)));
        Assert.Equal(LoadResult.Loaded, saves.Load(LayoutFile, loaded));
        AssertSameBits(Varied(Floats, seed: 3), loaded);
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_reported_not_thrown()
    {
        // A plain file where the data folder should be.
        File.WriteAllText(folder, "not a folder");
        try
        {
            Assert.False(saves.Save(LayoutFile, Varied(Floats)));
            Assert.Contains(saves.PathOf(LayoutFile), Assert.Single(errors));
        }
        finally
        {
            // Dispose deletes only a folder, so the plain file of that name has to be removed
            // here, also when an assert fails.
            File.Delete(folder);
        }
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void A_special_file_at_the_save_path_is_moved_aside_unread_and_the_next_save_replaces_it(string kind)
    {
        string path = saves.PathOf(LayoutFile);
        SpecialFiles.Make(kind, path);
        RecordValues values = Varied(Floats);

        // Opening some special files can block, a pipe without a writer for example, so the calls
        // run under ReturnsQuickly and a hang becomes a failure.
        Assert.Equal(LoadResult.Damaged, SpecialFiles.ReturnsQuickly(() => saves.Load(LayoutFile, values)));

        AssertSameBits(Varied(Floats), values);
        string error = Assert.Single(errors);
        Assert.Contains(path, error);
        Assert.Contains("not a regular file", error);
        // File.Exists answers false for a folder, so both checks are needed to show that the path
        // is free.
        Assert.False(File.Exists(path) || Directory.Exists(path));
        Assert.NotEqual(FileKind.Regular, SafeFiles.KindOf(path + ".damaged"));   // the entry itself, renamed, not a copy of what it streams

        Assert.True(SpecialFiles.ReturnsQuickly(() => saves.Save(LayoutFile, values)));
        Assert.Equal(LoadResult.Loaded, saves.Load(LayoutFile, new RecordValues(Floats)));
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void A_special_file_left_at_the_temporary_or_damaged_path_is_replaced_not_written_through(string kind)
    {
        string path = saves.PathOf(LayoutFile);
        Assert.True(saves.Save(LayoutFile, Varied(Floats, seed: 1)));
        // The second of the two saves that follow shows that the first left nothing behind to trip
        // over.
        SpecialFiles.Make(kind, path + ".tmp");

        // Even a folder at the temporary name is moved out of the way rather than blocking every save.
        Assert.True(SpecialFiles.ReturnsQuickly(() => saves.Save(LayoutFile, Varied(Floats, seed: 2))));
        Assert.True(SpecialFiles.ReturnsQuickly(() => saves.Save(LayoutFile, Varied(Floats, seed: 3))));
        var loaded = new RecordValues(Floats);
        Assert.Equal(LoadResult.Loaded, saves.Load(LayoutFile, loaded));
        AssertSameBits(Varied(Floats, seed: 3), loaded);
        Assert.False(File.Exists(path + ".tmp") || Directory.Exists(path + ".tmp"));

        // Drops whatever was logged while saving, so that the single message expected below
        // belongs to the load.
        errors.Clear();
        byte[] cut = File.ReadAllBytes(path)[..100];
        File.WriteAllBytes(path, cut);
        SpecialFiles.Make(kind, path + ".damaged");
        Assert.Equal(LoadResult.Damaged, SpecialFiles.ReturnsQuickly(() => saves.Load(LayoutFile, new RecordValues(Floats))));
        string error = Assert.Single(errors);
        Assert.Contains(path, error);
        // A real folder there is not replaced: the damaged file takes the next free name.
        string aside = kind == "folder" ? path + ".damaged.2" : path + ".damaged";
        Assert.Contains(aside, error);
        Assert.Equal(cut, File.ReadAllBytes(aside));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_rejected_file_is_moved_aside_so_the_next_load_neither_reports_nor_copies_it()
    {
        Directory.CreateDirectory(folder);
        string path = saves.PathOf(LayoutFile);
        File.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal(LoadResult.Damaged, saves.Load(LayoutFile, new RecordValues(Floats)));
        // The first load renamed the file, so the second finds none and answers Missing, which
        // logs nothing. The error count therefore stays at one.
        Assert.Equal(LoadResult.Missing, saves.Load(LayoutFile, new RecordValues(Floats)));

        Assert.Single(errors);
        Assert.Equal([path + ".damaged"], Directory.GetFiles(folder));
    }

    [Fact]
    public void A_symlink_at_the_temporary_path_never_lets_a_save_write_outside_the_folder()
    {
        // Lies beside the test's folder and not in it, so Dispose does not remove it and the
        // finally block must.
        string outside = folder + "-outside";
        File.WriteAllText(outside, "someone else's file");
        try
        {
            Directory.CreateDirectory(folder);
            File.CreateSymbolicLink(saves.PathOf(LayoutFile) + ".tmp", outside);

            Assert.True(saves.Save(LayoutFile, Varied(Floats)));

            Assert.Equal("someone else's file", File.ReadAllText(outside));
            // The link must not end up at the save path either: had it been renamed into place,
            // later saves and loads would go through it to the outside file.
            Assert.Null(new FileInfo(saves.PathOf(LayoutFile)).LinkTarget);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [SkippableFact]
    public void A_damaged_file_on_a_full_disk_is_moved_aside_without_taking_room()
    {
        // The disk is mounted inside the test's folder. The using declaration releases it when the
        // test ends, before Dispose deletes that folder. TryMount gives null where mounting is not
        // possible, and the test is then skipped with the reason.
        using var disk = TinyDisk.TryMount(folder + "/disk", 256, out string reason);
        Skip.If(disk == null, reason);
        var onDisk = new SaveFileService(new NrbfRecordWriter(GameLibrary), errors.Add, disk.Path);
        Assert.True(onDisk.Save(LayoutFile, Varied(Floats)));
        string path = onDisk.PathOf(LayoutFile);
        // Overwrites the 40 bytes from 100 to 139 and keeps the length, so the damage cannot be
        // seen from the file's size.
        byte[] damaged = File.ReadAllBytes(path).Select((b, i) => i >= 100 && i < 140 ? (byte)0xEE : b).ToArray();
        File.WriteAllBytes(path, damaged);
        // With no room left a copy of the damaged file would fail; a rename needs no space for the
        // contents.
        disk.Fill();

        Assert.Equal(LoadResult.Damaged, SpecialFiles.ReturnsQuickly(() => onDisk.Load(LayoutFile, new RecordValues(Floats))));

        Assert.Contains("moved it to", Assert.Single(errors));
        Assert.False(File.Exists(path));
        Assert.Equal(damaged, File.ReadAllBytes(path + ".damaged"));
    }

    // ---- groups and their journal ----

    static readonly string[] GroupFiles = ["/Stats_Default_Slot_1_Beta.dat", "/playerBuild_Slot_1.dat", "/Slot_1_tmrs.dat"];
    /// <summary>
    /// Runs parallel to GroupFiles: the record at index k belongs to the file at index k, so both
    /// arrays must change together.
    /// </summary>
    static readonly RecordSchema[] GroupSchemas = [Stats, Floats, Timers];

    /// <summary>
    /// Saves all three files with values of one seed, so that the seed identifies the save. The
    /// group goes to disk when the using block ends, after the third Save, because the journal has
    /// to hold all of it before the first file is touched. An exception from the hook therefore
    /// leaves this method at the end of the block.
    /// </summary>
    void SaveGroup(SaveFileService service, int seed)
    {
        using (service.Group())
            for (int k = 0; k < GroupFiles.Length; k++)
                Assert.True(service.Save(GroupFiles[k], Varied(GroupSchemas[k], seed)));
    }

    /// <summary>The seed every file of the group loads with, failing when they disagree.</summary>
    int GroupSeed(SaveFileService service, params int[] seeds)
    {
        // -1 means that no seed fitted, so seeds must be zero or more. For each candidate all
        // files are loaded again into new records; a folder with one file of seed 1 and two of
        // seed 2 matches neither and fails.
        int found = -1;
        foreach (int seed in seeds)
        {
            bool all = true;
            for (int k = 0; k < GroupFiles.Length; k++)
            {
                var loaded = new RecordValues(GroupSchemas[k]);
                Assert.Equal(LoadResult.Loaded, service.Load(GroupFiles[k], loaded));
                all &= Same(Varied(GroupSchemas[k], seed), loaded);
            }
            if (all) found = seed;
        }
        Assert.True(found >= 0, "the group's files hold records of different saves");
        return found;
    }

    /// <summary>
    /// The same comparison as AssertSameBits, but as an answer: GroupSeed tries several seeds, and
    /// a mismatch there is normal.
    /// </summary>
    static bool Same(RecordValues a, RecordValues b) =>
        a.Int32s.SequenceEqual(b.Int32s) && a.Booleans.SequenceEqual(b.Booleans)
        && a.Singles.Select(BitConverter.SingleToInt32Bits).SequenceEqual(b.Singles.Select(BitConverter.SingleToInt32Bits));

    /// <summary>
    /// The new service has no hook, so failures set up on the first one do not reach it. Recover
    /// gets the group's names, since it finishes or cleans up for the names it is given.
    /// </summary>
    SaveFileService Restarted()
    {
        var service = new SaveFileService(new NrbfRecordWriter(GameLibrary), errors.Add, folder);
        service.Recover(GroupFiles);
        return service;
    }

    /// <summary>
    /// A group of three makes four temporary writes: 0 is the journal and 1 to 3 are the files.
    /// Death at 0 leaves no journal, so seed 1 stays. At 3 two files are already new and the third
    /// is old, and the journal supplies the missing one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]   // while the journal is written: nothing of the group happened
    [InlineData(1, 2)]   // after the journal, before the first file: the restart writes them all
    [InlineData(2, 2)]
    [InlineData(3, 2)]   // the last file's rename never came
    public void A_group_killed_at_any_write_comes_back_whole_on_the_next_start(int dieAtWrite, int expectedSeed)
    {
        SaveGroup(saves, seed: 1);
        int writes = 0;
        // writes++ compares the number before counting up, so the first write is number 0.
        saves.AfterTemporaryWrite = _ => { if (writes++ == dieAtWrite) throw new ProcessDied(); };

        Assert.Throws<ProcessDied>(() => SaveGroup(saves, seed: 2));

        var next = Restarted();
        Assert.Equal(expectedSeed, GroupSeed(next, 1, 2));
        Assert.False(File.Exists(next.PathOf(SaveFileService.JournalName)));
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp"));
        // Finishing a group after a crash is ordinary work and logs nothing.
        Assert.Empty(errors);
    }

    [Fact]
    public void A_group_whose_files_cannot_all_be_written_is_read_from_its_journal_until_they_are()
    {
        SaveGroup(saves, seed: 1);
        int writes = 0;
        // Write 2 is the second file, so the journal and the first file are done when the disk
        // reports full. The hook throws only that once, as the counter moves past 2.
        saves.AfterTemporaryWrite = _ => { if (writes++ == 2) throw new IOException("No space left on device"); };

        // Does not use SaveGroup, because that would assert the result of each Save.
        using (saves.Group())
            for (int k = 0; k < GroupFiles.Length; k++) saves.Save(GroupFiles[k], Varied(GroupSchemas[k], 2));

        Assert.False(saves.LastGroupSaved);
        Assert.Contains("No space left on device", Assert.Single(errors));
        Assert.Equal(2, GroupSeed(saves, 1, 2));
        // A start while the disk is still full reads the journal too; once there is room it is written through.
        errors.Clear();
        saves.AfterTemporaryWrite = null;
        Assert.Equal(2, GroupSeed(Restarted(), 1, 2));
        Assert.False(File.Exists(saves.PathOf(SaveFileService.JournalName)));
        // This service is made without Recover and the journal is gone, so the values must come
        // from the files themselves.
        Assert.Equal(2, GroupSeed(new SaveFileService(new NrbfRecordWriter(GameLibrary), errors.Add, folder), 1, 2));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("cut")]
    [InlineData("folder")]
    public void A_journal_that_is_not_whole_is_moved_aside_once_and_the_files_stay(string damage)
    {
        SaveGroup(saves, seed: 1);
        int writes = 0;
        // Stops at the first file, when the journal is whole and all files still hold seed 1. If
        // the damaged journal were applied in part, some file would show seed 2.
        saves.AfterTemporaryWrite = _ => { if (writes++ == 1) throw new ProcessDied(); };
        Assert.Throws<ProcessDied>(() => SaveGroup(saves, seed: 2));
        string journal = saves.PathOf(SaveFileService.JournalName);
        switch (damage)
        {
            case "garbage": File.WriteAllText(journal, "not a journal"); break;
            case "cut": File.WriteAllBytes(journal, File.ReadAllBytes(journal)[..^1]); break;
            // File.Delete comes first because a folder cannot be created over a file of that name.
            case "folder": File.Delete(journal); Directory.CreateDirectory(journal); break;
        }

        Assert.Equal(1, GroupSeed(Restarted(), 1, 2));
        Assert.Contains(journal, Assert.Single(errors));
        Assert.False(File.Exists(journal) || Directory.Exists(journal));
        // A second start finds no journal any more and must not log again, so the list still holds
        // the one message of the first.
        Assert.Equal(1, GroupSeed(Restarted(), 1, 2));
        Assert.Single(errors);
    }

    [Fact]
    public void A_start_removes_the_temporary_files_of_its_saves_and_nothing_else()
    {
        SaveGroup(saves, seed: 1);
        foreach (string name in GroupFiles) File.WriteAllText(saves.PathOf(name) + ".tmp", "torn");
        File.WriteAllText(folder + "/notes.txt.tmp", "someone else's");

        Restarted();

        // GetFiles promises no order, so both sides are sorted. The foreign file stays although it
        // ends in .tmp, because its name is not among those given to Recover.
        Assert.Equal(GroupFiles.Select(saves.PathOf).Append(folder + "/notes.txt.tmp").Order(), Directory.GetFiles(folder).Order());
    }

    [Fact]
    public void Saves_written_behind_reach_the_disk_in_order_with_the_newest_of_those_that_waited()
    {
        saves.WritesBehind = true;
        // reached tells the test that the writer has stopped in the hook, and release lets it go
        // on. The waits end after ten seconds, so a fault fails the test instead of hanging it.
        using var reached = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int writes = 0;
        // The writer stops at its first temporary file, so the saves after it wait their turn.
        saves.AfterTemporaryWrite = _ =>
        {
            // The hook runs on the writer's thread while the test reads the count, hence
            // Interlocked here and Volatile below. Only the first write, the journal of seed 1, is
            // held.
            if (Interlocked.Increment(ref writes) != 1) return;
            reached.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        };

        SaveGroup(saves, seed: 1);
        Assert.True(reached.Wait(TimeSpan.FromSeconds(10)));
        SaveGroup(saves, seed: 2);
        SaveGroup(saves, seed: 3);
        Assert.Equal(1, Volatile.Read(ref writes));
        release.Set();

        // The load waits for the writer; the saves that waited went as one group of their newest bytes.
        Assert.Equal(3, GroupSeed(saves, 1, 2, 3));
        // Two groups of one journal and three files make 8 writes. Had seed 2 been written on its
        // own the count would be 12.
        Assert.Equal(2 * (1 + GroupFiles.Length), writes);
        Assert.Equal(3, GroupSeed(Restarted(), 1, 2, 3));
        Assert.False(File.Exists(saves.PathOf(SaveFileService.JournalName)));
        Assert.Empty(errors);
    }

    [Fact]
    public void Saves_written_behind_a_moment_apart_keep_one_writer_and_each_is_on_disk_when_flushed()
    {
        saves.WritesBehind = true;
        // Collects the thread id of every temporary write. A concurrent bag is used because the
        // hook runs off the test's thread.
        var writers = new System.Collections.Concurrent.ConcurrentBag<int>();
        saves.AfterTemporaryWrite = _ => writers.Add(Environment.CurrentManagedThreadId);
        // As a restore saves, once a frame: each flushed save is on disk before the next is made.
        for (int seed = 1; seed <= 5; seed++)
        {
            SaveGroup(saves, seed);
            saves.Flush();
            Assert.Equal(seed, GroupSeed(saves, 1, 2, 3, 4, 5));
            Thread.Sleep(10);
        }
        // Checked before the long pause, since the writer started after it may run on another
        // thread.
        Assert.Single(writers.Distinct());
        // Long after the last, a new save still reaches the disk (the writer that ended is started again).
        Thread.Sleep(600);
        SaveGroup(saves, seed: 6);
        saves.Flush();
        Assert.Equal(6, GroupSeed(Restarted(), 1, 2, 3, 4, 5, 6));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_save_written_behind_that_fails_is_logged_by_the_writer_and_the_old_files_stay()
    {
        saves.WritesBehind = true;
        SaveGroup(saves, seed: 1);
        // Without this wait the failing hook could be set while seed 1 is still being written.
        saves.Flush();
        saves.AfterTemporaryWrite = _ => throw new IOException("No space left on device");

        // SaveGroup asserts that Save returns true, although the disk will fail. When writing
        // behind, true means the save was accepted; a later failure shows only in the log.
        SaveGroup(saves, seed: 2);
        saves.Flush();

        // The journal is the first write and already fails, so the group ends there with one
        // message and no file is touched.
        Assert.Contains("No space left on device", Assert.Single(errors));
        saves.AfterTemporaryWrite = null;
        Assert.Equal(1, GroupSeed(Restarted(), 1, 2));
    }

    /// <summary>
    /// Derives directly from Exception and not from IOException, so the service's handling of disk
    /// errors does not catch it.
    /// </summary>
    private sealed class ProcessDied : Exception;
}
