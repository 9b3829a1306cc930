/*
 * Checks a store that keeps strings, integers and floats by key in one JSON file and has to
 * survive damage, refused writes and odd entries at its paths. Opening a second store on the same
 * folder stands for a restart and shows what really reached the disk. Outside a batch, a setter
 * has written the file by the time it returns: the new state goes to a ".tmp" file that is renamed
 * into place, and the state before it stays in ".bak". A main file that cannot be read is moved to
 * ".damaged" with one error, and the backup, if usable, takes over.
 */
using Engine.Settings;

namespace Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "terrarium-settings-" + Guid.NewGuid().ToString("N"));
    readonly Log log = new();

    public void Dispose()
    {
        // Some tests leave no folder behind, so a missing one is ignored; another failure to
        // delete still surfaces.
        try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    SettingsStore Open() => new(folder, log);
    string MainFile => Path.Combine(folder, SettingsStore.DefaultFileName);

    [Fact]
    public void Typed_keys_read_their_defaults_when_absent_or_of_another_type()
    {
        var store = Open();
        Assert.Equal(("", 0, 0f), (store.GetString("_timer"), store.GetInt("_date"), store.GetFloat("volume")));
        // Reading an absent key must not create it.
        Assert.False(store.HasKey("_timer"));

        store.SetString("_timer", "Standby");
        store.SetInt("_date", 20240506);
        store.SetFloat("volume", 0.75f);
        Assert.Equal(("Standby", 20240506, 0.75f), (store.GetString("_timer"), store.GetInt("_date"), store.GetFloat("volume")));
        // Values are not converted between types: text read as an integer gives 0, and an integer
        // read as text gives "".
        Assert.Equal((0, ""), (store.GetInt("_timer"), store.GetString("_date")));

        // A key holds one value whatever its type, so setting the integer removes the text stored
        // under the same name.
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
        // Needs enough digits in the file to come back as the very same float.
        store.SetFloat("pi", 3.14159274f);
        // JSON has no number for infinity, so this value checks that the store has a form of its
        // own for it.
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
        // The cut-off JSON imitates a write that stopped before the rename. The main file is still
        // whole, so opening just clears the leftover and logs nothing.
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
        // This second write moves the state holding only the timer into the backup, so that is
        // what recovery returns and the date is lost.
        store.SetInt("_date", 20240506);
        var bytes = File.ReadAllBytes(MainFile);
        File.WriteAllBytes(MainFile, bytes[..(bytes.Length / 2)]);

        var again = Open();
        Assert.Equal("Standby", again.GetString("_timer"));
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains(MainFile) && m.Contains(".damaged"));
        Assert.Equal(bytes[..(bytes.Length / 2)], File.ReadAllBytes(MainFile + ".damaged"));
        // The recovered state must also be there at the next start, after the damaged file has
        // been moved away.
        Assert.Equal("Standby", Open().GetString("_timer"));
    }

    /// <summary>
    /// Besides broken syntax, the rows cover a wrong root, a wrong version or version type, a
    /// number given as text, 1e40, which no int can hold, a lone surrogate and an invalid byte. In
    /// "\xffte" the escape ends at the t, which is not a hex digit.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": 2}")]
    [InlineData("{\"version\": 1, \"ints\": {\"_date\": \"20240506\"}}")]
    [InlineData("{\"version\": 1, \"ints\": {\"_date\": 1e40}}")]
    [InlineData("")]
    [InlineData("{\"version\":\"1\"}")]
    [InlineData("{\"version\":1,\"strings\":{\"_timer\":\"\\uD800\"}}")]
    [InlineData("{\"version\":1,\"ints\":{\"_d\xffte\":1}}")]
    public void A_damaged_file_without_a_backup_starts_the_store_empty(string content)
    {
        Directory.CreateDirectory(folder);
        // Latin-1 keeps each character as one byte, so "\xff" stands for a byte that is not UTF-8.
        File.WriteAllBytes(MainFile, System.Text.Encoding.Latin1.GetBytes(content));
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
        // With a plain file at this path the folder cannot be created, so the write fails whatever
        // rights the test runs with.
        File.WriteAllText(folder, "a file where the folder should be");
        // The file has to be deleted here, since Dispose expects a folder at that path or nothing.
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
    public void A_write_the_disk_refuses_at_the_rename_leaves_no_temporary_file()
    {
        var store = Open();
        store.SetInt("_date", 1);
        // A folder where the file is: the temporary file is written, the rename over it fails.
        File.Delete(MainFile);
        Directory.CreateDirectory(MainFile + "/in-the-way");

        store.SetInt("_date", 2);

        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Cannot write settings file"));
        Assert.False(File.Exists(MainFile + ".tmp"));
    }

    /// <summary>
    /// A thousand damaged copies of a real settings file, each made by flipping bits, cutting,
    /// deleting, repeating or swapping bytes: opening the store never throws, a file that no longer
    /// reads is moved aside with one error, and the store is usable at once.
    /// </summary>
    [Fact]
    public void Opening_any_of_a_thousand_damaged_files_never_throws_and_sets_each_aside_once()
    {
        var seed = Open();
        seed.SetString("_timer", "2024-05-06/10:00:00");
        seed.SetString("_timer2", "Standby");
        seed.SetInt("_date", 20240506);
        seed.SetInt("BuildModeAllowed", 1);
        seed.SetFloat("volume", 0.75f);
        byte[] good = File.ReadAllBytes(MainFile);
        // The fixed seed repeats the same damage on each run, so a failing round can be
        // reproduced.
        var random = new Random(31);
        int damaged = 0;

        for (int round = 0; round < 1000; round++)
        {
            // Clears the backup and the set-aside file of the previous round too; a surviving
            // backup would restore values and break the check for an empty store.
            foreach (string file in Directory.GetFiles(folder)) File.Delete(file);
            byte[] bytes = Mutate(good, random);
            File.WriteAllBytes(MainFile, bytes);
            log.Clear();

            var store = Open();

            var errors = log.Messages(LogLevel.Error).ToList();
            // Some edits leave a valid file, such as one changed digit. The main file still being
            // in place shows that the store accepted it, and then no error may be logged.
            if (File.Exists(MainFile))
            {
                Assert.Empty(errors);
            }
            else
            {
                damaged++;
                Assert.Single(errors);
                Assert.Equal(bytes, File.ReadAllBytes(MainFile + ".damaged"));
                Assert.Empty(store.Keys);
            }
            // The value differs each round, so a stale date cannot pass for a successful write.
            store.SetInt("_date", round);
            Assert.Equal(round, Open().GetInt("_date"));
        }
        // At least half the files must have been rejected, or the loop would have tested recovery
        // too little.
        Assert.InRange(damaged, 500, 1000);
    }

    /// <summary>
    /// Applies one to three edits, each at a position within what the previous one left. A cut at
    /// position 0 empties the list, and the loop then stops because there is no byte left to index.
    /// </summary>
    static byte[] Mutate(byte[] good, Random random)
    {
        var bytes = good.ToList();
        for (int edits = random.Next(1, 4); edits > 0 && bytes.Count > 0; edits--)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes.RemoveRange(at, bytes.Count - at); break;
                case 2: bytes.RemoveAt(at); break;
                case 3: bytes.Insert(at, (byte)random.Next(256)); break;
                // Repeats up to eight bytes in place, fewer near the end: at position 97 of 100,
                // only three.
                case 4: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(8, bytes.Count - at))); break;
                // Inserts one of 13 bytes that carry meaning in JSON, which is likelier to upset
                // the syntax than a random byte.
                case 5: bytes.Insert(at, "\"{}[],:-.e0\\u"u8[random.Next(13)]); break;
            }
        }
        return bytes.ToArray();
    }

    [Fact]
    public void A_batch_writes_once_at_its_end()
    {
        var store = Open();
        using (store.Batch())
        {
            for (int i = 0; i < 50; i++) store.SetInt($"BuildSaved_Furn_Wall_s_{i}_Ninja", i);
            // Still inside the batch: the setters have changed memory only, and disposing the
            // batch does the write.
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
        // The path must be free first, as neither a FIFO nor a link can be made over an existing
        // file.
        File.Delete(MainFile);
        SpecialFiles.Make(kind, MainFile);

        var again = SpecialFiles.ReturnsQuickly(Open);

        // The backup is one write behind, so the timer is there and the date reads 0.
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
        // Placed after opening, because opening clears a leftover temporary file and the entry has
        // to be in the way when the next write comes.
        if (kind != "folder") SpecialFiles.Make(kind, MainFile + ".tmp");
        store.SetInt("_date", 1);

        // Had the write followed a link or gone into a FIFO, the value would not be in the main
        // file for this store to read.
        Assert.Equal(1, SpecialFiles.ReturnsQuickly(Open).GetInt("_date"));
    }

    /// <summary>
    /// Both kinds of slash are refused, although on Linux a backslash is an ordinary character in a
    /// file name.
    /// </summary>
    [Theory]
    [InlineData("../settings.json")]
    [InlineData("..")]
    [InlineData("sub/settings.json")]
    [InlineData("/etc/settings.json")]
    [InlineData("sub\\settings.json")]
    [InlineData("settings\0.json")]
    [InlineData("")]
    [InlineData(".")]
    public void A_file_name_that_could_leave_the_folder_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => new SettingsStore(folder, log, name));
        // The name is checked before the disk is touched, so a refused one does not even create
        // the folder.
        Assert.False(Directory.Exists(folder));
    }
}
