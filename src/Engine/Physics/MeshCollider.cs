using System.Numerics;

namespace Engine;

/// <summary>
/// A triangle surface that does not move on its own: terrain, rocks, walls of a container. It is
/// baked into world space and baked again when its object moves or its mesh changes, which is
/// slow for big meshes, so keep it on objects that stand still. Faces count from both sides.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;
    Vector3[]? rawVertices;
    int[]? rawTriangles;
    int bakedMeshVersion = -1;
    Matrix4x4 bakedMatrix;
    TriangleMesh? baked;

    /// <summary>The mesh to collide with; a built-in shape is taken at its unit size.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; rawVertices = null; rawTriangles = null; baked = null; ShapeChanged(); }
    }

    /// <summary>Uses raw triangles (three indices each) in the object's own space.</summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        rawVertices = vertices;
        rawTriangles = triangles;
        mesh = null;
        baked = null;
        ShapeChanged();
    }

    public int TriangleCount => Baked().TriangleCount;

    internal override int ContentVersion => mesh?.Version ?? 0;

    internal override bool ContentMayChange => true;

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) => WorldShape.FromMesh(Baked());

    TriangleMesh Baked()
    {
        var matrix = Transform.LocalToWorld;
        int version = mesh?.Version ?? 0;
        if (baked is not null && matrix == bakedMatrix && version == bakedMeshVersion) return baked;
        var (vertices, triangles) = Source();
        baked = new TriangleMesh(vertices, triangles, matrix);
        bakedMatrix = matrix;
        bakedMeshVersion = version;
        return baked;
    }

    (Vector3[] Vertices, int[] Triangles) Source()
    {
        if (rawVertices is not null && rawTriangles is not null) return (rawVertices, rawTriangles);
        if (mesh is null) return (Array.Empty<Vector3>(), Array.Empty<int>());
        if (mesh.Shape == MeshShape.Custom) return (mesh.Vertices, mesh.Triangles);
        if (mesh.Shape == MeshShape.Plane)
            return (new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f) },
                    new[] { 0, 1, 2, 0, 2, 3 });
        // Other built-in shapes collide as their unit box; a sphere or capsule collider fits them better.
        return BoxTriangles();
    }

    static (Vector3[], int[]) BoxTriangles()
    {
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        var t = new[]
        {
            0, 2, 3, 0, 3, 1,  4, 5, 7, 4, 7, 6,  0, 1, 5, 0, 5, 4,
            2, 6, 7, 2, 7, 3,  0, 4, 6, 0, 6, 2,  1, 3, 7, 1, 7, 5,
        };
        return (v, t);
    }
}
