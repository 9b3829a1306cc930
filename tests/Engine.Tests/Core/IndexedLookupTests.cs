/*
 * Exercises the world's lookups by name, tag, component type, camera and light, then the
 * bookkeeping of routines and invokes per object. Each test changes objects between queries,
 * because an answer that was right before a rename or a removal must not linger. Destroy takes
 * effect at the end of a frame, so host.Step() stands between a destroy and the check that the
 * object is gone, while DestroyImmediate needs no step.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

/// <summary>The world's finds stay right while objects are renamed, retagged, hidden and destroyed.</summary>
public class IndexedLookupTests
{
    /// <summary>
    /// Used by one test alone, which lets the IMarker query run before any Glow has been added.
    /// </summary>
    sealed class Glow : Component, IMarker { }

    sealed class Waiter : Component
    {
        public int Resumed, Ticks;

        /// <summary>
        /// Started by the string "Wait", as Tick is by "Tick"; renaming either method means
        /// changing those strings too, and the compiler will not point them out.
        /// </summary>
        public IEnumerator Wait()
        {
            yield return new WaitSeconds(0.5f);
            Resumed++;
        }

        public void Tick() => Ticks++;
    }

    [Fact]
    public void Finds_by_name_and_tag_follow_renames_retags_hiding_and_destroys_in_creation_order()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var first = w.Create("Pot");
        var second = w.Create("Pot");
        first.Tag = second.Tag = "Slot";

        first.Name = "Jar";
        Assert.Same(second, w.Find("Pot"));
        Assert.Same(first, w.Find("Jar"));
        first.Name = "Pot";                                     // back in front: creation order, not rename order
        Assert.Same(first, w.Find("Pot"));
        Assert.Null(w.Find("Jar"));

        second.Tag = "Other";
        first.Tag = "Other";
        // The tags were changed second first, yet the answer comes in creation order.
        Assert.Equal(new[] { first, second }, w.FindAllWithTag("Other"));
        Assert.Null(w.FindWithTag("Slot"));

        first.SetActive(false);
        Assert.Same(second, w.Find("Pot"));
        Assert.Same(second, w.FindWithTag("Other"));

        w.Destroy(second);
        Assert.Same(second, w.Find("Pot"));                     // findable until the end of the frame
        host.Step();
        Assert.Null(w.Find("Pot"));
        // Empty for two reasons: second is destroyed, and first, though still tagged, is inactive.
        Assert.Empty(w.FindAllWithTag("Other"));
        first.SetActive(true);
        Assert.Same(first, w.Find("Pot"));

        var late = w.Create("Pot");                             // a name that emptied comes back
        w.DestroyImmediate(first);
        Assert.Same(late, w.Find("Pot"));
        // late was never given a tag and so answers to the default one.
        Assert.Same(late, w.FindWithTag(SceneObject.Untagged));
    }

    [Fact]
    public void Finds_by_type_answer_base_types_and_interfaces_in_the_order_components_were_added()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var marked = w.Create("A").AddComponent<Marked>();
        Assert.Equal(new IMarker[] { marked }, w.FindComponents<IMarker>());

        // A type first seen after the question was asked still answers it.
        var glow = w.Create("B").AddComponent<Glow>();
        var marked2 = w.Create("C").AddComponent<Marked>();
        Assert.Equal(new IMarker[] { marked, glow, marked2 }, w.FindComponents<IMarker>());
        Assert.Equal(new Component[] { marked, glow, marked2 }, w.FindComponents<Component>());

        // The single find passes over a disabled component, and next over one whose object is
        // inactive, so the answer moves from marked to glow to marked2.
        marked.Enabled = false;
        Assert.Same(glow, w.FindComponent<IMarker>());
        glow.SceneObject.SetActive(false);
        Assert.Same(marked2, w.FindComponent<IMarker>());
        w.Destroy(marked2);
        host.Step();
        Assert.Null(w.FindComponent<IMarker>());
        Assert.Empty(w.FindComponents<Marked>());
    }

    [Fact]
    public void Cameras_and_lights_are_listed_while_they_live()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var rig = w.Create("Rig");
        var camera = rig.AddComponent<Camera>();
        var sun = w.Create("Sun").AddComponent<Light>();
        var lamp = w.Create("Lamp", rig.Transform).AddComponent(new Light { Kind = LightKind.Point });
        Assert.Equal(new[] { camera }, w.Cameras);
        Assert.Equal(new[] { sun, lamp }, w.Lights);

        w.Destroy(sun);
        w.Destroy(rig);                                         // takes the lamp along
        // Both lights are still listed, since neither destroy has taken effect before the frame
        // ends.
        Assert.Equal(2, w.Lights.Count);
        host.Step();
        Assert.Empty(w.Cameras);
        Assert.Empty(w.Lights);
    }

    [Fact]
    public void Destroying_or_hiding_one_object_leaves_the_routines_and_invokes_of_the_others_alone()
    {
        var host = new HeadlessHost(20);
        var w = host.World;
        // Four equal waiters meet four fates: 0 is left alone as the yardstick, 1 is destroyed, 2
        // is hidden, and 3 has just its routine stopped.
        var waiters = Enumerable.Range(0, 4).Select(i => w.Create($"W{i}").AddComponent<Waiter>()).ToArray();
        foreach (var waiter in waiters)
        {
            waiter.StartRoutine("Wait");
            waiter.InvokeRepeating("Tick", 0.1f, 0.1f);
        }
        host.Step();
        w.Destroy(waiters[1]);
        waiters[2].SceneObject.SetActive(false);                // its routine ends; its invoke goes on
        waiters[3].StopRoutine("Wait");
        // Runs well past the 0.5 s wait, so a routine that had survived by mistake would have
        // raised Resumed.
        host.RunFor(1);

        Assert.Equal(new[] { 1, 0, 0, 0 }, waiters.Select(x => x.Resumed));
        Assert.True(waiters[0].IsInvoking("Tick"));
        Assert.False(waiters[1].IsInvoking("Tick"));
        Assert.True(waiters[2].IsInvoking("Tick"));
        Assert.True(waiters[3].IsInvoking("Tick"));
        // Stopping the routine must not cost waiter 3 a single tick against the untouched waiter
        // 0.
        Assert.Equal(waiters[0].Ticks, waiters[3].Ticks);
        // One routine finished and three were ended early; none may stay behind in the list.
        Assert.Equal(0, w.Routines.Count);
    }

    [Fact]
    public void A_component_held_back_while_disabled_starts_once_enabled_before_its_first_step()
    {
        var host = new HeadlessHost();
        var probe = host.World.Create("P").AddComponent(new Probe());
        probe.Enabled = false;
        // Awake and enable ran while the component was being added; start is held back for as long
        // as it is disabled.
        host.Step(3);
        Assert.DoesNotContain("P:start", probe.Journal);
        probe.Enabled = true;
        host.Step();
        probe.Enabled = false;
        probe.Enabled = true;
        host.Step();
        // Start comes once, right before the first update. The later disable and enable are
        // journaled, but the frame after them brings an update without a second start.
        Assert.Equal(new[] { "P:awake", "P:enable", "P:disable", "P:enable", "P:start", "P:update", "P:disable", "P:enable", "P:update" }, probe.Journal);
    }
}
