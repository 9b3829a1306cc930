using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>A menu report: opened or closed, collapsed or expanded.</summary>
public delegate void UIEvent(bool status);

/// <summary>An item chosen, by its position in the current list.</summary>
public delegate void SelectionEvent(int index);

/// <summary>
/// The build menu's selector on "PlayerController", beside the placer. It holds one catalogue
/// list per tab and the tab buttons; at scene start it makes a first, hidden menu and shows the
/// tabs that suit the entered slot's biome. Each tab press replaces the menu with a fresh one for
/// its tab, whose cells carry the stock counts of that moment; the board opens it 0.1 s later.
/// Choosing an item, the keys and the pointer report are in the other half of the class.
/// </summary>
public sealed partial class ObjectSelector : Component
{
    public const string ObjectName = "PlayerController";
    public const string MissingTemplate = "Missing BuilderMenuPrefab, please assign it!";
    public const string MissingList = "Missing buildObjectList, please assign it!";
    public const string MissingMenu = "Please make sure that the UI prefab has one script that implements: IItemSlectionUI interface";
    public const string EmptyList = "Please add some some Items to list";
    public const string MissingUi = "Missing UI for ObjectSelector!";

    /// <summary>The list of the tab opened last; the menu, its labels and the item choice read it.</summary>
    public BuildItemContainer? buildObjectList;
    readonly BuildItemContainer?[] tabLists = new BuildItemContainer?[MenuTabs.Count];
    /// <summary>Declared beside the tab lists; no tab reads it.</summary>
    public BuildItemContainer? buildObjectList_propsPack1;
    /// <summary>The menu template; its instances are "Canvas - BuilderMenu(Clone)".</summary>
    public Template? BuilderMenuPrefab;
    public Key CollapseMenuKey = Key.None;
    public ObjectPlacer? objPlacer;
    public IItemSelectionUI? builderUI;
    /// <summary>The placer's toggle key, taken with the placer: it opens and closes the menu.</summary>
    public Key activeKey = Key.None;
    public bool isActive = true;
    /// <summary>The selector's own record of the menu being open; never read back from the menu.</summary>
    public bool isOpen;
    public Button? Btn_BuildMenu;
    /// <summary>The selected-item box: the chosen item's stock and picture.</summary>
    public SceneObject? Gui_Container_ItemInfo;
    readonly SceneObject?[] tabButtons = new SceneObject?[MenuTabs.Count];
    public Text? Txt_itemSeeds;
    public Image? Image_CurrentItem;
    public readonly List<Sprite> Thumb_Succ = new(), Thumb_FlowerHerb = new(), Thumb_Mushroom = new(), Thumb_Tropical = new(),
        Thumb_Moss = new(), Thumb_Sticks = new(), Thumb_Stones = new(), Thumb_SuccExotic = new(), Thumb_FireFlies = new(),
        Thumb_PlantMonster = new(), Thumb_PropPack_1 = new(), Thumb_PropPack_2 = new(), Thumb_16BitTrees = new();

    public event UIEvent? OnMenuToggle;
    public event UIEvent? OnMenuCollapse;
    public event SelectionEvent? OnItemSelect;

    public Manager_BuildMode? managerBuildMode;
    public Manager_Stats? managerStats;
    public Manager_GUI? managerGui;
    public Manager_Audio? managerAudio;
    public AudioPlayer? audiosource;
    public Manager_Tutorial? managerTut;

    /// <summary>The menu instance made by the last fill that got that far.</summary>
    SceneObject? menuInstance;

    /// <summary>The list behind tab <paramref name="tab"/> (1..15), set by the scene: <c>buildObjectList_moss</c> is tab 7's.</summary>
    public ref BuildItemContainer? TabList(int tab) => ref tabLists[CheckedTab(tab) - 1];

    /// <summary>The button of tab <paramref name="tab"/> (1..15): <c>Btn_Tab_Moss</c> is tab 7's.</summary>
    public ref SceneObject? TabButton(int tab) => ref tabButtons[CheckedTab(tab) - 1];

    static int CheckedTab(int tab) =>
        MenuTabs.Of(tab) is null ? throw new ArgumentOutOfRangeException(nameof(tab), tab, "tabs are 1..15") : tab;

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        managerBuildMode = World.Find<Manager_BuildMode>(Manager_BuildMode.ObjectName);
        managerGui = World.Find<Manager_GUI>(Manager_GUI.ObjectName);
        managerAudio = World.Find<Manager_Audio>(Manager_Audio.ObjectName);
        audiosource = GetComponent<AudioPlayer>();
        managerTut = World.Find<Manager_Tutorial>(Manager_Tutorial.ObjectName);
    }

    protected override void Start()
    {
        Initialize_Items();
        Initialize_Tabs();
    }

    // ---- biomes ----

    int BuiltSlot => managerStats?.current_build_slot ?? 0;

    /// <summary>
    /// The biome a tab rule may look at for slot <paramref name="slot"/>: the entered slot's own,
    /// and 0 for every other slot. Biomes the hub wrote for slots visited earlier in the run stay
    /// in the central state, but they never decide what this terrarium offers.
    /// </summary>
    int Biome(int slot)
    {
        var stats = managerStats;
        if (stats is null || slot != stats.current_build_slot || !stats.current_build_biome_slot.Has(slot)) return 0;
        return stats.current_build_biome_slot[slot];
    }

    bool SlotOneDefault => BuiltSlot == 1 && Biome(1) == 1;

    // ---- the first fill ----

    public void Initialize_Items()
    {
        if (SlotOneDefault) buildObjectList = TabList(1);
        TakePlacer();
        if (BuilderMenuPrefab is null) { Log.Error(MissingTemplate); return; }
        if (buildObjectList is null) { Log.Error(MissingList); return; }
        if (!CreateMenu(out var menu, out var ui)) return;
        ReplaceMenu(menu, ui);
        ui.Populatemenu(buildObjectList, this);
        if (!buildObjectList.isValid()) { Log.Error(EmptyList); return; }
        objPlacer?.SetObjectToPlace(buildObjectList.items[0]);
        if (managerBuildMode is not null) managerBuildMode.isInTabs = true;
    }

    void TakePlacer()
    {
        objPlacer = GetComponent<ObjectPlacer>();
        if (objPlacer is not null) activeKey = objPlacer.ToggleKey();
    }

    /// <summary>A new menu instance and its menu; none when the template has no menu in it (the instance goes again).</summary>
    bool CreateMenu(out SceneObject menu, out IItemSelectionUI ui)
    {
        menu = World.Instantiate(BuilderMenuPrefab!);
        var found = menu.GetComponentInChildren<IItemSelectionUI>(includeInactive: true);
        if (found is null)
        {
            Log.Error(MissingMenu);
            World.Destroy(menu);
            ui = null!;
            return false;
        }
        ui = found;
        return true;
    }

    /// <summary>The new menu becomes current; one made earlier in this frame goes with the one found by name.</summary>
    void ReplaceMenu(SceneObject menu, IItemSelectionUI ui)
    {
        if (menuInstance.Alive()) World.Destroy(menuInstance);
        menuInstance = menu;
        builderUI = ui;
    }

    // ---- tab visibility ----

    /// <summary>
    /// Shows and hides the tab buttons by the entered slot's biome, once at scene start. The steps
    /// run in order and a later one overrides an earlier one; a tab no step touches keeps the
    /// visibility the scene gave it.
    /// </summary>
    public void Initialize_Tabs()
    {
        int c = BuiltSlot;
        bool anyOther(Func<int, bool> test)
        {
            for (int s = 2; s <= 9; s++) if (test(Biome(s))) return true;
            return false;
        }
        if (Biome(1) == 1) ShowTabs([1, 8, 9, 7, 15], [2, 3, 4, 5, 6]);
        for (int s = 2; s <= 9; s++) if (Biome(s) == 2 && c == s) Enable_Tabs_Forest();
        for (int s = 2; s <= 9; s++) if (Biome(s) == 3 && c == s) Enable_Tabs_Desert();
        if (anyOther(b => b == 4)) ShowTabs([2, 3, 4, 9, 8], [1, 5, 6, 7]);
        if (anyOther(b => b == 5)) ShowTabs([6], [1, 2, 3, 4, 5, 7]);
        if (SlotOneDefault) ShowTabs([10], []);
        else ShowTabs([], [10]);
        if (Biome(1) == 1 || anyOther(b => b > 1)) ShowTabs([11], []);
        ShowTabs([12, 13, 14, 15], []);
    }

    public void Enable_Tabs_Forest() => ShowTabs([2, 3, 4, 9, 8], [1, 5, 6, 7]);

    /// <summary>The desert set leaves moss, sticks and stones as they are.</summary>
    public void Enable_Tabs_Desert() => ShowTabs([5], [1, 2, 3, 4, 6]);

    void ShowTabs(int[] shown, int[] hidden)
    {
        foreach (int tab in shown) TabButton(tab)?.SetActive(true);
        foreach (int tab in hidden) TabButton(tab)?.SetActive(false);
    }

    // ---- tab presses ----

    /// <summary>The tab handlers by the names the scene binds: "Btn_Set_Tab_Moss" presses tab 7.</summary>
    static readonly NameTable<ObjectSelector> Handlers = new NameTable<ObjectSelector>()
        .Rows(MenuTabs.All, row => row.Handler, (selector, row) => selector.PressTab(row.Tab))
        .Family("Btn_Item_<i>", 1, 10, (selector, n) => selector.Btn_Item(n));

    /// <summary>The handler or item button of that name; null for a name the selector does not answer to.</summary>
    public Action? Operation(string name) => Handlers.For(this, name);

    protected override Action? NamedInvoke(string name) => Operation(name);

    /// <summary>
    /// A press of tab <paramref name="tab"/>: a fresh menu for the tab's list, filled with the
    /// stock counts of this moment and shown 0.1 s later. The template and the list are checked
    /// before the open menu goes, so a press that cannot make a menu leaves the old one standing.
    /// </summary>
    public void PressTab(int tab)
    {
        CheckedTab(tab);
        // The 16-bit trees' tab has no click of its own.
        if (tab != 15) Manager_Audio.PlayOnce(audiosource, managerAudio?.clip_BtnPress, 0);
        var board = managerBuildMode;
        if (board is not null) board.isInTabs = true;
        // Succulents are this tab's list only in slot 1's default biome; elsewhere it keeps the current list.
        var list = tab == 1 && !SlotOneDefault ? buildObjectList : TabList(tab);
        TakePlacer();
        if (BuilderMenuPrefab is null) { Log.Error(MissingTemplate); return; }
        if (list is null) { Log.Error(MissingList); return; }
        var old = World.Find(Manager_GUI.BuilderMenuName);
        if (!CreateMenu(out var menu, out var ui)) return;
        if (old is not null) World.Destroy(old);
        ReplaceMenu(menu, ui);
        board?.OpenMenuDelayed();
        if (board is not null) board.Gui_Tab_Selected = tab;
        buildObjectList = list;
        ui.Populatemenu(list, this);
        if (!list.isValid())
        {
            Log.Error(EmptyList);
            return;
        }
        objPlacer?.SetObjectToPlace(list.items[0]);
        if (tab == 1) TutorialChoosePlant();
    }

    /// <summary>Called by the board 0.1 s after a tab press: the new menu, hidden so far, opens.</summary>
    public void Btn_Toggle_GUI_Please()
    {
        if (managerGui is not null) managerGui.canShowGui_ItemCont = false;
        ToggleUI();
        isOpen = !isOpen;
        OnMenuToggle?.Invoke(isOpen);
    }

    public void ToggleUI(bool val)
    {
        if (MenuOrNull() is { } ui) ui.ToggleMenu(val);
        else Log.Warning(MissingUi);
    }

    public void ToggleUI()
    {
        if (MenuOrNull() is { } ui) ui.ToggleMenu();
        else Log.Warning(MissingUi);
    }

    /// <summary>The current menu while its instance stands.</summary>
    IItemSelectionUI? MenuOrNull() => builderUI is Component c && c.IsAlive ? builderUI : null;

    public void GUI_Enable_BuildMenu_Btn()
    {
        if (Btn_BuildMenu is null) return;
        if (Btn_BuildMenu.GetComponent<Image>() is { } image) image.Enabled = true;
        Btn_BuildMenu.Interactable = true;
    }

    /// <summary>The tutorial's "choose a plant" step, while the tutorial runs.</summary>
    void TutorialChoosePlant()
    {
        if (managerStats is { tutComplete: 0 }) managerTut?.Btn_Tut_Stage_5_chooseplant();
    }
}
