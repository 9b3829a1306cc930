using Engine;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>
/// The round buttons' captions on the hub and in a terrarium, at the sizes players use: each keeps
/// to one line under its icon, no caption runs into another, and a press anywhere across a button's
/// middle reaches that button and not a neighbour's caption. Widths follow the game's font closely
/// (its advance widths with the renderer's letter spacing), so a caption that the smallest readable
/// size makes wider than its circle is caught where it would meet its neighbour.
/// </summary>
public sealed class RoundCaptionTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Advance widths of the text font, in ems.
    static readonly Dictionary<char, float> Em = new()
    {
        [' '] = .318f, [':'] = .337f,
        ['a'] = .613f, ['b'] = .635f, ['c'] = .550f, ['d'] = .635f, ['e'] = .615f, ['f'] = .352f, ['g'] = .635f, ['h'] = .634f,
        ['i'] = .278f, ['j'] = .278f, ['k'] = .579f, ['l'] = .278f, ['m'] = .974f, ['n'] = .634f, ['o'] = .612f, ['p'] = .635f,
        ['q'] = .635f, ['r'] = .411f, ['s'] = .521f, ['t'] = .392f, ['u'] = .634f, ['v'] = .592f, ['w'] = .818f, ['x'] = .592f,
        ['y'] = .592f, ['z'] = .525f, ['A'] = .684f, ['C'] = .698f, ['D'] = .770f, ['G'] = .775f, ['H'] = .752f, ['M'] = .863f,
        ['Q'] = .787f, ['R'] = .695f, ['S'] = .635f, ['V'] = .684f,
    };

    static float Measure(string s, float px) => s.Sum(c => Em.TryGetValue(c, out var w) ? w : .7f) * px + s.Length * px * 0.04f;

    public static TheoryData<int, int, bool> Cases => new()
    {
        { 1280, 720, false }, { 800, 600, false }, { 784, 441, false },
        { 1280, 720, true }, { 800, 600, true }, { 784, 441, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Captions_keep_one_line_under_their_icons_and_clear_of_each_other(int w, int h, bool inTerrarium)
    {
        var game = new ShellGame(folder) { TourDone = true };
        game.Host.Platform.SetResolution(w, h, false);
        game.ToHub();
        if (inTerrarium)
        {
            (game.Stats.item_tool_magicgrowth, game.Stats.item_tool_wandofsun, game.Stats.item_tool_wandofmoon, game.Stats.item_tool_wandofrain) = (1, 1, 1, 1);
            game.EnterSlot(1);
            game.Host.RunFor(ShellGame.IntroSeconds);
        }
        var ui = game.World.Ui();
        var commands = ui.BuildDrawList().Commands;
        var round = game.World.Objects
            .Where(o => o.IsAlive && o.ActiveInHierarchy && o.GetComponent<Button>() is not null
                && o.Transform.Children.Any(c => c.SceneObject.Name == "Caption") && o.Transform.Children.Any(c => c.SceneObject.Name == "Icon"))
            .ToList();
        Assert.True(round.Count >= (inTerrarium ? 9 : 3), $"{round.Count} round buttons");

        var lines = new List<(string Name, UiRect Line)>();
        foreach (var button in round)
        {
            var caption = button.Transform.Children.Single(c => c.SceneObject.Name == "Caption").SceneObject.GetComponent<Text>()!;
            var icon = button.Transform.Children.Single(c => c.SceneObject.Name == "Icon").SceneObject.GetComponent<Image>()!;
            var drawn = commands.Single(c => c.Source == caption);
            var placed = TextLayout.Layout(drawn.Runs!, drawn.Rect, drawn.FontSize, drawn.Alignment, drawn.Wrap, drawn.LineSpacing, Measure);
            Assert.True(placed.Select(p => p.Top).Distinct().Count() == 1, $"'{drawn.PlainText}' takes more than one line at {w}x{h}.");
            var iconRect = commands.Single(c => c.Source == icon).Rect;
            Assert.True(placed[0].Top <= iconRect.Y + 0.5f, $"'{drawn.PlainText}' runs into its icon at {w}x{h}.");
            float x0 = placed.Min(p => p.X), x1 = placed.Max(p => p.X + p.Width);
            lines.Add((button.Name, new UiRect(x0, placed[0].Top - drawn.FontSize, x1 - x0, drawn.FontSize)));

            var rect = button.Rect().ScreenRect;
            foreach (float f in new[] { 0.1f, 0.5f, 0.9f })
                Assert.Equal(button.Name, ui.WidgetAt(new(rect.X + rect.Width * f, rect.Center.Y))?.SceneObject.Name);
        }
        foreach (var (a, la) in lines)
            foreach (var (b, lb) in lines)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.False(la.Intersect(lb) is { Width: > 0, Height: > 0 }, $"The captions of {a} and {b} meet at {w}x{h}.");
        Assert.Empty(game.Errors);
    }
}
