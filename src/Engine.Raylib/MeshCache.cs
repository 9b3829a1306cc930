using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>A mesh on the GPU, with what the renderer needs to place and cull it.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    /// <summary>Applied before the object's matrix (row vectors), to centre a generated shape; null when none.</summary>
    public Matrix4x4? Base;
    /// <summary>Bounding sphere in the game's local space.</summary>
    public Vector3 Center;
    public float Radius;
    public int Version;
    public long LastUsedFrame;
    public bool Valid;
    /// <summary>The same shape with fewer facets, for when it is small on screen; null when there is none.</summary>
    public GpuMesh? Coarser;
    /// <summary>A rougher stand-in drawn only while the camera moves; null when there is none.</summary>
    public GpuMesh? Rough;
    /// <summary>The game's mesh it was uploaded from, in the game's space.</summary>
    public Engine.Mesh? Source;

    // Scratch for whoever groups draws by mesh and a few flags: their counts or groups, for the
    // round marked (the rest of the round's draws of this mesh find them here, not in a table).
    // (The see-through pass counts its copies in one set while it groups them in the other.)
    long round, groupRound;
    readonly int[] slots = new int[8], groupSlots = new int[8];

    /// <summary>This mesh's slots for the round <paramref name="now"/>, cleared when it starts one.</summary>
    public int[] SlotsFor(long now) => Fresh(ref round, slots, now);

    /// <summary>The same, a set of its own for the instance batches.</summary>
    public int[] GroupSlotsFor(long now) => Fresh(ref groupRound, groupSlots, now);

    static int[] Fresh(ref long round, int[] slots, long now)
    {
        if (round != now)
        {
            round = now;
            Array.Clear(slots);
        }
        return slots;
    }

    static long rounds;

    /// <summary>A round for grouping by mesh, never handed out before.</summary>
    public static long NextRound() => Interlocked.Increment(ref rounds);

    public static int Flags(bool a, bool b, bool c) => (a ? 1 : 0) | (b ? 2 : 0) | (c ? 4 : 0);
}

/// <summary>
/// Built-in shapes uploaded once from their low-poly triangles at every level of detail; custom
/// meshes uploaded once per version with their coarser versions, and let go when nothing has
/// drawn them for a while (their owners may long be gone).
/// </summary>
internal sealed class MeshCache : IDisposable
{
    const long EvictAfterFrames = 600;
    // Raylib indexes with 16 bits; bigger meshes are drawn as plain triangle lists.
    const int MaxIndexedVertices = 65535;

    readonly GpuMesh?[] builtIn = new GpuMesh?[Enum.GetValues<MeshShape>().Length];
    readonly Dictionary<Engine.Mesh, GpuMesh> custom = new(ReferenceEqualityComparer.Instance);
    readonly List<Engine.Mesh> evict = new();
    readonly HashSet<Engine.Mesh> reported = new(ReferenceEqualityComparer.Instance);
    readonly Log log;
    long frame;

    public MeshCache(Log log) => this.log = log;

    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (mesh, gpu) in custom)
            if (frame - gpu.LastUsedFrame > EvictAfterFrames) evict.Add(mesh);
        foreach (var mesh in evict)
        {
            Unload(custom[mesh]);
            custom.Remove(mesh);
        }
        evict.Clear();
    }

    /// <summary>Whether a mesh uploaded is edited in place since (its version moved on): whoever draws it looks again.</summary>
    public bool AnyEdited()
    {
        foreach (var (mesh, gpu) in custom)
            if (gpu.Version != mesh.Version) return true;
        return false;
    }

    /// <summary>Counts a mesh got earlier as used this frame, so it is not let go.</summary>
    public void Touch(GpuMesh gpu) => gpu.LastUsedFrame = frame;

    public GpuMesh? Get(Engine.Mesh mesh)
    {
        if (mesh.Shape != MeshShape.Custom)
            return builtIn[(int)mesh.Shape] ??= UploadLevels(Primitives.Get(mesh.Shape));

        if (custom.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                Unload(gpu);
                custom[mesh] = gpu = UploadLevels(mesh);
            }
        }
        else custom[mesh] = gpu = UploadLevels(mesh);
        gpu.LastUsedFrame = frame;
        return gpu.Valid ? gpu : null;
    }

    /// <summary>A mesh and its chain of coarser versions and rough stand-ins, each placed and culled as the finest one is.</summary>
    GpuMesh UploadLevels(Engine.Mesh mesh)
    {
        var finest = UploadCustom(mesh);
        var level = finest;
        var source = mesh;
        while (finest.Valid)
        {
            level.Rough = UploadRough(source.Rough, finest);
            if (source.Coarser is not { } coarser) break;
            var gpu = UploadCustom(coarser);
            if (!gpu.Valid) break;
            gpu.Center = finest.Center;
            gpu.Radius = finest.Radius;
            level = level.Coarser = gpu;
            source = coarser;
        }
        return finest;
    }

    /// <summary>A rough stand-in and its own rougher ones, placed and culled as <paramref name="finest"/> is; null when there is none or it cannot be drawn.</summary>
    GpuMesh? UploadRough(Engine.Mesh? rough, GpuMesh finest)
    {
        if (rough is null) return null;
        var gpu = UploadCustom(rough);
        if (!gpu.Valid) return null;
        gpu.Center = finest.Center;
        gpu.Radius = finest.Radius;
        gpu.Rough = UploadRough(rough.Rough, finest);
        return gpu;
    }

    /// <summary>Why a custom mesh cannot be drawn, or null when it can; a bad index would read past the GPU buffer.</summary>
    internal static string? Fault(Engine.Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (vertices.Length == 0 || triangles.Length < 3) return "has no triangles";
        if (triangles.Length % 3 != 0) return "has a triangle list that is not a multiple of 3";
        foreach (int index in triangles)
            if ((uint)index >= (uint)vertices.Length) return $"refers to vertex {index} of {vertices.Length}";
        return null;
    }

    GpuMesh UploadCustom(Engine.Mesh mesh)
    {
        if (Fault(mesh) is { } fault)
        {
            if (reported.Add(mesh)) log.Warning($"A custom mesh {fault}; it is not drawn.");
            return new GpuMesh { Version = mesh.Version, Valid = false };
        }
        var (rv, rn, colors, rt, center, radius) = ToRaylibSpace(mesh);
        var gpu = Upload(rv, rn, colors, rt, center, radius, mesh.UVs is { } uvs && uvs.Length == mesh.Vertices.Length ? uvs : null);
        gpu.Version = mesh.Version;
        gpu.Source = mesh;
        return gpu;
    }

    /// <summary>
    /// A valid custom mesh's arrays in Raylib's space: z mirrored, and each triangle reversed, because
    /// the mirror turns the game's front faces (clockwise on screen) into what OpenGL would cull.
    /// The bounding sphere stays in the game's space.
    /// </summary>
    internal static (Vector3[] Vertices, Vector3[] Normals, Color[]? Colors, int[] Triangles, Vector3 Center, float Radius) ToRaylibSpace(Engine.Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : Engine.Mesh.ComputeNormals(vertices, triangles);
        var colors = mesh.Colors is { } c && c.Length == vertices.Length ? c : null;
        var rv = new Vector3[vertices.Length];
        var rn = new Vector3[vertices.Length];
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 0; i < vertices.Length; i++)
        {
            rv[i] = RaySpace.ToRaylib(vertices[i]);
            rn[i] = RaySpace.ToRaylib(normals[i]);
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        var rt = new int[triangles.Length];
        for (int i = 0; i < triangles.Length; i += 3)
        {
            rt[i] = triangles[i];
            rt[i + 1] = triangles[i + 2];
            rt[i + 2] = triangles[i + 1];
        }
        return (rv, rn, colors, rt, (min + max) * 0.5f, ((max - min) * 0.5f).Length());
    }

    /// <summary>Uploads arrays already in Raylib's space (counter-clockwise front faces).</summary>
    static unsafe GpuMesh Upload(Vector3[] vertices, Vector3[] normals, Color[]? colors, int[] triangles, Vector3 center, float radius, Vector2[]? uvs = null)
    {
        bool indexed = vertices.Length <= MaxIndexedVertices;
        int count = indexed ? vertices.Length : triangles.Length;
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        if (colors is not null) mesh.Colors = (byte*)MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : triangles[i];
            var p = vertices[src];
            var n = normals[src];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            if (uvs is not null) { mesh.TexCoords[i * 2] = uvs[src].X; mesh.TexCoords[i * 2 + 1] = uvs[src].Y; }
            if (colors is not null)
            {
                var c = RaySpace.ToRaylib(colors[src]);
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)MemAlloc((uint)(triangles.Length * sizeof(ushort)));
            for (int i = 0; i < triangles.Length; i++) mesh.Indices[i] = (ushort)triangles[i];
        }
        UploadMesh(ref mesh, false);
        return new GpuMesh { Mesh = mesh, Center = center, Radius = radius, Valid = true };
    }

    static void Unload(GpuMesh gpu)
    {
        for (var level = gpu; level is not null; level = level.Coarser)
        {
            if (level.Valid) UnloadMesh(level.Mesh);
            level.Valid = false;
            for (var rough = level.Rough; rough is not null; rough = rough.Rough)
            {
                if (rough.Valid) UnloadMesh(rough.Mesh);
                rough.Valid = false;
            }
        }
    }

    public void Dispose()
    {
        foreach (var gpu in custom.Values) Unload(gpu);
        custom.Clear();
        for (int i = 0; i < builtIn.Length; i++)
        {
            if (builtIn[i] is { } gpu) Unload(gpu);
            builtIn[i] = null;
        }
    }
}
