/*
 * Checks the panel that opens for a placed item: its name, picture and controls, its stock labels
 * and growth bar, and what its buttons do. A test enters slot 1 on a fresh save folder, re-creates
 * an item with Recreate, opens its panel with Open, then clicks a button or calls a handler and
 * steps the host. Results are read from the panel, the managers and the log. Stock, countdowns and
 * the lock canShowGuiItemControl live in managers outside the panel, so values a panel reads at
 * its start must be set before Open.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Care.CareItems;
using static Game.Tests.Care.PanelItems;

namespace Game.Tests.Care;

public sealed class ControlPanelTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    ShellGame InSlot1() => new ShellGame(folder).ToHub().EnterSlot(1);

    /// <summary>
    /// Asks for the whole hierarchy, so a button that is itself active under a hidden parent counts
    /// as not shown, as does a missing one.
    /// </summary>
    static bool Shown(Button? b) => b is not null && b.SceneObject.ActiveInHierarchy;

    /// <summary>Item, the name its panel gives, and whether the plant controls and the music controls show.</summary>
    public static TheoryData<ItemKind, int, string, bool, bool> Panels => new()
    {
        { ItemKind.Succulent, 2, "Blue Elegans", true, false },
        { ItemKind.Succulent, 10, "Last Succ plz make", true, false },
        { ItemKind.Moss, 3, "Moss 3", false, false },
        { ItemKind.Stone, 11, "Special Stone 1", false, false },
        { ItemKind.Stone, 17, "Special Stone 17", false, false },
        { ItemKind.PropPack1, 7, "Prop 7: Gramophone", false, true },
        { ItemKind.PropPack1, 10, "Prop 10: ", false, false },
        // No row names the mushroom: the template stays as it is, plant controls and all.
        { ItemKind.Mushroom, 1, "Item", true, false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_item_is_named_and_pictured_and_shows_the_controls_of_its_kind(ItemKind kind, int type, string name, bool plant, bool music)
    {
        var game = InSlot1();
        var gui = Gui(game);
        // No picture object exists before the panel opens, so the one found afterwards must have
        // come with it.
        var picture = game.World.Find(Manager_GUI.ItemImageName);
        Assert.Null(picture);
        var panel = Open(game, Recreate(game, kind, type));

        Assert.Equal(name, panel.txt_ItemName!.Value);
        var image = game.World.Find(Manager_GUI.ItemImageName)!.GetComponent<Image>()!;
        // Without a matching row nothing assigns the current image, though the template's own
        // picture object is still there.
        if (kind == ItemKind.Mushroom) Assert.Null(gui.Image_CurrentItem);
        else
        {
            // Types count from 1 and thumbnail lists from 0, so stone 11 has the sprite at index
            // 10.
            Assert.Same(gui.ThumbnailList(kind)![type - 1], image.Sprite);
            Assert.Same(image, gui.Image_CurrentItem);
        }
        Assert.Equal(plant, Shown(panel.btn_Water));
        Assert.Equal(plant, Shown(panel.btn_Fert));
        Assert.Equal(plant, panel.gui_barGrowth!.ActiveInHierarchy);
        Assert.True(Shown(panel.btn_Delete) && Shown(panel.btn_CloseItemControl));
        Assert.All(new[] { panel.btn_Play_Default, panel.btn_Play_Stream, panel.btn_Stop }, b => Assert.Equal(music, Shown(b)));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_name_table_has_seventy_rows_by_kind_and_an_item_with_two_flags_keeps_the_later_name()
    {
        var rows = Controller_Buttons.NameTable;
        Assert.Equal(70, rows.Count);
        // The six kinds add up to the seventy rows; only the third has 20.
        Assert.Equal(new[] { 10, 10, 20, 10, 10, 10 }, rows.GroupBy(r => r.Kind).Select(g => g.Count()));
        // Within a kind the types run 1, 2, 3 and so on in table order, with no gap or repeat.
        Assert.All(rows.GroupBy(r => r.Kind), g => Assert.Equal(Enumerable.Range(1, g.Count()), g.Select(r => r.Type)));
        Assert.Equal("Haworthia Cooperi Truncata", rows[7].Name);
        // The number in a name is not always the type: stone 16 is called 6 and stone 11 is called
        // 1, yet stone 17 is called 17.
        Assert.Equal("Special Stone 6", rows.Single(r => r is { Kind: ItemKind.Stone, Type: 16 }).Name);

        var game = InSlot1();
        var item = Recreate(game, ItemKind.Succulent, 3);
        // A template flagged twice: the succulent row and then the stone row both run.
        item.managerBuildSaveLoad!.IsType(ItemKind.Stone, 5) = true;
        // The flag must be set before the panel opens, because the panel picks its name and
        // controls from the flags.
        var panel = Open(game, item);
        Assert.Equal("Black Stone", panel.txt_ItemName!.Value);
        Assert.Same(Gui(game).Thumb_Stones[4], game.World.Find(Manager_GUI.ItemImageName)!.GetComponent<Image>()!.Sprite);
        // The later row decides the controls as well: the stone row hides the water button that a
        // succulent would show.
        Assert.False(Shown(panel.btn_Water));
    }

    [Fact]
    public void The_stock_labels_are_written_once_when_the_panel_starts()
    {
        var game = InSlot1();
        // Set before Open, as the labels take the stock when the panel starts.
        game.Stats.item_amount_water = 7;
        game.Stats.item_amount_fert = 3;
        var panel = Open(game, Recreate(game, ItemKind.Succulent, 1));
        Assert.Equal("7", panel.txt_Water!.Value);
        Assert.Equal("3", panel.txt_Fert!.Value);
        // A later change of stock does not reach the label by itself, even after three frames.
        game.Stats.item_amount_water = 9;
        game.Host.Step(3);
        Assert.Equal("7", panel.txt_Water.Value);
        // Calling the label's own method reads the stock again, and its argument ends up in the
        // logged line.
        panel.txtsetupWater("x");
        Assert.Equal("9", panel.txt_Water.Value);
        Assert.Equal(1, Lines(game, "Txt water man it!!! x"));
    }

    /// <summary>Countdown and the bar's fill: full through half a stage, then draining, empty while thirsty.</summary>
    public static TheoryData<int, float> Bars => new() { { 600, 1f }, { 450, 1f }, { 300, 1f }, { 150, 0.5f }, { 0, 0f } };

    [Theory]
    [MemberData(nameof(Bars))]
    public void The_growth_bar_shows_the_time_left_over_half_a_stage(int countdown, float fill)
    {
        var game = InSlot1();
        var timers = Timers(game);
        // Written to the same cell, type 4 and instance 9, that the item below is re-created with.
        timers.timer_succ[4, 9] = countdown;
        var panel = Open(game, Recreate(game, ItemKind.Succulent, 4, 9));
        game.Host.Step();
        Assert.Equal(fill, panel.barGrowth!.FillAmount, 4);
        // The shared value is not capped as the bar is: 600 gives 2 here while the bar stands at
        // 1, and 150 gives 0.5 in both.
        Assert.Equal(countdown / 300f, timers.fillAmountTimer, 4);
    }

    [Fact]
    public void Fertiliser_drops_the_bar_from_full_and_an_unnumbered_item_leaves_it_alone()
    {
        var game = InSlot1();
        var timers = Timers(game);
        // 400 is above half a stage, so the bar starts full; taking 120 off leaves 280, which is
        // below 300 and shows as about 0.93.
        timers.timer_succ[4, 9] = 400;
        game.Stats.item_amount_fert = 1;
        var plant = Recreate(game, ItemKind.Succulent, 4, 9);
        var panel = Open(game, plant);
        game.Host.Step();
        Assert.Equal(1f, panel.barGrowth!.FillAmount);
        plant.Btn_Fertilize();
        game.Host.Step();
        Assert.Equal(280f / 300f, panel.barGrowth.FillAmount, 4);
        // Waits until the lock lifted by the fertiliser press is back, just over a second later,
        // so that another panel can open.
        game.Host.RunFor(1.2);

        // Keys 0 or out of range: the template's fill (empty) stays, and the shared value is not touched.
        timers.fillAmountTimer = 0.42f;
        // The value 0.42 is one no countdown here would produce, so finding it unchanged shows
        // that neither key wrote to it.
        var loose = Recreate(game, ItemKind.Succulent, 4, 0, new Vector3(-1, 0, 0));
        var second = Open(game, loose);
        // Instance numbers run from 1 to 20, so this moves the open panel's item from one invalid
        // key, 0, to another just past the end.
        loose.managerBuildSaveLoad!.Instance(ItemKind.Succulent, 4) = 21;
        game.Host.Step(2);
        Assert.Equal(0f, second.barGrowth!.FillAmount);
        Assert.Equal(0.42f, timers.fillAmountTimer);
    }

    /// <summary>Button, the line its handler logs, and whether the panel is gone in the same frame.</summary>
    public static TheoryData<string, string, bool> Buttons => new()
    {
        { "Btn_Water", "Water it!!! bar", false },
        { "Btn_Fert", "Time for some fert baby -2 minutes from timer adding fert.......", true },
        { "Btn_CloseItemControl", "Closing item control closing...", true },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_care_button_logs_its_line_and_the_panel_goes_and_the_lock_comes_back(string button, string line, bool atOnce)
    {
        var game = InSlot1();
        var board = Board(game);
        // A running countdown above 120 gives the fertiliser button something to take from.
        Timers(game).timer_succ[2, 2] = 300;
        game.Stats.item_amount_fert = 2;
        var plant = Recreate(game, ItemKind.Succulent, 2, 2);
        game.Host.RunFor(2);
        Open(game, plant);
        Assert.False(board.canShowGuiItemControl);

        game.Host.Click(button);
        Assert.Equal(1, Lines(game, line));
        game.Host.Step();
        // After one frame the water panel is still up while the other two are gone; a tenth of a
        // second later none is left.
        Assert.Equal(atOnce, Panels(game).Length == 0);
        game.Host.RunFor(0.1);
        Assert.Empty(Panels(game));
        // The lock outlasts the panel: it is still held about 1 s after the click and free again
        // by about 1.15 s.
        game.Host.RunFor(0.9);
        Assert.False(board.canShowGuiItemControl);
        game.Host.RunFor(0.15);
        Assert.True(board.canShowGuiItemControl);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Delete_pressed_twice_removes_the_item_once_with_one_line_and_takes_the_panel_with_it()
    {
        var game = InSlot1();
        // The stone is re-created rather than built, so its count is set by hand to give the
        // removal one to take away.
        game.Stats.Built(ItemKind.Stone, 6) = 1;
        int stock = game.Stats.Stock(ItemKind.Stone, 6);
        var stone = Recreate(game, ItemKind.Stone, 6);
        game.Host.RunFor(2.5);
        Open(game, stone);

        game.Host.Click("Btn_Delete");
        // The second click lands before any frame has run. Were it to count, the built number
        // would reach -1, the stock would rise by two and the line would be logged twice.
        game.Host.Click("Btn_Delete");
        Assert.Equal(1, Lines(game, "Delete Item Delete time..."));
        game.Host.RunFor(0.5);
        Assert.False(stone.IsAlive);
        Assert.Empty(Panels(game));
        Assert.Equal(0, game.Stats.Built(ItemKind.Stone, 6));
        Assert.Equal(stock + 1, game.Stats.Stock(ItemKind.Stone, 6));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_panel_whose_item_has_no_care_logs_its_line_then_one_error_and_calls_nothing()
    {
        var game = InSlot1();
        // A bare object as the panel's parent: it is no placed item and has no care methods for
        // the buttons to reach.
        var loose = game.World.Create("Loose");
        var panel = game.World.Instantiate(Terrarium.Content.ItemControlPanel.Template, Vector3.Zero, Quaternion.Identity, loose.Transform)
            .GetComponent<Controller_Buttons>()!;
        // Lets the panel start, which is when it looks for an item to name and logs the first of
        // the two errors.
        game.Host.Step(3);
        int water = game.Stats.item_amount_water;
        // The handler is called directly and twice: its own line is logged each time, the error
        // about missing care only once.
        panel.BtnWater("bar");
        panel.BtnWater("bar");
        Assert.Equal(2, Lines(game, "Water it!!! bar"));
        Assert.Equal(water, game.Stats.item_amount_water);
        Assert.Equal(2, game.Errors.Count());   // no placed item to name, no care to water: each said once
        Assert.Equal("Item", panel.txt_ItemName!.Value);
    }
}
