using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

// In a file of its own so that the physics bench can link it.
public static partial class Build
{
    /// <summary>A terrain grid of <paramref name="cells"/> squares a side, with its height from a function.</summary>
    public static Mesh Terrain(int cells, float cellSize, Func<float, float, float> height)
    {
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        float offset = cells * cellSize / 2;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float wx = x * cellSize - offset, wz = z * cellSize - offset;
                vertices[z * (cells + 1) + x] = new Vector3(wx, height(wx, wz), wz);
            }
        var triangles = new int[cells * cells * 6];
        int t = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * (cells + 1) + x;
                triangles[t++] = i; triangles[t++] = i + cells + 1; triangles[t++] = i + cells + 2;
                triangles[t++] = i; triangles[t++] = i + cells + 2; triangles[t++] = i + 1;
            }
        return Mesh.Custom(vertices, triangles);
    }
}
