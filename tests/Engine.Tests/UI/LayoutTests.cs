/*
 * Checks where UI rectangles land on the screen, in pixels counted from the bottom left. Apart
 * from the scale factor theory, a test builds its own UiFixture, lays widgets out under a canvas
 * and compares rectangles worked out by hand. Unless a test changes the resolution, one canvas
 * unit is one pixel, so sizes in units can be read as pixels. The scroll and world anchor tests go
 * on to send pointer input to the resulting rectangles.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// In these rows the expected factor is the smaller of w / 1280 and h / 720, whatever the match
    /// value: 1280 x 400 gives min(1, 0.5556), and 2560 x 720 gives 1 for a match of 0 as well as
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0f, 1f)]       // flatter than the reference: its height fits
    [InlineData(1280, 400, 0.5f, 0.5556f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(800, 600, 0.5f, 0.625f)]     // narrower than the reference: its width fits across
    [InlineData(1280, 1024, 0.5f, 1f)]
    [InlineData(1280, 1024, 1f, 1f)]
    public void A_canvas_scales_its_reference_resolution_to_the_screen(int w, int h, float match, float expected)
    {
        var canvas = new Canvas { MatchWidthOrHeight = match };
        Assert.Equal(expected, canvas.ScaleFactor(w, h), 4);
    }

    [Fact]
    public void Rects_follow_anchors_pivot_position_size_and_the_canvas_scale()
    {
        var f = new UiFixture();
        f.Host.Platform.SetResolution(1920, 1080, false);       // 1.5 pixels a unit
        var canvas = f.Canvas("Canvas");
        // Offsets and sizes are in units and grow by 1.5: the right edge lies at 1920 - 30 = 1890
        // and the top at 1080 - 30 = 1050, so the 600 x 300 pixel panel starts at (1290, 750).
        var panel = Ui.CreateObject(canvas.Transform, "Panel").Place(Anchor.TopRight, new Vector2(-20, -20), new Vector2(400, 200));
        var inner = Ui.CreateObject(panel.Transform, "Inner").Stretch(10, 10, 10, 10);
        var corner = Ui.CreateObject(panel.Transform, "Corner");
        corner.AnchorMin = corner.AnchorMax = Anchor.BottomLeft;
        corner.Pivot = Vector2.Zero;
        corner.SizeDelta = new Vector2(50, 50);
        // The local scale multiplies the canvas scale, 2 x 1.5 = 3, so 50 units become 150 pixels;
        // with the pivot at zero the rect grows away from the panel's bottom left corner.
        corner.Transform.LocalScale = new Vector3(2, 2, 1);

        Assert.Equal(new UiRect(1290, 750, 600, 300), panel.ScreenRect);
        Assert.Equal(new UiRect(1305, 765, 570, 270), inner.ScreenRect);
        Assert.Equal(new UiRect(1290, 750, 150, 150), corner.ScreenRect);
        Assert.Equal(new Vector2(3, 3), corner.PixelScale);
    }

    [Fact]
    public void A_grid_lays_cells_row_by_row_from_the_top_left_and_skips_inactive_children()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Canvas");
        var menu = Ui.CreateObject(canvas.Transform, "BuilderMenu").Place(Anchor.BottomLeft, Vector2.Zero, new Vector2(600, 400));
        var grid = menu.SceneObject.AddComponent(new GridLayout
        {
            Padding = new Padding(5, 5, 5, 5),
            Spacing = new Vector2(10, 10),
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = 5,
        });
        // Taking off five gaps and two paddings leaves 540 units, so a cell is 108 wide. A full
        // row has only four gaps and so ends 10 units short of the edge.
        float c = (600 - 10 * 5 - 5 - 5) / 5f;
        grid.CellSize = new Vector2(c, c);
        var cells = Enumerable.Range(0, 7).Select(i => Ui.CreateObject(menu.Transform, $"Cell{i}")).ToList();
        cells[1].SceneObject.SetActive(false);

        f.Host.Step();
        Assert.Equal(108, c);
        Assert.Equal(new UiRect(5, 400 - 5 - 108, 108, 108), cells[0].ScreenRect);
        Assert.Equal(new UiRect(5 + 118, 400 - 5 - 108, 108, 108), cells[2].ScreenRect);   // the inactive cell takes no place
        Assert.Equal(new UiRect(5, 400 - 5 - 108 - 118, 108, 108), cells[6].ScreenRect);    // sixth active cell wraps

        grid.Constraint = GridConstraint.Flexible;
        // Five cells need 5 x 108 + 4 x 10 + 10 of padding = 590 units, so a width of 600 holds
        // five and 589 only four.
        Assert.Equal(5, grid.Columns(600, 6));
        Assert.Equal(4, grid.Columns(589, 6));
    }

    [Fact]
    public void A_scroll_area_clips_its_content_scrolls_with_the_wheel_and_a_drag_does_not_click()
    {
        var f = new UiFixture();
        var canvas = f.Canvas("Canvas");
        var area = Ui.CreateScrollArea(canvas.Transform, "List", new StackLayout { Spacing = 10 });
        area.Rect().Place(Anchor.BottomLeft, new Vector2(100, 100), new Vector2(300, 200));
        for (int i = 0; i < 6; i++)
        {
            var b = Ui.CreateButton(area.Content!.Transform, $"Row{i}", $"Row {i}", () => f.Clicks.Add("row"));
            b.Rect().SizeDelta = new Vector2(0, 60);
        }

        f.Host.Step();
        Assert.Equal(6 * 60 + 5 * 10, area.Content!.SizeDelta.Y);
        Assert.Equal(new Vector2(0, 410 - 200), area.MaxOffset);

        // Row 4 lies below the viewport: a press there reaches nothing inside the list.
        var row4 = f.World.Find("Row4")!.Rect().ScreenRect;
        Assert.True(row4.YMax < 100);

        f.Host.Scroll(new Vector2(200, 200), -3);                                  // down, 3 x 60 units
        Assert.Equal(180, area.Offset.Y);
        f.Host.Scroll(new Vector2(200, 200), -3);
        // Another 180 would give 360, so the offset stops at the maximum of 210, where the last
        // row rests on the viewport's bottom edge.
        Assert.Equal(210, area.Offset.Y);
        Assert.Equal(1, area.VerticalPosition);
        var shown = f.World.Find("Row5")!.Rect().ScreenRect;
        Assert.Equal(100, shown.Y, 3);
        var list = f.World.Ui().BuildDrawList();
        Assert.All(list.Commands.Where(c => c.Source is not null && c.Source.SceneObject.Name.StartsWith("Row")),
            c => Assert.Equal(new UiRect(100, 100, 300, 200), c.Clip));

        f.Host.PointerDown(shown.Center);
        f.Host.MovePointer(shown.Center - new Vector2(0, 50));
        f.Host.PointerUp();
        Assert.Empty(f.Clicks);
        Assert.Equal(160, area.Offset.Y);                                         // dragged 50 px back up the list

        // At offset 160 Row4 spans y 120 to 180, inside the viewport, so this click can reach it.
        f.Host.Click("Row4");
        Assert.Equal(new[] { "row" }, f.Clicks);
    }

    [Fact]
    public void A_world_anchored_panel_sits_at_its_items_projected_point_and_hides_behind_the_camera()
    {
        var f = new UiFixture();
        var camObject = f.World.Create("Main Camera");
        camObject.Tag = "MainCamera";
        camObject.AddComponent(new Camera { FieldOfView = 90 });
        var item = f.World.Create("Stone");
        item.Transform.Position = new Vector3(0, 0, 10);

        var canvas = Ui.CreateCanvas(f.World, "Canvas_ItemControl", parent: item.Transform);
        var panel = Ui.CreatePanel(canvas.Transform, "Panel");
        panel.Rect().SizeDelta = new Vector2(200, 100);
        var anchor = canvas.SceneObject.AddComponent(new WorldAnchor());
        var close = Ui.CreateButton(panel.Transform, "btn_CloseItemControl", "X", () => f.Clicks.Add("close"));

        Assert.Equal(new Vector2(640, 360), panel.Rect().ScreenRect.Center);

        item.Transform.Position = new Vector3(5, 2.5f, 10);   // half way to the right edge, a quarter up
        // Read without a step in between, so the rect has to follow the item at once. At depth 10
        // a 90 degree vertical field reaches 10 units up, so y 2.5 is a quarter of the half height
        // (450 px). x 5 is half of that same reach, which 720 / 1280 narrows to 0.28125 of the
        // half width (820 px).
        var c = panel.Rect().ScreenRect.Center;
        Assert.Equal(640 + 0.5f * 640 * (720f / 1280f), c.X, 2);
        Assert.Equal(360 + 0.25f * 360, c.Y, 2);

        f.Host.Click("btn_CloseItemControl");
        Assert.Equal(new[] { "close" }, f.Clicks);

        item.Transform.Position = new Vector3(0, 0, -10);
        f.Host.Step();
        Assert.False(anchor.OnScreen);
        Assert.False(f.World.Ui().IsPointerOverUi(new Vector2(640, 360)));
        Assert.Throws<InvalidOperationException>(() => f.Host.Click("btn_CloseItemControl"));
    }
}
