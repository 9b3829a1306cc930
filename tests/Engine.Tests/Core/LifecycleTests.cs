/*
 * Pins down the order in which the engine calls components: awake and enable at creation, start
 * before the first update, late steps after the frame steps, removal at the end of the frame.
 * Components write what happens to them into a journal, often one list shared by several objects,
 * and the tests compare it entry by entry. Later classes cover steps that sleep until woken or
 * rung, searches through the hierarchy, delayed destroys and conditional waits. Time moves just
 * through Step and RunFor, so clearing the journal before a step isolates that frame.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Instantiated_object_wakes_inside_the_call_and_starts_after_the_creator_returns()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Template("Plant", o => o.AddComponent(new Probe { Journal = journal })) { Tag = "Foundation" };

        // The template's build function adds the probe, and awake and enable run before
        // Instantiate returns. Start waits for the next step, which is why a value set on the
        // returned object is already visible there.
        var made = host.World.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new[] { "Plant(Clone):awake", "Plant(Clone):enable" }, journal);
        made.GetComponent<Probe>()!.Value = 7;   // set after creation, as spawners do

        host.Step();
        Assert.Equal(7, made.GetComponent<Probe>()!.SeenAtStart);
        Assert.Equal(new[] { "Plant(Clone):awake", "Plant(Clone):enable", "Plant(Clone):start", "Plant(Clone):update" }, journal);
        Assert.Equal("Foundation", made.Tag);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.Position);
    }

    [Fact]
    public void A_loading_scene_wakes_every_object_before_any_starts_and_replaces_the_old_one()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject? keeper = null;
        host.World.Scenes.Register("first", w =>
        {
            keeper = w.Create("Keeper");
            keeper.AddComponent(new Probe { Journal = journal });
            w.DontDestroyOnLoad(keeper);
            w.Create("Old").AddComponent(new Probe { Journal = journal });
        });
        host.World.Scenes.Register("second", w =>
        {
            w.Create("A").AddComponent(new Probe { Journal = journal });
            w.Create("B").AddComponent(new Probe { Journal = journal });
        });
        host.Boot("first");
        host.Step();
        var old = host.World.Find("Old");
        // Drops what booting the first scene wrote, so the list below holds the load alone.
        journal.Clear();

        host.World.LoadScene("second");
        Assert.NotNull(host.World.Find("Old"));            // the load waits for the end of the frame
        host.Step();
        Assert.False(old.Alive());
        Assert.True(keeper.Alive());
        var order = journal.Where(j => !j.StartsWith("Keeper") && !j.EndsWith(":update")).ToList();
        // The old scene is torn down first. Then every new object wakes before any is enabled, so
        // an enable handler in A can already count on B being awake. Start is absent: it belongs
        // to the next frame.
        Assert.Equal(new[] { "Old:disable", "Old:destroy", "A:awake", "B:awake", "A:enable", "B:enable" }, order);
        host.Step();
        Assert.Contains("A:start", journal);
        Assert.Equal("second", host.World.ActiveScene);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_children_routines_and_invokes()
    {
        var host = new HeadlessHost();
        var parent = host.World.Create("Parent");
        var child = host.World.Create("Child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        probe.InvokeRepeating("Tick", 0.1f, 0.1f);
        var routine = probe.StartRoutine(probe.WaitThenMark());
        host.Step();

        host.World.Destroy(parent);
        // Destroying the parent dooms the child as well, but until the step ends the child can
        // still be found.
        Assert.Same(child, host.World.Find("Child"));
        host.Step();
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(probe.Alive());
        Assert.Null(host.World.Find("Child"));
        Assert.True(routine!.IsDone);
        int ticks = probe.Ticks;
        // Two seconds would bring about twenty more ticks at 0.1 s if the invoke had outlived its
        // component.
        host.RunFor(2);
        Assert.Equal(ticks, probe.Ticks);
        Assert.Single(probe.Frames);
    }

    [Fact]
    public void Find_sees_only_active_objects_by_exact_name_and_tag()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var a = w.Create("Slot"); a.Tag = "Terrarium_Slot_1";
        var b = w.Create("Slot"); b.Tag = "Terrarium_Slot_1";
        var hidden = w.Create("Hidden"); hidden.Tag = "Terrarium_Slot_1";
        hidden.SetActive(false);
        var inner = w.Create("Inner", hidden.Transform);

        Assert.Same(a, w.Find("Slot"));
        // Names are compared with case.
        Assert.Null(w.Find("slot"));
        Assert.Null(w.Find("Hidden"));
        Assert.Null(w.Find("Inner"));
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also needs its
        // ancestors to be on. Finds go by the latter, so switching the parent back on is enough to
        // make Inner findable.
        Assert.False(inner.ActiveInHierarchy);
        Assert.True(inner.ActiveSelf);
        Assert.Same(a, w.FindWithTag("Terrarium_Slot_1"));
        Assert.Equal(new[] { a, b }, w.FindAllWithTag("Terrarium_Slot_1"));
        hidden.SetActive(true);
        Assert.Same(inner, w.Find("Inner"));
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_game_goes_on()
    {
        var host = new HeadlessHost();
        // Created before the good probe, so its exception comes ahead of the other's update in the
        // frame and would cut that off if it were not caught per callback.
        var bad = host.World.Create("Bad").AddComponent(new Probe { ThrowInUpdate = true });
        var good = host.World.Create("Good").AddComponent<Probe>();
        host.Step(3);
        Assert.Equal(3, good.Journal.Count(j => j == "Good:update"));
        Assert.Equal(3, host.Log.Messages(LogLevel.Error).Count(m => m.Contains("Update") && m.Contains("boom")));
        Assert.True(bad.IsAlive);
    }

    [Fact]
    public void Disabling_a_component_stops_its_frame_steps_and_deactivation_disables_children()
    {
        var host = new HeadlessHost();
        var root = host.World.Create("Root");
        var probe = host.World.Create("Kid", root.Transform).AddComponent<Probe>();
        host.Step();
        probe.Enabled = false;
        host.Step();
        probe.Enabled = true;
        root.SetActive(false);
        host.Step();
        root.SetActive(true);
        host.Step();
        // The first step gives start and update. Enabled = false and true give the next disable
        // and enable, with no update between them. Switching the root off and on gives the second
        // pair although the probe's own object was never touched, and the last step updates
        // without another start.
        Assert.Equal(new[] { "Kid:awake", "Kid:enable", "Kid:start", "Kid:update", "Kid:disable", "Kid:enable", "Kid:disable", "Kid:enable", "Kid:update" }, probe.Journal);
    }
}

/// <summary>Writes its frame and late steps into a shared journal; sleeps or wakes another when told.</summary>
public sealed class Sleeper : Component
{
    /// <summary>
    /// Has to be set in the initializer, because the first frame step already writes to it.
    /// </summary>
    public List<string> Journal = null!;
    public bool SleepNow;
    public StepAlarm? Alarm;
    public Sleeper? WakeInUpdate;

    protected internal override void Update()
    {
        Journal.Add($"{Name}:update");
        // Waking the other comes before falling asleep, so one component can do both in a single
        // step. SleepNow is read at each update: a sleeper that is woken while it is still true
        // goes straight back to sleep.
        if (WakeInUpdate is { } other) other.Wake();
        // With a null alarm nothing but a Wake call brings it back.
        if (SleepNow) SleepSteps(Alarm);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Name}:late");

    public void Wake() => WakeSteps();
}

public class SleepingStepsTests
{
    [Fact]
    public void A_sleeper_is_passed_by_and_a_wake_or_its_alarm_brings_it_back_in_its_own_place()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        bool ring = false;
        // The alarm reads the local variable when it is asked, so setting ring is all a test step
        // needs to do to make it go off.
        var alarm = new StepAlarm(() => ring);
        Sleeper Make(string name) => host.World.Create(name).AddComponent(new Sleeper { Journal = journal });
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        host.Step();
        b.SleepNow = true;
        b.Alarm = alarm;
        // B still gets its update in this frame and goes to sleep in it; the first frame without B
        // is the next.
        host.Step();
        journal.Clear();

        // Asleep: neither its frame step nor its late step is called.
        host.Step();
        Assert.Equal(new[] { "A:update", "C:update", "A:late", "C:late" }, journal);
        Assert.True(b.StepsAsleep);

        // The alarm, asked before the walk, wakes it in time for this frame's steps.
        ring = true;
        // Cleared first, or B would wake for one update and doze off again within it.
        b.SleepNow = false;
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "A:update", "B:update", "C:update", "A:late", "B:late", "C:late" }, journal);

        // Woken by one ahead of it in the walk, it is called in the same walk; by one behind it, from the next.
        ring = false;
        b.SleepNow = true;
        host.Step();
        a.WakeInUpdate = b;
        b.SleepNow = false;
        journal.Clear();
        // A stands ahead of B in the walk, so its wake comes before B's turn and B loses nothing
        // in this frame.
        host.Step();
        Assert.Equal(new[] { "A:update", "B:update", "C:update", "A:late", "B:late", "C:late" }, journal);
        a.WakeInUpdate = null;
        b.SleepNow = true;
        b.Alarm = null;
        host.Step();
        b.SleepNow = false;
        c.WakeInUpdate = b;
        journal.Clear();
        // C wakes B after B's turn in the update walk has passed, so B misses this update. The
        // late walk has not begun yet, and B takes part in it, giving B:late without B:update.
        host.Step();
        Assert.Equal(new[] { "A:update", "C:update", "A:late", "B:late", "C:late" }, journal);

        // Rung by hand, then asleep on it again: the alarm is still asked for it.
        c.WakeInUpdate = null;
        b.SleepNow = true;
        b.Alarm = alarm;
        host.Step();
        // Wakes B without the condition being true. In the next step B updates and sleeps on the
        // same alarm again, and that second sleep must be registered anew, or ring = true below
        // would go unnoticed.
        alarm.Ring();
        host.Step();
        Assert.True(b.StepsAsleep);
        ring = true;
        b.SleepNow = false;
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "A:update", "B:update", "C:update", "A:late", "B:late", "C:late" }, journal);

        // Woken by a neighbour every frame and asleep on the alarm again each time: the alarm still finds it.
        ring = false;
        b.SleepNow = true;
        host.Step();
        a.WakeInUpdate = b;
        // Three rounds of being woken by A and going back to sleep on the alarm, none of them
        // ended by the alarm itself. Such repeats must not lose B's entry with it.
        host.Step(3);
        a.WakeInUpdate = null;
        host.Step();
        Assert.True(b.StepsAsleep);
        ring = true;
        b.SleepNow = false;
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "A:update", "B:update", "C:update", "A:late", "B:late", "C:late" }, journal);

        // A sleeper destroyed and the ones around it: the others keep their order.
        ring = false;
        b.SleepNow = true;
        host.Step();
        host.World.Destroy(b.SceneObject);
        host.Step();
        // Added after B's removal, D must take its place at the end, with A and C still in their
        // old order. The step that follows lets D start before the journal is cleared.
        var d = Make("D");
        host.Step();
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "A:update", "C:update", "D:update", "A:late", "C:late", "D:late" }, journal);
    }
}

/// <summary>
/// Empty on purpose of use: the tests need an interface to search by, in place of a concrete type.
/// </summary>
public interface IMarker { }

public sealed class Marked : Component, IMarker { }

public class LookupAndDelayTests
{
    [Fact]
    public void Components_are_found_by_type_and_interface_up_and_down_the_hierarchy()
    {
        var host = new HeadlessHost();
        var root = host.World.Create("Root");
        var marked = root.AddComponent<Marked>();
        // Leaf sits two levels below Root, so both searches have to go past Mid, which holds
        // neither component.
        var leaf = host.World.Create("Leaf", host.World.Create("Mid", root.Transform).Transform);
        var probe = leaf.AddComponent<Probe>();

        Assert.Same(marked, leaf.GetComponentInParent<IMarker>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Null(root.GetComponent<Probe>());
        leaf.SetActive(false);
        // An inactive object is left out of the downward search unless the caller asks for it.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Delayed_destroys_wait_their_time_and_a_component_can_go_alone()
    {
        var host = new HeadlessHost(60);
        var o = host.World.Create("Effect_WaterReq(Clone)");
        var probe = o.AddComponent<Probe>();
        var marked = o.AddComponent<Marked>();
        // Removes one component and leaves the object and its probe in place, while the object's
        // own removal is timed.
        host.World.Destroy(marked);
        host.World.Destroy(o, 1.2f);
        host.Step();
        Assert.False(marked.IsAlive);
        Assert.True(o.IsAlive && probe.IsAlive);
        Assert.Null(o.GetComponent<IMarker>());
        // One frame plus 1.1 s is about 1.12 s, short of the 1.2 s delay; another 0.2 s passes it.
        host.RunFor(1.1);
        Assert.True(o.IsAlive);
        host.RunFor(0.2);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void A_routine_can_wait_for_a_condition()
    {
        var host = new HeadlessHost();
        var probe = host.World.Create("P").AddComponent<Probe>();
        bool open = false, passed = false;
        // The condition is asked again as frames go by: five steps with open false leave the
        // routine waiting, and one step after the change lets it run on to the end.
        System.Collections.IEnumerator Gate() { yield return new WaitUntil(() => open); passed = true; }
        probe.StartRoutine(Gate());
        host.Step(5);
        Assert.False(passed);
        open = true;
        host.Step();
        Assert.True(passed);
    }
}
