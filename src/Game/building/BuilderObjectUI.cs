using System.Globalization;
using Engine;

namespace Terrarium;

/// <summary>
/// One cell of the build menu: the entry's name, picture and stock label, and a border that shows
/// the selection. The stock label first shows the catalogue's text; the menu then writes the
/// player's stock count of the cell's item over it, once, when it fills the cell. An open menu is
/// never refreshed: the next tab press makes a new one with the counts of that moment.
/// </summary>
public sealed class BuilderObjectUI : Component
{
    public const string NoMenu = "Missing Builder UI to deselect old button";

    public Button? btn;
    public Color selectColor = new(0, 1, 0, 1);
    public Color notSelectColor = new(0, 0, 0, 0);
    public Text? itemName;
    public Text? itemSeeds;
    public Image? itemImage;
    public Image? borderImg;
    /// <summary>Once-flags of <see cref="SetupItemAmount"/>; only the first is ever set.</summary>
    public readonly BoolFamily isSetItemAmount = new("isSetItemAmount_<i>", 1, 10);
    public ObjectSelector? object_selector;
    public Manager_Stats? managerStats;
    public Manager_BuildMode? managerBuildMode;

    protected override void Awake()
    {
        object_selector = World.Find<ObjectSelector>(ObjectSelector.ObjectName);
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        managerBuildMode = World.Find<Manager_BuildMode>(Manager_BuildMode.ObjectName);
    }

    public void SetUp(BuildItem item)
    {
        if (itemName is not null) itemName.Value = item.Name;
        if (itemSeeds is not null) itemSeeds.Value = item.Seeds;
        if (itemImage is not null) itemImage.Sprite = item.UiPicture;
        Select(false);
    }

    public void Select(bool val)
    {
        if (borderImg is not null) borderImg.Color = val ? selectColor : notSelectColor;
    }

    /// <summary>A tap hands the cell's position to <paramref name="callback"/>, then moves the menu's border here.</summary>
    public void AddButtonListner(listner callback, int myIndex)
    {
        btn = GetComponent<Button>();
        btn?.OnClick.AddListener(() =>
        {
            callback(myIndex);
            var menu = GetComponentInParent<BuilderUI>();
            if (menu is null)
            {
                Log.Warning(NoMenu);
                return;
            }
            menu.SetSelectedItem(this, true);
        });
    }

    // ---- stock labels ----

    /// <summary>
    /// The label of the cell at list index <paramref name="index"/>, by the tab chosen at this
    /// moment; a tab with no counts (or none chosen yet) and a position past the tab's items keep
    /// the catalogue text.
    /// </summary>
    public void WriteStockLabel(int index)
    {
        if (MenuTabs.Of(managerBuildMode?.Gui_Tab_Selected ?? 0) is { } row && index + 1 <= row.Labelled) WriteStock(row, index + 1);
    }

    void WriteStock(ItemFamilyRow row, int p)
    {
        if (itemSeeds is null || managerStats is null) return;
        itemSeeds.Value = managerStats.IntField(row.StockName(p)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// "SetItemAmount_Succ_3", "SetItemAmount_Stone_17", ...: writes that item's stock into this
    /// cell's label, for the tabs whose row names such a family.
    /// </summary>
    static readonly NameTable<BuilderObjectUI> AmountSetters = MakeAmountSetters();

    static NameTable<BuilderObjectUI> MakeAmountSetters()
    {
        var table = new NameTable<BuilderObjectUI>();
        foreach (var row in MenuTabs.All)
            if (row.Amount is { } amount)
                table.Family($"SetItemAmount_{amount}_<i>", 1, row.Labelled, (cell, n) => cell.WriteStock(row, n));
        return table;
    }

    public Action? Operation(string name) => AmountSetters.For(this, name);

    protected override Action? NamedInvoke(string name) => Operation(name);

    /// <summary>The first succulent's count, once per cell, while the succulents' tab is open with a first entry.</summary>
    public void SetupItemAmount()
    {
        if (managerBuildMode?.Gui_Tab_Selected != 1) return;
        if (object_selector?.buildObjectList is not { items.Count: > 0 } list || list.items[0] is null) return;
        if (isSetItemAmount[1]) return;
        isSetItemAmount[1] = true;
        WriteStock(MenuTabs.Of(1)!, 1);
    }
}
