using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's particles.</summary>
public sealed partial class SceneRenderer
{
    // Every particle of a frame as two triangles of one mesh, drawn in one call by raylib's default
    // shader: the picture its immediate triangles give, without two calls into raylib per particle
    // (a rain over a full terrarium has thousands). Grown when a frame needs more.
    Raylib_cs.Mesh particleMesh;
    Material particleMaterial;
    bool particleMaterialLoaded;
    int particleCapacity;

    /// <summary>Particles go through one mesh (true) or as immediate triangles one by one, the way the mesh must paint.</summary>
    internal bool ParticleMesh { get; set; } = true;

    /// <summary>Particles as small camera-facing quads, unlit, over the opaque scene.</summary>
    void DrawParticles()
    {
        if (particleSystems.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        if (ParticleMesh)
        {
            // The immediate triangles are queued with depth writes off but go out with their batch
            // after they are back on, so particles have always written depth; the mesh does too.
            DrawParticleMesh();
            return;
        }
        Rlgl.DisableDepthMask();
        DrawParticlesOneByOne();
        Rlgl.EnableDepthMask();
    }

    void DrawParticlesOneByOne()
    {
        foreach (var system in particleSystems)
        {
            var particles = system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                Corners(system, in p, out var a, out var b, out var c, out var d);
                var color = RaySpace.ToRaylib(p.Color);
                DrawTriangle3D(a, b, c, color);
                DrawTriangle3D(a, c, d, color);
            }
        }
    }

    unsafe void DrawParticleMesh()
    {
        int count = 0;
        foreach (var system in particleSystems) count += system.Particles.Count;
        if (count == 0 || !FitParticleMesh(count)) return;
        var vertices = (Vector3*)particleMesh.Vertices;
        var colours = (uint*)particleMesh.Colors;
        int v = 0;
        foreach (var system in particleSystems)
        {
            var particles = system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                Corners(system, in p, out var a, out var b, out var c, out var d);
                vertices[v] = a;
                vertices[v + 1] = b;
                vertices[v + 2] = c;
                vertices[v + 3] = a;
                vertices[v + 4] = c;
                vertices[v + 5] = d;
                var colour = RaySpace.ToRaylib(p.Color);
                uint packed = Unsafe.As<Raylib_cs.Color, uint>(ref colour);
                for (int k = 0; k < 6; k++) colours[v + k] = packed;
                v += 6;
            }
        }
        UpdateMeshBuffer(particleMesh, 0, vertices, v * sizeof(Vector3), 0);
        UpdateMeshBuffer(particleMesh, 3, colours, v * sizeof(uint), 0);
        // What the immediate calls queued before goes first, as it would have in their batch.
        Rlgl.DrawRenderBatchActive();
        var mesh = particleMesh;
        mesh.VertexCount = v;
        mesh.TriangleCount = v / 3;
        DrawMesh(mesh, particleMaterial, Matrix4x4.Identity);
    }

    /// <summary>A particle's quad facing the camera, corners anticlockwise from bottom left, in raylib's space.</summary>
    void Corners(ParticleSystem system, in Particle p, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        var centre = system.WorldSpace ? p.Position : system.Transform.TransformPoint(p.Position);
        float h = p.Size * 0.5f;
        var r = camRight * h;
        var u = camUp * h;
        a = RaySpace.ToRaylib(centre - r - u);
        b = RaySpace.ToRaylib(centre + r - u);
        c = RaySpace.ToRaylib(centre + r + u);
        d = RaySpace.ToRaylib(centre - r + u);
    }

    /// <summary>A particle mesh with room for <paramref name="count"/> particles; false when it could not be made.</summary>
    unsafe bool FitParticleMesh(int count)
    {
        if (count <= particleCapacity) return true;
        ReleaseParticleMesh();
        int capacity = Math.Max(count, 1024);
        capacity = Math.Max(capacity, particleCapacity * 2);
        int vertices = capacity * 6;
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = vertices,
            TriangleCount = vertices / 3,
            Vertices = (float*)MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(vertices * 2 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(vertices * 4)),
        };
        UploadMesh(ref mesh, true);
        if (mesh.VaoId == 0) return false;
        particleMesh = mesh;
        particleCapacity = capacity;
        if (!particleMaterialLoaded) particleMaterial = LoadMaterialDefault();
        particleMaterialLoaded = true;
        return true;
    }

    void ReleaseParticleMesh()
    {
        if (particleCapacity > 0) UnloadMesh(particleMesh);
        particleMesh = default;
        particleCapacity = 0;
    }
}
