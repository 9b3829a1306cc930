using System.Numerics;

namespace Engine;

/// <summary>Inner margins of a layout, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}

/// <summary>Arranges the active children of its object; the UI system runs it before layout and hit tests.</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Grows or shrinks the object's own height to its content (lists in a scroll area).</summary>
    public bool ResizeToContent { get; set; }

    internal List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveInHierarchy) list.Add(child.SceneObject.Rect());
        return list;
    }

    /// <summary>The height the content needs for the given width (canvas units).</summary>
    internal abstract float ContentHeight(float width);

    /// <summary>Places the children inside a rect of the given size (canvas units).</summary>
    internal abstract void Arrange(Vector2 size);

    /// <summary>Sets a child's layout so that its cell spans (x, y) from the top left, keeping its pivot.</summary>
    protected static void SetCell(RectTransform child, float x, float yFromTop, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = Anchor.TopLeft;
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + size.X * child.Pivot.X, -(yFromTop + size.Y * (1 - child.Pivot.Y)));
    }

    protected (float X, float Y) AlignBlock(Vector2 size, Vector2 block)
    {
        float freeX = size.X - Padding.Left - Padding.Right - block.X;
        float freeY = size.Y - Padding.Top - Padding.Bottom - block.Y;
        int v = (int)ChildAlignment / 3, h = (int)ChildAlignment % 3;
        return (Padding.Left + freeX * h * 0.5f, Padding.Top + Math.Max(0, freeY) * v * 0.5f);
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Lays its children out in cells of one size, row by row from the top left. The column count is
/// fixed by <see cref="Constraint"/> or, when flexible, as many as fit the width.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    public int Columns(float width, int count)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount:
                int rows = Math.Max(1, ConstraintCount);
                return Math.Max(1, (count + rows - 1) / rows);
            default:
                float avail = width - Padding.Left - Padding.Right + Spacing.X;
                float step = CellSize.X + Spacing.X;
                return step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor(avail / step + 1e-4f));
        }
    }

    internal override float ContentHeight(float width)
    {
        int n = LayoutChildren().Count;
        int cols = Columns(width, n);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    internal override void Arrange(Vector2 size)
    {
        var children = LayoutChildren();
        int cols = Columns(size.X, children.Count);
        int rows = children.Count == 0 ? 0 : (children.Count + cols - 1) / cols;
        int usedCols = Math.Min(cols, children.Count);
        var block = new Vector2(usedCols * CellSize.X + Math.Max(0, usedCols - 1) * Spacing.X,
            rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        var (x0, y0) = AlignBlock(size, block);
        for (int i = 0; i < children.Count; i++)
        {
            int c = i % cols, r = i / cols;
            SetCell(children[i], x0 + c * (CellSize.X + Spacing.X), y0 + r * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}

/// <summary>
/// Stacks its children in a column (or a row), each keeping its own size along the stack; with
/// <see cref="ExpandCrossAxis"/> they take the full width of a column (height of a row).
/// </summary>
public sealed class StackLayout : LayoutGroup
{
    public bool Vertical { get; set; } = true;
    public float Spacing { get; set; }
    public bool ExpandCrossAxis { get; set; } = true;

    internal override float ContentHeight(float width)
    {
        var children = LayoutChildren();
        if (!Vertical) return Padding.Top + Padding.Bottom + (children.Count == 0 ? 0 : children.Max(c => c.SizeDelta.Y));
        return Padding.Top + Padding.Bottom + children.Sum(c => c.SizeDelta.Y) + Math.Max(0, children.Count - 1) * Spacing;
    }

    internal override void Arrange(Vector2 size)
    {
        var children = LayoutChildren();
        float innerW = size.X - Padding.Left - Padding.Right;
        float innerH = size.Y - Padding.Top - Padding.Bottom;
        float along = 0;
        foreach (var c in children)
        {
            if (Vertical)
            {
                var s = new Vector2(ExpandCrossAxis ? innerW : c.SizeDelta.X, c.SizeDelta.Y);
                float x = Padding.Left + (ExpandCrossAxis ? 0 : (innerW - s.X) * ((int)ChildAlignment % 3) * 0.5f);
                SetCell(c, x, Padding.Top + along, s);
                along += s.Y + Spacing;
            }
            else
            {
                var s = new Vector2(c.SizeDelta.X, ExpandCrossAxis ? innerH : c.SizeDelta.Y);
                float y = Padding.Top + (ExpandCrossAxis ? 0 : (innerH - s.Y) * ((int)ChildAlignment / 3) * 0.5f);
                SetCell(c, Padding.Left + along, y, s);
                along += s.X + Spacing;
            }
        }
    }
}
