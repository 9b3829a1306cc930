using System.Numerics;

namespace Engine;

/// <summary>
/// Pins a UI rect to a point of the 3D world: each layout puts the rect's pivot (or, on a root
/// canvas, the canvas centre) at the point's projection through the camera, moved by
/// <see cref="ScreenOffset"/> canvas units. Without a target the object's own world position is the
/// point, so a panel made as a child of an item follows that item. Behind the camera the subtree is
/// hidden and takes no presses.
/// </summary>
public sealed class WorldAnchor : Component
{
    public Transform? Target { get; set; }
    public Vector3 WorldOffset { get; set; }
    public Vector2 ScreenOffset { get; set; }

    /// <summary>The camera to project through; the main camera when unset.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Whether the point was in front of the camera at the last layout.</summary>
    public bool OnScreen { get; internal set; } = true;

    /// <summary>The projected point in pixels and its depth along the view, or null with no camera.</summary>
    public Vector3? Project()
    {
        var cam = Camera.Alive() && Camera!.IsActiveAndEnabled ? Camera : Engine.Camera.Main(World);
        if (cam is null) return null;
        var point = (Target is not null && Target.SceneObject.IsAlive ? Target : Transform).Position + WorldOffset;
        return ScreenProjection.WorldToScreen(cam, point, World.Platform.ScreenWidth, World.Platform.ScreenHeight);
    }
}

/// <summary>World to screen through a camera, in the game's left-handed convention (z forward).</summary>
internal static class ScreenProjection
{
    /// <summary>Pixels (origin bottom left) and the depth in front of the camera; depth ≤ 0 is behind it.</summary>
    public static Vector3 WorldToScreen(Camera cam, Vector3 world, int width, int height)
    {
        var view = Vector3.Transform(world - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        float aspect = height > 0 ? width / (float)height : 1f;
        float nx, ny;
        if (cam.Orthographic)
        {
            float size = MathF.Max(1e-6f, cam.OrthographicSize);
            nx = view.X / (size * aspect);
            ny = view.Y / size;
        }
        else
        {
            float t = MathF.Tan(cam.FieldOfView * 0.5f * MathEx.Deg2Rad);
            float z = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
            nx = view.X / (z * t * aspect);
            ny = view.Y / (z * t);
        }
        return new Vector3((nx + 1) * 0.5f * width, (ny + 1) * 0.5f * height, view.Z);
    }
}
