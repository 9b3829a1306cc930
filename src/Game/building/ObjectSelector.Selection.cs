using System.Globalization;
using Engine;

namespace Terrarium;

/// <summary>
/// Choosing an item and switching the menu: a tap on a cell hands its position to
/// <see cref="UseItem"/>, which gives the placer its entry and ghost, holds the confirm window
/// back for half a second, stops the camera, and fills the selected-item box by the tab's row of
/// <see cref="MenuTabs"/>. The toggle key opens and closes the menu, the collapse key folds it,
/// and every physics step the placer learns whether the pointer is over the UI.
/// </summary>
public sealed partial class ObjectSelector
{
    public const string NoItemPrefix = "No item for index: ";
    public const string NoEventSystem = "Please create an eventSytem in the scene!";

    /// <summary>The cell callback: entry <paramref name="index"/> of the current list becomes the object to place.</summary>
    public void UseItem(int index)
    {
        var list = buildObjectList;
        if (list is null || index < 0 || index >= list.items.Count)
        {
            Log.Warning(NoItemPrefix + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        objPlacer?.SetObjectToPlaceAndCreateGhost(list.items[index]);
        OnItemSelect?.Invoke(index);
        var board = managerBuildMode;
        board?.StartRoutine(Manager_BuildMode.ConfirmRoutine);
        board?.Cam_TDM_Disable();
        ShowChoice(board?.Gui_Tab_Selected ?? 0, index + 1);
        objPlacer?.RefreshRefusal();
        if (board?.Gui_Tab_Selected == 1 && index + 1 is >= 1 and <= 3) TutorialChoosePlant();
    }

    /// <summary>
    /// Item <paramref name="k"/> of tab <paramref name="tab"/> as its row says: the box shown or
    /// not, the placer's item number, the stock count at this moment and the picture. A tab or a
    /// position outside the table changes nothing, so the placer keeps the previous number.
    /// </summary>
    void ShowChoice(int tab, int k)
    {
        if (MenuTabs.Of(tab) is not { } row || k < 1 || k > row.Chosen) return;
        if (row.ShowsBox) Gui_Container_ItemInfo?.SetActive(true);
        if (objPlacer is not null) objPlacer.isPlacing_Buildable = k;
        if (row.ChoiceWritesStock && Txt_itemSeeds is not null && managerStats is { } stats)
            Txt_itemSeeds.Value = stats.IntField(row.StockName(k)).ToString(CultureInfo.InvariantCulture);
        if (row.Pictures is null || row.Picture == BoxPicture.Unchanged || Image_CurrentItem is null) return;
        var pictures = row.Pictures(this);
        int at = row.Picture == BoxPicture.First ? 0 : k - 1;
        // A list shorter than its tab leaves the box's picture as it was.
        if (at < pictures.Count) Image_CurrentItem.Sprite = pictures[at];
        else Log.Warning($"Tab {tab} has no picture {at}; the box keeps its picture.");
    }

    /// <summary>
    /// "Btn_Item_1" .. "Btn_Item_10": entry <paramref name="n"/> - 1 to place with the confirm
    /// window allowed at once. No control of the shipped scene is bound to them: they leave the
    /// item number of the last tap in place, so a placement after one would charge that item's stock.
    /// </summary>
    public void Btn_Item(int n)
    {
        var list = buildObjectList;
        if (list is null || n < 1 || n > list.items.Count) return;
        objPlacer?.SetObjectToPlaceAndCreateGhost(list.items[n - 1]);
        OnItemSelect?.Invoke(n - 1);
        if (managerBuildMode is not null) managerBuildMode.canShowConfirmGui = true;
    }

    /// <summary>Switches the menu and the placer on or off together.</summary>
    public void Toggle(bool val)
    {
        isOpen = val;
        ToggleUI(val);
        objPlacer?.Toggle(isOpen);
        OnMenuToggle?.Invoke(isOpen);
    }

    public void Toggle() => Toggle(!isOpen);

    /// <summary>Switches the selector's keys on or off; either way the menu and the placer close.</summary>
    public void Enable(bool val)
    {
        isActive = val;
        Toggle(false);
        objPlacer?.Enable(isActive);
    }

    /// <summary>The menu reports each change of its collapse state here.</summary>
    public void CastOnCollapseEvent(bool val) => OnMenuCollapse?.Invoke(val);

    public bool isMouseOnUI()
    {
        var ui = World.GetSystem<UiSystem>();
        if (ui is null)
        {
            Log.Warning(NoEventSystem);
            return true;
        }
        return ui.IsPointerOverUi(Input.PointerPosition);
    }

    protected override void Update()
    {
        // The placer answers the same key itself in its own frame step.
        if (Input.GetKeyDown(activeKey) && activeKey != Key.None && isActive)
        {
            ToggleUI();
            isOpen = !isOpen;
            OnMenuToggle?.Invoke(isOpen);
        }
        if (Input.GetKeyDown(CollapseMenuKey) && CollapseMenuKey != Key.None && isActive && isOpen && MenuOrNull() is { } menu)
            menu.CollapseMenu();
    }

    protected override void FixedUpdate()
    {
        if (isOpen && objPlacer is not null) objPlacer.mouseIsNotOnUI = !isMouseOnUI();
    }
}
