using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// Reads Raylib's keyboard and mouse into the engine's input frame, once per frame. The pointer is
/// turned to the engine's convention: pixels from the bottom-left corner, y up.
/// </summary>
public sealed class RaylibInput
{
    static readonly (KeyboardKey From, Key To)[] Keys = BuildKeyTable();
    static readonly (MouseButton From, Key To)[] Buttons =
    [
        (MouseButton.Left, Key.Mouse0),
        (MouseButton.Right, Key.Mouse1),
        (MouseButton.Middle, Key.Mouse2),
    ];

    // One frame object reused: the input system copies what it needs from it.
    readonly InputFrame frame = new();

    public InputFrame Read()
    {
        frame.Held.Clear();
        foreach (var (from, to) in Keys)
            if (IsKeyDown(from)) frame.Held.Add(to);
        foreach (var (from, to) in Buttons)
            if (IsMouseButtonDown(from)) frame.Held.Add(to);
        var mouse = GetMousePosition();
        frame.PointerPosition = ToEngine(mouse, GetScreenHeight());
        frame.Wheel = GetMouseWheelMove();
        return frame;
    }

    /// <summary>A Raylib window point (top-left origin, y down) in the engine's screen convention.</summary>
    public static Vector2 ToEngine(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) table.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            table.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
            table.Add((KeyboardKey.Kp0 + i, Key.Alpha0 + i));
        }
        for (int i = 0; i < 12; i++) table.Add((KeyboardKey.F1 + i, Key.F1 + i));
        table.AddRange(
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus),
            (KeyboardKey.Equal, Key.Equals), (KeyboardKey.KpAdd, Key.Equals),
        ]);
        return table.ToArray();
    }
}
