/*
 * Checks the build scene's GUI manager through the files it saves, the buttons it locks and the
 * pictures it sets. A test enters a slot from the hub, fetches the manager with Gui and calls it
 * directly or clicks a button on screen. The save test works on real files in a temporary folder,
 * which is why the folder is emptied of .dat files before the call under test. Dispose removes
 * nothing but that folder's own holder, so a ShellGame is made per test.
 */
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.BuildScene;

/// <summary>The build scene's GUI manager: its buttons and locks, the item pictures and the one-call save.</summary>
public sealed class BuildGuiTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    static Manager_GUI Gui(ShellGame game) => game.World.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!;

    /// <summary>
    /// Slot 1 also writes the built-items file and the freed numbers, which slot 4 does not. Both
    /// rows expect the same stats file, whose name does not follow the slot.
    /// </summary>
    public static TheoryData<int, string[]> Saves => new()
    {
        // The layout goes with them: the files that count a placed item are written together.
        { 1, [PlayerData_timers.FileName(1), StatsFiles.BuiltFileName(1), "/Stats_Default_Slot_1_Beta.dat", Manager_Delete.FileName, "/playerBuild_Slot_1.dat"] },
        { 4, [PlayerData_timers.FileName(4), "/Stats_Default_Slot_1_Beta.dat", "/playerBuild_Slot_4.dat"] },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void SaveAllData_writes_at_once_what_the_slot_keeps_of_timers_built_items_stats_freed_numbers_and_layout(int slot, string[] files)
    {
        var game = new ShellGame(folder).EnterSlot(slot, slot == 1 ? 1 : 2);
        // Entering the slot may already have written files. Deleting them leaves just what
        // SaveAllData writes, and no frame is stepped afterwards, so the files must exist when the
        // call returns.
        foreach (var f in Directory.GetFiles(folder.Path, "*.dat")) File.Delete(f);

        Gui(game).SaveAllData();

        var written = Directory.GetFiles(folder.Path, "*.dat").Select(f => "/" + Path.GetFileName(f));
        // A directory listing has no promised order, so both sides are sorted before they are
        // compared.
        Assert.Equal(files.Order(), written.Order());
    }

    [Fact]
    public void A_locked_home_button_stays_on_screen_and_ignores_presses_until_unlocked()
    {
        var game = new ShellGame(folder).EnterSlot(1, 1);
        var gui = Gui(game);
        var board = game.World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;
        gui.Disable_Btn_Home();
        // The click goes through the screen like a player's, so it tests that the lock stops the
        // press and not merely that a flag is set.
        game.Host.Click("Btn_Home");
        Assert.True(gui.btn_Home!.ActiveInHierarchy);
        Assert.False(board.ifBackButtonPressed);
        gui.Enable_Btn_Home();
        game.Host.Click("Btn_Home");
        Assert.True(board.ifBackButtonPressed);
    }

    [Fact]
    public void Tools_show_only_when_enabled_and_the_default_tabs_lock_closing_the_open_menu()
    {
        var game = new ShellGame(folder) { TourDone = true }.EnterSlot(1, 1);
        var gui = Gui(game);
        Assert.All(gui.btn_Tool, t => Assert.False(t!.ActiveSelf));
        gui.Enable_Tool_Wandofmoon();
        gui.Enable_Tool_Camera();
        // The list has five tools; the moon wand sits at index 2 and the camera at index 4.
        Assert.Equal([false, false, true, false, true], gui.btn_Tool.Select(t => t!.ActiveSelf));
        gui.Disable_Tool_Camera();
        Assert.False(gui.btn_Tool[4]!.ActiveSelf);

        // The menu the selector made when the scene started.
        var menu = game.World.Find(Manager_GUI.BuilderMenuName)!;
        gui.gui_DisableDefaultTabs();
        game.Host.Step();
        Assert.False(menu.IsAlive);
        Assert.All(gui.btn_Tab_default, t => Assert.False(t!.GetComponent<Button>()!.Interactable));
        gui.gui_EnableDefaultTabs();
        Assert.All(gui.btn_Tab_default, t => Assert.True(t!.GetComponent<Button>()!.Interactable));
        // Unlocking the tabs does not bring the destroyed menu back; that takes a tab press.
        Assert.Null(game.World.Find(Manager_GUI.BuilderMenuName));
    }

    [Fact]
    public void The_item_panel_shows_the_tapped_items_own_picture()
    {
        var game = new ShellGame(folder).EnterSlot(1, 1);
        var gui = Gui(game);
        // These counts add up to 70, the number of item types that have a picture setter further
        // down.
        Assert.Equal([10, 10, 10, 20, 10, 10], new[] { gui.Thumb_Succ, gui.Thumb_Moss, gui.Thumb_Sticks, gui.Thumb_Stones, gui.Thumb_FireFlies, gui.Thumb_PropPack_1 }.Select(l => l.Count));
        Assert.Equal(4, gui.Icon_Rewards.Count);
        // The panel is stood up by hand under the name and image name that the manager looks for,
        // so no item needs to be tapped.
        var canvas = Ui.CreateCanvas(game.World, "Canvas_ItemControl(Clone)");
        var picture = Ui.CreateImage(canvas.Transform, Manager_GUI.ItemImageName);

        gui.SetItemImage(ItemKind.Stone, 12);
        Assert.Same(Catalogue.Entry(9, 12).UiPicture, picture.Sprite);
        // Types count from 1 and the picture lists from 0, so stone 12 is Thumb_Stones[11].
        Assert.Same(gui.Thumb_Stones[11], picture.Sprite);
        Assert.Same(picture, gui.Image_CurrentItem);
        // By name, as the panel's buttons call it.
        gui.Invoke("SetItemImage_Prop_1_10", 0);
        game.Host.Step();
        Assert.Same(gui.Thumb_PropPack_1[9], picture.Sprite);
        Assert.Equal(70, ItemKinds.All.Sum(r => Enumerable.Range(1, r.Types).Count(t => Manager_GUI.ImageSetterName(r.Kind, t) is not null)));
        Assert.Null(Manager_GUI.ImageSetterName(ItemKind.Mushroom, 1));
        Assert.Equal("SetItemImage_Stick_3", Manager_GUI.ImageSetterName(ItemKind.Stick, 3));
    }
}
