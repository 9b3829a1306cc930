using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The game's scenes by name. "Splash" is the first and only scene that creates the run-long
/// managers ("Manager_Audio", "Manager_Stats", "Manager_Admob"); nothing loads it again. Then
/// "MainMenu" (the hub), "biomes" (the one build scene for every slot and biome) and "Loading"
/// (back from a terrarium to the hub).
/// </summary>
public static partial class Scenes
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string Biomes = "biomes";
    public const string Loading = "Loading";

    /// <summary>Registers every scene; the host then loads <see cref="Splash"/>.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(Splash, BuildSplash);
        world.Scenes.Register(MainMenu, BuildHub);
        world.Scenes.Register(Biomes, BuildBiomes);
        world.Scenes.Register(Loading, BuildLoading);
    }

    // ---- the first scene ----

    static void BuildSplash(World world)
    {
        CreateRunManagers(world);
        Sky(world, Color.FromHex("#9CC7E6"), Color.FromHex("#F3E9D8"));
        Sun(world, new Vector3(42, -30, 0), 1.0f);
        var camera = MainCamera(world, new Vector3(0, 1.05f, -2.55f), new Vector3(0, 0.45f, 0), 40f);
        camera.GetComponent<Camera>()!.Background = Color.FromHex("#F3E9D8");
        var stage = world.Create("SplashStage");
        Parts.Add(stage, "Table", Table(1.6f, 0.1f), Color.White, Vector3.Zero, 1f);
        var bowl = Parts.Group(stage, "Terrarium", Vector3.Zero, 1f, new Vector3(0, 20, 0));
        ContainerModels.Build(0, bowl, ContainerModels.Fill.Planted);
        bowl.AddComponent(new Turntable { DegreesPerSecond = 12f });
        world.Create("Splash").AddComponent<Splash>();
        SplashScreen(world);
    }

    /// <summary>
    /// The managers that live for the whole run, in the order their wakes need: the sound holder
    /// and the central state, then the ad manager (which finds the central state when it wakes).
    /// </summary>
    public static void CreateRunManagers(World world)
    {
        var stats = CentralState.Create(world);
        stats.managerAudio?.FillDefaultLists();
        stats.prefab_Biome_Default_1 = Content.Biomes.Default();
        stats.prefab_Biome_Forest1 = Content.Biomes.Forest();
        stats.prefab_Biome_Desert1 = Content.Biomes.Desert();
        stats.prefab_Biome_Mountains_1 = Content.Biomes.Mountains();
        var admob = world.Create(Manager_Admob.ObjectName).AddComponent<Manager_Admob>();
        admob.prefab_RewardAd_reward = RewardChestStandIn();
    }

    /// <summary>
    /// Until the reward chest of plant care exists, the ad's reward shows as a small closed chest
    /// that opens and goes; the chest proper replaces this template.
    /// </summary>
    static Template RewardChestStandIn() => new("Reward_Ad_Chest", o =>
    {
        Parts.Add(o, "Chest", Mesh.Box, Palette.Wood, new Vector3(0, 0.15f, 0), new Vector3(0.5f, 0.3f, 0.35f));
        Parts.Add(o, "Lid", Mesh.Box, Palette.WoodLight, new Vector3(0, 0.34f, 0), new Vector3(0.52f, 0.08f, 0.37f));
        Parts.Add(o, "Clasp", Mesh.Box, Palette.Brass, new Vector3(0, 0.26f, -0.18f), new Vector3(0.08f, 0.1f, 0.02f));
        o.AddComponent(new SelfDestruct { After = 3f });
    });

    // ---- the loading scene ----

    static void BuildLoading(World world)
    {
        Sky(world, Color.FromHex("#2E4A3E"), Color.FromHex("#6C8F72"));
        Sun(world, new Vector3(50, 30, 0), 0.9f);
        // The pot sits above the caption, the plant turning in it.
        var camera = MainCamera(world, new Vector3(0, 0.8f, -2.8f), new Vector3(0, 0.02f, 0), 38f);
        camera.GetComponent<Camera>()!.Background = Color.FromHex("#2E4A3E");
        var plant = world.Create("LoadingPlant");
        Flora.Succulent(plant, 1, new Vector3(0, 0.01f, 0), 0.9f);
        plant.AddComponent(new Turntable { DegreesPerSecond = 60f });
        Parts.Add(plant, "Pot", MeshKit.Lathe(Parts.Profile(0f, -0.45f, 0.28f, -0.45f, 0.36f, 0.02f, 0.4f, 0.05f, 0.33f, 0.05f, 0.33f, 0f, 0f, 0f), 28), Color.FromHex("#C8734A"), Vector3.Zero, 1f);
        Parts.Add(plant, "Soil", MeshKit.Disc(0.33f, 28, 0.012f), Palette.Soil, Vector3.Zero, 1f);
        var loading = world.Create("Manager_Loading").AddComponent(new Manager_Loading { isDefaultLoading = true, waitTimeLoad = 1.1f });
        _ = loading;
        LoadingScreen(world);
    }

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

    /// <summary>A round tabletop of light wood with a soft grain and a darker bevelled edge <paramref name="thickness"/> deep.</summary>
    static Mesh Table(float radius, float thickness) => MeshKit.Terrain(radius, 28, 96, (x, z) => 0f, (x, z, h) =>
    {
        float grain = 0.5f + 0.5f * MathF.Sin(x * 7f / radius + 0.7f * MathF.Sin(z * 2.8f / radius));
        return Color.Lerp(Color.FromHex("#8E6646"), Color.FromHex("#A47B55"), grain);
    }, thickness, Color.FromHex("#6E4C33"));

    // ---- shared pieces ----

    static void Sky(World world, Color top, Color horizon)
    {
        var look = world.RenderSettings;
        look.SkyTop = top;
        look.SkyHorizon = horizon;
        look.AmbientSky = Color.Lerp(top, Color.White, 0.35f) * 0.75f;
        look.AmbientEquator = new Color(0.45f, 0.44f, 0.42f);
        // Light bounced up from below; it also tints the haze under the horizon.
        look.AmbientGround = Color.Lerp(horizon, new Color(0.36f, 0.34f, 0.3f), 0.5f);
        look.Fog = false;
    }

    static void Sun(World world, Vector3 euler, float intensity)
    {
        var sun = world.Create("Directional Light");
        sun.AddComponent(new Light { Color = new Color(1f, 0.96f, 0.88f), Intensity = intensity });
        sun.Transform.Rotation = MathEx.Euler(euler);
    }

    static SceneObject MainCamera(World world, Vector3 position, Vector3 lookAt, float fov, string name = "Main Camera")
    {
        var o = world.Create(name);
        o.Tag = "MainCamera";
        o.AddComponent(new Camera { FieldOfView = fov, NearClip = 0.05f, FarClip = 300f });
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o;
    }
}

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 10f;

    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}

/// <summary>Where the showcase stands when its container is the one shown.</summary>
public sealed class ShowcaseSeat : Component
{
    public Vector3 At;
}

/// <summary>
/// Keeps the showcase on the table of the container shown, and its stand shown only while a pot
/// stands on it.
/// </summary>
public sealed class Showcase : Component
{
    public SceneObject? Stand;
    public Manager_Containers? Containers;

    protected override void LateUpdate()
    {
        if (Stand is null) return;
        bool any = false;
        foreach (var child in Transform.Children)
            if (child.SceneObject != Stand && child.SceneObject.ActiveSelf) { any = true; break; }
        Stand.SetActive(any);
        if (Containers is null) return;
        foreach (var c in Containers.Container)
            if (c is { ActiveSelf: true } && c.GetComponent<ShowcaseSeat>() is { } seat)
            {
                Transform.Position = seat.At;
                break;
            }
    }
}

/// <summary>Removes its object after a while.</summary>
public sealed class SelfDestruct : Component
{
    public float After = 1f;

    protected override void Start() => World.Destroy(SceneObject, After);
}
