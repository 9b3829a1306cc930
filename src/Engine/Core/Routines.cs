using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Resume at the first frame whose game time is at least the start plus this many seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume at the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resume at the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A timed routine owned by a component. What a routine may yield:
/// <list type="bullet">
/// <item><c>null</c>: resume next frame.</item>
/// <item><see cref="WaitSeconds"/>: resume at the first frame whose game time is at least start + t (never the same frame).</item>
/// <item><see cref="WaitUntil"/> / <see cref="WaitWhile"/>: resume on the first later frame where the condition is met.</item>
/// <item>another <see cref="Routine"/>: resume once it has ended, for whatever reason (its owner destroyed included).</item>
/// <item>an <see cref="IEnumerator"/>: run it as a nested routine and resume when it ends.</item>
/// <item>any <see cref="IAwaitable"/> (an HTTP request): resume once it is done.</item>
/// </list>
/// A routine advances at most once per frame. The first step runs inside the start call.
/// </summary>
public sealed class Routine : IAwaitable
{
    internal readonly IEnumerator body;
    internal readonly long order;
    internal object? waitingOn;
    internal long dueTicks;
    internal long lastStepFrame;
    internal bool finished;
    internal Routine? nextOfOwner;

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsDone => finished;
    public bool IsRunning => !finished;

    internal Routine(Component owner, IEnumerator body, string? name, long order)
    {
        Owner = owner;
        this.body = body;
        Name = name;
        this.order = order;
    }

    /// <summary>Ends the routine; its pending wait never resumes.</summary>
    public void Stop() => finished = true;

    public override string ToString() => $"{Name ?? "routine"} of {Owner}";
}

/// <summary>
/// Runs every routine of the world. Each frame, the routines whose wait is over resume in due-time
/// order, ties by start order; routines started while the pump runs take their first step at once
/// and their next one on a later frame.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Routine> routines = new();
    readonly List<Routine> ready = new();
    long nextOrder;


    internal RoutineScheduler(World world) => this.world = world;

    public int Count => routines.Count(r => !r.finished);

    internal Routine? Start(Component owner, IEnumerator body, string? name)
    {
        if (!owner.IsAlive)
        {
            world.Log.Warning($"Routine '{name ?? "routine"}' not started: {owner} is destroyed.");
            return null;
        }
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            world.Log.Warning($"Routine '{name ?? "routine"}' not started: '{owner.SceneObject.Name}' is inactive.");
            return null;
        }
        var routine = new Routine(owner, body, name, nextOrder++);
        routines.Add(routine);
        routine.nextOfOwner = owner.firstRoutine;
        owner.firstRoutine = routine;
        Step(routine);
        return routine;
    }

    internal Routine? StartByName(Component owner, string methodName)
    {
        IEnumerator? body;
        try
        {
            body = owner.NamedRoutine(methodName);
            if (body is null)
            {
                var method = Resolve(owner.GetType(), methodName);
                if (method is null)
                {
                    world.Log.Warning($"Routine '{methodName}' not found on {owner.GetType().Name}; nothing started.");
                    return null;
                }
                body = (IEnumerator)method.Invoke(owner, null)!;
            }
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception starting routine '{methodName}' of {owner}: {(e as TargetInvocationException)?.InnerException ?? e}");
            return null;
        }
        return Start(owner, body, methodName);
    }

    static MethodInfo? Resolve(Type type, string name)
    {
        var found = MethodLookup.Find(type, name);
        return found is not null && typeof(IEnumerator).IsAssignableFrom(found.ReturnType) ? found : null;
    }

    // Each component holds its own routines, so a stop or a destroy costs what that owner runs,
    // however many others the world has.
    internal void StopByName(Component owner, string name)
    {
        for (var r = owner.firstRoutine; r is not null; r = r.nextOfOwner)
            if (r.Name == name) r.finished = true;
    }

    internal void StopAll(Component owner)
    {
        for (var r = owner.firstRoutine; r is not null; r = r.nextOfOwner) r.finished = true;
    }

    internal void StopAllOf(SceneObject o)
    {
        foreach (var c in o.components) StopAll(c);
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void Pump()
    {
        long frame = world.Time.FrameCount;
        long now = world.Time.Ticks;
        ready.Clear();
        foreach (var r in routines)
        {
            if (r.finished || r.lastStepFrame >= frame) continue;
            if (IsReady(r, now)) ready.Add(r);
        }
        if (ready.Count > 1)
            ready.Sort(static (a, b) => a.dueTicks != b.dueTicks ? a.dueTicks.CompareTo(b.dueTicks) : a.order.CompareTo(b.order));
        foreach (var r in ready)
            if (!r.finished) Step(r);
        routines.RemoveAll(Forget);
    }

    /// <summary>True for a finished routine, which leaves its owner's list on the way out.</summary>
    static bool Forget(Routine r)
    {
        if (!r.finished) return false;
        var owner = r.Owner;
        if (owner.firstRoutine == r) owner.firstRoutine = r.nextOfOwner;
        else
            for (var before = owner.firstRoutine; before is not null; before = before.nextOfOwner)
                if (before.nextOfOwner == r) { before.nextOfOwner = r.nextOfOwner; break; }
        return true;
    }

    static bool IsReady(Routine r, long now)
    {
        switch (r.waitingOn)
        {
            case null: return true;
            case WaitSeconds: return now >= r.dueTicks;
            case WaitUntil until: return until.Condition();
            case WaitWhile whilst: return !whilst.Condition();
            case IAwaitable awaited: return awaited.IsDone;
            default: return true;
        }
    }

    void Step(Routine r)
    {
        r.lastStepFrame = world.Time.FrameCount;
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            r.finished = true;
            world.Log.Error($"Exception in routine '{r.Name ?? "routine"}' of {r.Owner}: {e}");
            return;
        }
        if (!more || r.finished)
        {
            r.finished = true;
            return;
        }
        var yielded = r.body.Current;
        long now = world.Time.Ticks;
        switch (yielded)
        {
            case WaitSeconds wait:
                r.waitingOn = wait;
                r.dueTicks = now + GameTime.ToTicks(Math.Max(0f, wait.Seconds));
                break;
            case IEnumerator nested:
                r.waitingOn = Start(r.Owner, nested, null);
                r.dueTicks = now;
                break;
            default:
                r.waitingOn = yielded;
                r.dueTicks = now;
                break;
        }
    }

    internal void Clear()
    {
        foreach (var r in routines) r.Owner.firstRoutine = null;
        routines.Clear();
    }
}
