using System.Numerics;

namespace Engine;

/// <summary>What a UI object passes down to its children: its rect, scale, clip and fades.</summary>
internal struct UiFrame
{
    public UiRect Rect;
    public Vector2 Unit;
    public UiRect? Clip;
    public float Alpha;
    public float Dim;
    public bool Blocks;
    public bool GroupInteractable;
    /// <summary>A world-anchored root canvas whose point is behind the camera.</summary>
    public bool Hidden;
}

/// <summary>
/// The layout rules, shared by the UI system's per-frame pass and by one-off rect queries:
/// anchors within the parent, layout groups, content scrolled inside a scroll area, world anchors.
/// </summary>
internal static class UiLayout
{
    public static UiFrame RootFrame(Canvas canvas)
    {
        var platform = canvas.World.Platform;
        int w = platform.ScreenWidth, h = platform.ScreenHeight;
        float s = canvas.ScaleFactor(w, h);
        var frame = new UiFrame
        {
            Rect = new UiRect(0, 0, w, h),
            Unit = new Vector2(s, s),
            Alpha = 1,
            Dim = 1,
            Blocks = true,
            GroupInteractable = true,
        };
        var anchor = canvas.SceneObject.GetComponent<WorldAnchor>();
        if (anchor is not null && anchor.IsActiveAndEnabled && !PlaceAtWorldPoint(anchor, ref frame.Rect, Anchor.Center, frame.Unit))
            frame.Hidden = true;
        ApplyGroup(canvas.SceneObject, ref frame);
        return frame;
    }

    /// <summary>
    /// Works out a child's frame from its parent's. False when the child is hidden (a world anchor
    /// behind the camera). The parent's layout group must have arranged the children already.
    /// </summary>
    public static bool Enter(SceneObject o, UiFrame parent, out UiFrame frame)
    {
        frame = parent;
        var rt = o.GetComponent<RectTransform>();
        if (rt is not null)
        {
            (frame.Rect, frame.Unit) = rt.Compute(parent.Rect, parent.Unit);

            var group = ActiveLayout(o);
            if (group is not null && group.ResizeToContent && rt.AnchorMin.Y == rt.AnchorMax.Y)
            {
                float needed = group.ContentHeight(frame.Rect.Width / frame.Unit.X);
                if (MathF.Abs(needed - rt.SizeDelta.Y) > 1e-3f)
                {
                    rt.SizeDelta = rt.SizeDelta with { Y = needed };
                    (frame.Rect, frame.Unit) = rt.Compute(parent.Rect, parent.Unit);
                }
            }

            var parentObject = o.Transform.Parent?.SceneObject;
            var scroll = parentObject?.GetComponent<ScrollArea>();
            if (scroll is not null && scroll.IsActiveAndEnabled && scroll.Content == rt)
            {
                scroll.UpdateExtent(parent.Rect.Size / parent.Unit, frame.Rect.Size / parent.Unit);
                frame.Rect = frame.Rect.Offset(new Vector2(-scroll.Offset.X * parent.Unit.X, scroll.Offset.Y * parent.Unit.Y));
            }
        }

        var anchor = o.GetComponent<WorldAnchor>();
        if (anchor is not null && anchor.IsActiveAndEnabled && !PlaceAtWorldPoint(anchor, ref frame.Rect, rt?.Pivot ?? Anchor.Center, parent.Unit))
            return false;

        ApplyGroup(o, ref frame);
        return true;
    }

    /// <summary>Folds the object's canvas group into the fades and locks its subtree gets.</summary>
    public static void ApplyGroup(SceneObject o, ref UiFrame frame)
    {
        var cg = o.GetComponent<CanvasGroup>();
        if (cg is null || !cg.IsActiveAndEnabled) return;
        if (cg.IgnoreParentGroups)
        {
            frame.Alpha = cg.Alpha;
            frame.Blocks = cg.BlocksRaycasts;
            frame.GroupInteractable = cg.Interactable;
        }
        else
        {
            frame.Alpha *= cg.Alpha;
            frame.Blocks &= cg.BlocksRaycasts;
            frame.GroupInteractable &= cg.Interactable;
        }
    }

    /// <summary>Lets the object's layout group place its children before they are entered.</summary>
    public static void ArrangeChildren(SceneObject o, in UiFrame frame)
    {
        var group = ActiveLayout(o);
        if (group is not null) group.Arrange(frame.Rect.Size / frame.Unit);
    }

    /// <summary>The clip the children of <paramref name="o"/> get.</summary>
    public static UiRect? ChildClip(SceneObject o, in UiFrame frame)
    {
        var scroll = o.GetComponent<ScrollArea>();
        if (scroll is null || !scroll.IsActiveAndEnabled) return frame.Clip;
        return frame.Clip is { } c ? c.Intersect(frame.Rect) : frame.Rect;
    }

    static LayoutGroup? ActiveLayout(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is LayoutGroup g && g.IsActiveAndEnabled) return g;
        return null;
    }

    static bool PlaceAtWorldPoint(WorldAnchor anchor, ref UiRect rect, Vector2 pivot, Vector2 unit)
    {
        var p = anchor.Project();
        if (p is null) { anchor.OnScreen = true; return true; }
        anchor.OnScreen = p.Value.Z > 0;
        if (!anchor.OnScreen) return false;
        var target = new Vector2(p.Value.X, p.Value.Y) + anchor.ScreenOffset * unit;
        var current = rect.Min + rect.Size * pivot;
        rect = rect.Offset(target - current);
        return true;
    }

    /// <summary>The root canvas above an object, or null.</summary>
    public static Canvas? RootCanvas(SceneObject o)
    {
        Canvas? found = null;
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>The frame of one object, worked out down the chain from its root canvas; null when not under one or hidden.</summary>
    public static UiFrame? Resolve(SceneObject o)
    {
        var root = RootCanvas(o);
        if (root is null) return null;
        var chain = new List<SceneObject>();
        for (var t = o.Transform; t.SceneObject != root.SceneObject; t = t.Parent!) chain.Add(t.SceneObject);
        chain.Reverse();
        var frame = RootFrame(root);
        if (frame.Hidden) return null;
        ArrangeChildren(root.SceneObject, frame);
        foreach (var step in chain)
        {
            var clip = ChildClip(step.Transform.Parent!.SceneObject, frame);
            var parent = frame;
            parent.Clip = clip;
            if (!Enter(step, parent, out frame)) return null;
            ArrangeChildren(step, frame);
        }
        return frame;
    }
}
