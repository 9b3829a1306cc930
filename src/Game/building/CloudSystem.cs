using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The clouds of the build scene: a few soft puffs of low-poly balls drifting slowly across the sky
/// behind the table, each coming back in on the far side once it has drifted out. The scene starts
/// with the day clouds on "CloudSystem" (tagged "CloudsDay"); the day-night cycle swaps them for the
/// night clouds ("CloudsNight") after dusk and spawns fresh day clouds after dawn, all at
/// <see cref="Marker"/>. With clouds switched off the camera removes "CloudSystem" and the cycle
/// spawns none, so nothing else makes clouds.
/// </summary>
public sealed class CloudSystem : Component
{
    public const string ObjectName = "CloudSystem";
    public const string DayTag = "CloudsDay";
    public const string NightTag = "CloudsNight";

    /// <summary>Where the clouds are spawned: high above the container; each cloud floats at its own offset from there.</summary>
    public static readonly Vector3 Marker = new(0, 24, 0);

    /// <summary>Drift in units a second along +x.</summary>
    public float Wind = 0.6f;
    /// <summary>The band the clouds drift through; one leaving at the +x end comes back at the -x end.</summary>
    public float MinX = -70f, MaxX = 70f;

    // Where each cloud floats from the marker and how big it is; the puffs of one are laid out from its seed.
    static readonly (Vector3 At, float Size, int Seed)[] Clouds =
    [
        (new(-38, 2, 62), 5.5f, 1),
        (new(-6, 7, 78), 7f, 2),
        (new(24, 0, 58), 4.5f, 3),
        (new(52, 5, 70), 6f, 4),
        (new(-60, 9, 86), 6.5f, 5),
    ];

    // Night puffs: dim slate against the dark sky, never a glowing white.
    static readonly Color NightPuff = Color.FromHex("#3E4763"), NightShade = Color.FromHex("#2E354C");

    /// <summary>The day clouds the cycle spawns after dawn.</summary>
    public static readonly Template Day = new("Clouds_Day", o => Fill(o, night: false)) { Tag = DayTag };
    /// <summary>The night clouds the cycle spawns after dusk.</summary>
    public static readonly Template Night = new("Clouds_Night", o => Fill(o, night: true)) { Tag = NightTag };

    /// <summary>The scene's own day clouds, there from the start.</summary>
    public static SceneObject Create(World world)
    {
        var system = world.Create(ObjectName);
        system.Tag = DayTag;
        system.Transform.Position = Marker;
        Fill(system, night: false);
        return system;
    }

    static void Fill(SceneObject system, bool night)
    {
        var puff = PuffMesh;
        foreach (var (at, size, seed) in Clouds)
        {
            var cloud = Parts.Group(system, "Cloud", at, size);
            var rng = new Random(seed);
            for (int i = 0; i < 5; i++)
            {
                // A wide, flat-bottomed heap: the middle puffs tallest, the outer ones lower and smaller.
                float side = (i - 2) * 0.55f + (float)(rng.NextDouble() - 0.5) * 0.2f;
                float height = 0.32f * (1 - MathF.Abs(i - 2) / 3f);
                float r = 0.55f - MathF.Abs(i - 2) * 0.1f + (float)rng.NextDouble() * 0.1f;
                float k = (float)rng.NextDouble();
                var shade = night ? Color.Lerp(NightPuff, NightShade, 0.6f * k) : Color.Lerp(Color.White, new Color(0.86f, 0.9f, 0.96f), 0.4f * k);
                var ball = Parts.Add(cloud, "Puff", puff, shade, new Vector3(side, height, (float)(rng.NextDouble() - 0.5) * 0.4f),
                    new Vector3(r, r * 0.72f, r), new Vector3(0, rng.Next(360), 0), unlit: true, shadows: false);
                ball.Layer = LayerMask.IgnoreRaycastLayer;
            }
        }
        system.AddComponent<CloudSystem>();
    }

    /// <summary>A dodecahedron: twelve faces read as a soft ball from afar at a few dozen triangles; one mesh for every cloud spawned.</summary>
    static readonly Mesh PuffMesh = MeshKit.Polyhedron(MeshKit.DodecahedronFaces());

    protected override void Update()
    {
        float span = MaxX - MinX;
        if (span <= 0) return;
        foreach (var cloud in Transform.Children)
        {
            var p = cloud.LocalPosition;
            p.X += Wind * Time.DeltaTime;
            if (p.X > MaxX) p.X -= span;
            cloud.LocalPosition = p;
        }
    }
}
