using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The few shapes the game's models are made of, beyond the engine's unit box, sphere and friends.
/// Triangles are wound clockwise seen from outside (the engine's front face); glass is built
/// double-sided so the far wall shows through the near one.
/// </summary>
internal static class MeshKit
{
    /// <summary>
    /// A surface of revolution: the profile (radius, height) from bottom to top, swept around the
    /// vertical axis. <paramref name="flat"/> gives faceted sides (prisms, gems) instead of smooth ones.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments, bool doubleSided = false, bool flat = false, float startDegrees = 0f) =>
        // Faceted shapes keep their facets at every size: they are the look.
        flat ? LatheAt(profile, segments, doubleSided, true, startDegrees)
             : WithLevels(segments, 6, n => LatheAt(profile, n, doubleSided, false, startDegrees));

    /// <summary>
    /// Meshes of one shape given finest first, chained so each is drawn in place of the one before
    /// it when smaller on screen (each one's own coarser versions are left off, and the rough
    /// stand-ins of all but the last).
    /// </summary>
    public static Mesh Levels(params Mesh[] finestFirst)
    {
        Mesh? coarser = null;
        for (int i = finestFirst.Length - 1; i >= 0; i--)
            coarser = (i == finestFirst.Length - 1 ? finestFirst[i] : finestFirst[i].WithRough(null)).WithCoarser(coarser);
        return coarser ?? throw new ArgumentException("No meshes to chain.", nameof(finestFirst));
    }

    /// <summary>
    /// A round mesh made at <paramref name="segments"/> round it, with coarser versions at half and
    /// a quarter as many (never under <paramref name="least"/>) for when it is small on screen, and
    /// for the coarsest a rough stand-in of half as many again (at least four) for while the camera moves.
    /// </summary>
    static Mesh WithLevels(int segments, int least, Func<int, Mesh> make)
    {
        var counts = new List<int> { segments };
        for (int n = segments / 2; n >= least && counts.Count < Primitives.Levels; n /= 2) counts.Add(n);
        int rough = Math.Max(4, counts[^1] / 2);
        Mesh? coarser = null;
        for (int i = counts.Count - 1; i >= 0; i--)
        {
            var level = make(counts[i]).WithSegments(counts[i]);
            if (i == counts.Count - 1 && rough < counts[i]) level = level.WithRough(make(rough));
            coarser = level.WithCoarser(coarser);
        }
        return coarser!;
    }

    static Mesh LatheAt(IReadOnlyList<Vector2> profile, int segments, bool doubleSided, bool flat, float startDegrees)
    {
        Vector3 At(int ring, int seg)
        {
            float a = (startDegrees * MathEx.Deg2Rad) + MathF.Tau * seg / segments;
            var p = profile[ring];
            return new Vector3(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a));
        }
        if (flat)
        {
            var fv = new List<Vector3>();
            var ft = new List<int>();
            for (int i = 0; i + 1 < profile.Count; i++)
                for (int j = 0; j < segments; j++)
                    AddQuad(fv, ft, At(i, j), At(i, j + 1), At(i + 1, j), At(i + 1, j + 1), doubleSided);
            return Faceted(fv, ft);
        }
        // Smooth: one shared grid, the seam closed by wrapping the segment index.
        var verts = new List<Vector3>();
        for (int i = 0; i < profile.Count; i++)
            for (int j = 0; j < segments; j++) verts.Add(At(i, j));
        int Index(int i, int j) => i * segments + (j % segments);
        var tris = new List<int>();
        for (int i = 0; i + 1 < profile.Count; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = Index(i, j), b = Index(i, j + 1), c = Index(i + 1, j), d = Index(i + 1, j + 1);
                // A ring of radius 0 (a pole) is one point: half of each quad touching it has no area.
                if (profile[i].X != 0f) tris.AddRange([a, c, b]);
                if (profile[i + 1].X != 0f) tris.AddRange([b, c, d]);
            }
        var v = verts.ToArray();
        var t = tris.ToArray();
        var n = Mesh.ComputeNormals(v, t);
        if (!doubleSided) return Mesh.Custom(v, t, n);
        // The inner side: the same grid again, wound the other way, with its normals turned round.
        int count = v.Length;
        var v2 = v.Concat(v).ToArray();
        var n2 = n.Concat(n.Select(x => -x)).ToArray();
        var t2 = new int[t.Length * 2];
        t.CopyTo(t2, 0);
        for (int k = 0; k < t.Length; k += 3)
        {
            t2[t.Length + k] = t[k] + count;
            t2[t.Length + k + 1] = t[k + 2] + count;
            t2[t.Length + k + 2] = t[k + 1] + count;
        }
        return Mesh.Custom(v2, t2, n2);
    }

    /// <summary>A flat disc facing up (or down), at height <paramref name="y"/>.</summary>
    public static Mesh Disc(float radius, int segments, float y = 0f, bool facingDown = false, float startDegrees = 0f) =>
        WithLevels(segments, 6, n => DiscAt(radius, n, y, facingDown, startDegrees));

    static Mesh DiscAt(float radius, int segments, float y, bool facingDown, float startDegrees)
    {
        var verts = new List<Vector3> { new(0, y, 0) };
        var tris = new List<int>();
        for (int j = 0; j <= segments; j++)
        {
            float a = startDegrees * MathEx.Deg2Rad + MathF.Tau * j / segments;
            verts.Add(new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a)));
        }
        for (int j = 1; j <= segments; j++)
        {
            // Seen from above, going from j+1 to j around the centre is clockwise.
            if (facingDown) tris.AddRange([0, j, j + 1]);
            else tris.AddRange([0, j + 1, j]);
        }
        return Mesh.Custom(verts.ToArray(), tris.ToArray(), Enumerable.Repeat(facingDown ? -Vector3.UnitY : Vector3.UnitY, verts.Count).ToArray());
    }

    /// <summary>Convex polygon faces given as vertex loops; each loop's winding is fixed to face away from the centre.</summary>
    public static Mesh Polyhedron(IReadOnlyList<Vector3[]> faces, bool doubleSided = false)
    {
        var centre = Vector3.Zero;
        int count = 0;
        foreach (var f in faces) foreach (var v in f) { centre += v; count++; }
        centre /= Math.Max(1, count);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        foreach (var face in faces)
        {
            var faceCentre = face.Aggregate(Vector3.Zero, (s, v) => s + v) / face.Length;
            var outward = faceCentre - centre;
            for (int k = 1; k + 1 < face.Length; k++)
                AddTri(verts, tris, face[0], face[k], face[k + 1], outward, doubleSided);
        }
        return Faceted(verts, tris);
    }

    /// <summary>
    /// A round patch of ground: rings of vertices out to <paramref name="radius"/>, lifted by
    /// <paramref name="height"/> and coloured per vertex by <paramref name="color"/> (x, z, height).
    /// A skirt runs down from the rim so the patch reads as a slab of soil from the side.
    /// </summary>
    public static Mesh Terrain(float radius, int rings, int segments, Func<float, float, float> height, Func<float, float, float, Color> color, float skirtDepth, Color skirtColor) =>
        WithLevels(segments, 12, n => TerrainAt(radius, Math.Max(2, rings * n / segments), n, height, color, skirtDepth, skirtColor));

    static Mesh TerrainAt(float radius, int rings, int segments, Func<float, float, float> height, Func<float, float, float, Color> color, float skirtDepth, Color skirtColor)
    {
        var verts = new List<Vector3>();
        var cols = new List<Color>();
        var tris = new List<int>();
        float h0 = height(0, 0);
        verts.Add(new Vector3(0, h0, 0));
        cols.Add(color(0, 0, h0));
        for (int i = 1; i <= rings; i++)
        {
            float r = radius * i / rings;
            for (int j = 0; j < segments; j++)
            {
                float a = MathF.Tau * j / segments;
                float x = r * MathF.Cos(a), z = r * MathF.Sin(a);
                float h = height(x, z);
                verts.Add(new Vector3(x, h, z));
                cols.Add(color(x, z, h));
            }
        }
        int Ring(int i, int j) => i == 0 ? 0 : 1 + (i - 1) * segments + ((j % segments) + segments) % segments;
        for (int j = 0; j < segments; j++) tris.AddRange([0, Ring(1, j + 1), Ring(1, j)]);
        for (int i = 1; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = Ring(i, j), b = Ring(i, j + 1), c = Ring(i + 1, j), d = Ring(i + 1, j + 1);
                tris.AddRange([a, b, c]);
                tris.AddRange([b, d, c]);
            }
        // The skirt: its own vertices, so the soil colour does not bleed into the grass.
        int rimStart = verts.Count;
        for (int j = 0; j < segments; j++)
        {
            var top = verts[Ring(rings, j)];
            verts.Add(top);
            cols.Add(skirtColor * 1.1f);
            verts.Add(new Vector3(top.X * 0.96f, -skirtDepth, top.Z * 0.96f));
            cols.Add(skirtColor * 0.7f);
        }
        for (int j = 0; j < segments; j++)
        {
            int a = rimStart + 2 * j, b = rimStart + 2 * ((j + 1) % segments);
            // Top edge a-b, bottom edge a+1 - b+1; clockwise seen from outside.
            tris.AddRange([a + 1, a, b]);
            tris.AddRange([a + 1, b, b + 1]);
        }
        var v = verts.ToArray();
        var t = tris.ToArray();
        return Mesh.Custom(v, t, Mesh.ComputeNormals(v, t), cols.ToArray());
    }

    static void AddQuad(List<Vector3> verts, List<int> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool doubleSided)
    {
        // a-b along the sweep, a-c up the profile: (a, c, b) and (b, c, d) face outward.
        Add(verts, tris, a, c, b);
        Add(verts, tris, b, c, d);
        if (!doubleSided) return;
        Add(verts, tris, a, b, c);
        Add(verts, tris, b, d, c);
    }

    static void AddTri(List<Vector3> verts, List<int> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 outward, bool doubleSided)
    {
        bool faces = Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0;
        if (faces) Add(verts, tris, a, b, c); else Add(verts, tris, a, c, b);
        if (!doubleSided) return;
        if (faces) Add(verts, tris, a, c, b); else Add(verts, tris, a, b, c);
    }

    static void Add(List<Vector3> verts, List<int> tris, Vector3 a, Vector3 b, Vector3 c)
    {
        // Skip slivers where a profile touches the axis.
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) return;
        int n = verts.Count;
        verts.Add(a); verts.Add(b); verts.Add(c);
        tris.Add(n); tris.Add(n + 1); tris.Add(n + 2);
    }

    static Mesh Faceted(List<Vector3> verts, List<int> tris)
    {
        var v = verts.ToArray();
        var t = tris.ToArray();
        var normals = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            normals[t[i]] = normals[t[i + 1]] = normals[t[i + 2]] = n;
        }
        return Mesh.Custom(v, t, normals);
    }

    /// <summary>Twelve pentagons around the origin, circumradius 1.</summary>
    public static Vector3[][] DodecahedronFaces()
    {
        float p = (1 + MathF.Sqrt(5)) / 2, q = 1 / p;
        var v = new List<Vector3>();
        foreach (int x in new[] { -1, 1 }) foreach (int y in new[] { -1, 1 }) foreach (int z in new[] { -1, 1 }) v.Add(new Vector3(x, y, z));
        foreach (int a in new[] { -1, 1 }) foreach (int b in new[] { -1, 1 })
        {
            v.Add(new Vector3(0, a * q, b * p));
            v.Add(new Vector3(a * q, b * p, 0));
            v.Add(new Vector3(a * p, 0, b * q));
        }
        float scale = 1 / MathF.Sqrt(3);
        var pts = v.Select(x => x * scale).ToArray();
        // A face is five vertices whose centre lies along one of the twelve face normals.
        var faces = new List<Vector3[]>();
        var normals = new List<Vector3>();
        foreach (int a in new[] { -1, 1 }) foreach (int b in new[] { -1, 1 })
        {
            normals.Add(Vector3.Normalize(new Vector3(0, a * p, b)));
            normals.Add(Vector3.Normalize(new Vector3(a * p, b, 0)));
            normals.Add(Vector3.Normalize(new Vector3(a, 0, b * p)));
        }
        foreach (var n in normals)
        {
            float best = pts.Max(x => Vector3.Dot(x, n));
            var ring = pts.Where(x => Vector3.Dot(x, n) > best - 1e-3f).ToList();
            if (ring.Count < 3) continue;
            var centre = ring.Aggregate(Vector3.Zero, (s, x) => s + x) / ring.Count;
            var u = Vector3.Normalize(ring[0] - centre);
            var w = Vector3.Cross(n, u);
            ring.Sort((m, k) => MathF.Atan2(Vector3.Dot(m - centre, w), Vector3.Dot(m - centre, u))
                .CompareTo(MathF.Atan2(Vector3.Dot(k - centre, w), Vector3.Dot(k - centre, u))));
            faces.Add(ring.ToArray());
        }
        return faces.ToArray();
    }

    /// <summary>The distinct edges of a set of faces.</summary>
    public static List<(Vector3 A, Vector3 B)> Edges(IEnumerable<Vector3[]> faces)
    {
        var list = new List<(Vector3, Vector3)>();
        foreach (var f in faces)
            for (int i = 0; i < f.Length; i++)
            {
                var a = f[i]; var b = f[(i + 1) % f.Length];
                if (!list.Any(e => (Vector3.DistanceSquared(e.Item1, a) < 1e-6f && Vector3.DistanceSquared(e.Item2, b) < 1e-6f)
                                  || (Vector3.DistanceSquared(e.Item1, b) < 1e-6f && Vector3.DistanceSquared(e.Item2, a) < 1e-6f)))
                    list.Add((a, b));
            }
        return list;
    }
}
