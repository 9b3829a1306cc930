/*
 * Checks the state, change events and drawing of dropdowns, toggles, images and buttons. Input
 * goes through the headless host or straight to the widget's properties, and results are read in
 * two ways: listeners collect the values raised, and a freshly built draw list shows what would
 * appear on screen. A draw command names the widget it came from as its Source, which is how a
 * test picks out its own.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class WidgetTests
{
    static readonly string[] Levels = { "VeryLow", "Low", "Medium", "High", "VeryHigh", "Ultra" };

    [Fact]
    public void Setting_a_different_dropdown_value_from_code_raises_the_change_and_without_notify_does_not()
    {
        var f = new UiFixture();
        var drop = Ui.CreateDropdown(f.Canvas("Canvas").Transform, "gui_Drop_Option_Quality", Levels);
        var seen = new List<int>();
        drop.OnValueChanged.AddListener(seen.Add);

        drop.Value = 2;
        drop.Value = 2;
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal("Medium", drop.CaptionText!.Value);

        drop.SetValueWithoutNotify(5);
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(5, drop.Value);
        Assert.Equal("Ultra", drop.CaptionText.Value);

        drop.Value = 9;                                   // kept within the entries: 5 again, no change
        Assert.Equal(5, drop.Value);
        drop.Value = -3;
        // -3 is held at 0, a real change from 5, so it is raised, unlike the 9 before it.
        Assert.Equal(new[] { 2, 0 }, seen);
    }

    [Fact]
    public void Choosing_an_entry_in_the_open_list_sets_the_value_and_a_press_beside_the_list_only_closes_it()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Canvas");
        var drop = Ui.CreateDropdown(canvas.Transform, "Drop", Levels);
        drop.Rect().Place(Anchor.TopLeft, new Vector2(40, -40), new Vector2(280, 48));
        f.Button(canvas.Transform, "Far", new Vector2(900, 100));
        var seen = new List<int>();
        drop.OnValueChanged.AddListener(seen.Add);

        f.Host.ChooseOption("Drop", 4);
        Assert.Equal(new[] { 4 }, seen);
        Assert.False(drop.IsExpanded);

        f.Host.Click("Drop");
        Assert.True(drop.IsExpanded);
        var list = f.World.Ui().BuildDrawList();
        Assert.Contains(list.Commands, c => c.Source == drop && c.PlainText == "Ultra");
        // The open list must be hit where it is drawn: its last entry appears with the dropdown as
        // its source, and that entry's rect counts as UI.
        Assert.True(f.World.Ui().IsPointerOverUi(f.World.Ui().OptionRect(drop, 5)!.Value.Center));

        f.Host.Click("Far");
        Assert.False(drop.IsExpanded);
        Assert.Empty(f.Clicks);                           // the press closed the list and went no further

        f.Host.ChooseOption("Drop", 4);                   // the same entry: no change
        Assert.Equal(new[] { 4 }, seen);
    }

    [Fact]
    public void A_toggle_flips_on_click_raises_its_change_and_shows_its_checkmark_only_while_on()
    {
        var f = new UiFixture();
        var toggle = Ui.CreateToggle(f.Canvas("Canvas").Transform, "toggleClouds", "Clouds");
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // Builds a new draw list on each call, so it shows the toggle as it is at that moment.
        bool CheckDrawn() => f.World.Ui().BuildDrawList().Commands.Any(c => c.Source == toggle.Checkmark);

        Assert.False(CheckDrawn());
        f.Host.Click("toggleClouds");
        Assert.True(toggle.IsOn);
        Assert.True(CheckDrawn());
        toggle.IsOn = true;
        // The silent set really turns the toggle off, which is why the next IsOn = true counts as
        // a change and raises a second true; setting true on true just before raised nothing.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { true }, seen);
        toggle.IsOn = true;
        Assert.Equal(new[] { true, true }, seen);
    }

    /// <summary>
    /// Values out of range are held to 0 and 1. NaN needs a rule of its own, since comparisons with
    /// it are false and a plain clamp hands it back; it counts as empty.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_stays_between_empty_and_full(float set, float expected)
    {
        var img = new Image { FillAmount = set };
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void A_filled_image_draws_only_its_share_from_its_origin()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Canvas");
        var bar = Ui.CreateImage(canvas.Transform, "barGrowth");
        bar.Rect().Place(Anchor.BottomLeft, new Vector2(100, 100), new Vector2(300, 20));
        var ring = Ui.CreateImage(canvas.Transform, "Ring");
        ring.SetFill(FillMethod.Radial360, 0.25f, origin: 2);

        bar.SetFill(FillMethod.Horizontal, 280f / 300f);
        var cmd = f.World.Ui().BuildDrawList().From(bar).Single();
        Assert.Equal(280, cmd.Rect.Width, 3);
        Assert.Equal(100, cmd.Rect.X, 3);

        // Origin 1 fills from the right: half of 300 is 150, so the rect starts at 100 + 150 =
        // 250, and the texture is cut to its right half to match instead of being squeezed.
        bar.FillOrigin = 1;
        bar.FillAmount = 0.5f;
        cmd = f.World.Ui().BuildDrawList().From(bar).Single();
        Assert.Equal(new UiRect(250, 100, 150, 20), cmd.Rect);
        Assert.Equal(new UiRect(0.5f, 0, 0.5f, 1), cmd.Uv);

        bar.FillAmount = 0;
        var all = f.World.Ui().BuildDrawList();
        Assert.Empty(all.From(bar));
        // A radial fill is not expressed through a smaller rect here; the command carries the
        // amount and the origin for the drawing side to apply.
        var radial = all.From(ring).Single();
        Assert.True(radial.Radial);
        Assert.Equal((0.25f, 2), (radial.FillAmount, radial.FillOrigin));
    }

    [Fact]
    public void Pressed_and_disabled_buttons_look_different_from_normal_ones_and_groups_fade_them()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Canvas");
        var b = Ui.CreateButton(canvas.Transform, "B", "Go");
        var image = b.GetComponent<Image>()!;
        Color Drawn() => f.World.Ui().BuildDrawList().From(image).Last().Color;
        Color LabelAlpha() => f.World.Ui().BuildDrawList().Commands.Single(c => c.PlainText == "Go").Runs![0].Color;

        var normal = Drawn();
        f.Host.PointerDown(f.Host.CenterOf("B"));
        var pressed = Drawn();
        f.Host.PointerUp();
        b.Interactable = false;
        var disabled = Drawn();

        // These are margins and not exact colours, so the tints may change as long as the states
        // stay distinct: pressed darker by more than 0.05 in red, disabled below 0.7 alpha.
        Assert.True(pressed.R < normal.R - 0.05f);
        Assert.True(disabled.A < 0.7f);
        Assert.True(LabelAlpha().A < 0.7f);

        b.Interactable = true;
        // The group sits on the canvas object, above the button, and its alpha multiplies the
        // button's own.
        canvas.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        Assert.Equal(normal.A * 0.5f, Drawn().A, 3);
    }
}
