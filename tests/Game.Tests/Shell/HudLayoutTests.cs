/*
 * Enters slot 1 at a given window size with all five tools owned, then checks the layout by screen
 * rectangles and by asking which widget lies under a point. InSlot1 prepares the game, Drawn picks
 * an object's command out of the draw list, and Lines lays a caption out again with the Wide
 * measure. The tools are checked with no menu, then beside two tabs, each open and folded, with a
 * wait after each press so that the drawer has moved before anything is measured.
 */
using Engine;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>
/// The build scene's heads-up display at the window sizes a player has: the tools column, the build
/// menu's fold button keep clear of each other, and the tools' captions fit under their icons.
/// </summary>
public sealed class HudLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory case, so every window size starts from its own
    /// folder.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1024, 768 }, { 800, 600 } };

    /// <summary>A text measure no narrower than the game's font: blanks and colons narrow, every other letter wide.</summary>
    static float Wide(string s, float px) => s.Sum(c => c == ' ' ? 0.3f : c == ':' ? 0.32f : 0.62f) * px;

    /// <summary>
    /// The order matters: the size is set before the hub comes up, and the stats are changed in the
    /// hub so that the build scene starts with them.
    /// </summary>
    ShellGame InSlot1(int w, int h, Action<Manager_Stats> before)
    {
        var game = new ShellGame(folder) { TourDone = true };
        game.Host.Platform.SetResolution(w, h, false);
        game.ToHub();
        before(game.Stats);
        game.EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        return game;
    }

    /// <summary>
    /// Single fails the test when the object is not drawn or is drawn by more than one matching
    /// command; an image counts only by its Rect command.
    /// </summary>
    static UiDrawCommand Drawn(ShellGame game, SceneObject o) =>
        game.World.Ui().BuildDrawList().Commands.Single(c => c.Source == o.GetComponent<Text>() || (c.Kind == UiDrawKind.Rect && c.Source == o.GetComponent<Image>()));

    static List<PlacedRun> Lines(UiDrawCommand text) =>
        TextLayout.Layout(text.Runs!, text.Rect, text.FontSize, text.Alignment, text.Wrap, text.LineSpacing, Wide);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_tool_button_is_reached_through_the_pointer_beside_the_open_and_the_folded_menu_and_its_caption_sits_under_its_icon(int w, int h)
    {
        var game = InSlot1(w, h, s => (s.item_tool_magicgrowth, s.item_tool_wandofsun, s.item_tool_wandofmoon, s.item_tool_wandofrain, s.item_tool_camera) = (1, 1, 1, 1, 1));
        var ui = game.World.Ui();
        var tools = Enumerable.Range(0, 5).Select(i => game.World.Find($"Btn_Tool_{i}")!).ToArray();
        // Reads the rectangles afresh on each call and takes a tool as reached only if it is
        // itself the widget at its centre, so anything lying over it fails.
        void AllReached(string when)
        {
            foreach (var tool in tools)
            {
                var rect = tool.Rect().ScreenRect;
                Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= w && rect.YMax <= h, $"{tool.Name} runs off the {w}x{h} screen {when}.");
                Assert.True(ui.WidgetAt(rect.Center)?.SceneObject == tool, $"At {w}x{h} {when} a press on {tool.Name} reaches {ui.WidgetAt(rect.Center)?.SceneObject.Name ?? "nothing"}.");
            }
        }
        AllReached("with no menu");
        foreach (var tool in tools)
        {
            var caption = Lines(Drawn(game, tool.Transform.Find("Caption")!.SceneObject));
            var icon = Drawn(game, tool.Transform.Find("Icon")!.SceneObject).Rect;
            var button = tool.Rect().ScreenRect;
            // A caption that wraps gives a second line and fails here.
            var line = Assert.Single(caption);
            // Keeps 4 px free at each side: a button 60 px wide leaves 52 for the text.
            Assert.True(line.X >= button.X + 4 && line.X + line.Width <= button.XMax - 4, $"'{line.Text}' is wider than its button at {w}x{h}.");
            // Screen Y grows upwards, so icon.Y is the icon's lower edge; the caption may reach 1
            // px above it.
            Assert.True(line.Top <= icon.Y + 1, $"'{line.Text}' lies over its icon at {w}x{h}.");
        }

        // A tab with a full menu and one with a single row: the drawer's height moves the fold button.
        foreach (var tab in new[] { 9, 8 })
        {
            game.Host.Click($"Btn_Tab_{tab}");
            game.Host.RunFor(0.5);
            AllReached($"beside tab {tab}'s open menu");
            game.Host.Click("Btn_Collapse");
            game.Host.RunFor(0.5);
            var fold = game.World.Find("Btn_Collapse")!.Rect().ScreenRect;
            Assert.True(ui.WidgetAt(fold.Center)?.SceneObject.Name == "Btn_Collapse", $"At {w}x{h} the folded menu's button is covered.");
            foreach (var tool in tools)
            {
                // The two overlap only when both width and height are positive, so edges that just
                // touch pass.
                var overlap = fold.Intersect(tool.Rect().ScreenRect);
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"At {w}x{h} the folded menu's button {fold} lies over {tool.Name}.");
            }
            AllReached($"beside tab {tab}'s folded menu");
            // Unfolds the menu and presses the tab again, so the next tab does not start from a
            // folded drawer.
            game.Host.Click("Btn_Collapse");
            game.Host.RunFor(0.5);
            game.Host.Click($"Btn_Tab_{tab}");
            game.Host.RunFor(0.5);
        }
    }
}
