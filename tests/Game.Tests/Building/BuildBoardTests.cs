/*
 * Checks the flag board of a build scene: its starting flags, the texts that follow the stats, and
 * its delayed changes. The constructor enters slot 1 in biome 1 from the hub, so each test has a
 * fresh board, reached through Board. Delays are checked by counting frames at 60 a second: one
 * step short the flag must be unchanged, and the next step must change it.
 */
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.BuildScene;

/// <summary>The flag board's texts, flags and timed routines in a build scene entered from the hub.</summary>
public sealed class BuildBoardTests : IDisposable
{
    readonly SaveFolder folder = new();
    readonly ShellGame game;

    public BuildBoardTests() => game = new ShellGame(folder).EnterSlot(1, 1);

    public void Dispose() => folder.Dispose();

    Manager_BuildMode Board => game.World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;

    [Fact]
    public void A_new_board_starts_with_only_the_item_panel_lock_open()
    {
        var b = Board;
        Assert.Equal(
            (false, false, false, false, false, true, false, false, false, 0),
            (b.canPlaceItem, b.isTouchingOther, b.isInNoBuildZone, b.resourcesAmountMet, b.canShowConfirmGui,
             b.canShowGuiItemControl, b.isGettingReward, b.ifBackButtonPressed, b.isInTabs, b.Gui_Tab_Selected));
        Assert.NotNull(b.managerTDCam);
        Assert.NotNull(b.managerObjectselector);
        Assert.NotNull(b.audioSource);
        Assert.Single(b.prefab_Reward);
    }

    [Fact]
    public void The_heads_up_texts_show_the_central_state_from_the_next_frame()
    {
        var s = game.Stats;
        (s.stat_level, s.stat_exp, s.stat_gold, s.item_amount_water, s.item_amount_fert, s.item_amount_bugspray) = (4, 120, 1075, 12, 0, 3);
        game.Host.Step();
        var b = Board;
        // The level text has two spaces and an en dash after the number, and a stock of 0 is
        // written as "0", not left blank.
        Assert.Equal(("LVL: 4  \u2013", "EXP : 120", "1075", "12", "0", "3"),
            (b.txtLvl!.Value, b.txtExp!.Value, b.txtMoney!.Value, b.txtWater!.Value, b.txtFert!.Value, b.txtBugspray!.Value));

        s.stat_gold = -5;
        s.stat_level = 20;
        // Without a frame in between the text is still the old one, since the board copies the
        // stats while a frame runs.
        Assert.Equal("1075", b.txtMoney.Value);
        game.Host.Step();
        Assert.Equal(("-5", "LVL: 20  \u2013"), (b.txtMoney.Value, b.txtLvl.Value));
    }

    [Fact]
    public void Picking_an_item_holds_the_confirm_window_back_for_half_a_second_and_the_camera_still()
    {
        var b = Board;
        b.Cam_TDM_Disable();
        Assert.False(b.managerTDCam!.canCameraMove);
        b.StartRoutine(Manager_BuildMode.ConfirmRoutine);
        // Half a second is 30 frames: after 29 the window is held back, and the next one releases
        // it.
        game.Host.Step(29);
        Assert.False(b.canShowConfirmGui);
        game.Host.Step();
        Assert.True(b.canShowConfirmGui);
        b.Cam_TDM_Enable();
        Assert.True(b.managerTDCam.canCameraMove);
    }

    [Fact]
    public void A_tab_press_marks_the_menu_open_a_tenth_of_a_second_later()
    {
        var b = Board;
        b.OpenMenuDelayed();
        // A tenth of a second is 6 frames, so the flag is still down after 5.
        game.Host.Step(5);
        Assert.False(b.isInTabs);
        game.Host.Step();
        Assert.True(b.isInTabs);
    }

    [Fact]
    public void Closing_the_item_panel_destroys_it_at_0_1_s_and_each_call_reopens_the_lock_1_1_s_after_it()
    {
        var b = Board;
        var panel = game.World.Create(Manager_BuildMode.ItemControlName);
        // The lock starts open, so it is closed by hand first; otherwise its reopening could not
        // be seen.
        b.canShowGuiItemControl = false;
        b.Gui_CloseItemController();
        game.Host.Step(6);
        Assert.False(panel.IsAlive);
        // A second call half a second in: the first still opens the lock at 1.1 s, the second at 1.6 s.
        game.Host.Step(24);
        // The panel is already gone here, so this call also has to cope with finding none.
        b.Gui_CloseItemController();
        // Frame 30 + 35 = 65 is one short of 1.1 s (66 frames) after the first call.
        game.Host.Step(35);
        Assert.False(b.canShowGuiItemControl);
        game.Host.Step();
        Assert.True(b.canShowGuiItemControl);
        // Closed again to catch the second call's own timer, due at frame 30 + 66 = 96; 66 + 29 =
        // 95 is one short of it.
        b.canShowGuiItemControl = false;
        game.Host.Step(29);
        Assert.False(b.canShowGuiItemControl);
        game.Host.Step();
        Assert.True(b.canShowGuiItemControl);
    }
}
