using Engine.Config;
using Engine.IO;
using Engine.Saves;
using static Engine.Tests.Saves.RecordFixtures;

namespace Engine.Tests.Saves;

public sealed class SaveFileServiceTests : IDisposable
{
    private const string LayoutFile = "/playerBuild_Slot_1.dat";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "terrarium-saves-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = [];
    private readonly SaveFileService saves;

    public SaveFileServiceTests()
    {
        saves = new SaveFileService(new NrbfRecordWriter(GameLibrary), errors.Add, folder + "/");
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Names_are_appended_to_the_data_folder_as_text()
    {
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
        Assert.Throws<ArgumentException>(() => saves.PathOf(name));
        Assert.Throws<ArgumentException>(() => saves.Save(name, new RecordValues(Timers)));
    }

    [Fact]
    public void A_missing_file_loads_nothing_and_stays_silent()
    {
        RecordValues values = Varied(Floats);

        Assert.False(saves.Exists(LayoutFile));
        Assert.Equal(LoadResult.Missing, saves.Load(LayoutFile, values));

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
        Assert.Equal([saves.PathOf(LayoutFile)], Directory.GetFiles(folder));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_logged_once_and_loads_as_nothing()
    {
        Assert.True(saves.Save(LayoutFile, Varied(Floats)));
        string path = saves.PathOf(LayoutFile);
        byte[] cut = File.ReadAllBytes(path)[..60_000];
        File.WriteAllBytes(path, cut);
        RecordValues values = Varied(Floats, seed: 9);

        Assert.Equal(LoadResult.Damaged, saves.Load(LayoutFile, values));

        AssertSameBits(Varied(Floats, seed: 9), values);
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
        using (var file = File.Create(path))
            file.SetLength(1L << 30);

        Assert.Equal(LoadResult.Damaged, saves.Load(LayoutFile, new RecordValues(Floats)));

        Assert.Contains("more than", Assert.Single(errors));
        Assert.False(File.Exists(path));
        Assert.Equal(1L << 30, new FileInfo(path + ".damaged").Length);
    }

    [Fact]
    public void A_save_cut_short_before_the_rename_leaves_the_old_file()
    {
        Assert.True(saves.Save(LayoutFile, Varied(Floats, seed: 1)));
        byte[] old = File.ReadAllBytes(saves.PathOf(LayoutFile));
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

        Assert.Throws<ProcessDied>(() => saves.Save(LayoutFile, Varied(Floats, seed: 2)));

        var loaded = new RecordValues(Floats);
        Assert.Equal(LoadResult.Loaded, saves.Load(LayoutFile, loaded));
        AssertSameBits(Varied(Floats, seed: 1), loaded);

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

        Assert.Equal(LoadResult.Damaged, SpecialFiles.ReturnsQuickly(() => saves.Load(LayoutFile, values)));

        AssertSameBits(Varied(Floats), values);
        string error = Assert.Single(errors);
        Assert.Contains(path, error);
        Assert.Contains("not a regular file", error);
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
        SpecialFiles.Make(kind, path + ".tmp");

        bool saved = SpecialFiles.ReturnsQuickly(() => saves.Save(LayoutFile, Varied(Floats, seed: 2)));

        // A folder cannot be removed unasked, so that save fails and the old one stays.
        var loaded = new RecordValues(Floats);
        Assert.Equal(LoadResult.Loaded, saves.Load(LayoutFile, loaded));
        AssertSameBits(Varied(Floats, seed: saved ? 2 : 1), loaded);
        Assert.Equal(kind == "folder", !saved);

        errors.Clear();
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..100]);
        SpecialFiles.Make(kind, path + ".damaged");
        Assert.Equal(LoadResult.Damaged, SpecialFiles.ReturnsQuickly(() => saves.Load(LayoutFile, new RecordValues(Floats))));
        Assert.Contains(path, Assert.Single(errors));
        if (kind != "folder")
            Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(path + ".damaged"));
    }

    [Fact]
    public void A_symlink_at_the_temporary_path_never_lets_a_save_write_outside_the_folder()
    {
        string outside = folder + "-outside";
        File.WriteAllText(outside, "someone else's file");
        try
        {
            Directory.CreateDirectory(folder);
            File.CreateSymbolicLink(saves.PathOf(LayoutFile) + ".tmp", outside);

            Assert.True(saves.Save(LayoutFile, Varied(Floats)));

            Assert.Equal("someone else's file", File.ReadAllText(outside));
            Assert.Null(new FileInfo(saves.PathOf(LayoutFile)).LinkTarget);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [SkippableFact]
    public void A_damaged_file_on_a_full_disk_stays_put_and_leaves_no_empty_copy()
    {
        using var disk = TinyDisk.TryMount(folder + "/disk", 256, out string reason);
        Skip.If(disk == null, reason);
        var onDisk = new SaveFileService(new NrbfRecordWriter(GameLibrary), errors.Add, disk.Path);
        Assert.True(onDisk.Save(LayoutFile, Varied(Floats)));
        string path = onDisk.PathOf(LayoutFile);
        byte[] damaged = File.ReadAllBytes(path).Select((b, i) => i >= 100 && i < 140 ? (byte)0xEE : b).ToArray();
        File.WriteAllBytes(path, damaged);
        disk.Fill();

        Assert.Equal(LoadResult.Damaged, SpecialFiles.ReturnsQuickly(() => onDisk.Load(LayoutFile, new RecordValues(Floats))));

        Assert.Contains("could not keep a copy", Assert.Single(errors));
        Assert.False(File.Exists(path + ".damaged"));
        Assert.Equal(damaged, File.ReadAllBytes(path));
    }

    private sealed class ProcessDied : Exception;
}
