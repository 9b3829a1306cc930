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
        touches = frame.Touches.ToArray();

        axes.Clear();
        float h = (held.Contains(Key.D) || held.Contains(Key.Right) ? 1 : 0) - (held.Contains(Key.A) || held.Contains(Key.Left) ? 1 : 0);
        float v = (held.Contains(Key.W) || held.Contains(Key.Up) ? 1 : 0) - (held.Contains(Key.S) || held.Contains(Key.Down) ? 1 : 0);
        axes["Horizontal"] = h;
        axes["Vertical"] = v;
        // Mouse axes in the customary units: a tenth of a pixel's movement per frame.
        axes["Mouse X"] = PointerDelta.X * 0.1f;
        axes["Mouse Y"] = PointerDelta.Y * 0.1f;
        axes["Mouse ScrollWheel"] = frame.Wheel * 0.1f;
        foreach (var (name, value) in frame.Axes) axes[name] = value;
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

    /// <summary>The frame to feed next (headless); kept until changed, so held keys stay held.</summary>
    public InputFrame Next { get; set; } = new();

    public override void BeginFrame()
    {
        var frame = Source?.Invoke() ?? Next;
        State.Feed(frame);
        if (Source is null) Next.Wheel = 0;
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
