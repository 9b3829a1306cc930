using System.Numerics;

namespace Engine;

/// <summary>A solid contact as one side sees it: the other side, and where and how they meet.</summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }
    /// <summary>This side's own collider.</summary>
    public Collider ThisCollider { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public string Name => Collider.SceneObject.Name;
    public string Tag => Collider.SceneObject.Tag;
    public bool CompareTag(string tag) => Collider.SceneObject.Tag == tag;

    /// <summary>One point of the contact (approximate: where the shapes meet most deeply).</summary>
    public Vector3 Point { get; }
    /// <summary>Points away from the other side, toward this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>This side's velocity minus the other's, as they came together (before the contact stopped them).</summary>
    public Vector3 RelativeVelocity { get; }

    internal Collision(Collider other, Collider self, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        ThisCollider = self;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public override string ToString() => $"collision with '{Name}'";
}
