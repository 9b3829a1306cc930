using System.Numerics;

namespace Engine;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are worked
/// out from the parent chain on demand; the local-to-world matrix is kept until this transform or
/// one above it changes, since a terrarium's thousands of parts mostly stand still and the
/// renderer asks for every one of them each frame.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Transform? parent;

    public SceneObject SceneObject { get; }

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 world;
    bool worldKnown;
    // Counts the changes of the local values.
    int localVersion;
    // Counts the times the kept world matrix was let go. While it is kept and this count has not
    // moved, neither this transform nor any above it changed (one that is kept has its parents kept).
    int worldVersion;
    // Components woken by any change of this transform's world pose (WakeOnMove), and how many
    // there are on it and under it: a change walks down only where one listens.
    List<Component>? wakeOnMove;
    int wakersBelow;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (value != localPosition) { localPosition = value; localVersion++; Moved(); if (wakersBelow > 0) WakeMovers(); } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (value != localRotation) { localRotation = value; localVersion++; Moved(); if (wakersBelow > 0) WakeMovers(); } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (value != localScale) { localScale = value; localVersion++; Moved(); if (wakersBelow > 0) WakeMovers(); } }
    }

    /// <summary>The kept world matrix of this transform and everything under it is out of date.</summary>
    void Moved()
    {
        if (!worldKnown) return;
        worldKnown = false;
        worldVersion++;
        SceneObject.World.NoteDrawChange(SceneObject, look: false);
        foreach (var child in children) child.Moved();
    }

    internal Transform(SceneObject owner) => SceneObject = owner;

    void WakeMovers()
    {
        if (wakeOnMove is { } list)
            foreach (var c in list) c.TransformMoved();
        foreach (var child in children)
            if (child.wakersBelow > 0) child.WakeMovers();
    }

    internal void AddWaker(Component c)
    {
        (wakeOnMove ??= new()).Add(c);
        CountWakers(this, 1);
    }

    internal void RemoveWaker(Component c)
    {
        if (wakeOnMove is null || !wakeOnMove.Remove(c)) return;
        CountWakers(this, -1);
    }

    void CountWakers(Transform? from, int by)
    {
        for (var t = from; t is not null; t = t.parent) t.wakersBelow += by;
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

    /// <summary>A direct child by exact name, or a path "a/b" of names; null when none.</summary>
    public Transform? Find(string name)
    {
        Transform? current = this;
        foreach (var part in name.Split('/'))
        {
            current = current.children.FirstOrDefault(c => c.SceneObject.Name == part);
            if (current is null) return null;
        }
        return current;
    }

    public Transform Root => parent is null ? this : parent.Root;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local to world, row-vector convention (v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (!worldKnown)
            {
                world = parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
                worldKnown = true;
            }
            return world;
        }
    }

    /// <summary>
    /// A mark of the world pose as it is now, for <see cref="PoseUnchangedSince"/> to tell cheaply
    /// whether anything moved it since: its own values, its parent and the parent's kept matrix.
    /// </summary>
    internal PoseMark MarkPose()
    {
        if (parent is null) return new PoseMark(null, localVersion, 0);
        _ = parent.LocalToWorld;
        return new PoseMark(parent, localVersion, parent.worldVersion);
    }

    /// <summary>True when no change to this transform or one above it came since <paramref name="mark"/> was taken.</summary>
    internal bool PoseUnchangedSince(in PoseMark mark) =>
        mark.Parent == parent && mark.Local == localVersion && (parent is null || (parent.worldKnown && parent.worldVersion == mark.ParentWorld));

    public Vector3 Position
    {
        get => parent is null ? LocalPosition : Vector3.Transform(LocalPosition, parent.LocalToWorld);
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => parent is null ? LocalRotation : Quaternion.Normalize(parent.Rotation * LocalRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(LocalRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    /// <summary>Scale in world space, ignoring shear.</summary>
    public Vector3 LossyScale => parent is null ? LocalScale : LocalScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(MathEx.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(MathEx.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathEx.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? Vector3.Transform(delta, Rotation) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathEx.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = Quaternion.Normalize(LocalRotation * q);
        else Rotation = Quaternion.Normalize(q * Rotation);
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) =>
        Rotate(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad), space);

    void Rotate(Quaternion q, Space space)
    {
        if (space == Space.Self) LocalRotation = Quaternion.Normalize(LocalRotation * q);
        else Rotation = Quaternion.Normalize(q * Rotation);
    }

    /// <summary>Turns about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    public void LookAt(Vector3 target) => LookAt(target, MathEx.Up);

    public void LookAt(Vector3 target, Vector3 worldUp) => Rotation = MathEx.LookRotation(target - Position, worldUp);

    public void LookAt(Transform target) => LookAt(target.Position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Moves under a new parent (or to the root). With <paramref name="keepWorldPose"/> the object stays
    /// where it is in the world; without it the local values carry over unchanged.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        parent?.children.Remove(this);
        if (wakersBelow > 0) CountWakers(parent, -wakersBelow);
        parent = newParent;
        parent?.children.Add(this);
        if (wakersBelow > 0) CountWakers(parent, wakersBelow);
        Moved();
        if (wakersBelow > 0) WakeMovers();
        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }
        SceneObject.OnParentChanged(wasActive);
    }

    /// <summary>Lets go of the children destroyed with this object, all in one pass.</summary>
    internal void DetachDestroyedChildren()
    {
        foreach (var child in children)
            if (child.SceneObject.destroyed)
            {
                if (child.wakersBelow > 0) CountWakers(this, -child.wakersBelow);
                child.parent = null;
                child.Moved();
            }
        children.RemoveAll(static c => c.SceneObject.destroyed);
    }

    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        if (wakersBelow > 0) CountWakers(parent, -wakersBelow);
        parent = null;
        Moved();
    }
}

/// <summary>Where a transform stood, for <see cref="Transform.PoseUnchangedSince"/>.</summary>
internal readonly record struct PoseMark(Transform? Parent, int Local, int ParentWorld);
