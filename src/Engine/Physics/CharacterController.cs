using System.Numerics;

namespace Engine;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule that walks: <see cref="Move"/> goes as far as the solid colliders let it,
/// slides along walls, climbs slopes up to <see cref="SlopeLimit"/> and steps over ledges up to
/// <see cref="StepOffset"/>. It is moved by code, never by the physics step; bodies bump into it
/// as into a wall, and triggers see it.
/// </summary>
public sealed class CharacterController : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    float verticalSpeed;
    Vector3 stepDirection;
    readonly List<Collider> nearby = new();

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }

    /// <summary>The steepest ground, in degrees, it walks up.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>The highest ledge it steps onto.</summary>
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>How close ground must be below to count as standing on it.</summary>
    public float SkinWidth { get; set; } = 0.08f;
    /// <summary>Shorter moves are ignored, so a resting walker does not jitter.</summary>
    public float MinMoveDistance { get; set; } = 0.001f;

    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>The velocity of the last move (its distance over the frame's time).</summary>
    public Vector3 Velocity { get; private set; }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) => ShapeAt(position, scale);

    WorldShape ShapeAt(Vector3 position, Vector3 scale)
    {
        // Always upright: the walker turns, its capsule does not.
        var c = position + center * scale;
        float r = MathF.Abs(radius) * MaxAbs(scale.X, scale.Z);
        float half = MathF.Max(MathF.Abs(height * scale.Y) * 0.5f - r, 0f);
        return WorldShape.Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r);
    }

    /// <summary>
    /// Moves at <paramref name="speed"/> units a second over the ground, ignoring its vertical part,
    /// with gravity added; true when it ends on the ground.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!IsActiveAndEnabled) return false;
        float dt = Time.DeltaTime;
        verticalSpeed = IsGrounded ? MathF.Min(verticalSpeed, 0f) : verticalSpeed;
        verticalSpeed += Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, verticalSpeed * dt, speed.Z * dt));
        if (IsGrounded) verticalSpeed = 0;
        return IsGrounded;
    }

    /// <summary>Moves by <paramref name="motion"/> (world units) against solid colliders; says where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !registered) return CollisionFlags.None;
        var physics = Physics;
        physics.SyncIfStale();
        var scale = Transform.LossyScale;
        var start = Transform.Position;
        var pos = start;
        var flags = CollisionFlags.None;
        bool grounded = false;
        bool wasGrounded = IsGrounded;

        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float shapeRadius = MathF.Abs(radius) * MaxAbs(scale.X, scale.Z);
        float stepLength = MathF.Max(shapeRadius * 0.5f, 0.01f);
        float range = motion.Length() + MathF.Abs(height * scale.Y) + StepOffset + SkinWidth + 1f;
        physics.GatherSolids(Aabb.FromCenter(start, new Vector3(range)), this, nearby);

        if (horizontal.LengthSquared() > MinMoveDistance * MinMoveDistance)
        {
            var plain = Slide(pos, horizontal, stepLength, scale, ref flags, ref grounded, out bool blocked);
            if (blocked && wasGrounded && StepOffset > 0)
            {
                var stepFlags = CollisionFlags.None;
                bool stepGrounded = false;
                var raised = pos + Vector3.UnitY * StepOffset;
                if (!Overlapping(raised, scale))
                {
                    var across = Slide(raised, horizontal, stepLength, scale, ref stepFlags, ref stepGrounded, out _);
                    stepDirection = Vector3.Normalize(horizontal);
                    var landed = Fall(across, -StepOffset, stepLength, scale, ref stepFlags, ref stepGrounded, stepping: true);
                    if (Progress(landed - pos, horizontal) > Progress(plain - pos, horizontal) + 1e-4f && stepGrounded)
                    {
                        plain = landed;
                        flags = (flags & ~CollisionFlags.Sides) | (stepFlags & ~CollisionFlags.Sides) | CollisionFlags.Below;
                        grounded = true;
                    }
                }
            }
            pos = plain;
        }
        pos = Fall(pos, motion.Y, stepLength, scale, ref flags, ref grounded);
        if (!grounded && motion.Y <= 0 && GroundBelow(pos, scale, out float gap))
        {
            // Stick to ground just below (walking down a slope, off a low kerb) instead of hovering.
            pos.Y -= gap;
            grounded = true;
        }

        Transform.Position = pos;
        RefreshShape();
        IsGrounded = grounded;
        if (grounded) flags |= CollisionFlags.Below;
        CollisionFlags = flags;
        float dt = Time.DeltaTime;
        Velocity = dt > 0 ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    static float Progress(Vector3 moved, Vector3 wanted) => Vector3.Dot(moved, Vector3.Normalize(wanted));

    Vector3 Slide(Vector3 pos, Vector3 horizontal, float stepLength, Vector3 scale, ref CollisionFlags flags, ref bool grounded, out bool blocked)
    {
        var start = pos;
        int steps = Math.Clamp((int)MathF.Ceiling(horizontal.Length() / stepLength), 1, 64);
        var piece = horizontal / steps;
        for (int i = 0; i < steps; i++)
        {
            pos += piece;
            pos = Depenetrate(pos, scale, ref flags, ref grounded);
        }
        blocked = Progress(pos - start, horizontal) < horizontal.Length() * 0.9f;
        return pos;
    }

    Vector3 Fall(Vector3 pos, float dy, float stepLength, Vector3 scale, ref CollisionFlags flags, ref bool grounded, bool stepping = false)
    {
        if (dy == 0) return Depenetrate(pos, scale, ref flags, ref grounded);
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(dy) / stepLength), 1, 64);
        for (int i = 0; i < steps; i++)
        {
            pos.Y += dy / steps;
            bool before = grounded;
            pos = Depenetrate(pos, scale, ref flags, ref grounded, stepping);
            // Landed: the rest of a downward move would only press into the ground.
            if (dy < 0 && grounded && !before) break;
        }
        return pos;
    }

    /// <summary>Pushes out of the nearby solids: straight up off walkable ground, sideways off walls and steep slopes.</summary>
    Vector3 Depenetrate(Vector3 pos, Vector3 scale, ref CollisionFlags flags, ref bool grounded, bool stepping = false)
    {
        float walkable = MathF.Cos(SlopeLimit * MathEx.Deg2Rad);
        for (int iteration = 0; iteration < 8; iteration++)
        {
            var me = ShapeAt(pos, scale);
            bool found = false;
            Penetration deepest = default;
            foreach (var other in nearby)
            {
                if (!other.registered) continue;
                if (Geometry.Penetrate(me, other.shape, 0f, out var p) && p.Depth > 1e-5f && (!found || p.Depth > deepest.Depth))
                {
                    deepest = p;
                    found = true;
                }
            }
            if (!found) break;
            var n = deepest.Normal;
            float d = deepest.Depth;
            if (n.Y >= walkable || (stepping && n.Y > 0.05f && IsStepEdge(deepest.Point, walkable)))
            {
                pos.Y += d / MathF.Max(n.Y, 0.05f);
                flags |= CollisionFlags.Below;
                grounded = true;
            }
            else if (n.Y <= -0.5f)
            {
                pos += n * d;
                flags |= CollisionFlags.Above;
            }
            else
            {
                var side = new Vector3(n.X, 0, n.Z);
                float len = side.Length();
                if (len < 1e-4f) pos += n * d;
                else
                {
                    side /= len;
                    pos += side * (d / MathF.Max(Vector3.Dot(n, side), 0.2f));
                }
                flags |= CollisionFlags.Sides;
            }
        }
        return pos;
    }

    /// <summary>
    /// Whether a contact met while stepping down is the edge of a ledge one can stand on: just
    /// beyond it, a short ray down meets walkable ground. A steep slope's face is not.
    /// </summary>
    bool IsStepEdge(Vector3 point, float walkable)
    {
        var origin = point + stepDirection * 0.02f + Vector3.UnitY * 0.05f;
        float best = float.PositiveInfinity;
        var normal = Vector3.Zero;
        foreach (var other in nearby)
        {
            if (!other.registered) continue;
            if (Geometry.Raycast(other.shape, origin, -Vector3.UnitY, 0.15f, out float t, out var n, out _) && t < best)
            {
                best = t;
                normal = n;
            }
        }
        return best < float.PositiveInfinity && normal.Y >= walkable;
    }

    bool Overlapping(Vector3 pos, Vector3 scale)
    {
        var me = ShapeAt(pos, scale);
        foreach (var other in nearby)
            if (other.registered && Geometry.Penetrate(me, other.shape, 0f, out var p) && p.Depth > 1e-4f) return true;
        return false;
    }

    /// <summary>Walkable ground within the skin below; <paramref name="gap"/> is how far down it is.</summary>
    bool GroundBelow(Vector3 pos, Vector3 scale, out float gap)
    {
        float walkable = MathF.Cos(SlopeLimit * MathEx.Deg2Rad);
        var me = ShapeAt(pos, scale);
        gap = float.PositiveInfinity;
        foreach (var other in nearby)
        {
            if (other.registered && Geometry.Penetrate(me, other.shape, SkinWidth, out var p) && p.Normal.Y >= walkable)
                gap = MathF.Min(gap, MathF.Max(0f, -p.Depth) / p.Normal.Y);
        }
        return !float.IsPositiveInfinity(gap);
    }
}
