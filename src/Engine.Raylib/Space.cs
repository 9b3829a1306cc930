using System.Numerics;

namespace Engine.RaylibHost;

/// <summary>
/// The game thinks left-handed (x right, y up, z forward); Raylib and OpenGL think right-handed.
/// Mirroring z is the whole conversion, and it happens only here, on the way to the screen.
/// </summary>
public static class RaySpace
{
    /// <summary>A game point or direction in Raylib's space.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A Raylib point or direction in the game's space (the mirror is its own inverse).</summary>
    public static Vector3 ToGame(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// A game local-to-world matrix (row vectors, v * M) as the matrix Raylib wants for a mesh whose
    /// vertices are already mirrored: F * M * F with F = scale(1, 1, -1), transposed, because
    /// Raylib-cs hands System.Numerics matrices to raylib in its column-vector convention.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);

    /// <summary>
    /// The same F * M * F left untransposed: its memory is the column-major mat4 a GLSL vertex
    /// attribute reads, which is how instanced draws take their model matrices.
    /// </summary>
    public static Matrix4x4 InstanceMatrix(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    public static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}

/// <summary>
/// The renderer's side of the camera. Picking and projection live on the engine's camera; the
/// tests check that Raylib draws where it says, so a click lands on what was drawn.
/// </summary>
public static class CameraMath
{
    public static float Aspect(int width, int height) => height > 0 ? width / (float)height : 1f;
}
