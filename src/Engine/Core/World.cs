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
    readonly List<Component> components = new();
    readonly List<Component> pendingStart = new();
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

    public T? GetSystem<T>() where T : EngineSystem => systems.OfType<T>().FirstOrDefault();

    public T RequireSystem<T>() where T : EngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"The world has no {typeof(T).Name}.");

    // ---- objects ----

    public SceneObject Create(string name, Transform? parent = null) => new(this, name, parent);

    internal void Register(SceneObject o)
    {
        o.creationOrder = creationCounter++;
        o.Scene = ActiveScene;
        objects.Add(o);
    }

    /// <summary>Every live object, in creation order (inactive ones included).</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>The first active object with exactly this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in objects)
            if (!o.destroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (!o.destroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public SceneObject[] FindAllWithTag(string tag) =>
        objects.Where(o => !o.destroyed && o.ActiveInHierarchy && o.Tag == tag).ToArray();

    /// <summary>Every enabled component of this type on active objects.</summary>
    public T[] FindComponents<T>() where T : class =>
        components.Where(c => !c.destroyed && c.IsActiveAndEnabled).OfType<T>().ToArray();

    public T? FindComponent<T>() where T : class =>
        components.Where(c => !c.destroyed && c.IsActiveAndEnabled).OfType<T>().FirstOrDefault();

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
        components.Add(c);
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
        Guard(c, "Awake", c.Awake);
        pendingStart.Add(c);
        if (enable && !c.destroyed) RefreshEnabled(c);
    }

    /// <summary>Brings a component's enable state in line with its flag and its object.</summary>
    internal void RefreshEnabled(Component c)
    {
        if (!c.awoken || c.destroyed) return;
        bool shouldBeEnabled = c.Enabled && c.SceneObject.ActiveInHierarchy;
        if (shouldBeEnabled && !c.enableCalled)
        {
            c.enableCalled = true;
            Guard(c, "OnEnable", c.OnEnable);
        }
        else if (!shouldBeEnabled && c.enableCalled)
        {
            c.enableCalled = false;
            Guard(c, "OnDisable", c.OnDisable);
        }
    }

    internal void OnActiveChanged(SceneObject o, bool active)
    {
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
        foreach (var s in systemArray) s.ObjectDestroying(o);
        foreach (var child in o.Transform.Children.ToArray()) DestroyImmediate(child.SceneObject);
        Routines.StopAllOf(o);
        Invokes.CancelAllOf(o);
        foreach (var c in o.components.ToArray()) DestroyComponentNow(c);
        o.destroyed = true;
        o.Transform.DetachForDestroy();
        objectsRemoved = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enableCalled)
        {
            c.enableCalled = false;
            Guard(c, "OnDisable", c.OnDisable);
        }
        if (c.awoken) Guard(c, "OnDestroy", c.OnDestroy);
        c.destroyed = true;
        Routines.StopAll(c);
        Invokes.Cancel(c, null);
        c.SceneObject.components.Remove(c);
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
        foreach (var s in systemArray) Guard(s, "BeginFrame", s.BeginFrame);

        fixedAccumulator += Time.DeltaTicks;
        int steps = 0;
        while (fixedAccumulator >= GameTime.FixedStepTicks)
        {
            fixedAccumulator -= GameTime.FixedStepTicks;
            if (steps++ >= MaxFixedStepsPerFrame) continue;
            ForEachActive(c => c.traits.HasFixedUpdate, c => Guard(c, "FixedUpdate", c.FixedUpdate));
            float dt = GameTime.FixedStepTicks / (float)GameTime.TicksPerSecond;
            foreach (var s in systemArray) Guard(s, "PhysicsStep", () => s.PhysicsStep(dt));
        }

        foreach (var s in systemArray) Guard(s, "PointerEvents", s.PointerEvents);

        RunStarts();
        ForEachActive(c => c.traits.HasUpdate, c => Guard(c, "Update", c.Update));
        Invokes.Pump();
        Routines.Pump();
        ForEachActive(c => c.traits.HasLateUpdate, c => Guard(c, "LateUpdate", c.LateUpdate));
        foreach (var s in systemArray) Guard(s, "EndFrame", s.EndFrame);

        EndOfFrame();
    }

    void RunStarts()
    {
        // Starts may create objects that start in the same pass.
        for (int guard = 0; guard < 16 && pendingStart.Count > 0; guard++)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.destroyed || c.started) continue;
                if (!c.IsActiveAndEnabled) { pendingStart.Add(c); continue; }
                c.started = true;
                Guard(c, "Start", c.Start);
            }
            if (pendingStart.All(c => !c.IsActiveAndEnabled || c.destroyed)) break;
        }
        pendingStart.RemoveAll(c => c.destroyed);
    }

    void ForEachActive(Func<Component, bool> has, Action<Component> call)
    {
        // Components added during the loop have not started, so they wait for the next frame.
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.started && !c.destroyed && has(c) && c.Enabled && c.SceneObject.ActiveInHierarchy) call(c);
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
        objects.RemoveAll(o => o.destroyed);
        components.RemoveAll(c => c.destroyed);
        pendingStart.RemoveAll(c => c.destroyed);
    }

    void Guard(object where, string callback, Action action)
    {
        try { action(); }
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
