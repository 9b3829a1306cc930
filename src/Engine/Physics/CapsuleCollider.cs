/*
 * Turns a capsule given in an object's own axes into the world segment and radius the physics
 * tests use. Each setter calls ShapeChanged, so the next RefreshShape in Collider calls
 * BuildShape, which places the centre and leaves the rest to the static Build.
 */
using System.Numerics;

namespace Engine;

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A cylinder with round ends along one of the object's axes; <see cref="Height"/> is the whole
/// length, ends included, and is never less than the diameter.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    public CapsuleDirection Direction { get => direction; set { direction = value; ShapeChanged(); } }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Build(position + Offset(center, rotation, scale), rotation, scale, radius, height, direction);

    internal static WorldShape Build(Vector3 worldCenter, Quaternion rotation, Vector3 scale, float radius, float height, CapsuleDirection direction)
    {
        Vector3 localAxis;
        float along, across;
        switch (direction)
        {
            case CapsuleDirection.X: localAxis = Vector3.UnitX; along = MathF.Abs(scale.X); across = MaxAbs(scale.Y, scale.Z); break;
            case CapsuleDirection.Z: localAxis = Vector3.UnitZ; along = MathF.Abs(scale.Z); across = MaxAbs(scale.X, scale.Y); break;
            default: localAxis = Vector3.UnitY; along = MathF.Abs(scale.Y); across = MaxAbs(scale.X, scale.Z); break;
        }
        // The wider of the two cross scales wins, as the ends stay round. With radius 0.5, height
        // 2, direction Y and scale (1, 2, 3), r is 1.5 and half is 2 - 1.5 = 0.5.
        float r = MathF.Abs(radius) * across;
        // Without the clamp a height below the diameter would make half negative and swap the
        // ends; at 0 both meet at the centre, leaving a sphere.
        float half = MathF.Max(MathF.Abs(height) * along * 0.5f - r, 0f);
        var axis = Vector3.Transform(localAxis, rotation);
        return WorldShape.Capsule(worldCenter - axis * half, worldCenter + axis * half, r);
    }
}
