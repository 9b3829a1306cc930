using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.WorldEvents;

/// <summary>
/// The tools column of a player who owns every wand, at the window sizes players use: every button
/// is whole on the screen, reached by a press at its centre, clear of the folded menu's button and
/// of the other bars, with its caption on one line inside the circle and under the icon; and a clock
/// wand that cannot cast says why instead of taking the press in silence.
/// </summary>
public sealed class ToolsBarTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 800, 600 }, { 784, 441 } };

    static readonly string[] Tools = ["Btn_Tool_0", "Btn_Tool_1", "Btn_Tool_2", "Btn_Tool_3"];

    ShellGame OwnerOfEveryWand(int w, int h)
    {
        var game = new ShellGame(folder) { TourDone = true };
        game.Host.Platform.SetResolution(w, h, false);
        game.ToHub();
        (game.Stats.item_tool_magicgrowth, game.Stats.item_tool_wandofsun, game.Stats.item_tool_wandofmoon, game.Stats.item_tool_wandofrain) = (1, 1, 1, 1);
        game.EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        return game;
    }

    static UiRect RectOf(ShellGame game, string name) =>
        game.World.Objects.Single(o => o.IsAlive && o.ActiveInHierarchy && o.Name == name).Rect().ScreenRect;

    static bool Overlap(UiRect a, UiRect b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_wand_stands_clear_of_the_folded_menu_and_the_bars_with_a_one_line_caption(int w, int h)
    {
        var game = OwnerOfEveryWand(w, h);
        var ui = game.World.Ui();
        string[] others = ["Btn_Home", "Btn_Quit", "Btn_DailyReward", "Btn_Camera",
            .. game.World.Objects.Where(o => o.IsAlive && o.ActiveInHierarchy && o.Name.StartsWith("Btn_Tab_")).Select(o => o.Name)];

        // The succulents' menu (two rows) and the stones' (the tallest), each folded to its button.
        foreach (int tab in new[] { 1, 9 })
        {
            game.Host.Click($"Btn_Tab_{tab}");
            game.Host.RunFor(0.4);
            game.Host.Click("Btn_Collapse");
            game.Host.RunFor(0.5);
            var fold = RectOf(game, "Btn_Collapse");
            foreach (var tool in Tools)
            {
                var rect = RectOf(game, tool);
                Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= w && rect.YMax <= h, $"{tool} at {rect} runs off the {w}x{h} screen.");
                Assert.False(Overlap(rect, fold), $"With menu {tab} folded, its button {fold} lies over {tool} {rect} at {w}x{h}.");
                foreach (var other in others)
                    Assert.False(Overlap(rect, RectOf(game, other)), $"{other} lies over {tool} at {w}x{h}.");
                Assert.Equal(tool, ui.WidgetAt(rect.Center)?.SceneObject.Name);
            }
            game.Host.Click("Btn_Collapse");
            game.Host.RunFor(0.5);
        }

        // Each caption, laid out at the size it is drawn with a measure no narrower than the
        // game's font, keeps to one line within the circle and below the icon.
        var commands = ui.BuildDrawList().Commands;
        foreach (var tool in Tools)
        {
            var button = game.World.Objects.Single(o => o.IsAlive && o.ActiveInHierarchy && o.Name == tool);
            var caption = button.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Caption");
            var icon = button.GetComponentsInChildren<Image>().Single(i => i.SceneObject.Name == "Icon");
            var drawn = commands.Single(c => c.Source == caption);
            var lines = TextLayout.Layout(drawn.Runs!, drawn.Rect, drawn.FontSize, drawn.Alignment, drawn.Wrap, drawn.LineSpacing,
                (s, px) => s.Length * px * 0.66f);
            Assert.Single(lines.Select(l => l.Top).Distinct());
            var circle = RectOf(game, tool);
            Assert.True(lines.Min(l => l.X) >= circle.X && lines.Max(l => l.X + l.Width) <= circle.XMax, $"'{drawn.PlainText}' is wider than {tool} at {w}x{h}.");
            var iconRect = commands.Single(c => c.Source == icon).Rect;
            Assert.True(lines[0].Top <= iconRect.Y + 0.5f, $"'{drawn.PlainText}' runs into its icon at {w}x{h}.");
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_clock_wand_that_cannot_cast_says_why_and_leaves_the_clock_alone()
    {
        var game = OwnerOfEveryWand(1280, 720);
        var day = game.World.Find(DayAndNightControl.ObjectName)!.GetComponent<DayAndNightControl>()!;
        var notice = () => game.World.FindComponent<Notice>()?.Showing;
        Assert.True(day.currentTime < ManagerTools.Dusk);

        // Morning: the Sun is refused and says so; the clock runs at its own pace.
        game.Host.Click("Btn_Tool_1");
        game.Host.Step(2);
        Assert.Equal(ManagerTools.SunRefused, notice());
        Assert.Equal(1f, day.timeMultiplier);

        // The Moon casts; while it runs the Sun says another wand is at work.
        game.Host.Click("Btn_Tool_2");
        game.Host.Step(2);
        Assert.Equal(ManagerTools.WandMultiplier, day.timeMultiplier);
        game.Host.Click("Btn_Tool_1");
        game.Host.Step(2);
        Assert.Equal(ManagerTools.WandBusy, notice());

        // Its six seconds over and the evening come: the Moon is refused, the Sun casts.
        Assert.True(game.Host.RunUntil(() => day.timeMultiplier == 1f, ManagerTools.WandSeconds + 0.5));
        day.currentTime = 0.8f;
        // The frame that shows the evening dims the Moon before a press can reach it.
        game.Host.Step();
        game.Host.Click("Btn_Tool_2");
        game.Host.Step(2);
        Assert.Equal(ManagerTools.MoonRefused, notice());
        game.Host.Click("Btn_Tool_1");
        game.Host.Step(2);
        Assert.Equal(ManagerTools.WandMultiplier, day.timeMultiplier);
        Assert.Empty(game.Errors);
    }
}
