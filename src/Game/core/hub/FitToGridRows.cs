using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>Sets its panel's height to the rows of its grid that hold shown cells, plus a fixed margin.</summary>
public sealed class FitToGridRows : Component
{
    public GridLayout? Grid;
    public float Around;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (Grid is null) return;
        int shown = 0;
        foreach (var cell in Grid.Transform.Children)
            if (cell.SceneObject.ActiveSelf) shown++;
        int columns = Math.Max(1, Grid.ConstraintCount);
        int rows = Math.Max(1, (shown + columns - 1) / columns);
        var rect = SceneObject.Rect();
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, Around + rows * Grid.CellSize.Y + (rows - 1) * Grid.Spacing.Y);
    }
}
