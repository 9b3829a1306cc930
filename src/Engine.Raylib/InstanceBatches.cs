using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>What one instance hands the instanced shaders: its model matrix as GLSL reads a mat4, and its colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct InstanceData
{
    public Matrix4x4 Transform;
    public Raylib_cs.Color Color;

    public const int Size = 68;
}

/// <summary>
/// Gathers one pass's opaque draws, groups them by GPU mesh, unlit flag and mirroring, and draws each group big
/// enough to be worth it with one instanced call; smaller groups go back to the caller to draw one by
/// one. Everything lives in arrays kept from frame to frame and one vertex buffer per pass, grown when
/// a frame needs more, so a steady scene allocates nothing.
/// </summary>
internal sealed class InstanceBatches : IDisposable
{
    const int RlFloat = 0x1406, RlUnsignedByte = 0x1401;

    struct Entry
    {
        public int Group;
        public int Item;
        public InstanceData Data;
    }

    public struct Group
    {
        public GpuMesh Mesh;
        public bool Unlit;
        public bool Mirrored;
        public int Count;
        public int Start;
    }

    readonly Dictionary<(GpuMesh, bool, bool), int> lookup = new();
    Group[] groups = new Group[64];
    int groupCount;
    Entry[] entries = new Entry[1024];
    int entryCount;
    InstanceData[] data = new InstanceData[1024];
    int dataCount;
    int[] single = new int[256];
    GpuMesh[] singleMesh = new GpuMesh[256];
    int singleCount;
    uint buffer;
    int bufferCapacity;

    /// <summary>Groups smaller than this are drawn one by one: an instanced call buys nothing for one or two.</summary>
    public int MinInstances { get; set; } = 3;

    public int GroupCount => groupCount;
    public ref readonly Group GroupAt(int i) => ref groups[i];

    /// <summary>Items (the caller's indices) whose groups were too small to batch, in the order they were added.</summary>
    public ReadOnlySpan<int> Singles => single.AsSpan(0, singleCount);

    /// <summary>The mesh the k-th single was added with.</summary>
    public GpuMesh SingleMesh(int k) => singleMesh[k];

    public void Clear()
    {
        lookup.Clear();
        // Let go of meshes the cache may since have released.
        Array.Clear(groups, 0, groupCount);
        Array.Clear(singleMesh, 0, singleCount);
        groupCount = entryCount = dataCount = singleCount = 0;
    }

    /// <summary>
    /// Adds a draw: <paramref name="model"/> is the game's local-to-world matrix, not degenerate.
    /// Mirrored matrices (negative determinant) go in groups of their own, which cull the other faces.
    /// </summary>
    public void Add(GpuMesh mesh, bool unlit, in Matrix4x4 model, Raylib_cs.Color color, int item)
    {
        bool mirrored = model.GetDeterminant() < 0;
        if (!lookup.TryGetValue((mesh, unlit, mirrored), out int g))
        {
            if (groupCount == groups.Length) Array.Resize(ref groups, groups.Length * 2);
            g = groupCount++;
            groups[g] = new Group { Mesh = mesh, Unlit = unlit, Mirrored = mirrored };
            lookup.Add((mesh, unlit, mirrored), g);
        }
        groups[g].Count++;
        if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        ref var e = ref entries[entryCount++];
        e.Group = g;
        e.Item = item;
        var m = RaySpace.InstanceMatrix(model);
        e.Data.Transform = mesh.Base is { } b ? b * m : m;
        e.Data.Color = color;
    }

    /// <summary>Lays each batched group out in one run of the instance array and sends it all to the GPU at once.</summary>
    public unsafe void Build()
    {
        dataCount = 0;
        for (int g = 0; g < groupCount; g++)
        {
            ref var group = ref groups[g];
            if (group.Count >= MinInstances)
            {
                group.Start = dataCount;
                dataCount += group.Count;
            }
            else group.Start = -1;
            // From here on Count is the fill level; it is back to the full size once every entry is placed.
            group.Count = 0;
        }
        if (dataCount > data.Length) data = new InstanceData[Math.Max(dataCount, data.Length * 2)];
        singleCount = 0;
        for (int i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            ref var group = ref groups[e.Group];
            if (group.Start < 0)
            {
                if (singleCount == single.Length)
                {
                    Array.Resize(ref single, single.Length * 2);
                    Array.Resize(ref singleMesh, single.Length);
                }
                singleMesh[singleCount] = group.Mesh;
                single[singleCount++] = e.Item;
                group.Count++;
                continue;
            }
            data[group.Start + group.Count++] = e.Data;
        }
        if (dataCount == 0) return;

        if (dataCount > bufferCapacity)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            bufferCapacity = Math.Max(dataCount, bufferCapacity * 2);
            buffer = Rlgl.LoadVertexBuffer(null, bufferCapacity * InstanceData.Size, true);
        }
        fixed (InstanceData* p = data) Rlgl.UpdateVertexBuffer(buffer, p, dataCount * InstanceData.Size, 0);
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Draws one batched group with the shader already enabled and its uniforms set. False when the
    /// group was not batched or its mesh has no vertex array.
    /// </summary>
    public unsafe bool Draw(int g)
    {
        ref readonly var group = ref groups[g];
        if (group.Start < 0 || buffer == 0) return false;
        var mesh = group.Mesh.Mesh;
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return false;
        Rlgl.EnableVertexBuffer(buffer);
        int offset = group.Start * InstanceData.Size;
        for (uint i = 0; i < 4; i++)
        {
            uint location = Shaders.InstanceTransformLocation + i;
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, RlFloat, false, InstanceData.Size, offset + (int)i * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        const uint colour = Shaders.InstanceColorLocation;
        Rlgl.EnableVertexAttribute(colour);
        Rlgl.SetVertexAttribute(colour, 4, RlUnsignedByte, true, InstanceData.Size, offset + 64);
        Rlgl.SetVertexAttributeDivisor(colour, 1);

        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, group.Count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, group.Count);

        // The mesh's vertex array also serves the one-by-one path: leave it as the upload made it.
        for (uint i = 0; i < 5; i++)
        {
            Rlgl.SetVertexAttributeDivisor(Shaders.InstanceTransformLocation + i, 0);
            Rlgl.DisableVertexAttribute(Shaders.InstanceTransformLocation + i);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        return true;
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        bufferCapacity = 0;
    }
}
