using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>What the selector knows of a build menu.</summary>
public interface IItemSelectionUI
{
    /// <summary>Opens the menu when it is closed, closes it when it is open.</summary>
    void ToggleMenu();
    void ToggleMenu(bool val);
    /// <summary>Flips between collapsed and expanded.</summary>
    void CollapseMenu();
    bool isCollapsed();
    /// <summary>One cell per entry of <paramref name="container"/>; <paramref name="selector"/> receives the taps.</summary>
    void Populatemenu(BuildItemContainer container, ObjectSelector selector);
}

/// <summary>A cell's tap, with the cell's position in its tab's list.</summary>
#pragma warning disable CS8981 // the menu's own lower-case name for its cell callback
public delegate void listner(int index);
#pragma warning restore CS8981

/// <summary>
/// The build menu: a grid of square cells, one per entry of one tab's list, made for one tab
/// press and never refilled. It hides itself before its first frame; the selector opens it. Open
/// means the canvas group takes presses and blocks the pointer; the animator turns "isOpen" and
/// "isCollapsed" into the visible states. Every open or close leaves it expanded.
/// <para>
/// The cell edge is (width - spacing * 5 - right margin - left margin) / 5: the spacing counts
/// once per column, so every row keeps one spacing spare. A 600-wide menu with spacing 10 and
/// margins 5 has 108-unit cells.
/// </para>
/// </summary>
public sealed class BuilderUI : Component, IItemSelectionUI
{
    public const string Collapsed = ">>";
    public const string Expanded = "<<";

    public RectTransform? ButtonsParent;
    /// <summary>The cell template; its root carries the cell and a button.</summary>
    public Template? objPrefab;
    public Text? CollapseMenuButtonText;
    /// <summary>A tap on a cell also switches the selector on and folds the menu away.</summary>
    public bool collapseAfterSelect;
    public CanvasGroup? cv;
    public Animator? anim;
    public bool isMenuCollapsed;
    public BuilderObjectUI? selectedObject;
    public GridLayout? grid;
    /// <summary>The cell size is worked out for five columns; not a setting.</summary>
    public readonly int columns = 5;
    public ObjectSelector? selector;
    public Manager_GUI? managerGui;
    public Manager_BuildMode? managerBuildMode;

    protected override void Awake()
    {
        managerBuildMode = World.Find<Manager_BuildMode>(Manager_BuildMode.ObjectName);
        managerGui = World.Find<Manager_GUI>(Manager_GUI.ObjectName);
        cv = GetComponent<CanvasGroup>();
        anim = GetComponent<Animator>();
    }

    /// <summary>Before the first frame, once filled: hidden, sized, and the board told the menu is not in use.</summary>
    protected override void Start()
    {
        if (cv is not null)
        {
            cv.Interactable = false;
            cv.BlocksRaycasts = false;
            cv.Alpha = 0;
        }
        if (objPrefab is null) Log.Error("Missing objPrefab, please assign it!");
        if (ButtonsParent is null)
        {
            Log.Error("Missing ButtonsParent, please assign it!");
            return;
        }
        grid = ButtonsParent.GetComponent<GridLayout>();
        SetUpGrid();
        if (managerBuildMode is not null) managerBuildMode.isInTabs = false;
    }

    /// <summary>Square cells for five columns across the menu's own width.</summary>
    public void SetUpGrid()
    {
        if (grid is null) return;
        float w = this.Rect().SizeDelta.X;
        float c = CellEdge(w, grid.Spacing.X, grid.Padding.Left, grid.Padding.Right, columns);
        grid.CellSize = new Vector2(c, c);
    }

    /// <summary>The spacing is taken once per column, not once per gap.</summary>
    public static float CellEdge(float width, float spacing, float left, float right, int columns) =>
        (width - spacing * columns - right - left) / columns;

    public void Populatemenu(BuildItemContainer container, ObjectSelector selector)
    {
        this.selector = selector;
        if (objPrefab is null || ButtonsParent is null) return;
        var items = container.items;
        for (int i = 0; i < items.Count; i++)
        {
            var o = World.Instantiate(objPrefab, ButtonsParent.Transform);
            o.Transform.LocalScale = Vector3.One;
            o.Transform.LocalPosition = Vector3.Zero;
            var cell = o.GetComponent<BuilderObjectUI>();
            if (cell is null)
            {
                Log.Error("Missing objPrefab, please assign it!");
                continue;
            }
            cell.SetUp(items[i]);
            cell.AddButtonListner(selector.UseItem, i);
            if (i == 0) SetSelectedItem(cell, false);
            cell.WriteStockLabel(i);
        }
    }

    /// <summary>Moves the border to <paramref name="itemToHightlight"/>; a tap may also fold the menu away.</summary>
    public void SetSelectedItem(BuilderObjectUI itemToHightlight, bool canCollapse)
    {
        if (selectedObject.Alive()) selectedObject!.Select(false);
        itemToHightlight.Select(true);
        selectedObject = itemToHightlight;
        if (!collapseAfterSelect || !canCollapse) return;
        selector?.Toggle(true);
        CollapseMenu();
        // Still placing: a tap on a placed item must not open its panel over the ghost.
        if (managerGui is not null) managerGui.canShowGui_ItemCont = false;
    }

    /// <summary>Open means blocking the pointer.</summary>
    public void ToggleMenu() => ToggleMenu(!(cv?.BlocksRaycasts ?? false));

    public void ToggleMenu(bool val)
    {
        anim?.SetBool("isOpen", val);
        if (cv is not null)
        {
            cv.Interactable = val;
            cv.BlocksRaycasts = val;
        }
        SetIsCollapsed(false, !val);
    }

    /// <summary>Sets the fold and tells the selector (the walking camera listens there).</summary>
    public void SetIsCollapsed(bool val, bool callbackEventValue)
    {
        isMenuCollapsed = val;
        anim?.SetBool("isCollapsed", val);
        if (CollapseMenuButtonText is not null) CollapseMenuButtonText.Value = val ? Collapsed : Expanded;
        selector?.CastOnCollapseEvent(callbackEventValue);
    }

    public void CollapseMenu()
    {
        bool c = !isMenuCollapsed;
        SetIsCollapsed(c, c);
        if (managerGui is not null) managerGui.canShowGui_ItemCont = true;
        if (managerBuildMode is not null) managerBuildMode.isInTabs = false;
    }

    public bool isCollapsed() => isMenuCollapsed;
}
