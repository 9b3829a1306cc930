namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls, in this order of a component's life:
/// <see cref="Awake"/> (inside Instantiate, or for a loading scene after every object of it exists),
/// <see cref="OnEnable"/>, <see cref="Start"/> once before its first frame step, then every frame
/// <see cref="FixedUpdate"/> per physics step, <see cref="Update"/>, <see cref="LateUpdate"/>, and
/// finally <see cref="OnDisable"/> and <see cref="OnDestroy"/>. Other partial files add the contact
/// and pointer callbacks.
/// </summary>
public abstract partial class Component
{
    bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool destroyed;
    internal bool startQueued;
    internal long addOrder;
    internal ComponentTraits traits = null!;
    // The first of the routines and invokes this component owns, each linked to the next: stopping
    // or destroying it touches only its own, and owning none costs nothing.
    internal Routine? firstRoutine;
    internal InvokeEntry? firstInvoke;
    // Places in the world's step lists (-1: not in that list), and whether the walks pass it by.
    internal int fixedPlace = -1, framePlace = -1, latePlace = -1;
    internal bool asleep;
    internal StepAlarm? alarm;
    // The alarm whose list holds it.
    internal StepAlarm? listedOn;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public GameTime Time => SceneObject.World.Time;
    public Log Log => SceneObject.World.Log;
    public GameRandom Random => SceneObject.World.Random;
    public InputState Input => SceneObject.World.Input();

    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed) return;
            if (SceneObject is { } owner) owner.World.NoteDrawChange(owner);
            SceneObject.World.RefreshEnabled(this);
        }
    }

    /// <summary>For a component that draws: a setting that changes how it looks has changed.</summary>
    protected void LookChanged()
    {
        if (SceneObject is { } owner) owner.World.NoteDrawChange(owner);
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Whether the frame's step callbacks pass this component by (see <see cref="SleepSteps"/>).</summary>
    public bool StepsAsleep => asleep;

    /// <summary>
    /// Leaves this component out of the step callbacks (physics step, frame step, late step) until
    /// <see cref="WakeSteps"/>, or until <paramref name="alarm"/> rings: for one whose steps would do
    /// nothing until something changes that it hears of. It keeps its place among the others, so one
    /// woken during a walk that has not reached it yet is still called in that walk.
    /// </summary>
    protected void SleepSteps(StepAlarm? alarm = null)
    {
        if (destroyed) return;
        if (asleep)
        {
            if (this.alarm == alarm) return;
            WakeStepsNow();
        }
        asleep = true;
        this.alarm = alarm;
        World.MarkAsleep(this, true);
        alarm?.Add(this);
        if (alarm is not null) World.Listen(alarm);
    }

    /// <summary>Brings a component put to sleep by <see cref="SleepSteps"/> back to its step callbacks.</summary>
    protected void WakeSteps() => WakeStepsNow();

    internal void WakeStepsNow()
    {
        if (!asleep) return;
        asleep = false;
        if (alarm is { } a)
        {
            a.sleeping--;
            alarm = null;
        }
        if (!destroyed) World.MarkAsleep(this, false);
    }

    // The transforms whose moves wake this component's steps.
    internal List<Transform>? wakeSources;

    /// <summary>
    /// From now on any change to the world pose of <paramref name="of"/> (this object's transform
    /// unless given): its own place, turn or size, a parent's, a new parent, wakes this component's steps at once.
    /// </summary>
    protected void WakeOnMove(Transform? of = null)
    {
        var t = of ?? Transform;
        if (destroyed || wakeSources?.Contains(t) == true) return;
        (wakeSources ??= new()).Add(t);
        t.AddWaker(this);
    }

    /// <summary>Ends <see cref="WakeOnMove"/> for <paramref name="of"/>.</summary>
    protected void StopWakingOnMove(Transform of)
    {
        if (wakeSources?.Remove(of) == true) of.RemoveWaker(this);
    }

    /// <summary>A transform this component listens to (<see cref="WakeOnMove"/>) changed its world pose.</summary>
    internal virtual void TransformMoved() => WakeStepsNow();

    internal void StopAllWakers()
    {
        if (wakeSources is null) return;
        foreach (var t in wakeSources) t.RemoveWaker(this);
        wakeSources = null;
    }

    // Lookups on the same object and its hierarchy.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // Routines.
    // A family of routines or invokes (one per type and instance, "Load_stone_12_4", "Succ_3_7") is one
    // body under many names: a component answers for the names it knows through NamedRoutine and
    // NamedInvoke, which the by-name calls ask before they look for a method of that name.

    /// <summary>The routine body of a family member called <paramref name="name"/>, or null when the name is not one of this component's families.</summary>
    protected internal virtual System.Collections.IEnumerator? NamedRoutine(string name) => null;

    /// <summary>The call of a family member called <paramref name="name"/>, or null when the name is not one of this component's families.</summary>
    protected internal virtual Action? NamedInvoke(string name) => null;

    public Routine? StartRoutine(IEnumerator<object?> routine) => World.Routines.Start(this, routine, null);
    /// <summary>Starts a routine under a name, so that stop-by-name reaches it.</summary>
    public Routine? StartRoutine(string name, System.Collections.IEnumerator routine) => World.Routines.Start(this, routine, name);
    public Routine? StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine, null);
    public Routine? StartRoutine(string methodName) => World.Routines.StartByName(this, methodName);
    public void StopRoutine(string methodName) => World.Routines.StopByName(this, methodName);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => World.Routines.StopAll(this);

    // Invokes.
    public void Invoke(string methodName, float delay) => World.Invokes.Schedule(this, methodName, delay, -1);
    public void InvokeRepeating(string methodName, float delay, float period) => World.Invokes.Schedule(this, methodName, delay, period);
    /// <summary>Calls <paramref name="call"/> under <paramref name="name"/> after a delay; cancel and is-invoking work on the name.</summary>
    public void Invoke(string name, Action call, float delay) => World.Invokes.Schedule(this, name, call, delay, -1);
    /// <summary>Calls <paramref name="call"/> under <paramref name="name"/> after a delay, then every period.</summary>
    public void InvokeRepeating(string name, Action call, float delay, float period) => World.Invokes.Schedule(this, name, call, delay, period);
    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => World.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.Invokes.IsInvoking(this, methodName);
    public bool IsInvoking() => World.Invokes.IsInvoking(this, null);

    public override string ToString() => $"{GetType().Name} on '{(SceneObject is null ? "?" : SceneObject.Name)}'";
}

/// <summary>Which callbacks a component type overrides, worked out once per type.</summary>
internal sealed class ComponentTraits
{
    static readonly Dictionary<Type, ComponentTraits> cache = new();
    static readonly object gate = new();

    public bool HasUpdate, HasFixedUpdate, HasLateUpdate;
    /// <summary>Overrides a trigger or collision callback: the physics calls the others' empty ones for nothing.</summary>
    public bool HasContacts;
    /// <summary>Which contact callbacks it overrides, one bit each: trigger enter, stay, exit, then collision enter, stay, exit.</summary>
    public int ContactCallbacks;

    public static ComponentTraits For(Type type)
    {
        lock (gate)
        {
            if (cache.TryGetValue(type, out var traits)) return traits;
            int callbacks = 0;
            string[] names = [nameof(Component.OnTriggerEnter), nameof(Component.OnTriggerStay), nameof(Component.OnTriggerExit),
                nameof(Component.OnCollisionEnter), nameof(Component.OnCollisionStay), nameof(Component.OnCollisionExit)];
            for (int k = 0; k < names.Length; k++)
                if (Overrides(type, names[k], k < 3 ? typeof(Collider) : typeof(Collision))) callbacks |= 1 << k;
            traits = new ComponentTraits
            {
                ContactCallbacks = callbacks,
                HasUpdate = Overrides(type, nameof(Component.Update)),
                HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
                HasLateUpdate = Overrides(type, nameof(Component.LateUpdate)),
                HasContacts = Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider))
                    || Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))
                    || Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider))
                    || Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision))
                    || Overrides(type, nameof(Component.OnCollisionStay), typeof(Collision))
                    || Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision)),
            };
            cache[type] = traits;
            return traits;
        }
    }

    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, parameters);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
