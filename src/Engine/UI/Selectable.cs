namespace Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A widget that takes presses. Its target graphic (the image on its own object unless set) is
/// tinted by state: the tint multiplies the graphic's colour. A widget is interactable when its own
/// flag is set, it is enabled, and no canvas group above it says otherwise; a widget that is not
/// still blocks presses but ignores them. Disabled widgets also dim their content (labels, icons).
/// </summary>
public abstract class Selectable : Component
{
    Graphic? targetGraphic;

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic
    {
        get => targetGraphic.Alive() ? targetGraphic : SceneObject.GetComponent<Image>();
        set => targetGraphic = value;
    }

    public Color NormalColor { get; set; } = new(0.88f, 0.88f, 0.88f);
    public Color HighlightedColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.62f, 0.62f, 0.62f);
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);
    public bool DimContentWhenDisabled { get; set; } = true;

    /// <summary>The state the widget shows this frame.</summary>
    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            var ui = World.GetSystem<UiSystem>();
            if (ui is null) return SelectionState.Normal;
            if (ui.PressedWidget == this && ui.HoveredWidget == this) return SelectionState.Pressed;
            if (ui.HoveredWidget == this && ui.PressedWidget is null) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public Color TintFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Its own flag, enabled and active, and every canvas group above allows it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    // Values may be set in an initialiser before the widget is on an object.
    internal Log? OwnLog => SceneObject is null ? null : SceneObject.World.Log;

    /// <summary>A press and release over this widget, delivered by the UI system.</summary>
    internal abstract void Click();

    /// <summary>The world's default click sound (for widgets without their own).</summary>
    protected void PlayClickSound(Action? own)
    {
        if (own is not null) { try { own(); } catch (Exception e) { Log.Error($"Exception in a click sound: {e}"); } return; }
        var fallback = World.GetSystem<UiSystem>()?.DefaultClickSound;
        if (fallback is null) return;
        try { fallback(this); } catch (Exception e) { Log.Error($"Exception in a click sound: {e}"); }
    }
}

/// <summary>A push button: its click handlers run when a press and release both land on it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Played at each click before the handlers; the world's default sound when unset.</summary>
    public Action? ClickSound { get; set; }

    internal override void Click()
    {
        PlayClickSound(ClickSound);
        OnClick.Invoke(OwnLog);
    }

    /// <summary>Runs the click as if pressed, when interactable (code that simulates a press).</summary>
    public void Press()
    {
        if (IsInteractable()) Click();
    }
}

/// <summary>
/// An on/off switch. Setting <see cref="IsOn"/> to a different value, from code or a click, raises
/// <see cref="OnValueChanged"/>; <see cref="SetIsOnWithoutNotify"/> does not. The checkmark graphic
/// shows only while on.
/// </summary>
public sealed class Toggle : Selectable
{
    bool isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();
    public Graphic? Checkmark { get; set; }
    public Action? ClickSound { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            OnValueChanged.Invoke(value, OwnLog);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    internal override void Click()
    {
        PlayClickSound(ClickSound);
        IsOn = !IsOn;
    }
}
