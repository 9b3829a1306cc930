/*
 * Answers ray, overlap and nearest-point queries against a fixed set of triangles. The constructor
 * transforms the vertices once, drops unusable triangles and fills parallel arrays, so one index
 * names the same triangle in the arrays and in the tree. Each query lets the tree pick candidates
 * by their boxes, then leaves the exact test to Geometry.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles baked into world space with a tree over them, for terrain and other static meshes.
/// Faces are two-sided: a ray or a body meets them from either side.
/// </summary>
internal sealed class TriangleMesh
{
    readonly Vector3[] a, b, c, normals;
    readonly AabbTree tree = new();
    /// <summary>
    /// Candidate list refilled by Penetrate, PenetrateAll and ClosestPoint, so those calls must not
    /// overlap on one instance.
    /// </summary>
    readonly List<int> scratch = new();

    public Aabb Bounds { get; }
    public int TriangleCount => a.Length;

    public TriangleMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles, Matrix4x4 toWorld)
    {
        int count = triangles.Count / 3;
        var world = new Vector3[vertices.Count];
        for (int i = 0; i < world.Length; i++) world[i] = Vector3.Transform(vertices[i], toWorld);
        var la = new List<Vector3>(count); var lb = new List<Vector3>(count); var lc = new List<Vector3>(count);
        var ln = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            int i0 = triangles[3 * i], i1 = triangles[3 * i + 1], i2 = triangles[3 * i + 2];
            // The cast turns a negative index into a huge one, so one comparison rejects both
            // ends. Skipped triangles leave no gap: if source triangle 1 is dropped, source
            // triangle 2 is stored as 1.
            if ((uint)i0 >= world.Length || (uint)i1 >= world.Length || (uint)i2 >= world.Length) continue;
            var n = Vector3.Cross(world[i1] - world[i0], world[i2] - world[i0]);
            float len = n.Length();
            if (len < 1e-12f) continue;   // degenerate: nothing to hit
            la.Add(world[i0]); lb.Add(world[i1]); lc.Add(world[i2]); ln.Add(n / len);
        }
        a = la.ToArray(); b = lb.ToArray(); c = lc.ToArray(); normals = ln.ToArray();
        var boxes = new Aabb[a.Length];
        // Starts inside out so that the first union takes on the first box; with no triangles it
        // would stay so, hence the default below.
        var bounds = new Aabb(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (int i = 0; i < a.Length; i++)
        {
            boxes[i] = new Aabb(Vector3.Min(a[i], Vector3.Min(b[i], c[i])), Vector3.Max(a[i], Vector3.Max(b[i], c[i])));
            bounds = bounds.Union(boxes[i]);
        }
        Bounds = a.Length > 0 ? bounds : default;
        tree.Build(boxes, boxes.Length);
    }

    /// <summary>
    /// The visitor goes by ref because its fields carry the answer back. On a miss t is infinity,
    /// the normal is zero and triangle is -1.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal, out int triangle)
    {
        var visitor = new RayVisitor { Mesh = this, Origin = origin, Dir = dir, Best = float.PositiveInfinity, Triangle = -1 };
        tree.Raycast(origin, dir, maxDistance, ref visitor);
        t = visitor.Best;
        normal = visitor.Normal;
        triangle = visitor.Triangle;
        return visitor.Triangle >= 0;
    }

    struct RayVisitor : IRayVisitor
    {
        public TriangleMesh Mesh;
        public Vector3 Origin, Dir, Normal;
        public float Best;
        public int Triangle;

        public float Visit(int i, float maxDistance)
        {
            // The strict comparison keeps the first visited of equally distant hits.
            if (Geometry.RayTriangle(Origin, Dir, Mesh.a[i], Mesh.b[i], Mesh.c[i], maxDistance, out float t, out var n) && t < Best)
            {
                Best = t;
                Normal = n;
                Triangle = i;
                return t;
            }
            return maxDistance;
        }
    }

    /// <summary>The deepest triangle contact of a shape; its normal pushes the shape off the mesh.</summary>
    public bool Penetrate(in WorldShape shape, float margin, out Penetration result)
    {
        result = default;
        scratch.Clear();
        tree.Query(shape.Bounds.Expand(margin), scratch);
        bool any = false;
        float best = float.NegativeInfinity;
        foreach (int i in scratch)
        {
            Geometry.AgainstTriangle(shape, a[i], b[i], c[i], normals[i], out var p);
            // A negative depth is a gap: with margin 0.02, a gap of 0.01 (depth -0.01) counts and
            // one of 0.03 does not.
            if (p.Depth > -margin && p.Depth > best)
            {
                best = p.Depth;
                result = p;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Every triangle contact of a shape deeper than -margin, deepest first.</summary>
    public void PenetrateAll(in WorldShape shape, float margin, List<Penetration> into)
    {
        scratch.Clear();
        tree.Query(shape.Bounds.Expand(margin), scratch);
        // Contacts already in the list keep their places: with 3 present and 2 added, only the 2
        // from index 3 are sorted.
        int first = into.Count;
        foreach (int i in scratch)
        {
            Geometry.AgainstTriangle(shape, a[i], b[i], c[i], normals[i], out var p);
            if (p.Depth > -margin) into.Add(p);
        }
        into.Sort(first, into.Count - first, DeepestFirst.Instance);
    }

    sealed class DeepestFirst : IComparer<Penetration>
    {
        public static readonly DeepestFirst Instance = new();
        public int Compare(Penetration x, Penetration y) => y.Depth.CompareTo(x.Depth);
    }

    public Vector3 ClosestPoint(Vector3 p)
    {
        // Grow the search box until it holds a triangle; terrain queries are near the surface.
        float reach = 1f;
        // Reach doubles from 1 to 2^23 over the rounds; if none accepts a point, p itself comes
        // back.
        for (int round = 0; round < 24; round++, reach *= 2)
        {
            scratch.Clear();
            tree.Query(Aabb.FromCenter(p, new Vector3(reach)), scratch);
            if (scratch.Count == 0) continue;
            var best = p;
            float bestD = float.PositiveInfinity;
            foreach (int i in scratch)
            {
                var q = Geometry.ClosestOnTriangle(p, a[i], b[i], c[i]);
                float d = Vector3.DistanceSquared(p, q);
                if (d < bestD) { bestD = d; best = q; }
            }
            // A listed triangle may have its nearest point beyond reach, and one outside the box
            // could then be nearer. A best distance of 1.4 is refused at reach 1; the next round
            // searches again at reach 2.
            if (MathF.Sqrt(bestD) <= reach) return best;
        }
        return p;
    }
}
