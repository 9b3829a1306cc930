using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The hub's map: a round garden island floating in a soft sky, with nine stone plinths standing
/// in a horseshoe round a clearing, open towards the camera. Slot 1 is the front left end, slot 9
/// the front right end, numbered left to right. A plinth whose slot is not open carries a little
/// padlock. Each slot's number sits on the clearing in front of its plinth, and the camera looks at
/// a focused slot from the clearing outwards, so nothing but the island's rim stands behind it.
/// </summary>
internal static class HubMap
{
    public const float Radius = 4.6f;
    public const float PlinthTop = 0.3f;

    /// <summary>How far round the horseshoe runs, in degrees; the rest of the circle is its open front.</summary>
    const float Span = 280f;

    /// <summary>The angle of slot s round the map's centre, counter-clockwise from +x seen from above.</summary>
    static float Angle(int slot) => (90f + Span / 2 - (slot - 1) * Span / 8) * MathEx.Deg2Rad;

    /// <summary>The level direction from the map's centre out to slot s.</summary>
    public static Vector3 Outward(int slot) => new(MathF.Cos(Angle(slot)), 0, MathF.Sin(Angle(slot)));

    /// <summary>The centre of slot s's plinth top, where its container stands.</summary>
    public static Vector3 SlotPosition(int slot)
    {
        var out_ = Outward(slot);
        // The back of the horseshoe sits a little higher, like a terrace.
        return new Vector3(out_.X * Radius, PlinthTop + 0.24f * (out_.Z + 1) / 2, out_.Z * Radius);
    }

    /// <summary>Where slot s's number button sits, from the container's position: on the ground, in front of the plinth.</summary>
    public static Vector3 ButtonOffset(int slot) => -Outward(slot) * 1.4f + new Vector3(0, 0.04f - SlotPosition(slot).Y, 0);

    static float Height(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        return 0.05f * MathF.Sin(x * 1.3f) * MathF.Cos(z * 1.1f) - 0.25f * MathF.Max(0, r - 6.0f);
    }

    /// <summary>Builds the island; returns the nine map positions (index s - 1).</summary>
    public static Transform[] Build(World world, Func<int, bool> slotOpen)
    {
        var root = world.Create("HubMap");
        Color Colour(float x, float z, float h)
        {
            float n = 0.5f + 0.5f * MathF.Sin(x * 2.1f + MathF.Cos(z * 1.7f) * 1.5f);
            return Color.Lerp(Palette.GrassDark, Palette.Grass, 0.35f + 0.5f * n);
        }
        var ground = MeshKit.Terrain(7f, 24, 80, Height, Colour, 1.2f, Palette.Soil);
        Parts.Add(root, "Island", ground, Color.White, Vector3.Zero, 1f);
        // The island's underside: a rocky cone, so it floats.
        var under = MeshKit.Lathe(Parts.Profile(0f, -4.2f, 2.2f, -3.0f, 4.8f, -2.0f, 6.4f, -1.2f, 6.75f, -0.9f), 24, flat: true, startDegrees: 7f);
        Parts.Add(root, "Underside", under, Color.FromHex("#6B5A4A"), Vector3.Zero, 1f);

        var positions = new Transform[9];
        for (int s = 1; s <= 9; s++)
        {
            var p = SlotPosition(s);
            var out_ = Outward(s);
            var side = new Vector3(-out_.Z, 0, out_.X);
            var plinth = Parts.Group(root, $"Plinth_{s}", new Vector3(p.X, 0, p.Z));
            float h = p.Y;
            Parts.Add(plinth, "Base", MeshKit.Lathe(Parts.Profile(0f, -0.1f, 0.95f, -0.1f, 0.95f, 0.08f, 0.82f, 0.14f, 0.82f, h - 0.06f, 0.92f, h - 0.02f, 0.92f, h, 0f, h), 8, flat: true, startDegrees: 22.5f), Palette.Stone, Vector3.Zero, 1f);
            Parts.Add(plinth, "Inlay", MeshKit.Disc(0.7f, 8, h + 0.005f, startDegrees: 22.5f), Color.FromHex("#C7BFAE"), Vector3.Zero, 1f);
            // A pair of shrubs behind each plinth frames it without hiding it from the clearing.
            Flora.Bush(plinth, out_ * 0.8f - side * 0.85f, 0.34f, Palette.GrassDark);
            Flora.Bush(plinth, out_ * 0.9f + side * 0.8f, 0.26f, Palette.GrassDark * 1.1f);
            // A flat stepping stone where an open slot's number stands.
            var step = -out_ * 1.4f;
            if (slotOpen(s)) Parts.Add(plinth, "Step", Mesh.Cylinder, Palette.Pebble, new Vector3(step.X, Height(p.X + step.X, p.Z + step.Z) + 0.01f, step.Z), new Vector3(0.62f, 0.06f, 0.62f));
            if (!slotOpen(s)) Padlock(plinth, new Vector3(0, h, 0), MathF.Atan2(out_.X, out_.Z) * MathEx.Rad2Deg);
            var mark = new SceneObject(world, $"MapPosition_Slot_{s}", root.Transform);
            mark.Transform.LocalPosition = p;
            positions[s - 1] = mark.Transform;
        }

        Pond(root, new Vector3(0, 0, 0.3f), 1.05f);

        var rng = new Random(5);
        // Trees round the rim, in the gaps between the plinths, so they frame a slot without standing behind it.
        for (int s = 0; s <= 9; s++)
        {
            float a = Angle(1) + (0.5f - s) * Span / 8 * MathEx.Deg2Rad;
            float r = 6.15f + (float)rng.NextDouble() * 0.3f;
            var at = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
            at.Y = Height(at.X, at.Z) - 0.05f;
            if (s % 3 == 1) Flora.Pine(root, at, 1.7f + (float)rng.NextDouble() * 0.5f);
            else if (s is 0 or 9) Flora.Bush(root, at, 0.5f, Palette.GrassDark * 1.1f);
            else Flora.RoundTree(root, at, 1.5f + (float)rng.NextDouble() * 0.5f, Color.FromHex("#5C9A48"));
        }
        // Low bushes along the open front, where anything tall would stand between the camera and the slots.
        for (int i = 0; i < 5; i++)
        {
            float a = (240f + i * 15f) * MathEx.Deg2Rad;
            float r = 6.2f + (float)rng.NextDouble() * 0.3f;
            var at = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
            at.Y = Height(at.X, at.Z) - 0.04f;
            Flora.Bush(root, at, 0.3f + 0.1f * (i % 2), Palette.GrassDark * 1.1f);
        }
        // Flowers on the clearing and round the rim, clear of the plinths and the number stones.
        int planted = 0;
        for (int tries = 0; planted < 34 && tries < 400; tries++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = 2.2f + (float)rng.NextDouble() * 4.3f;
            float x = r * MathF.Cos(a), z = r * MathF.Sin(a);
            bool clear = true;
            for (int s = 1; s <= 9 && clear; s++)
            {
                var p = SlotPosition(s);
                var button = p + ButtonOffset(s);
                clear = Vector2.Distance(new(x, z), new(p.X, p.Z)) > 1.35f && Vector2.Distance(new(x, z), new(button.X, button.Z)) > 0.55f;
            }
            if (!clear) continue;
            var flower = planted % 3 == 0 ? Palette.Pink : planted % 3 == 1 ? Palette.Cream : Color.FromHex("#F2D16B");
            // A little tuft of three blooms.
            for (int k = 0; k < 3; k++)
            {
                float b = a * 3 + k * 2.1f;
                Parts.Add(root, "Flower", Mesh.Sphere, flower * (1f - 0.06f * k), new Vector3(x + 0.07f * MathF.Cos(b), Height(x, z) + 0.04f, z + 0.07f * MathF.Sin(b)), new Vector3(0.065f));
            }
            planted++;
        }
        return positions;
    }

    /// <summary>A little round pond in the middle of the clearing, rimmed with pebbles.</summary>
    static void Pond(SceneObject root, Vector3 at, float radius)
    {
        var pond = Parts.Group(root, "Pond", at);
        Parts.Add(pond, "Bank", MeshKit.Disc(radius + 0.12f, 40, 0.055f), Palette.SoilDark, Vector3.Zero, 1f);
        Parts.Add(pond, "Water", MeshKit.Disc(radius, 40, 0.065f), Color.FromHex("#3F83AE"), Vector3.Zero, 1f);
        Parts.Add(pond, "Shine", MeshKit.Disc(radius * 0.35f, 24, 0.07f), Color.FromHex("#6FA9CC"), new Vector3(-radius * 0.3f, 0, radius * 0.25f), new Vector3(1.6f, 1f, 0.7f));
        var rng = new Random(11);
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.Tau + (float)rng.NextDouble() * 0.2f;
            float r = radius + 0.1f + (float)rng.NextDouble() * 0.06f;
            Flora.Rock(pond, new Vector3(r * MathF.Cos(a), 0.02f, r * MathF.Sin(a)), 0.14f + (float)rng.NextDouble() * 0.08f, Palette.Pebble * (0.9f + 0.15f * (float)rng.NextDouble()), a * 57f);
        }
        // Reeds at the back of the pond, low enough to hide nothing.
        for (int i = 0; i < 5; i++)
        {
            float a = (60f + i * 14f) * MathEx.Deg2Rad;
            Parts.Add(pond, "Reed", Mesh.Cylinder, Palette.GrassDark, new Vector3((radius - 0.05f) * MathF.Cos(a), 0.22f, (radius - 0.05f) * MathF.Sin(a)), new Vector3(0.035f, 0.45f + 0.08f * (i % 2), 0.035f));
        }
    }

    static void Padlock(SceneObject parent, Vector3 at, float yaw)
    {
        // Turned to face the clearing, where the player looks from.
        var g = Parts.Group(parent, "Padlock", at, 1.7f, new Vector3(0, yaw, 0));
        Parts.Add(g, "Body", Mesh.Box, Palette.Brass, new Vector3(0, 0.18f, 0), new Vector3(0.34f, 0.28f, 0.14f));
        Parts.Add(g, "Shackle", Mesh.Torus, Palette.DarkMetal, new Vector3(0, 0.34f, 0), new Vector3(0.26f, 0.26f, 0.26f), new Vector3(90, 0, 0));
        Parts.Add(g, "Keyhole", Mesh.Cylinder, Palette.DarkMetal, new Vector3(0, 0.17f, -0.075f), new Vector3(0.05f, 0.02f, 0.05f), new Vector3(90, 0, 0));
    }
}
