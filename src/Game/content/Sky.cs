using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>The night sky's pieces: a dome of stars in one mesh and a pale moon.</summary>
public static class Sky
{
    /// <summary>The build scene's star dome, made once.</summary>
    public static Mesh Stars { get; } = StarDome();

    /// <summary>
    /// <paramref name="count"/> small four-pointed stars scattered over a unit sphere (none far below
    /// the horizon), each a flat diamond facing the centre, brightness in the vertex colours. One
    /// mesh, so the whole dome is one draw and one colour whose alpha fades every star at once.
    /// </summary>
    public static Mesh StarDome(int count = 900, int seed = 11)
    {
        var rng = new Random(seed);
        var vertices = new List<Vector3>(count * 4);
        var colors = new List<Color>(count * 4);
        var triangles = new List<int>(count * 6);
        while (vertices.Count < count * 4)
        {
            // Uniform over the sphere, kept above a few degrees below the horizon.
            float y = (float)(rng.NextDouble() * 1.08 - 0.08);
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            float r = MathF.Sqrt(MathF.Max(0f, 1 - y * y));
            var n = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
            var side = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var up = Vector3.Cross(side, n);
            // Most stars small and dim, a few large and bright.
            float k = (float)rng.NextDouble();
            float size = 0.0018f + 0.0032f * k * k * k;
            float light = 0.55f + 0.45f * k;
            var tint = Color.Lerp(new Color(light, light, light), new Color(light * 0.85f, light * 0.9f, light), (float)rng.NextDouble());
            int first = vertices.Count;
            vertices.Add(n + side * size);
            vertices.Add(n + up * size);
            vertices.Add(n - side * size);
            vertices.Add(n - up * size);
            for (int i = 0; i < 4; i++) colors.Add(tint);
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var normals = vertices.Select(v => -Vector3.Normalize(v)).ToArray();
        return Mesh.Custom(vertices.ToArray(), triangles.ToArray(), normals, colors.ToArray());
    }

    /// <summary>
    /// A moon under <paramref name="parent"/>: a pale disc with a few grey seas, its face on its
    /// object's +z, so turning the object toward the camera shows its face.
    /// </summary>
    public static SceneObject Moon(SceneObject parent, string name, Vector3 position, float size)
    {
        var moon = Parts.Group(parent, name, position, size);
        Parts.Add(moon, "Face", Mesh.Sphere, Color.FromHex("#F2F0DC"), Vector3.Zero, new Vector3(1f, 1f, 0.2f), unlit: true, shadows: false);
        (Vector2 At, float R)[] seas = [(new(-0.28f, 0.22f), 0.26f), (new(0.2f, 0.3f), 0.17f), (new(0.12f, -0.25f), 0.22f), (new(-0.2f, -0.38f), 0.1f)];
        foreach (var (at, r) in seas)
            Parts.Add(moon, "Sea", Mesh.Sphere, Color.FromHex("#CFCCB8"), new Vector3(at.X, at.Y, 0.09f), new Vector3(r, r, 0.05f), unlit: true, shadows: false);
        foreach (var part in moon.Transform.Children) part.SceneObject.Layer = LayerMask.IgnoreRaycastLayer;
        return moon;
    }
}
