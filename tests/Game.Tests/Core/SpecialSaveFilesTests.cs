/*
 * Puts damaged or misplaced entries into a data folder, starts the game up to the hub and checks
 * that it gets there and can still save. A further ShellGame on the same folder plays the restart
 * and shows what reached the disk. xUnit builds a new instance for each test, so no test sees
 * another's folder.
 */
using Engine.IO;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Core;

/// <summary>What a player's data folder may hold besides good files, met by the real game's start.</summary>
public sealed class SpecialSaveFilesTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    string Stats => folder.File(StatsFiles.Stats.FileName);
    string SettingsFile => folder.File("/settings.json");

    [Fact]
    public void A_damaged_settings_file_is_set_aside_once_and_the_settings_answer_with_their_defaults()
    {
        Directory.CreateDirectory(folder.Path);
        // This is well-formed JSON, yet the game must treat it as damaged.
        File.WriteAllText(SettingsFile, "{\"version\":\"1\"}");
        var game = new ShellGame(folder).ToHub();
        var services = GameServices.Of(game.World);

        Assert.Equal(("", 0), (services.Settings.GetString("_timer"), services.Settings.GetInt("_date")));
        services.Settings.SetInt("_date", 20240506);

        Assert.Single(game.Errors, e => e.Contains(SettingsFile));
        Assert.Equal("{\"version\":\"1\"}", File.ReadAllText(SettingsFile + ".damaged"));
        var again = new ShellGame(folder).ToHub();
        Assert.Equal(20240506, GameServices.Of(again.World).Settings.GetInt("_date"));
    }

    [Fact]
    public void A_link_to_a_folder_at_the_stats_path_is_moved_aside_and_the_next_save_writes_a_file()
    {
        Directory.CreateDirectory(folder.Path + "/elsewhere");
        File.CreateSymbolicLink(Stats, folder.Path + "/elsewhere");

        var game = new ShellGame(folder).ToHub();
        game.Stats.stat_gold = 77;
        game.Stats.Save_Stats_Default();

        Assert.Single(game.Errors, e => e.Contains(Stats));
        // A link target on the renamed entry shows that the link itself was moved, not the folder
        // it points to.
        Assert.NotNull(new FileInfo(Stats + ".damaged").LinkTarget);
        Assert.Equal(FileKind.Regular, SafeFiles.KindOf(Stats));
        Assert.Equal(77, new ShellGame(folder).ToHub().Stats.stat_gold);
    }

    [Fact]
    public void A_folder_at_a_saves_temporary_name_never_blocks_it_and_a_torn_temporary_file_goes_at_the_start()
    {
        Directory.CreateDirectory(Stats + ".tmp");
        File.WriteAllText(folder.File(PlayerData_timers.FileName(1)) + ".tmp", "torn");

        var game = new ShellGame(folder).ToHub();
        // The leftover goes during the start, before anything is saved.
        Assert.False(File.Exists(folder.File(PlayerData_timers.FileName(1)) + ".tmp"));
        game.Stats.stat_gold = 55;
        game.Stats.Save_Stats_Default();
        // The second save needs the same temporary name again, so a folder left there would get in
        // its way twice.
        game.Stats.stat_gold = 56;
        game.Stats.Save_Stats_Default();

        Assert.Equal(56, new ShellGame(folder).ToHub().Stats.stat_gold);
        Assert.False(Directory.Exists(Stats + ".tmp"));
        Assert.Empty(game.Errors);
    }
}
