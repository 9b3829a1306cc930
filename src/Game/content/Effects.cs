/*
 * Throws out a ring of unlit beads, moves them by hand each frame and destroys the owning object
 * once the lifetime has passed. A template only attaches an EffectBurst with its settings; the
 * beads are made in Start, so Count, Speed and Colour must be set before it runs. Update then
 * works on the list that Start filled.
 */
using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// A short burst of little glowing beads that fly out, fall or rise, shrink and are gone: the
/// puff where an item is placed or removed, the splash of watering, the glitter of a wand.
/// </summary>
public sealed class EffectBurst : Component
{
    public Color Colour = Color.White;
    public int Count = 14;
    public float Speed = 1.2f;
    public float Gravity = -2f;
    public float Size = 0.08f;
    public float Lifetime = 0.9f;

    readonly List<(Transform Bead, Vector3 Velocity)> beads = new();
    float age;

    protected override void Start()
    {
        // The seed comes from the settings, so equal settings repeat the same spread: 14 beads at
        // speed 1.2 give 434 + 120 = 554.
        var rng = new Random(Count * 31 + (int)(Speed * 100));
        for (int i = 0; i < Count; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float up = 0.4f + (float)rng.NextDouble() * 0.8f;
            // The sideways part has length 1 and the upward part 0.4 to 1.2, then both are scaled
            // by Speed and a random 0.6 to 1.2.
            var v = new Vector3(MathF.Cos(a), up, MathF.Sin(a)) * Speed * (0.6f + 0.6f * (float)rng.NextDouble());
            var bead = Parts.Add(SceneObject, "Bead", Mesh.Sphere, Colour, Vector3.Zero, new Vector3(Size), unlit: true, shadows: false);
            beads.Add((bead.Transform, v));
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        float life = Math.Clamp(1f - age / Lifetime, 0f, 1f);
        for (int i = 0; i < beads.Count; i++)
        {
            var (bead, v) = beads[i];
            v += new Vector3(0, Gravity * dt, 0);
            // The tuple is a copy, so the new velocity must be stored back or gravity would not
            // build up.
            beads[i] = (bead, v);
            bead.LocalPosition += v * dt;
            // Beads shrink to 30 percent of Size, not to nothing; destroying the object removes
            // what is left.
            bead.LocalScale = new Vector3(Size * (0.3f + 0.7f * life));
        }
        if (age >= Lifetime) World.Destroy(SceneObject);
    }
}

/// <summary>The effect templates of the sound holder's lists.</summary>
internal static class EffectTemplates
{
    /// <summary>
    /// Each run of the lambda makes a new EffectBurst, so bursts share neither age nor beads.
    /// </summary>
    static Template Burst(string name, Color colour, int count, float speed, float gravity, float size, float lifetime) =>
        new(name, o => o.AddComponent(new EffectBurst { Colour = colour, Count = count, Speed = speed, Gravity = gravity, Size = size, Lifetime = lifetime }));

    public static Template ItemRemoved() => Burst("Effect_ItemRemoved", Palette.Cream, 16, 1.4f, -1.5f, 0.09f, 0.8f);
    public static Template ItemAdded() => Burst("Effect_ItemAdded", Color.FromHex("#F2E394"), 12, 1.1f, -1f, 0.07f, 0.7f);
    public static Template Water() => Burst("Effect_Water", Color.FromHex("#8FD0F0"), 24, 0.9f, -4f, 0.06f, 1.0f);
    public static Template Fert() => Burst("Effect_Fert", Color.FromHex("#A6D46A"), 14, 0.8f, -2f, 0.07f, 0.9f);
    public static Template Bugspray() => Burst("Effect_Bugspray", Color.FromHex("#E8F4F8"), 20, 1.8f, 0.2f, 0.08f, 0.7f);
    /// <summary>
    /// Positive gravity speeds the beads upward, here by about 1.7 units per second over the 1.4
    /// second life.
    /// </summary>
    public static Template MagicalWand() => Burst("Effect_MagicalWand", Color.FromHex("#F6D86B"), 28, 1.6f, 1.2f, 0.06f, 1.4f);
}
