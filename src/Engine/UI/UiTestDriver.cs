using System.Numerics;

namespace Engine;

/// <summary>
/// Presses widgets the way a player does, through the input state and the UI system's routing, so
/// a covered, hidden or non-interactable widget behaves in a test as it would on screen. A click
/// takes two frames: the press (pointer moved to the point, button down), then the release.
/// <para>Part of the headless host (<see cref="HeadlessHost"/>): it ships in the engine so tests and the
/// headless host drive the real game; the window host never uses it.</para>
/// </summary>
public static class UiTestDriver
{
    /// <summary>Clicks the centre of the active widget with this object name; returns the widget.</summary>
    public static Selectable Click(this HeadlessHost host, string objectName)
    {
        var widget = FindWidget(host.World, objectName);
        host.ClickAt(CenterOf(widget.SceneObject));
        return widget;
    }

    public static void ClickAt(this HeadlessHost host, Vector2 screenPoint) => host.Click(screenPoint);

    /// <summary>Moves the pointer and presses the main button; runs one frame.</summary>
    public static void PointerDown(this HeadlessHost host, Vector2 screenPoint)
    {
        var next = host.World.InputSystem().Next;
        next.PointerPosition = screenPoint;
        next.Held.Add(Key.Mouse0);
        host.Step();
    }

    /// <summary>Releases the main button where the pointer is; runs one frame.</summary>
    public static void PointerUp(this HeadlessHost host)
    {
        host.World.InputSystem().Next.Held.Remove(Key.Mouse0);
        host.Step();
    }

    /// <summary>Moves the pointer (held buttons stay held); runs one frame.</summary>
    public static void MovePointer(this HeadlessHost host, Vector2 screenPoint)
    {
        host.World.InputSystem().Next.PointerPosition = screenPoint;
        host.Step();
    }

    /// <summary>Turns the wheel over a point by some notches (positive scrolls up); runs one frame.</summary>
    public static void Scroll(this HeadlessHost host, Vector2 screenPoint, float notches)
    {
        host.World.InputSystem().SetPointer(screenPoint);
        host.Scroll(notches);
    }

    /// <summary>Opens the named dropdown with a click and clicks entry <paramref name="index"/> of its list.</summary>
    public static void ChooseOption(this HeadlessHost host, string dropdownName, int index)
    {
        if (FindWidget(host.World, dropdownName) is not Dropdown dropdown)
            throw new InvalidOperationException($"'{dropdownName}' is not a dropdown.");
        if (!dropdown.IsExpanded) host.ClickAt(CenterOf(dropdown.SceneObject));
        if (!dropdown.IsExpanded) throw new InvalidOperationException($"Dropdown '{dropdownName}' did not open.");
        if (index < dropdown.ListScroll || index >= dropdown.ListScroll + dropdown.VisibleCount)
            dropdown.ListScroll = Math.Clamp(index, 0, Math.Max(0, dropdown.Options.Count - dropdown.VisibleCount));
        var rect = host.World.Ui().OptionRect(dropdown, index)
            ?? throw new InvalidOperationException($"Dropdown '{dropdownName}' has no entry {index}.");
        host.ClickAt(rect.Center);
    }

    /// <summary>The centre of an object's rect on the screen.</summary>
    public static Vector2 CenterOf(this HeadlessHost host, string objectName)
    {
        var o = host.World.Find(objectName) ?? throw new InvalidOperationException($"No active object named '{objectName}'.");
        return CenterOf(o);
    }

    static Vector2 CenterOf(SceneObject o)
    {
        var frame = UiLayout.Resolve(o) ?? throw new InvalidOperationException($"'{o.Name}' is not on a shown canvas.");
        var rect = frame.Rect;
        if (frame.Clip is { } clip) rect = rect.Intersect(clip);
        return rect.Center;
    }

    static Selectable FindWidget(World world, string name)
    {
        foreach (var o in world.Objects)
        {
            if (!o.IsAlive || !o.ActiveInHierarchy || o.Name != name) continue;
            if (o.GetComponent<Selectable>() is { } s) return s;
        }
        throw new InvalidOperationException($"No active widget named '{name}'.");
    }
}
