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

    /// <summary>Slab test; <paramref name="inverseDirection"/> from <see cref="AabbTree.InverseDirection"/>.</summary>
    public bool IntersectsRay(Vector3 origin, Vector3 inverseDirection, float maxDistance, out float entry)
    {
        var a = (Min - origin) * inverseDirection;
        var b = (Max - origin) * inverseDirection;
        var near = Vector3.Min(a, b);
        var far = Vector3.Max(a, b);
        float tmin = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float tmax = MathF.Min(far.X, MathF.Min(far.Y, far.Z));
        entry = tmin;
        return tmin <= tmax && tmin <= maxDistance;
    }

    public override string ToString() => $"[{Min} .. {Max}]";
}

/// <summary>
/// A bounding-volume tree over boxes, built once by median splits and queried many times. The
/// physics keeps one for colliders that stand still, one for those that move (rebuilt each step)
/// and one per triangle mesh.
/// </summary>
internal sealed class AabbTree
{
    const int LeafSize = 4;

    struct Node
    {
        public Vector3 Min;
        public int Left;    // first child, or the first index into the item order for a leaf
        public Vector3 Max;
        public int Right;   // second child
        public int Count;   // items of a leaf; 0 for an inner node
    }

    Node[] nodes = Array.Empty<Node>();
    int[] order = Array.Empty<int>();
    Aabb[] itemBounds = Array.Empty<Aabb>();
    int nodeTotal;
    readonly int[] stack = new int[128];
    readonly float[] entries = new float[128];

    public int Count { get; private set; }

    public void Build(Aabb[] bounds, int count)
    {
        itemBounds = bounds;
        Count = count;
        if (order.Length < count) order = new int[Math.Max(count, order.Length * 2)];
        for (int i = 0; i < count; i++) order[i] = i;
        int maxNodes = Math.Max(1, 2 * count);
        if (nodes.Length < maxNodes) nodes = new Node[maxNodes];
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
        nodes[node].Min = box.Min;
        nodes[node].Max = box.Max;
        if (count <= LeafSize)
        {
            nodes[node].Left = start;
            nodes[node].Count = count;
            return node;
        }
        // Split at the median along the widest spread of centres.
        var spread = cmax - cmin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        SortAlong(start, count, axis);
        int half = count / 2;
        nodes[node].Count = 0;
        int left = BuildNode(start, half);
        int right = BuildNode(start + half, count - half);
        nodes[node].Left = left;
        nodes[node].Right = right;
        return node;
    }

    long[] sortKeys = Array.Empty<long>();

    /// <summary>
    /// Orders the items of a range by their centre along the axis, equal centres by item index: a
    /// total order, so the tree comes out the same whatever sorts it. Each item's key packs the two
    /// into one number that sorts the same way (float order as <see cref="float.CompareTo(float)"/>
    /// has it: NaN first, -0 equal to +0), and plain numbers sort much faster than a comparer.
    /// </summary>
    void SortAlong(int start, int count, int axis)
    {
        if (sortKeys.Length < count) sortKeys = new long[Math.Max(count, sortKeys.Length * 2)];
        var keys = sortKeys;
        for (int i = 0; i < count; i++)
        {
            int item = order[start + i];
            var c = itemBounds[item].Min + itemBounds[item].Max;
            float v = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
            keys[i] = ((long)OrderedBits(v) << 32) | (uint)item;
        }
        Array.Sort(keys, 0, count);
        for (int i = 0; i < count; i++) order[start + i] = (int)(uint)keys[i];
    }

    static int OrderedBits(float v)
    {
        if (float.IsNaN(v)) return int.MinValue;
        if (v == 0) return 0;
        int bits = BitConverter.SingleToInt32Bits(v);
        return bits >= 0 ? bits : bits ^ 0x7FFFFFFF;
    }

    static bool Overlaps(in Node n, in Aabb q) =>
        n.Min.X <= q.Max.X && n.Max.X >= q.Min.X && n.Min.Y <= q.Max.Y && n.Max.Y >= q.Min.Y && n.Min.Z <= q.Max.Z && n.Max.Z >= q.Min.Z;

    /// <summary>Adds every item whose box overlaps <paramref name="query"/> to <paramref name="into"/>.</summary>
    public void Query(in Aabb query, List<int> into)
    {
        if (nodeTotal == 0) return;
        var st = stack;
        int sp = 0;
        st[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var n = ref nodes[st[--sp]];
            if (!Overlaps(n, query)) continue;
            if (n.Count > 0)
            {
                for (int i = n.Left; i < n.Left + n.Count; i++)
                    if (itemBounds[order[i]].Overlaps(query)) into.Add(order[i]);
            }
            else
            {
                st[sp++] = n.Right;
                st[sp++] = n.Left;
            }
        }
    }

    /// <summary>1/d per axis, with a huge finite value for 0 so that slab tests never make NaN.</summary>
    public static Vector3 InverseDirection(Vector3 d) => new(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));

    static float Inverse(float x) => MathF.Abs(x) > 1e-30f ? 1f / x : (x >= 0 ? 1e30f : -1e30f);

    static bool Slab(Vector3 min, Vector3 max, Vector3 origin, Vector3 inv, float reach, out float entry)
    {
        var a = (min - origin) * inv;
        var b = (max - origin) * inv;
        var near = Vector3.Min(a, b);
        var far = Vector3.Max(a, b);
        float tmin = near.X > near.Y ? near.X : near.Y;
        if (near.Z > tmin) tmin = near.Z;
        float tmax = far.X < far.Y ? far.X : far.Y;
        if (far.Z < tmax) tmax = far.Z;
        if (tmin < 0) tmin = 0;
        entry = tmin;
        return tmin <= tmax && tmin <= reach;
    }

    /// <summary>
    /// Walks the leaves that the ray may reach, nearest boxes first. <paramref name="visit"/> tests an
    /// item and returns the new reach (a hit shortens the ray, so farther boxes are skipped).
    /// </summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visit)
        where TVisitor : struct, IRayVisitor
    {
        if (nodeTotal == 0) return;
        var inv = InverseDirection(direction);
        var st = stack;
        var en = entries;
        int sp = 0;
        if (!Slab(nodes[0].Min, nodes[0].Max, origin, inv, maxDistance, out float rootEntry)) return;
        st[sp] = 0; en[sp++] = rootEntry;
        while (sp > 0)
        {
            sp--;
            if (en[sp] > maxDistance) continue;
            ref readonly var n = ref nodes[st[sp]];
            if (n.Count > 0)
            {
                for (int i = n.Left; i < n.Left + n.Count; i++)
                {
                    int item = order[i];
                    ref readonly var b = ref itemBounds[item];
                    if (Slab(b.Min, b.Max, origin, inv, maxDistance, out _))
                        maxDistance = visit.Visit(item, maxDistance);
                }
                continue;
            }
            ref readonly var l = ref nodes[n.Left];
            ref readonly var r = ref nodes[n.Right];
            bool hitL = Slab(l.Min, l.Max, origin, inv, maxDistance, out float tl);
            bool hitR = Slab(r.Min, r.Max, origin, inv, maxDistance, out float tr);
            if (hitL && hitR)
            {
                // The far one goes down first so the near one is popped next.
                if (tl <= tr) { st[sp] = n.Right; en[sp++] = tr; st[sp] = n.Left; en[sp++] = tl; }
                else { st[sp] = n.Left; en[sp++] = tl; st[sp] = n.Right; en[sp++] = tr; }
            }
            else if (hitL) { st[sp] = n.Left; en[sp++] = tl; }
            else if (hitR) { st[sp] = n.Right; en[sp++] = tr; }
        }
    }
}

internal interface IRayVisitor
{
    /// <summary>Tests one item; returns the ray's new reach.</summary>
    float Visit(int item, float maxDistance);
}
