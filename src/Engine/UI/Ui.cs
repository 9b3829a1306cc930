using System.Numerics;

namespace Engine;

/// <summary>
/// Builds widgets with the house look, for scenes and templates made in code. Every call makes a
/// named object under <paramref name="parent"/> with a layout rect (move it with
/// <c>widget.Rect().Place(...)</c>) and returns the widget.
/// </summary>
public static class Ui
{
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = world.Create(name, parent);
        return o.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>An empty object with a layout rect that fills its parent.</summary>
    public static RectTransform CreateObject(Transform parent, string name)
    {
        var o = parent.SceneObject.World.Create(name, parent);
        return o.AddComponent(new RectTransform()).Stretch();
    }

    /// <summary>A soft dark panel with rounded corners and a shadow, 480 x 320 in the centre.</summary>
    public static Image CreatePanel(Transform parent, string name, Color? color = null)
    {
        var rt = CreateObject(parent, name).Place(Anchor.Center, Vector2.Zero, new Vector2(480, 320));
        return rt.SceneObject.AddComponent(new Image { Color = color ?? UiTheme.PanelColor, CornerRadius = UiTheme.PanelRadius, Shadow = true });
    }

    public static Image CreateImage(Transform parent, string name, Color? color = null, Sprite? sprite = null, float cornerRadius = 0)
    {
        var rt = CreateObject(parent, name).Place(Anchor.Center, Vector2.Zero, new Vector2(96, 96));
        return rt.SceneObject.AddComponent(new Image { Color = color ?? Color.White, Sprite = sprite, CornerRadius = cornerRadius });
    }

    /// <summary>A label that fills its parent (a button's caption, a panel's line).</summary>
    public static Text CreateText(Transform parent, string name, string value, float fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateObject(parent, name);
        return rt.SceneObject.AddComponent(new Text { Value = value, FontSize = fontSize, Alignment = alignment });
    }

    /// <summary>A 220 x 56 rounded button with a centred caption named "Text".</summary>
    public static Button CreateButton(Transform parent, string name, string label, Action? onClick = null, Color? color = null)
    {
        var rt = CreateObject(parent, name).Place(Anchor.Center, Vector2.Zero, new Vector2(220, 56));
        var o = rt.SceneObject;
        o.AddComponent(new Image { Color = color ?? UiTheme.ButtonColor, CornerRadius = UiTheme.ControlRadius, Shadow = true });
        var button = o.AddComponent(new Button());
        var text = CreateText(o.Transform, "Text", label, 24);
        text.Rect().Stretch(10, 4, 10, 4);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A 280 x 44 toggle: a box named "Background" holding a "Checkmark", and a "Label".</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn = false)
    {
        var rt = CreateObject(parent, name).Place(Anchor.Center, Vector2.Zero, new Vector2(280, 44));
        var o = rt.SceneObject;
        var box = CreateImage(o.Transform, "Background", UiTheme.ControlColor, cornerRadius: 8);
        box.Rect().Place(Anchor.Left, new Vector2(4, 0), new Vector2(34, 34));
        var mark = CreateImage(box.Transform, "Checkmark", UiTheme.AccentColor, cornerRadius: 5);
        mark.Rect().Stretch(7, 7, 7, 7);
        mark.RaycastTarget = false;
        var text = CreateText(o.Transform, "Label", label, 22, TextAnchor.MiddleLeft);
        text.Rect().Stretch(50, 0, 0, 0);
        // The whole row takes the press, not just the box.
        o.AddComponent(new Image { Color = Color.Clear });
        var toggle = o.AddComponent(new Toggle { Checkmark = mark, TargetGraphic = box });
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A 280 x 48 dropdown with its caption in a child named "Label".</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, int value = 0)
    {
        var rt = CreateObject(parent, name).Place(Anchor.Center, Vector2.Zero, new Vector2(280, 48));
        var o = rt.SceneObject;
        o.AddComponent(new Image { Color = UiTheme.ControlColor, CornerRadius = UiTheme.ControlRadius, Shadow = true });
        var caption = CreateText(o.Transform, "Label", "", 22, TextAnchor.MiddleLeft);
        caption.Rect().Stretch(16, 0, 44, 0);
        var dropdown = o.AddComponent(new Dropdown { CaptionText = caption });
        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }

    /// <summary>A 300 x 22 bar: a dark rounded track with a horizontally filled child "Fill", which is returned.</summary>
    public static Image CreateBar(Transform parent, string name, float fill = 1f, Color? color = null)
    {
        var track = CreateImage(parent, name, UiTheme.BarBackColor, cornerRadius: 11);
        track.Rect().Place(Anchor.Center, Vector2.Zero, new Vector2(300, 22));
        var bar = CreateImage(track.Transform, "Fill", color ?? UiTheme.AccentColor, cornerRadius: 9);
        bar.Rect().Stretch(3, 3, 3, 3);
        bar.RaycastTarget = false;
        bar.SetFill(FillMethod.Horizontal, fill);
        return bar;
    }

    /// <summary>A clipping viewport with a child "Content" that spans its width from the top and grows with its layout group.</summary>
    public static ScrollArea CreateScrollArea(Transform parent, string name, LayoutGroup? contentLayout = null)
    {
        var rt = CreateObject(parent, name).Place(Anchor.Center, Vector2.Zero, new Vector2(420, 300));
        var o = rt.SceneObject;
        o.AddComponent(new Image { Color = new Color(0, 0, 0, 0.18f), CornerRadius = UiTheme.ControlRadius });
        var content = CreateObject(o.Transform, "Content").StretchHorizontally(0, 0);
        if (contentLayout is not null)
        {
            contentLayout.ResizeToContent = true;
            content.SceneObject.AddComponent(contentLayout);
        }
        return o.AddComponent(new ScrollArea { Content = content });
    }

    /// <summary>A grid of cells under a rect that fills its parent.</summary>
    public static GridLayout CreateGrid(Transform parent, string name, Vector2 cellSize, Vector2 spacing, int columns = 0)
    {
        var rt = CreateObject(parent, name);
        return rt.SceneObject.AddComponent(new GridLayout
        {
            CellSize = cellSize,
            Spacing = spacing,
            Constraint = columns > 0 ? GridConstraint.FixedColumnCount : GridConstraint.Flexible,
            ConstraintCount = Math.Max(1, columns),
        });
    }
}
