namespace Engine;

/// <summary>
/// The components with one kind of step callback, in the order they were added, with a flag per
/// place for those asleep: a frame's walk passes a sleeper by its flag alone, without reaching
/// the component (thousands of idle items otherwise cost a cache miss or two each, every frame).
/// </summary>
internal sealed class StepList(StepKind kind)
{
    Component[] items = new Component[16];
    bool[] asleep = new bool[16];
    int count;

    public int Count => count;

    public Component this[int index] => items[index];

    public bool Asleep(int index) => asleep[index];

    public void Add(Component c)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref asleep, count * 2);
        }
        items[count] = c;
        asleep[count] = c.asleep;
        Place(c) = count;
        count++;
    }

    /// <summary>Sets the flag of a component's place, when it has one here.</summary>
    public void Mark(Component c, bool sleeping)
    {
        int at = Place(c);
        if (at >= 0 && at < count && items[at] == c) asleep[at] = sleeping;
    }

    /// <summary>Drops the destroyed, keeping the others' order.</summary>
    public void Compact()
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c.destroyed) { Place(c) = -1; continue; }
            items[n] = c;
            asleep[n] = c.asleep;
            Place(c) = n;
            n++;
        }
        Array.Clear(items, n, count - n);
        count = n;
    }

    ref int Place(Component c)
    {
        switch (kind)
        {
            case StepKind.Fixed: return ref c.fixedPlace;
            case StepKind.Frame: return ref c.framePlace;
            default: return ref c.latePlace;
        }
    }
}

internal enum StepKind { Fixed, Frame, Late }

/// <summary>
/// Wakes the components asleep on it (<see cref="Component.SleepSteps"/>) once its check says so.
/// The world asks the check before each walk of the step callbacks while anyone sleeps on it, so
/// a change made between two walks wakes them in time for the next one, as if they had never slept.
/// </summary>
public sealed class StepAlarm(Func<bool> rings)
{
    internal readonly Func<bool> Rings = rings;
    // Those that slept on it since it last rang, each once (Component.listedOn), in the order they
    // first did; one woken since, or asleep on another alarm, is passed over. A poll woken by a move
    // every frame and asleep again stays listed, so it costs no list work frame after frame.
    internal readonly List<Component> sleepers = new();
    internal int sleeping;
    internal bool listed;
    int gone;

    /// <summary>Wakes every component asleep on this alarm now.</summary>
    public void Ring()
    {
        if (sleepers.Count == 0) return;
        var all = sleepers.ToArray();
        Release();
        // Each wake takes itself off the count.
        foreach (var c in all)
            if (c.asleep && c.alarm == this) c.WakeStepsNow();
    }

    /// <summary>Lets go of every listed component.</summary>
    internal void Release()
    {
        foreach (var c in sleepers)
            if (c.listedOn == this) c.listedOn = null;
        sleepers.Clear();
        gone = 0;
    }

    internal void Add(Component c)
    {
        sleeping++;
        if (c.listedOn == this) return;
        c.listedOn = this;
        sleepers.Add(c);
    }

    /// <summary>A listed component was destroyed: once many were, the list is tidied.</summary>
    internal void Gone()
    {
        if (++gone <= 64 || gone <= sleepers.Count / 2) return;
        sleepers.RemoveAll(s =>
        {
            if (!s.destroyed) return false;
            if (s.listedOn == this) s.listedOn = null;
            return true;
        });
        gone = 0;
    }
}
