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
/// How a camera maps the game's space to the screen and back. The renderer and picking share
/// these numbers, so a click lands on what was drawn. Screen points are in pixels with the origin
/// at the bottom left, y up, as the game's input reports them.
/// </summary>
public static class CameraMath
{
    public static float Aspect(int width, int height) => height > 0 ? width / (float)height : 1f;

    /// <summary>The ray from the camera through a screen point, in the game's space; origin on the near plane.</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Camera camera, Vector2 screen, int width, int height)
    {
        var t = camera.Transform;
        var (right, up, forward) = (t.Right, t.Up, t.Forward);
        float x = width > 0 ? 2f * screen.X / width - 1f : 0f;
        float y = height > 0 ? 2f * screen.Y / height - 1f : 0f;
        float aspect = Aspect(width, height);
        if (camera.Orthographic)
        {
            float half = camera.OrthographicSize;
            var origin = t.Position + right * (x * half * aspect) + up * (y * half) + forward * camera.NearClip;
            return (origin, forward);
        }
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathEx.Deg2Rad);
        var along = forward + right * (x * tan * aspect) + up * (y * tan);
        return (t.Position + along * camera.NearClip, Vector3.Normalize(along));
    }

    /// <summary>
    /// A game point on the screen: x and y in pixels (bottom-left origin), z the distance in front of
    /// the camera (negative behind it).
    /// </summary>
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 point, int width, int height)
    {
        var t = camera.Transform;
        var d = point - t.Position;
        float vx = Vector3.Dot(d, t.Right), vy = Vector3.Dot(d, t.Up), vz = Vector3.Dot(d, t.Forward);
        float aspect = Aspect(width, height);
        float nx, ny;
        if (camera.Orthographic)
        {
            float half = Math.Max(camera.OrthographicSize, 1e-6f);
            nx = vx / (half * aspect);
            ny = vy / half;
        }
        else
        {
            float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathEx.Deg2Rad);
            float z = MathF.Abs(vz) < 1e-6f ? 1e-6f : vz;
            nx = vx / (z * tan * aspect);
            ny = vy / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * width, (ny + 1f) * 0.5f * height, vz);
    }
}
