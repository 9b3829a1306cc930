using System.Numerics;

namespace Engine;

/// <summary>
/// A viewpoint the backend draws the scene through; the enabled camera of lowest depth draws first.
/// It looks along its object's forward (+z) with its up (+y) up. Screen points are pixels with the
/// origin at the bottom left and y up; viewport points are the same as fractions of the screen
/// (0..1); the z of either is the distance in front of the camera, along its view direction.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float Depth { get; set; }
    public Color Background { get; set; } = new(0.55f, 0.7f, 0.85f);

    /// <summary>Clears to <see cref="Background"/> before drawing; a camera drawn later over another may not.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>The camera tagged "MainCamera" (else the first enabled one).</summary>
    public static Camera? Main(World world)
    {
        var tagged = world.FindAllWithTag("MainCamera");
        foreach (var o in tagged)
        {
            var cam = o.GetComponent<Camera>();
            if (cam is not null && cam.IsActiveAndEnabled) return cam;
        }
        return All(world).FirstOrDefault();
    }

    /// <summary>Enabled cameras by depth, ties in creation order.</summary>
    public static Camera[] All(World world) =>
        world.FindComponents<Camera>().OrderBy(c => c.Depth).ToArray();

    /// <summary>The main camera of the current world.</summary>
    public static Camera? Main() => Main(World.Current);

    public int PixelWidth => Math.Max(1, World.Platform.ScreenWidth);
    public int PixelHeight => Math.Max(1, World.Platform.ScreenHeight);
    public float Aspect => PixelWidth / (float)PixelHeight;

    float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179.9f) * 0.5f * MathEx.Deg2Rad);

    /// <summary>World to camera space (x right, y up, z forward), scale ignored; row vectors (v * M).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inverse);
            return inverse;
        }
    }

    /// <summary>Camera space to clip space, left-handed, depth 0 at the near plane and 1 at the far; row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = NearClip, far = FarClip;
            float depth = far / (far - near);
            if (Orthographic)
            {
                float h = OrthographicSize, w = h * Aspect;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, 1 / (far - near), 0,
                    0, 0, -near / (far - near), 1);
            }
            float f = 1f / TanHalfFov;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, depth, 1,
                0, 0, -near * depth, 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = OrthographicSize;
            halfW = halfH * Aspect;
        }
        else
        {
            // Points behind the camera mirror through it, as the customary maths does; z tells them apart.
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            halfH = TanHalfFov * z;
            halfW = halfH * Aspect;
        }
        return new Vector3(0.5f + 0.5f * local.X / halfW, 0.5f + 0.5f * local.Y / halfH, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at a viewport position and a distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1;
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, viewport.Z);
        }
        else
        {
            float halfH = TanHalfFov * viewport.Z;
            local = new Vector3(nx * halfH * Aspect, ny * halfH, viewport.Z);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Pixels to fractions of the screen; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var rotation = Transform.Rotation;
        if (Orthographic)
        {
            var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClip));
            return new Ray(origin, Vector3.Transform(MathEx.Forward, rotation));
        }
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1;
        float t = TanHalfFov;
        var local = new Vector3(nx * t * Aspect, ny * t, 1f);
        var direction = Vector3.Transform(local, rotation);
        return new Ray(Transform.Position + direction * NearClip, direction);
    }

    /// <summary>The ray from the near plane through a screen point (pixels; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));
}
