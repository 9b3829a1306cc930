/*
 * Checks which widget a press reaches and what a click then sets off. A test places overlapping or
 * neighbouring buttons through UiFixture, sends input through the headless host, by widget name or
 * at a screen point, and reads the outcome from the fixture's Clicks list, the widget states and
 * the UI system's queries. The fixture's buttons are 200 x 60 pixels by default, so one placed at
 * (100, 100) covers the press point (150, 120).
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class RoutingTests
{
    [Fact]
    public void A_click_by_name_runs_the_handlers_in_order_once_and_a_throwing_handler_spares_the_rest()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Canvas");
        var b = f.Button(canvas.Transform, "Btn_Enter", new Vector2(100, 100));
        // The fixture's own listener, which writes down the name, was added first, so the throwing
        // one sits in the middle; its exception has to end up in the error log and not in the
        // caller.
        b.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
        b.OnClick.AddListener(() => f.Clicks.Add("second"));
        int sounds = 0;
        b.ClickSound = () => sounds++;

        f.Host.Click("Btn_Enter");

        Assert.Equal(new[] { "Btn_Enter", "second" }, f.Clicks);
        Assert.Equal(1, sounds);
        Assert.Contains(f.World.Log.Messages(LogLevel.Error), m => m.Contains("broken"));
    }

    [Fact]
    public void A_press_and_a_release_over_different_widgets_is_no_click()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Canvas");
        f.Button(canvas.Transform, "A", new Vector2(100, 100));
        f.Button(canvas.Transform, "B", new Vector2(400, 100));

        // The press lands on A (x 100 to 300) and the release on B (x 400 to 600), so neither gets
        // both halves of a click.
        f.Host.PointerDown(new Vector2(150, 120));
        Assert.Equal(SelectionState.Pressed, f.World.Find("A")!.GetComponent<Button>()!.State);
        f.Host.MovePointer(new Vector2(450, 120));
        f.Host.PointerUp();

        Assert.Empty(f.Clicks);
    }

    [Fact]
    public void A_non_interactable_button_ignores_the_press_and_does_not_let_it_through()
    {
        var f = new UiFixture();
        var below = f.Button(f.Canvas("Low", 0).Transform, "Below", new Vector2(100, 100));
        var top = f.Button(f.Canvas("High", 1).Transform, "Btn_Home", new Vector2(100, 100));
        top.Interactable = false;

        // The disabled upper button still takes the hit: neither its own handler nor that of
        // Below, at the same spot on the lower canvas, may run.
        f.Host.Click("Btn_Home");
        Assert.Empty(f.Clicks);
        Assert.True(f.World.Ui().IsPointerOverUi(new Vector2(150, 120)));
        Assert.Equal(SelectionState.Disabled, top.State);

        top.Interactable = true;
        f.Host.Click("Btn_Home");
        Assert.Equal(new[] { "Btn_Home" }, f.Clicks);
        Assert.Equal(SelectionState.Normal, below.State);
    }

    [Fact]
    public void The_topmost_widget_takes_the_press_by_sort_order_then_hierarchy_order()
    {
        var f = new UiFixture();
        // Made first but sorted above: the sort order beats creation order.
        var front = f.Canvas("Front", 5);
        var back = f.Canvas("Back", 0);
        f.Button(back.Transform, "BackFirst", new Vector2(100, 100));
        f.Button(back.Transform, "BackSecond", new Vector2(100, 100));
        var p = new Vector2(150, 120);

        f.Host.ClickAt(p);
        Assert.Equal(new[] { "BackSecond" }, f.Clicks);   // later sibling lies on top

        // Added last, but to the canvas made first; it wins by its canvas's sort order of 5
        // against 0.
        f.Button(front.Transform, "FrontOnly", new Vector2(100, 100));
        f.Host.ClickAt(p);
        Assert.Equal("FrontOnly", f.Clicks[^1]);

        front.SceneObject.SetActive(false);
        f.Host.ClickAt(p);
        Assert.Equal("BackSecond", f.Clicks[^1]);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_rays_lets_the_press_through_to_the_widget_or_world_below()
    {
        var f = new UiFixture();
        f.Button(f.Canvas("Hud", 0).Transform, "Below", new Vector2(100, 100));
        var menu = f.Canvas("Menu", 1);
        var panel = Ui.CreatePanel(menu.Transform, "Panel");
        panel.Rect().Place(Anchor.BottomLeft, Vector2.Zero, new Vector2(800, 600));
        f.Button(panel.Transform, "Covering", new Vector2(100, 100));
        var group = panel.SceneObject.AddComponent(new CanvasGroup());
        var ui = f.World.Ui();

        f.Host.ClickAt(new Vector2(150, 120));
        Assert.Equal(new[] { "Covering" }, f.Clicks);

        group.BlocksRaycasts = false;
        group.Alpha = 0;
        f.Host.ClickAt(new Vector2(150, 120));
        Assert.Equal("Below", f.Clicks[^1]);
        Assert.True(ui.IsPointerOverUi(new Vector2(150, 120)));       // the button below still blocks
        Assert.False(ui.IsPointerOverUi(new Vector2(600, 500)));      // only the see-through panel: the world gets it
        Assert.DoesNotContain(ui.BuildDrawList().Commands, c => c.Source == panel);

        // Alpha is still 0 here, so the panel takes the press without being seen: visibility and
        // blocking are separate settings.
        group.BlocksRaycasts = true;
        group.Interactable = false;
        f.Host.ClickAt(new Vector2(150, 120));
        Assert.Equal(2, f.Clicks.Count);                              // blocked, and ignored
        Assert.True(ui.IsPointerOverUi(new Vector2(600, 500)));
    }

    [Fact]
    public void A_press_on_ui_is_marked_so_the_world_can_ignore_it_until_after_the_release()
    {
        var f = new UiFixture();
        f.Button(f.Canvas("Hud").Transform, "B", new Vector2(100, 100));
        var ui = f.World.Ui();

        f.Host.PointerDown(new Vector2(150, 120));
        Assert.True(ui.PressBeganOverUi);
        f.Host.PointerUp();
        // The mark outlives the release, so world code that acts on the release can still tell
        // where the press began; the next step clears it.
        Assert.True(ui.PressBeganOverUi);
        f.Host.Step();
        Assert.False(ui.PressBeganOverUi);

        f.Host.PointerDown(new Vector2(900, 600));
        Assert.False(ui.PressBeganOverUi);
        f.Host.PointerUp();

        f.Host.ClickAt(new Vector2(150, 120));
        // No Step call comes between the click and this press, so the new press itself has to
        // replace the mark left by the old one.
        f.Host.PointerDown(new Vector2(900, 600));        // straight after a click on the UI
        Assert.False(ui.PressBeganOverUi);
    }

    [Fact]
    public void A_touch_counts_as_the_pointer()
    {
        var f = new UiFixture();
        f.Button(f.Canvas("Hud").Transform, "B", new Vector2(100, 100));
        // The same input object serves both frames, so the touch added for the first has to be
        // cleared by hand; its absence in the second frame counts as the release.
        var next = f.World.InputSystem().Next;
        next.Touches.Add(new Touch(0, new Vector2(150, 120), Vector2.Zero, TouchPhase.Began));
        f.Host.Step();
        next.Touches.Clear();
        f.Host.Step();
        Assert.Equal(new[] { "B" }, f.Clicks);
    }

    [Fact]
    public void Clicking_a_missing_or_hidden_widget_fails_the_test_loudly()
    {
        var f = new UiFixture();
        var b = f.Button(f.Canvas("Hud").Transform, "B", new Vector2(100, 100));
        b.SceneObject.SetActive(false);
        // Throwing matters to tests that expect an empty Clicks list: they would pass for nothing
        // if a hidden or misspelt name were quietly skipped.
        Assert.Throws<InvalidOperationException>(() => f.Host.Click("B"));
        Assert.Throws<InvalidOperationException>(() => f.Host.Click("Nothing"));
    }
}
