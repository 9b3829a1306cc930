using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The ten terrarium containers. Each is a glass shape about one unit tall standing on the origin.
/// The hub's templates carry a little soil and a plant or two so a slot reads as a terrarium; the
/// build scene's copies are built large and empty, around the biome.
/// </summary>
internal static class ContainerModels
{
    /// <summary>What a container holds: nothing, its soil, or soil with plants.</summary>
    public enum Fill { Empty, Soil, Planted }

    /// <summary>
    /// One container model: its name, where its soil lies at unit size and how wide the inside is
    /// there (the build scene scales it so a biome of a given radius fits on its floor), how it
    /// is built, how its picture looks at it, and the form the hub gives it on slot 1.
    /// </summary>
    public sealed record Row(int Model, string Name, float SoilHeight, float InnerRadius, Action<SceneObject, Fill> Build)
    {
        /// <summary>The picture's turn and pitch.</summary>
        public (float Yaw, float Pitch) ThumbnailView { get; init; } = (-20f, 22f);

        /// <summary>The scale and turn the hub gives the model on slot 1; null where it stands as built.</summary>
        public (float Scale, Vector3 Euler)? HubForm { get; init; }

        /// <summary>
        /// The size its hub template is authored at: the hub size, grown by as much as the hub's
        /// form shrinks it, so the model stands at the hub size in its form.
        /// </summary>
        public float AuthoredScale => HubSize * (HubForm is { } form ? 1f / form.Scale : 1f);
    }

    /// <summary>
    /// The ten models. Containers 7 to 10 (models 6 to 9) belong to slot 1 and stand there in their
    /// own form; 8, 9 and 10 were modelled at a much larger size than the others, which is why the
    /// hub shrinks them.
    /// </summary>
    static readonly Row[] rows =
    [
        new(0, "Basic", 0.26f, 0.43f, Basic),
        new(1, "Square", 0.22f, 0.46f, Square),
        new(2, "Dodecahedron", 0.22f, 0.40f, Dodecahedron),
        new(3, "Sphere", 0.33f, 0.41f, Sphere),
        new(4, "Cylinder", 0.28f, 0.32f, Cylinder),
        new(5, "Pyramid", 0.18f, 0.40f, Pyramid),
        new(6, "Hexagon", 0.2f, 0.40f, Hexagon) { HubForm = (1f, Vector3.Zero) },
        // The gallows of the teardrop stands to one side; a turn the other way shows the drop in front of it.
        new(7, "Teardrop", 0.34f, 0.26f, Teardrop) { HubForm = (0.02f, Vector3.Zero), ThumbnailView = (25f, 18f) },
        new(8, "Apothecary", 0.26f, 0.39f, Apothecary) { HubForm = (0.02f, Vector3.Zero) },
        new(9, "Greenhouse", 0.2f, 0.31f, Greenhouse) { HubForm = (0.015f, new Vector3(0, 128, 0)) },
    ];

    public const int Count = 10;

    public static IReadOnlyList<Row> All => rows;

    /// <summary>Model <paramref name="model"/>, or null for a number outside 0..9.</summary>
    public static Row? Of(int model) => (uint)model < (uint)rows.Length ? rows[model] : null;

    public static readonly string[] Names = rows.Select(r => r.Name).ToArray();

    /// <summary>The size each model's template was authored at, undone by the hub's special form.</summary>
    public static float AuthoredScale(int model) => Of(model)?.AuthoredScale ?? HubSize;

    /// <summary>How tall a container stands on its hub plinth, in units.</summary>
    public const float HubSize = 1.6f;

    /// <summary>Where the soil lies in each model at unit size, and how wide the inside is there.</summary>
    public static (float SoilHeight, float InnerRadius) Floor(int model)
    {
        var row = Of(model) ?? rows[^1];
        return (row.SoilHeight, row.InnerRadius);
    }

    /// <summary>The hub's container templates, models 0 to 9 (named "Terrarium_Container_&lt;k&gt;").</summary>
    public static Template[] HubTemplates() =>
        rows.Select(r => new Template($"Terrarium_Container_{r.Model + 1}", o =>
        {
            var model = Parts.Group(o, r.Name, Vector3.Zero, r.AuthoredScale);
            r.Build(model, Fill.Planted);
        })).ToArray();

    static readonly Lazy<Sprite[]> thumbnails = new(() => rows.Select(r => new Sprite($"Thumb_Container_{r.Model + 1}", 96, 96)
    {
        Model = new Template($"Thumb_Container_{r.Model + 1}", o => r.Build(o, Fill.Planted)),
        ModelView = r.ThumbnailView,
    }).ToArray());

    /// <summary>The pictures of the ten containers for the menus (model m at index m), drawn by the window from the same models.</summary>
    public static Sprite Thumbnail(int model) => thumbnails.Value[model];

    /// <summary>Builds model <paramref name="model"/> under <paramref name="root"/> at unit size; a number outside 0..9 builds nothing.</summary>
    public static void Build(int model, SceneObject root, Fill fill) => Of(model)?.Build(root, fill);

    static void Glass(SceneObject root, Mesh mesh, Vector3 position = default, float scale = 1f) =>
        Parts.Add(root, "Glass", mesh, Palette.Glass, position, new Vector3(scale), shadows: false);

    /// <summary>A thin rolled glass lip round an opening.</summary>
    static void Lip(SceneObject root, float radius, float y) =>
        Parts.Add(root, "Lip", MeshKit.Lathe(Parts.Profile(radius - 0.012f, y - 0.012f, radius + 0.014f, y - 0.006f, radius + 0.016f, y + 0.008f, radius - 0.01f, y + 0.012f), 40, doubleSided: true), Palette.GlassEdge, Vector3.Zero, 1f);

    static void SoilDisc(SceneObject root, float radius, float y, float depth = 0.12f)
    {
        var soil = MeshKit.Lathe(Parts.Profile(0f, y - depth, radius * 0.96f, y - depth, radius, y - depth * 0.3f, radius * 0.98f, y, 0f, y), 28);
        Parts.Add(root, "Soil", soil, Palette.Soil, Vector3.Zero, 1f);
    }

    /// <summary>A plant or two and a pebble on the soil: the hub shows containers already lived in.</summary>
    static void Planting(SceneObject root, float y, float radius, int seed)
    {
        Flora.Succulent(root, 1 + seed % 10, new Vector3(-radius * 0.3f, y, -radius * 0.05f), radius * 0.95f, seed * 37f);
        Flora.Succulent(root, 1 + (seed + 3) % 10, new Vector3(radius * 0.38f, y, -radius * 0.25f), radius * 0.7f, seed * 53f);
        // A carpet of moss over most of the soil, and a second patch at the back.
        Parts.Add(root, "Moss", MeshKit.Disc(radius * 0.62f, 20, y + 0.006f), Palette.Moss, new Vector3(-radius * 0.12f, 0, radius * 0.12f), new Vector3(1.2f, 1f, 1f));
        Parts.Add(root, "Moss", Mesh.Sphere, Palette.Moss * 1.1f, new Vector3(radius * 0.15f, y, radius * 0.45f), new Vector3(radius * 0.7f, radius * 0.16f, radius * 0.45f));
        Flora.Succulent(root, 1 + (seed + 6) % 10, new Vector3(radius * 0.05f, y, radius * 0.42f), radius * 0.6f, seed * 71f);
        Flora.Rock(root, new Vector3(radius * 0.5f, y - 0.01f, radius * 0.3f), radius * 0.3f, Palette.Pebble, seed * 20f);
    }

    static void Basic(SceneObject root, Fill fill)
    {
        // A round bowl on a wooden foot.
        Parts.Add(root, "Foot", Mesh.Cylinder, Palette.Wood, new Vector3(0, 0.03f, 0), new Vector3(0.62f, 0.06f, 0.62f));
        var bowl = Parts.Profile(0f, 0.06f, 0.26f, 0.06f, 0.4f, 0.16f, 0.48f, 0.34f, 0.47f, 0.55f, 0.4f, 0.74f, 0.36f, 0.82f, 0.39f, 0.86f);
        Glass(root, MeshKit.Lathe(bowl, 36, doubleSided: true));
        Lip(root, 0.38f, 0.86f);
        if (fill == Fill.Empty) return;
        Parts.Add(root, "Soil", MeshKit.Lathe(Parts.Profile(0f, 0.07f, 0.26f, 0.07f, 0.39f, 0.16f, 0.43f, 0.26f, 0f, 0.26f), 32), Palette.Soil, Vector3.Zero, 1f);
        if (fill == Fill.Soil) return;
        Planting(root, 0.26f, 0.4f, 1);
    }

    static void Square(SceneObject root, Fill fill)
    {
        float h = 0.5f;
        Glass(root, Mesh.Box, new Vector3(0, h, 0), 0.96f);
        FrameBox(root, new Vector3(-h, 0.02f, -h), new Vector3(h, 2 * h - 0.02f, h), 0.04f, Palette.DarkMetal);
        if (fill == Fill.Empty) return;
        Parts.Add(root, "Soil", Mesh.Box, Palette.Soil, new Vector3(0, 0.12f, 0), new Vector3(0.92f, 0.2f, 0.92f));
        if (fill == Fill.Soil) return;
        Planting(root, 0.22f, 0.45f, 2);
    }

    static void Dodecahedron(SceneObject root, Fill fill)
    {
        float r = 0.55f;
        var faces = MeshKit.DodecahedronFaces().Select(f => f.Select(v => v * r).ToArray()).ToArray();
        // Stand it on a face: the face whose normal points down is turned to lie flat.
        var bottom = faces.OrderBy(f => f.Average(v => v.Y)).First();
        var n = Vector3.Normalize(bottom.Aggregate(Vector3.Zero, (s, v) => s + v));
        var turn = Parts.FromTo(n, -Vector3.UnitY);
        faces = faces.Select(f => f.Select(v => Vector3.Transform(v, turn)).ToArray()).ToArray();
        float lift = -faces.Min(f => f.Min(v => v.Y));
        var group = Parts.Group(root, "Shape", new Vector3(0, lift, 0));
        Glass(group, MeshKit.Polyhedron(faces, doubleSided: true));
        foreach (var (a, b) in MeshKit.Edges(faces)) Parts.Bar(group, "Edge", a, b, 0.03f, Palette.Brass);
        if (fill == Fill.Empty) return;
        SoilDisc(root, 0.4f, 0.22f);
        if (fill == Fill.Soil) return;
        Planting(root, 0.22f, 0.38f, 3);
    }

    static void Sphere(SceneObject root, Fill fill)
    {
        float r = 0.46f, cy = 0.54f;
        Parts.Add(root, "Stand", Mesh.Cylinder, Palette.Brass, new Vector3(0, 0.03f, 0), new Vector3(0.4f, 0.06f, 0.4f));
        Parts.Add(root, "Cradle", Mesh.Torus, Palette.Brass, new Vector3(0, 0.14f, 0), new Vector3(0.5f, 0.14f, 0.5f));
        // A globe with a round opening at the top.
        var globe = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float a = -MathF.PI / 2 + i / 16f * (MathF.PI * 0.82f);
            globe.Add(new Vector2(r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        Glass(root, MeshKit.Lathe(globe, 36, doubleSided: true));
        float topY = globe[^1].Y;
        Lip(root, globe[^1].X, topY);
        if (fill == Fill.Empty) return;
        float soilY = cy - r * 0.45f;
        float soilR = MathF.Sqrt(r * r - (cy - soilY) * (cy - soilY)) * 0.97f;
        var cap = new List<Vector2> { new(0, cy - r + 0.01f) };
        for (int i = 1; i <= 6; i++)
        {
            float y = cy - r + 0.01f + (soilY - (cy - r + 0.01f)) * i / 6f;
            cap.Add(new Vector2(MathF.Sqrt(MathF.Max(0, r * r - (cy - y) * (cy - y))) * 0.97f, y));
        }
        cap.Add(new Vector2(0, soilY + 0.01f));
        Parts.Add(root, "Soil", MeshKit.Lathe(cap, 28), Palette.Soil, Vector3.Zero, 1f);
        if (fill == Fill.Soil) return;
        Planting(root, soilY, soilR * 0.95f, 4);
    }

    static void Cylinder(SceneObject root, Fill fill)
    {
        var tube = Parts.Profile(0.33f, 0.04f, 0.34f, 0.06f, 0.34f, 1.0f);
        Glass(root, MeshKit.Lathe(tube, 36, doubleSided: true));
        Parts.Add(root, "Base", Mesh.Cylinder, Palette.GlassEdge, new Vector3(0, 0.03f, 0), new Vector3(0.69f, 0.06f, 0.69f));
        Parts.Add(root, "Cork", Mesh.Cylinder, Palette.Cork, new Vector3(0, 1.04f, 0), new Vector3(0.64f, 0.12f, 0.64f));
        Parts.Add(root, "Knob", Mesh.Sphere, Palette.Wood, new Vector3(0, 1.13f, 0), new Vector3(0.12f));
        if (fill == Fill.Empty) return;
        SoilDisc(root, 0.32f, 0.28f, 0.2f);
        Parts.Add(root, "Gravel", Mesh.Cylinder, Palette.Pebble, new Vector3(0, 0.1f, 0), new Vector3(0.64f, 0.08f, 0.64f));
        if (fill == Fill.Soil) return;
        Planting(root, 0.28f, 0.3f, 5);
    }

    static void Pyramid(SceneObject root, Fill fill)
    {
        float h = 0.48f, top = 1.02f;
        var apex = new Vector3(0, top, 0);
        var c = new[] { new Vector3(-h, 0.02f, -h), new Vector3(h, 0.02f, -h), new Vector3(h, 0.02f, h), new Vector3(-h, 0.02f, h) };
        var faces = new List<Vector3[]> { c };
        for (int i = 0; i < 4; i++) faces.Add([c[i], c[(i + 1) % 4], apex]);
        Glass(root, MeshKit.Polyhedron(faces, doubleSided: true));
        for (int i = 0; i < 4; i++)
        {
            Parts.Bar(root, "Edge", c[i], c[(i + 1) % 4], 0.04f, Palette.Copper, round: false);
            Parts.Bar(root, "Edge", c[i], apex, 0.035f, Palette.Copper);
        }
        Parts.Add(root, "Finial", Mesh.Sphere, Palette.Copper, apex, new Vector3(0.07f));
        if (fill == Fill.Empty) return;
        Parts.Add(root, "Soil", Mesh.Box, Palette.Soil, new Vector3(0, 0.1f, 0), new Vector3(0.9f, 0.16f, 0.9f));
        if (fill == Fill.Soil) return;
        Planting(root, 0.18f, 0.36f, 6);
    }

    static void Hexagon(SceneObject root, Fill fill)
    {
        float r = 0.45f, wall = 0.72f;
        Glass(root, MeshKit.Lathe(Parts.Profile(r, 0.04f, r, wall), 6, doubleSided: true, flat: true));
        Glass(root, MeshKit.Lathe(Parts.Profile(r, wall, 0.0f, wall + 0.32f), 6, doubleSided: true, flat: true));
        Parts.Add(root, "Base", MeshKit.Lathe(Parts.Profile(0f, 0f, r + 0.04f, 0f, r + 0.04f, 0.05f, 0f, 0.05f), 6, flat: true), Palette.Brass, Vector3.Zero, 1f);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6;
            var p = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
            float a2 = MathF.Tau * (i + 1) / 6;
            var q = new Vector3(r * MathF.Cos(a2), 0, r * MathF.Sin(a2));
            Parts.Bar(root, "Post", p + new Vector3(0, 0.04f, 0), p + new Vector3(0, wall, 0), 0.035f, Palette.Brass);
            Parts.Bar(root, "Rail", p + new Vector3(0, wall, 0), q + new Vector3(0, wall, 0), 0.03f, Palette.Brass);
            Parts.Bar(root, "Rib", p + new Vector3(0, wall, 0), new Vector3(0, wall + 0.32f, 0), 0.03f, Palette.Brass);
        }
        Parts.Add(root, "Finial", Mesh.Sphere, Palette.Brass, new Vector3(0, wall + 0.36f, 0), new Vector3(0.09f));
        if (fill == Fill.Empty) return;
        Parts.Add(root, "Soil", MeshKit.Lathe(Parts.Profile(0f, 0.05f, r * 0.95f, 0.05f, r * 0.95f, 0.2f, 0f, 0.2f), 6, flat: true), Palette.Soil, Vector3.Zero, 1f);
        if (fill == Fill.Soil) return;
        Planting(root, 0.2f, 0.4f, 7);
    }

    static void Teardrop(SceneObject root, Fill fill)
    {
        // A glass drop hanging from a little wooden gallows.
        Parts.Add(root, "Plinth", Mesh.Box, Palette.Wood, new Vector3(0, 0.03f, 0), new Vector3(0.8f, 0.06f, 0.5f));
        Parts.Bar(root, "Post", new Vector3(-0.34f, 0.06f, 0), new Vector3(-0.34f, 1.08f, 0), 0.05f, Palette.Wood, round: false);
        Parts.Bar(root, "Arm", new Vector3(-0.36f, 1.08f, 0), new Vector3(0.04f, 1.08f, 0), 0.05f, Palette.Wood, round: false);
        Parts.Bar(root, "Cord", new Vector3(0, 1.06f, 0), new Vector3(0, 0.9f, 0), 0.012f, Palette.DarkMetal);
        var drop = new List<Vector2>();
        for (int i = 0; i <= 18; i++)
        {
            float t = i / 18f;
            float y = 0.18f + t * 0.72f;
            float radius = 0.3f * MathF.Sin(MathF.PI * MathF.Pow(1 - t, 0.85f)) * (1 - 0.35f * t) + 0.005f;
            drop.Add(new Vector2(t >= 1 ? 0.02f : radius, y));
        }
        drop[0] = new Vector2(0.004f, 0.18f);
        Glass(root, MeshKit.Lathe(drop, 32, doubleSided: true));
        Parts.Add(root, "Cap", Mesh.Sphere, Palette.Brass, new Vector3(0, 0.9f, 0), new Vector3(0.05f));
        if (fill == Fill.Empty) return;
        var soil = Parts.Profile(0f, 0.2f, 0.2f, 0.25f, 0.26f, 0.34f, 0f, 0.35f);
        Parts.Add(root, "Soil", MeshKit.Lathe(soil, 24), Palette.Soil, Vector3.Zero, 1f);
        if (fill == Fill.Soil) return;
        Flora.Succulent(root, 3, new Vector3(0, 0.34f, 0), 0.2f, 15f);
        Parts.Add(root, "Moss", Mesh.Sphere, Palette.Moss, new Vector3(0.1f, 0.35f, 0.05f), new Vector3(0.12f, 0.04f, 0.1f));
    }

    static void Apothecary(SceneObject root, Fill fill)
    {
        var jar = Parts.Profile(0.36f, 0.04f, 0.4f, 0.1f, 0.41f, 0.62f, 0.36f, 0.72f, 0.26f, 0.78f, 0.26f, 0.84f);
        Glass(root, MeshKit.Lathe(jar, 36, doubleSided: true));
        Parts.Add(root, "Base", Mesh.Cylinder, Palette.GlassEdge, new Vector3(0, 0.03f, 0), new Vector3(0.74f, 0.06f, 0.74f));
        Parts.Add(root, "Lid", MeshKit.Lathe(Parts.Profile(0f, 0.84f, 0.3f, 0.84f, 0.3f, 0.88f, 0.2f, 0.93f, 0.06f, 0.96f, 0.09f, 1.02f, 0f, 1.06f), 32), Palette.GlassEdge, Vector3.Zero, 1f);
        Parts.Add(root, "Label", Mesh.Box, Palette.Cream, new Vector3(0, 0.48f, -0.41f), new Vector3(0.3f, 0.16f, 0.01f));
        if (fill == Fill.Empty) return;
        SoilDisc(root, 0.39f, 0.26f, 0.2f);
        if (fill == Fill.Soil) return;
        Planting(root, 0.26f, 0.38f, 8);
    }

    static void Greenhouse(SceneObject root, Fill fill)
    {
        // A little glass house: box walls and a gable roof in a white frame.
        float w = 0.5f, d = 0.34f, wall = 0.5f, ridge = 0.8f;
        var white = Palette.Cream;
        Parts.Add(root, "Tray", Mesh.Box, white, new Vector3(0, 0.04f, 0), new Vector3(2 * w + 0.06f, 0.08f, 2 * d + 0.06f));
        Parts.Add(root, "Glass", Mesh.Box, Palette.Glass, new Vector3(0, 0.08f + (wall - 0.08f) / 2, 0), new Vector3(2 * w, wall - 0.08f, 2 * d), shadows: false);
        var roof = new List<Vector3[]>
        {
            new[] { new Vector3(-w, wall, -d), new Vector3(w, wall, -d), new Vector3(w, ridge, 0), new Vector3(-w, ridge, 0) },
            new[] { new Vector3(-w, wall, d), new Vector3(w, wall, d), new Vector3(w, ridge, 0), new Vector3(-w, ridge, 0) },
            new[] { new Vector3(-w, wall, -d), new Vector3(-w, wall, d), new Vector3(-w, ridge, 0) },
            new[] { new Vector3(w, wall, -d), new Vector3(w, wall, d), new Vector3(w, ridge, 0) },
        };
        Glass(root, MeshKit.Polyhedron(roof, doubleSided: true));
        FrameBox(root, new Vector3(-w, 0.08f, -d), new Vector3(w, wall, d), 0.03f, white);
        Parts.Bar(root, "Ridge", new Vector3(-w, ridge, 0), new Vector3(w, ridge, 0), 0.035f, white, round: false);
        foreach (float x in new[] { -w, w, 0f })
        {
            Parts.Bar(root, "Rafter", new Vector3(x, wall, -d), new Vector3(x, ridge, 0), 0.025f, white, round: false);
            Parts.Bar(root, "Rafter", new Vector3(x, wall, d), new Vector3(x, ridge, 0), 0.025f, white, round: false);
        }
        Parts.Bar(root, "Mullion", new Vector3(0, 0.08f, -d), new Vector3(0, wall, -d), 0.025f, white, round: false);
        Parts.Bar(root, "Mullion", new Vector3(0, 0.08f, d), new Vector3(0, wall, d), 0.025f, white, round: false);
        Parts.Add(root, "Finial", Mesh.Sphere, Palette.Brass, new Vector3(w, ridge + 0.03f, 0), new Vector3(0.06f));
        Parts.Add(root, "Finial", Mesh.Sphere, Palette.Brass, new Vector3(-w, ridge + 0.03f, 0), new Vector3(0.06f));
        if (fill == Fill.Empty) return;
        Parts.Add(root, "Soil", Mesh.Box, Palette.Soil, new Vector3(0, 0.14f, 0), new Vector3(2 * w - 0.04f, 0.12f, 2 * d - 0.04f));
        if (fill == Fill.Soil) return;
        Flora.Succulent(root, 7, new Vector3(-0.22f, 0.2f, 0.02f), 0.24f, 10f);
        Flora.Fern(root, new Vector3(0.18f, 0.2f, -0.05f), 0.28f);
        Flora.Mushroom(root, new Vector3(0.32f, 0.2f, 0.14f), 0.12f, Color.FromHex("#D0533F"));
    }

    /// <summary>Twelve bars along the edges of a box.</summary>
    static void FrameBox(SceneObject root, Vector3 min, Vector3 max, float thickness, Color colour)
    {
        var p = new Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        int[,] edges = { { 0, 1 }, { 2, 3 }, { 4, 5 }, { 6, 7 }, { 0, 2 }, { 1, 3 }, { 4, 6 }, { 5, 7 }, { 0, 4 }, { 1, 5 }, { 2, 6 }, { 3, 7 } };
        for (int e = 0; e < 12; e++) Parts.Bar(root, "Frame", p[edges[e, 0]], p[edges[e, 1]], thickness, colour, round: false);
    }
}
