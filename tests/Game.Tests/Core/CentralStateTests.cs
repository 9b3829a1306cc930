/*
 * Checks the life of the central state: how it starts without save files, how it survives scene
 * loads, and how its item families are addressed. Each test boots a state-only ShellGame on its
 * own temporary folder, then changes fields or loads scenes and looks at the same Manager_Stats
 * again. Counts of started sounds and of warnings show whether a second set of managers got as far
 * as acting.
 */
using Engine;
using Engine.Audio;

using Game.Tests.Shell;

namespace Game.Tests.Core;

public sealed class CentralStateTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_first_run_starts_at_level_1_with_everything_else_empty_and_the_music_playing()
    {
        var run = ShellGame.StateOnly(folder).Boot();
        var stats = run.Stats;

        Assert.InRange(stats.randommusic, 0, 5);   // the start's music draw
        // Walks the state's int fields by name, so a newly added one is checked too and must start
        // at 0.
        Assert.All(stats.IntFieldNames.Where(n => n != "randommusic"), name => Assert.Equal(name == "stat_level" ? 1 : 0, stats.IntField(name)));
        Assert.True(stats.canRainOnPlants);
        Assert.True(stats.canCheckDailyReward);
        Assert.False(stats.Load_Reward_Ad);
        Assert.Same(run.World.Find("Manager_Audio")!.GetComponent<Manager_Audio>(), stats.managerAudio);
        Assert.Same(stats.GetComponent<AudioPlayer>(), stats.audioSource);
        Assert.True(stats.audioSource!.IsPlaying);
        Assert.Single(run.Sound.Started);
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.False(Directory.Exists(folder.Path));   // a missing file is not created by reading it
    }

    [Fact]
    public void The_state_outlives_scene_loads_and_the_stats_file_is_read_only_at_the_start()
    {
        var run = ShellGame.StateOnly(folder).Boot();
        var stats = run.Stats;
        stats.stat_gold = 40;
        stats.Save_Stats_Default();
        // Memory now holds 90 and the file 40, so a scene load that read the file again would show
        // up as 40 below.
        stats.stat_gold = 90;
        stats.current_build_slot = 2;
        stats.current_build_biome_slot[2] = 4;
        stats.item_seeds_mushroom[3] = 5;

        foreach (var scene in new[] { "MainMenu", "biomes", "MainMenu", "biomes" })
        {
            run.Load(scene);
            Assert.Same(stats, run.Stats);
        }
        Assert.Equal(90, stats.stat_gold);
        Assert.Equal(2, stats.current_build_slot);
        Assert.Equal(4, stats.current_build_biome_slot[2]);
        Assert.Equal(5, stats.item_seeds_mushroom[3]);
        Assert.Single(run.Sound.Started);   // one built-in track, drawn at the one start
    }

    [Fact]
    public void A_scene_that_brings_its_own_managers_loses_them_and_the_first_ones_stay()
    {
        // The hub creates a central state on each visit, so every load of MainMenu brings a second
        // pair of managers.
        var run = ShellGame.StateOnly(folder, hub: w => CentralState.Create(w)).Boot();
        var stats = run.Stats;
        var audio = run.World.Find("Manager_Audio")!.GetComponent<Manager_Audio>();
        stats.stat_gold = 12;

        for (int visit = 1; visit <= 2; visit++)
        {
            run.Load("MainMenu");
            // Checked right after the load: a lookup by name must already give the first manager,
            // not the newcomer.
            Assert.Same(stats, run.World.Find("Manager_Stats")!.GetComponent<Manager_Stats>());
            run.Host.Step();
            Assert.Single(run.World.Objects, o => o.Name == "Manager_Stats");
            Assert.Single(run.World.Objects, o => o.Name == "Manager_Audio");
            Assert.Same(audio, run.World.Find("Manager_Audio")!.GetComponent<Manager_Audio>());
        }
        run.Load("biomes");
        Assert.Same(audio, run.World.Find("Manager_Audio")!.GetComponent<Manager_Audio>());
        Assert.Equal(12, stats.stat_gold);
        Assert.Single(run.Sound.Started);   // one built-in track, drawn at the one start
        // Two visits, each with one surplus stats manager and one surplus audio manager, make four
        // warnings.
        Assert.Equal(4, run.Warnings.Count());
        Assert.Contains(run.Warnings, w => w.Contains("Manager_Stats"));
    }

    [Fact]
    public void Families_answer_by_kind_and_refuse_numbers_outside_them()
    {
        var run = ShellGame.StateOnly(folder).Boot();
        var stats = run.Stats;
        // Built and Stock return references, so assigning to the call writes the state's own
        // field, which IntField then finds by name.
        stats.Built(ItemKind.Stone, 20) = 3;
        stats.Stock(ItemKind.PropPack1, 1) = 2;

        Assert.Equal(3, stats.IntField("stat_built_stone_20"));
        Assert.Equal(2, stats.IntField("item_proppack1_1"));
        Assert.Equal("stat_built_succulent_2_slot_1", stats.stat_built_succulent.Names[9]);
        Assert.Throws<ArgumentOutOfRangeException>(() => stats.Built(ItemKind.Firefly, 11));
        Assert.Throws<ArgumentOutOfRangeException>(() => stats.unlocked_container[1]);
        // The saved record has a member with this spelling, but the state does not know it as a
        // field name.
        Assert.Throws<KeyNotFoundException>(() => stats.IntField("item_proppac12_15"));
    }
}
