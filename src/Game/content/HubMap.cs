using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The hub's map: a round garden island floating in a soft sky, with nine stone plinths in three
/// rows where the terrarium slots stand. Slot 1 is front left, slot 9 back right. A plinth whose
/// slot is not open carries a little padlock.
/// </summary>
internal static class HubMap
{
    public const float Spacing = 2.7f;
    public const float PlinthTop = 0.3f;

    /// <summary>The centre of slot s's plinth top, where its container stands.</summary>
    public static Vector3 SlotPosition(int slot)
    {
        int row = (slot - 1) / 3, col = (slot - 1) % 3;
        // The back rows sit a little higher, like terraces, so the front containers hide less of them.
        return new Vector3((col - 1) * Spacing, PlinthTop + row * 0.22f, (row - 1) * Spacing);
    }

    /// <summary>Builds the island; returns the nine map positions (index s - 1).</summary>
    public static Transform[] Build(World world, Func<int, bool> slotOpen)
    {
        var root = world.Create("HubMap");
        float Height(float x, float z)
        {
            float r = MathF.Sqrt(x * x + z * z);
            return 0.05f * MathF.Sin(x * 1.3f) * MathF.Cos(z * 1.1f) - 0.25f * MathF.Max(0, (r - 5.2f) / 1.8f);
        }
        Color Colour(float x, float z, float h)
        {
            float n = 0.5f + 0.5f * MathF.Sin(x * 2.1f + MathF.Cos(z * 1.7f) * 1.5f);
            return Color.Lerp(Palette.GrassDark, Palette.Grass, 0.35f + 0.5f * n);
        }
        var ground = MeshKit.Terrain(7f, 20, 72, Height, Colour, 1.2f, Palette.Soil);
        Parts.Add(root, "Island", ground, Color.White, Vector3.Zero, 1f);
        // The island's underside: a rocky cone, so it floats.
        var under = MeshKit.Lathe(Parts.Profile(0f, -4.2f, 2.2f, -3.0f, 4.8f, -2.0f, 6.4f, -1.2f, 6.75f, -0.9f), 24, flat: true, startDegrees: 7f);
        Parts.Add(root, "Underside", under, Color.FromHex("#6B5A4A"), Vector3.Zero, 1f);

        var positions = new Transform[9];
        for (int s = 1; s <= 9; s++)
        {
            var p = SlotPosition(s);
            var plinth = Parts.Group(root, $"Plinth_{s}", new Vector3(p.X, 0, p.Z));
            float h = p.Y;
            Parts.Add(plinth, "Base", MeshKit.Lathe(Parts.Profile(0f, -0.1f, 0.95f, -0.1f, 0.95f, 0.08f, 0.82f, 0.14f, 0.82f, h - 0.06f, 0.92f, h - 0.02f, 0.92f, h, 0f, h), 8, flat: true, startDegrees: 22.5f), Palette.Stone, Vector3.Zero, 1f);
            Parts.Add(plinth, "Inlay", MeshKit.Disc(0.7f, 8, h + 0.005f, startDegrees: 22.5f), Color.FromHex("#C7BFAE"), Vector3.Zero, 1f);
            // A pair of shrubs behind each plinth frames it without hiding the slot in front.
            Flora.Bush(plinth, new Vector3(-0.95f, 0, 0.75f), 0.34f, Palette.GrassDark);
            Flora.Bush(plinth, new Vector3(0.9f, 0, 0.85f), 0.26f, Palette.GrassDark * 1.1f);
            if (!slotOpen(s)) Padlock(plinth, new Vector3(0, h, 0));
            var mark = new SceneObject(world, $"MapPosition_Slot_{s}", root.Transform);
            mark.Transform.LocalPosition = p;
            positions[s - 1] = mark.Transform;
        }

        var rng = new Random(5);
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.Tau + (float)rng.NextDouble() * 0.2f;
            // Nothing tall on the near rim, where it would stand between the camera and the slots.
            if (MathF.Sin(a) < -0.35f) continue;
            float r = 5.6f + (float)rng.NextDouble() * 0.8f;
            var at = new Vector3(r * MathF.Cos(a), Height(r * MathF.Cos(a), r * MathF.Sin(a)), r * MathF.Sin(a));
            if (i % 4 == 0) Flora.RoundTree(root, at, 1.4f + (float)rng.NextDouble() * 0.6f, Color.FromHex("#5C9A48"));
            else if (i % 4 == 2) Flora.Pine(root, at, 1.6f + (float)rng.NextDouble() * 0.6f);
            else Flora.Bush(root, at, 0.45f, Palette.GrassDark * 1.1f);
        }
        for (int i = 0; i < 24; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = 4.5f + (float)rng.NextDouble() * 1.6f;
            var flower = i % 3 == 0 ? Palette.Pink : i % 3 == 1 ? Palette.Cream : Color.FromHex("#F2D16B");
            Parts.Add(root, "Flower", Mesh.Sphere, flower, new Vector3(r * MathF.Cos(a), 0.07f, r * MathF.Sin(a)), new Vector3(0.1f));
        }
        return positions;
    }

    static void Padlock(SceneObject parent, Vector3 at)
    {
        var g = Parts.Group(parent, "Padlock", at, 1.7f, new Vector3(0, 0, 0));
        Parts.Add(g, "Body", Mesh.Box, Palette.Brass, new Vector3(0, 0.18f, 0), new Vector3(0.34f, 0.28f, 0.14f));
        Parts.Add(g, "Shackle", Mesh.Torus, Palette.DarkMetal, new Vector3(0, 0.34f, 0), new Vector3(0.26f, 0.26f, 0.26f), new Vector3(90, 0, 0));
        Parts.Add(g, "Keyhole", Mesh.Cylinder, Palette.DarkMetal, new Vector3(0, 0.17f, -0.075f), new Vector3(0.05f, 0.02f, 0.05f), new Vector3(90, 0, 0));
    }
}
