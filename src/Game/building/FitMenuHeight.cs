using Engine;

namespace Terrarium;

/// <summary>
/// Shortens the menu to its rows once they are sized, up to the height the template gives, so a
/// tab of ten items leaves no empty half below its cells. It keeps its bottom edge on the tab bar.
/// </summary>
public sealed class FitMenuHeight : Component
{
    public BuilderUI? Menu;
    /// <summary>The title band and the gap above the grid.</summary>
    public float Above;

    protected override void Start()
    {
        if (Menu?.grid is not { } grid || Menu.ButtonsParent is not { } cells) return;
        int count = cells.Transform.Children.Count(c => c.SceneObject.ActiveSelf);
        int rows = Math.Max(1, (count + Menu.columns - 1) / Menu.columns);
        float need = Above + grid.Padding.Top + grid.Padding.Bottom + rows * grid.CellSize.Y + (rows - 1) * grid.Spacing.Y + 8;
        var rect = this.Rect();
        if (need < rect.Height) rect.Height = need;
    }
}
