/*
 * Turns engine callbacks and scripted behaviour into data that a test can compare. Lifecycle calls
 * and the restart routines append "name:event" entries to Journal, the timed wait records frame
 * numbers in Frames, and the invoke targets count in Ticks. Routines and invoke targets are
 * reached by string name, so renaming one breaks its users without a compile error.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

/// <summary>A component that writes down what happens to it, in order, into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal = new();
    public int Value;
    /// <summary>
    /// Stays -1 until Start runs, then holds Value as it stood at that moment, so a test can tell
    /// whether a value was set in time.
    /// </summary>
    public int SeenAtStart = -1;
    public bool ThrowInUpdate;

    void Note(string what) => Journal.Add($"{Name}:{what}");

    protected internal override void Awake() => Note("awake");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void Start() { SeenAtStart = Value; Note("start"); }
    protected internal override void Update()
    {
        if (ThrowInUpdate) throw new InvalidOperationException("boom");
        Note("update");
    }
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");

    public List<long> Frames = new();

    public IEnumerator WaitThenMark()
    {
        Frames.Add(Time.FrameCount);
        yield return new WaitSeconds(1.6f);
        Frames.Add(Time.FrameCount);
    }

    public IEnumerator Restarter()
    {
        Note("restarter-begin");
        yield return null;
        StopRoutine("Restarter");
        StartRoutine("Restarter2");
        yield return null;
        Note("restarter-never");
    }

    public IEnumerator Restarter2()
    {
        Note("restarter2-begin");
        yield return null;
        Note("restarter2-end");
    }

    public int Ticks;
    public void Tick() => Ticks++;
    public void TickAndCancel() { Ticks++; CancelInvoke("TickAndCancel"); }
    /// <summary>
    /// Queues itself with no delay until Ticks reaches 5, so one call starting from zero ends at
    /// five ticks.
    /// </summary>
    public void Reentrant() { Ticks++; if (Ticks < 5) Invoke("Reentrant", 0); }
}
