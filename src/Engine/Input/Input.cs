using System.Numerics;

namespace Engine;

/// <summary>Keys the game reads; the window backend maps its own codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, PageUp, PageDown, Home, End, Delete, Insert,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals,
    // Mouse buttons count as keys for the down/held/up tests.
    Mouse0, Mouse1, Mouse2,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The input of one frame, sampled once at its start. Positions are in screen pixels with the origin
/// at the bottom left (y up), the convention the game's screen maths uses. The window host and
/// the tests feed it through <see cref="Feed"/>.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> down = new();
    readonly HashSet<Key> up = new();
    readonly Dictionary<string, float> axes = new();
    readonly List<OnScreenStick> sticks = new();
    Touch[] touches = Array.Empty<Touch>();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float Wheel { get; private set; }

    /// <summary>False on the desktop; true where touches are injected.</summary>
    public bool TouchSupported { get; set; }

    public int TouchCount => touches.Length;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => down.Contains(key);
    public bool GetKeyUp(Key key) => up.Contains(key);

    public bool GetMouseButton(int button) => GetKey(Key.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => GetKeyDown(Key.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => GetKeyUp(Key.Mouse0 + button);

    public bool AnyKey => held.Count > 0;

    /// <summary>
    /// How much the distance between the first two touches grew since the last frame, in pixels;
    /// 0 unless both frames had two touches or more. Also the axis "Pinch".
    /// </summary>
    public float PinchDelta { get; private set; }

    /// <summary>The on-screen sticks, which feed their axes while they are pushed.</summary>
    public IReadOnlyList<OnScreenStick> Sticks => sticks;

    public OnScreenStick AddStick(OnScreenStick stick)
    {
        if (!sticks.Contains(stick)) sticks.Add(stick);
        return stick;
    }

    public void RemoveStick(OnScreenStick stick) => sticks.Remove(stick);

    /// <summary>The enabled stick under a screen point, or null; its presses do not reach the world.</summary>
    public OnScreenStick? StickAt(Vector2 position)
    {
        foreach (var s in sticks)
            if (s.Contains(position)) return s;
        return null;
    }

    /// <summary>What the on-screen sticks alone give an axis (0 without sticks).</summary>
    public float GetStickAxis(string name)
    {
        float sum = 0;
        foreach (var s in sticks)
        {
            if (!s.Enabled) continue;
            if (s.HorizontalAxis == name) sum += s.Value.X;
            if (s.VerticalAxis == name) sum += s.Value.Y;
        }
        return sum;
    }

    /// <summary>A virtual axis by name ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel").</summary>
    public float GetAxis(string name) => axes.GetValueOrDefault(name);

    /// <summary>Overrides an axis for this frame (an on-screen stick feeds "Horizontal" and "Vertical").</summary>
    public void SetAxis(string name, float value) => axes[name] = value;

    /// <summary>Replaces the state with a new frame's.</summary>
    public void Feed(InputFrame frame)
    {
        down.Clear();
        up.Clear();
        foreach (var k in frame.Held)
            if (!held.Contains(k)) down.Add(k);
        foreach (var k in held)
            if (!frame.Held.Contains(k)) up.Add(k);
        held.Clear();
        foreach (var k in frame.Held) held.Add(k);

        PointerDelta = frame.PointerPosition - PointerPosition;
        PointerPosition = frame.PointerPosition;
        Wheel = frame.Wheel;
        var previous = touches;
        touches = frame.Touches.ToArray();
        PinchDelta = previous.Length >= 2 && touches.Length >= 2
            ? Vector2.Distance(touches[0].Position, touches[1].Position) - Vector2.Distance(previous[0].Position, previous[1].Position)
            : 0f;

        axes.Clear();
        float h = (held.Contains(Key.D) || held.Contains(Key.Right) ? 1 : 0) - (held.Contains(Key.A) || held.Contains(Key.Left) ? 1 : 0);
        float v = (held.Contains(Key.W) || held.Contains(Key.Up) ? 1 : 0) - (held.Contains(Key.S) || held.Contains(Key.Down) ? 1 : 0);
        axes["Horizontal"] = h;
        axes["Vertical"] = v;
        // Mouse axes in the customary units: a tenth of a pixel's movement per frame.
        axes["Mouse X"] = PointerDelta.X * 0.1f;
        axes["Mouse Y"] = PointerDelta.Y * 0.1f;
        axes["Mouse ScrollWheel"] = frame.Wheel * 0.1f;
        axes["Pinch"] = PinchDelta;
        // A stick that is pushed (or held) speaks for its axes instead of the keys.
        foreach (var stick in sticks) stick.Follow(this);
        foreach (var stick in sticks)
        {
            if (!stick.Enabled || (!stick.IsHeld && stick.Value == Vector2.Zero)) continue;
            axes[stick.HorizontalAxis] = GetStickAxis(stick.HorizontalAxis);
            axes[stick.VerticalAxis] = GetStickAxis(stick.VerticalAxis);
        }
        foreach (var (name, value) in frame.Axes) axes[name] = value;
    }
}

/// <summary>
/// A round on-screen stick: a press (touch, or the left button where there are no touches) that
/// begins within <see cref="Radius"/> pixels of <see cref="Center"/> takes it, and until that
/// finger lifts, its offset from the centre over the radius (at most 1 long) is the stick's value
/// on <see cref="HorizontalAxis"/> and <see cref="VerticalAxis"/>. The UI draws it; code may also
/// set <see cref="Value"/> directly, which holds until the next press or release.
/// </summary>
public sealed class OnScreenStick
{
    const int MouseFinger = -1;
    int? finger;

    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";
    public Vector2 Center { get; set; }
    public float Radius { get; set; } = 100f;
    public bool Enabled { get; set; } = true;
    public Vector2 Value { get; set; }

    public bool IsHeld => finger is not null;

    public bool Contains(Vector2 position) => Enabled && Vector2.Distance(position, Center) <= Radius;

    internal void Follow(InputState input)
    {
        if (!Enabled)
        {
            if (finger is not null) { finger = null; Value = Vector2.Zero; }
            return;
        }
        if (finger is int id)
        {
            if (id == MouseFinger)
            {
                if (input.GetMouseButton(0)) Value = Deflection(input.PointerPosition);
                else Release();
                return;
            }
            foreach (var t in input.Touches)
            {
                if (t.FingerId != id) continue;
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) Release();
                else Value = Deflection(t.Position);
                return;
            }
            Release();
            return;
        }
        foreach (var t in input.Touches)
        {
            if (t.Phase == TouchPhase.Began && Contains(t.Position))
            {
                finger = t.FingerId;
                Value = Deflection(t.Position);
                return;
            }
        }
        if (input.TouchCount == 0 && input.GetMouseButtonDown(0) && Contains(input.PointerPosition))
        {
            finger = MouseFinger;
            Value = Deflection(input.PointerPosition);
        }
    }

    void Release()
    {
        finger = null;
        Value = Vector2.Zero;
    }

    Vector2 Deflection(Vector2 position)
    {
        if (Radius <= 0) return Vector2.Zero;
        var v = (position - Center) / Radius;
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }
}

/// <summary>What the host saw this frame.</summary>
public sealed class InputFrame
{
    public HashSet<Key> Held { get; } = new();
    public Vector2 PointerPosition { get; set; }
    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float Wheel { get; set; }
    public List<Touch> Touches { get; } = new();
    /// <summary>Axes set directly (on-screen sticks, tests).</summary>
    public Dictionary<string, float> Axes { get; } = new();
}

/// <summary>
/// Feeds the world's input at the start of each frame from whatever the host provides. The window
/// host sets <see cref="Source"/> to read its devices; tests set <see cref="Next"/> frame by frame.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public InputState State { get; } = new();

    /// <summary>Read once per frame by the window host.</summary>
    public Func<InputFrame>? Source { get; set; }

    /// <summary>
    /// The frame to feed next (headless); kept until changed, so held keys stay held. After each
    /// frame its wheel goes back to 0 and its touches age: begun or moved ones rest, ended ones go.
    /// </summary>
    public InputFrame Next { get; set; } = new();

    public override void BeginFrame()
    {
        var frame = Source?.Invoke() ?? Next;
        State.Feed(frame);
        if (Source is null)
        {
            Next.Wheel = 0;
            AgeTouches(Next.Touches);
        }
    }

    static void AgeTouches(List<Touch> touches)
    {
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
            else if (t.Phase != TouchPhase.Stationary) touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }

    // ---- injection, for tests and tools: each changes the next frame ----

    public void PressKey(Key key) => Next.Held.Add(key);
    public void ReleaseKey(Key key) => Next.Held.Remove(key);
    public void PressMouse(int button = 0) => Next.Held.Add(Key.Mouse0 + button);
    public void ReleaseMouse(int button = 0) => Next.Held.Remove(Key.Mouse0 + button);
    public void SetPointer(Vector2 position) => Next.PointerPosition = position;

    /// <summary>Wheel notches for the next frame only.</summary>
    public void Scroll(float notches) => Next.Wheel += notches;

    /// <summary>Sets an axis directly from the next frame on, until cleared.</summary>
    public void SetAxis(string name, float value) => Next.Axes[name] = value;

    public void ClearAxis(string name) => Next.Axes.Remove(name);

    /// <summary>A finger touches the screen (the input now reports touch support).</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        State.TouchSupported = true;
        int i = Next.Touches.FindIndex(t => t.FingerId == fingerId);
        var touch = new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began);
        if (i >= 0) Next.Touches[i] = touch;
        else Next.Touches.Add(touch);
    }

    /// <summary>A finger moves; a finger that is not down goes down there.</summary>
    public void TouchMove(int fingerId, Vector2 position)
    {
        int i = Next.Touches.FindIndex(t => t.FingerId == fingerId);
        if (i < 0) { TouchDown(fingerId, position); return; }
        var t = Next.Touches[i];
        // A touch that has not been seen yet keeps its beginning.
        var phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        Next.Touches[i] = t with { Position = position, DeltaPosition = t.DeltaPosition + (position - t.Position), Phase = phase };
    }

    /// <summary>A finger lifts (or the touch is cancelled); reported for one frame.</summary>
    public void TouchUp(int fingerId, bool cancel = false)
    {
        int i = Next.Touches.FindIndex(t => t.FingerId == fingerId);
        if (i < 0) return;
        Next.Touches[i] = Next.Touches[i] with { Phase = cancel ? TouchPhase.Canceled : TouchPhase.Ended, DeltaPosition = Vector2.Zero };
    }
}

public static class InputWorldExtensions
{
    /// <summary>The world's input state; the input system is added on first use.</summary>
    public static InputState Input(this World world) =>
        (world.GetSystem<InputSystem>() ?? world.AddSystem(new InputSystem())).State;

    public static InputSystem InputSystem(this World world) =>
        world.GetSystem<InputSystem>() ?? world.AddSystem(new InputSystem());
}
