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
}

/// <summary>
/// Built-in shapes generated once at unit size; custom meshes uploaded once per version and let go
/// when nothing has drawn them for a while (their owners may long be gone).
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

    public GpuMesh? Get(Engine.Mesh mesh)
    {
        if (mesh.Shape != MeshShape.Custom)
            return builtIn[(int)mesh.Shape] ??= MakeLevels(mesh.Shape);

        if (custom.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                Unload(gpu);
                custom[mesh] = gpu = UploadCustom(mesh);
            }
        }
        else custom[mesh] = gpu = UploadCustom(mesh);
        gpu.LastUsedFrame = frame;
        return gpu.Valid ? gpu : null;
    }

    /// <summary>Slices around a round built-in shape at each level of detail, finest first.</summary>
    internal static readonly int[] DetailLevels = [24, 12, 8, 6];

    static GpuMesh MakeLevels(MeshShape shape)
    {
        var finest = MakeBuiltIn(shape, DetailLevels[0]);
        if (shape is MeshShape.Box or MeshShape.Plane) return finest;
        var level = finest;
        for (int i = 1; i < DetailLevels.Length; i++)
        {
            var coarser = MakeBuiltIn(shape, DetailLevels[i]);
            // Every level is placed and culled as the finest one is.
            coarser.Center = finest.Center;
            coarser.Radius = finest.Radius;
            level = level.Coarser = coarser;
        }
        return finest;
    }

    static GpuMesh MakeBuiltIn(MeshShape shape, int detail)
    {
        switch (shape)
        {
            case MeshShape.Box: return FromGenerated(GenMeshCube(1, 1, 1));
            case MeshShape.Sphere: return FromGenerated(GenMeshSphere(0.5f, detail / 2 + 4, detail));
            case MeshShape.Cylinder: return FromGenerated(GenMeshCylinder(0.5f, 1f, detail));
            case MeshShape.Cone: return FromGenerated(GenMeshCone(0.5f, 1f, detail));
            case MeshShape.Plane: return FromGenerated(GenMeshPlane(1, 1, 1, 1));
            case MeshShape.Capsule:
            {
                var (v, n, t) = Shapes.Capsule(0.25f, 1f, detail, Math.Max(2, detail / 3));
                return Upload(v, n, null, t, Vector3.Zero, 0.5f);
            }
            case MeshShape.Torus:
            {
                var (v, n, t) = Shapes.Torus(0.35f, 0.15f, detail * 2, detail / 2);
                return Upload(v, n, null, t, Vector3.Zero, 0.5f);
            }
            default: throw new ArgumentOutOfRangeException(nameof(shape));
        }
    }

    /// <summary>
    /// Raylib's generators put some shapes on their base rather than around the origin; measuring the
    /// vertices says where the middle is, whatever the version does.
    /// </summary>
    static unsafe GpuMesh FromGenerated(Raylib_cs.Mesh mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var center = mesh.VertexCount > 0 ? (min + max) * 0.5f : Vector3.Zero;
        float radius = mesh.VertexCount > 0 ? ((max - min) * 0.5f).Length() : 0f;
        var gpu = mesh.Indices == null && mesh.VertexCount > 0 ? Welded(mesh, radius) : null;
        gpu ??= new GpuMesh { Mesh = mesh, Valid = mesh.VertexCount > 0, Center = Vector3.Zero, Radius = radius };
        if (center.LengthSquared() > 1e-8f) gpu.Base = Matrix4x4.CreateTranslation(-center);
        return gpu;
    }

    /// <summary>
    /// Some generators hand out a bare triangle list, three vertices a triangle. Sharing the vertices
    /// that agree in position and normal draws the same surface with a fraction of the vertex work,
    /// which is most of the cost with thousands of small shapes. The generated mesh is let go when
    /// the shared one replaces it; null (and the mesh kept) when nothing is shared.
    /// </summary>
    static unsafe GpuMesh? Welded(Raylib_cs.Mesh mesh, float radius)
    {
        int count = mesh.VertexCount;
        var index = new Dictionary<(Vector3, Vector3), int>(count);
        var vertices = new List<Vector3>(count);
        var normals = new List<Vector3>(count);
        var triangles = new int[count];
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            var n = mesh.Normals != null ? new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]) : Vector3.Zero;
            if (!index.TryGetValue((p, n), out int k))
            {
                k = vertices.Count;
                index.Add((p, n), k);
                vertices.Add(p);
                normals.Add(n);
            }
            triangles[i] = k;
        }
        if (vertices.Count == count || vertices.Count > MaxIndexedVertices) return null;
        var gpu = Upload(vertices.ToArray(), normals.ToArray(), null, triangles, Vector3.Zero, radius);
        UnloadMesh(mesh);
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
        var gpu = Upload(rv, rn, colors, rt, center, radius);
        gpu.Version = mesh.Version;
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
    static unsafe GpuMesh Upload(Vector3[] vertices, Vector3[] normals, Color[]? colors, int[] triangles, Vector3 center, float radius)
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
        if (gpu.Valid) UnloadMesh(gpu.Mesh);
        gpu.Valid = false;
    }

    public void Dispose()
    {
        foreach (var gpu in custom.Values) Unload(gpu);
        custom.Clear();
        for (int i = 0; i < builtIn.Length; i++)
        {
            for (var gpu = builtIn[i]; gpu is not null; gpu = gpu.Coarser) Unload(gpu);
            builtIn[i] = null;
        }
    }
}

/// <summary>Shapes Raylib does not generate the way the game wants them, built in Raylib's space.</summary>
internal static class Shapes
{
    /// <summary>A capsule standing on y: total height <paramref name="height"/>, centred on the origin.</summary>
    public static (Vector3[] Vertices, Vector3[] Normals, int[] Triangles) Capsule(float radius, float height, int slices, int capRings)
    {
        float half = Math.Max(0f, height * 0.5f - radius);
        // Rings from the top pole to the bottom pole: a cap, the straight side, the other cap.
        var rings = new List<(float Y, float R, float NY, float NR)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * (1f - i / (float)capRings);
            rings.Add((half + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a), MathF.Cos(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI * 0.5f * (i / (float)capRings);
            rings.Add((-half + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a), MathF.Cos(a)));
        }
        return Lathe(rings, slices);
    }

    /// <summary>A ring lying flat in the xz plane around the y axis.</summary>
    public static (Vector3[] Vertices, Vector3[] Normals, int[] Triangles) Torus(float major, float minor, int segments, int sides)
    {
        var vertices = new Vector3[(segments + 1) * (sides + 1)];
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i <= segments; i++)
        {
            float u = i / (float)segments * MathF.Tau;
            var around = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = j / (float)sides * MathF.Tau;
                var n = around * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                vertices[i * (sides + 1) + j] = around * major + n * minor;
                normals[i * (sides + 1) + j] = n;
            }
        }
        var triangles = new List<int>(segments * sides * 6);
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * (sides + 1) + j, b = (i + 1) * (sides + 1) + j;
                triangles.AddRange([a, a + 1, b, b, a + 1, b + 1]);
            }
        return (vertices, normals, triangles.ToArray());
    }

    /// <summary>Turns a profile of rings (top to bottom) around the y axis.</summary>
    static (Vector3[], Vector3[], int[]) Lathe(List<(float Y, float R, float NY, float NR)> rings, int slices)
    {
        var vertices = new Vector3[rings.Count * (slices + 1)];
        var normals = new Vector3[vertices.Length];
        for (int r = 0; r < rings.Count; r++)
            for (int s = 0; s <= slices; s++)
            {
                float a = s / (float)slices * MathF.Tau;
                float cx = MathF.Cos(a), sz = MathF.Sin(a);
                vertices[r * (slices + 1) + s] = new Vector3(cx * rings[r].R, rings[r].Y, sz * rings[r].R);
                normals[r * (slices + 1) + s] = Vector3.Normalize(new Vector3(cx * rings[r].NR, rings[r].NY, sz * rings[r].NR));
            }
        var triangles = new List<int>(rings.Count * slices * 6);
        for (int r = 0; r + 1 < rings.Count; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * (slices + 1) + s, b = (r + 1) * (slices + 1) + s;
                triangles.AddRange([a, a + 1, b, b, a + 1, b + 1]);
            }
        return (vertices, normals, triangles.ToArray());
    }
}
