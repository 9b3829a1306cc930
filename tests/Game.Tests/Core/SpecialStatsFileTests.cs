using Engine.Tests;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Core;

/// <summary>What a player's data folder can hold at the stats file's place, and the start going on to the music all the same.</summary>
public sealed class SpecialStatsFileTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    string StatsPath => folder.File(StatsFiles.Stats.FileName);

    static void AssertTheMusicStarts(ShellGame run)
    {
        Assert.Same(run.Stats.GetComponent<Engine.Audio.AudioPlayer>(), run.Stats.audioSource);
        Assert.True(run.Stats.audioSource!.IsPlaying);
        Assert.Single(run.Sound.Started);
    }

    // The real game's start up to the hub, with the first compile of everything in it on a busy
    // machine; a stalled open never returns at all.
    ShellGame StartsWithoutStalling()
    {
        var game = new ShellGame(folder);
        return SpecialFiles.ReturnsQuickly(game.ToHub, seconds: 10);
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void A_special_file_at_the_stats_path_is_set_aside_and_the_start_goes_on_to_the_music(string kind)
    {
        SpecialFiles.Make(kind, StatsPath);

        var run = StartsWithoutStalling();

        Assert.Contains(StatsPath, Assert.Single(run.Errors));
        Assert.Equal(1, run.Stats.stat_level);
        AssertTheMusicStarts(run);

        run.Stats.stat_gold = 5;
        run.Stats.Save_Stats_Default();
        Assert.Equal(5, new ShellGame(folder).Boot().Stats.stat_gold);
    }

    [SkippableFact]
    public void A_damaged_stats_file_on_a_full_disk_is_moved_aside_and_the_start_goes_on_to_the_music()
    {
        using var disk = TinyDisk.TryMount(folder.Path, 256, out string reason);
        Skip.If(disk == null, reason);
        var first = new ShellGame(folder).Boot();
        first.Stats.stat_gold = 777;
        first.Stats.Save_Stats_Default();
        byte[] damaged = File.ReadAllBytes(StatsPath)[..200];
        File.WriteAllBytes(StatsPath, damaged);
        disk.Fill();

        var run = StartsWithoutStalling();

        // A rename takes no room, so even a full disk sets it aside: the next start does not report it again.
        Assert.Contains(StatsPath, Assert.Single(run.Errors));
        Assert.Equal(damaged, File.ReadAllBytes(StatsPath + ".damaged"));
        Assert.False(File.Exists(StatsPath));
        AssertTheMusicStarts(run);
    }
}
