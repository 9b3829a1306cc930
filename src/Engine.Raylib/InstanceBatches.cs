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

/// <summary>A moving instance's motion on the spot, as the instanced shaders read it (see <c>Shaders.MotionCode</c>).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct MotionData
{
    public Vector4 A, B, C;

    public const int Size = 48;

    /// <summary>No motion: what a shader reads from a slot left off.</summary>
    public static readonly MotionData None = new() { A = new(0, 0, 0, 1), B = new(0, 0, 0, 1), C = new(0, 0, 0, 1) };
}

/// <summary>
/// Gathers one pass's draws, groups them by GPU mesh, unlit flag, mirroring and whether they move on
/// the spot, and draws each group big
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
        public MotionData Motion;
    }

    public struct Group
    {
        public GpuMesh Mesh;
        public bool Unlit;
        public bool Mirrored;
        public bool Moves;
        public int Count;
        public int Start;
        /// <summary>Where the group's motions start, for a group that moves.</summary>
        public int MotionStart;
    }

    // The round of the draws since the last clear: each mesh keeps its groups of this round (one past the index).
    long round = GpuMesh.NextRound();
    Group[] groups = new Group[64];
    int groupCount;
    Entry[] entries = new Entry[1024];
    int entryCount;
    InstanceData[] data = new InstanceData[1024];
    int dataCount;
    MotionData[] motions = new MotionData[256];
    int motionCount;
    int[] single = new int[256];
    GpuMesh[] singleMesh = new GpuMesh[256];
    int singleCount;
    uint buffer;
    int bufferCapacity, motionBase;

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
        round = GpuMesh.NextRound();
        // Let go of meshes the cache may since have released.
        Array.Clear(groups, 0, groupCount);
        Array.Clear(singleMesh, 0, singleCount);
        groupCount = entryCount = dataCount = motionCount = singleCount = 0;
    }

    /// <summary>
    /// Adds a draw: <paramref name="model"/> is the game's local-to-world matrix, not degenerate.
    /// Mirrored matrices (negative determinant) go in groups of their own, which cull the other faces.
    /// </summary>
    public void Add(GpuMesh mesh, bool unlit, in Matrix4x4 model, Raylib_cs.Color color, int item) => Add(mesh, unlit, model, color, item, false, default);

    /// <summary>Adds a draw that may move on the spot by <paramref name="motion"/>.</summary>
    public void Add(GpuMesh mesh, bool unlit, in Matrix4x4 model, Raylib_cs.Color color, int item, bool moves, in MotionData motion)
    {
        bool mirrored = model.GetDeterminant() < 0;
        // Another set of batches grouping the same mesh meanwhile would start a round of its own:
        // a second group of the same kind then, drawn apart, which only costs a call.
        ref int slot = ref mesh.GroupSlotsFor(round)[GpuMesh.Flags(unlit, mirrored, moves)];
        int g = slot - 1;
        if (g < 0)
        {
            if (groupCount == groups.Length) Array.Resize(ref groups, groups.Length * 2);
            g = groupCount++;
            groups[g] = new Group { Mesh = mesh, Unlit = unlit, Mirrored = mirrored, Moves = moves };
            slot = g + 1;
        }
        groups[g].Count++;
        if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        ref var e = ref entries[entryCount++];
        e.Group = g;
        e.Item = item;
        var m = RaySpace.InstanceMatrix(model);
        e.Data.Transform = mesh.Base is { } b ? b * m : m;
        e.Data.Color = color;
        e.Motion = motion;
    }

    /// <summary>Lays each batched group out in one run of the instance array and sends it all to the GPU at once.</summary>
    public unsafe void Build()
    {
        dataCount = motionCount = 0;
        for (int g = 0; g < groupCount; g++)
        {
            ref var group = ref groups[g];
            if (group.Count >= MinInstances)
            {
                group.Start = dataCount;
                dataCount += group.Count;
                group.MotionStart = motionCount;
                if (group.Moves) motionCount += group.Count;
            }
            else group.Start = -1;
            // From here on Count is the fill level; it is back to the full size once every entry is placed.
            group.Count = 0;
        }
        if (dataCount > data.Length) data = new InstanceData[Math.Max(dataCount, data.Length * 2)];
        if (motionCount > motions.Length) motions = new MotionData[Math.Max(motionCount, motions.Length * 2)];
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
            if (group.Moves) motions[group.MotionStart + group.Count] = e.Motion;
            data[group.Start + group.Count++] = e.Data;
        }
        if (dataCount == 0) return;

        // One buffer: the instances, then the motions of the groups that move.
        int bytes = dataCount * InstanceData.Size + motionCount * MotionData.Size;
        if (bytes > bufferCapacity)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            bufferCapacity = Math.Max(bytes, bufferCapacity * 2);
            buffer = Rlgl.LoadVertexBuffer(null, bufferCapacity, true);
        }
        motionBase = dataCount * InstanceData.Size;
        fixed (InstanceData* p = data) Rlgl.UpdateVertexBuffer(buffer, p, dataCount * InstanceData.Size, 0);
        if (motionCount > 0)
            fixed (MotionData* p = motions) Rlgl.UpdateVertexBuffer(buffer, p, motionCount * MotionData.Size, motionBase);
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
        if (group.Moves)
            for (uint i = 0; i < 3; i++)
            {
                uint location = Shaders.InstanceMotionLocation + i;
                Rlgl.EnableVertexAttribute(location);
                Rlgl.SetVertexAttribute(location, 4, RlFloat, false, MotionData.Size, motionBase + group.MotionStart * MotionData.Size + (int)i * 16);
                Rlgl.SetVertexAttributeDivisor(location, 1);
            }
        else SetNoMotion();

        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, group.Count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, group.Count);

        // The mesh's vertex array also serves the one-by-one path: leave it as the upload made it.
        for (uint i = 0; i < 5; i++)
        {
            Rlgl.SetVertexAttributeDivisor(Shaders.InstanceTransformLocation + i, 0);
            Rlgl.DisableVertexAttribute(Shaders.InstanceTransformLocation + i);
        }
        if (group.Moves)
            for (uint i = 0; i < 3; i++)
            {
                Rlgl.SetVertexAttributeDivisor(Shaders.InstanceMotionLocation + i, 0);
                Rlgl.DisableVertexAttribute(Shaders.InstanceMotionLocation + i);
            }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        return true;
    }

    /// <summary>The motion slots left off read as no motion.</summary>
    static unsafe void SetNoMotion()
    {
        var none = new Vector4(0, 0, 0, 1);
        for (int i = 0; i < 3; i++) Rlgl.SetVertexAttributeDefault(Shaders.InstanceMotionLocation + i, &none, (int)ShaderAttributeDataType.Vec4, 4);
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        bufferCapacity = 0;
    }
}
