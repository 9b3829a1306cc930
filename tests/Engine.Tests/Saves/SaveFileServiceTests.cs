using Engine.Saves;
using static Engine.Tests.Saves.RecordFixtures;

namespace Engine.Tests.Saves;

public sealed class SaveFileServiceTests : IDisposable
{
    private const string LayoutFile = "/playerBuild_Slot_1.dat";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "terrarium-saves-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = [];
    private readonly SaveFileService _saves;

    public SaveFileServiceTests()
    {
        _saves = new SaveFileService(new NrbfRecordWriter(GameLibrary), _errors.Add, _folder + "/");
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Names_are_appended_to_the_data_folder_as_text()
    {
        Assert.Equal(_folder + "/Slot_1_tmrs.dat", _saves.PathOf("/Slot_1_tmrs.dat"));
        Assert.Equal("/Stats_Default_Slot_1_Beta.dat", new SaveFileService(new NrbfRecordWriter(GameLibrary), _errors.Add, "/").PathOf("/Stats_Default_Slot_1_Beta.dat"));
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
        Assert.Throws<ArgumentException>(() => _saves.PathOf(name));
        Assert.Throws<ArgumentException>(() => _saves.Save(name, new RecordValues(Timers)));
    }

    [Theory]
    [InlineData("/data/home", "/home/player", "/data/home/terrarium")]
    [InlineData("/data/home/", "/home/player", "/data/home/terrarium")]
    [InlineData(null, "/home/player", "/home/player/.local/share/terrarium")]
    [InlineData("", "/home/player", "/home/player/.local/share/terrarium")]
    [InlineData("relative/path", "/home/player", "/home/player/.local/share/terrarium")]
    public void Data_folder_follows_the_desktop_data_home(string? dataHome, string home, string expected)
    {
        Assert.Equal(expected, SaveFileService.DefaultDataFolder(key => key == "XDG_DATA_HOME" ? dataHome : null, home));
    }

    [Fact]
    public void A_missing_file_loads_nothing_and_stays_silent()
    {
        RecordValues values = Varied(Floats);

        Assert.False(_saves.Exists(LayoutFile));
        Assert.Equal(LoadResult.Missing, _saves.Load(LayoutFile, values));

        AssertSameBits(Varied(Floats), values);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_loads_back_bit_for_bit()
    {
        Assert.True(_saves.Save(LayoutFile, Varied(Floats, seed: 1)));
        Assert.True(_saves.Save(LayoutFile, Varied(Floats, seed: 2)));
        var loaded = new RecordValues(Floats);

        Assert.True(_saves.Exists(LayoutFile));
        Assert.Equal(LoadResult.Loaded, _saves.Load(LayoutFile, loaded));

        AssertSameBits(Varied(Floats, seed: 2), loaded);
        Assert.Equal([_saves.PathOf(LayoutFile)], Directory.GetFiles(_folder));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_logged_once_and_loads_as_nothing()
    {
        Assert.True(_saves.Save(LayoutFile, Varied(Floats)));
        string path = _saves.PathOf(LayoutFile);
        byte[] cut = File.ReadAllBytes(path)[..60_000];
        File.WriteAllBytes(path, cut);
        RecordValues values = Varied(Floats, seed: 9);

        Assert.Equal(LoadResult.Damaged, _saves.Load(LayoutFile, values));

        AssertSameBits(Varied(Floats, seed: 9), values);
        Assert.Equal(cut, File.ReadAllBytes(path + ".damaged"));
        string error = Assert.Single(_errors);
        Assert.Contains(path, error);

        // The game goes on; its next save makes the file whole again.
        Assert.True(_saves.Save(LayoutFile, values));
        Assert.Equal(LoadResult.Loaded, _saves.Load(LayoutFile, new RecordValues(Floats)));
    }

    [Fact]
    public void A_file_of_another_record_counts_as_damaged()
    {
        Assert.True(_saves.Save(LayoutFile, Varied(DeletedItems)));
        RecordValues values = Varied(Floats);

        Assert.Equal(LoadResult.Damaged, _saves.Load(LayoutFile, values));

        AssertSameBits(Varied(Floats), values);
        Assert.Contains("PlayerData_Floats", Assert.Single(_errors));
        Assert.True(File.Exists(_saves.PathOf(LayoutFile) + ".damaged"));
    }

    [Fact]
    public void A_huge_file_is_refused_unread_and_moved_aside()
    {
        Directory.CreateDirectory(_folder);
        string path = _saves.PathOf(LayoutFile);
        using (var file = File.Create(path))
            file.SetLength(1L << 30);

        Assert.Equal(LoadResult.Damaged, _saves.Load(LayoutFile, new RecordValues(Floats)));

        Assert.Contains("more than", Assert.Single(_errors));
        Assert.False(File.Exists(path));
        Assert.Equal(1L << 30, new FileInfo(path + ".damaged").Length);
    }

    [Fact]
    public void A_save_cut_short_before_the_rename_leaves_the_old_file()
    {
        Assert.True(_saves.Save(LayoutFile, Varied(Floats, seed: 1)));
        byte[] old = File.ReadAllBytes(_saves.PathOf(LayoutFile));
        _saves.AfterTemporaryWrite = _ => throw new IOException("No space left on device");

        Assert.False(_saves.Save(LayoutFile, Varied(Floats, seed: 2)));

        Assert.Equal(old, File.ReadAllBytes(_saves.PathOf(LayoutFile)));
        Assert.Equal([_saves.PathOf(LayoutFile)], Directory.GetFiles(_folder));
        Assert.Contains("No space left on device", Assert.Single(_errors));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_and_the_next_save_goes_through()
    {
        Assert.True(_saves.Save(LayoutFile, Varied(Floats, seed: 1)));
        _saves.AfterTemporaryWrite = _ => throw new ProcessDied();

        Assert.Throws<ProcessDied>(() => _saves.Save(LayoutFile, Varied(Floats, seed: 2)));

        var loaded = new RecordValues(Floats);
        Assert.Equal(LoadResult.Loaded, _saves.Load(LayoutFile, loaded));
        AssertSameBits(Varied(Floats, seed: 1), loaded);

        _saves.AfterTemporaryWrite = null;
        Assert.True(_saves.Save(LayoutFile, Varied(Floats, seed: 3)));
        Assert.Equal(LoadResult.Loaded, _saves.Load(LayoutFile, loaded));
        AssertSameBits(Varied(Floats, seed: 3), loaded);
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_reported_not_thrown()
    {
        // A plain file where the data folder should be.
        File.WriteAllText(_folder, "not a folder");
        try
        {
            Assert.False(_saves.Save(LayoutFile, Varied(Floats)));
            Assert.Contains(_saves.PathOf(LayoutFile), Assert.Single(_errors));
        }
        finally
        {
            File.Delete(_folder);
        }
    }

    private sealed class ProcessDied : Exception;
}
