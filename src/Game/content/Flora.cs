/*
 * Builds stylised plants and rocks out of scaled primitive meshes. Each public method hands
 * Parts.Model a name for the look and a builder that lays out the pieces at unit size, while
 * position, size and turn go to the placed object. Whatever changes the pieces or their colours
 * must therefore be part of the look name, or two different looks would claim the same model.
 * Succulents are named by type, and the kinds with a chosen colour by that colour through Look.
 */
using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// Small plants and rocks that dress the containers, the biomes and the showcase. Each is one
/// object drawn by a model shared by every copy of its look (built at unit size, scaled by its
/// object), so a garden of them costs a few batched draws.
/// </summary>
internal static class Flora
{
    // Ten succulent looks: leaf colour, tip colour, leaf count, rows, leaf length and how upright.
    static readonly (Color Leaf, Color Tip, int Leaves, int Rows, float Length, float Lift)[] SucculentLooks =
    [
        (Color.FromHex("#8FC1A0"), Color.FromHex("#E59AA8"), 8, 3, 0.55f, 35f),   // a pink-tipped rosette
        (Color.FromHex("#6FA86A"), Color.FromHex("#9CCB6E"), 10, 2, 0.45f, 55f),  // a tight green cup
        (Color.FromHex("#A7B7C9"), Color.FromHex("#D4DCE8"), 12, 3, 0.5f, 25f),   // a flat blue rosette
        (Color.FromHex("#5C8C4A"), Color.FromHex("#C45C4A"), 6, 2, 0.7f, 60f),    // red-edged spikes
        (Color.FromHex("#B8C27A"), Color.FromHex("#E8D27A"), 9, 3, 0.45f, 40f),   // a golden star
        (Color.FromHex("#7B6BA8"), Color.FromHex("#B7A4E0"), 8, 3, 0.5f, 30f),    // a purple rosette
        (Color.FromHex("#4E9A7A"), Color.FromHex("#8FD1B0"), 5, 2, 0.8f, 70f),    // tall aloe fingers
        (Color.FromHex("#9AC27A"), Color.FromHex("#F0A070"), 14, 4, 0.38f, 30f),  // a dense coral-tipped ball
        (Color.FromHex("#6E8F9E"), Color.FromHex("#A8C8D8"), 7, 2, 0.6f, 45f),    // a dusty teal
        (Color.FromHex("#88B04B"), Color.FromHex("#F2E394"), 11, 3, 0.42f, 50f),  // a lime cup
    ];

    /// <summary>Succulent type 1..10, about one unit across at scale 1.</summary>
    public static SceneObject Succulent(SceneObject parent, int type, Vector3 position, float scale, float yaw = 0f)
    {
        // Clamped before it enters the name and the table lookup: 0 becomes 1 and 15 becomes 10,
        // so type - 1 stays within the ten looks.
        type = Math.Clamp(type, 1, 10);
        return Parts.Model(parent, $"Succulent_{type}", $"Succulent_{type}", g => SucculentParts(g, type), position, scale, new Vector3(0, yaw, 0));
    }

    static void SucculentParts(SceneObject g, int type)
    {
        var look = SucculentLooks[type - 1];
        for (int row = 0; row < look.Rows; row++)
        {
            // Runs from 0 at the lowest row to 1 at the top one; a single row would divide zero by
            // zero, hence the special case. Higher rows are shorter and steeper: the first look
            // goes from length 0.55 at 35 degrees to about 0.36 at 60 degrees.
            float t = look.Rows == 1 ? 0 : row / (float)(look.Rows - 1);
            float length = look.Length * (1f - 0.35f * t);
            float lift = look.Lift + 25f * t;
            // The share of tip colour grows from 15 percent in the lowest row to 60 percent in the
            // top one.
            var colour = Color.Lerp(look.Leaf, look.Tip, 0.15f + 0.45f * t);
            for (int k = 0; k < look.Leaves; k++)
            {
                // Each row is turned half a leaf gap further, so leaves fill the gaps of the row
                // below. With 8 leaves the gap is 45 degrees and row 1 starts at 22.5.
                float yawLeaf = 360f * k / look.Leaves + row * (180f / look.Leaves);
                // The group carries the turn about the stem, so blade and tip need only lean along
                // its local Z axis.
                var leaf = Parts.Group(g, "Leaf", new Vector3(0, 0.05f + 0.08f * row, 0), 1f, new Vector3(0, yawLeaf, 0));
                // A leaf is a flattened sphere leaning out from the centre, with a small coloured tip.
                Parts.Add(leaf, "Blade", Mesh.Sphere, colour, Vector3.Zero, new Vector3(0.16f, 0.08f, length), new Vector3(-lift, 0, 0))
                    .Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, length * 0.45f), MathEx.Euler(-lift, 0, 0));
                // Uses the same lean as the blade, whose centre lies at 0.45 of the length; the
                // tip at 0.9 stays on the blade's line only while both angles match.
                Parts.Add(leaf, "Tip", Mesh.Sphere, look.Tip, Vector3.Transform(new Vector3(0, 0, length * 0.9f), MathEx.Euler(-lift, 0, 0)), new Vector3(0.06f));
            }
        }
        // The row count sets the height, which keeps the heart 0.15 above the base of the top row:
        // 0.36 against 0.21 for three rows.
        Parts.Add(g, "Heart", Mesh.Sphere, Color.Lerp(look.Leaf, look.Tip, 0.5f), new Vector3(0, 0.12f + 0.08f * look.Rows, 0), new Vector3(0.16f));
    }

    /// <summary>A model's name for one look: the kind and the colour it is made in.</summary>
    static string Look(string kind, Color colour) => $"{kind}_{colour.R:0.###}_{colour.G:0.###}_{colour.B:0.###}";

    public static SceneObject Pine(SceneObject parent, Vector3 position, float height, Color? leaf = null)
    {
        // The default is settled before the name is made, so a pine left at the default and one
        // given that same green share a look.
        var green = leaf ?? Color.FromHex("#3E7A4A");
        return Parts.Model(parent, "Pine", Look("Pine", green), g =>
        {
            Parts.Add(g, "Trunk", Mesh.Cylinder, Palette.Wood, new Vector3(0, 0.15f, 0), new Vector3(0.09f, 0.3f, 0.09f));
            for (int i = 0; i < 3; i++)
            {
                // Widths go 0.55, 0.42, 0.29 while the centres rise by 0.22, less than the 0.42
                // height scale, so the tiers overlap; each is also 8 percent brighter than the
                // first by its index.
                float w = 0.55f - 0.13f * i;
                Parts.Add(g, "Needles", Mesh.Cone, green * (1f + 0.08f * i), new Vector3(0, 0.3f + 0.22f * i, 0), new Vector3(w, 0.42f, w));
            }
        }, position, height);
    }

    /// <summary>
    /// Height is a uniform scale, so a taller tree is also wider and needs no name of its own; only
    /// the leaf colour does.
    /// </summary>
    public static SceneObject RoundTree(SceneObject parent, Vector3 position, float height, Color leaf) =>
        Parts.Model(parent, "Tree", Look("Tree", leaf), g =>
        {
            Parts.Add(g, "Trunk", Mesh.Cylinder, Palette.Wood, new Vector3(0, 0.25f, 0), new Vector3(0.1f, 0.5f, 0.1f));
            Parts.Add(g, "Crown", Mesh.Sphere, leaf, new Vector3(0, 0.7f, 0), new Vector3(0.6f, 0.55f, 0.6f));
            Parts.Add(g, "Crown", Mesh.Sphere, leaf * 1.12f, new Vector3(0.18f, 0.82f, 0.1f), new Vector3(0.38f));
        }, position, height);

    /// <summary>
    /// A fixed name is enough because the builder uses no argument; a colour parameter would have
    /// to go into the name.
    /// </summary>
    public static SceneObject Cactus(SceneObject parent, Vector3 position, float height) =>
        Parts.Model(parent, "Cactus", "Cactus", g =>
        {
            var green = Color.FromHex("#5E9B5A");
            // Arm offsets and thicknesses and the flower's size are fractions of this width, so
            // changing it keeps them in proportion; the heights are set separately.
            const float w = 0.28f;
            Parts.Add(g, "Stem", Mesh.Capsule, green, new Vector3(0, 0.5f, 0), new Vector3(w, 0.5f, w));
            Parts.Add(g, "Arm", Mesh.Capsule, green * 1.05f, new Vector3(w * 0.9f, 0.55f, 0), new Vector3(w * 0.6f, 0.22f, w * 0.6f));
            Parts.Add(g, "Arm", Mesh.Capsule, green * 0.95f, new Vector3(-w * 0.85f, 0.45f, 0), new Vector3(w * 0.55f, 0.18f, w * 0.55f));
            Parts.Add(g, "Flower", Mesh.Sphere, Palette.Pink, new Vector3(0, 0.98f, 0), new Vector3(w * 0.45f));
        }, position, height);

    /// <summary>
    /// The smaller balls are shaded from the same colour, 10 percent up and down, so that one
    /// colour names the whole look.
    /// </summary>
    public static SceneObject Bush(SceneObject parent, Vector3 position, float size, Color colour) =>
        Parts.Model(parent, "Bush", Look("Bush", colour), g =>
        {
            Parts.Add(g, "Ball", Mesh.Sphere, colour, new Vector3(0, 0.35f, 0), new Vector3(1f, 0.7f, 1f));
            Parts.Add(g, "Ball", Mesh.Sphere, colour * 1.1f, new Vector3(0.35f, 0.3f, 0.15f), new Vector3(0.6f));
            Parts.Add(g, "Ball", Mesh.Sphere, colour * 0.9f, new Vector3(-0.3f, 0.25f, -0.2f), new Vector3(0.55f));
        }, position, size);

    /// <summary>
    /// Yaw turns the placed object and stays out of the name, so rocks of one colour can face
    /// different ways and still share a model.
    /// </summary>
    public static SceneObject Rock(SceneObject parent, Vector3 position, float size, Color colour, float yaw = 0f) =>
        Parts.Model(parent, "Rock", Look("Rock", colour), g =>
        {
            Parts.Add(g, "Lump", Mesh.Sphere, colour, new Vector3(0, 0.25f, 0), new Vector3(1f, 0.6f, 0.8f), new Vector3(8, 0, 12));
            Parts.Add(g, "Lump", Mesh.Sphere, colour * 0.9f, new Vector3(0.35f, 0.15f, 0.2f), new Vector3(0.55f, 0.4f, 0.5f));
        }, position, size, new Vector3(0, yaw, 0));

    public static SceneObject Fern(SceneObject parent, Vector3 position, float size) =>
        Parts.Model(parent, "Fern", "Fern", g =>
        {
            var green = Color.FromHex("#4F8F3E");
            for (int k = 0; k < 7; k++)
            {
                // Seven fronds stand about 51 degrees apart, and their brightness climbs from 0.9
                // to 1.14 round the plant.
                var frond = Parts.Group(g, "Frond", Vector3.Zero, 1f, new Vector3(0, k * 360f / 7, 0));
                // The centre is pushed out by 0.45, half the blade's 0.9 length scale, along the
                // same 30 degree tilt; change offset and rotation together or the frond leaves its
                // line from the centre.
                Parts.Add(frond, "Blade", Mesh.Sphere, green * (0.9f + 0.04f * k), Vector3.Transform(new Vector3(0, 0, 0.45f), MathEx.Euler(-30, 0, 0)),
                    new Vector3(0.18f, 0.04f, 0.9f), new Vector3(-30, 0, 0));
            }
        }, position, size);

    /// <summary>
    /// Only the cap colour varies, so it alone joins the name; stalk and spot are always cream.
    /// </summary>
    public static SceneObject Mushroom(SceneObject parent, Vector3 position, float size, Color cap) =>
        Parts.Model(parent, "Mushroom", Look("Mushroom", cap), g =>
        {
            Parts.Add(g, "Stalk", Mesh.Cylinder, Palette.Cream, new Vector3(0, 0.3f, 0), new Vector3(0.22f, 0.6f, 0.22f));
            Parts.Add(g, "Cap", Mesh.Sphere, cap, new Vector3(0, 0.62f, 0), new Vector3(0.7f, 0.35f, 0.7f));
            Parts.Add(g, "Spot", Mesh.Sphere, Palette.Cream, new Vector3(0.15f, 0.75f, 0.1f), new Vector3(0.12f));
        }, position, size);
}
