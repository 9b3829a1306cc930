using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>The colours the game's models share, so every scene keeps one palette.</summary>
internal static class Palette
{
    public static readonly Color Glass = new(0.78f, 0.92f, 0.96f, 0.22f);
    public static readonly Color GlassEdge = new(0.86f, 0.96f, 1f, 0.45f);
    public static readonly Color Brass = Color.FromHex("#C9A24A");
    public static readonly Color DarkMetal = Color.FromHex("#3B4248");
    public static readonly Color Copper = Color.FromHex("#B8734A");
    public static readonly Color Wood = Color.FromHex("#8A5A36");
    public static readonly Color WoodLight = Color.FromHex("#B98A5C");
    public static readonly Color Cork = Color.FromHex("#C49A6C");
    public static readonly Color Soil = Color.FromHex("#5A3E2B");
    public static readonly Color SoilDark = Color.FromHex("#3F2B1E");
    public static readonly Color Pebble = Color.FromHex("#A9A39A");
    public static readonly Color Moss = Color.FromHex("#5E9A3A");
    public static readonly Color Leaf = Color.FromHex("#7DB86A");
    public static readonly Color LeafBlue = Color.FromHex("#8FB8A8");
    public static readonly Color Grass = Color.FromHex("#79B152");
    public static readonly Color GrassDark = Color.FromHex("#4E8A3A");
    public static readonly Color Sand = Color.FromHex("#E2C98E");
    public static readonly Color SandDark = Color.FromHex("#C9A56A");
    public static readonly Color Rock = Color.FromHex("#8C8C88");
    public static readonly Color RockDark = Color.FromHex("#6A6A68");
    public static readonly Color Snow = Color.FromHex("#F4F6F8");
    public static readonly Color Stone = Color.FromHex("#D8D2C4");
    public static readonly Color Water = new(0.45f, 0.72f, 0.86f, 0.75f);
    public static readonly Color Pink = Color.FromHex("#E89AB0");
    public static readonly Color Cream = Color.FromHex("#F6EBD2");
}

/// <summary>Builds a model out of child objects, one mesh each.</summary>
internal static class Parts
{
    public static SceneObject Add(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Vector3 euler = default, bool unlit = false, bool shadows = true)
    {
        var o = new SceneObject(parent.World, name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalRotation = MathEx.Euler(euler);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.Unlit = unlit;
        r.CastShadows = shadows && color.A > 0.99f;
        return o;
    }

    public static SceneObject Add(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, float scale = 1f, Vector3 euler = default) =>
        Add(parent, name, mesh, color, position, new Vector3(scale), euler);

    /// <summary>
    /// A child drawn by one shared model: <paramref name="build"/> lays the model's parts out (with
    /// <see cref="Add"/>, at unit size) once per <paramref name="key"/>, and every copy after that
    /// is one object scaled and turned as asked.
    /// </summary>
    public static SceneObject Model(SceneObject parent, string name, string key, Action<SceneObject> build, Vector3 position, float scale = 1f, Vector3 euler = default)
    {
        var o = Group(parent, name, position, scale, euler);
        o.AddComponent<ModelRenderer>().Model = Models.Get(key, build);
        return o;
    }

    /// <summary>An empty child to group parts under.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector3 position = default, float scale = 1f, Vector3 euler = default)
    {
        var o = new SceneObject(parent.World, name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = new Vector3(scale);
        o.Transform.LocalRotation = MathEx.Euler(euler);
        return o;
    }

    /// <summary>A thin bar from a to b (a frame edge), as a stretched box or cylinder.</summary>
    public static SceneObject Bar(SceneObject parent, string name, Vector3 a, Vector3 b, float thickness, Color color, bool round = true)
    {
        var mid = (a + b) / 2;
        var dir = b - a;
        float length = dir.Length();
        var o = Add(parent, name, round ? Mesh.Cylinder : Mesh.Box, color, mid, new Vector3(thickness, length, thickness));
        o.Transform.LocalRotation = UpTo(dir);
        return o;
    }

    /// <summary>The turn that lays the unit shapes, which stand along y, along <paramref name="dir"/>.</summary>
    public static Quaternion UpTo(Vector3 dir) => FromTo(Vector3.UnitY, Vector3.Normalize(dir));

    /// <summary>The turn from unit direction <paramref name="from"/> onto unit direction <paramref name="to"/>, as the models are built with.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }

    /// <summary>The world-space box round every mesh under <paramref name="root"/>, or null when it has none.</summary>
    public static (Vector3 Min, Vector3 Max)? Bounds(SceneObject root) => MeshRenderer.WorldBounds(root);

    public static Vector2[] Profile(params float[] radiusHeightPairs)
    {
        var list = new Vector2[radiusHeightPairs.Length / 2];
        for (int i = 0; i < list.Length; i++) list[i] = new Vector2(radiusHeightPairs[2 * i], radiusHeightPairs[2 * i + 1]);
        return list;
    }
}

/// <summary>
/// The models built so far, one per look, for every world of the process. A model is laid out as
/// child objects in a scratch world of its own and merged from there; the scene only ever holds the
/// one object that draws it.
/// </summary>
internal static class Models
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Model>> built = new();

    public static Model Get(string key, Action<SceneObject> build) =>
        built.GetOrAdd(key, k => new Lazy<Model>(() =>
        {
            var scratch = new World();
            var root = scratch.Create(k);
            build(root);
            return Engine.Model.FromTree(k, root);
        })).Value;
}
