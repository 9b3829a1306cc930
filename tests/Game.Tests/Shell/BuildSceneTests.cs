/*
 * Runs the game headless and checks what stands in the build scene once a biome is entered. A test
 * creates its own save folder and game, then reaches the scene by loading it directly, by clicking
 * through the hub's menus or through the EnterSlot helper. Results are read from the world's live
 * objects and the stats object, so where a test triggers the change itself, it steps frames before
 * asserting.
 */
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
        // No frame runs between the call and this reading, so the delay is measured from the call
        // itself.
        double called = game.Host.Time;

        SceneObject? spawned = null;
        while (spawned is null)
        {
            game.Host.Step();
            spawned = game.World.Find(instance);
            // Ends the loop if the biome never comes. It is tested only on frames without a biome,
            // so one that appears on the first frame at or past 0.5 s still passes.
            if (spawned is null) Assert.True(game.Host.Time - called < 0.5, "The biome did not appear within 0.5 s.");
        }
        // The lower bound forgives rounding in the summed frame times, the upper allows one 60 fps
        // frame: 30 or 31 frames (about 0.517 s) both pass.
        Assert.InRange(game.Host.Time - called, 0.5 - 1e-9, 0.5 + 1.0 / 60);
        Assert.Equal(Scenes.Biomes, game.World.ActiveScene);
        Assert.Equal(Scenes.Biomes, spawned.Scene);
        Assert.Equal(stats.Transform.Position, spawned.Transform.Position);
        // Only parentless objects count, so a child sharing the prefix is no second biome.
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
        // Longer than the 0.5 s spawn delay, so the absence checked below is not merely an early
        // look.
        game.Host.RunFor(0.6);
        Assert.Contains(game.Errors, e => e.Contains("prefab_Biome_Mountains_1"));
        Assert.DoesNotContain(game.World.Objects, o => o.Name.StartsWith("Biome_") && o.IsAlive);
        Assert.Equal(Scenes.Biomes, game.World.ActiveScene);
    }

    [Fact]
    public void The_build_scene_shows_the_succulents_placed_in_slot_1_whichever_slot_is_entered()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        game.Stats.current_build_slot = 3;
        // Index 4 here is display index 3 below. The value 1 is the slot, kept different from the
        // entered slot 3 to tell the two apart.
        game.Stats.displayItem_Succ[4] = 1;
        game.Load(Scenes.Biomes);
        game.Host.Step();

        var display = game.World.Find("Manager_ItemDisplay")!.GetComponent<Manager_ItemDisplay>()!;
        Assert.Equal([3], Enumerable.Range(0, 10).Where(i => display.itemDisplay_Succs[i]!.ActiveSelf));
    }

    /// <summary>Slots 1 to 4 each set to their own container on the hub, then entered through their menus with clicks.</summary>
    [Theory]
    [InlineData(1, 0, "Btn_Enter_Biome")]
    [InlineData(2, 9, "Btn_Biome_Forest")]
    [InlineData(3, 2, "Btn_Biome_Desert")]
    [InlineData(4, 5, "Btn_Biome_Mountains")]
    public void The_build_scene_shows_the_container_chosen_for_the_slot_entered(int slot, int model, string biomeButton)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder) { TourDone = true }.ToHub();
        // The other slots get 7, which no case expects, so reading the wrong slot fails: for slot
        // 2 the values are 7, 9, 7, 7.
        for (int s = 1; s <= 4; s++) game.Stats.Terrarium_Contain_Slot[s] = s == slot ? model : 7;
        game.Host.Click($"Btn_Slot_{slot}");
        game.Host.RunFor(1.5);
        game.Host.Click(biomeButton);
        // Slot 1's case has already clicked this button above; the others pick a biome first.
        if (biomeButton != "Btn_Enter_Biome") game.Host.Click("Btn_Enter_Biome");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.Biomes, 3));
        game.Host.Step(2);

        var containers = game.World.Find("Manager_Containers")!.GetComponent<Manager_Containers>()!;
        Assert.Equal([model], Enumerable.Range(0, 10).Where(m => containers.Container[m]!.ActiveSelf));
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
        // In the second case slot 2 and biome 3 differ, so swapped arguments would fail.
        Assert.Equal(biome, game.Stats.current_build_biome_slot[slot]);
        Assert.Empty(game.Errors);
    }
}
