using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The day clouds of the build scene, on "CloudSystem" (tagged "CloudsDay" so the day-night cycle
/// can swap them for the night's): a few soft puffs of low-poly balls drifting slowly across the sky
/// behind the table, each coming back in on the far side once it has drifted out. Nothing else
/// makes clouds, so with clouds switched off the camera's removal of this object is the whole switch.
/// </summary>
public sealed class CloudSystem : Component
{
    public const string ObjectName = "CloudSystem";
    public const string DayTag = "CloudsDay";

    /// <summary>Drift in units a second along +x.</summary>
    public float Wind = 0.6f;
    /// <summary>The band the clouds drift through; one leaving at the +x end comes back at the -x end.</summary>
    public float MinX = -70f, MaxX = 70f;

    // Where each cloud floats and how big it is; the puffs of one are laid out from its seed.
    static readonly (Vector3 At, float Size, int Seed)[] Clouds =
    [
        (new(-38, 26, 62), 5.5f, 1),
        (new(-6, 31, 78), 7f, 2),
        (new(24, 24, 58), 4.5f, 3),
        (new(52, 29, 70), 6f, 4),
        (new(-60, 33, 86), 6.5f, 5),
    ];

    public static SceneObject Create(World world)
    {
        var system = world.Create(ObjectName);
        system.Tag = DayTag;
        var puff = Puff();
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
                var shade = Color.Lerp(Color.White, new Color(0.86f, 0.9f, 0.96f), 0.4f * (float)rng.NextDouble());
                var ball = Parts.Add(cloud, "Puff", puff, shade, new Vector3(side, height, (float)(rng.NextDouble() - 0.5) * 0.4f),
                    new Vector3(r, r * 0.72f, r), new Vector3(0, rng.Next(360), 0), unlit: true, shadows: false);
                ball.Layer = LayerMask.IgnoreRaycastLayer;
            }
        }
        system.AddComponent<CloudSystem>();
        return system;
    }

    /// <summary>A dodecahedron: twelve faces read as a soft ball from afar at a few dozen triangles.</summary>
    static Mesh Puff() => MeshKit.Polyhedron(MeshKit.DodecahedronFaces());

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
