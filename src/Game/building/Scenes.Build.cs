using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

public static partial class Scenes
{
    // ---- the build scene ----

    static void BuildBiomes(World world)
    {
        Sky(world, Color.FromHex("#7FB2E0"), Color.FromHex("#E6EEF2"));
        // The camera looks down on the table: what lies behind it is the soft haze below the horizon, kept pale and cool.
        world.RenderSettings.AmbientGround = Color.FromHex("#B4C7D6");
        world.RenderSettings.Fog = true;
        world.RenderSettings.FogColor = Color.FromHex("#E6EEF2");
        world.RenderSettings.FogDensity = 0.012f;
        Sun(world, new Vector3(52, -35, 0), 1.0f);
        MainCamera(world, new Vector3(0, 9.5f, -16.5f), new Vector3(0, 0.8f, 0), 40f, name: "CameraDefault");
        world.Create("Settings_lwp").AddComponent(new Settings_lwp { onBackPressedQuitApp = true });
        BuildLayout(world);
        Manager_Timers.CreateIn(world);
        PlacedItemManagers(world);
        BuildModeAndGui(world);
        PlantCare(world);
        Watering(world);
        CameraRig(world);
        DayNight(world);
        Placement(world);
        Pests(world);
        FireflyCentre(world);
        BuildSceneTutorial(world);
        DailyTimers(world);
        RewardPanels(world);
        Tools(world);

        var containers = world.Create("Manager_Containers").AddComponent<Manager_Containers>();
        for (int m = 0; m < 10; m++)
        {
            var c = BuildSceneContainer(world, m);
            c.SetActive(false);
            containers.Container[m] = c;
        }

        var display = world.Create("Manager_ItemDisplay").AddComponent<Manager_ItemDisplay>();
        // The showcase: a two-step wooden stand on the table beside the container, the first five
        // pots on the low step nearer the container and the next five on the high step behind them.
        var showcase = world.Create("Showcase");
        // Until the container shown is known, beside the first one.
        showcase.Transform.Position = containers.Container[0]!.GetComponent<ShowcaseSeat>()!.At;
        var stand = Parts.Group(showcase, "Stand");
        Parts.Add(stand, "Step_Low", Mesh.Box, Palette.Wood, new Vector3(-0.75f, 0.15f, 0), new Vector3(1.5f, 0.3f, 7.2f));
        Parts.Add(stand, "Step_High", Mesh.Box, Palette.Wood * 0.92f, new Vector3(0.75f, 0.4f, 0), new Vector3(1.5f, 0.8f, 7.2f));
        Parts.Add(stand, "Trim", Mesh.Box, Palette.WoodLight, new Vector3(-0.75f, 0.31f, 0), new Vector3(1.54f, 0.03f, 7.24f));
        Parts.Add(stand, "Trim", Mesh.Box, Palette.WoodLight, new Vector3(0.75f, 0.81f, 0), new Vector3(1.54f, 0.03f, 7.24f));
        showcase.AddComponent(new Showcase { Stand = stand, Containers = containers });
        for (int i = 1; i <= 10; i++)
        {
            bool high = i > 5;
            var spot = Parts.Group(showcase, $"Display_Succ_{i}", new Vector3(high ? 0.75f : -0.75f, high ? 0.825f : 0.325f, -2.7f + ((i - 1) % 5) * 1.35f), 1.25f);
            Parts.Add(spot, "Pot", MeshKit.Lathe(Parts.Profile(0f, 0f, 0.3f, 0f, 0.38f, 0.45f, 0f, 0.45f), 24), Color.FromHex("#C8734A"), Vector3.Zero, 1f);
            Parts.Add(spot, "Soil", MeshKit.Disc(0.36f, 24, 0.44f), Palette.Soil, Vector3.Zero, 1f);
            Flora.Succulent(spot, i, new Vector3(0, 0.45f, 0), 0.75f, i * 40f);
            spot.SetActive(false);
            display.itemDisplay_Succs[i - 1] = spot;
        }
    }

    /// <summary>
    /// The build scene's container m: the hub's model grown so a biome fits on its floor, standing
    /// on a round wooden table wide enough for the showcase beside it, with the floor at height 0
    /// where the biome is placed.
    /// </summary>
    static SceneObject BuildSceneContainer(World world, int model)
    {
        var (soil, inner) = ContainerModels.Floor(model);
        float scale = (Content.Biomes.Radius + 0.35f) / inner;
        var o = world.Create($"Container_{model + 1}");
        // The soil's top sits a little above its nominal height; keep it just under the biome.
        o.Transform.Position = new Vector3(0, -(soil + 0.035f) * scale, 0);
        var body = Parts.Group(o, ContainerModels.Names[model], Vector3.Zero, scale);
        // The container's own soil at this size is the floor the biome lies on.
        ContainerModels.Build(model, body, ContainerModels.Fill.Soil);
        // At this size the glass covers the whole biome; thinner, it stops washing the colours out.
        foreach (var pane in body.GetComponentsInChildren<MeshRenderer>())
            if (pane.Color == Palette.Glass) pane.Color = Palette.Glass with { A = 0.1f };
        // The showcase stands on the table just clear of the container's right side.
        var extent = Parts.Bounds(body)!.Value;
        var seat = new Vector3(extent.Max.X + 1.8f, extent.Min.Y - 0.02f, -0.6f);
        float radius = MathF.Max(scale * 0.85f, new Vector2(seat.X + 1.8f, 4.5f).Length());
        Parts.Add(o, "Table", Table(radius, 0.45f), Color.White, new Vector3(0, -0.02f, 0), 1f);
        o.AddComponent(new ShowcaseSeat { At = seat });
        return o;
    }
}
