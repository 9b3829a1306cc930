using System.Numerics;

namespace Engine;

/// <summary>
/// Gestures for tests: each runs the frames it needs through the headless host.
/// <para>Part of the headless host (<see cref="HeadlessHost"/>): it ships in the engine so tests and the
/// headless host drive the real game; the window host never uses it.</para>
/// </summary>
public static class HeadlessInputExtensions
{
    public static InputSystem Input(this HeadlessHost host) => host.World.InputSystem();

    /// <summary>Wheel notches in the next frame, then that frame.</summary>
    public static void Scroll(this HeadlessHost host, float notches)
    {
        host.Input().Scroll(notches);
        host.Step();
    }

    /// <summary>A finger goes down in one frame and up in the next.</summary>
    public static void Tap(this HeadlessHost host, Vector2 position, int fingerId = 0)
    {
        var input = host.Input();
        input.TouchDown(fingerId, position);
        host.Step();
        input.TouchUp(fingerId);
        host.Step();
    }

    /// <summary>The left (or another) button goes down over a point in one frame and up in the next.</summary>
    public static void Click(this HeadlessHost host, Vector2 position, int button = 0)
    {
        var input = host.Input();
        input.SetPointer(position);
        input.PressMouse(button);
        host.Step();
        input.ReleaseMouse(button);
        host.Step();
    }

    /// <summary>A finger goes down at <paramref name="from"/>, moves evenly to <paramref name="to"/> over <paramref name="frames"/> frames, and lifts.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int frames, int fingerId = 0)
    {
        var input = host.Input();
        input.TouchDown(fingerId, from);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            input.TouchMove(fingerId, Vector2.Lerp(from, to, i / (float)frames));
            host.Step();
        }
        input.TouchUp(fingerId);
        host.Step();
    }

    /// <summary>
    /// Two fingers (ids 0 and 1) go down side by side around <paramref name="center"/>, spread or
    /// close evenly from one distance to the other over <paramref name="frames"/> frames, and lift.
    /// </summary>
    public static void Pinch(this HeadlessHost host, Vector2 center, float fromDistance, float toDistance, int frames)
    {
        var input = host.Input();
        input.TouchDown(0, center - new Vector2(fromDistance / 2, 0));
        input.TouchDown(1, center + new Vector2(fromDistance / 2, 0));
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            float d = fromDistance + (toDistance - fromDistance) * i / frames;
            input.TouchMove(0, center - new Vector2(d / 2, 0));
            input.TouchMove(1, center + new Vector2(d / 2, 0));
            host.Step();
        }
        input.TouchUp(0);
        input.TouchUp(1);
        host.Step();
    }
}
