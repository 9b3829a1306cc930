using System.Globalization;
using System.Text;

namespace Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A stretch of text in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>
/// A text label. <see cref="Value"/> may hold colour tags, <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>
/// (also #RRGGBBAA and a few colour names), which the shop's messages use; <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c> and <c>&lt;size&gt;</c> are accepted and drawn plain. Labels do not take presses
/// unless <see cref="Graphic.RaycastTarget"/> is set, so a caption never blocks its own button.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    string? parsedFor;
    Color parsedColor;
    IReadOnlyList<TextRun> runs = Array.Empty<TextRun>();

    public Text()
    {
        Color = UiTheme.TextColor;
        RaycastTarget = false;
    }

    public string Value { get => value; set => this.value = value ?? ""; }

    /// <summary>Height of a line's letters in canvas units.</summary>
    public float FontSize { get; set; } = 24f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.15f;
    public bool RichText { get; set; } = true;

    /// <summary>A one-pixel dark drop shadow, for labels drawn straight over the 3D scene.</summary>
    public bool Shadow { get; set; }

    /// <summary>The text cut into coloured runs (the tags parsed out).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (parsedFor != value || parsedColor != Color)
            {
                runs = RichText ? Engine.RichText.Parse(value, Color) : new[] { new TextRun(value, Color) };
                parsedFor = value;
                parsedColor = Color;
            }
            return runs;
        }
    }

    /// <summary>The text without tags.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>Reads the colour tags of a label into runs; anything that is not a well-formed tag stays as text.</summary>
public static class RichText
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["lime"] = new(0, 1, 0), ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f), ["cyan"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1), ["orange"] = new(1, 0.65f, 0), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
    };

    public static IReadOnlyList<TextRun> Parse(string text, Color baseColor)
    {
        var result = new List<TextRun>();
        var colours = new Stack<Color>();
        var current = new StringBuilder();
        Color Colour() => colours.Count > 0 ? colours.Peek() : baseColor;

        void Flush()
        {
            if (current.Length == 0) return;
            var c = Colour();
            if (result.Count > 0 && result[^1].Color == c) result[^1] = new TextRun(result[^1].Text + current, c);
            else result.Add(new TextRun(current.ToString(), c));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (TryTag(tag, out var action, out var colour))
                    {
                        if (action == TagAction.Push) { Flush(); colours.Push(colour); }
                        else if (action == TagAction.Pop && colours.Count > 0) { Flush(); colours.Pop(); }
                        i = close + 1;
                        continue;
                    }
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return result;
    }

    enum TagAction { None, Push, Pop }

    static bool TryTag(string tag, out TagAction action, out Color colour)
    {
        action = TagAction.None;
        colour = default;
        var t = tag.Trim();
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A stray closing tag is dropped rather than popping the base colour away.
            action = TagAction.Pop;
            return true;
        }
        if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColour(t[6..].Trim().Trim('"', '\''), out colour)) return false;
            action = TagAction.Push;
            return true;
        }
        if (t is "b" or "/b" or "i" or "/i" or "/size") return true;
        if (t.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            return float.TryParse(t[5..].Trim().Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        return false;
    }

    static bool TryColour(string v, out Color c)
    {
        if (Named.TryGetValue(v, out c)) return true;
        if (v.StartsWith('#') && v.Length is 7 or 9 && uint.TryParse(v.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
        {
            c = Color.FromHex(v);
            return true;
        }
        return false;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, Color.White).Select(r => r.Text));
}

/// <summary>A stretch of a laid-out line: its text, colour, left edge and the top of its line (pixels, y up).</summary>
public readonly record struct PlacedRun(string Text, Color Color, float X, float Top, float Width);

/// <summary>
/// Breaks runs into lines that fit a rect and aligns them, given a measure of text width at a font
/// size. The window backend passes its font's measure; tests pass a fixed-width one.
/// </summary>
public static class TextLayout
{
    public static List<PlacedRun> Layout(IReadOnlyList<TextRun> runs, UiRect rect, float fontSize, TextAnchor alignment,
        bool wrap, float lineSpacing, Func<string, float, float> measure)
    {
        var lines = new List<List<(string Text, Color Color, float Width, bool Space)>> { new() };
        float lineWidth = 0;
        // A line begun because the last one was full drops its leading blanks; one begun at a line
        // break keeps them (the shop's descriptions indent with a blank after a break).
        bool wrapped = false;

        foreach (var run in runs)
        {
            var parts = run.Text.Replace("\r\n", "\n").Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) { lines.Add(new()); lineWidth = 0; wrapped = false; }
                foreach (var token in Tokens(parts[p]))
                {
                    bool space = char.IsWhiteSpace(token[0]);
                    float w = measure(token, fontSize);
                    var line = lines[^1];
                    if (wrap && !space && lineWidth + w > rect.Width && line.Any(s => !s.Space))
                    {
                        while (line.Count > 0 && line[^1].Space) line.RemoveAt(line.Count - 1);
                        lines.Add(line = new());
                        lineWidth = 0;
                        wrapped = true;
                    }
                    if (space && wrapped && line.Count == 0) continue;
                    line.Add((token, run.Color, w, space));
                    lineWidth += w;
                }
            }
        }

        float lineHeight = fontSize * lineSpacing;
        float total = lines.Count * lineHeight - (lineHeight - fontSize);
        int v = (int)alignment / 3, h = (int)alignment % 3;
        float top = v switch
        {
            0 => rect.YMax,
            1 => rect.YMax - (rect.Height - total) * 0.5f,
            _ => rect.Y + total,
        };

        var placed = new List<PlacedRun>();
        foreach (var line in lines)
        {
            int end = line.Count;
            while (end > 0 && line[end - 1].Space) end--;
            float width = 0;
            for (int k = 0; k < end; k++) width += line[k].Width;
            float x = h switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.XMax - width,
            };
            int first = placed.Count;
            for (int k = 0; k < end; k++)
            {
                var s = line[k];
                if (placed.Count > first && placed[^1].Color == s.Color)
                    placed[^1] = placed[^1] with { Text = placed[^1].Text + s.Text, Width = placed[^1].Width + s.Width };
                else
                    placed.Add(new PlacedRun(s.Text, s.Color, x, top, s.Width));
                x += s.Width;
            }
            top -= lineHeight;
        }
        return placed;
    }

    static IEnumerable<string> Tokens(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            int j = i;
            bool space = char.IsWhiteSpace(s[i]);
            while (j < s.Length && char.IsWhiteSpace(s[j]) == space) j++;
            yield return s[i..j];
            i = j;
        }
    }
}
