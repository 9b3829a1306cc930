/*
 * Checks the layout at several window sizes by asking the UI itself what a press would hit. Game()
 * fixes the size before anything boots; each test then brings the game to one moment, such as the
 * hub, the tour or a placement, and hands the control names to Reachable. ReachedBesideCard adds
 * that the item card overlaps none of them, and NoTextTooSmall reads the draw list for the font
 * sizes really used. Tests that open several item panels close and destroy each item before the
 * next, so that only one card shows.
 */
using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Game.Tests.Care;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>
/// The game on small screens: the window opens at a 16:9 size that fits, every control a moment
/// needs is on the screen and a press at its centre reaches it (nothing lies over it), and no
/// text is drawn too small to read.
/// </summary>
public sealed class ScreenFitTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A larger monitor does not enlarge the window beyond the 1280x720 asked for. On the 1024 wide
    /// monitor the width decides: 1008 x 9 / 16 = 567. At 1366x768 the result is rounded down: 1223
    /// x 9 / 16 = 687.9, giving 687.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1366, 768, 1223, 687)]
    [InlineData(1024, 768, 1008, 567)]
    [InlineData(800, 600, 784, 441)]
    [InlineData(0, 0, 1280, 720)]      // no monitor reported: the size asked for
    public void The_window_opens_at_the_largest_16_by_9_size_that_fits_the_monitor(int monitorW, int monitorH, int w, int h) =>
        Assert.Equal((w, h), RaylibHost.FitWindow(monitorW, monitorH, 1280, 720));

    /// <summary>
    /// Both 16:9 and 4:3 shapes, down to 640x360, since a layout that fits one shape can still
    /// collide in the other.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1024, 768 }, { 800, 600 }, { 1008, 567 }, { 784, 441 }, { 640, 360 } };

    /// <summary>
    /// The size is set before the caller boots the game, so the scenes are laid out at it from
    /// their first frame.
    /// </summary>
    ShellGame Game(int w, int h, bool tourDone)
    {
        var game = new ShellGame(folder) { TourDone = tourDone };
        game.Host.Platform.SetResolution(w, h, false);
        return game;
    }

    /// <summary>Each named control shows whole on the screen and a press at its centre reaches it.</summary>
    static void Reachable(ShellGame game, params string[] names)
    {
        var ui = game.World.Ui();
        int w = game.Host.Platform.ScreenWidth, h = game.Host.Platform.ScreenHeight;
        foreach (var name in names)
        {
            // A missing or hidden control gives null and a readable failure below; two active
            // controls of the same name make SingleOrDefault throw.
            var widget = game.World.FindComponents<Selectable>().SingleOrDefault(s => s.IsAlive && s.SceneObject.Name == name && s.SceneObject.ActiveInHierarchy);
            Assert.True(widget is not null, $"{name} does not show at {w}x{h}.");
            var rect = widget!.SceneObject.Rect().ScreenRect;
            // Half a pixel of slack allows for rounding in the scaled layout.
            Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.XMax <= w + 0.5f && rect.YMax <= h + 0.5f, $"{name} at {rect} runs off the {w}x{h} screen.");
            // The widget found must be this very one, so anything that takes the press at its
            // centre fails the check and is named in the message.
            var reached = ui.WidgetAt(rect.Center);
            Assert.True(reached == widget, $"At {w}x{h} a press on {name} reaches {reached?.SceneObject.Name ?? "nothing"}.");
        }
    }

    /// <summary>
    /// Reads the draw commands, so the size checked is the one in screen pixels after scaling. Text
    /// made only of spaces is skipped.
    /// </summary>
    static void NoTextTooSmall(ShellGame game)
    {
        foreach (var c in game.World.Ui().BuildDrawList().Commands)
            if (c.Kind == UiDrawKind.Text && c.Runs is { Count: > 0 } runs && runs.Any(r => r.Text.Trim().Length > 0))
                Assert.True(c.FontSize >= UiTheme.MinFontPixels, $"'{string.Concat(runs.Select(r => r.Text))}' is drawn at {c.FontSize:0.#} px.");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void On_the_hub_every_control_is_on_screen_and_reached(int w, int h)
    {
        var game = Game(w, h, tourDone: true).ToHub();
        game.Host.RunFor(1);
        Reachable(game, ["Btn_Challenges", "Btn_Shop", "Btn_Settings", .. Enumerable.Range(1, 4).Select(n => $"Btn_Slot_{n}")]);
        NoTextTooSmall(game);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void During_the_tour_slot_2_is_entered_with_Forest_through_its_own_menu(int w, int h)
    {
        var game = Game(w, h, tourDone: false).ToHub();
        game.Host.RunFor(1);
        Reachable(game, "Btn_SkipTut", "Btn_Tut_Stage_2");
        game.Host.Click("Btn_Slot_2");
        game.Host.RunFor(1.5);
        Reachable(game, "Btn_Biome_Forest", "Btn_Biome_Desert", "Btn_Biome_Mountains", "Btn_Enter_Biome", "Btn_SkipTut", "Btn_Tut_Stage_2");
        NoTextTooSmall(game);
        game.Host.Click("Btn_Biome_Forest");
        // Enter is pressed at its place on the screen, as a player would do it after choosing
        // Forest.
        game.Host.ClickAt(game.Host.CenterOf("Btn_Enter_Biome"));
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Terrarium.Scenes.Biomes, 3), "Enter took no press.");
        // Slot 2 is the current one, and the biome stored for it is 2, the value Forest's button
        // set.
        Assert.Equal((2, 2), (game.Stats.current_build_slot, game.Stats.current_build_biome_slot[2]));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void In_a_terrarium_the_bars_and_an_open_item_panel_are_all_reached(int w, int h)
    {
        var game = Game(w, h, tourDone: true).EnterSlot(1);
        // The heads-up buttons are hidden during the camera's intro, so Reachable would not find
        // them any earlier.
        game.Host.RunFor(ShellGame.IntroSeconds);
        string[] bars = ["Btn_Home", "Btn_Quit", "Btn_Camera", .. game.World.Objects.Where(o => o.IsAlive && o.ActiveInHierarchy && o.Name.StartsWith("Btn_Tab_")).Select(o => o.Name)];
        // Three names are fixed, so more than six means at least four tabs were found; without
        // this a failed search for tabs would pass unnoticed.
        Assert.True(bars.Length > 6);
        Reachable(game, bars);
        NoTextTooSmall(game);
        // A succulent near the front, the middle and the back, left and right: its card stays clear of the bars.
        foreach (var at in new[] { new Vector3(-2.5f, 0, -2.5f), new Vector3(2.5f, 0, -2.5f), new Vector3(0, 0, 0), new Vector3(-2.5f, 0, 2.5f), new Vector3(2.5f, 0, 2.5f) })
        {
            var item = PanelItems.Recreate(game, ItemKind.Succulent, 2, at: at);
            var panel = PanelItems.Open(game, item);
            game.Host.Step(2);
            Reachable(game, [.. bars, "Btn_Water", "Btn_Fert", "Btn_Delete", "Btn_CloseItemControl"]);
            game.Host.Click("Btn_CloseItemControl");
            // The closed panel gets time to go and the item is destroyed, so the next position is
            // tested with one item alone.
            game.Host.RunFor(1.2);
            game.World.Destroy(item.SceneObject);
            game.Host.Step();
        }
    }

    /// <summary>Every named control is reached, and the shown card lies over none of them.</summary>
    static void ReachedBesideCard(ShellGame game, SceneObject card, params string[] names)
    {
        // Runs first because it proves that each control exists and shows, which the lookups below
        // rely on.
        Reachable(game, names);
        var box = card.Rect().ScreenRect;
        foreach (var name in names)
        {
            // Reachable tries only the centre of a control; this also catches a card that covers
            // just a corner. Rectangles that merely touch have no width or height in common and
            // pass.
            var overlap = box.Intersect(game.World.Find(name)!.Rect().ScreenRect);
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"The chosen item's card {box} lies over {name}.");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void While_an_item_is_placed_its_card_the_turn_buttons_and_the_question_leave_every_button_free(int w, int h)
    {
        var game = Game(w, h, tourDone: true).EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        // Gives the player three stones of type 1, so there is stock to place from the stone tab.
        game.Stats.item_stone[1] = 3;
        game.Host.Click("Btn_Tab_9");
        game.Host.RunFor(0.2);
        var menu = game.World.Objects.Single(o => o.IsAlive && o.Name == Manager_GUI.BuilderMenuName).GetComponentInChildren<BuilderUI>()!;
        // The first button in the open builder menu picks the item to place.
        game.Host.ClickAt(menu.ButtonsParent!.Transform.GetChild(0).SceneObject.Rect().ScreenRect.Center);
        var card = game.World.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectSelector>()!.Gui_Container_ItemInfo!;
        var ground = Camera.Main(game.World)!.WorldToScreenPoint(new Vector3(1.2f, 0, 0.6f));
        // The pointer carries the item to a free spot on the ground, and the card is given 0.7 s
        // to show.
        game.Host.MovePointer(new Vector2(ground.X, ground.Y));
        game.Host.RunFor(0.7);
        Assert.True(card.ActiveSelf);
        string[] around = ["Btn_Home", "Btn_Quit", "Btn_DailyReward", "Btn_Camera"];
        ReachedBesideCard(game, card, [.. around, "Btn_Rotate_Clockwise", "Btn_Rotate_CounterClockwise"]);
        // The click on the ground raises the confirmation, so the second check covers its buttons
        // in place of the turn buttons.
        game.Host.Click(new Vector2(ground.X, ground.Y));
        Assert.True(game.World.Find("GUI_menu_Confirmation") is { ActiveSelf: true });
        ReachedBesideCard(game, card, [.. around, "Btn_Confirm_Place_OK", "Btn_Confirm_Place_NO", "Btn_ConfirmMoveObj"]);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void During_the_tour_a_succulents_panel_leaves_the_Water_it_panel_uncovered(int w, int h)
    {
        var game = Game(w, h, tourDone: false).EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        var tour = game.World.Find(Manager_Tutorial.ObjectName)!.GetComponent<Manager_Tutorial>()!;
        // Calling the two stage handlers in order takes the tour straight to panel 6 without
        // planting anything by hand.
        tour.Btn_Tut_Stage_5_chooseplant();
        tour.Btn_Tut_Stage_6_watertheplant();
        game.Host.Step();
        Assert.True(tour.Showing(6));
        foreach (var at in new[] { new Vector3(-2.5f, 0, -2.5f), new Vector3(1.5f, 0, -2.5f), new Vector3(0, 0, 0), new Vector3(-1.5f, 0, 2.5f), new Vector3(2.5f, 0, 1f) })
        {
            var item = PanelItems.Recreate(game, ItemKind.Succulent, 2, at: at);
            PanelItems.Open(game, item);
            game.Host.Step(2);
            // Single also requires that the previous item's card has gone, which the close, the
            // wait and the destroy at the end of each round see to.
            var card = game.World.Objects.Single(o => o.IsAlive && o.Name == "Card" && o.ActiveInHierarchy).Rect().ScreenRect;
            var water = tour.Panel(6)!.Rect().ScreenRect;
            var overlap = card.Intersect(water);
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"At {w}x{h} the card {card} covers the tour's panel {water} (item at {at}).");
            Reachable(game, "Btn_Water", "Btn_CloseItemControl");
            game.Host.Click("Btn_CloseItemControl");
            game.Host.RunFor(1.2);
            game.World.Destroy(item.SceneObject);
            game.Host.Step();
        }
    }
}
