using System.Numerics;

namespace Engine;

public enum UiDrawKind { Rect, Text, Triangle }

/// <summary>
/// One thing to draw, fully resolved: pixel rects with the origin at the bottom left (y up), colours
/// with every fade applied, and the clip rect (pixels) it must stay inside. A backend draws the
/// commands in order and needs to know nothing about the widgets behind them.
/// </summary>
public sealed class UiDrawCommand
{
    public UiDrawKind Kind { get; init; }
    public UiRect Rect { get; init; }
    public Color Color { get; init; }
    public UiRect? Clip { get; init; }

    /// <summary>The component that asked for it (for tests and debugging).</summary>
    public Component? Source { get; init; }

    // Rects.
    public float CornerRadius { get; init; }
    /// <summary>Above 0: an outline of this width in pixels instead of a filled rect.</summary>
    public float BorderWidth { get; init; }
    public Sprite? Sprite { get; init; }
    /// <summary>The part of the sprite shown, in [0, 1] with (0, 0) at the sprite's bottom left.</summary>
    public UiRect Uv { get; init; } = new(0, 0, 1, 1);
    /// <summary>A radial fill: only <see cref="FillAmount"/> of a full turn is drawn.</summary>
    public bool Radial { get; init; }
    public float FillAmount { get; init; } = 1f;
    /// <summary>Radial start: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; init; }
    public bool FillClockwise { get; init; } = true;

    // Texts.
    public IReadOnlyList<TextRun>? Runs { get; init; }
    /// <summary>Letter height in pixels.</summary>
    public float FontSize { get; init; }
    public TextAnchor Alignment { get; init; }
    public bool Wrap { get; init; }
    public float LineSpacing { get; init; } = 1f;
    public Color? ShadowColor { get; init; }

    // Triangles (pixels, y up).
    public Vector2 P0 { get; init; }
    public Vector2 P1 { get; init; }
    public Vector2 P2 { get; init; }

    public string PlainText => Runs is null ? "" : string.Concat(Runs.Select(r => r.Text));

    public override string ToString() => Kind == UiDrawKind.Text ? $"Text '{PlainText}' {Rect}" : $"{Kind} {Rect} {Color}";
}

/// <summary>The UI of one frame in draw order, for a screen of the given size.</summary>
public sealed class UiDrawList
{
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public List<UiDrawCommand> Commands { get; } = new();

    public IEnumerable<UiDrawCommand> From(Component source) => Commands.Where(c => c.Source == source);
}
