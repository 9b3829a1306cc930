namespace Engine;

/// <summary>
/// A named thing in the scene: a transform, a tag, a layer, an active flag and its components.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    // The components that handle contacts, in their order, as the physics last took them; let go when the list changes.
    internal Component[]? contactListeners;
    bool activeSelf = true;
    bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool persistent;
    internal long creationOrder;
    internal long drawChangeRound;
    /// <summary>Moved on by every change to how the object draws but its moves (see <see cref="World.NoteDrawChange"/>).</summary>
    internal int lookVersion;
    /// <summary>Where a renderer keeps what it knows of how this object draws (it checks the slot is its own).</summary>
    internal object? drawSlot;

    string name;
    string tag = Untagged;

    public World World { get; }
    public Transform Transform { get; }

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            var old = name;
            name = value;
            World.Renamed(this, old);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            var old = tag;
            tag = value;
            World.Retagged(this, old);
        }
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            World.GetSystem<PhysicsSystem>()?.RulesChanged();
        }
    }

    int layer;

    /// <summary>The scene this object was created in; objects kept across loads keep their first scene.</summary>
    public string Scene { get; internal set; } = "";

    /// <summary>Creates an object in the current world.</summary>
    public SceneObject(string name, Transform? parent = null) : this(World.Current, name, parent) { }

    public SceneObject(World world, string name, Transform? parent = null)
    {
        World = world;
        this.name = name;
        Transform = new Transform(this);
        if (parent is not null) Transform.SetParent(parent, false);
        activeInHierarchy = parent is null || parent.SceneObject.ActiveInHierarchy;
        world.Register(this);
    }

    /// <summary>False once destroyed; held references can test it.</summary>
    public bool IsAlive => !destroyed;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Whether this object survives scene loads (set on its root).</summary>
    public bool Persistent => Transform.Root.SceneObject.persistent;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        RecomputeActive();
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (wasActive != ComputeActive()) RecomputeActive();
    }

    bool ComputeActive() => activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy);

    void RecomputeActive()
    {
        bool now = ComputeActive();
        if (now == activeInHierarchy)
        {
            foreach (var child in Transform.Children.ToArray()) child.SceneObject.RecomputeActive();
            return;
        }
        activeInHierarchy = now;
        World.OnActiveChanged(this, now);
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.RecomputeActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (so fields can be set before it wakes).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        component.SceneObject = this;
        component.traits = ComponentTraits.For(component.GetType());
        components.Add(component);
        contactListeners = null;
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T match) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => components.Where(c => !c.destroyed).OfType<T>().ToArray();

    public IReadOnlyList<Component> Components => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.activeInHierarchy) return;
            into.AddRange(o.components.Where(c => !c.destroyed).OfType<T>());
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}

public static class LivenessExtensions
{
    /// <summary>True for a reference to a live object: not null and not destroyed.</summary>
    public static bool Alive(this SceneObject? o) => o is not null && o.IsAlive;

    /// <summary>True for a reference to a live component: not null and not destroyed.</summary>
    public static bool Alive(this Component? c) => c is not null && c.IsAlive;
}
