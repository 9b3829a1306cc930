using Engine.Settings;

namespace Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "terrarium-settings-" + Guid.NewGuid().ToString("N"));
    readonly Log log = new();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    SettingsStore Open() => new(folder, log);
    string MainFile => Path.Combine(folder, SettingsStore.DefaultFileName);

    [Fact]
    public void Typed_keys_read_their_defaults_when_absent_or_of_another_type()
    {
        var store = Open();
        Assert.Equal(("", 0, 0f), (store.GetString("_timer"), store.GetInt("_date"), store.GetFloat("volume")));
        Assert.False(store.HasKey("_timer"));

        store.SetString("_timer", "Standby");
        store.SetInt("_date", 20240506);
        store.SetFloat("volume", 0.75f);
        Assert.Equal(("Standby", 20240506, 0.75f), (store.GetString("_timer"), store.GetInt("_date"), store.GetFloat("volume")));
        Assert.Equal((0, ""), (store.GetInt("_timer"), store.GetString("_date")));

        store.SetInt("_timer", 3);
        Assert.Equal(("", 3), (store.GetString("_timer"), store.GetInt("_timer")));

        store.DeleteKey("_timer");
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("_timer"));
        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.Empty(Open().Keys);
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        var store = Open();
        store.SetString("_timer", "10:00:00");
        store.SetString("greeting", "Grüße – \"quoted\"\n");
        store.SetInt("_date", int.MinValue);
        store.SetFloat("pi", 3.14159274f);
        store.SetFloat("odd", float.NegativeInfinity);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        var again = Open();
        Assert.Equal("10:00:00", again.GetString("_timer"));
        Assert.Equal("Grüße – \"quoted\"\n", again.GetString("greeting"));
        Assert.Equal(int.MinValue, again.GetInt("_date"));
        Assert.Equal(3.14159274f, again.GetFloat("pi"));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("odd"));
        Assert.False(again.HasKey("gone"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_temporary_file_left_by_a_torn_write_does_not_hide_the_last_good_state()
    {
        Open().SetInt("_date", 20240506);
        File.WriteAllText(MainFile + ".tmp", "{\"version\":1,\"ints\":{\"_da");

        var store = Open();
        Assert.Equal(20240506, store.GetInt("_date"));
        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_truncated_main_file_is_kept_aside_and_the_backup_restores_the_state_before()
    {
        var store = Open();
        store.SetString("_timer", "Standby");
        store.SetInt("_date", 20240506);
        var bytes = File.ReadAllBytes(MainFile);
        File.WriteAllBytes(MainFile, bytes[..(bytes.Length / 2)]);

        var again = Open();
        Assert.Equal("Standby", again.GetString("_timer"));
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains(MainFile) && m.Contains(".damaged"));
        Assert.Equal(bytes[..(bytes.Length / 2)], File.ReadAllBytes(MainFile + ".damaged"));
        Assert.Equal("Standby", Open().GetString("_timer"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": 2}")]
    [InlineData("{\"version\": 1, \"ints\": {\"_date\": \"20240506\"}}")]
    [InlineData("{\"version\": 1, \"ints\": {\"_date\": 1e40}}")]
    [InlineData("")]
    public void A_damaged_file_without_a_backup_starts_the_store_empty(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(MainFile, content);
        var store = Open();
        Assert.Empty(store.Keys);
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.True(File.Exists(MainFile + ".damaged"));

        store.SetInt("_date", 1);
        Assert.Equal(1, Open().GetInt("_date"));
    }

    [Fact]
    public void A_disk_that_refuses_the_write_is_logged_and_the_value_stays_in_memory()
    {
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            var store = Open();
            store.SetString("_timer", "Standby");
            Assert.Equal("Standby", store.GetString("_timer"));
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Cannot write settings file"));
            Assert.False(store.Save());
        }
        finally { File.Delete(folder); }
    }

    [Fact]
    public void A_batch_writes_once_at_its_end()
    {
        var store = Open();
        using (store.Batch())
        {
            for (int i = 0; i < 50; i++) store.SetInt($"BuildSaved_Furn_Wall_s_{i}_Ninja", i);
            Assert.False(File.Exists(MainFile));
        }
        Assert.Equal(49, Open().GetInt("BuildSaved_Furn_Wall_s_49_Ninja"));
    }
    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void A_special_file_at_the_settings_path_is_never_opened_and_the_backup_takes_over(string kind)
    {
        var store = Open();
        store.SetString("_timer", "Standby");
        store.SetInt("_date", 20240506);
        File.Delete(MainFile);
        SpecialFiles.Make(kind, MainFile);

        var again = SpecialFiles.ReturnsQuickly(Open);

        Assert.Equal(("Standby", 0), (again.GetString("_timer"), again.GetInt("_date")));
        Assert.Contains(MainFile, Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Equal("Standby", Open().GetString("_timer"));
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void A_special_file_at_the_backup_or_temporary_path_neither_blocks_nor_is_written_through(string kind)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(MainFile, "not json at all");
        SpecialFiles.Make(kind, MainFile + ".bak");

        var store = SpecialFiles.ReturnsQuickly(Open);
        Assert.Empty(store.Keys);
        if (kind != "folder") SpecialFiles.Make(kind, MainFile + ".tmp");
        store.SetInt("_date", 1);

        Assert.Equal(1, SpecialFiles.ReturnsQuickly(Open).GetInt("_date"));
    }

    [Theory]
    [InlineData("../settings.json")]
    [InlineData("..")]
    [InlineData("sub/settings.json")]
    [InlineData("/etc/settings.json")]
    [InlineData("sub\\settings.json")]
    [InlineData("settings\0.json")]
    [InlineData("")]
    public void A_file_name_that_could_leave_the_folder_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => new SettingsStore(folder, log, name));
        Assert.False(Directory.Exists(folder));
    }
}
