using System.Numerics;

namespace Engine;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a UI tree, drawn over the 3D scene. Canvases draw by <see cref="SortOrder"/> (ties in
/// creation order), later ones on top. Layout happens in canvas units: with
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the <see cref="ReferenceResolution"/> is scaled
/// to the screen, blending the width and height ratios by <see cref="MatchWidthOrHeight"/>
/// (0 follows the width, 1 the height) in log space, so a wider screen neither shrinks nor stretches
/// the UI unevenly; never so large that the reference would not fit on the screen. A canvas inside another canvas is just a container of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per unit when <see cref="ScaleMode"/> is constant.</summary>
    public float ConstantScale { get; set; } = 1f;

    /// <summary>True when no ancestor holds a canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c && !c.destroyed) return false;
            return true;
        }
    }

    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float w = MathF.Log2(screenWidth / ReferenceResolution.X);
        float h = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        // On a screen narrower than the reference shape (4:3, 5:4) the blend would leave fewer units
        // across than the layouts were made for, and a full bar would run under its neighbours: the
        // whole reference width always fits, and such a screen gets the spare units in height.
        // Likewise on a screen flatter than the reference: its whole height fits, so no control
        // anchored at the top runs into one anchored at the bottom.
        return MathF.Min(MathF.Pow(2, w + (h - w) * m), MathF.Min(screenWidth / ReferenceResolution.X, screenHeight / ReferenceResolution.Y));
    }

    public float ScaleFactor() => ScaleFactor(World.Platform.ScreenWidth, World.Platform.ScreenHeight);
}

/// <summary>
/// Fades and locks a whole subtree: its alpha multiplies every graphic below, a non-interactable
/// group makes the widgets below ignore presses (they still block them), and a group that does not
/// block rays lets presses fall through to whatever lies beneath, the 3D world included.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
