using System.Numerics;

namespace Engine;

/// <summary>Anchor points inside a parent rect, (0, 0) bottom left to (1, 1) top right.</summary>
public static class Anchor
{
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
}

/// <summary>
/// The layout rectangle of a UI object, in canvas units (reference pixels) relative to its parent's
/// rect. The anchors pick two points of the parent rect; the size delta is what the rect has beyond
/// the span between them; the anchored position moves the pivot from its anchor point. The object's
/// local scale scales the rect (and everything inside it) about the pivot, which is what open and
/// close animations use. An object under a canvas without one of these fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = Anchor.Center;
    public Vector2 AnchorMax { get; set; } = Anchor.Center;
    public Vector2 Pivot { get; set; } = Anchor.Center;
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Width and height when both anchors coincide (the usual case for fixed-size widgets).</summary>
    public float Width { get => SizeDelta.X; set => SizeDelta = SizeDelta with { X = value }; }
    public float Height { get => SizeDelta.Y; set => SizeDelta = SizeDelta with { Y = value }; }

    /// <summary>A fixed-size rect whose pivot sits at <paramref name="anchor"/> of the parent, moved by <paramref name="position"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, less the given insets.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Anchor.Center;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Spans the parent's width at its top (or bottom) edge, with a fixed height.</summary>
    public RectTransform StretchHorizontally(float top, float height, float left = 0, float right = 0)
    {
        AnchorMin = new Vector2(0, 1);
        AnchorMax = new Vector2(1, 1);
        Pivot = new Vector2(0.5f, 1);
        SizeDelta = new Vector2(-(left + right), height);
        AnchoredPosition = new Vector2((left - right) * 0.5f, -top);
        return this;
    }

    /// <summary>
    /// The rect on the screen in pixels (origin bottom left), worked out now from the parent chain
    /// with the canvas scaling, layout groups and scrolling applied. Empty when not under a canvas.
    /// </summary>
    public UiRect ScreenRect => UiLayout.Resolve(SceneObject)?.Rect ?? default;

    /// <summary>Pixels per canvas unit here (the canvas scale times the scales of the chain).</summary>
    public Vector2 PixelScale => UiLayout.Resolve(SceneObject)?.Unit ?? Vector2.One;

    /// <summary>The rect of a child with this layout inside <paramref name="parent"/>, and the child's unit scale.</summary>
    internal (UiRect Rect, Vector2 UnitScale) Compute(UiRect parent, Vector2 unit)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta * unit;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition * unit;
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        size *= scale;
        var min = pivotPoint - size * Pivot;
        return (new UiRect(min.X, min.Y, size.X, size.Y), unit * scale);
    }
}

public static class RectTransformExtensions
{
    /// <summary>The object's layout rect, added on first use.</summary>
    public static RectTransform Rect(this SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    public static RectTransform Rect(this Component c) => c.SceneObject.Rect();
}
