using System.Numerics;

namespace Engine;

/// <summary>
/// Lays out the canvases, routes the pointer to widgets and builds the draw list.
///
/// Each frame, at the pointer-events step, the UI is laid out afresh and the pointer is routed:
/// - the graphic hit is the topmost raycast target under the pointer: canvases by sort order (ties
///   in creation order), within a canvas later in the hierarchy is on top; an open dropdown list
///   lies over everything;
/// - the widget of that graphic (the nearest one up its chain) takes the press; if it is not
///   interactable the press is spent there, it does not fall through;
/// - a click is a press and a release over the same widget; a drag inside a scroll area scrolls it
///   and cancels the click; the wheel scrolls the scroll area under the pointer;
/// - graphics under a canvas group that does not block rays are not hit at all, so presses reach
///   what lies below, the world included (<see cref="IsPointerOverUi(Vector2)"/> is false there).
/// The first touch, where there is one, counts as the pointer.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    sealed class Node
    {
        public required Graphic Graphic;
        public UiFrame Frame;
        public Selectable? TintBy;
        public int Order;
    }

    sealed class Extra
    {
        public required Component Source;
        public required Action<UiDrawList> Emit;
        public int Order;
    }

    readonly List<Node> nodes = new();
    readonly List<Extra> extras = new();
    readonly List<(Dropdown Dropdown, UiFrame Frame)> openLists = new();
    readonly Dictionary<ScrollArea, UiFrame> scrollFrames = new();
    readonly HashSet<Graphic> hidden = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Graphic, Selectable> tints = new(ReferenceEqualityComparer.Instance);
    int order;

    bool wasHeld;
    bool touching;
    Vector2 lastPointer;
    Vector2 pressPosition;
    ScrollArea? pressScroll;
    bool dragging;
    (Dropdown Dropdown, int Index)? pressedOption;

    /// <summary>Pixels the pointer must travel, held, before a press inside a scroll area becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Played at a click of any widget that has no click sound of its own.</summary>
    public Action<Selectable>? DefaultClickSound { get; set; }

    /// <summary>The interactable widget under the pointer this frame.</summary>
    public Selectable? HoveredWidget { get; private set; }

    /// <summary>The widget being held down, until release.</summary>
    public Selectable? PressedWidget { get; private set; }

    /// <summary>True from a press that landed on the UI until the frame after its release: the world ignores that press.</summary>
    public bool PressBeganOverUi { get; private set; }

    /// <summary>A widget that cannot act now on which a press began this frame, so the game can say why it does nothing.</summary>
    public Selectable? RefusedWidget { get; private set; }

    /// <summary>The option row under the pointer of an open dropdown list, or -1.</summary>
    public int HoveredOption { get; private set; } = -1;

    public Vector2 PointerPosition { get; private set; }

    public override void PointerEvents()
    {
        Refresh();
        Route();
    }

    // ---- layout pass ----

    /// <summary>Lays the UI out now (the system does it each frame; tests and backends may call it).</summary>
    public void Refresh()
    {
        nodes.Clear();
        extras.Clear();
        openLists.Clear();
        scrollFrames.Clear();
        hidden.Clear();
        tints.Clear();
        order = 0;

        foreach (var canvas in RootCanvases())
        {
            var frame = UiLayout.RootFrame(canvas);
            if (frame.Hidden) continue;
            Visit(canvas.SceneObject, frame, isRoot: true);
        }
    }

    /// <summary>Enabled root canvases on active objects, in draw order.</summary>
    public Canvas[] RootCanvases() =>
        World.FindComponents<Canvas>().Where(c => c.IsRoot)
            .OrderBy(c => c.SortOrder).ThenBy(c => c.SceneObject.creationOrder).ToArray();

    // Queries lay the UI out again: handlers earlier in the frame may have opened or moved things.
    void EnsureFresh() => Refresh();

    void Visit(SceneObject o, UiFrame parentFrame, bool isRoot)
    {
        var frame = parentFrame;
        if (!isRoot && !UiLayout.Enter(o, parentFrame, out frame)) return;

        Selectable? owner = null;
        foreach (var c in o.Components)
        {
            if (c is not Selectable s || !s.IsActiveAndEnabled) continue;
            if (s is Toggle { IsOn: false, Checkmark: { } mark }) hidden.Add(mark);
            if (s.TargetGraphic is { } target) tints[target] = s;
            owner ??= s;
        }

        foreach (var c in o.Components)
        {
            if (c is not Graphic g || !g.IsActiveAndEnabled || hidden.Contains(g)) continue;
            nodes.Add(new Node { Graphic = g, Frame = frame, TintBy = tints.GetValueOrDefault(g), Order = order++ });
        }

        foreach (var c in o.Components)
        {
            if (c is not Dropdown d || !d.IsActiveAndEnabled) continue;
            d.RefreshShownValue();
            if (d.IsExpanded) openLists.Add((d, frame));
            AddArrow(d, frame);
        }

        var child = frame;
        if (owner is not null && owner.DimContentWhenDisabled && !owner.IsInteractable()) child.Dim *= 0.55f;
        child.Clip = UiLayout.ChildClip(o, frame);
        UiLayout.ArrangeChildren(o, frame);

        var scroll = o.GetComponent<ScrollArea>();
        if (scroll is not null && scroll.IsActiveAndEnabled) scrollFrames[scroll] = frame;

        foreach (var t in o.Transform.Children.ToArray())
            if (t.SceneObject.ActiveInHierarchy && !t.SceneObject.destroyed) Visit(t.SceneObject, child, isRoot: false);

        if (scroll is not null && scroll.IsActiveAndEnabled && scroll.ShowScrollbar) AddScrollbar(scroll, frame);
    }

    void AddArrow(Dropdown d, UiFrame frame)
    {
        extras.Add(new Extra
        {
            Source = d,
            Order = order++,
            Emit = list =>
            {
                var r = frame.Rect;
                float size = MathF.Min(r.Height * 0.22f, 12f * frame.Unit.Y);
                var c = new Vector2(r.XMax - r.Height * 0.5f, r.Center.Y);
                var colour = UiTheme.TextColor.WithAlpha(frame.Alpha * frame.Dim);
                if (d.IsExpanded)
                    list.Commands.Add(new UiDrawCommand { Kind = UiDrawKind.Triangle, Source = d, Color = colour, Clip = frame.Clip, P0 = c + new Vector2(-size, -size * 0.5f), P1 = c + new Vector2(size, -size * 0.5f), P2 = c + new Vector2(0, size * 0.6f) });
                else
                    list.Commands.Add(new UiDrawCommand { Kind = UiDrawKind.Triangle, Source = d, Color = colour, Clip = frame.Clip, P0 = c + new Vector2(-size, size * 0.5f), P1 = c + new Vector2(0, -size * 0.6f), P2 = c + new Vector2(size, size * 0.5f) });
            },
        });
    }

    void AddScrollbar(ScrollArea s, UiFrame frame)
    {
        extras.Add(new Extra
        {
            Source = s,
            Order = order++,
            Emit = list =>
            {
                if (s.MaxOffset.Y <= 0) return;
                var r = frame.Rect;
                float content = r.Height / frame.Unit.Y + s.MaxOffset.Y;
                float thumb = MathF.Max(r.Height * (r.Height / frame.Unit.Y) / content, 24f * frame.Unit.Y);
                float travel = r.Height - thumb;
                float y = r.YMax - thumb - travel * s.VerticalPosition;
                float w = 5f * frame.Unit.X;
                list.Commands.Add(new UiDrawCommand
                {
                    Kind = UiDrawKind.Rect, Source = s, Clip = frame.Clip,
                    Rect = new UiRect(r.XMax - w - 3f * frame.Unit.X, y, w, thumb),
                    Color = new Color(1, 1, 1, 0.35f * frame.Alpha), CornerRadius = w * 0.5f,
                });
            },
        });
    }

    // ---- hit tests ----

    (Graphic? Graphic, Selectable? Widget, ScrollArea? Scroll) HitTest(Vector2 p)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.Graphic.RaycastTarget || !n.Frame.Blocks) continue;
            if (!n.Frame.Rect.Contains(p)) continue;
            if (n.Frame.Clip is { } clip && !clip.Contains(p)) continue;
            return (n.Graphic, FindUp<Selectable>(n.Graphic.SceneObject), FindUp<ScrollArea>(n.Graphic.SceneObject));
        }
        return (null, null, null);
    }

    static T? FindUp<T>(SceneObject o) where T : Component
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is T match && match.IsActiveAndEnabled) return match;
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas && canvas.IsRoot) break;
        }
        return null;
    }

    /// <summary>Whether a blocking UI graphic (or an open dropdown list) lies under the point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        EnsureFresh();
        if (OptionAt(screenPoint) is not null) return true;
        foreach (var (d, f) in openLists)
            if (ListRect(d, f).Contains(screenPoint)) return true;
        return HitTest(screenPoint).Graphic is not null;
    }

    /// <summary>Whether the pointer of this frame is over blocking UI.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(PointerPosition);

    /// <summary>The widget that a press at this point would reach (null when none, or when it falls through).</summary>
    public Selectable? WidgetAt(Vector2 screenPoint)
    {
        EnsureFresh();
        return HitTest(screenPoint).Widget;
    }

    // ---- dropdown lists ----

    static float ItemHeight(Dropdown d, UiFrame f) => d.ItemHeight > 0 ? d.ItemHeight * f.Unit.Y : f.Rect.Height;

    UiRect ListRect(Dropdown d, UiFrame f)
    {
        float pad = 4f * f.Unit.Y;
        float h = d.VisibleCount * ItemHeight(d, f) + pad * 2;
        float y = f.Rect.Y - h - 2f * f.Unit.Y;
        if (y < 0 && f.Rect.YMax + h <= World.Platform.ScreenHeight) y = f.Rect.YMax + 2f * f.Unit.Y;
        return new UiRect(f.Rect.X, y, f.Rect.Width, h);
    }

    /// <summary>The screen rect of an entry of an open dropdown list; null when the list is shut or the entry scrolled away.</summary>
    public UiRect? OptionRect(Dropdown d, int index)
    {
        EnsureFresh();
        foreach (var (dd, f) in openLists)
            if (dd == d) return OptionRect(d, f, index);
        return null;
    }

    UiRect? OptionRect(Dropdown d, UiFrame f, int index)
    {
        int k = index - d.ListScroll;
        if (index < 0 || index >= d.Options.Count || k < 0 || k >= d.VisibleCount) return null;
        var list = ListRect(d, f);
        float pad = 4f * f.Unit.Y, ih = ItemHeight(d, f);
        return new UiRect(list.X + pad, list.YMax - pad - (k + 1) * ih, list.Width - pad * 2, ih);
    }

    (Dropdown Dropdown, int Index)? OptionAt(Vector2 p)
    {
        for (int i = openLists.Count - 1; i >= 0; i--)
        {
            var (d, f) = openLists[i];
            for (int k = 0; k < d.VisibleCount; k++)
                if (OptionRect(d, f, d.ListScroll + k) is { } r && r.Contains(p)) return (d, d.ListScroll + k);
        }
        return null;
    }

    // ---- routing ----

    void Route()
    {
        RefusedWidget = null;
        var input = World.Input();
        bool held;
        Vector2 pos;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            pos = touch.Position;
            held = touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            touching = held;
        }
        else if (touching)
        {
            // The finger lifted without an ended phase: release where it was last seen.
            pos = lastPointer;
            held = false;
            touching = false;
        }
        else
        {
            pos = input.PointerPosition;
            held = input.GetMouseButton(0);
        }
        PointerPosition = pos;
        if (!wasHeld && !held && PressBeganOverUi) PressBeganOverUi = false;

        var hit = HitTest(pos);
        var option = OptionAt(pos);
        HoveredOption = option?.Index ?? -1;
        bool overList = openLists.Any(l => ListRect(l.Dropdown, l.Frame).Contains(pos));
        HoveredWidget = !overList && hit.Widget is { } w && w.IsInteractable() ? w : null;
        if (PressedWidget is not null && !PressedWidget.IsAlive) PressedWidget = null;

        if (held && !wasHeld) Press(pos, hit, option);
        else if (held && wasHeld) Drag(pos);
        else if (!held && wasHeld) Release(pos, hit, option);

        if (input.Wheel != 0) Wheel(pos, input.Wheel, hit.Scroll);

        wasHeld = held;
        lastPointer = pos;
    }

    void Press(Vector2 pos, (Graphic? Graphic, Selectable? Widget, ScrollArea? Scroll) hit, (Dropdown, int)? option)
    {
        pressPosition = pos;
        PressBeganOverUi = false;
        dragging = false;
        pressedOption = null;
        PressedWidget = null;
        pressScroll = null;

        if (openLists.Count > 0)
        {
            PressBeganOverUi = true;
            if (option is not null) { pressedOption = option; return; }
            if (openLists.Any(l => ListRect(l.Dropdown, l.Frame).Contains(pos))) return;
            if (!openLists.Any(l => hit.Widget == l.Dropdown))
            {
                // A press beside an open list only closes it.
                foreach (var (d, _) in openLists) d.Hide();
                return;
            }
        }

        if (hit.Graphic is null) return;
        PressBeganOverUi = true;
        pressScroll = hit.Scroll;
        if (hit.Widget is { } w)
        {
            if (w.IsInteractable()) PressedWidget = w;
            else RefusedWidget = w;
        }
    }

    void Drag(Vector2 pos)
    {
        if (pressScroll is null || !pressScroll.IsAlive) return;
        if (!dragging && Vector2.Distance(pos, pressPosition) > DragThreshold)
        {
            dragging = true;
            PressedWidget = null;
        }
        if (!dragging || !scrollFrames.TryGetValue(pressScroll, out var f)) return;
        var delta = pos - lastPointer;
        pressScroll.ScrollBy(new Vector2(-delta.X / f.Unit.X, delta.Y / f.Unit.Y));
    }

    void Release(Vector2 pos, (Graphic? Graphic, Selectable? Widget, ScrollArea? Scroll) hit, (Dropdown Dropdown, int Index)? option)
    {
        var pressed = PressedWidget;
        var chosen = pressedOption;
        PressedWidget = null;
        pressedOption = null;
        pressScroll = null;
        dragging = false;

        if (chosen is { } c)
        {
            if (option is { } o && o.Dropdown == c.Dropdown && o.Index == c.Index && c.Dropdown.IsInteractable()) c.Dropdown.Choose(c.Index);
            return;
        }
        if (pressed is null || !pressed.IsAlive || hit.Widget != pressed || !pressed.IsInteractable()) return;
        if (pressed is Dropdown)
        {
            foreach (var (d, _) in openLists) if (d != pressed) d.Hide();
        }
        else
        {
            foreach (var (d, _) in openLists) d.Hide();
        }
        pressed.Click();
    }

    void Wheel(Vector2 pos, float notches, ScrollArea? under)
    {
        foreach (var (d, f) in openLists)
        {
            if (!ListRect(d, f).Contains(pos)) continue;
            int max = Math.Max(0, d.Options.Count - d.VisibleCount);
            d.ListScroll = Math.Clamp(d.ListScroll - Math.Sign(notches), 0, max);
            return;
        }
        under?.ScrollBy(new Vector2(0, -notches * under.WheelStep));
    }

    // ---- drawing ----

    /// <summary>The UI as it stands now, in draw order, for the window backend to draw.</summary>
    public UiDrawList BuildDrawList()
    {
        Refresh();
        var list = new UiDrawList { ScreenWidth = World.Platform.ScreenWidth, ScreenHeight = World.Platform.ScreenHeight };
        int e = 0;
        var sortedExtras = extras.OrderBy(x => x.Order).ToList();
        foreach (var n in nodes)
        {
            while (e < sortedExtras.Count && sortedExtras[e].Order < n.Order) sortedExtras[e++].Emit(list);
            Emit(list, n);
        }
        while (e < sortedExtras.Count) sortedExtras[e++].Emit(list);
        foreach (var (d, f) in openLists) EmitList(list, d, f);
        return list;
    }

    static Color Fade(Color c, float alpha) => alpha >= 0.9999f ? c : c.WithAlpha(c.A * alpha);

    void Emit(UiDrawList list, Node n)
    {
        var f = n.Frame;
        float alpha = f.Alpha * f.Dim;
        var color = n.Graphic.Color;
        if (n.TintBy is { } sel) color *= sel.TintFor(sel.State);
        color = Fade(color, alpha);
        if (color.A <= 0.001f) return;
        float unit = MathF.Min(f.Unit.X, f.Unit.Y);

        switch (n.Graphic)
        {
            case Image img:
            {
                var rect = f.Rect;
                var uv = new UiRect(0, 0, 1, 1);
                bool radial = false;
                if (img.Type == ImageType.Filled)
                {
                    float a = img.FillAmount;
                    if (a <= 0) return;
                    switch (img.FillMethod)
                    {
                        case FillMethod.Horizontal:
                            rect = img.FillOrigin == 1 ? rect with { X = rect.XMax - rect.Width * a, Width = rect.Width * a } : rect with { Width = rect.Width * a };
                            uv = img.FillOrigin == 1 ? new UiRect(1 - a, 0, a, 1) : new UiRect(0, 0, a, 1);
                            break;
                        case FillMethod.Vertical:
                            rect = img.FillOrigin == 1 ? rect with { Y = rect.YMax - rect.Height * a, Height = rect.Height * a } : rect with { Height = rect.Height * a };
                            uv = img.FillOrigin == 1 ? new UiRect(0, 1 - a, 1, a) : new UiRect(0, 0, 1, a);
                            break;
                        default:
                            radial = true;
                            break;
                    }
                }
                float radius = MathF.Min(img.CornerRadius * unit, MathF.Min(rect.Width, rect.Height) * 0.5f);
                if (img.Shadow)
                {
                    float s = 4f * unit;
                    list.Commands.Add(new UiDrawCommand
                    {
                        Kind = UiDrawKind.Rect, Source = img, Clip = f.Clip,
                        Rect = new UiRect(rect.X - s * 0.5f, rect.Y - s * 1.5f, rect.Width + s, rect.Height + s),
                        Color = Fade(UiTheme.ShadowColor, alpha * MathF.Min(1, n.Graphic.Color.A * 1.2f)),
                        CornerRadius = radius + s * 0.5f,
                    });
                }
                list.Commands.Add(new UiDrawCommand
                {
                    Kind = UiDrawKind.Rect, Source = img, Clip = f.Clip, Rect = rect, Color = color,
                    CornerRadius = radius, BorderWidth = img.BorderWidth * unit, Sprite = img.Sprite, Uv = uv,
                    Radial = radial, FillAmount = radial ? img.FillAmount : 1f, FillOrigin = img.FillOrigin, FillClockwise = img.FillClockwise,
                });
                break;
            }
            case Text text:
            {
                if (text.Value.Length == 0) return;
                var runs = text.Runs;
                if (alpha < 0.9999f || n.TintBy is not null)
                {
                    var tint = n.TintBy is { } ts ? ts.TintFor(ts.State) : Color.White;
                    runs = runs.Select(r => new TextRun(r.Text, Fade(r.Color * tint, alpha))).ToArray();
                }
                list.Commands.Add(new UiDrawCommand
                {
                    Kind = UiDrawKind.Text, Source = text, Clip = f.Clip, Rect = f.Rect, Color = color, Runs = runs,
                    FontSize = UiTheme.FontPixels(text.FontSize, f.Unit.Y), Alignment = text.Alignment, Wrap = text.Wrap, LineSpacing = text.LineSpacing,
                    ShadowColor = text.Shadow ? new Color(0, 0, 0, 0.6f * alpha) : null,
                });
                break;
            }
        }
    }

    void EmitList(UiDrawList list, Dropdown d, UiFrame f)
    {
        var rect = ListRect(d, f);
        float unit = MathF.Min(f.Unit.X, f.Unit.Y);
        list.Commands.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Source = d, Rect = new UiRect(rect.X - 2 * unit, rect.Y - 6 * unit, rect.Width + 4 * unit, rect.Height + 4 * unit), Color = UiTheme.ShadowColor, CornerRadius = UiTheme.ControlRadius * unit + 2 * unit });
        list.Commands.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Source = d, Rect = rect, Color = new Color(0.13f, 0.15f, 0.19f), CornerRadius = UiTheme.ControlRadius * unit });
        float fontSize = UiTheme.FontPixels(d.CaptionText?.FontSize ?? ItemHeight(d, f) * 0.45f / f.Unit.Y, f.Unit.Y);
        for (int k = 0; k < d.VisibleCount; k++)
        {
            int i = d.ListScroll + k;
            if (OptionRect(d, f, i) is not { } r) continue;
            if (i == HoveredOption && openLists[^1].Dropdown == d)
                list.Commands.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Source = d, Rect = r, Color = UiTheme.HighlightRowColor, CornerRadius = 6 * unit });
            if (i == d.Value)
                list.Commands.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Source = d, Rect = new UiRect(r.X + 6 * unit, r.Y + r.Height * 0.25f, 4 * unit, r.Height * 0.5f), Color = UiTheme.AccentColor, CornerRadius = 2 * unit });
            var textRect = new UiRect(r.X + 18 * unit, r.Y, r.Width - 24 * unit, r.Height);
            list.Commands.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text, Source = d, Rect = textRect, Clip = rect, Color = UiTheme.TextColor,
                Runs = RichText.Parse(d.Options[i], i == d.Value ? UiTheme.AccentColor : UiTheme.TextColor),
                FontSize = fontSize, Alignment = TextAnchor.MiddleLeft, Wrap = false, LineSpacing = 1f,
            });
        }
    }

    public override void ObjectDestroying(SceneObject o)
    {
        if (PressedWidget is not null && PressedWidget.SceneObject == o) PressedWidget = null;
        if (HoveredWidget is not null && HoveredWidget.SceneObject == o) HoveredWidget = null;
    }

    public override void SceneLoaded(string name)
    {
        PressedWidget = null;
        HoveredWidget = null;
        pressedOption = null;
        pressScroll = null;
        dragging = false;
    }
}

public static class UiWorldExtensions
{
    /// <summary>The world's UI system (added on first use if the world was built without one).</summary>
    public static UiSystem Ui(this World world) => world.GetSystem<UiSystem>() ?? world.AddSystem(new UiSystem());

    /// <summary>Whether the point lies over blocking UI; false in a world without UI.</summary>
    public static bool IsPointerOverUi(this World world, Vector2 screenPoint) =>
        world.GetSystem<UiSystem>()?.IsPointerOverUi(screenPoint) ?? false;
}
