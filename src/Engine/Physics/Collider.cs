using System.Numerics;

namespace Engine;

/// <summary>
/// A shape the physics sees, following its object's position, rotation and scale. A trigger only
/// reports contacts; a solid one also stops bodies and walkers. The object's layer decides which
/// queries and which other colliders see it.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;

    internal PhysicsSystem? system;
    internal int id = -1;
    internal bool registered;
    internal bool inStatic;
    // In the system's lists until a sync drops it: switched off and on within a step, it is listed once.
    internal bool listed;
    internal bool inMoving;
    internal bool big;                  // a still collider too large for the tree (terrain)
    internal int stillSyncs;
    // Its place in the system's collider list, where the sync keeps a quiet flag for it.
    internal int listPlace = -1;
    // The pairs with still colliders its last contact pass found, while nothing they depend on changed (a watcher's).
    internal object? stillPairs;
    internal WorldShape shape;
    internal bool shapeValid;
    internal Rigidbody? body;
    internal int bodyVersion = -1;

    // The pose the shape was made for; a change of any of these rebuilds it.
    Vector3 posePosition;
    Quaternion poseRotation;
    Vector3 poseScale;
    int shapeVersion;
    int poseShapeVersion = -1;
    int poseContentVersion;
    PoseMark poseMark;
    Transform? ownTransform;
    // Set by the transform when it or one above it changes, until the pose is taken again.
    bool poseMoved = true;

    /// <summary>Counts the rebuilds of the world shape: the same count, the same shape.</summary>
    internal int shapeStamp;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Stirred();
            system?.RulesChanged();
        }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>The body that moves this collider: on its object or the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (system is not null && registered) return system.BodyOf(this);
            var rb = SceneObject.GetComponentInParent<Rigidbody>();
            return rb is not null && rb.IsActiveAndEnabled ? rb : null;
        }
    }

    /// <summary>World bounds of the shape as it is now.</summary>
    public Aabb Bounds
    {
        get
        {
            RefreshShape();
            return shape.Bounds;
        }
    }

    /// <summary>A ray against this collider alone (triggers included); a ray starting inside a solid shape misses it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        RefreshShape();
        if (ray.Direction == Vector3.Zero) return false;
        if (!Geometry.Raycast(shape, ray.Origin, ray.Direction, maxDistance, out float t, out var n, out int tri)) return false;
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this, TriangleIndex = tri };
        return true;
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshShape();
        return Geometry.ClosestPoint(shape, position);
    }

    protected internal override void OnEnable()
    {
        // The transform tells of every move, so a sync need not look at one that had none.
        WakeOnMove();
        World.Physics().Register(this);
    }

    internal override void TransformMoved()
    {
        poseMoved = true;
        Stirred();
    }

    protected internal override void OnDisable() => system?.Unregister(this, reportExits: true);

    /// <summary>Called by setters of size and centre so the shape is rebuilt.</summary>
    protected void ShapeChanged()
    {
        shapeVersion++;
        Stirred();
    }

    /// <summary>Something a sync reads changed: the next one looks at this collider again.</summary>
    void Stirred() => system?.Stir(this);

    /// <summary>Whether the shape is made from data that may change unannounced (<see cref="ContentVersion"/>): a sync must ask every time.</summary>
    internal virtual bool ContentMayChange => false;

    /// <summary>Changes when data the shape is made from changes outside the collider (a mesh's arrays).</summary>
    internal virtual int ContentVersion => 0;

    /// <summary>Builds the world shape from the current pose.</summary>
    internal abstract WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Rebuilds the world shape if the pose or the parameters changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        int content = ContentVersion;
        bool sameParameters = shapeValid && poseShapeVersion == shapeVersion && content == poseContentVersion;
        // Not told of a move since the pose was taken: the same pose, and the transform is not even read.
        if (sameParameters && !poseMoved) return false;
        poseMoved = false;
        // Kept at hand: the object behind it is one more place to read.
        var t = ownTransform;
        if (t is null || t.SceneObject != SceneObject) ownTransform = t = Transform;
        // Nothing moved the transform or its parents since the pose was taken: the same pose.
        if (sameParameters && t.PoseUnchangedSince(poseMark)) return false;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        poseMark = t.MarkPose();
        if (sameParameters && position == posePosition && rotation == poseRotation && scale == poseScale)
            return false;
        poseContentVersion = content;
        posePosition = position;
        poseRotation = rotation;
        poseScale = scale;
        poseShapeVersion = shapeVersion;
        shape = BuildShape(position, rotation, scale);
        shapeValid = true;
        shapeStamp++;
        if (system is not null)
        {
            system.shapesChanged++;
            if (inStatic) system.stillShapesChanged++;
        }
        return true;
    }

    internal static Vector3 Offset(Vector3 center, Quaternion rotation, Vector3 scale) => Vector3.Transform(center * scale, rotation);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
