/*
 * Drives the hub's camera focus, slot menu, biome buttons and slot entry in a running game, and
 * reads the results from the hub's fields, the camera animator's flags, the stats and the save
 * folder. A test acts through a real click, a named operation or a direct call, then runs the
 * clock, because a focus press sets its flags at once but opens or closes the menu only after the
 * camera's move. The zoom flag links one press to the next: a press with it clear opens a slot,
 * and a press with it set closes, whichever slot is pressed.
 */
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;

namespace Game.Tests.Hub;

public sealed class HubFocusTests : IDisposable
{
    /// <summary>
    /// The entry tests use this file as their evidence of a save: it must be absent before entry
    /// and present once the build scene is reached.
    /// </summary>
    const string StatsFile = "/Stats_Default_Slot_1_Beta.dat";

    readonly SaveFolder folder = new();
    readonly ShellGame game;

    /// <summary>
    /// The game is built on this test's own folder, so that files written by one test are not found
    /// by another.
    /// </summary>
    public HubFocusTests() => game = new ShellGame(folder) { TourDone = true }.ToHub();

    public void Dispose() => folder.Dispose();

    Manager_Hub Hub => game.Hub;
    Manager_Stats Stats => game.Stats;
    Animator Camera => Hub.animCamera!;
    bool MenuShown => Hub.slotMenu!.ActiveSelf;

    /// <summary>Presses a slot's map button the way a player does.</summary>
    void PressSlot(int n) => game.Host.Click($"Btn_Slot_{n}");

    /// <summary>Runs frames for a time and notes whether the slot menu was open at the end of any of them.</summary>
    bool RunNotingMenu(double seconds)
    {
        // The menu is sampled after each frame and the samples are combined, so a menu open for a
        // single frame is still caught. One that opened and closed within the same frame would not
        // be.
        bool shown = false;
        long end = game.World.Time.Ticks + GameTime.ToTicks(seconds);
        while (game.World.Time.Ticks < end)
        {
            game.Host.Step();
            shown |= MenuShown;
        }
        return shown;
    }

    [Fact]
    public void A_press_from_the_map_moves_the_camera_in_and_opens_the_menu_after_the_move()
    {
        PressSlot(1);
        Assert.True(Hub.canCamera_Slot_Zoomed);
        // The zoom flag and the animator's flag change within the press itself; only the menu
        // waits for the camera.
        Assert.True(Camera.GetBool("isCamera_Slot1"));
        Assert.False(MenuShown);

        game.Host.RunFor(1.25);
        Assert.True(MenuShown);
        // In order: the open slot, the slot the menu is built for, the slot to build in, and slot
        // 1's biome. The last is 1 although no biome button was pressed.
        Assert.Equal((1, 1, 1, 1), (Hub.btn_set_slot, Hub.gui_current_slot_set, Stats.current_build_slot, Hub.set_biometype_slot[1]));
        Assert.True(Hub.gui_Btn_BiomeDefault_1!.ActiveSelf);
        Assert.False(Hub.gui_Btn_Forest_1!.ActiveSelf);
        Assert.False(Hub.gui_Btn_SetBiome!.ActiveSelf);

        // The next press of any slot button closes it again.
        PressSlot(1);
        Assert.False(Hub.canCamera_Slot_Zoomed);
        game.Host.RunFor(1.25);
        Assert.False(MenuShown);
        Assert.False(Camera.GetBool("isCamera_Slot1"));
        Assert.Equal(0, Hub.btn_set_slot);
    }

    [Fact]
    public void Two_quick_presses_on_slot_3_never_show_its_menu_and_leave_slot_3_as_the_build_slot()
    {
        // The second press comes ten frames after the first, before the first one's wait has
        // opened the menu. The 2.5 seconds that follow outlast both waits, so a late opening by
        // either press would be noted.
        PressSlot(3);
        game.Host.Step(10);
        PressSlot(3);

        Assert.False(RunNotingMenu(2.5));
        Assert.False(Camera.GetBool("isCamera_Slot3"));
        Assert.False(Hub.canCamera_Slot_Zoomed);
        // Closing clears only the open slot. The menu's slot and the build slot keep 3, so they
        // can't be used to tell whether a slot is open.
        Assert.Equal((0, 3, 3), (Hub.btn_set_slot, Hub.gui_current_slot_set, Stats.current_build_slot));
        Assert.True(Hub.gui_Btn_Forest_1!.ActiveSelf);   // the group was shown all the same
    }

    [Fact]
    public void With_slot_1_focused_a_press_on_slot_2_runs_as_a_closing_press()
    {
        PressSlot(1);
        game.Host.RunFor(1.25);
        Assert.True(MenuShown);

        // The zoom flag is still set from slot 1, so this press takes the closing path although it
        // names another slot. It raises slot 2's animator flag at first and drops it when the wait
        // ends, while slot 1's flag is left standing.
        Hub.Focus.FocusSlot(2);
        Assert.True(Camera.GetBool("isCamera_Slot2"));
        game.Host.RunFor(1.25);

        Assert.False(Camera.GetBool("isCamera_Slot2"));
        Assert.True(Camera.GetBool("isCamera_Slot1"));
        Assert.False(MenuShown);
        Assert.False(Hub.gui_Menu_Terrarium_Contain!.ActiveSelf);
        Assert.Equal((0, 2, 2), (Hub.btn_set_slot, Hub.gui_current_slot_set, Stats.current_build_slot));
    }

    [Fact]
    public void After_clear_the_zoom_flag_stays_set_so_the_next_press_closes()
    {
        PressSlot(2);
        game.Host.RunFor(1.25);
        Hub.Focus.Btn_Slot_1_Clear();
        Assert.Equal(0, Hub.btn_set_slot);
        Assert.True(Camera.GetBool("isCamera_Slot_Back"));
        // Clear resets the open slot and sends the camera back but does not touch the zoom flag,
        // which is why the press on slot 2 below closes and no menu appears.
        Assert.True(Hub.canCamera_Slot_Zoomed);
        game.Host.RunFor(3);   // the camera settles back over the map

        // The flag is compared across the click because the menu staying shut would also be the
        // result of a click that hit nothing.
        bool zoomed = Hub.canCamera_Slot_Zoomed;
        PressSlot(2);
        Assert.NotEqual(zoomed, Hub.canCamera_Slot_Zoomed);   // the press reached the button
        game.Host.RunFor(1.25);
        Assert.False(MenuShown);
        Assert.True(Camera.GetBool("isCamera_Slot_Back"));   // nothing sets it back
    }

    [Fact]
    public void The_tutorial_moves_to_its_third_panel_only_when_slot_1_is_pressed_from_the_map_before_the_tutorial_is_done()
    {
        var tutorial = Hub.managerTut!;
        bool third() => tutorial.Showing(3);
        Stats.tutComplete = 0;

        // The zoom flag goes from clear to set, to clear, to set over these three calls. Slot 1
        // therefore meets the tutorial's condition only on the third, and the second shows that
        // the slot number alone is not enough.
        Hub.Focus.FocusSlot(2);   // another slot from the map
        Hub.Focus.FocusSlot(1);   // slot 1, but as a closing press
        Assert.False(third());
        Hub.Focus.FocusSlot(1);   // slot 1 from the map
        Assert.True(third());
        Assert.False(tutorial.Showing(1));

        // This closing press clears the zoom flag, so the last press comes from the map again and
        // differs from the successful one only in the tutorial being done. Panel 3 is hidden by
        // hand so that its earlier showing does not count.
        Hub.Focus.FocusSlot(1);
        tutorial.Panel(3)!.SetActive(false);
        Stats.tutComplete = 1;
        Hub.Focus.FocusSlot(1);
        Assert.False(third());
    }

    /// <summary>
    /// A row whose biome stays the same is a button that does not apply to that slot: Forest writes
    /// 2 on slot 2 but leaves slot 1 at 0, and the stepping operation adds one on slots 1 and 2 but
    /// leaves slot 3 at 4.
    /// </summary>
    public static TheoryData<string, int, int, int> BiomeButtonCases => new()
    {
        // operation, open slot, biome before, biome after
        { "Btn_Set_Biome_Default_1", 1, 0, 1 },
        { "Btn_Set_Biome_Default_1", 9, 0, 1 },
        { "Btn_Set_Biome_Forest_1", 1, 0, 0 },
        { "Btn_Set_Biome_Forest_1", 2, 0, 2 },
        { "Btn_Set_Biome_Desert_1", 1, 0, 3 },
        { "Btn_Set_Biome_Mountains_1", 4, 0, 4 },
        { "Btn_Set_BiomeType_Slot_1", 1, 4, 5 },
        { "Btn_Set_BiomeType_Slot_1", 2, 5, 6 },   // no upper bound
        { "Btn_Set_BiomeType_Slot_1", 3, 4, 4 },
        { "Btn_Set_Biome_Mountains_1", 0, 0, 0 },   // no slot open
    };

    [Theory]
    [MemberData(nameof(BiomeButtonCases))]
    public void A_biome_button_writes_the_open_slots_biome_where_it_applies(string operation, int slot, int before, int after)
    {
        // The open slot is set directly, without a focus press, so slot 9 and the no-slot case 0
        // can be tried too. With 0 there is no biome to prepare, and the loop below checks all
        // nine slots for a stray write.
        Hub.btn_set_slot = slot;
        if (slot >= 1) Hub.set_biometype_slot[slot] = before;
        Hub.Operation(operation)!();
        if (slot >= 1) Assert.Equal(after, Hub.set_biometype_slot[slot]);
        for (int s = 1; s <= 9; s++)
            if (s != slot) Assert.Equal(0, Hub.set_biometype_slot[s]);
    }

    /// <summary>
    /// Nothing leaves the hub as it was, AtOnce has the build scene active after one frame, and
    /// AfterCameraMove gets there only once slot 1's entry move has run.
    /// </summary>
    public enum Outcome { Nothing, AfterCameraMove, AtOnce }

    public static TheoryData<int, int, Outcome> EnteringCases => new()
    {
        { 1, 1, Outcome.AfterCameraMove },
        { 1, 2, Outcome.AtOnce },
        { 1, 5, Outcome.AtOnce },
        { 1, 0, Outcome.Nothing },
        { 1, 6, Outcome.Nothing },
        { 2, 1, Outcome.Nothing },
        { 2, 3, Outcome.AtOnce },
        { 3, 4, Outcome.AtOnce },
        { 3, 1, Outcome.Nothing },
        { 4, 2, Outcome.AtOnce },
        { 4, 1, Outcome.Nothing },
        { 4, 0, Outcome.Nothing },
        { 5, 2, Outcome.Nothing },
        { 6, 3, Outcome.Nothing },
        { 9, 5, Outcome.Nothing },
        { 0, 2, Outcome.Nothing },
    };

    [Theory]
    [MemberData(nameof(EnteringCases))]
    public void Entering_a_slot_with_a_biome(int slot, int biome, Outcome outcome)
    {
        // Each of slots 1 to 3 has a built-items file with its own mark in it.
        for (int s = 1; s <= 3; s++)
        {
            // The marks are 11, 12 and 13, so the number found after entry tells which slot's file
            // was loaded.
            Stats.stat_built_stone[1] = 10 + s;
            Stats.Operation($"Save_BuiltItems_Slot_{s}")!();
        }
        // Memory still holds 13 from the last save. Without this reset, slot 3 would pass even if
        // nothing had been loaded.
        Stats.stat_built_stone[1] = 0;
        Stats.current_build_slot = slot;
        if (slot >= 1) Hub.set_biometype_slot[slot] = biome;
        // Writing the built-items files must not have created the stats file, or its presence
        // after entry would prove nothing.
        Assert.False(File.Exists(folder.File(StatsFile)));
        var enter = Hub.Gui_Btn_Enter_Biome!;

        Hub.Focus.Btn_Enter_Biome();
        game.Host.Step();

        if (outcome == Outcome.Nothing)
        {
            game.Host.RunFor(3);
            Assert.Equal(Scenes.MainMenu, game.World.ActiveScene);
            Assert.True(enter.Interactable);   // a press that does nothing leaves the button usable
            Assert.False(File.Exists(folder.File(StatsFile)));
            Assert.Equal(0, Stats.stat_built_stone[1]);
            for (int s = 1; s <= 9; s++) Assert.Equal(0, Stats.current_build_biome_slot[s]);
            return;
        }

        Assert.False(enter.Interactable);
        if (outcome == Outcome.AfterCameraMove)
        {
            Assert.Equal(Scenes.MainMenu, game.World.ActiveScene);
            Assert.True(Camera.GetBool("Enter_Slot_1"));
            Assert.False(Camera.GetBool("isCamera_Slot1"));
            Assert.False(File.Exists(folder.File(StatsFile)));
            // The two runs bracket the end of the move: the hub must still be active just before
            // it, and the build scene must be active just after.
            game.Host.RunFor(HubFocus.EnterSlot1Seconds - 0.05);
            Assert.Equal(Scenes.MainMenu, game.World.ActiveScene);
            game.Host.RunFor(0.1);
        }
        Assert.Equal(Scenes.Biomes, game.World.ActiveScene);
        Assert.True(File.Exists(folder.File(StatsFile)));
        // Slot 2 must give 12 from its own file. Slot 4 has no file here, so its count must be 0.
        Assert.Equal(slot <= 3 ? 10 + slot : 0, Stats.stat_built_stone[1]);
        Assert.Equal(biome, Stats.current_build_biome_slot[slot]);
        Assert.Equal(slot, Stats.current_build_slot);

        // The biome appears in the build scene half a second later.
        var template = biome switch
        {
            1 => Stats.Spawner!.prefab_Biome_Default_1,
            2 => Stats.Spawner!.prefab_Biome_Forest1,
            4 => Stats.Spawner!.prefab_Biome_Mountains_1,
            _ => Stats.Spawner!.prefab_Biome_Desert1,   // the island grows on the desert's sand
        };
        // The spawned object is recognised by the prefab's name with the engine's clone suffix.
        Assert.True(game.Host.RunUntil(() => game.World.Find(template!.Name + "(Clone)") is not null, 1));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Enter_on_slot_2_takes_presses_only_once_a_biome_is_chosen()
    {
        PressSlot(2);
        game.Host.RunFor(1.25);
        // Slot 2 has no biome on opening, so Enter is disabled and the click below must leave the
        // scene unchanged for a full second.
        Assert.False(Hub.Gui_Btn_Enter_Biome!.Interactable);
        game.Host.Click("Btn_Enter_Biome");
        game.Host.RunFor(1);
        Assert.Equal(Scenes.MainMenu, game.World.ActiveScene);

        game.Host.Click("Btn_Biome_Forest");
        Assert.Equal(2, Hub.set_biometype_slot[2]);
        var enter = game.Host.Click("Btn_Enter_Biome");
        Assert.False(enter.Interactable);
        Assert.Equal(Scenes.Biomes, game.World.ActiveScene);
        Assert.Equal(2, Stats.current_build_biome_slot[2]);
    }

    [Fact]
    public void Slot_1_is_entered_with_the_default_biome_without_a_biome_button()
    {
        PressSlot(1);
        game.Host.RunFor(1.25);
        game.Host.Click("Btn_Enter_Biome");
        // Slot 1 goes through its camera move first, so the scene is awaited here instead of being
        // checked straight after the click.
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.Biomes, 2));
        Assert.Equal(1, Stats.current_build_biome_slot[1]);
    }
}
