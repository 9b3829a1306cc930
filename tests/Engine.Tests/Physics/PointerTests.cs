/*
 * Checks how pointer input on the headless host reaches items in the 3D world. Scene puts a small
 * box in front of a large one on the camera's axis, each with a ContactLog whose Events list
 * records what its item heard. A test sends clicks, taps or drags through the host, or drives the
 * input state and steps frames by hand, then compares the logs with the exact events in order.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class PointerTests
{
    /// <summary>
    /// The camera's axis passes through this pixel, so a pointer here is over both boxes and Front
    /// is the nearer.
    /// </summary>
    static readonly Vector2 ScreenCenter = new(640, 360);

    /// <summary>A main camera at z -10 looking along +z at a front item, with another one behind it.</summary>
    static (HeadlessHost Host, ContactLog Front, ContactLog Back) Scene()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var cam = w.Create("CameraDefault");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var front = Build.Box(w, "Front", Vector3.Zero, Vector3.One).AddComponent<ContactLog>();
        // Back reaches x 3 while Front ends at x 0.5, which leaves Back exposed to a pointer moved
        // a little to the right.
        var back = Build.Box(w, "Back", new Vector3(0, 0, 5), new Vector3(6, 6, 1)).AddComponent<ContactLog>();
        host.Step();
        return (host, front, back);
    }

    [Fact]
    public void A_click_over_an_item_reaches_it_and_not_the_item_behind_it()
    {
        var (host, front, back) = Scene();
        host.Click(ScreenCenter);
        Assert.Equal(new[] { "Front:down:", "Front:up:", "Front:tap:" }, front.Events);
        Assert.Empty(back.Events);
    }

    [Fact]
    public void A_touch_tap_beside_the_front_item_reaches_the_one_behind()
    {
        var (host, front, back) = Scene();
        host.Tap(ScreenCenter + new Vector2(100, 0));
        Assert.Empty(front.Events);
        Assert.Equal(new[] { "Back:down:", "Back:up:", "Back:tap:" }, back.Events);
    }

    [Fact]
    public void A_press_that_is_released_elsewhere_is_an_up_but_no_tap_and_the_other_item_hears_nothing()
    {
        var (host, front, back) = Scene();
        host.Drag(ScreenCenter, ScreenCenter + new Vector2(150, 0), frames: 5);
        Assert.Equal(new[] { "Front:down:", "Front:up:" }, front.Events);
        Assert.Empty(back.Events);
    }

    [Fact]
    public void A_pointer_over_the_ui_or_an_on_screen_stick_does_not_reach_the_world()
    {
        var (host, front, _) = Scene();
        var physics = host.World.Physics();
        // The centre's X is 640, so this predicate claims the click for the UI.
        physics.PointerOverUi = p => p.X > 600;
        host.Click(ScreenCenter);
        Assert.Empty(front.Events);

        // Clearing the predicate leaves the stick as the only thing that can stop the second
        // click.
        physics.PointerOverUi = null;
        host.World.Input().AddStick(new OnScreenStick { Center = ScreenCenter, Radius = 50 });
        host.Click(ScreenCenter);
        Assert.Empty(front.Events);
    }

    [Fact]
    public void An_item_destroyed_while_pressed_hears_no_release_and_nothing_breaks()
    {
        var (host, front, _) = Scene();
        var input = host.Input();
        input.SetPointer(ScreenCenter);
        input.PressMouse();
        // The press needs a frame of its own, so that the down is logged before the item goes.
        host.Step();
        host.World.Destroy(front.SceneObject);
        host.Step();
        input.ReleaseMouse();
        host.Step();
        Assert.Equal(new[] { "Front:down:" }, front.Events);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
