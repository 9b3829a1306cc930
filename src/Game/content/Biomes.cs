/*
 * Builds the four biomes in code, each template running its own builder on the object it is given.
 * A builder first defines a height function H and a colour function C and hands both to Ground for
 * the terrain mesh, then asks the same H for the level under its props, so reshaping H moves
 * ground and props together. Scatter comes from a Random with a fixed seed per biome, read in
 * sequence: adding, removing or reordering a draw shifts everything scattered after it. Ponds and
 * lakes are also registered as no-build zones.
 */
using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The biome templates the central state spawns into the build scene: a round slab of ground, four
/// units across the flat middle where the player builds, dressed towards the rim. Tropical Island
/// has no template of its own and uses the Desert's.
/// </summary>
internal static class Biomes
{
    /// <summary>
    /// Sizes the terrain mesh, ends the rim slope and sets the reach of the Wand of Rain (4 + 1.5
    /// either way). The ring distances and prop positions in the builders are plain numbers, so
    /// they do not follow a change here.
    /// </summary>
    public const float Radius = 4f;

    public static Template Default() => new("Biome_Default_1", o => BuildDefault(o));
    public static Template Forest() => new("Biome_Forest_1", o => BuildForest(o));
    public static Template Desert() => new("Biome_Desert_1", o => BuildDesert(o));
    public static Template Mountains() => new("Biome_Mountains_1", o => BuildMountains(o));

    // Heights stay near 0 inside the building circle and rise towards the rim.
    static float Rim(float x, float z, float start = 2.4f)
    {
        float r = MathF.Sqrt(x * x + z * z);
        // Runs from 0 at start to 1 at Radius: with the default start, a point 3.2 out gives 0.8 /
        // 1.6 = 0.5. Start must stay below Radius, or the divisor is zero or negative.
        return Math.Clamp((r - start) / (Radius - start), 0f, 1f);
    }

    /// <summary>0 at the near rim, 1 at the far one: high ground goes to the back, where it frames the view instead of hiding it.</summary>
    static float Back(float z) => Math.Clamp((z + 2.5f) / 5.5f, 0f, 1f);

    /// <summary>
    /// Smooth waves rather than random numbers, so a point and seed give the same value whenever
    /// they are asked. The weights add up to 0.87, which bounds the result to ±0.87; callers' 0.5 +
    /// 0.5 * Noise therefore stays inside 0..1.
    /// </summary>
    static float Noise(float x, float z, float seed) =>
        0.5f * MathF.Sin(x * 1.7f + seed) * MathF.Cos(z * 1.3f - seed * 0.7f)
        + 0.25f * MathF.Sin(x * 3.1f - z * 2.3f + seed * 1.9f)
        + 0.12f * MathF.Cos(x * 5.3f + z * 4.7f + seed * 0.3f);

    static SceneObject Ground(SceneObject o, Func<float, float, float> height, Func<float, float, float, Color> colour, Color soil)
    {
        var mesh = MeshKit.Terrain(Radius, 18, 64, height, colour, 0.6f, soil);
        var terrain = Parts.Add(o, "Terrain", mesh, Color.White, Vector3.Zero, 1f);
        // Placement gets the very mesh that is drawn, so items rest on the ground the player sees.
        PlacementPhysics.MakeGround(terrain, mesh);
        return terrain;
    }

    static Vector3 OnRing(Random rng, float from, float to, Func<float, float, float> height)
    {
        // Takes two draws, angle then distance. Distance is uniform along the radius, not over the
        // area, so props crowd slightly towards the inner edge.
        float a = (float)rng.NextDouble() * MathF.Tau;
        float r = from + (float)rng.NextDouble() * (to - from);
        float x = r * MathF.Cos(a), z = r * MathF.Sin(a);
        // Sunk by 0.02 so a foot on sloping ground does not show a gap.
        return new Vector3(x, height(x, z) - 0.02f, z);
    }

    static void BuildDefault(SceneObject o)
    {
        // The bracket stays between about 0.25 and 0.95, so noise varies the rim but cannot turn
        // it into a dip.
        float H(float x, float z) => 0.05f * Noise(x, z, 1f) + 0.45f * Rim(x, z) * (0.6f + 0.4f * Noise(x * 0.7f, z * 0.7f, 4f));
        Color C(float x, float z, float h)
        {
            float n = 0.5f + 0.5f * Noise(x * 1.3f, z * 1.3f, 2f);
            return Color.Lerp(Color.FromHex("#3C7432"), Color.FromHex("#6AA244"), n) * (0.95f + 0.2f * h);
        }
        Ground(o, H, C, Palette.Soil);
        var rng = new Random(11);
        // A stepping-stone path across the middle and a little pond at one side.
        for (int i = 0; i < 6; i++)
        {
            float x = -2.6f + i * 0.95f, z = 0.35f * MathF.Sin(i * 1.1f);
            Parts.Add(o, "SteppingStone", Mesh.Cylinder, Palette.Pebble, new Vector3(x, H(x, z) + 0.01f, z), new Vector3(0.42f, 0.06f, 0.34f), new Vector3(0, i * 23f, 0));
        }
        // The centre lies 2.26 out, just inside the 2.4 where the rim starts, so the flat disc
        // sits on nearly level ground. The zone repeats the disc's 0.75 radius; change both
        // together.
        PlacementPhysics.NoBuildZone(Parts.Add(o, "Pond", MeshKit.Disc(0.75f, 32), Palette.Water, new Vector3(1.6f, H(1.6f, -1.6f) + 0.03f, -1.6f), new Vector3(1.2f, 1f, 0.9f)), 0.75f);
        for (int i = 0; i < 7; i++) Flora.Rock(o, OnRing(rng, 2.4f, 3.7f, H), 0.2f + 0.15f * (float)rng.NextDouble(), Palette.Pebble, i * 50f);
        for (int i = 0; i < 9; i++) Flora.Bush(o, OnRing(rng, 2.8f, 3.7f, H), 0.35f + 0.2f * (float)rng.NextDouble(), Palette.GrassDark * 1.05f);
        foreach (var (a, h) in new[] { (70f, 1.5f), (115f, 1.8f), (150f, 1.3f) })
        {
            float rad = a * MathEx.Deg2Rad;
            // Y is filled in afterwards because H needs the finished X and Z.
            var at = new Vector3(3.4f * MathF.Cos(rad), 0, 3.4f * MathF.Sin(rad));
            Flora.RoundTree(o, at with { Y = H(at.X, at.Z) - 0.02f }, h, Color.FromHex("#4F8F3E"));
        }
        // Little clusters of flowers, three heads to a clump.
        for (int i = 0; i < 10; i++)
        {
            var p = OnRing(rng, 1.0f, 3.6f, H);
            var petal = i % 3 == 0 ? Palette.Pink : i % 3 == 1 ? Palette.Cream : Color.FromHex("#F2D16B");
            for (int k = 0; k < 3; k++)
            {
                // Steps of 2.1 radians are about a third of a turn, spreading the heads evenly;
                // adding i turns each clump differently.
                var head = p + new Vector3(0.12f * MathF.Cos(k * 2.1f + i), 0.12f + 0.04f * k, 0.12f * MathF.Sin(k * 2.1f + i));
                Parts.Add(o, "Stem", Mesh.Cylinder, Palette.GrassDark, head - new Vector3(0, 0.07f, 0), new Vector3(0.02f, 0.14f, 0.02f));
                Parts.Add(o, "Flower", Mesh.Sphere, petal, head, new Vector3(0.1f));
            }
        }
    }

    static void BuildForest(SceneObject o)
    {
        float H(float x, float z) => 0.06f * Noise(x, z, 3f) + 0.7f * Rim(x, z, 2.6f) * (0.7f + 0.3f * Noise(x, z, 8f));
        Color C(float x, float z, float h)
        {
            float n = 0.5f + 0.5f * Noise(x * 2f, z * 2f, 5f);
            var moss = Color.Lerp(Color.FromHex("#2F5E2E"), Color.FromHex("#5C8F3C"), n);
            // Litter shows only where the noise exceeds 0.2, and at its peak of 0.67 blends in
            // about 40% brown.
            float leafLitter = Math.Clamp(Noise(x * 1.1f, z * 0.9f, 9f) - 0.2f, 0f, 1f);
            return Color.Lerp(moss, Color.FromHex("#7A5A34"), leafLitter * 0.6f);
        }
        Ground(o, H, C, Palette.SoilDark);
        var rng = new Random(23);
        for (int i = 0; i < 14; i++)
        {
            var p = OnRing(rng, 2.9f, 3.8f, H);
            float h = 1.2f + 0.9f * (float)rng.NextDouble();
            // Indices 0, 3, 6, 9 and 12 become round trees, the other nine pines.
            if (i % 3 == 0) Flora.RoundTree(o, p, h, Color.FromHex("#4C8A3E"));
            else Flora.Pine(o, p, h * 1.2f, i % 2 == 0 ? Color.FromHex("#2F6A44") : Color.FromHex("#3E7A4A"));
        }
        for (int i = 0; i < 10; i++) Flora.Fern(o, OnRing(rng, 2.0f, 3.4f, H), 0.5f + 0.3f * (float)rng.NextDouble());
        for (int i = 0; i < 6; i++) Flora.Mushroom(o, OnRing(rng, 1.5f, 3.2f, H), 0.18f + 0.1f * (float)rng.NextDouble(), i % 2 == 0 ? Color.FromHex("#C8452F") : Color.FromHex("#B8875A"));
        // A fallen log with moss on it.
        Parts.Add(o, "Log", Mesh.Cylinder, Palette.Wood, new Vector3(-2.3f, H(-2.3f, 1.4f) + 0.14f, 1.4f), new Vector3(0.28f, 1.5f, 0.28f), new Vector3(0, 35, 90));
        // Uses the log's ground point and 35 degree turn, so move the two together.
        Parts.Add(o, "LogMoss", Mesh.Sphere, Palette.Moss, new Vector3(-2.3f, H(-2.3f, 1.4f) + 0.3f, 1.4f), new Vector3(0.7f, 0.12f, 0.3f), new Vector3(0, 35, 0));
    }

    static void BuildDesert(SceneObject o)
    {
        // Three swells go round the rim. The whole multiplier 3 makes the sine agree at both ends
        // of Atan2's range, avoiding a step in the ground at negative x.
        float H(float x, float z) => 0.08f * MathF.Sin(x * 1.4f + z * 0.6f) + 0.04f * Noise(x, z, 6f) + 0.8f * Rim(x, z, 2.5f) * (0.6f + 0.4f * MathF.Sin(MathF.Atan2(z, x) * 3f)) * (0.4f + 0.6f * Back(z));
        Color C(float x, float z, float h)
        {
            // Ripple spans 0..1, which keeps the sand blend between 0.5 and 0.85.
            float ripple = 0.5f + 0.5f * MathF.Sin(x * 6f + z * 2f + 0.8f * Noise(x, z, 2f));
            // Sand in full sun reads almost white; a shade darker keeps the ripples.
            return Color.Lerp(Palette.SandDark, Palette.Sand, 0.5f + 0.35f * ripple) * (0.84f + 0.1f * h);
        }
        Ground(o, H, C, Color.FromHex("#A8804A"));
        var rng = new Random(37);
        for (int i = 0; i < 7; i++) Flora.Cactus(o, OnRing(rng, 2.6f, 3.6f, H), 0.7f + 0.6f * (float)rng.NextDouble());
        var sandstone = Color.FromHex("#C98E5A");
        for (int i = 0; i < 6; i++)
        {
            var p = OnRing(rng, 2.8f, 3.7f, H);
            float s = 0.35f + 0.35f * (float)rng.NextDouble();
            // Layered mesas of sandstone.
            Parts.Add(o, "Mesa", Mesh.Cylinder, sandstone, p + new Vector3(0, s * 0.4f, 0), new Vector3(s * 1.4f, s * 0.8f, s * 1.2f), new Vector3(0, i * 40f, 0));
            // The cap's centre is 0.55 s above the base's, half of each height scale added (0.4 +
            // 0.15), so the tiers meet without a gap.
            Parts.Add(o, "Mesa", Mesh.Cylinder, sandstone * 1.12f, p + new Vector3(0, s * 0.95f, 0), new Vector3(s * 1.1f, s * 0.3f, s * 0.95f), new Vector3(0, i * 40f + 15f, 0));
        }
        for (int i = 0; i < 8; i++) Flora.Rock(o, OnRing(rng, 1.2f, 3.4f, H), 0.12f + 0.1f * (float)rng.NextDouble(), Color.FromHex("#B99A74"), i * 33f);
        for (int i = 0; i < 5; i++) Flora.Bush(o, OnRing(rng, 1.8f, 3.4f, H), 0.2f, Color.FromHex("#9A9A5A"));
    }

    static void BuildMountains(SceneObject o)
    {
        float H(float x, float z)
        {
            float rim = Rim(x, z, 2.2f);
            // Gives five ridges round the rim. The multiplier 2.5 would leave a seam where Atan2
            // wraps, but Abs removes the sign change there.
            float ridges = 0.55f + 0.45f * MathF.Abs(MathF.Sin(MathF.Atan2(z, x) * 2.5f + 0.6f));
            // Squaring rim softens the foot of the slope: halfway out it gives 0.25, not 0.5. The
            // near side keeps a quarter of the height.
            return 0.06f * Noise(x, z, 7f) + 1.7f * rim * rim * ridges * (0.25f + 0.75f * Back(z));
        }
        Color C(float x, float z, float h)
        {
            var lowland = Color.Lerp(Color.FromHex("#5F8A4A"), Color.FromHex("#7E9A58"), 0.5f + 0.5f * Noise(x * 2f, z * 2f, 1f));
            if (h < 0.35f) return lowland;
            var rock = Color.FromHex("#5E5C58");
            // Rock is complete at 0.8 and holds to 1.3, where the snow blend starts from the same
            // rock, so the bands join without an edge.
            if (h < 1.3f) return Color.Lerp(lowland, rock, Math.Clamp((h - 0.35f) / 0.45f, 0f, 1f));
            return Color.Lerp(rock, Palette.Snow, Math.Clamp((h - 1.3f) / 0.2f, 0f, 1f));
        }
        Ground(o, H, C, Palette.RockDark);
        var rng = new Random(41);
        // Three peaks with snow caps behind the building ground.
        foreach (var (a, height) in new[] { (100f, 2.6f), (140f, 2.0f), (60f, 1.8f) })
        {
            float rad = a * MathEx.Deg2Rad, r = 3.3f;
            var p = new Vector3(r * MathF.Cos(rad), H(r * MathF.Cos(rad), r * MathF.Sin(rad)) - 0.1f, r * MathF.Sin(rad));
            Parts.Add(o, "Peak", Mesh.Cone, Color.FromHex("#5E5C58"), p + new Vector3(0, height / 2, 0), new Vector3(height * 0.8f, height, height * 0.8f), new Vector3(0, a, 0));
            // The cap spans 0.72 to 1.0 of the peak's height, sharing its tip. Its base is 0.3
            // wide where the peak is about 0.22, so the snow stays outside the rock.
            Parts.Add(o, "Snow", Mesh.Cone, Palette.Snow, p + new Vector3(0, height * 0.86f, 0), new Vector3(height * 0.3f, height * 0.28f, height * 0.3f), new Vector3(0, a, 0));
        }
        PlacementPhysics.NoBuildZone(Parts.Add(o, "Lake", MeshKit.Disc(0.9f, 32), Palette.Water, new Vector3(-1.2f, H(-1.2f, -1.0f) + 0.04f, -1.0f), new Vector3(1.3f, 1f, 0.8f)), 0.9f);
        // Pines stop at 3.0, in front of the peaks standing at 3.3.
        for (int i = 0; i < 8; i++) Flora.Pine(o, OnRing(rng, 2.2f, 3.0f, H), 0.8f + 0.5f * (float)rng.NextDouble(), Color.FromHex("#2E5E40"));
        for (int i = 0; i < 8; i++) Flora.Rock(o, OnRing(rng, 1.4f, 3.2f, H), 0.2f + 0.2f * (float)rng.NextDouble(), Palette.RockDark, i * 45f);
    }
}
