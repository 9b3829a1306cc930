/*
 * Plays the tour by clicking buttons by name or calling a stage's method, then checks the panels
 * showing, the locked controls, the log lines and tutComplete. Panels 1 to 3 belong to the hub and
 * 4 to 13 to terrarium 1. Tests start from ShellGame or, where plants are placed, from
 * PlacementRig. A new ShellGame on the same folder plays a restart, so it sees what was saved and
 * nothing held in memory.
 */
using Engine;
using Game.Tests.BuildScene;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Core;

/// <summary>The tutorial: its panels on the hub and in terrarium 1, the locks it sets and what it saves.</summary>
public sealed class TutorialTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Looked up by name on each call and not kept, because the tests move between scenes.
    /// </summary>
    static Manager_Tutorial Tutorial(ShellGame game) => game.World.Find(Manager_Tutorial.ObjectName)!.GetComponent<Manager_Tutorial>()!;
    static Manager_GUI Gui(ShellGame game) => game.World.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!;

    const string StatsFile = "/Stats_Default_Slot_1_Beta.dat";

    /// <summary>Not locked: the button's own flag, whether or not the camera's intro has it hidden.</summary>
    static bool Pressable(SceneObject? o) => o!.GetComponent<Button>()!.Interactable;

    /// <summary>The panels showing, by number.</summary>
    static int[] Shown(ShellGame game)
    {
        var tutorial = Tutorial(game);
        // Numbers start at 1 and come out ascending, so a comparison with [4] also fails when a
        // second panel shows.
        return Enumerable.Range(1, Manager_Tutorial.PanelCount).Where(tutorial.Showing).ToArray();
    }

    /// <summary>
    /// The order is challenges, settings, shop; the expected arrays in the tests rely on it.
    /// </summary>
    static bool[] MainMenuPressable(ShellGame game) =>
        [Pressable(game.Hub.Btn_Challenges), Pressable(game.Hub.Btn_Settings), Pressable(game.Hub.Btn_Shop)];

    static bool[] DefaultTabsPressable(ShellGame game) => Gui(game).btn_Tab_default.Select(Pressable).ToArray();

    /// <summary>
    /// No panel showing covers any part of a control on screen: a button, tab, cell or toggle of
    /// the game's own, pressable or locked.
    /// </summary>
    static void AssertClearOfControls(ShellGame game, string when)
    {
        var tutorial = Tutorial(game);
        // Panel 1 stands for the hub and panel 4 for the terrarium. The parent holds the panels,
        // and anything below it is left out further down, so a panel's own buttons do not count as
        // covered.
        var canvas = tutorial.Panel(tutorial.isTutMainMenu ? 1 : 4)!.Transform.Parent!.SceneObject;
        var panels = Enumerable.Range(1, Manager_Tutorial.PanelCount).Where(tutorial.Showing).Select(n => (n, Rect: Visible(tutorial.Panel(n)!))).ToArray();
        // With no panel showing, the loop would pass without checking anything.
        Assert.NotEmpty(panels);
        foreach (var o in game.World.Objects)
        {
            // Interactable is not looked at here, so a locked control must stay uncovered too.
            if (!o.IsAlive || !o.ActiveInHierarchy || o.GetComponent<Selectable>() is null || o.Transform.IsChildOf(canvas.Transform) || FadedOut(o)) continue;
            var control = Visible(o);
            foreach (var (n, rect) in panels)
            {
                var overlap = control.Intersect(rect);
                // An overlap of less than one unit of area passes, which leaves room for rounding
                // at touching edges: 0.01 by 50 is 0.5 and passes, 1 by 1 fails.
                Assert.True(overlap.Width * overlap.Height < 1, $"{when}: panel {n} {rect} covers {o.Name} {control}.");
            }
        }
    }

    /// <summary>The part of an object's rect on screen, clipped by the scroll areas it lies in.</summary>
    static UiRect Visible(SceneObject o)
    {
        // An object without a RectTransform has no place on the screen and gets an empty rect.
        if (o.GetComponent<RectTransform>() is not { } own) return default;
        var rect = own.ScreenRect;
        // The walk begins at the parent, so an object that is itself a scroll area is not clipped
        // by its own rect. Nested areas clip one after the other.
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollArea>() is not null && t.SceneObject.GetComponent<RectTransform>() is { } area)
                rect = rect.Intersect(area.ScreenRect);
        return rect;
    }

    /// <summary>Out of sight under a canvas group at alpha 0 (a menu kept active and hidden that way).</summary>
    static bool FadedOut(SceneObject o)
    {
        // Unlike the walk in Visible, this one begins at the object itself. One group at alpha 0
        // anywhere up the chain is enough.
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0 }) return true;
        return false;
    }

    /// <summary>
    /// The whole line must match, including the space that many of the tour's log lines end with.
    /// </summary>
    static int Logged(ShellGame game, string line) => game.World.Log.Messages(LogLevel.Info).Count(m => m == line);

    [Fact]
    public void A_new_game_offers_the_tour_with_the_main_menu_locked_and_skipping_ends_it_for_good()
    {
        var game = new ShellGame(folder).ToHub();
        Assert.Equal([1], Shown(game));
        Assert.Equal([false, false, false], MainMenuPressable(game));

        game.Host.Click("Btn_SkipTut");
        Assert.Empty(Shown(game));
        Assert.Equal([true, true, true], MainMenuPressable(game));

        var again = new ShellGame(folder).ToHub();
        Assert.Equal(1, again.Stats.tutComplete);
        Assert.Empty(Shown(again));
        again.EnterSlot(1, 1);
        // 4.2 s is well past the 3 s after which panel 4 would come up in terrarium 1 if the tour
        // were still open.
        again.Host.RunFor(4.2);
        Assert.Empty(Shown(again));
        Assert.True(Pressable(Gui(again).btn_Home));
        Assert.True(Pressable(Gui(again).btn_Camera));
    }

    [Fact]
    public void Replay_from_the_settings_shows_the_first_panel_unsaved_with_the_main_menu_left_usable()
    {
        var game = new ShellGame(folder).ToHub();
        game.Host.Click("Btn_SkipTut");
        game.Host.Click("Btn_Settings");
        // Taken after the skip has saved. The same bytes after the replay begins show that
        // tutComplete 0 exists in memory only.
        var saved = File.ReadAllBytes(folder.File(StatsFile));

        game.Host.Click("Btn_Option_Tuturial");
        Assert.False(game.Hub.Gui_Container_Settings!.ActiveSelf);
        Assert.Equal([1], Shown(game));
        Assert.Equal(0, game.Stats.tutComplete);
        // A replay leaves the main menu usable, where a new game locks it for the same panel.
        Assert.Equal([true, true, true], MainMenuPressable(game));
        Assert.Equal(saved, File.ReadAllBytes(folder.File(StatsFile)));

        game.Host.Click("Btn_SkipTut");
        Assert.Empty(Shown(game));
        Assert.Equal(1, new ShellGame(folder).ToHub().Stats.tutComplete);
    }

    [Fact]
    public void Focusing_slot_1_brings_the_third_panel_and_entering_starts_terrarium_1_with_tabs_locked_for_3_s()
    {
        var game = new ShellGame(folder).ToHub();
        game.Host.Click("Btn_Tut_Stage_2");
        Assert.Equal([2], Shown(game));
        game.Host.Click("Btn_Slot_1");
        Assert.Equal([3], Shown(game));

        game.Host.RunFor(1.3);
        game.Host.Click("Btn_Enter_Biome");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.Biomes, 3));
        // Taken as soon as the scene is active; the 3 s lock is measured from here.
        double entered = game.World.Time.TimeExact;
        game.Host.Step();
        var gui = Gui(game);
        Assert.False(Pressable(gui.btn_Home));
        Assert.False(Pressable(gui.btn_Camera));
        Assert.Equal([false, false, false, false], DefaultTabsPressable(game));
        Assert.Null(game.World.Find(Manager_GUI.BuilderMenuName));

        bool lockedMeanwhile = true;
        // The condition also samples: every frame without a panel checks that the tabs are locked,
        // and a single pressable frame leaves the flag false for good. It returns before sampling
        // once a panel shows, because the tabs unlock along with it.
        Assert.True(game.Host.RunUntil(() =>
        {
            if (Shown(game).Length > 0) return true;
            lockedMeanwhile &= DefaultTabsPressable(game).All(p => !p);
            return false;
        }, 4));
        // Both numbers are rounded to one decimal, so 3.04 s passes and 3.06 s does not.
        Assert.Equal(3.0, game.World.Time.TimeExact - entered, 1);
        Assert.True(lockedMeanwhile);
        Assert.Equal([4], Shown(game));
        Assert.Equal(1, Logged(game, "Tutorial Choose Tab "));
        Assert.Equal([true, true, true, true], DefaultTabsPressable(game));
        Assert.False(Pressable(gui.btn_Home));
        Assert.False(Pressable(gui.btn_Camera));
    }

    /// <summary>
    /// Two places on the ground about 2.95 units apart (2.6 in x, 1.4 in z), so the two plants do
    /// not share a spot.
    /// </summary>
    static readonly System.Numerics.Vector3 Spot = new(1.2f, 0, 0.6f), Spot2 = new(-1.4f, 0, -0.8f);

    [Fact]
    public void Terrarium_1_runs_from_the_succulent_tab_to_the_finish_and_the_finish_saves_everything()
    {
        var rig = new PlacementRig(folder, tourDone: false);
        var game = rig.Game;
        var gui = Gui(game);
        Assert.Equal([4], Shown(game));
        // Stock returns a reference. The one unit set here lets the test place a fourth succulent.
        rig.Stats.Stock(ItemKind.Succulent, 4) = 1;

        // The tab, then the fourth succulent placed: on to choosing, and no further.
        rig.Choose(1, 4);
        Assert.Equal([5], Shown(game));
        Assert.Equal(1, Logged(game, "Tutorial:Choose Plant"));   // the tab's; picking the fourth calls nothing
        rig.ReleaseAt(Spot);
        game.Host.Click("Btn_Confirm_Place_OK");
        Assert.Single(rig.Placed(1, 4));
        Assert.Equal([5], Shown(game));

        // Placing the first succulent moves the tour on to watering, which the fourth did not do.
        rig.Choose(1, 1);
        rig.ReleaseAt(Spot2);
        game.Host.Click("Btn_Confirm_Place_OK");
        var planted = Assert.Single(rig.Placed(1, 1));
        Assert.Equal([6], Shown(game));
        Assert.Equal(1, Logged(game, "Tutorial: Water "));
        Assert.Equal([false, false, false, false], DefaultTabsPressable(game));
        game.Host.Step();
        Assert.Null(game.World.Find(Manager_GUI.BuilderMenuName));

        // Watering the new plant, as its panel's water button does.
        game.Host.RunFor(2);
        planted.GetComponent<Controller_Items>()!.Btn_Water_Plant();
        Assert.Equal([7], Shown(game));
        Assert.Equal(1, Logged(game, "Tutorial: Fert "));
        (string Button, int Panel, string Log)[] byButton =
        [
            ("Btn_Tut_Stage_8_tellaboutBugspray", 8, "Tutorial Bug spray "),
            ("Btn_Tut_Stage_9_tellaboutOtherItems", 9, "Tutorial Other buildables "),
            ("Btn_Tut_Stage_10_growthstages", 10, "Tutorial Growth Stages "),
            ("Btn_Tut_Stage_11_camera", 11, "Tutorial Camera "),
        ];
        // Each pass first checks that the camera is still locked, so the unlocking seen after the
        // loop comes from the last button, the one that opens panel 11.
        foreach (var (button, panel, log) in byButton)
        {
            Assert.False(Pressable(gui.btn_Camera));
            game.Host.Click(button);
            Assert.Equal([panel], Shown(game));
            Assert.Equal(1, Logged(game, log));
        }
        Assert.True(Pressable(gui.btn_Camera));
        Assert.False(Pressable(gui.btn_Home));

        game.Host.Click("Btn_Camera");
        Assert.Equal(1, Logged(game, "Tutorial Level up "));
        // The press logs at once, but panel 12 follows later: not yet after 3.3 s, there after 3.6
        // s.
        game.Host.RunFor(3.3);
        Assert.Equal([11], Shown(game));
        game.Host.RunFor(0.3);
        Assert.Equal([12], Shown(game));

        game.Host.Click("Btn_Tut_Stage__conclusion");
        Assert.Equal([13], Shown(game));
        Assert.Equal(1, Logged(game, "Tutorial Conclusion "));

        // Earlier steps may have saved already. With the files gone, those found below must have
        // been written by the finish itself.
        foreach (var f in Directory.GetFiles(folder.Path, "*.dat")) File.Delete(f);
        game.Host.Click("Btn_FinishTut");
        Assert.Empty(Shown(game));
        Assert.Equal(1, game.Stats.tutComplete);
        Assert.True(Pressable(gui.btn_Home));
        Assert.Equal([true, true, true, true], DefaultTabsPressable(game));
        string[] all = [PlayerData_timers.FileName(1), StatsFiles.BuiltFileName(1), StatsFile, Manager_Delete.FileName, "/playerBuild_Slot_1.dat"];
        // GetFileName drops the leading slash that the game's names carry, so it is put back. Both
        // sides are sorted because the order of a directory listing is not guaranteed.
        Assert.Equal(all.Order(), Directory.GetFiles(folder.Path, "*.dat").Select(f => "/" + Path.GetFileName(f)).Order());
        Assert.Equal(1, new ShellGame(folder).ToHub().Stats.tutComplete);
    }

    [Fact]
    public void Each_camera_press_while_incomplete_brings_panel_12_again_even_over_panel_13()
    {
        var game = new ShellGame(folder).EnterSlot(1, 1);
        var tutorial = Tutorial(game);
        game.Host.RunFor(3.1);
        // Jumps straight to panel 11, which also unlocks the camera button, without playing the
        // stages between.
        tutorial.Btn_Tut_Stage_11_camera();

        game.Host.Click("Btn_Camera");
        game.Host.RunFor(1);
        // The second press comes 1 s after the first and starts a delay of its own.
        game.Host.Click("Btn_Camera");
        Assert.Equal(2, Logged(game, "Tutorial Level up "));
        // This is 3.6 s after the first press but 2.6 s after the second, so panel 12 comes from
        // the first.
        game.Host.RunFor(2.6);
        Assert.Equal((false, true), (tutorial.Showing(11), tutorial.Showing(12)));
        game.Host.Click("Btn_Tut_Stage__conclusion");
        Assert.Equal((false, true), (tutorial.Showing(12), tutorial.Showing(13)));
        // Now 3.6 s have passed since the second press, and its delay brings panel 12 back
        // although the conclusion had hidden it. Panel 13 stays up beside it.
        game.Host.RunFor(1);
        Assert.Equal((true, true), (tutorial.Showing(12), tutorial.Showing(13)));
    }

    [Fact]
    public void Leaving_terrarium_1_before_the_finish_keeps_the_tour_open_for_the_next_visit()
    {
        var game = new ShellGame(folder).EnterSlot(1, 1);
        game.Host.RunFor(3.1);
        // Called on the component, because btn_Home is still locked at this point of the tour.
        game.World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!.Btn_BacktoMenu();
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 5));
        game.Host.Step(2);

        Assert.Equal(0, game.Stats.tutComplete);
        // An unfinished tour begins again at panel 1 with the main menu locked. Entering terrarium
        // 1 directly still leads to panel 4, without going through panels 2 and 3.
        Assert.Equal([1], Shown(game));
        Assert.Equal([false, false, false], MainMenuPressable(game));
        game.EnterSlot(1, 1);
        game.Host.RunFor(3.1);
        Assert.Equal([4], Shown(game));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Every_panel_stands_clear_of_the_controls_at_16_9_and_4_3(int width, int height)
    {
        var hub = new ShellGame(folder).ToHub();
        (hub.Host.Platform.ScreenWidth, hub.Host.Platform.ScreenHeight) = (width, height);
        // One frame lets the layout follow the new screen size before anything is measured.
        hub.Host.Step();
        AssertClearOfControls(hub, "hub");
        hub.Host.Click("Btn_Tut_Stage_2");
        AssertClearOfControls(hub, "hub");
        hub.Host.Click("Btn_Slot_1");
        hub.Host.RunFor(1.3);
        AssertClearOfControls(hub, "slot 1's menu");
        hub.Host.Click("Btn_Containers");
        AssertClearOfControls(hub, "the containers");

        // A second game on the same folder, with the tour still open, takes over for the
        // terrarium's panels. It needs the screen size set again.
        var rig = new PlacementRig(folder, tourDone: false);
        var game = rig.Game;
        (game.Host.Platform.ScreenWidth, game.Host.Platform.ScreenHeight) = (width, height);
        game.Host.Step();
        AssertClearOfControls(game, "the tabs");
        game.Host.Click("Btn_Tab_1");
        game.Host.RunFor(0.12);
        AssertClearOfControls(game, "the open succulents");
        rig.Choose(1, 1);
        game.Host.Step();
        AssertClearOfControls(game, "placing");
        rig.ReleaseAt(Spot);
        game.Host.Step();
        AssertClearOfControls(game, "the confirm window");
        game.Host.Click("Btn_Confirm_Place_OK");
        game.Host.Step();
        AssertClearOfControls(game, "watering");
        var tutorial = Tutorial(game);
        // The stages are called directly, so no watering or other care is needed to reach them.
        // The method's name goes into the failure message.
        foreach (var stage in new Action[]
        {
            tutorial.Btn_Tut_Stage_7_tellaboutfert, tutorial.Btn_Tut_Stage_8_tellaboutBugspray, tutorial.Btn_Tut_Stage_9_tellaboutOtherItems,
            tutorial.Btn_Tut_Stage_10_growthstages, tutorial.Btn_Tut_Stage_11_camera,
        })
        {
            stage();
            game.Host.Step();
            AssertClearOfControls(game, stage.Method.Name);
        }
        game.Host.Click("Btn_Camera");
        // Long enough for the delayed panel 12, which shows by 3.6 s after the camera press.
        game.Host.RunFor(3.6);
        AssertClearOfControls(game, "the level-up");
        game.Host.Click("Btn_Tut_Stage__conclusion");
        AssertClearOfControls(game, "the conclusion");
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    public void Other_terrariums_show_no_panel_and_lock_nothing_while_the_tour_is_open(int slot, int biome)
    {
        var game = new ShellGame(folder).EnterSlot(slot, biome);
        var gui = Gui(game);
        // Past the 3 s at which terrarium 1 would show panel 4.
        game.Host.RunFor(4.2);
        Assert.Equal([true, true, true, true], DefaultTabsPressable(game));
        Assert.True(Pressable(gui.btn_Home));
        Assert.True(Pressable(gui.btn_Camera));
        game.World.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!.Btn_ChangeCam();
        // Past the 3.6 s by which a camera press in terrarium 1 brings panel 12.
        game.Host.RunFor(4);
        Assert.Empty(Shown(game));
        // The log lines must be missing too, so the tour's steps did not run unseen.
        Assert.Equal(0, Logged(game, "Tutorial Choose Tab "));
        Assert.Equal(0, Logged(game, "Tutorial Level up "));
    }
}
