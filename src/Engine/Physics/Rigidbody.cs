using System.Numerics;

namespace Engine;

public enum ForceMode
{
    /// <summary>A force in newtons, for the current step (divided by mass, times the step).</summary>
    Force,
    /// <summary>An acceleration for the current step, whatever the mass.</summary>
    Acceleration,
    /// <summary>A change of momentum at once (divided by mass).</summary>
    Impulse,
    /// <summary>A change of velocity at once.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object (and the colliders on it and its children) move under gravity and forces, and
/// stop against solid colliders. A kinematic body is moved by code and only pushes others; it still
/// reports its contacts. Bodies never turn: the game's bodies are crawlers and falling items that
/// should stay upright; friction against the surfaces they press on stands in for rolling.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;

    internal bool registered;
    internal Vector3 pendingAcceleration;   // from forces, cleared each step
    internal Vector3 approachVelocity;      // this step's velocity before contacts stopped it
    internal readonly List<Collider> colliders = new();

    public float Mass { get => mass; set => mass = value > 1e-6f ? value : 1e-6f; }
    public float Drag { get; set; }
    /// <summary>
    /// Sliding friction against surfaces the body presses on: it rests on slopes less steep than
    /// this (as a tangent) and a push along the ground loses this fraction of the body's weight.
    /// </summary>
    public float Friction { get; set; } = 0.6f;
    /// <summary>Kept for scenes that set it; bodies do not turn.</summary>
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }

    /// <summary>The body's position; setting it teleports the object.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Moves a kinematic body (or teleports a dynamic one) to a position.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected internal override void OnEnable() => World.Physics().RegisterBody(this);

    protected internal override void OnDisable() => World.Physics().UnregisterBody(this);
}

/// <summary>Pushes the body on its object with the same force in every physics step.</summary>
public sealed class ConstantForce : Component
{
    internal bool registered;

    /// <summary>Force in world axes.</summary>
    public Vector3 Force { get; set; }
    /// <summary>Force in the object's own axes.</summary>
    public Vector3 RelativeForce { get; set; }

    protected internal override void OnEnable() => World.Physics().RegisterForce(this);

    protected internal override void OnDisable() => World.Physics().UnregisterForce(this);
}
