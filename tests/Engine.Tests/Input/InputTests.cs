/*
 * Checks how injected wheel, touch and key input looks to game code that reads it once per frame.
 * Input is queued through the host, a step makes it current, and either a Reader component or the
 * input state itself is then inspected. The order of injecting and stepping therefore decides in
 * which frame a value appears.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public class InputTests
{
    /// <summary>Writes down, each frame, what game code would read.</summary>
    sealed class Reader : Component
    {
        /// <summary>
        /// Gets one entry per frame, so a test can compare a whole sequence and also see values
        /// that should have vanished again.
        /// </summary>
        public List<(float Wheel, float Pinch, float PinchDelta, int Touches, float H, float V)> Frames = new();
        protected internal override void Update() =>
            Frames.Add((Input.GetAxis("Mouse ScrollWheel"), Input.GetAxis("Pinch"), Input.PinchDelta, Input.TouchCount, Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")));
    }

    [Fact]
    public void An_injected_wheel_reaches_the_scroll_axis_for_one_frame()
    {
        var host = new HeadlessHost();
        var reader = host.World.Create("R").AddComponent<Reader>();
        host.Step();
        // Injected between two steps, so only the middle of the three frames sees it. Two notches
        // read as 0.2, which is 0.1 per notch.
        host.Scroll(2);
        host.Step();
        Assert.Equal(new[] { 0f, 0.2f, 0f }, reader.Frames.Select(f => f.Wheel));
    }

    [Fact]
    public void An_injected_pinch_reports_touches_and_the_growth_of_the_finger_distance_from_its_second_frame()
    {
        var host = new HeadlessHost();
        var reader = host.World.Create("R").AddComponent<Reader>();
        // Advances the host itself: with the single step that follows, six frames are recorded.
        // The fingers land 100 apart with no growth yet, then move (160 - 100) / 3 = 20 per frame,
        // are still reported in the frame they lift, and are gone in the last.
        host.Pinch(new Vector2(600, 300), fromDistance: 100, toDistance: 160, frames: 3);
        host.Step();
        Assert.True(host.World.Input().TouchSupported);
        Assert.Equal(new[] { 2, 2, 2, 2, 2, 0 }, reader.Frames.Select(f => f.Touches));
        Assert.Equal(new[] { 0f, 20f, 20f, 20f, 0f, 0f }, reader.Frames.Select(f => f.PinchDelta));
        Assert.Equal(reader.Frames.Select(f => f.PinchDelta), reader.Frames.Select(f => f.Pinch));
    }

    [Fact]
    public void Touches_begin_move_rest_end_and_go()
    {
        var host = new HeadlessHost();
        var input = host.Input();
        var state = host.World.Input();
        var phases = new List<string>();
        // Steps first and reads afterwards, so each phase belongs to the input injected just
        // before the call.
        void Frame() { host.Step(); phases.Add(state.TouchCount == 0 ? "none" : $"{state.GetTouch(0).Phase}@{state.GetTouch(0).Position.X}"); }
        input.TouchDown(3, new Vector2(10, 10)); Frame();
        Frame();
        input.TouchMove(3, new Vector2(30, 10)); Frame();
        Assert.Equal(new Vector2(20, 0), state.GetTouch(0).DeltaPosition);
        // The finger keeps the id it was given, while GetTouch takes a position in the list of
        // current touches, which is 0 here.
        Assert.Equal(3, state.GetTouch(0).FingerId);
        // A lifted finger is still listed for one frame as Ended, at its last position, before the
        // count falls to zero.
        input.TouchUp(3); Frame();
        Frame();
        Assert.Equal(new[] { "Began@10", "Stationary@10", "Moved@30", "Ended@30", "none" }, phases);
    }

    [Fact]
    public void An_on_screen_stick_speaks_for_the_walking_axes_while_held_and_lets_go_on_release()
    {
        var host = new HeadlessHost();
        var state = host.World.Input();
        // No axes are named, so this stick uses its defaults, which the expected frames show to be
        // Horizontal and Vertical.
        var stick = state.AddStick(new OnScreenStick { Center = new Vector2(150, 150), Radius = 100 });
        var look = state.AddStick(new OnScreenStick { Center = new Vector2(1100, 150), Radius = 100, HorizontalAxis = "Mouse X", VerticalAxis = "Mouse Y" });
        var reader = host.World.Create("R").AddComponent<Reader>();
        var input = host.Input();

        // The stick's value is the offset from its centre divided by the radius: 50 / 100 = 0.5.
        // The next touch lies 250 to the right, far outside the circle, yet the finger keeps hold
        // of the stick and 2.5 is cut to 1.
        input.TouchDown(0, new Vector2(150, 200)); host.Step();     // half way up
        input.TouchMove(0, new Vector2(400, 150)); host.Step();     // far right: clamped to 1
        input.TouchDown(1, new Vector2(1100, 100)); host.Step();    // the look stick too
        Assert.Equal(new Vector2(0, -0.5f), look.Value);
        Assert.Equal(-0.5f, state.GetAxis("Mouse Y"));
        input.TouchUp(0); host.Step();
        input.PressKey(Key.W); host.Step();                          // keys work again once it lets go

        Assert.Equal(new[] { (0f, 0.5f), (1f, 0f), (1f, 0f), (0f, 0f), (0f, 1f) }, reader.Frames.Select(f => (f.H, f.V)));
        Assert.False(stick.IsHeld);
        // Finger 1 was never lifted, so releasing the walking stick must not release this one.
        Assert.True(look.IsHeld);
    }
}
