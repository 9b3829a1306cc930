/*
 * Checks when contacts begin, go on and end, and who is told. Tests place boxes and spheres with a
 * ContactLog on them, change something, then step the physics and compare the logged strings.
 * Where the exact number of callbacks matters they call PhysicsStep directly; elsewhere they step
 * the host and often leave out the stay events. Many cases turn on colliders that have long been
 * still, or on callbacks that change the scene while contacts are being reported. Small components
 * at the end of the class cause those changes.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>A trigger ghost moved by code (no body), and two placed items standing side by side.</summary>
    static (HeadlessHost Host, ContactLog Ghost, ContactLog A, ContactLog B) GhostOverItems()
    {
        // Item A spans x -0.5 to 0.5 and B spans 1 to 2, so a ghost 1 wide can touch either one
        // alone. The ghost waits 10 away in z, out of reach of both.
        var host = new HeadlessHost();
        var w = host.World;
        var ghost = Build.Box(w, "Ghost", new Vector3(0, 0, -10), Vector3.One, trigger: true);
        var a = Build.Box(w, "ItemA", new Vector3(0, 0, 0), Vector3.One, tag: "Foundation");
        var b = Build.Box(w, "ItemB", new Vector3(1.5f, 0, 0), Vector3.One, tag: "Foundation");
        var logs = (ghost.AddComponent<ContactLog>(), a.AddComponent<ContactLog>(), b.AddComponent<ContactLog>());
        // Lets the scene settle before a test begins; nothing touches yet, so the logs stay empty.
        host.Step(3);
        return (host, logs.Item1, logs.Item2, logs.Item3);
    }

    [Fact]
    public void A_ghost_moved_by_code_enters_stays_in_and_leaves_a_placed_item_and_both_sides_hear_it()
    {
        var (host, ghost, a, _) = GhostOverItems();
        var physics = host.World.Physics();
        Assert.Empty(ghost.Events);

        // Raised by half, the ghost still overlaps A but ends at x 0.5, short of B.
        ghost.Transform.Position = new Vector3(0, 0.5f, 0);
        // The first step gives the enter and the second the stay. After the move away, the third
        // gives the exit and the fourth must add nothing.
        physics.PhysicsStep(0.02f);
        physics.PhysicsStep(0.02f);
        ghost.Transform.Position = new Vector3(0, 0, -10);
        physics.PhysicsStep(0.02f);
        physics.PhysicsStep(0.02f);

        Assert.Equal(new[] { "Ghost:trigger-enter:ItemA", "Ghost:trigger-stay:ItemA", "Ghost:trigger-exit:ItemA" }, ghost.Events);
        Assert.Equal(new[] { "ItemA:trigger-enter:Ghost", "ItemA:trigger-stay:Ghost", "ItemA:trigger-exit:Ghost" }, a.Events);
    }

    [Fact]
    public void Moving_from_one_item_onto_its_neighbour_in_one_step_reports_the_old_end_before_the_new_start()
    {
        var (host, ghost, _, _) = GhostOverItems();
        var physics = host.World.Physics();
        // From -1.1 to -0.1 the ghost touches only A; at 2.1 it spans 1.6 to 2.6 and touches only
        // B.
        ghost.Transform.Position = new Vector3(-0.6f, 0, 0);
        physics.PhysicsStep(0.02f);
        ghost.Transform.Position = new Vector3(2.1f, 0, 0);
        physics.PhysicsStep(0.02f);
        // The exit has to come first, so a listener that keeps one current contact does not clear
        // the new one.
        Assert.Equal(new[] { "Ghost:trigger-enter:ItemA", "Ghost:trigger-exit:ItemA", "Ghost:trigger-enter:ItemB" }, ghost.Events);
    }

    /// <summary>
    /// Each text must match a case in the test's switch; one without a case would change nothing,
    /// and no exit would come.
    /// </summary>
    public static TheoryData<string> Endings => new() { "destroy ghost", "destroy item", "disable collider", "deactivate item" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_contact_ends_with_an_exit_on_both_sides_when_a_side_goes_away(string ending)
    {
        var (host, ghost, a, _) = GhostOverItems();
        var w = host.World;
        ghost.Transform.Position = new Vector3(0, 0.5f, 0);
        host.Step(3);
        // Drops the enter and the stays so far, leaving only what the ending causes.
        ghost.Events.Clear();
        a.Events.Clear();

        switch (ending)
        {
            // The four endings take away an object on either side, a single collider, or the
            // activity of a whole object. The side that was removed must hear its exit too.
            case "destroy ghost": w.Destroy(ghost.SceneObject); break;
            case "destroy item": w.Destroy(a.SceneObject); break;
            case "disable collider": a.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate item": a.SceneObject.SetActive(false); break;
        }
        host.Step(3);

        // Stays are left out, so the check is that exactly one exit comes, with no new enter after
        // it.
        Assert.Equal(new[] { "Ghost:trigger-exit:ItemA" }, ghost.Events.Where(e => !e.Contains("stay")));
        Assert.Equal(new[] { "ItemA:trigger-exit:Ghost" }, a.Events.Where(e => !e.Contains("stay")));
        // The pair must also be gone from the physics world, not just silent.
        Assert.Equal(0, host.World.Physics().ContactCount);
    }

    /// <summary>
    /// As with the endings, each text needs its own case in the switch below.
    /// </summary>
    public static TheoryData<string> QuietChanges => new()
    {
        "shrink the item's box", "move the item's parent", "turn the ghost solid", "narrow the contact offset",
        "move the item to a layer the ghost's ignores", "ignore the pair of layers", "put the item under the ghost's body",
    };

    /// <summary>
    /// A ghost and an item that have rested in touch for many steps (long enough to count as still)
    /// part through a change that moves neither's own transform: the pair is looked at again, not
    /// taken as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuietChanges))]
    public void A_resting_contact_ends_when_a_side_changes_without_its_own_transform_moving(string change)
    {
        var host = new HeadlessHost();
        var w = host.World;
        var ghost = Build.Box(w, "Ghost", new Vector3(0, 0, 0), Vector3.One, trigger: true).AddComponent<ContactLog>();
        var holder = w.Create("Holder");
        // The faces meet exactly at x 0.5, which counts as touching. That is why the slightest
        // change to a size or to the contact offset is enough to part the pair.
        var item = Build.Box(w, "Item", new Vector3(1.0f, 0, 0), Vector3.One);
        item.Transform.SetParent(holder.Transform);
        // Long enough at rest that the pair could be kept without testing it again, which is what
        // the changes below must undo.
        host.Step(60);
        Assert.Equal(new[] { "Ghost:trigger-enter:Item" }, ghost.Without("stay"));
        Assert.Contains("Ghost:trigger-stay:Item", ghost.Events);

        switch (change)
        {
            // The half width drops from 0.5 to 0.25, so the item's face moves from 0.5 to 0.75 and
            // leaves a gap.
            case "shrink the item's box": item.GetComponent<BoxCollider>()!.Size = new Vector3(0.5f, 1, 1); break;
            case "move the item's parent": holder.Transform.Position = new Vector3(0, 0, 5); break;
            // Two solid colliders with no body between them do not report, so the contact has to
            // end although the shapes still touch.
            case "turn the ghost solid": ghost.GetComponent<BoxCollider>()!.IsTrigger = false; break;
            // Below zero the offset asks for a slight overlap, which faces that only meet do not
            // have.
            case "narrow the contact offset": w.Physics().ContactOffset = -0.001f; break;
            case "move the item to a layer the ghost's ignores":
                // Both sides are still on layer 0, so this rule alone must leave the contact as it
                // is. Only the change of layer that follows brings the rule to bear.
                w.Physics().IgnoreLayerCollision(0, 9);
                host.Step(3);
                Assert.Equal(new[] { "Ghost:trigger-enter:Item" }, ghost.Without("stay"));
                item.Layer = 9;
                break;
            // Both objects are on layer 0, so ignoring that layer against itself covers this pair.
            case "ignore the pair of layers": w.Physics().IgnoreLayerCollision(0, 0); break;
            case "put the item under the ghost's body":
                // A body on the same object as the ghost's collider: a pair within one body never reports.
                ghost.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
                // As a child of the ghost, the item's collider now belongs to the ghost's body.
                item.Transform.SetParent(ghost.Transform);
                break;
        }
        host.Step(3);

        // Under the ghost's body the item's side is heard by the body's object as well.
        var heard = ghost.Without("stay").Where(e => e != "Ghost:trigger-exit:Ghost");
        // The enter dates from before the change, and exactly one exit follows it.
        Assert.Equal(new[] { "Ghost:trigger-enter:Item", "Ghost:trigger-exit:Item" }, heard);
        Assert.Equal(0, w.Physics().ContactCount);
    }

    [Fact]
    public void Two_still_solid_colliders_never_report_and_a_trigger_on_the_same_object_is_not_its_own_contact()
    {
        var (host, _, a, b) = GhostOverItems();
        // B now spans 0 to 1 and overlaps A by half a unit. With no body on either, the overlap
        // must go unreported.
        b.Transform.Position = new Vector3(0.5f, 0, 0);            // now overlapping A, both solid, no body
        // This trigger covers both A's own box and B; only B may be reported.
        a.SceneObject.AddComponent(new SphereCollider { Radius = 2, IsTrigger = true });
        host.Step(3);
        Assert.Equal(new[] { "ItemA:trigger-enter:ItemB" }, a.Events.Where(e => !e.Contains("stay")));
        // No entry may be a collision, and none may name ItemA as the other side, which would be
        // the object touching itself.
        Assert.DoesNotContain(a.Events, e => e.Contains("collision") || e.EndsWith(":ItemA"));
    }

    [Fact]
    public void A_falling_body_reports_its_landing_with_the_other_side_and_rests_without_falling_through()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var ground = Build.Ground(w);
        ground.Tag = "Stackable";
        var groundLog = ground.AddComponent<ContactLog>();
        var pest = Build.Sphere(w, "Pest", new Vector3(0, 3, 0), 0.5f);
        pest.AddComponent<Rigidbody>();
        var log = pest.AddComponent<ContactLog>();

        host.RunFor(2);
        // Resting height is the radius. A ball that had gone through the ground would be far below
        // it by now.
        Assert.Equal(0.5f, pest.Transform.Position.Y, 2);
        Assert.Equal("Pest:collision-enter:Ground", log.Events[0]);
        // Nothing but stays after the first entry: no exit and no second enter while the ball
        // settles.
        Assert.All(log.Events.Skip(1), e => Assert.Equal("Pest:collision-stay:Ground", e));
        var landing = log.Collisions[0];
        Assert.Equal("Stackable", landing.Tag);
        Assert.Same(ground, landing.SceneObject);
        // The normal given to the ball points up from the ground, towards the ball.
        Assert.True(landing.Normal.Y > 0.99f);
        // The speed is the one before the impact was resolved. A drop of 2.5 under a gravity of
        // 9.81 ends at about 7 downwards, so -5 is a loose bound.
        Assert.True(landing.RelativeVelocity.Y < -5f);
        Assert.Equal("Ground:collision-enter:Pest", groundLog.Events[0]);

        // The exit must come from the ground's removal alone, as the ball itself has not moved
        // away.
        w.Destroy(ground);
        host.Step();
        Assert.Equal("Pest:collision-exit:Ground", log.Events[^1]);
    }

    [Fact]
    public void Ignored_layer_pairs_neither_touch_nor_stop_each_other()
    {
        var host = new HeadlessHost();
        var w = host.World;
        // Ground stays on its default layer 0 while the ball is put on 7, so this one pair rule
        // covers them.
        w.Physics().IgnoreLayerCollision(0, 7);
        Build.Ground(w);
        var ghostBall = Build.Sphere(w, "Ball", new Vector3(0, 3, 0), 0.5f, layer: 7);
        ghostBall.AddComponent<Rigidbody>();
        var log = ghostBall.AddComponent<ContactLog>();
        host.RunFor(1);
        // A free fall of one second under a gravity of 9.81 drops about 4.9, from 3 to roughly
        // -1.9.
        Assert.True(ghostBall.Transform.Position.Y < -1);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void An_exception_in_a_contact_callback_is_logged_and_the_other_side_still_hears()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var zone = Build.Box(w, "Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // The thrower shares its object with a log, so the test shows that a throw stops neither
        // the other listeners on that object nor the other side.
        zone.AddComponent<Thrower>();
        var log = zone.AddComponent<ContactLog>();
        var item = Build.Box(w, "Item", Vector3.Zero, Vector3.One);
        var itemLog = item.AddComponent<ContactLog>();
        host.Step(2);
        Assert.Contains("Zone:trigger-enter:Item", log.Events);
        Assert.Contains("Item:trigger-enter:Zone", itemLog.Events);
        // The exception is not passed on to the caller of Step; it goes to the host's log with the
        // callback's name and the message.
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("OnTriggerEnter") && e.Message.Contains("boom"));
    }

    [Fact]
    public void A_callback_that_switches_off_the_other_collider_ends_that_contact_at_once_and_hears_no_more_of_it()
    {
        var host = new HeadlessHost();
        var w = host.World;
        // The zone spans -2 to 2 and holds both items from the first step, so one callback
        // disables a collider while another contact is there too.
        var zone = Build.Box(w, "Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.AddComponent<Disabler>();
        var log = zone.AddComponent<ContactLog>();
        var first = Build.Box(w, "First", Vector3.Zero, Vector3.One);
        var second = Build.Box(w, "Second", new Vector3(1, 0, 0), Vector3.One);
        var firstLog = first.AddComponent<ContactLog>();
        host.Step(4);
        // The item that was switched off still hears a full pair of enter and exit, with no stay
        // between them.
        Assert.Equal(new[] { "First:trigger-enter:Zone", "First:trigger-exit:Zone" }, firstLog.Events);
        // The other item's contact has to go on undisturbed.
        Assert.Contains("Zone:trigger-stay:Second", log.Events);
        Assert.DoesNotContain("Zone:trigger-stay:First", log.Events);
        Assert.False(first.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(second.GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>
    /// Each text needs a case in the switch below, and two of them also change how the scene is set
    /// up.
    /// </summary>
    public static TheoryData<string> Stirrings => new() { "grow its box", "move its parent", "make it a trigger", "give its parent a body" };

    /// <summary>A still item long at rest out of every contact starts one through a change that moves not its own transform.</summary>
    [Theory]
    [MemberData(nameof(Stirrings))]
    public void A_collider_long_at_rest_is_looked_at_again_after_a_change_that_moves_not_its_own_transform(string change)
    {
        var host = new HeadlessHost();
        var w = host.World;
        // In this case the item has to fall into the zone, so the zone is put below it, spanning y
        // -4 to -2.
        bool falls = change == "give its parent a body";
        var zone = Build.Box(w, "Zone", falls ? new Vector3(3, -3, 0) : Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<ContactLog>();
        var holder = w.Create("Holder");
        var item = Build.Box(w, "Item", new Vector3(3, 0, 0), Vector3.One);
        item.Transform.SetParent(holder.Transform);
        var itemLog = item.AddComponent<ContactLog>();
        // The rock overlaps the item from the start. Both are solid and have no body, so the pair
        // is silent until the item becomes a trigger.
        if (change == "make it a trigger") Build.Box(w, "Rock", new Vector3(3, 0, 0.5f), Vector3.One);
        host.Step(60);
        Assert.Empty(zone.Events);
        Assert.Empty(itemLog.Events);

        switch (change)
        {
            // Centred on x 3, a width of 5 reaches down to 0.5 and so into the zone, which ends at
            // 1.
            case "grow its box": item.GetComponent<BoxCollider>()!.Size = new Vector3(5, 1, 1); break;
            // Moving the parent by -3 brings the item from x 3 to 0, the middle of the zone.
            case "move its parent": holder.Transform.Position = new Vector3(-3, 0, 0); break;
            case "make it a trigger": item.GetComponent<BoxCollider>()!.IsTrigger = true; break;
            // The item's collider then belongs to its parent's body and falls with it.
            case "give its parent a body": holder.AddComponent<Rigidbody>(); break;
        }
        // The fall needs time: the item's underside has 1.5 to go from -0.5 before it meets the
        // zone.
        host.Step(falls ? 60 : 3);

        // The logs are joined because the rock has none and never touches the zone, so that case
        // is heard by the item alone.
        Assert.Contains(change == "make it a trigger" ? "Item:trigger-enter:Rock" : "Zone:trigger-enter:Item", zone.Events.Concat(itemLog.Events));
    }

    [Fact]
    public void A_listener_added_or_removed_during_a_contact_hears_from_the_next_call_and_one_added_by_a_callback_waits_for_the_next_step()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var physics = w.Physics();
        var zone = Build.Box(w, "Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var item = Build.Box(w, "Item", Vector3.Zero, Vector3.One);
        // The contact begins before anyone listens, so a log added now must hear a stay and not a
        // late enter.
        host.Step(2);
        var first = item.AddComponent<ContactLog>();
        physics.PhysicsStep(0.02f);
        Assert.Equal(new[] { "Item:trigger-stay:Zone" }, first.Events);

        // One added from inside a callback is not called in the walk under way.
        var adder = item.AddComponent<Adder>();
        // The adder's callback adds a second log during this step. It stays empty here and hears
        // its first stay in the next step.
        physics.PhysicsStep(0.02f);
        var late = Assert.Single(item.GetComponents<ContactLog>(), l => l != first);
        Assert.Empty(late.Events);
        physics.PhysicsStep(0.02f);
        Assert.Equal(new[] { "Item:trigger-stay:Zone" }, late.Events);

        // Gone, it hears no more; the one left goes on.
        w.Destroy(first);
        w.Destroy(adder);
        // The step lets the removals take effect. The counts are taken after it, so the next
        // physics step is measured alone.
        host.Step();
        int heard = late.Events.Count, heardByFirst = first.Events.Count;
        physics.PhysicsStep(0.02f);
        // Exactly one more: the log that is left is neither skipped nor called twice after the
        // list of listeners has shrunk.
        Assert.Equal(heard + 1, late.Events.Count);
        Assert.Equal(heardByFirst, first.Events.Count);
        Assert.Single(item.GetComponents<ContactLog>());
        Assert.Empty(zone.GetComponents<ContactLog>());
    }

    /// <summary>
    /// Adds one log from inside a stay callback. Without the flag each further stay would add
    /// another, and the test's check for a single new log would fail.
    /// </summary>
    sealed class Adder : Component
    {
        bool added;
        protected internal override void OnTriggerStay(Collider other)
        {
            if (added) return;
            added = true;
            SceneObject.AddComponent<ContactLog>();
        }
    }

    /// <summary>
    /// Switches off the other side's collider while its enter is being reported, and only for the
    /// object named "First", so that a second contact is left for comparison.
    /// </summary>
    sealed class Disabler : Component
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.Name == "First") other.Enabled = false;
        }
    }

    /// <summary>
    /// Throws on each enter, with a text that the test looks for in the log.
    /// </summary>
    sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
