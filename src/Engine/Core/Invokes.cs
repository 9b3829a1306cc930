using System.Reflection;

namespace Engine;

/// <summary>One scheduled call; its owner holds it too, so cancelling costs only what the owner has.</summary>
internal sealed class InvokeEntry
{
    public required Component Owner;
    public required string Name;
    public required Action Call;
    public long Due;
    public long Period;
    public long Order;
    public bool Cancelled;
    public InvokeEntry? NextOfOwner;
}

/// <summary>
/// Calls of a component's method by name after a delay, once or repeating. Due calls run at the
/// invoke pump of a frame in due order; a delay of 0 runs at the next pump, never inside the call
/// that scheduled it. A repeating call keeps its beat (the next due time is the last due time plus
/// the period), so a once-a-second tick gives the same count at 20 and at 60 frames a second.
/// </summary>
public sealed class InvokeScheduler
{
    /// <summary>How many overdue repeats one frame may catch up on.</summary>
    const int MaxCatchUp = 10;

    readonly World world;
    readonly List<InvokeEntry> entries = new();
    long nextOrder;


    internal InvokeScheduler(World world) => this.world = world;

    internal void Schedule(Component owner, string name, float delay, float period)
    {
        if (!owner.IsAlive) return;
        var call = owner.NamedInvoke(name);
        if (call is null)
        {
            var method = Resolve(owner.GetType(), name);
            if (method is null)
            {
                world.Log.Warning($"Invoke '{name}' not found on {owner.GetType().Name}; nothing scheduled.");
                return;
            }
            call = method.CreateDelegate<Action>(owner);
        }
        Schedule(owner, name, call, delay, period);
    }

    internal void Schedule(Component owner, string name, Action call, float delay, float period)
    {
        if (!owner.IsAlive) return;
        long periodTicks = -1;
        if (period >= 0)
        {
            periodTicks = GameTime.ToTicks(period);
            if (periodTicks <= 0)
            {
                world.Log.Warning($"Repeating invoke '{name}' needs a period above 0; it runs once.");
                periodTicks = -1;
            }
        }
        var entry = new InvokeEntry
        {
            Owner = owner,
            Name = name,
            Call = call,
            Due = world.Time.Ticks + GameTime.ToTicks(Math.Max(0f, delay)),
            Period = periodTicks,
            Order = nextOrder++,
        };
        entries.Add(entry);
        entry.NextOfOwner = owner.firstInvoke;
        owner.firstInvoke = entry;
    }

    static MethodInfo? Resolve(Type type, string name)
    {
        var found = MethodLookup.Find(type, name);
        return found is not null && found.ReturnType == typeof(void) ? found : null;
    }

    internal void Cancel(Component owner, string? name)
    {
        for (var e = owner.firstInvoke; e is not null; e = e.NextOfOwner)
            if (name is null || e.Name == name) e.Cancelled = true;
    }

    internal void CancelAllOf(SceneObject o)
    {
        foreach (var c in o.components) Cancel(c, null);
    }

    internal bool IsInvoking(Component owner, string? name)
    {
        for (var e = owner.firstInvoke; e is not null; e = e.NextOfOwner)
            if (!e.Cancelled && (name is null || e.Name == name)) return true;
        return false;
    }

    readonly List<InvokeEntry> due = new();

    internal void Pump()
    {
        long now = world.Time.Ticks;
        due.Clear();
        foreach (var e in entries)
            if (!e.Cancelled && e.Due <= now) due.Add(e);
        if (due.Count > 1) due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in due)
        {
            for (int i = 0; i < MaxCatchUp && !e.Cancelled && e.Due <= now; i++)
            {
                if (e.Period < 0) e.Cancelled = true;
                else e.Due += e.Period;
                try { e.Call(); }
                catch (Exception ex) { world.Log.Error($"Exception in invoke '{e.Name}' of {e.Owner}: {ex}"); }
                if (!e.Owner.IsAlive) e.Cancelled = true;
            }
            if (!e.Cancelled && e.Due <= now) e.Due = now + e.Period;
        }
        entries.RemoveAll(Forget);
    }

    /// <summary>True for a cancelled or spent call, which leaves its owner's list on the way out.</summary>
    static bool Forget(InvokeEntry e)
    {
        if (!e.Cancelled) return false;
        var owner = e.Owner;
        if (owner.firstInvoke == e) owner.firstInvoke = e.NextOfOwner;
        else
            for (var before = owner.firstInvoke; before is not null; before = before.NextOfOwner)
                if (before.NextOfOwner == e) { before.NextOfOwner = e.NextOfOwner; break; }
        return true;
    }

    internal void Clear()
    {
        foreach (var e in entries) e.Owner.firstInvoke = null;
        entries.Clear();
    }
}
