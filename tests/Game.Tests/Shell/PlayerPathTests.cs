using System.Numerics;
using Engine;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>
/// A new player's first session, through clicks, taps and the pointer only: the hub and the tour,
/// slot 1 with its default biome, a succulent chosen in the menu and placed with the ghost, watered
/// from its panel, the tour to its end, watered again until a chest comes, fed, a stone placed and
/// removed, home and back; then slot 2 with Forest.
/// Every step checks what the player sees and what the save files hold, read by the framework's own reader.
/// </summary>
public sealed class PlayerPathTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Clear of the pests' lane across the middle (z within about ±0.6), where the invasions at 299 and 598 s would eat them.
    static readonly Vector3 PlantSpot = new(0.9f, 0, 1.0f);
    static readonly Vector3 StoneSpot = new(-1.1f, 0, -1.0f);
    static readonly Vector3 StickSpot = new(0.6f, 0, -1.2f);

    const string Layout1 = "/playerBuild_Slot_1.dat", Layout2 = "/playerBuild_Slot_2.dat";
    const string Timers1 = "/Slot_1_tmrs.dat", Stats = "/Stats_Default_Slot_1_Beta.dat";

    ShellGame game = null!;
    HeadlessHost Host => game.Host;
    World World => game.World;
    PlayerMoves Player => new(game);

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_first_session_places_tends_removes_and_finds_both_terrariums_as_they_were_left(int fps)
    {
        game = new ShellGame(folder, fps).ToHub();
        var stats = game.Stats;
        int water = stats.item_amount_water;
        Assert.Equal(3, stats.Stock(ItemKind.Succulent, 1));
        Assert.Equal(0, stats.tutComplete);
        Player.TourShows(1);
        Host.Click("Btn_Tut_Stage_2");
        Player.TourShows(2);

        Player.Enter(1, "Btn_Biome_Default", tour: true);
        // The tour asks for a tab once the terrarium has settled, and for a plant once it is open.
        Assert.True(Host.RunUntil(() => Player.Showing(4), 3));
        // Slot 1's tabs: succulents first, stones fourth.
        var plant = PlaceThroughMenu(1, 1, PlantSpot);
        Player.TourShows(6);
        Assert.Equal((2, 1), (stats.Stock(ItemKind.Succulent, 1), stats.Built(ItemKind.Succulent, 1)));
        var plantCare = plant.GetComponent<Controller_Items>()!;
        Assert.True(Host.RunUntil(() => plant.IsNumbered && plantCare.WaterIcon() is not null, 5), "The new plant never asked for water.");
        int j = plant.Instance(ItemKind.Succulent, 1);
        Assert.Equal(1, j);
        Assert.True(Host.RunUntil(() => File.Exists(folder.File(Layout1)), 3));
        Assert.Equal(1, folder.Saved(StatsFiles.BuiltFileName(1))["stat_built_succulent_1_slot_1"]);

        // Tapped: its panel names it; watered: the shower falls, the icon goes and the first stage starts.
        var panel = Player.TapOpen(plant);
        Assert.Equal("Sedum Pachy", panel.txt_ItemName!.Value);
        Host.Click("Btn_Water");
        Assert.Equal(water - 1, stats.item_amount_water);
        Assert.Contains(World.Objects, o => o.IsAlive && o.Transform.Parent == plant.Transform && o.Name.StartsWith("Effect_WaterShower"));
        Host.Step();
        Assert.Null(plantCare.WaterIcon());
        Assert.Equal(600, folder.Saved(Timers1)[$"timer_succ_1_{j}"]);
        Assert.Equal(water - 1, folder.Saved(Stats)["item_amount_water"]);

        // The tour's reading panels, then the view button, then its end: home and the tabs are free again.
        Player.TourShows(7);
        Host.RunFor(0.2);   // the care panel closes first
        foreach (string next in new[] { "Btn_Tut_Stage_8_tellaboutBugspray", "Btn_Tut_Stage_9_tellaboutOtherItems", "Btn_Tut_Stage_10_growthstages", "Btn_Tut_Stage_11_camera" })
            Host.Click(next);
        Player.TourShows(11);
        Host.Click("Btn_Camera");
        Assert.True(Host.RunUntil(() => Player.Showing(12), 4));
        Host.Click("Btn_Tut_Stage__conclusion");
        Host.Click("Btn_FinishTut");
        Assert.Equal(1, stats.tutComplete);
        Assert.Equal(1, folder.Saved(Stats)["tutComplete"]);
        Assert.DoesNotContain(Enumerable.Range(1, 13), Player.Showing);

        // Ten minutes on it asks again; the second watering brings a chest, claimed with OK.
        Assert.True(Host.RunUntil(() => plantCare.WaterIcon() is not null, 605), "Stage 1 never asked for water.");
        Player.TapOpen(plant);
        Host.Click("Btn_Water");
        var board = World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;
        Assert.True(board.isGettingReward);
        var before = (stats.item_amount_water, stats.item_amount_fert, stats.item_amount_bugspray, stats.stat_gold);
        Assert.True(Host.RunUntil(() => World.Find("Btn_Ok") is { ActiveInHierarchy: true }, 7), "The chest never offered OK.");
        var after = (stats.item_amount_water, stats.item_amount_fert, stats.item_amount_bugspray, stats.stat_gold);
        Assert.NotEqual(before, after);
        Host.Click("Btn_Ok");
        Assert.False(board.isGettingReward);
        Assert.Equal(stats.stat_gold, folder.Saved(Stats)["stat_gold"]);

        // Fed: two minutes off the running stage, when the chest left fertiliser to spend.
        stats.item_amount_fert = Math.Max(stats.item_amount_fert, 1);
        int fert = stats.item_amount_fert;
        var timers = World.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;
        int left = timers.timer_succ[1, j];
        Player.TapOpen(plant);
        Host.Click("Btn_Fert");
        Assert.Equal(fert - 1, stats.item_amount_fert);
        Assert.InRange(timers.timer_succ[1, j], left - 120 - 8, left - 120);
        Assert.Equal(timers.timer_succ[1, j], folder.Saved(Timers1)[$"timer_succ_1_{j}"]);

        // A stone placed and taken out again through its panel: gone, counted off, its stone back in stock.
        int stones = stats.Stock(ItemKind.Stone, 1);
        var stone = PlaceThroughMenu(9, 1, StoneSpot);
        Assert.True(Host.RunUntil(() => stone.IsNumbered, 6));
        Host.RunFor(2.5);
        Player.TapOpen(stone);
        Host.Click("Btn_Delete");
        Assert.True(Host.RunUntil(() => !stone.IsAlive, 3), "The stone was never removed.");
        Host.RunFor(0.5);
        Assert.Equal((stones, 0), (stats.Stock(ItemKind.Stone, 1), stats.Built(ItemKind.Stone, 1)));
        Assert.Equal(0, folder.Saved(StatsFiles.BuiltFileName(1))["stat_built_stone_1"]);

        var plantAt = (plant.Transform.Position, plant.Transform.Rotation);
        int stage = timers.Current_Stage_succ[1, j];
        Player.GoHome();
        Assert.Equal(plantAt.Position.X, (float)folder.Saved(Layout1)[LayoutSchema.Record.Members[LayoutSchema.PositionIndex(ItemKind.Succulent, 1, j)].Name]!);

        // Back in: the plant alone, where it stood, still growing at its stage; no stone.
        Player.Enter(1, "Btn_Biome_Default");
        Host.RunFor(8);
        var items = World.FindComponents<Manager_BuildSaveLoad>().Where(i => i.IsAlive).ToArray();
        var back = Assert.Single(items);
        Assert.True(back.IsType(ItemKind.Succulent, 1));
        Assert.Equal(j, back.Instance(ItemKind.Succulent, 1));
        Assert.Equal(plantAt.Position, back.Transform.Position);
        timers = World.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;
        Assert.Equal(stage, timers.Current_Stage_succ[1, j]);
        Assert.True(timers.IsGrowing(1, j));

        // Slot 2 with Forest: its tabs put sticks fourth. A stick placed there comes back there, and not in slot 1.
        Player.GoHome();
        Player.Enter(2, "Btn_Biome_Forest");
        Assert.Equal(2, stats.current_build_biome_slot[2]);
        var stick = PlaceThroughMenu(8, 1, StickSpot);
        Assert.True(Host.RunUntil(() => stick.IsNumbered, 6));
        Host.RunFor(2.5);
        var stickAt = stick.Transform.Position;
        Player.GoHome();
        Assert.True(File.Exists(folder.File(Layout2)));
        Player.Enter(2, "Btn_Biome_Forest");
        Host.RunFor(8);
        var again = Assert.Single(World.FindComponents<Manager_BuildSaveLoad>(), i => i.IsAlive);
        Assert.True(again.IsType(ItemKind.Stick, 1));
        Assert.Equal(stickAt, again.Transform.Position);
        Assert.Empty(game.Errors);
    }

    /// <summary>The player's placing through the menu; the one item of its kind standing, where it was released.</summary>
    Manager_BuildSaveLoad PlaceThroughMenu(int tab, int k, Vector3 spot)
    {
        Player.Place(tab, k, spot);
        string name = Catalogue.Entry(tab, k).Prefab!.Name + "(Clone)";
        var placed = Assert.Single(World.Objects, o => o.IsAlive && o.Name == name);
        Assert.InRange(Vector2.Distance(new(placed.Transform.Position.X, placed.Transform.Position.Z), new(spot.X, spot.Z)), 0, 0.3f);
        return placed.GetComponent<Manager_BuildSaveLoad>()!;
    }

}
