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
        var spawner = stats.Spawner!;
        spawner.prefab_Biome_Default_1 = Content.Biomes.Default();
        spawner.prefab_Biome_Forest1 = Content.Biomes.Forest();
        spawner.prefab_Biome_Desert1 = Content.Biomes.Desert();
        spawner.prefab_Biome_Mountains_1 = Content.Biomes.Mountains();
        var admob = world.Create(Manager_Admob.ObjectName).AddComponent<Manager_Admob>();
        admob.prefab_RewardAd_reward = RewardChests.Ad();
    }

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
