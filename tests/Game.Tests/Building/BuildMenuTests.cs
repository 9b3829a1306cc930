/*
 * Checks the build menu from the tabs a biome offers to the item handed to the placer. A test
 * enters a slot from the hub and drives the ObjectSelector with tab presses, clicks or keys. The
 * selector replaces the BuilderUI menu, whose cells are BuilderObjectUI, and passes the choice to
 * the ObjectPlacer beside it. The flag board and the GUI manager hold the locks that follow the
 * menu. A press makes the new menu at once but opens it 0.1 s later, so tests let time run before
 * they look at an open menu.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.BuildScene;

/// <summary>The build menu in a build scene entered from the hub: its tabs, its grid and cells, choosing an item, its stock labels.</summary>
public sealed class BuildMenuTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The tab buttons the scene shows before the biome decides.</summary>
    static readonly int[] SceneDefault = [1, 7, 8, 9];

    static ObjectSelector Selector(ShellGame g) => g.World.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectSelector>()!;
    /// <summary>
    /// The placer sits on the same object as the selector, hence the same name in the lookup.
    /// </summary>
    static ObjectPlacer Placer(ShellGame g) => g.World.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectPlacer>()!;
    static Manager_BuildMode Board(ShellGame g) => g.World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;
    static Manager_GUI Gui(ShellGame g) => g.World.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!;

    /// <summary>
    /// Destroyed menus are left out, so the result shows whether a press really replaced the old
    /// menu or left a second one behind.
    /// </summary>
    static SceneObject[] Menus(ShellGame g) => g.World.Objects.Where(o => o.IsAlive && o.Name == Manager_GUI.BuilderMenuName).ToArray();
    /// <summary>
    /// Single makes this a check as well: it throws if there is no live menu or more than one.
    /// </summary>
    static BuilderUI Menu(ShellGame g) => Menus(g).Single().GetComponentInChildren<BuilderUI>()!;
    /// <summary>
    /// Taken from the children of the grid in their order, so cell k belongs to position k of the
    /// list.
    /// </summary>
    static BuilderObjectUI[] Cells(ShellGame g) => Menu(g).ButtonsParent!.Transform.Children.Select(c => c.SceneObject.GetComponent<BuilderObjectUI>()!).ToArray();
    /// <summary>
    /// A folded menu still counts as open, since folding leaves the canvas group taking input;
    /// isCollapsed tells the two apart.
    /// </summary>
    static bool IsOpen(BuilderUI menu) => menu.cv!.BlocksRaycasts && menu.cv.Interactable;

    /// <summary>
    /// Entry 0 of the result is tab 1, the same layout that Expected returns.
    /// </summary>
    static bool[] Shown(ShellGame g) => Enumerable.Range(1, 15).Select(t => Selector(g).TabButton(t)!.ActiveSelf).ToArray();

    /// <summary>
    /// A tab in neither list keeps the scene's default, and shown wins over hidden. For slot 1 in
    /// biome 3, with 12 to 15 shown and 10 hidden, the result is 1, 7, 8, 9 and 12 to 15; tab 11 is
    /// in no list and stays off.
    /// </summary>
    static bool[] Expected(int[] shown, int[] hidden) =>
        Enumerable.Range(1, 15).Select(t => shown.Contains(t) || (!hidden.Contains(t) && SceneDefault.Contains(t))).ToArray();

    /// <summary>
    /// Both ends are included: R(2, 6) is 2, 3, 4, 5, 6.
    /// </summary>
    static int[] R(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();

    /// <summary>A press of tab <paramref name="tab"/> and the 0.1 s until its menu opens.</summary>
    static void Press(ShellGame g, int tab)
    {
        // Goes straight to the selector and not through the button, so tabs the biome hides can be
        // pressed as well. The 0.12 s run leaves a little more than the 0.1 s delay.
        Selector(g).PressTab(tab);
        g.Host.RunFor(0.12);
    }

    // ---- tabs by biome ----

    public static TheoryData<int, int, int[], int[]> TabRows => new()
    {
        { 1, 1, [1, 7, 8, 9, 10, 11, 12, 13, 14, 15], R(2, 6) },
        { 1, 3, R(12, 15), [10] },
        { 2, 2, [2, 3, 4, 8, 9, .. R(11, 15)], [1, 5, 6, 7, 10] },
        { 3, 2, [2, 3, 4, 8, 9, .. R(11, 15)], [1, 5, 6, 7, 10] },
        { 3, 3, [5, .. R(11, 15)], [1, 2, 3, 4, 6, 10] },
        { 4, 4, [2, 3, 4, 8, 9, .. R(11, 15)], [1, 5, 6, 7, 10] },
        { 2, 5, [6, .. R(11, 15)], [1, 2, 3, 4, 5, 7, 10] },
    };

    [Theory]
    [MemberData(nameof(TabRows))]
    public void The_tabs_shown_follow_the_entered_slots_biome(int slot, int biome, int[] shown, int[] hidden)
    {
        var g = new ShellGame(folder).EnterSlot(slot, biome);
        Assert.Equal(Expected(shown, hidden), Shown(g));
    }

    [Fact]
    public void Biomes_of_slots_visited_earlier_in_the_run_never_decide_the_tabs()
    {
        // One game goes through all three slots, so the biomes stored for earlier slots are still
        // in the stats when the next one is entered.
        var g = new ShellGame(folder).EnterSlot(2, 5);
        Assert.Equal(Expected([6, .. R(11, 15)], [1, 2, 3, 4, 5, 7, 10]), Shown(g));
        foreach (var (slot, biome, shown, hidden) in new (int, int, int[], int[])[]
        {
            // The Tropical Island of slot 2 would hide the desert's tabs 7 and 8 again.
            (3, 3, [5, .. R(11, 15)], [1, 2, 3, 4, 6, 10]),
            // Mountains in slot 2 and the desert in 3 would hide succulents and moss in slot 1.
            (1, 1, [1, 7, 8, 9, 10, 11, 12, 13, 14, 15], R(2, 6)),
        })
        {
            Board(g).Btn_BacktoMenu();
            // Leaving the build scene takes some time, so the loop waits up to 5 s for the hub and
            // gives it one more frame before entering the next slot.
            Assert.True(g.Host.RunUntil(() => g.World.ActiveScene == Scenes.MainMenu, 5));
            g.Host.Step();
            // Slot 2 was entered with biome 5; changing the stored value to 4 gives slot 1 a
            // different neighbour to be misled by.
            if (slot == 1) g.Stats.current_build_biome_slot[2] = 4;
            g.EnterSlot(slot, biome);
            Assert.Equal(Expected(shown, hidden), Shown(g));
        }
    }

    // ---- the first menu and tab presses ----

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(640, 480)]
    public void With_every_tab_shown_the_bar_keeps_clear_of_the_view_button(int width, int height)
    {
        // Terrarium 1 in the meadow offers the most tabs.
        var g = new ShellGame(folder).EnterSlot(1, 1);
        (g.Host.Platform.ScreenWidth, g.Host.Platform.ScreenHeight) = (width, height);
        // The screen size changes after the scene was entered, so frames must run before the
        // rectangles are read.
        g.Host.RunFor(3.2);
        var selector = g.World.FindComponent<ObjectSelector>()!;
        var view = g.World.FindComponent<Manager_GUI>()!.btn_Camera!.Rect().ScreenRect;
        var shown = Enumerable.Range(1, MenuTabs.All.Count).Select(t => selector.TabButton(t)).Where(b => b is { ActiveInHierarchy: true }).ToList();
        // Guards the loop below, which would pass without checking anything if no tab were found.
        Assert.True(shown.Count >= 10, $"only {shown.Count} tabs show");
        foreach (var tab in shown)
        {
            var rect = tab!.Rect().ScreenRect;
            // A tab is clear if it ends left of the view button or lies wholly above or below it.
            Assert.True(rect.XMax <= view.X || rect.Y >= view.Y + view.Height || rect.Y + rect.Height <= view.Y,
                $"{tab!.Name} ({rect}) runs under the view button ({view}) at {width}x{height}.");
            Assert.True(rect.X >= 0 && rect.XMax <= width, $"{tab!.Name} ({rect}) leaves the screen at {width}x{height}.");
        }
    }

    [Fact]
    public void The_first_menu_is_filled_hidden_and_keeps_the_catalogue_text_before_any_tab()
    {
        var g = new ShellGame(folder) { TourDone = true }.EnterSlot(1, 1);
        var menu = Menu(g);
        Assert.False(IsOpen(menu));
        Assert.Equal(0f, menu.cv!.Alpha);
        // The scene starts on the first list with its first entry ready to place, although no tab
        // has been pressed and the menu is hidden.
        Assert.Same(Catalogue.List(1), Selector(g).buildObjectList);
        Assert.Same(Catalogue.Entry(1, 1), Placer(g).objectToPlace);
        // "x" is the text a cell is made with; stock numbers are written when a tab is pressed.
        Assert.All(Cells(g), c => Assert.Equal("x", c.itemSeeds!.Value));
        Assert.Equal(Selector(g).buildObjectList!.items.Count, Cells(g).Length);
        Assert.False(Board(g).isInTabs);
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(15, false)]
    public void A_tab_press_clicks_replaces_the_menu_and_opens_it_a_tenth_of_a_second_later(int tab, bool clicks)
    {
        var g = new ShellGame(folder) { TourDone = true }.EnterSlot(1, 1);
        // The intro is run off first and the sounds counted afterwards, so the difference below
        // belongs to the click.
        g.Host.RunFor(ShellGame.IntroSeconds);
        var old = Menus(g).Single();
        var board = Board(g);
        int sounds = g.Sound.Started.Count;

        g.Host.Click($"Btn_Tab_{tab}");
        Assert.Equal(clicks ? 1 : 0, g.Sound.Started.Count - sounds);
        // Before the delay is over the old menu is gone and the new one is filled but closed. The
        // tab number, the list and the item to place have already changed.
        Assert.False(old.IsAlive);
        Assert.Equal(tab, board.Gui_Tab_Selected);
        Assert.Same(Catalogue.List(tab), Selector(g).buildObjectList);
        Assert.Same(Catalogue.Entry(tab, 1), Placer(g).objectToPlace);
        var menu = Menu(g);
        Assert.Equal(Catalogue.List(tab).items.Count, Cells(g).Length);
        Assert.False(IsOpen(menu));
        Assert.False(board.isInTabs);

        g.Host.RunFor(0.1);
        Assert.True(IsOpen(menu));
        Assert.True(Selector(g).isOpen);
        Assert.True(board.isInTabs);
        // While the menu is open the item panel is locked out; unfolding and folding are checked
        // separately.
        Assert.False(Gui(g).canShowGui_ItemCont);
        Assert.Equal(BuilderUI.Expanded, menu.CollapseMenuButtonText!.Value);
    }

    [Fact]
    public void A_second_press_within_a_tenth_of_a_second_opens_the_newest_menu_once()
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        Selector(g).PressTab(7);
        // Three frames are 0.05 s, so the first press's delayed opening is still pending when its
        // menu is replaced. The 0.3 s below lets both delays run out.
        g.Host.Step(3);
        Selector(g).PressTab(8);
        g.Host.RunFor(0.3);
        Assert.Single(Menus(g));
        Assert.True(IsOpen(Menu(g)));
        Assert.True(Selector(g).isOpen);
        Assert.Same(Catalogue.List(8), Selector(g).buildObjectList);
    }

    [Fact]
    public void A_press_that_cannot_make_a_menu_leaves_the_open_one_standing()
    {
        var g = new ShellGame(folder).EnterSlot(2, 2);
        Press(g, 8);
        var open = Menus(g).Single();
        var selector = Selector(g);

        var template = selector.BuilderMenuPrefab;
        // Three causes are tried in turn: no template, no list, and a template without a menu in
        // it. The template is put back after the first so that the second fails for its own
        // reason.
        selector.BuilderMenuPrefab = null;
        selector.PressTab(9);
        g.Host.Step();
        Assert.Contains(ObjectSelector.MissingTemplate, g.Errors);
        selector.BuilderMenuPrefab = template;

        selector.TabList(10) = null;
        selector.PressTab(10);
        g.Host.Step();
        Assert.Contains(ObjectSelector.MissingList, g.Errors);

        selector.BuilderMenuPrefab = new Template("Not a menu", o => o.AddComponent(new Canvas()));
        selector.PressTab(9);
        g.Host.Step();
        Assert.Contains(ObjectSelector.MissingMenu, g.Errors);
        // The wrong object has to be created before it can be found unsuitable, so this checks
        // that it is removed again.
        Assert.DoesNotContain(g.World.Objects, o => o.IsAlive && o.Name == "Not a menu(Clone)");

        // The same object as before the failed presses, still open and with the list of tab 8: a
        // press must have all it needs before it gives up the old menu.
        Assert.Same(open, Menus(g).Single());
        Assert.True(IsOpen(Menu(g)));
        Assert.Same(Catalogue.List(8), selector.buildObjectList);
    }

    [Fact]
    public void A_tab_with_an_empty_list_shows_an_empty_grid_and_keeps_the_item_to_place()
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        var selector = Selector(g);
        // An empty list is handled differently from a missing one: the menu is still replaced and
        // opened, and an error is logged.
        selector.TabList(12) = new BuildItemContainer();
        Press(g, 12);
        Assert.Empty(Cells(g));
        Assert.Contains(ObjectSelector.EmptyList, g.Errors);
        // This is the item set when the scene started; with no first entry to offer, the press
        // leaves it alone.
        Assert.Same(Catalogue.Entry(1, 1), Placer(g).objectToPlace);
        Assert.True(IsOpen(Menu(g)));
    }

    [Fact]
    public void The_succulents_tab_outside_slot_1s_default_biome_keeps_the_list_shown_last()
    {
        var g = new ShellGame(folder).EnterSlot(1, 2);
        Press(g, 7);
        // Tab 7 goes first so that its list is the one in use. Pressing tab 1 then changes the
        // selected tab, while the grid is filled with the ten moss entries again.
        Press(g, 1);
        Assert.Equal(1, Board(g).Gui_Tab_Selected);
        Assert.Same(Catalogue.List(7), Selector(g).buildObjectList);
        Assert.Equal(10, Cells(g).Length);
    }

    // ---- the grid and cells ----

    [Fact]
    public void Cells_are_square_with_the_spacing_taken_once_per_column()
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        var selector = Selector(g);
        var shipped = selector.BuilderMenuPrefab!;
        // The same menu 600 wide, margins 5 and 5, spacing 10.
        selector.BuilderMenuPrefab = new Template(Scenes.BuilderMenuTemplate, o =>
        {
            // Builds the shipped menu in full and then changes its width, so everything but the
            // width is the same in both measurements.
            shipped.Build(o);
            o.GetComponentInChildren<BuilderUI>()!.Rect().Width = 600;
        });
        Press(g, 9);
        var grid = Menu(g).grid!;
        Assert.Equal((5f, 5f, new Vector2(10, 10)), (grid.Padding.Left, grid.Padding.Right, grid.Spacing));
        // With five columns the size is (600 − 5 − 5 − 5 × 10) / 5 = 108. Counting just the four
        // gaps between columns would give 110.
        Assert.Equal(new Vector2(108, 108), grid.CellSize);

        selector.BuilderMenuPrefab = shipped;
        Press(g, 9);
        // The same sum for the shipped menu gives 128, which corresponds to a width of 700.
        Assert.Equal(new Vector2(128, 128), Menu(g).grid!.CellSize);
        Assert.True(Menu(g).collapseAfterSelect);
        var cells = Cells(g);
        var rect = cells[0].Rect().ScreenRect;
        Assert.Equal(rect.Width, rect.Height, 3);
        // The first and fifth cells stand at the two ends of a row, so equal widths show that the
        // row is shared out evenly.
        Assert.Equal(rect.Width, cells[4].Rect().ScreenRect.Width, 3);
    }

    [Fact]
    public void Tapping_a_cell_chooses_its_item_moves_the_border_and_folds_the_menu_away()
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        Press(g, 9);
        var cells = Cells(g);
        // The first item is chosen when a tab fills its menu, so its cell already has the green
        // border.
        Assert.Equal(new Color(0, 1, 0, 1), cells[0].borderImg!.Color);
        Assert.All(cells.Skip(1), c => Assert.Equal(new Color(0, 0, 0, 0), c.borderImg!.Color));
        Assert.False(Menu(g).isCollapsed());

        g.Host.ClickAt(cells[2].Rect().ScreenRect.Center);
        var menu = Menu(g);
        Assert.Same(Catalogue.Entry(9, 3), Placer(g).objectToPlace);
        // The placer's item number counts from 1, so the cell at index 2 gives 3.
        Assert.Equal(3, Placer(g).isPlacing_Buildable);
        Assert.Same(cells[2], menu.selectedObject);
        Assert.Equal((new Color(0, 0, 0, 0), new Color(0, 1, 0, 1)), (cells[0].borderImg!.Color, cells[2].borderImg!.Color));
        // Folding is not closing: the menu remains open and placing stays allowed, while the board
        // no longer counts the player as being in the tabs.
        Assert.True(IsOpen(menu));
        Assert.True(menu.isCollapsed());
        Assert.Equal(BuilderUI.Collapsed, menu.CollapseMenuButtonText!.Value);
        Assert.False(Board(g).isInTabs);
        Assert.False(Gui(g).canShowGui_ItemCont);
        Assert.True(Selector(g).isOpen);
        Assert.True(Placer(g).canPlace);
    }

    [Fact]
    public void Open_close_and_fold_end_where_they_should()
    {
        var g = new ShellGame(folder) { TourDone = true }.EnterSlot(1, 1);
        var menu = Menu(g);
        var folds = new List<bool>();
        // Subscribed before the first call, so the list records the whole sequence: open, fold,
        // unfold, fold, close.
        Selector(g).OnMenuCollapse += folds.Add;
        menu.ToggleMenu();
        Assert.True(IsOpen(menu));
        menu.CollapseMenu();
        menu.CollapseMenu();
        Assert.False(menu.isCollapsed());
        Assert.True(Gui(g).canShowGui_ItemCont);
        Assert.False(Board(g).isInTabs);
        menu.CollapseMenu();
        menu.ToggleMenu();
        Assert.False(IsOpen(menu));
        // Closing a folded menu also unfolds it, so it is whole when opened next, even though the
        // event has just reported true.
        Assert.False(menu.isCollapsed());
        Assert.Equal(BuilderUI.Expanded, menu.CollapseMenuButtonText!.Value);
        // Opening reports false, each fold its state, closing true.
        Assert.Equal([false, true, false, true, true], folds);
    }

    // ---- choosing an item ----

    public static TheoryData<int, int, string, string?, bool> ChoiceRows => new()
    {
        // tab, position, stock shown, picture list and index ("-" unchanged), box shown
        { 9, 3, "item_stone_4", "Thumb_Stones 3", true },
        { 9, 15, "item_stone_16", "Thumb_Stones 15", true },
        { 2, 5, "item_seeds_flowherb_rosebush", "Thumb_FlowerHerb 5", true },
        { 2, 6, "item_seeds_flowherb_moonflowers", "Thumb_FlowerHerb 6", true },
        { 14, 0, "item_proppack2_1", "Thumb_PropPack_2 0", true },
        { 8, 7, "item_sticks_8", "Thumb_Sticks 0", true },
        { 3, 4, "item_seeds_mushroom_5", "Thumb_Mushroom 0", false },
        { 4, 2, "item_seeds_tree_3", null, false },
        { 12, 2, "item_seed_plantmonster3", "Thumb_PlantMonster 2", true },
    };

    /// <summary>
    /// Positions count from 0 and stock names from 1: on tab 9, position 3 shows item_stone_4 with
    /// picture 3. The picture index is given separately because it need not match the position;
    /// position 7 on tab 8 shows picture 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChoiceRows))]
    public void Choosing_an_item_fills_the_box_by_its_tab(int tab, int index, string stock, string? picture, bool box)
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        var selector = Selector(g);
        var before = selector.Thumb_Succ[9];
        // A known picture is put in the box first, so a row without a picture of its own can be
        // told from one that sets it.
        selector.Image_CurrentItem!.Sprite = before;
        // IntField returns a reference, so the assignment writes the stats field of that name. It
        // comes before the press and the choice that read it.
        g.Stats.IntField(stock) = 17;
        Press(g, tab);

        selector.UseItem(index);
        Assert.Same(Catalogue.Entry(tab, index + 1), Placer(g).objectToPlace);
        Assert.Equal(index + 1, Placer(g).isPlacing_Buildable);
        Assert.Equal("17", selector.Txt_itemSeeds!.Value);
        Assert.Equal(box, selector.Gui_Container_ItemInfo!.ActiveSelf);
        var expected = picture is null ? before : PictureList(selector, picture.Split(' ')[0])[int.Parse(picture.Split(' ')[1])];
        Assert.Same(expected, selector.Image_CurrentItem.Sprite);
        Assert.False(Board(g).managerTDCam!.canCameraMove);
        // 0.45 s is short of the half second that holds the confirm window back; with the next
        // 0.06 s it comes to 0.51 s.
        g.Host.RunFor(0.45);
        Assert.False(Board(g).canShowConfirmGui);
        g.Host.RunFor(0.06);
        Assert.True(Board(g).canShowConfirmGui);
    }

    /// <summary>
    /// Reads the list by field name so that rows can name it as text. It works for public instance
    /// fields, and a wrong name ends in an exception and not in a skipped check.
    /// </summary>
    static List<Sprite> PictureList(ObjectSelector s, string name) =>
        (List<Sprite>)typeof(ObjectSelector).GetField(name)!.GetValue(s)!;

    [Fact]
    public void A_choice_on_the_cacti_tab_changes_only_the_item_number_and_a_position_off_the_list_changes_nothing()
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        var selector = Selector(g);
        Press(g, 9);
        selector.UseItem(4);
        var (text, sprite) = (selector.Txt_itemSeeds!.Value, selector.Image_CurrentItem!.Sprite);
        // Hidden by hand, so that a choice which showed the box would be noticed.
        selector.Gui_Container_ItemInfo!.SetActive(false);

        Press(g, 5);
        selector.UseItem(6);
        Assert.Equal(7, Placer(g).isPlacing_Buildable);
        Assert.Equal((text, sprite, false), (selector.Txt_itemSeeds.Value, selector.Image_CurrentItem.Sprite, selector.Gui_Container_ItemInfo.ActiveSelf));

        var chosen = Placer(g).objectToPlace;
        // Lets the half-second delay of the last valid choice run out. Otherwise it would set the
        // confirm flag after the reset below and look like an effect of the wrong positions.
        g.Host.RunFor(0.6);
        Board(g).canShowConfirmGui = false;
        Board(g).Cam_TDM_Enable();
        int n = selector.buildObjectList!.items.Count;
        selector.UseItem(-1);
        // The positions run from 0 to n − 1, so −1 and n are the nearest ones outside on either
        // side.
        selector.UseItem(n);
        Assert.Contains("No item for index: -1", g.Warnings);
        Assert.Contains($"No item for index: {n}", g.Warnings);
        // Longer than the confirm delay, so a delay started by mistake would show in the checks
        // below.
        g.Host.RunFor(0.6);
        Assert.Same(chosen, Placer(g).objectToPlace);
        Assert.Equal(7, Placer(g).isPlacing_Buildable);
        Assert.False(Board(g).canShowConfirmGui);
        Assert.True(Board(g).managerTDCam!.canCameraMove);
    }

    [Fact]
    public void A_missing_picture_leaves_the_box_as_it_was()
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        var selector = Selector(g);
        Press(g, 9);
        selector.UseItem(1);
        var shown = selector.Image_CurrentItem!.Sprite;
        // Leaves pictures 0 to 9, so position 14 has none, while the catalogue entry still exists.
        selector.Thumb_Stones.RemoveRange(10, 10);
        selector.UseItem(14);
        Assert.Same(shown, selector.Image_CurrentItem.Sprite);
        // The item is chosen all the same; just the picture is skipped.
        Assert.Equal(15, Placer(g).isPlacing_Buildable);
    }

    [Fact]
    public void The_fixed_item_buttons_choose_by_position_and_allow_the_confirm_window_at_once()
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        var selector = Selector(g);
        Press(g, 9);
        selector.UseItem(5);
        var two = new BuildItemContainer();
        two.items.AddRange(Catalogue.List(7).items.Take(2));
        selector.buildObjectList = two;
        // The button stands for position 2, which a list of two does not have, so the item of
        // UseItem(5), entry 6 of tab 9, stays chosen.
        selector.Operation("Btn_Item_3")!();
        Assert.Same(Catalogue.Entry(9, 6), Placer(g).objectToPlace);
        Assert.False(Board(g).canShowConfirmGui);

        two.items.Add(Catalogue.Entry(7, 3));
        var picked = new List<int>();
        selector.OnItemSelect += picked.Add;
        selector.Operation("Btn_Item_3")!();
        Assert.Same(Catalogue.Entry(7, 3), Placer(g).objectToPlace);
        // No frame has run since UseItem(5), so its delay cannot have set this flag; the button
        // did.
        Assert.True(Board(g).canShowConfirmGui);
        // Still the 6 from UseItem(5): these buttons change the item to place but not its number.
        Assert.Equal(6, Placer(g).isPlacing_Buildable);
        Assert.Equal([2], picked);
        Assert.Null(selector.Operation("Btn_Item_11"));
    }

    // ---- keys and the pointer ----

    static void PressKey(ShellGame g, Key key)
    {
        // The key is held for one frame and released for another, so that the next call counts as
        // a new press.
        g.World.InputSystem().Next.Held.Add(key);
        g.Host.Step();
        g.World.InputSystem().Next.Held.Remove(key);
        g.Host.Step();
    }

    [Fact]
    public void The_toggle_key_opens_and_closes_the_menu_with_the_placer_and_the_fold_key_works_only_while_open()
    {
        var g = new ShellGame(folder) { TourDone = true }.EnterSlot(1, 1);
        var selector = Selector(g);
        var menu = Menu(g);
        // The menu is still closed here, so the fold key must have no effect.
        PressKey(g, selector.CollapseMenuKey);
        Assert.False(menu.isCollapsed());

        PressKey(g, Key.E);
        Assert.Equal((true, true, true), (IsOpen(menu), selector.isOpen, Placer(g).canPlace));
        PressKey(g, selector.CollapseMenuKey);
        Assert.True(menu.isCollapsed());
        PressKey(g, Key.E);
        // The menu was folded when it was closed, and closing it also undoes the fold.
        Assert.Equal((false, false, false, false), (IsOpen(menu), selector.isOpen, Placer(g).canPlace, menu.isCollapsed()));
    }

    [Fact]
    public void While_the_menu_is_open_the_placer_learns_each_physics_step_whether_the_pointer_is_over_it()
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        Press(g, 9);
        var placer = Placer(g);
        g.Host.MovePointer(Cells(g)[0].Rect().ScreenRect.Center);
        g.Host.Step();
        Assert.False(placer.mouseIsNotOnUI);
        // Three quarters across and half way up is a point beside the menu, over the open scene.
        g.Host.MovePointer(new Vector2(g.World.Platform.ScreenWidth * 0.75f, g.World.Platform.ScreenHeight * 0.5f));
        g.Host.Step();
        Assert.True(placer.mouseIsNotOnUI);
    }

    // ---- stock labels ----

    [Fact]
    public void Stock_labels_are_written_when_a_tab_fills_its_menu_and_stay_until_the_next_press()
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        var s = g.Stats;
        (s.item_stone[17], s.item_stone[20], s.item_stone[1]) = (12, 0, -3);
        Press(g, 9);
        var cells = Cells(g);
        Assert.Equal(("-3", "12", "0"), (cells[0].itemSeeds!.Value, cells[16].itemSeeds!.Value, cells[19].itemSeeds!.Value));

        s.item_stone[17] = 11;
        // Half a second passes without a change to the label: cells do not watch the stock, and a
        // new press is what rereads it.
        g.Host.RunFor(0.5);
        Assert.Equal("12", cells[16].itemSeeds!.Value);
        Press(g, 9);
        Assert.Equal("11", Cells(g)[16].itemSeeds!.Value);

        s.IntField("item_seeds_flowherb_redwhiteclover") = 4;
        Press(g, 2);
        Assert.Equal("4", Cells(g)[3].itemSeeds!.Value);

        Press(g, 15);
        // Tab 15 has no stock to write, so its cells keep the text they were made with.
        Assert.All(Cells(g), c => Assert.Equal("x", c.itemSeeds!.Value));
    }

    [Fact]
    public void A_ten_item_tab_with_an_eleventh_entry_labels_only_the_first_ten()
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        var eleven = new BuildItemContainer();
        eleven.items.AddRange(Catalogue.List(7).items);
        // The extra entry comes from another tab, so its own stock exists but must not be used:
        // labels go by position in the tab.
        eleven.items.Add(Catalogue.Entry(9, 1));
        Selector(g).TabList(7) = eleven;
        g.Stats.item_seeds_moss[10] = 2;
        Press(g, 7);
        var cells = Cells(g);
        Assert.Equal(("2", "x"), (cells[9].itemSeeds!.Value, cells[10].itemSeeds!.Value));
    }

    [Fact]
    public void The_cells_label_setters_answer_by_name_and_the_first_succulent_one_writes_once()
    {
        var g = new ShellGame(folder).EnterSlot(1, 1);
        Press(g, 1);
        var cell = Cells(g)[4];
        g.Stats.item_stone[17] = 9;
        // The setter is called on a cell of the succulents tab and still writes the stone stock,
        // so the name decides and not the cell's own item.
        cell.Operation("SetItemAmount_Stone_17")!();
        Assert.Equal("9", cell.itemSeeds!.Value);
        // Stones go up to 20, and trees have no label setter, so both names give null instead of
        // an action.
        Assert.Null(cell.Operation("SetItemAmount_Stone_21"));
        Assert.Null(cell.Operation("SetItemAmount_Tree_1"));

        g.Stats.item_seeds_succulent[1] = 6;
        cell.SetupItemAmount();
        Assert.Equal("6", cell.itemSeeds.Value);
        g.Stats.item_seeds_succulent[1] = 7;
        cell.SetupItemAmount();
        // The cell writes this label a single time, so the stock's change to 7 does not reach it.
        Assert.Equal("6", cell.itemSeeds.Value);

        Press(g, 7);
        var moss = Cells(g)[0];
        // A marker text is set first, so an unwanted write by a cell of another tab would be seen.
        moss.itemSeeds!.Value = "-";
        moss.SetupItemAmount();
        Assert.Equal("-", moss.itemSeeds.Value);
    }

    [Fact]
    public void Every_stock_the_tabs_name_is_a_field_of_the_central_state()
    {
        var g = new ShellGame(folder) { TourDone = true }.EnterSlot(1, 1);
        foreach (var row in MenuTabs.All)
            foreach (int k in Enumerable.Range(1, Math.Max(row.Chosen, row.Labelled)))
                if (k <= row.Labelled || row.ChoiceWritesStock)
                    _ = g.Stats.IntField(row.StockName(k));
        var cell = Cells(g)[0];
        Assert.Equal(100, MenuTabs.All.Where(r => r.Amount is not null).Sum(r => r.Labelled));
        // The highest setter of each labelled tab is asked for, which shows that the setters reach
        // as far as the labels do.
        Assert.All(MenuTabs.All.Where(r => r.Amount is not null), r => Assert.NotNull(cell.Operation($"SetItemAmount_{r.Amount}_{r.Labelled}")));
    }
}
