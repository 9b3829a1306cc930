using System.Numerics;

namespace Engine;

/// <summary>
/// Everything that lives in the running game: objects, scenes, the clock, routines, invokes and the
/// engine systems. One world is current at a time (<see cref="Current"/>); a test makes a fresh one.
/// </summary>
public sealed class World
{
    [ThreadStatic] static World? threadCurrent;
    static World? current;

    /// <summary>The world that code without a reference reaches (finds, new objects).</summary>
    public static World Current
    {
        get => threadCurrent ?? current ?? throw new InvalidOperationException("No world is running.");
        set { current = value; threadCurrent = value; }
    }

    readonly List<SceneObject> objects = new();
    readonly ObjectIndex byName = new(static o => o.Name);
    readonly ObjectIndex byTag = new(static o => o.Tag, unindexed: SceneObject.Untagged);
    readonly ComponentIndex byType = new();
    // The components with each frame callback, in the order they were added: a frame walks only these.
    readonly StepList fixedSteppers = new(StepKind.Fixed);
    readonly StepList steppers = new(StepKind.Frame);
    readonly StepList lateSteppers = new(StepKind.Late);
    // The alarms someone sleeps on, asked before each walk.
    readonly List<StepAlarm> alarms = new();
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> startBatch = new();
    readonly List<SceneObject> pendingDestroy = new();
    readonly List<Component> pendingComponentDestroy = new();
    readonly List<(SceneObject Target, long Due)> delayedDestroy = new();
    readonly List<(Component Target, long Due)> delayedComponentDestroy = new();
    readonly List<Component> pendingWake = new();
    readonly List<EngineSystem> systems = new();
    // The frame walks this copy, so a system added from inside a hook joins next frame.
    EngineSystem[] systemArray = Array.Empty<EngineSystem>();
    readonly Dictionary<Type, object> contexts = new();
    int deferWakeDepth;
    long creationCounter;
    long fixedAccumulator;
    string? pendingScene;
    bool objectsRemoved;

    public GameTime Time { get; } = new();
    public Log Log { get; }
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public SceneRegistry Scenes { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public IPlatform Platform { get; set; }
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The name of the scene loaded last.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Most fixed steps one frame may run, so a long stall does not snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public World(Log? log = null, int? seed = null, IPlatform? platform = null)
    {
        Log = log ?? new Log();
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Platform = platform ?? new RecordingPlatform();
        // Input is sampled before any other system looks at the frame.
        AddSystem(new InputSystem());
        var ui = AddSystem(new UiSystem());
        // A press on a widget that blocks rays never reaches the colliders behind it.
        AddSystem(new PhysicsSystem()).PointerOverUi = ui.IsPointerOverUi;
        Current = this;
        AddSystem(new Net.NetworkSystem());
        AddSystem(new Audio.AudioSystem());
    }

    /// <summary>
    /// One instance of <typeparamref name="T"/> per world: the home of class-wide state
    /// (shared instances, static flags) so that a fresh world starts clean.
    /// </summary>
    public T Context<T>() where T : class, new()
    {
        if (!contexts.TryGetValue(typeof(T), out var value)) contexts[typeof(T)] = value = new T();
        return (T)value;
    }

    // ---- systems ----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.World = this;
        systems.Add(system);
        systemArray = systems.ToArray();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systemArray)
            if (s is T match) return match;
        return null;
    }

    public T RequireSystem<T>() where T : EngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"The world has no {typeof(T).Name}.");

    // ---- what changed for drawing ----

    // Objects whose place, look or visibility may have changed since the renderer last asked,
    // once each. Nobody may ask (a world run headless): past this many the list is let go, and
    // whoever asks next is told to look at everything.
    const int MaxDrawChanges = 1 << 16;
    readonly List<SceneObject> drawChanges = new();
    long drawChangesLetGo, drawChangeRound = 1;

    /// <summary>
    /// Notes that an object may be drawn differently: moved, shown or hidden, a renderer changed,
    /// added or gone. Anything but a move (<paramref name="look"/>) also moves its look version on.
    /// </summary>
    internal void NoteDrawChange(SceneObject o, bool look = true)
    {
        if (look) o.lookVersion++;
        if (o.drawChangeRound == drawChangeRound) return;
        o.drawChangeRound = drawChangeRound;
        if (drawChanges.Count >= MaxDrawChanges)
        {
            drawChangesLetGo += drawChanges.Count;
            drawChanges.Clear();
        }
        drawChanges.Add(o);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the objects that may be drawn differently since the call
    /// that left <paramref name="cursor"/> where it is, and moves it on. False when some of them
    /// were let go meanwhile (another reader took them, or too many piled up): then the caller
    /// must look at every object.
    /// </summary>
    public bool TakeDrawChanges(ref long cursor, List<SceneObject> into)
    {
        bool whole = cursor == drawChangesLetGo;
        if (whole) into.AddRange(drawChanges);
        drawChangesLetGo += drawChanges.Count;
        drawChanges.Clear();
        cursor = drawChangesLetGo;
        drawChangeRound++;
        return whole;
    }

    // ---- objects ----

    public SceneObject Create(string name, Transform? parent = null) => new(this, name, parent);

    internal void Register(SceneObject o)
    {
        o.creationOrder = creationCounter++;
        NoteDrawChange(o);
        o.Scene = ActiveScene;
        objects.Add(o);
        byName.Add(o);
        byTag.Add(o);
    }

    internal void Renamed(SceneObject o, string old) => byName.Moved(o, old);

    internal void Retagged(SceneObject o, string old) => byTag.Moved(o, old);

    /// <summary>Every live object, in creation order (inactive ones included).</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>The first active object with exactly this name, or null.</summary>
    public SceneObject? Find(string name) => FirstActive(byName[name]!);

    /// <summary>The <typeparamref name="T"/> on the first active object with exactly this name, or null when either is missing.</summary>
    public T? Find<T>(string name) where T : class => Find(name)?.GetComponent<T>();

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FirstActive(Tagged(tag));

    /// <summary>Every active object with this tag, in creation order.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var group = Tagged(tag);
        var found = new List<SceneObject>();
        for (int i = 0; i < group.Count; i++)
            if (!group[i].destroyed && group[i].ActiveInHierarchy) found.Add(group[i]);
        return found.ToArray();
    }

    IReadOnlyList<SceneObject> Tagged(string tag) => byTag[tag] ?? objects.Where(o => o.Tag == tag).ToArray();

    static SceneObject? FirstActive(IReadOnlyList<SceneObject> group)
    {
        for (int i = 0; i < group.Count; i++)
            if (!group[i].destroyed && group[i].ActiveInHierarchy) return group[i];
        return null;
    }

    /// <summary>Every enabled component of this type on active objects, in the order they were added.</summary>
    public T[] FindComponents<T>() where T : class
    {
        var found = new List<T>();
        int groupsFound = 0;
        foreach (var group in byType.Answering(typeof(T)))
        {
            int before = found.Count;
            foreach (var c in group)
                if (!c.destroyed && c.IsActiveAndEnabled) found.Add((T)(object)c);
            if (found.Count > before) groupsFound++;
        }
        if (groupsFound > 1) found.Sort(static (a, b) => ((Component)(object)a).addOrder.CompareTo(((Component)(object)b).addOrder));
        return found.ToArray();
    }

    /// <summary>The enabled component of this type on an active object that was added first, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        Component? first = null;
        foreach (var group in byType.Answering(typeof(T)))
            foreach (var c in group)
            {
                if (c.destroyed || !c.IsActiveAndEnabled) continue;
                if (first is null || c.addOrder < first.addOrder) first = c;
                break;
            }
        return (T?)(object?)first;
    }

    /// <summary>Every live camera, in the order they were added (disabled ones and those of inactive objects included).</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Every live light, in the order they were added (disabled ones and those of inactive objects included).</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject o) => o.Transform.Root.SceneObject.persistent = true;

    /// <summary>
    /// Makes an instance of a template: named "&lt;template&gt;(Clone)", with its tag and layer. Every
    /// component of it wakes before this returns; they start later, before their first frame step,
    /// so the caller can still set fields that their start will see.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        deferWakeDepth++;
        SceneObject o;
        try
        {
            o = new SceneObject(this, template.Name + "(Clone)") { Tag = template.Tag, Layer = template.Layer };
            if (parent is not null) o.Transform.SetParent(parent, false);
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
            template.Build(o);
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
        }
        finally
        {
            deferWakeDepth--;
        }
        if (deferWakeDepth == 0) WakePending();
        return o;
    }

    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    /// <summary>Runs <paramref name="build"/> with wakes held back, then wakes everything it made.</summary>
    public void Batch(Action build)
    {
        deferWakeDepth++;
        try { build(); }
        finally { deferWakeDepth--; }
        if (deferWakeDepth == 0) WakePending();
    }

    internal void OnComponentAdded(Component c)
    {
        NoteDrawChange(c.SceneObject);
        byType.Add(c);
        if (c.traits.HasFixedUpdate) fixedSteppers.Add(c);
        if (c.traits.HasUpdate) steppers.Add(c);
        if (c.traits.HasLateUpdate) lateSteppers.Add(c);
        if (c is Camera camera) cameras.Add(camera);
        else if (c is Light light) lights.Add(light);
        if (deferWakeDepth > 0) pendingWake.Add(c);
        else if (c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    void WakePending()
    {
        // A wake may add components or make objects; those land in the list and wake in turn.
        for (int i = 0; i < pendingWake.Count; i++)
        {
            var c = pendingWake[i];
            if (!c.destroyed && c.SceneObject.ActiveInHierarchy && !c.awoken) Wake(c, enable: false);
        }
        for (int i = 0; i < pendingWake.Count; i++)
        {
            var c = pendingWake[i];
            if (!c.destroyed && c.awoken) RefreshEnabled(c);
        }
        pendingWake.Clear();
    }

    void Wake(Component c, bool enable = true)
    {
        if (c.awoken) return;
        c.awoken = true;
        Guard(c, "Awake", static c => c.Awake());
        QueueStart(c);
        if (enable && !c.destroyed) RefreshEnabled(c);
    }

    void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        pendingStart.Add(c);
    }

    /// <summary>Brings a component's enable state in line with its flag and its object.</summary>
    internal void RefreshEnabled(Component c)
    {
        if (!c.awoken || c.destroyed) return;
        bool shouldBeEnabled = c.Enabled && c.SceneObject.ActiveInHierarchy;
        if (shouldBeEnabled && !c.enableCalled)
        {
            c.enableCalled = true;
            Guard(c, "OnEnable", static c => c.OnEnable());
            // One that was held back while disabled starts before its first frame step now.
            QueueStart(c);
        }
        else if (!shouldBeEnabled && c.enableCalled)
        {
            c.enableCalled = false;
            Guard(c, "OnDisable", static c => c.OnDisable());
        }
    }

    internal void OnActiveChanged(SceneObject o, bool active)
    {
        NoteDrawChange(o);
        if (active)
        {
            foreach (var c in o.components.ToArray())
            {
                if (c.destroyed) continue;
                if (!c.awoken)
                {
                    if (deferWakeDepth > 0) { if (!pendingWake.Contains(c)) pendingWake.Add(c); }
                    else Wake(c);
                }
                else RefreshEnabled(c);
            }
        }
        else
        {
            // A deactivated object's routines end, as they would on a destroyed one; invokes go on.
            Routines.StopAllOf(o);
            foreach (var c in o.components.ToArray()) RefreshEnabled(c);
        }
    }

    /// <summary>Destroys an object (and its children) at the end of this frame, or after a delay.</summary>
    public void Destroy(SceneObject? o, float delay = 0)
    {
        if (o is null || o.destroyed || o.destroyQueued) return;
        if (delay > 0)
        {
            delayedDestroy.Add((o, Time.Ticks + GameTime.ToTicks(delay)));
            return;
        }
        o.destroyQueued = true;
        pendingDestroy.Add(o);
    }

    /// <summary>Removes one component at the end of this frame, or after a delay.</summary>
    public void Destroy(Component? c, float delay = 0)
    {
        if (c is null || c.destroyed) return;
        if (delay > 0) delayedComponentDestroy.Add((c, Time.Ticks + GameTime.ToTicks(delay)));
        else pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys at once; for teardown and scene loads, never from game code mid-frame.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (o.destroyed) return;
        DestroyTree(o);
        o.Transform.DetachForDestroy();
        objectsRemoved = true;
    }

    // Everything here costs what the object owns: its children, components, routines and invokes.
    void DestroyTree(SceneObject o)
    {
        foreach (var s in systemArray) s.ObjectDestroying(o);
        if (o.Transform.ChildCount > 0)
        {
            foreach (var child in o.Transform.Children.ToArray())
                if (!child.SceneObject.destroyed) DestroyTree(child.SceneObject);
            // The children leave together rather than each searching the list for itself.
            o.Transform.DetachDestroyedChildren();
        }
        Routines.StopAllOf(o);
        Invokes.CancelAllOf(o);
        foreach (var c in o.components.ToArray()) DestroyComponentNow(c);
        o.destroyed = true;
        NoteDrawChange(o);
        byName.Destroyed(o);
        byTag.Destroyed(o);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enableCalled)
        {
            c.enableCalled = false;
            Guard(c, "OnDisable", static c => c.OnDisable());
        }
        if (c.awoken) Guard(c, "OnDestroy", static c => c.OnDestroy());
        c.destroyed = true;
        // An alarm it slept on stops counting it, and its transform stops waking it.
        c.WakeStepsNow();
        c.listedOn?.Gone();
        c.StopAllWakers();
        NoteDrawChange(c.SceneObject);
        Routines.StopAll(c);
        Invokes.Cancel(c, null);
        c.SceneObject.components.Remove(c);
        c.SceneObject.contactListeners = null;
        byType.Destroyed(c);
        if (c is Camera camera) cameras.Remove(camera);
        else if (c is Light light) lights.Remove(light);
        objectsRemoved = true;
    }

    /// <summary>Loads a registered scene at the end of this frame; code after the call still runs in the old one.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        pendingScene = name;
    }

    /// <summary>Loads a scene at once; the hosts use it for the first scene.</summary>
    public void LoadSceneNow(string name)
    {
        var build = Scenes.Get(name) ?? throw new InvalidOperationException($"Scene '{name}' is not registered.");
        foreach (var o in objects.ToArray())
            if (!o.destroyed && o.Transform.Parent is null && !o.persistent) DestroyImmediate(o);
        Compact();
        ActiveScene = name;
        deferWakeDepth++;
        try { build(this); }
        catch (Exception e) { Log.Error($"Exception building scene '{name}': {e}"); }
        finally { deferWakeDepth--; }
        WakePending();
        foreach (var s in systemArray) s.SceneLoaded(name);
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="deltaTicks"/> game time. The order, which the game's
    /// timings rely on:
    /// 1. time advances; posted work and the systems' begin-frame (input sample, network results);
    /// 2. the due physics steps of 0.02 s: physics-step callbacks, then the simulation and its contact callbacks;
    /// 3. pointer events on colliders and UI presses;
    /// 4. start of the components that have not started;
    /// 5. frame-step callbacks;
    /// 6. due invokes;
    /// 7. due routines;
    /// 8. late-step callbacks, then the systems' end-frame (audio, drawing state);
    /// 9. pending destroys, then a pending scene load.
    /// </summary>
    public void Frame(long deltaTicks)
    {
        Current = this;
        Time.DeltaTicks = Math.Max(0, deltaTicks);
        Time.Ticks += Time.DeltaTicks;
        Time.FrameCount++;

        MainThread.Drain(Log);
        foreach (var s in systemArray) Guard(s, "BeginFrame", static s => s.BeginFrame());

        fixedAccumulator += Time.DeltaTicks;
        int steps = 0;
        while (fixedAccumulator >= GameTime.FixedStepTicks)
        {
            fixedAccumulator -= GameTime.FixedStepTicks;
            if (steps++ >= MaxFixedStepsPerFrame) continue;
            RunSteps(fixedSteppers, "FixedUpdate", static c => c.FixedUpdate());
            foreach (var s in systemArray) Guard(s, "PhysicsStep", static s => s.PhysicsStep(FixedStepSeconds));
        }

        foreach (var s in systemArray) Guard(s, "PointerEvents", static s => s.PointerEvents());

        RunStarts();
        RunSteps(steppers, "Update", static c => c.Update());
        Invokes.Pump();
        Routines.Pump();
        RunSteps(lateSteppers, "LateUpdate", static c => c.LateUpdate());
        foreach (var s in systemArray) Guard(s, "EndFrame", static s => s.EndFrame());

        EndOfFrame();
    }

    const float FixedStepSeconds = GameTime.FixedStepTicks / (float)GameTime.TicksPerSecond;

    void RunStarts()
    {
        // Starts may create objects that start in the same pass.
        for (int pass = 0; pass < 16 && pendingStart.Count > 0; pass++)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                // One that is not enabled now is queued again when it is.
                if (c.destroyed || c.started || !c.IsActiveAndEnabled) continue;
                c.started = true;
                Guard(c, "Start", static c => c.Start());
            }
            startBatch.Clear();
        }
    }

    void RunSteps(StepList steppers, string callback, Action<Component> step)
    {
        if (alarms.Count > 0) CheckAlarms();
        // Components added during the loop have not started, so they wait for the next frame.
        int count = steppers.Count;
        for (int i = 0; i < count && i < steppers.Count; i++)
        {
            if (steppers.Asleep(i)) continue;
            var c = steppers[i];
            if (c.started && !c.destroyed && c.Enabled && c.SceneObject.ActiveInHierarchy) Guard(c, callback, step);
        }
    }

    internal void MarkAsleep(Component c, bool sleeping)
    {
        if (c.fixedPlace >= 0) fixedSteppers.Mark(c, sleeping);
        if (c.framePlace >= 0) steppers.Mark(c, sleeping);
        if (c.latePlace >= 0) lateSteppers.Mark(c, sleeping);
    }

    internal void Listen(StepAlarm alarm)
    {
        if (alarm.listed) return;
        alarm.listed = true;
        alarms.Add(alarm);
    }

    void CheckAlarms()
    {
        for (int i = 0; i < alarms.Count; i++)
        {
            var alarm = alarms[i];
            bool ring = false;
            if (alarm.sleeping > 0)
            {
                try { ring = alarm.Rings(); }
                catch (Exception e) { Log.Error($"Exception in a step alarm: {e}"); ring = true; }
            }
            if (ring) alarm.Ring();
            if (alarm.sleeping > 0) continue;
            // Nobody sleeps on it any more: it is no longer asked (its list stays for those that come back).
            alarm.listed = false;
            alarms.RemoveAt(i--);
        }
    }

    void EndOfFrame()
    {
        long now = Time.Ticks;
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            if (delayedDestroy[i].Due <= now) { Destroy(delayedDestroy[i].Target); delayedDestroy.RemoveAt(i); }
        for (int i = delayedComponentDestroy.Count - 1; i >= 0; i--)
            if (delayedComponentDestroy[i].Due <= now) { pendingComponentDestroy.Add(delayedComponentDestroy[i].Target); delayedComponentDestroy.RemoveAt(i); }

        // Destroys made by OnDestroy callbacks are handled in the same pass.
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in batch) DestroyImmediate(o);
            var cbatch = pendingComponentDestroy.ToArray();
            pendingComponentDestroy.Clear();
            foreach (var c in cbatch) DestroyComponentNow(c);
        }

        if (pendingScene is not null)
        {
            var name = pendingScene;
            pendingScene = null;
            LoadSceneNow(name);
        }
        Compact();
    }

    void Compact()
    {
        if (!objectsRemoved) return;
        objectsRemoved = false;
        objects.RemoveAll(static o => o.destroyed);
        byName.Compact();
        byTag.Compact();
        byType.Compact();
        fixedSteppers.Compact();
        steppers.Compact();
        lateSteppers.Compact();
        pendingStart.RemoveAll(static c => c.destroyed);
    }

    // The callbacks are static lambdas, so guarding a call allocates nothing.
    void Guard<T>(T where, string callback, Action<T> call)
    {
        try { call(where); }
        catch (Exception e) { Log.Error($"Exception in {callback} of {where}: {e}"); }
    }

    /// <summary>Destroys everything, persistent objects included (end of a run or of a test).</summary>
    public void Shutdown()
    {
        foreach (var o in objects.ToArray())
            if (!o.destroyed && o.Transform.Parent is null) DestroyImmediate(o);
        Compact();
        Routines.Clear();
        Invokes.Clear();
    }
}
