using Engine;
using Game.Tests.Core;

namespace Game.Tests.Shell;

public sealed class BuildSceneTests
{
    public static TheoryData<int, string> Biomes => new()
    {
        { 1, "Biome_Default_1(Clone)" },
        { 2, "Biome_Forest_1(Clone)" },
        { 3, "Biome_Desert_1(Clone)" },
        { 4, "Biome_Mountains_1(Clone)" },
        // There is no tropical island template: the desert stands in.
        { 5, "Biome_Desert_1(Clone)" },
    };

    [Theory]
    [MemberData(nameof(Biomes))]
    public void Each_biome_lands_in_the_build_scene_half_a_second_after_the_entry_steps(int biome, string instance)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        var stats = game.Stats;
        // The entry steps, as the hub's entering routine runs them within one frame.
        game.World.LoadScene(Scenes.Biomes);
        // By the operation's own name ("Spawn_Biome_Forest_1"), as other code calls it.
        stats.Operation(BiomeTable.Of(biome).SpawnName)!();
        double called = game.Host.Time;

        SceneObject? spawned = null;
        while (spawned is null)
        {
            game.Host.Step();
            spawned = game.World.Find(instance);
            if (spawned is null) Assert.True(game.Host.Time - called < 0.5, "The biome did not appear within 0.5 s.");
        }
        Assert.InRange(game.Host.Time - called, 0.5 - 1e-9, 0.5 + 1.0 / 60);
        Assert.Equal(Scenes.Biomes, game.World.ActiveScene);
        Assert.Equal(Scenes.Biomes, spawned.Scene);
        Assert.Equal(stats.Transform.Position, spawned.Transform.Position);
        Assert.Single(game.World.Objects, o => o.Name.StartsWith("Biome_") && o.Transform.Parent is null && o.IsAlive);
    }

    [Fact]
    public void An_empty_biome_template_is_reported_and_the_build_scene_goes_on()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        game.Stats.Spawner!.prefab_Biome_Mountains_1 = null;
        game.World.LoadScene(Scenes.Biomes);
        game.Stats.SpawnBiome(4);
        game.Host.RunFor(0.6);
        Assert.Contains(game.Errors, e => e.Contains("prefab_Biome_Mountains_1"));
        Assert.DoesNotContain(game.World.Objects, o => o.Name.StartsWith("Biome_") && o.IsAlive);
        Assert.Equal(Scenes.Biomes, game.World.ActiveScene);
    }

    [Fact]
    public void The_build_scene_shows_slot_1s_container_and_the_succulents_placed_there()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        game.Stats.Terrarium_Contain_Slot[1] = 9;
        game.Stats.Terrarium_Contain_Slot[3] = 2;
        game.Stats.current_build_slot = 3;
        game.Stats.displayItem_Succ[4] = 1;
        game.Load(Scenes.Biomes);
        game.Host.Step();

        var containers = game.World.Find("Manager_Containers")!.GetComponent<Manager_Containers>()!;
        Assert.Equal([9], Enumerable.Range(0, 10).Where(m => containers.Container[m]!.ActiveSelf));
        var display = game.World.Find("Manager_ItemDisplay")!.GetComponent<Manager_ItemDisplay>()!;
        Assert.Equal([3], Enumerable.Range(0, 10).Where(i => display.itemDisplay_Succs[i]!.ActiveSelf));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public void A_player_enters_a_slot_from_the_hub_and_stands_in_the_build_scene(int slot, int biome)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).EnterSlot(slot, biome);
        Assert.Equal(Scenes.Biomes, game.World.ActiveScene);
        Assert.Equal(slot, game.Stats.current_build_slot);
        Assert.Equal(biome, game.Stats.current_build_biome_slot[slot]);
        Assert.Empty(game.Errors);
    }
}
