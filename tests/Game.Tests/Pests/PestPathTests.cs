/*
 * Plays one session in a real ShellGame over an empty save folder: skip the tutorial, enter slot
 * 1, place two items, wait out the first invasion, spray a pest and go home. Each stage depends on
 * the state left by the one before, so the order of the steps matters. Live objects and stock are
 * checked along the way. The saved files are read directly, the stats right after the kill and the
 * layout and timers once the main menu is back.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Layout;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Pests.PestRig;

namespace Game.Tests.Pests;

/// <summary>A first run meets its first invasion, from an empty data folder to the hub and the files.</summary>
public sealed class PestPathTests
{
    [Fact]
    public void The_first_invasion_eats_what_stands_in_the_lane_and_a_spray_kill_is_in_the_stats_file_at_once()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        game.Host.Click("Btn_SkipTut");
        double start = EnterToStart(game);
        Assert.True(game.Host.RunUntil(() => game.World.Objects.Any(o => o.IsAlive && o.Name.StartsWith("Biome_") && o.Transform.Parent is null), 1));

        // A succulent and stone 2 in the pests' lane, across the middle of the floor.
        var succulent = TerrariumRoundTripTests.Place(game.World, game.Stats, new(ItemKind.Succulent, 1, new Vector3(0.9f, 0.02f, 0f), 0f));
        var stone = TerrariumRoundTripTests.Place(game.World, game.Stats, new(ItemKind.Stone, 2, new Vector3(-0.7f, 0.02f, 0.1f), 40f));
        Assert.Equal((2, 2), (game.Stats.Stock(ItemKind.Succulent, 1), game.Stats.Stock(ItemKind.Stone, 2)));
        game.Host.RunFor(3);
        Assert.Equal((1, 1), (succulent.Instance(ItemKind.Succulent, 1), stone.Instance(ItemKind.Stone, 2)));

        game.World.Random.Seed(41);
        Assert.True(game.Host.RunUntil(() => game.World.Log.Entries.Any(e => e.Message == ManagerSpawnEnemies.InvasionLogLine), 300));
        // With no saved timers the countdown starts from 300, and its first tick falls on the
        // start itself, so tick 300 comes at 299 s.
        Assert.Equal(299, game.Host.Time - start, 1e-6);
        var seen = new HashSet<EnemyMovement>();
        Assert.True(game.Host.RunUntil(() =>
        {
            seen.UnionWith(Bugs(game));
            return !succulent.SceneObject.IsAlive && !stone.SceneObject.IsAlive && seen.Count == 3;
        }, 20), $"{seen.Count} pests came; succulent eaten: {!succulent.SceneObject.IsAlive}, stone eaten: {!stone.SceneObject.IsAlive}");

        // Pests walk towards −x and vanish at the lane's end, so the one to tap must still have at
        // least half a unit to go.
        var pest = Bugs(game).First(p => p.Transform.Position.X > Scenes.PestLaneEnd + 0.5f);
        Tap(game, pest);
        Assert.False(pest.canDestroy);
        Assert.Equal((0, 60), (StatsFileInt(folder, "item_amount_bugspray"), StatsFileInt(folder, "stat_gold")));

        // Home opens again 30 s after the invasion began.
        Assert.True(game.Host.RunUntil(() => game.World.Find("Btn_Home")?.GetComponent<Button>()?.Interactable == true, 31));
        game.Host.Click("Btn_Home");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 4));

        // Eaten items keep their keys in the layout, with zero positions; a missing key would
        // throw here.
        var layout = FrameworkReader.Read(folder.File("/playerBuild_Slot_1.dat")).Members.ToDictionary(m => m.Name, m => m.Value);
        foreach (var entry in new[] { "wall_V1", "stone_2_1" })
            Assert.Equal((0f, 0f, 0f), ((float)layout[entry + "_x"]!, (float)layout[entry + "_y"]!, (float)layout[entry + "_z"]!));
        // Placing left 2 of each in stock. The eaten stone is given back, 2 + 1 = 3, while the
        // eaten succulent is lost and stays at 2.
        Assert.Equal((3, 2), (StatsFileInt(folder, "item_stone_2"), StatsFileInt(folder, "item_seeds_succulent_1")));
        Assert.InRange(TimersFileInt(folder, "timer_buginvasion"), 1, 300);
        Assert.Empty(game.Errors);
    }
}
