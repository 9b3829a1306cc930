using System.Numerics;

namespace Engine;

/// <summary>
/// The built-in shapes as triangles, at unit size and centred on the origin (box 1x1x1, sphere,
/// cylinder and cone of diameter 1 and height 1, plane 1x1 facing up, capsule 0.5 wide and 1 high,
/// a flat ring 1 across), at each level of detail: <see cref="Slices"/> round the axis, finest
/// first. Straight sides are one band of quads, so a 24-sided cylinder is 92 triangles. Front faces
/// wind clockwise seen from outside, as every mesh of the game does. Built once, shared by every world.
/// </summary>
public static class Primitives
{
    /// <summary>Slices round a round shape at each level of detail, finest first.</summary>
    public static readonly int[] Slices = [24, 12, 8, 6, 4];

    public static int Levels => Slices.Length;

    static readonly Mesh?[,] cache = new Mesh?[Enum.GetValues<MeshShape>().Length, Slices.Length];
    static readonly object gate = new();

    /// <summary>The shape at a level (0 finest; past the last, the coarsest), with its coarser levels chained on.</summary>
    public static Mesh Get(MeshShape shape, int level = 0)
    {
        if (shape == MeshShape.Custom) throw new ArgumentException("A custom mesh brings its own triangles.", nameof(shape));
        level = Math.Clamp(level, 0, Slices.Length - 1);
        lock (gate)
        {
            if (cache[(int)shape, 0] is null)
            {
                // Boxes and planes have no round sides: one level serves them all.
                bool round = shape is not (MeshShape.Box or MeshShape.Plane);
                Mesh? coarser = null;
                for (int l = Slices.Length - 1; l >= 0; l--)
                {
                    var mesh = round || l == 0 ? Make(shape, Slices[l], coarser) : null;
                    // A ball's coarsest level still has sixteen faces; while the camera moves a tiny one is an eight-faced one.
                    if (mesh is not null && shape == MeshShape.Sphere && l == Slices.Length - 1) mesh = mesh.WithRough(RoughSphere());
                    if (mesh is not null) coarser = mesh;
                    cache[(int)shape, l] = mesh;
                }
                for (int l = 1; l < Slices.Length; l++) cache[(int)shape, l] ??= cache[(int)shape, 0];
            }
            return cache[(int)shape, level]!;
        }
    }

    /// <summary>The mesh at a level: a built-in shape's own, a custom mesh's chain of coarser versions followed that far.</summary>
    public static Mesh AtLevel(Mesh mesh, int level)
    {
        if (mesh.Shape != MeshShape.Custom) return Get(mesh.Shape, level);
        for (int i = 0; i < level && mesh.Coarser is { } coarser; i++) mesh = coarser;
        return mesh;
    }

    static Mesh Make(MeshShape shape, int slices, Mesh? coarser)
    {
        var b = new Builder();
        switch (shape)
        {
            case MeshShape.Box: Box(b); break;
            case MeshShape.Plane:
                b.Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), Vector3.UnitY);
                break;
            case MeshShape.Sphere:
                Lathe(b, Arc(0.5f, 0f, 0f, -MathF.PI / 2, MathF.PI / 2, Math.Max(3, slices / 2)), slices);
                break;
            case MeshShape.Cylinder:
                Lathe(b, [(0.5f, -0.5f, 1, 0), (0.5f, 0.5f, 1, 0)], slices);
                Cap(b, 0.5f, 0.5f, slices, up: true);
                Cap(b, 0.5f, -0.5f, slices, up: false);
                break;
            case MeshShape.Cone:
                Cone(b, slices);
                Cap(b, 0.5f, -0.5f, slices, up: false);
                break;
            case MeshShape.Capsule:
            {
                int cap = Math.Max(2, slices / 4);
                var rings = Arc(0.25f, -0.25f, 0f, -MathF.PI / 2, 0, cap);
                rings.AddRange(Arc(0.25f, 0.25f, 0f, 0, MathF.PI / 2, cap));
                Lathe(b, rings, slices);
                break;
            }
            case MeshShape.Torus: Torus(b, 0.35f, 0.15f, slices, Math.Max(3, slices / 2)); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape));
        }
        return b.ToMesh(coarser);
    }

    static Mesh RoughSphere()
    {
        var b = new Builder();
        Lathe(b, Arc(0.5f, 0f, 0f, -MathF.PI / 2, MathF.PI / 2, 2), 4);
        return b.ToMesh(null);
    }

    /// <summary>Rings (radius, height, normal's outward and upward parts) along a quarter or half circle round a centre on the axis.</summary>
    static List<(float R, float Y, float NR, float NY)> Arc(float radius, float centreY, float centreR, float from, float to, int steps)
    {
        var rings = new List<(float, float, float, float)>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            rings.Add((centreR + radius * c, centreY + radius * s, c, s));
        }
        return rings;
    }

    /// <summary>Sweeps rings (bottom to top) round the y axis with smooth normals; a ring of radius 0 is a pole.</summary>
    static void Lathe(Builder b, List<(float R, float Y, float NR, float NY)> rings, int slices)
    {
        int start = b.Count;
        foreach (var ring in rings)
            for (int s = 0; s <= slices; s++)
            {
                float a = MathF.Tau * s / slices;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Vertex(dir * ring.R + new Vector3(0, ring.Y, 0), Vector3.Normalize(dir * ring.NR + new Vector3(0, ring.NY, 0)));
            }
        for (int r = 0; r + 1 < rings.Count; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = start + r * (slices + 1) + s, c = a + slices + 1;
                // a-(a+1) runs round the lower ring, a-c up the side; skip the slivers at a pole.
                if (rings[r].R > 1e-6f) b.Triangle(a, a + 1, c);
                if (rings[r + 1].R > 1e-6f) b.Triangle(a + 1, c + 1, c);
            }
    }

    static void Cap(Builder b, float radius, float y, int slices, bool up)
    {
        int start = b.Count;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        for (int s = 0; s < slices; s++)
        {
            float a = MathF.Tau * s / slices;
            b.Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n);
        }
        for (int s = 1; s + 1 < slices; s++)
            b.Triangle(start, start + s, start + s + 1, n);
    }

    static void Cone(Builder b, int slices)
    {
        // The side leans in by atan(0.5): its normals tilt up by that much.
        float slope = 1f / MathF.Sqrt(1.25f);
        for (int s = 0; s < slices; s++)
        {
            float a0 = MathF.Tau * s / slices, a1 = MathF.Tau * (s + 1) / slices, am = (a0 + a1) / 2;
            Vector3 Dir(float a) => new(MathF.Cos(a), 0, MathF.Sin(a));
            Vector3 Normal(float a) => Vector3.Normalize(Dir(a) * slope + Vector3.UnitY * 0.5f * slope);
            int i = b.Vertex(Dir(a0) * 0.5f - new Vector3(0, 0.5f, 0), Normal(a0));
            b.Vertex(Dir(a1) * 0.5f - new Vector3(0, 0.5f, 0), Normal(a1));
            b.Vertex(new Vector3(0, 0.5f, 0), Normal(am));
            b.Triangle(i, i + 1, i + 2);
        }
    }

    static void Torus(Builder b, float major, float minor, int segments, int sides)
    {
        int start = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float u = MathF.Tau * i / segments;
            var around = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = MathF.Tau * j / sides;
                var n = around * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Vertex(around * major + n * minor, n);
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = start + i * (sides + 1) + j, c = a + sides + 1;
                b.Triangle(a, a + 1, c);
                b.Triangle(a + 1, c + 1, c);
            }
    }

    static void Box(Builder b)
    {
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
            foreach (float side in new[] { -1f, 1f })
            {
                var n = axes[axis] * side;
                var u = axes[(axis + 1) % 3] * 0.5f;
                var v = axes[(axis + 2) % 3] * 0.5f;
                var c = n * 0.5f;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
    }

    /// <summary>Gathers vertices and triangles; each triangle is turned, when needed, to face along its outward hint.</summary>
    sealed class Builder
    {
        readonly List<Vector3> vertices = new();
        readonly List<Vector3> normals = new();
        readonly List<int> triangles = new();

        public int Count => vertices.Count;

        public int Vertex(Vector3 p, Vector3 n)
        {
            vertices.Add(p);
            normals.Add(n);
            return vertices.Count - 1;
        }

        /// <summary>Adds a triangle facing the way its vertices' normals (or <paramref name="outward"/>) point.</summary>
        public void Triangle(int a, int b, int c, Vector3? outward = null)
        {
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            var hint = outward ?? normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, hint) < 0) (b, c) = (c, b);
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            int i = Vertex(a, n);
            Vertex(b, n);
            Vertex(c, n);
            Vertex(d, n);
            Triangle(i, i + 1, i + 2, n);
            Triangle(i, i + 2, i + 3, n);
        }

        public Mesh ToMesh(Mesh? coarser) => new(MeshShape.Custom)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Triangles = triangles.ToArray(),
            Coarser = coarser,
        };
    }
}
