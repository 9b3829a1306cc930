using System.Globalization;

namespace Terrarium;

/// <summary>The sixteen families of the shop's selection codes, in the order of their fields; 1-based like the codes' table.</summary>
public enum ShopFamily
{
    Default = 1, Succ, Flowers, Mushrooms, Trees, Cactus, TropicalPlants, Moss, Stick, Stone,
    SuccExo, Firefly, PlantMonster, PropPack1, PropPack2, Bit16Trees,
}

/// <summary>How an item's title line is made from its title field.</summary>
public enum ShopTitle
{
    /// <summary>The field, " Costs: ", the price, " Golden Seeds".</summary>
    Priced,
    /// <summary>As <see cref="Priced"/> with "Costs: " straight after the field: succulent 1's title.</summary>
    PricedNoBlank,
    /// <summary>As <see cref="Priced"/> ending " Golden Seeds REQUIRES LEVEL 10": the Wand of Rain's notice.</summary>
    PricedLevelNotice,
    /// <summary>The field alone: its default already names the price.</summary>
    FieldAlone,
}

/// <summary>
/// One thing the shop sells: its selection code (family and value), the select operation's name,
/// the price field, its title and description fields with their default texts and how the title
/// line is made, the stock its description shows (none for containers and tools), the central-state
/// field a purchase changes, the confirmation, and the tab that shows it.
/// <para>
/// A purchase adds 1 to <see cref="EffectField"/>, except a tool's, which it sets to 1; a tool's
/// field is also the flag that says it is owned. A container's number is <see cref="Container"/>.
/// </para>
/// </summary>
public sealed record ShopItem(
    ShopFamily Family, int Code, string SelectName, string PriceField,
    string TitleField, string DefaultTitle, ShopTitle Title,
    string DescField, string DefaultDesc,
    string? StockField, string EffectField, string Confirmation, ShopTab Tab)
{
    /// <summary>1 for a tool: the purchase sets its flag, and a set flag makes Yes non-interactable.</summary>
    public bool IsTool { get; init; }
    /// <summary>Container k of the shop (2..6), 0 for every other item.</summary>
    public int Container { get; init; }
    /// <summary>The level a purchase needs besides the price (the Wand of Rain's 10).</summary>
    public int MinLevel { get; init; }
    /// <summary>The saved kind and type behind a stock item, whose family gives its picture and name; null for the default items.</summary>
    public ItemKind? Kind { get; init; }
    public int Type { get; init; }
    /// <summary>The default item's name on its card; stock items take theirs from the catalogue.</summary>
    public string CardName { get; init; } = "";

    /// <summary>The title line as the confirm panel shows it.</summary>
    public string TitleLine(string field, int price) => Title switch
    {
        ShopTitle.Priced => field + " Costs: " + Number(price) + " Golden Seeds",
        ShopTitle.PricedNoBlank => field + "Costs: " + Number(price) + " Golden Seeds",
        ShopTitle.PricedLevelNotice => field + " Costs: " + Number(price) + " Golden Seeds REQUIRES LEVEL 10",
        _ => field,
    };

    /// <summary>The description block: the stock, read now, then a line break, a blank and a line break, then the field.</summary>
    public string DescriptionBlock(string field, int? stock) =>
        stock is { } n ? "Your Inventory: x " + Number(n) + "\n \n" + field : field;

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// One of the shop's seventeen tabs: its switch operation and its panel field. Tabs 2 to 16 are the
/// build families in their order and take their captions; the first and the last have their own.
/// </summary>
public sealed record ShopTab(int Number, string Operation, string PanelField, string OwnCaption = "")
{
    /// <summary>The build family the tab stands for, none for the default items and the premium tab.</summary>
    public ItemFamilyRow? Family => ItemFamilies.Find(Number - 1);

    public string Caption => Family?.Caption ?? OwnCaption;
}

/// <summary>
/// The shop's goods, its tabs and its texts, in the order the shop tests them. Every stock and
/// every effect is a central-state field named by the item families (<see cref="ItemFamilies"/>)
/// or by the state itself, so the shop names no stock of its own.
/// </summary>
public static class ShopGoods
{
    public const int FamilyCount = 16;
    public const string TabTag = "GUI_Store_Tab";

    static readonly string[] familyNames =
    [
        "default", "succ", "flowers", "mushrooms", "trees", "cactus", "tropicalplants", "moss", "stick", "stone",
        "succexo", "firefly", "plantmonster", "proppack1", "proppack2", "16bittrees",
    ];

    /// <summary>The selection codes' field names, <c>btn_selected_item_default</c> first.</summary>
    public static IEnumerable<string> FamilyFieldNames => familyNames.Select(f => "btn_selected_item_" + f);

    //     number  operation                      panel field
    static readonly ShopTab[] tabs =
    [
        new(1,  "Btn_Set_Tab_DefaultItems",   "GUI_Menu_ItemsDefault", "Items"),
        new(2,  "Btn_Set_Tab_Succ",           "GUI_Menu_Succs"),
        new(3,  "Btn_Set_Tab_Flowers",        "GUI_Menu_Flowers"),
        new(4,  "Btn_Set_Tab_Mushrooms",      "GUI_Menu_Mushrooms"),
        new(5,  "Btn_Set_Tab_Trees",          "GUI_Menu_Trees"),
        new(6,  "Btn_Set_Tab_Cactus",         "GUI_Menu_Cactus"),
        new(7,  "Btn_Set_Tab_TropicalPlants", "GUI_Menu_TropicalPlants"),
        new(8,  "Btn_Set_Tab_Moss",           "GUI_Menu_Moss"),
        new(9,  "Btn_Set_Tab_Sticks",         "GUI_Menu_Sticks"),
        new(10, "Btn_Set_Tab_Stones",         "GUI_Menu_Stones"),
        new(11, "Btn_Set_Tab_SuccExo",        "GUI_Menu_SuccExo"),
        new(12, "Btn_Set_Tab_FireFlies",      "GUI_Menu_Fireflies"),
        new(13, "Btn_Set_Tab_PlantMonsters",  "GUI_Menu_PlantMonsters"),
        new(14, "Btn_Set_Tab_PropPack1",      "GUI_Menu_PropsPack1"),
        new(15, "Btn_Set_Tab_PropPack2",      "GUI_Menu_PropsPack2"),
        new(16, "Btn_Set_Tab_16BitTrees",     "GUI_Menu_16BitTrees"),
        new(17, "Btn_Set_Tab_PremiumItems",   "GUI_Menu_PremiumItems", "Premium"),
    ];

    public static IReadOnlyList<ShopTab> Tabs => tabs;
    public static ShopTab Tab(int number) => tabs[number - 1];

    static readonly string[] containerShapes = ["Square", "Dodecahedron", "Sphere", "Cylinder", "Pyramid"];

    /// <summary>The species in the descriptions of succulents 1 to 10 (succulent 10 repeats succulent 2's).</summary>
    static readonly string[] succulentSpecies =
    [
        "Sedum Pachyphyllum", "Echeveria: Blue Elegans", "Echeveria: Crassula Ovata", "Sempervivum Arboreum", "Echeveria Cante",
        "Echeveria Black Knight", "Huernia Zebrina", "Haworthia Cooperi Truncata", "Lithops", "Echeveria: Blue Elegans",
    ];

    /// <summary>The succulents' names in their confirmations, which differ from the descriptions' species in places.</summary>
    static readonly string[] succulentConfirmNames =
    [
        "Sedum Pachyphyllum", "Echeveria Blue Elegans", "Crassula Ovata", "Sempervivum Arboreum", "Echeveria Cante",
        "Echeveria Black Knight", "Huernia Zebrina", "Haworthia Cooperi Truncata", "Lithops", "Succ 10",
    ];

    static readonly string[] stoneLooks =
    [
        "red", "green", "blue", "brown", "black", "white", "purple", "orange", "yellow", "pink",
        "metallic fractal", "pink fractal", "Tree of Life", "Yin Yang Heart", "Dragonfly",
    ];

    const string ToolSuffix = " Unlocked (Go into your terrarium and open tools to use it) ";

    static readonly ShopItem[] items = BuildItems().ToArray();

    /// <summary>The 57 items in the order one press of Yes tests them.</summary>
    public static IReadOnlyList<ShopItem> Items => items;

    public static ShopItem? Item(ShopFamily family, int code) => items.FirstOrDefault(i => i.Family == family && i.Code == code);

    public static IEnumerable<ShopItem> On(ShopTab tab) => items.Where(i => i.Tab == tab);

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    static IEnumerable<ShopItem> BuildItems()
    {
        var items = Tab(1);
        yield return new(ShopFamily.Default, 1, "Btn_Item_Select_Water", "costWater",
            "title_Water", " Water - ", ShopTitle.Priced, "desc_Water", " ITEM: Water (Helps plants grow)",
            nameof(Manager_Stats.item_amount_water), nameof(Manager_Stats.item_amount_water), "x 1 Water ", items) { CardName = "Water" };
        yield return new(ShopFamily.Default, 2, "Btn_Item_Select_Fert", "costFert",
            "title_Fert", "ITEM: Fertilizer - Costs 100 Golden Seeds", ShopTitle.Priced,
            "desc_Fert", " Fertilizer (Speeds up growth for 2 minutes on any plant)",
            nameof(Manager_Stats.item_amount_fert), nameof(Manager_Stats.item_amount_fert), "x 1 Fertilizer ", items) { CardName = "Fertilizer" };
        yield return new(ShopFamily.Default, 3, "Btn_Item_Select_Bugspray", "costBugspray",
            "title_Bugspray", "ITEM: Bug Spray - Costs 50 Golden Seeds", ShopTitle.Priced,
            "desc_Bugspray", "ITEM: Bug Spray (Kills any pests that may come into your Terrarium)",
            nameof(Manager_Stats.item_amount_bugspray), nameof(Manager_Stats.item_amount_bugspray), "x 1 Bug Spray ", items) { CardName = "Bug Spray" };
        for (int k = 2; k <= 6; k++)
        {
            string shape = containerShapes[k - 2];
            // Container 3's confirmation ends in two blanks.
            string confirmation = $"Container {N(k)} Unlocked (Leave shop to set it) " + (k == 3 ? " " : "");
            yield return new(ShopFamily.Default, k + 2, "Btn_Item_Select_Cont_" + N(k), "costCont_" + N(k),
                "title_Cont_" + N(k), $"ITEM: Container {N(k)}: {shape}", ShopTitle.Priced,
                "desc_Cont_" + N(k), $"ITEM: Container {N(k)}: (Change your terrarium container to a {shape} container)",
                null, "unlocked_container_" + N(k), confirmation, items) { Container = k, CardName = "Container " + N(k) };
        }
        yield return Tool(9, "Btn_Item_Select_Tool_1_MagicGrowth", "cost_T_MagicGrowth", "T_Magicgrowth", "ITEM: Magical Growth",
            "Your character will grow flowers as you move around in first person", nameof(Manager_Stats.item_tool_magicgrowth),
            "Magical Growth Unlocked (Go into your terrarium and open tools to use it, Go into first person to see it) ", "Magical Growth");
        yield return Tool(10, "Btn_Item_Select_Tool_2_WandofSun", "cost_T_WandofSun", "T_WandofSun", "ITEM: Wand of Sun",
            "Wand that allows you to change the time to day if it's currently night", nameof(Manager_Stats.item_tool_wandofsun),
            "Wand of Sun" + ToolSuffix, "Wand of Sun");
        yield return Tool(11, "Btn_Item_Select_Tool_3_WandofMoon", "cost_T_WandofMoon", "T_WandofMoon", "ITEM: Wand of Moon",
            "Wand that allows you to change the time to night if it's currently day", nameof(Manager_Stats.item_tool_wandofmoon),
            "Wand of Moon" + ToolSuffix, "Wand of Moon");
        // The Wand of Rain shares "Tool_3" with the Moon in its select name, and needs level 10.
        yield return Tool(12, "Btn_Item_Select_Tool_3_WandofRain", "cost_T_WandofRain", "T_WandofRain", "ITEM: Wand of Rain",
            "Wand that allows you to change the weather and make it rain once per day (Found in tools and can only be used once per day)",
            nameof(Manager_Stats.item_tool_wandofrain), "Wand of Rain" + ToolSuffix, "Wand of Rain") with { Title = ShopTitle.PricedLevelNotice, MinLevel = 10 };

        for (int i = 1; i <= 10; i++)
            yield return Stock(ShopFamily.Succ, ItemKind.Succulent, i, "Succ", "costSuccs",
                i == 6 ? "ITEM: Succulent 6- Costs 50 Golden Seeds" : $"ITEM: Succulent {N(i)} - Costs 50 Golden Seeds",
                $"ITEM: {succulentSpecies[i - 1]} (A new succulent plant to grow in your Terrarium!)",
                $"x 1 {succulentConfirmNames[i - 1]} Seed ", Tab(2)) with { Title = i == 1 ? ShopTitle.PricedNoBlank : ShopTitle.FieldAlone };
        for (int i = 1; i <= 10; i++)
            yield return Stock(ShopFamily.Moss, ItemKind.Moss, i, "Moss", "costMoss", $"ITEM: Moss {N(i)} - Costs 50 Golden Seeds",
                $"ITEM: Moss {N(i)}: (A new moss plant to grow in your Terrarium!)", $"x 1 - Moss {N(i)} Seed ", Tab(8));
        for (int i = 1; i <= 10; i++)
            yield return Stock(ShopFamily.Stick, ItemKind.Stick, i, "Stick", "costSticks", $"ITEM: Stick {N(i)} - Costs 50 Golden Seeds",
                $"ITEM: Stick {N(i)}: (Place a stick in your Terrarium!)", $"x 1 - Stick {N(i)} ", Tab(9));
        // Stones 16 to 20 have stock counts but are not sold.
        for (int i = 1; i <= 15; i++)
            yield return Stock(ShopFamily.Stone, ItemKind.Stone, i, "Stone", "costStone", $"ITEM: Stone {N(i)} - Costs 50 Golden Seeds",
                $"ITEM: Stone {N(i)}: (Place a {stoneLooks[i - 1]} stone in your Terrarium!)", $"x 1 - Stone {N(i)} ", Tab(10));
    }

    static ShopItem Tool(int code, string select, string price, string field, string title, string desc, string flag, string confirmation, string name) =>
        new(ShopFamily.Default, code, select, price, "title_" + field, title, ShopTitle.Priced, "desc_" + field, desc,
            null, flag, confirmation, Tab(1)) { IsTool = true, CardName = name };

    static ShopItem Stock(ShopFamily family, ItemKind kind, int i, string word, string price, string title, string desc, string confirmation, ShopTab tab)
    {
        string stock = ItemFamilies.Of(kind).StockName(i);
        return new(family, i, $"Btn_Item_Select_{word}_{N(i)}", price, $"title_{word}_{N(i)}", title, ShopTitle.FieldAlone,
            $"desc_{word}_{N(i)}", desc, stock, stock, confirmation, tab) { Kind = kind, Type = i };
    }

    /// <summary>
    /// The title and description fields in declaration order with their defaults: per item its
    /// title then its description, except the containers, whose six titles (the unsold
    /// <c>title_Cont_7</c> among them) come before their five descriptions.
    /// </summary>
    public static IEnumerable<(string Field, string Default)> TextFields()
    {
        var containers = items.Where(i => i.Container > 0).ToArray();
        foreach (var item in items)
        {
            if (item.Container > 0)
            {
                if (item.Container != 2) continue;
                foreach (var c in containers) yield return (c.TitleField, c.DefaultTitle);
                yield return ("title_Cont_7", "ITEM: Container 7: Square");
                foreach (var c in containers) yield return (c.DescField, c.DefaultDesc);
                continue;
            }
            yield return (item.TitleField, item.DefaultTitle);
            yield return (item.DescField, item.DefaultDesc);
        }
    }
}
