using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The shared watering things of the build scene: a green tin watering can whose rose sprinkles
/// a fan of water, and the splash that rises where the water lands on the plant.
/// </summary>
internal static class WateringCan
{
    static readonly Color Tin = Color.FromHex("#5FA36B");
    static readonly Color TinDark = Color.FromHex("#437A4E");
    static readonly Color Drop = Color.FromHex("#5BB8F0");

    /// <summary>The can under <paramref name="root"/>, spout along +z, and the jet at its rose.</summary>
    public static (SceneObject Can, ParticleSystem Jet) Build(SceneObject root)
    {
        // About a plant's height: it reads as a can in a gardener's hand, not as a building.
        var can = Parts.Group(root, "Can", default, 0.42f);
        Parts.Add(can, "Body", Mesh.Cylinder, Tin, Vector3.Zero, new Vector3(0.5f, 0.46f, 0.5f));
        Parts.Add(can, "Rim", Mesh.Cylinder, TinDark, new Vector3(0, 0.24f, 0), new Vector3(0.52f, 0.04f, 0.52f));
        Parts.Bar(can, "Spout", new Vector3(0, -0.08f, 0.2f), new Vector3(0, 0.22f, 0.72f), 0.07f, Tin);
        var rose = Parts.Group(can, "Rose", new Vector3(0, 0.24f, 0.75f), 1f, new Vector3(-60f, 0, 0));
        Parts.Add(rose, "Head", Mesh.Cylinder, TinDark, Vector3.Zero, new Vector3(0.16f, 0.05f, 0.16f));
        Parts.Bar(can, "Handle", new Vector3(0, 0.22f, -0.18f), new Vector3(0, 0.42f, -0.02f), 0.05f, TinDark);
        Parts.Bar(can, "Handle", new Vector3(0, 0.42f, -0.02f), new Vector3(0, 0.25f, 0.16f), 0.05f, TinDark);
        var jet = Parts.Group(can, "Jet", new Vector3(0, 0.26f, 0.78f)).AddComponent(new ParticleSystem
        {
            PlayOnAwake = false, Looping = true, EmissionRate = 0f, MaxParticles = 260, StartLifetime = 0.75f, StartSpeed = 0.9f,
            StartSize = 0.025f, StartColor = Drop with { A = 0.9f }, Variation = 0.18f, GravityModifier = 0.9f,
            Shape = ParticleShape.Cone, ConeAngle = 9f, Radius = 0.025f, Direction = new Vector3(0, 0.1f, 1f), WorldSpace = true,
        });
        can.SetActive(false);
        return (can, jet);
    }

    /// <summary>The splash where the water lands: droplets jumping off the leaves and soil, played by the shower.</summary>
    public static ParticleSystem Splash(SceneObject o) => o.AddComponent(new ParticleSystem
    {
        PlayOnAwake = false, Looping = true, EmissionRate = 36f, MaxParticles = 90, StartLifetime = 0.45f, StartSpeed = 1.5f,
        StartSize = 0.03f, StartColor = new Color(0.82f, 0.93f, 1f, 0.85f), Variation = 0.3f, GravityModifier = 1f,
        Shape = ParticleShape.Cone, ConeAngle = 38f, Radius = 0.3f, Direction = MathEx.Up, WorldSpace = true,
    });
}
