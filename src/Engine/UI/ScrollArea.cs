using System.Numerics;

namespace Engine;

/// <summary>
/// A viewport that clips its children and scrolls its <see cref="Content"/> (a child whose rect may
/// outgrow it) with the wheel or by dragging. A drag that starts on a button inside cancels that
/// button's click, so scrolling a list never buys an item by accident. <see cref="Offset"/> is in
/// canvas units: y grows as the list scrolls down, x as it scrolls right.
/// </summary>
public sealed class ScrollArea : Component
{
    Vector2 offset;

    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Canvas units moved by one wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Draws a thin bar that shows where the view is when the content overflows.</summary>
    public bool ShowScrollbar { get; set; } = true;

    public Vector2 Offset
    {
        get => offset;
        set => offset = Vector2.Clamp(value, Vector2.Zero, MaxOffset);
    }

    /// <summary>How far the content reaches past the viewport (canvas units), worked out at layout.</summary>
    public Vector2 MaxOffset { get; internal set; }

    public bool Overflows => MaxOffset.X > 0 || MaxOffset.Y > 0;

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalPosition
    {
        get => MaxOffset.Y <= 0 ? 0 : offset.Y / MaxOffset.Y;
        set => Offset = offset with { Y = Math.Clamp(value, 0, 1) * MaxOffset.Y };
    }

    public void ScrollBy(Vector2 units)
    {
        var d = new Vector2(Horizontal ? units.X : 0, Vertical ? units.Y : 0);
        Offset = offset + d;
    }

    internal void UpdateExtent(Vector2 viewportUnits, Vector2 contentUnits)
    {
        MaxOffset = Vector2.Max(Vector2.Zero, new Vector2(Horizontal ? contentUnits.X - viewportUnits.X : 0, Vertical ? contentUnits.Y - viewportUnits.Y : 0));
        offset = Vector2.Clamp(offset, Vector2.Zero, MaxOffset);
    }
}
