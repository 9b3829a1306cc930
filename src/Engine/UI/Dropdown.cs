namespace Engine;

/// <summary>
/// A choice among text entries. A click opens the list over everything else; a click on an entry
/// chooses it, a click anywhere else closes the list and goes no further. Setting <see cref="Value"/>
/// to a different entry, from code or a click, raises <see cref="OnValueChanged"/> (the quality
/// option relies on it to apply the stored level at start-up); <see cref="SetValueWithoutNotify"/>
/// does not. The value is kept within the entries.
/// </summary>
public sealed class Dropdown : Selectable
{
    int value;

    public List<string> Options { get; } = new();
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The label that shows the chosen entry; kept in step by the UI system.</summary>
    public Text? CaptionText { get; set; }

    public Action? ClickSound { get; set; }

    /// <summary>Most entries the open list shows at once; the wheel scrolls the rest.</summary>
    public int MaxVisibleOptions { get; set; } = 8;

    /// <summary>Height of an entry in canvas units; 0 uses the control's own height.</summary>
    public float ItemHeight { get; set; }

    public bool IsExpanded { get; private set; }

    /// <summary>First entry shown by the open list.</summary>
    public int ListScroll { get; internal set; }

    public int Value
    {
        get => value;
        set
        {
            int v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            RefreshShownValue();
            OnValueChanged.Invoke(v, OwnLog);
        }
    }

    public string? SelectedText => value >= 0 && value < Options.Count ? Options[value] : null;

    public void SetValueWithoutNotify(int v)
    {
        value = Clamp(v);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> entries)
    {
        Options.AddRange(entries);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is not null) CaptionText.Value = SelectedText ?? "";
    }

    public void Show()
    {
        if (Options.Count == 0) return;
        IsExpanded = true;
        ListScroll = Math.Clamp(value - MaxVisibleOptions / 2, 0, Math.Max(0, Options.Count - VisibleCount));
    }

    public void Hide() => IsExpanded = false;

    internal int VisibleCount => Math.Max(1, Math.Min(MaxVisibleOptions, Options.Count));

    int Clamp(int v) => Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);

    internal override void Click()
    {
        PlayClickSound(ClickSound);
        if (IsExpanded) Hide(); else Show();
    }

    internal void Choose(int index)
    {
        PlayClickSound(ClickSound);
        Hide();
        Value = index;
    }

    protected internal override void OnDisable() => IsExpanded = false;
}
