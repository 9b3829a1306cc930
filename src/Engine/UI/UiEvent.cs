namespace Engine;

/// <summary>
/// A list of handlers added in code. Each handler runs in the order added; one that throws is logged
/// and the rest still run, so one broken handler does not swallow a button's other effects.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> handlers = new();

    public int Count => handlers.Count;
    public void AddListener(Action handler) => handlers.Add(handler);
    public void RemoveListener(Action handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(Log? log = null)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { UiEventLog.Report(log, e); }
        }
    }
}

/// <summary>A handler list that passes the new value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> handlers = new();

    public int Count => handlers.Count;
    public void AddListener(Action<T> handler) => handlers.Add(handler);
    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value, Log? log = null)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(value); }
            catch (Exception e) { UiEventLog.Report(log, e); }
        }
    }
}

static class UiEventLog
{
    public static void Report(Log? log, Exception e)
    {
        try { log ??= World.Current.Log; }
        catch (InvalidOperationException) { }
        log?.Error($"Exception in a UI handler: {e}");
    }
}

/// <summary>The default look: soft dark panels, light text, a green accent.</summary>
public static class UiTheme
{
    public static readonly Color PanelColor = new(0.10f, 0.12f, 0.15f, 0.86f);
    public static readonly Color PanelInsetColor = new(0.17f, 0.20f, 0.24f, 0.92f);
    public static readonly Color TextColor = new(0.94f, 0.95f, 0.96f);
    public static readonly Color MutedTextColor = new(0.70f, 0.74f, 0.78f);
    public static readonly Color ButtonColor = new(0.25f, 0.55f, 0.45f);
    public static readonly Color AccentColor = new(0.42f, 0.82f, 0.58f);
    public static readonly Color ControlColor = new(0.22f, 0.26f, 0.31f);
    public static readonly Color BarBackColor = new(0.06f, 0.07f, 0.09f, 0.75f);
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.35f);
    public static readonly Color HighlightRowColor = new(0.30f, 0.36f, 0.43f);
    public const float PanelRadius = 14f;
    public const float ControlRadius = 9f;
    /// <summary>
    /// The smallest letters drawn, in screen pixels: on a small window the canvas shrinks, and a
    /// label is never drawn smaller than this, however small the canvas makes it.
    /// </summary>
    public const float MinFontPixels = 13f;

    /// <summary>A label's size on the screen: its own size in canvas units, at least <see cref="MinFontPixels"/>.</summary>
    public static float FontPixels(float size, float unit) => size <= 0 ? 0 : MathF.Max(size * unit, MinFontPixels);
}
