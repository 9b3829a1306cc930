/*
 * Checks how rich text is split into coloured runs and how such runs are placed as lines in a
 * rectangle. Both steps are called directly, with no world or canvas: RichText.Parse turns tags
 * into runs, and TextLayout.Layout places runs with the help of a measuring function. Mono's fixed
 * widths let line breaks and positions be worked out by counting characters.
 */
using Engine;

namespace Engine.Tests.UI;

public class TextTests
{
    static readonly Color Base = new(0.9f, 0.9f, 0.9f);

    /// <summary>
    /// Holds the source, the run texts and the run colours, where "base" means the default colour.
    /// Colours nest, so closing the inner tag returns to red. Bold tags and a closing colour tag
    /// without a valid opener vanish, while a misspelt tag or a malformed hex value stays as text.
    /// </summary>
    public static TheoryData<string, string[], string[]> Tags => new()
    {
        { "<color=#00ffffff>Has Been purchased!</color>", new[] { "Has Been purchased!" }, new[] { "#00FFFFFF" } },
        { "<color=#FF0000FF>You do not have enough Golden Seeds to buy this item!</color>", new[] { "You do not have enough Golden Seeds to buy this item!" }, new[] { "#FF0000FF" } },
        { "Costs <color=#00FF00>25</color> seeds", new[] { "Costs ", "25", " seeds" }, new[] { "base", "#00FF00FF", "base" } },
        { "<color=red>a<color=#0000FF>b</color>c</color>d", new[] { "a", "b", "c", "d" }, new[] { "#FF0000FF", "#0000FFFF", "#FF0000FF", "base" } },
        { "1 < 2 and <colour=#fff>x</color> <b>bold</b>", new[] { "1 < 2 and <colour=#fff>x bold" }, new[] { "base" } },
        { "<color=#12>bad</color>", new[] { "<color=#12>bad" }, new[] { "base" } },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void Colour_tags_become_coloured_runs_and_anything_else_stays_text(string source, string[] texts, string[] colours)
    {
        var runs = RichText.Parse(source, Base);
        Assert.Equal(texts, runs.Select(r => r.Text));
        Assert.Equal(colours.Select(c => c == "base" ? Base : Color.FromHex(c)), runs.Select(r => r.Color));
    }

    // Ten pixels a character, whatever the size.
    static float Mono(string s, float size) => s.Length * 10f;

    [Fact]
    public void Text_wraps_at_blanks_keeps_break_indents_and_aligns_each_line()
    {
        var runs = new[] { new TextRun("Your Inventory: x 10\n \n ITEM: Water", Base) };
        var placed = TextLayout.Layout(runs, new UiRect(0, 0, 110, 200), 20, TextAnchor.UpperLeft, true, 1f, Mono);
        // The width holds 11 characters. "Inventory: x" has 12, so the line breaks there and drops
        // the blank, while the blank after an explicit break stays in " ITEM:".
        Assert.Equal(new[] { "Your", "Inventory:", "x 10", "", " ITEM:", "Water" }, Lines(placed, 6));
        Assert.Equal(200, placed[0].Top);

        var centred = TextLayout.Layout(new[] { new TextRun("ab cd", Base) }, new UiRect(0, 0, 100, 100), 20, TextAnchor.MiddleCenter, true, 1f, Mono);
        Assert.Equal(25, centred[0].X);
        Assert.Equal(60, centred[0].Top);

        var unwrapped = TextLayout.Layout(runs, new UiRect(0, 0, 50, 200), 20, TextAnchor.UpperRight, false, 1f, Mono);
        // The unwrapped first line has 20 characters, 200 pixels, and so sticks out to the left of
        // the 50 pixel rect.
        Assert.Equal(50 - 200, unwrapped[0].X);
    }

    static string[] Lines(List<PlacedRun> placed, int count)
    {
        float top = placed[0].Top;
        // A line without runs yields an empty string, which is how the blank line shows up; the
        // step of 20 must match the line height used in the layout call.
        return Enumerable.Range(0, count)
            .Select(i => string.Concat(placed.Where(p => p.Top == top - i * 20).Select(p => p.Text)))
            .ToArray();
    }
}
