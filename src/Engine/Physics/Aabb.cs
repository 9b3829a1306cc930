using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box in world space, for the broad phase.</summary>
public readonly struct Aabb
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public static Aabb FromCenter(Vector3 center, Vector3 halfExtents) => new(center - halfExtents, center + halfExtents);

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Aabb Union(in Aabb o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public Aabb Expand(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    public float SurfaceArea
    {
        get
        {
            var d = Max - Min;
            return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
        }
    }

    /// <summary>Slab test; <paramref name="inverseDirection"/> is 1/direction per axis (infinities allowed).</summary>
    public bool IntersectsRay(Vector3 origin, Vector3 inverseDirection, float maxDistance, out float entry)
    {
        float t1 = (Min.X - origin.X) * inverseDirection.X, t2 = (Max.X - origin.X) * inverseDirection.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (Min.Y - origin.Y) * inverseDirection.Y; t2 = (Max.Y - origin.Y) * inverseDirection.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (Min.Z - origin.Z) * inverseDirection.Z; t2 = (Max.Z - origin.Z) * inverseDirection.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * infinity (a ray in a slab's plane) makes both comparisons false: treat as a hit.
        entry = MathF.Max(tmin, 0f);
        return !(tmax < MathF.Max(tmin, 0f)) && !(tmin > maxDistance);
    }

    public override string ToString() => $"[{Min} .. {Max}]";
}

/// <summary>
/// A bounding-volume tree over boxes, built once by median splits and queried many times. The
/// physics keeps one for colliders that stand still and one per triangle mesh; moving colliders
/// are few and are tested directly.
/// </summary>
internal sealed class AabbTree
{
    const int LeafSize = 4;

    // Node i: bounds, then either two children (Count == 0) or a run of items.
    Aabb[] nodeBounds = Array.Empty<Aabb>();
    int[] nodeLeft = Array.Empty<int>();   // first child, or first item index into order
    int[] nodeCount = Array.Empty<int>();  // 0 for an inner node
    int[] rightChild = Array.Empty<int>();
    int[] order = Array.Empty<int>();
    Aabb[] itemBounds = Array.Empty<Aabb>();
    int nodeTotal;
    readonly int[] stack = new int[128];

    public int Count => order.Length;

    public void Build(Aabb[] bounds, int count)
    {
        itemBounds = bounds;
        order = new int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        int maxNodes = Math.Max(1, 2 * count);
        if (nodeBounds.Length < maxNodes)
        {
            nodeBounds = new Aabb[maxNodes];
            nodeLeft = new int[maxNodes];
            nodeCount = new int[maxNodes];
            rightChild = new int[maxNodes];
        }
        nodeTotal = 0;
        if (count == 0) return;
        BuildNode(0, count);
    }

    int BuildNode(int start, int count)
    {
        int node = nodeTotal++;
        var box = itemBounds[order[start]];
        var cmin = box.Center;
        var cmax = cmin;
        for (int i = start + 1; i < start + count; i++)
        {
            var b = itemBounds[order[i]];
            box = box.Union(b);
            var c = b.Center;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        nodeBounds[node] = box;
        if (count <= LeafSize)
        {
            nodeLeft[node] = start;
            nodeCount[node] = count;
            return node;
        }
        // Split at the median along the widest spread of centres.
        var spread = cmax - cmin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        Array.Sort(order, start, count, new AxisComparer(itemBounds, axis));
        int half = count / 2;
        nodeCount[node] = 0;
        nodeLeft[node] = BuildNode(start, half);
        rightChild[node] = BuildNode(start + half, count - half);
        return node;
    }

    sealed class AxisComparer : IComparer<int>
    {
        readonly Aabb[] bounds;
        readonly int axis;
        public AxisComparer(Aabb[] bounds, int axis) { this.bounds = bounds; this.axis = axis; }
        public int Compare(int a, int b)
        {
            var ca = bounds[a].Min + bounds[a].Max;
            var cb = bounds[b].Min + bounds[b].Max;
            float x = axis == 0 ? ca.X : axis == 1 ? ca.Y : ca.Z;
            float y = axis == 0 ? cb.X : axis == 1 ? cb.Y : cb.Z;
            int c = x.CompareTo(y);
            return c != 0 ? c : a.CompareTo(b);
        }
    }

    /// <summary>Adds every item whose box overlaps <paramref name="query"/> to <paramref name="into"/>.</summary>
    public void Query(in Aabb query, List<int> into)
    {
        if (nodeTotal == 0) return;
        var st = stack;
        int sp = 0;
        st[sp++] = 0;
        while (sp > 0)
        {
            int node = st[--sp];
            if (!nodeBounds[node].Overlaps(query)) continue;
            int count = nodeCount[node];
            if (count > 0)
            {
                int first = nodeLeft[node];
                for (int i = first; i < first + count; i++)
                    if (itemBounds[order[i]].Overlaps(query)) into.Add(order[i]);
            }
            else
            {
                st[sp++] = rightChild[node];
                st[sp++] = nodeLeft[node];
            }
        }
    }

    /// <summary>
    /// Walks the leaves that the ray may reach, nearest boxes first. <paramref name="visit"/> tests an
    /// item and returns the new reach (a hit shortens the ray, so farther boxes are skipped).
    /// </summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visit)
        where TVisitor : struct, IRayVisitor
    {
        if (nodeTotal == 0) return;
        var inv = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var st = stack;
        int sp = 0;
        st[sp++] = 0;
        while (sp > 0)
        {
            int node = st[--sp];
            if (!nodeBounds[node].IntersectsRay(origin, inv, maxDistance, out _)) continue;
            int count = nodeCount[node];
            if (count > 0)
            {
                int first = nodeLeft[node];
                for (int i = first; i < first + count; i++)
                {
                    int item = order[i];
                    if (itemBounds[item].IntersectsRay(origin, inv, maxDistance, out _))
                        maxDistance = visit.Visit(item, maxDistance);
                }
            }
            else
            {
                int left = nodeLeft[node], right = rightChild[node];
                bool hitL = nodeBounds[left].IntersectsRay(origin, inv, maxDistance, out float tl);
                bool hitR = nodeBounds[right].IntersectsRay(origin, inv, maxDistance, out float tr);
                if (hitL && hitR)
                {
                    // Push the far one first so the near one is popped next.
                    if (tl <= tr) { st[sp++] = right; st[sp++] = left; }
                    else { st[sp++] = left; st[sp++] = right; }
                }
                else if (hitL) st[sp++] = left;
                else if (hitR) st[sp++] = right;
            }
        }
    }
}

internal interface IRayVisitor
{
    /// <summary>Tests one item; returns the ray's new reach.</summary>
    float Visit(int item, float maxDistance);
}
