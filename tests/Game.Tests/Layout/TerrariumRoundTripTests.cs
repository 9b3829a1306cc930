using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Layout;

/// <summary>
/// A terrarium built, left through the home button and entered again, from an empty data folder:
/// everything placed comes back once, with its identity and where it stood.
/// </summary>
public sealed class TerrariumRoundTripTests
{
    internal sealed record Placement(ItemKind Kind, int Type, Vector3 At, float Yaw);

    // One of each kind slot 1's tabs offer, the gramophone (prop 7) among them.
    static readonly Placement[] Slot1 =
    [
        new(ItemKind.Succulent, 1, new Vector3(0.81f, 0.031f, 0.43f), 30f),
        new(ItemKind.Succulent, 2, new Vector3(-0.52f, 0.047f, 1.26f), 200.5f),
        new(ItemKind.Moss, 3, new Vector3(1.53f, 0.011f, -0.77f), 75.25f),
        new(ItemKind.Stone, 12, new Vector3(-1.71f, 0.12f, 0.55f), 310f),
        new(ItemKind.Stick, 2, new Vector3(0.27f, 0.06f, -1.63f), 145f),
        new(ItemKind.Firefly, 4, new Vector3(-0.37f, 0.74f, -0.49f), 60f),
        new(ItemKind.PropPack1, 7, new Vector3(2.03f, 0.001f, 1.09f), 181f),
    ];

    // Slot 2 with Forest: a stick, a firefly, stone 3 and two mushrooms.
    static readonly Placement[] Slot2 =
    [
        new(ItemKind.Stick, 5, new Vector3(1.11f, 0.05f, 0.93f), 12f),
        new(ItemKind.Firefly, 1, new Vector3(-0.91f, 0.81f, 0.33f), 290f),
        new(ItemKind.Stone, 3, new Vector3(0.44f, 0.09f, -1.87f), 99.5f),
        new(ItemKind.Mushroom, 1, new Vector3(1.9f, 0.02f, -0.6f), 45f),
        new(ItemKind.Mushroom, 1, new Vector3(-1.9f, 0.02f, 1.2f), 135f),
    ];

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_terrarium_left_through_the_home_button_comes_back_as_it_stood(int fps)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, fps) { TourDone = true }.ToHub();
        // Bought in the shop: one more of everything, the kinds the first run grants none of included.
        foreach (var p in Slot1.Concat(Slot2)) game.Stats.Stock(p.Kind, p.Type)++;

        game.EnterSlot(1, 1);
        var identities = PlaceAll(game, Slot1);
        var succulent = identities[0];
        var timers = Timers(game);
        // Watered: a fresh 600 s countdown at the stage it stands in.
        timers.timer_succ[1, succulent.Instance] = 600;
        timers.StartGrowth(1, succulent.Instance);
        int stage = timers.Current_Stage_succ[1, succulent.Instance];
        game.Host.RunFor(100);
        GoHome(game);

        // What the files hold, read by the framework's own reader.
        var layout = FrameworkReader.Read(folder.File("/playerBuild_Slot_1.dat"));
        Assert.Equal(["PlayerData_Build"], layout.Classes);
        var members = layout.Members.ToDictionary(m => m.Name, m => m.Value);
        foreach (var (p, id) in Slot1.Zip(identities))
        {
            string x = LayoutSchema.Record.Members[LayoutSchema.PositionIndex(p.Kind, p.Type, id.Instance)].Name;
            Assert.Equal(p.At.X, (float)members[x]!);
        }
        var timersFile = FrameworkReader.Read(folder.File("/Slot_1_tmrs.dat"));
        int saved = (int)timersFile.Members.Single(m => m.Name == $"timer_succ_1_{succulent.Instance}").Value!;
        Assert.InRange(saved, 600 - 102, 600 - 99);

        game.EnterSlot(1, 1);
        timers = Timers(game);
        Assert.True(timers.IsGrowing(1, succulent.Instance));
        Assert.InRange(timers.timer_succ[1, succulent.Instance], saved - 4, saved);
        Assert.Equal(stage, timers.Current_Stage_succ[1, succulent.Instance]);
        AllBack(game, Slot1, identities);

        GoHome(game);
        game.EnterSlot(2, 2);
        var slot2 = PlaceAll(game, Slot2);
        game.Host.RunFor(3);
        GoHome(game);
        game.EnterSlot(2, 2);
        AllBack(game, Slot2, slot2);
        Assert.Empty(game.Errors);
    }

    /// <summary>Places each as the placer does (stock down, counter up, then the item at its pose) and waits for their numbers.</summary>
    static (ItemKind Kind, int Type, int Instance)[] PlaceAll(ShellGame game, Placement[] placements)
    {
        var items = placements.Select(p => Place(game, p)).ToArray();
        Assert.True(game.Host.RunUntil(() => items.All(i => i.IsNumbered), 5), "The placed items were not numbered.");
        // Their first capture, 2 s after each started.
        game.Host.RunFor(2.1);
        return placements.Zip(items, (p, item) => (p.Kind, p.Type, p.Kind == ItemKind.Mushroom ? 1 : item.Instance(p.Kind, p.Type))).ToArray();
    }

    static Manager_BuildSaveLoad Place(ShellGame game, Placement p) => Place(game.World, game.Stats, p);

    internal static Manager_BuildSaveLoad Place(World world, Manager_Stats stats, Placement p)
    {
        Assert.True(stats.Stock(p.Kind, p.Type) > 0 && stats.Built(p.Kind, p.Type) <= 19, $"{p.Kind} {p.Type} cannot be placed.");
        stats.Stock(p.Kind, p.Type)--;
        stats.Built(p.Kind, p.Type)++;
        var template = p.Kind == ItemKind.Mushroom ? Catalogue.MushroomTemplate : Catalogue.Entry(Catalogue.TabOf(p.Kind)!.Tab, p.Type).Prefab!;
        return world.Instantiate(template, p.At, MathEx.Euler(0, p.Yaw, 0)).GetComponent<Manager_BuildSaveLoad>()!;
    }

    static void GoHome(ShellGame game)
    {
        game.Host.Click("Btn_Home");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 4), "The way home did not reach the hub.");
        game.Host.Step();
    }

    /// <summary>
    /// Once every respawn run has ended and every restore has landed: each placed item once, at its
    /// position bit for bit and its yaw (a firefly faces 0, its yaw is not kept), mushrooms at the
    /// driver unturned, and nothing else.
    /// </summary>
    static void AllBack(ShellGame game, Placement[] placements, (ItemKind Kind, int Type, int Instance)[] identities)
    {
        // The stones' run is the longest: 401 steps, one a frame.
        game.Host.RunFor(401.0 / game.Host.FramesPerSecond + 2.7);
        var items = game.World.FindComponents<Manager_BuildSaveLoad>().Where(i => i.IsAlive).ToArray();
        Assert.Equal(placements.Length, items.Length);
        foreach (var (p, id) in placements.Zip(identities))
        {
            if (p.Kind == ItemKind.Mushroom) continue;
            var item = Assert.Single(items, i => i.IsType(p.Kind, p.Type) && i.Instance(p.Kind, p.Type) == id.Instance);
            Assert.Equal(p.At, item.Transform.Position);
            float yaw = p.Kind == ItemKind.Firefly ? 0 : p.Yaw;
            float gap = MathF.Abs(item.Transform.EulerAngles.Y - yaw) % 360;
            Assert.True(MathF.Min(gap, 360 - gap) < 0.01f, $"{p.Kind} {p.Type} faces {item.Transform.EulerAngles.Y}, not {yaw}");
        }
        var mushrooms = items.Where(i => i.IsMushroom(1)).ToArray();
        Assert.Equal(placements.Count(p => p.Kind == ItemKind.Mushroom), mushrooms.Length);
        Assert.All(mushrooms, m => Assert.Equal((Scenes.RespawnPoint, Quaternion.Identity), (m.Transform.Position, m.Transform.Rotation)));
    }

    static Manager_Timers Timers(ShellGame game) => game.World.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;
}
