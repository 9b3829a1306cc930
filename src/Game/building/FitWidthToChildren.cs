using Engine;

namespace Terrarium;

/// <summary>
/// Keeps a row's width to its shown children, so hidden tabs leave no gap. On a narrow screen the
/// children narrow (down to <see cref="MinChildWidth"/>) so the row keeps <see cref="Reserve"/> free
/// on either side, where the round buttons in the corners stand.
/// </summary>
public sealed class FitWidthToChildren : Component
{
    public float Gap;
    public float ChildWidth = 92;
    public float MinChildWidth = 60;
    public float Reserve;

    protected override void LateUpdate()
    {
        int shown = 0;
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveSelf) shown++;
        float childWidth = ChildWidth;
        if (Reserve > 0 && shown > 0)
        {
            float available = World.Platform.ScreenWidth / MathF.Max(this.Rect().PixelScale.X, 1e-6f) - 2 * Reserve;
            if (available > 0)
                childWidth = Math.Clamp((available - Gap * (shown + 1)) / shown, MinChildWidth, ChildWidth);
        }
        float width = Gap;
        foreach (var child in Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            var childRect = child.SceneObject.Rect();
            if (childRect.SizeDelta.X != childWidth) childRect.SizeDelta = childRect.SizeDelta with { X = childWidth };
            width += childWidth + Gap;
        }
        var rect = this.Rect();
        if (rect.SizeDelta.X != width) rect.SizeDelta = rect.SizeDelta with { X = width };
    }
}
