using System.Globalization;

namespace Terrarium;

/// <summary>How a choice on a tab changes the selected-item box's picture.</summary>
public enum BoxPicture
{
    /// <summary>The picture stays that of the previous choice.</summary>
    Unchanged,
    /// <summary>Item k shows picture k - 1 of the tab's list.</summary>
    PerItem,
    /// <summary>Every item shows the list's first picture.</summary>
    First,
}

/// <summary>
/// One build-menu tab as the selector, its menu and its cells see it: the names the scene binds
/// (button field, handler, list field), when a press makes its list current, the stock count of
/// item k as a central-state field name, and what a choice and a freshly filled cell do with it.
/// </summary>
public sealed record MenuTab(
    int Tab,
    string ButtonField,
    string Handler,
    string ListField,
    /// <summary>The central-state stock field of item k.</summary>
    Func<int, string> Stock,
    /// <summary>A choice handles positions 0 .. Chosen - 1.</summary>
    int Chosen,
    bool ShowsBox,
    bool ChoiceWritesStock,
    Func<ObjectSelector, List<Engine.Sprite>>? Pictures,
    BoxPicture Picture,
    /// <summary>A fresh cell at position p (1-based) up to this shows its stock; later ones keep the catalogue text.</summary>
    int Labelled,
    /// <summary>The cell's "SetItemAmount_&lt;Amount&gt;_&lt;n&gt;" family, null for the tabs that have none.</summary>
    string? Amount)
{
    public string StockName(int k) => Stock(k);
}

/// <summary>
/// The fifteen tabs in number order. The stock counts of the saved kinds come from the item
/// table; the rest are spelled here as the central state names them. Two irregular rows stand as
/// the players' saves and shops know them: the plant monsters' stock has no underscore before its
/// number, and the flowers and herbs are stocked by name.
/// </summary>
public static class MenuTabs
{
    public const int Count = 15;

    //   tab  button field              handler                            list field                            stock                                              chosen box    stock  pictures                    picture             labels amount
    static readonly MenuTab[] rows =
    [
        new(1,  "Btn_Tab_Succs",          "Btn_Set_Tab_Succs",               "buildObjectList_succs",              Kind(ItemKind.Succulent),                           10, true,  true,  s => s.Thumb_Succ,         BoxPicture.PerItem,   10, "Succ"),
        new(2,  "Btn_Tab_FloweresHerbs",  "Btn_Set_Tab_FlowersHerbs",        "buildObjectList_flowersherbs",       Named("item_seeds_flowherb_", Manager_Stats.SeedFlowerNames), 10, true, true, s => s.Thumb_FlowerHerb, BoxPicture.PerItem, 10, null),
        new(3,  "Btn_Tab_Mushrooms",      "Btn_Set_Tab_Mushrooms",           "buildObjectList_mushrooms",          Kind(ItemKind.Mushroom),                            10, false, true,  s => s.Thumb_Mushroom,     BoxPicture.First,     10, null),
        new(4,  "Btn_Tab_Trees",          "Btn_Set_Tab_Trees",               "buildObjectList_trees",              Pattern("item_seeds_tree_<i>"),                     10, false, true,  null,                      BoxPicture.Unchanged, 10, null),
        new(5,  "Btn_Tab_Cactus",         "Btn_Set_Tab_Cactus",              "buildObjectList_cactus",             Pattern("item_seeds_cactus_<i>"),                   11, false, false, null,                      BoxPicture.Unchanged, 10, null),
        new(6,  "Btn_Tab_Tropical",       "Btn_Set_Tab_Tropical",            "buildObjectList_tropical",           Pattern("item_seeds_tropical_<i>"),                 11, true,  true,  s => s.Thumb_Tropical,     BoxPicture.PerItem,   10, null),
        new(7,  "Btn_Tab_Moss",           "Btn_Set_Tab_Moss",                "buildObjectList_moss",               Kind(ItemKind.Moss),                                10, true,  true,  s => s.Thumb_Moss,         BoxPicture.PerItem,   10, "Moss"),
        new(8,  "Btn_Tab_Sticks",         "Btn_Set_Tab_Sticks",              "buildObjectList_sticks",             Kind(ItemKind.Stick),                               11, true,  true,  s => s.Thumb_Sticks,       BoxPicture.First,     10, "Stick"),
        new(9,  "Btn_Tab_Stones",         "Btn_Set_Tab_Stones",              "buildObjectList_stones",             Kind(ItemKind.Stone),                               20, true,  true,  s => s.Thumb_Stones,       BoxPicture.PerItem,   20, "Stone"),
        new(10, "Btn_Tab_SuccsExotic",    "Btn_Set_Tab_SuccExotic_DLC1",     "buildObjectList_DLC1_succ_pack1",    Pattern("item_seed_succ_exotic_<i>"),               10, true,  true,  s => s.Thumb_SuccExotic,   BoxPicture.First,     10, "ExoSucc"),
        new(11, "Btn_Tab_Fireflies",      "Btn_Set_Tab_FireFlies_DLC2",      "buildObjectList_DLC2_fireflies1",    Kind(ItemKind.Firefly),                             10, true,  true,  s => s.Thumb_FireFlies,    BoxPicture.PerItem,   10, "Firefly"),
        new(12, "Btn_Tab_PlantMonsters",  "Btn_Set_Tab_PlantMonsters_DLC3",  "buildObjectList_DLC3_plantmonsters", Pattern("item_seed_plantmonster<i>"),               10, true,  true,  s => s.Thumb_PlantMonster, BoxPicture.PerItem,   10, "PlantMonster"),
        new(13, "Btn_Tab_PropsPack1",     "Btn_Set_Tab_PropsPack1_DLC4",     "buildObjectList_DLC4_propsPack1",    Kind(ItemKind.PropPack1),                           10, true,  true,  s => s.Thumb_PropPack_1,   BoxPicture.PerItem,   10, "PropPack1"),
        new(14, "Btn_Tab_PropsPack2",     "Btn_Set_Tab_PropsPack2_DLC5",     "buildObjectList_DLC5_propsPack2",    Pattern("item_proppack2_<i>"),                      10, true,  true,  s => s.Thumb_PropPack_2,   BoxPicture.PerItem,   10, "PropPack2"),
        new(15, "Btn_Tab_16BitTrees",     "Btn_Set_Tab_Trees_16Bit_DLC6",    "buildObjectList_DLC6_16BitTrees",    Pattern("item_tree16bit_<i>"),                      10, true,  true,  s => s.Thumb_16BitTrees,   BoxPicture.PerItem,    0, null),
    ];

    public static IReadOnlyList<MenuTab> All => rows;

    /// <summary>Tab <paramref name="tab"/>, or null for a number outside 1..15 (a tab not chosen yet is 0).</summary>
    public static MenuTab? Of(int tab) => tab is >= 1 and <= Count ? rows[tab - 1] : null;

    static Func<int, string> Kind(ItemKind kind) => k => ItemKinds.Of(kind).StockPattern.Replace("<i>", Number(k), StringComparison.Ordinal);

    static Func<int, string> Pattern(string pattern) => k => pattern.Replace("<i>", Number(k), StringComparison.Ordinal);

    /// <summary>Item k is stocked under the k-th name; past the names there is no such field.</summary>
    static Func<int, string> Named(string prefix, string[] names) => k => prefix + (k >= 1 && k <= names.Length ? names[k - 1] : Number(k));

    static string Number(int k) => k.ToString(CultureInfo.InvariantCulture);
}
