using Engine;
using Terrarium.Content;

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
/// One build family: the items of one build-menu tab. It says everything the game knows per
/// family: the tab, its title and caption, the saved kind its items are, the central-state
/// counters of its stock and of its built items, the names the scene binds (button, handler,
/// list), one name per item, the model and how its picture looks at it, what the menu does with a
/// choice and a fresh cell, and which thumbnail lists and picture setters it fills. Item k of a
/// family is its entry at position k - 1.
/// </summary>
public sealed record ItemFamilyRow(int Tab, string Title, string Caption)
{
    /// <summary>
    /// The saved, numbered kind of this family's items; null for the families that are placed but
    /// not saved. The mushrooms' family names the mushroom, whose one saved type is item 1 only.
    /// </summary>
    public ItemKind? Kind { get; init; }

    /// <summary>The stock counts: item k's is <c>Stock.Name(k)</c>.</summary>
    public required StatFamily Stock { get; init; }

    /// <summary>The built counters: item k's is <c>Built.Name(k)</c>.</summary>
    public required StatFamily Built { get; init; }

    /// <summary>The selector's field that holds the tab's button.</summary>
    public required string ButtonField { get; init; }

    /// <summary>The selector's handler a press on the tab calls by name.</summary>
    public required string Handler { get; init; }

    /// <summary>The selector's field that holds the tab's list, and the list's own name.</summary>
    public required string ListField { get; init; }

    /// <summary>Item assets are named <c>AssetPrefix + k + "_" + the name's letters and digits</c>.</summary>
    public required string AssetPrefix { get; init; }

    /// <summary>Item k's name, in menu order.</summary>
    public required string[] Names { get; init; }

    /// <summary>
    /// Where the item panel's fixed text for item k differs from <see cref="Names"/>; null where
    /// it is the same. Only the saved kinds have a panel.
    /// </summary>
    public Func<int, string?>? PanelName { get; init; }

    /// <summary>Builds item k's model (the item, its ghost and its picture are the same model).</summary>
    public required Action<SceneObject, int> Model { get; init; }

    /// <summary>How steeply the pictures look down: low, flat items are shown more from above.</summary>
    public float PicturePitch { get; init; } = 22f;

    // ---- the menu ----

    /// <summary>A choice handles positions 0 .. Chosen - 1.</summary>
    public required int Chosen { get; init; }

    /// <summary>Whether a choice shows the selected-item box.</summary>
    public required bool ShowsBox { get; init; }

    /// <summary>Whether a choice writes the item's stock into the box.</summary>
    public required bool ChoiceWritesStock { get; init; }

    /// <summary>The selector's thumbnail list a choice picks its picture from; null for none.</summary>
    public Func<ObjectSelector, List<Sprite>>? Pictures { get; init; }

    public required BoxPicture Picture { get; init; }

    /// <summary>A fresh cell at position p (1-based) up to this shows its stock; later ones keep the catalogue text.</summary>
    public required int Labelled { get; init; }

    /// <summary>The cell's "SetItemAmount_&lt;Amount&gt;_&lt;n&gt;" family, null for the tabs that have none.</summary>
    public string? Amount { get; init; }

    /// <summary>Whether the tab bar shows this tab before the biome decides (the families the first-run inventory stocks).</summary>
    public bool ShownByDefault { get; init; }

    // ---- the item panel's pictures ----

    /// <summary>The GUI manager's thumbnail list of the kind; null where the panel shows no picture.</summary>
    public Func<Manager_GUI, List<Sprite>>? PanelPictures { get; init; }

    /// <summary>The GUI manager's picture setters, <c>ImageSetter + type</c> ("SetItemImage_Stone_12"); null for none.</summary>
    public string? ImageSetter { get; init; }

    public int Count => Names.Length;

    /// <summary>The saved kind's row, or null for a family that is not saved.</summary>
    public ItemKindRow? KindRow => Kind is { } kind ? ItemKinds.Of(kind) : null;

    /// <summary>Whether every item of the family is of its saved kind (the mushrooms' family saves only its first).</summary>
    public bool AllSaved => KindRow is { } row && row.Types == Count;

    /// <summary>The stock count of item k.</summary>
    public string StockName(int k) => Stock.Name(k);

    /// <summary>The built counter of item k.</summary>
    public string BuiltName(int k) => Built.Name(k);

    /// <summary>The item panel's text for item k.</summary>
    public string PanelText(int k) => PanelName?.Invoke(k) ?? Names[k - 1];
}

/// <summary>
/// The fifteen families in tab order, and from them every per-family fact the game reads: the
/// central state's stock and built families and the stats record's members, the build menu, the
/// placement accounting, the catalogue, the item panel's names and the picture setters.
/// <para>
/// The irregular rows are spelled out where they stand: the flowers and herbs are counted by name
/// (the moonflower's stock plural, its counter singular), the plant monsters' stock has no
/// underscore before its number, the succulents are counted per slot, and the stats record
/// spells the fifteenth prop of pack 2 its own way.
/// </para>
/// </summary>
public static class ItemFamilies
{
    public const int Count = 15;

    // The stocks spell the moon flower with an s, the built counters without.
    static readonly string[] SeedFlowerWords =
        ["chamo", "sage", "fleabane", "redwhiteclover", "bluebell", "rosebush", "moonflowers", "sunflower", "echinacea", "columbine"];
    static readonly string[] BuiltFlowerWords =
        ["chamo", "sage", "fleabane", "redwhiteclover", "bluebell", "rosebush", "moonflower", "sunflower", "echinacea", "columbine"];

    static string Numbered(string stem, int k) => stem + " " + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static readonly string[] PropPanelNames =
        ["Prop 1: Building 1", "Prop 2: Building 2", "Prop 3: Building 3", "Prop 4: Well", "Prop 5: Fountain",
         "Prop 6: lily Pond", "Prop 7: Gramophone", "Prop 8: Oriental Light", "Prop 9: Plastic Amanita", "Prop 10: "];

    static readonly ItemFamilyRow[] rows =
    [
        new(1, "Succulents", "Succulents")
        {
            Kind = ItemKind.Succulent,
            Stock = new("item_seeds_succulent_<i>", 1, 10) { FileLast = 10 },
            Built = new("stat_built_succulent_<i>_slot_<j>", 1, 10) { Slots = 9, FileLast = 20 },
            ButtonField = "Btn_Tab_Succs", Handler = "Btn_Set_Tab_Succs", ListField = "buildObjectList_succs", AssetPrefix = "Succ_",
            Names = ["Sedum Pachy", "Blue Elegans", "Crassula Ovata", "Sempervivum: Arboreum", "Echiveria: Cante", "Echiveria: Black Knight", "Huernia Zebrina", "Haworthia Cooperi Truncata", "Lithops", "Lime Cup"],
            // The panel's text for the last succulent was never finished.
            PanelName = k => k == 10 ? "Last Succ plz make" : null,
            Model = ItemModels.Succulent, PicturePitch = 48f,
            Chosen = 10, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_Succ, Picture = BoxPicture.PerItem, Labelled = 10, Amount = "Succ",
            ShownByDefault = true, PanelPictures = g => g.Thumb_Succ, ImageSetter = "SetItemImage_Succ_",
        },
        new(2, "Flowers & Herbs", "Flowers")
        {
            Stock = StatFamily.Named("item_seeds_flowherb_<i>", SeedFlowerWords),
            Built = StatFamily.Named("stat_built_<i>", BuiltFlowerWords),
            ButtonField = "Btn_Tab_FloweresHerbs", Handler = "Btn_Set_Tab_FlowersHerbs", ListField = "buildObjectList_flowersherbs", AssetPrefix = "FlowerHerb_",
            Names = ["Chamomile", "Sage", "Fleabane", "Red & White Clover", "Bluebell", "Rose Bush", "Moonflower", "Sunflower", "Echinacea", "Columbine"],
            Model = ItemModels.FlowerHerb,
            Chosen = 10, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_FlowerHerb, Picture = BoxPicture.PerItem, Labelled = 10,
        },
        new(3, "Mushrooms", "Mushrooms")
        {
            Kind = ItemKind.Mushroom,
            Stock = new("item_seeds_mushroom_<i>", 1, 10) { FileLast = 10 },
            Built = new("stat_built_mushroom_<i>", 1, 10) { FileLast = 10 },
            ButtonField = "Btn_Tab_Mushrooms", Handler = "Btn_Set_Tab_Mushrooms", ListField = "buildObjectList_mushrooms", AssetPrefix = "Mushroom_",
            Names = ["Fly Agaric", "Penny Buns", "Field Mushroom", "Chanterelles", "Violet Cone", "Blue Glowcap", "Ink Cap", "Yellow Pair", "Lime Glowcap", "Pink Giant"],
            Model = ItemModels.Mushroom,
            Chosen = 10, ShowsBox = false, ChoiceWritesStock = true, Pictures = s => s.Thumb_Mushroom, Picture = BoxPicture.First, Labelled = 10,
        },
        new(4, "Trees", "Trees")
        {
            Stock = new("item_seeds_tree_<i>", 1, 10) { FileLast = 10 },
            Built = new("stat_built_tree_<i>", 1, 10) { FileLast = 10 },
            ButtonField = "Btn_Tab_Trees", Handler = "Btn_Set_Tab_Trees", ListField = "buildObjectList_trees", AssetPrefix = "Tree_",
            Names = ["Oak", "Pine", "Cherry Blossom", "Autumn Maple", "Birch", "Cypress", "Olive", "Snowy Fir", "Red Maple", "Bonsai"],
            Model = ItemModels.Tree,
            Chosen = 10, ShowsBox = false, ChoiceWritesStock = true, Picture = BoxPicture.Unchanged, Labelled = 10,
        },
        new(5, "Cacti", "Cacti")
        {
            Stock = new("item_seeds_cactus_<i>", 1, 10) { FileLast = 15 },
            Built = new("stat_built_cactus_<i>", 1, 10),
            ButtonField = "Btn_Tab_Cactus", Handler = "Btn_Set_Tab_Cactus", ListField = "buildObjectList_cactus", AssetPrefix = "Cactus_",
            Names = ["Saguaro", "Golden Barrel", "Prickly Pear", "Moon Cactus", "Totem Cactus", "Star Cactus", "One-Armed Cactus", "Bunny Ears", "Sunset Moon Cactus", "Barrel Clump"],
            Model = ItemModels.CactusPlant,
            Chosen = 11, ShowsBox = false, ChoiceWritesStock = false, Picture = BoxPicture.Unchanged, Labelled = 10,
        },
        new(6, "Tropical", "Tropical")
        {
            Stock = new("item_seeds_tropical_<i>", 1, 15) { FileLast = 15 },
            Built = new("stat_built_tropical_<i>", 1, 10),
            ButtonField = "Btn_Tab_Tropical", Handler = "Btn_Set_Tab_Tropical", ListField = "buildObjectList_tropical", AssetPrefix = "Tropical_",
            Names = ["Palm", "Monstera", "Bird of Paradise", "Tree Fern", "Banana", "Bromeliad", "Orchid", "Anthurium", "Calathea", "Hibiscus"],
            Model = ItemModels.TropicalPlant,
            Chosen = 11, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_Tropical, Picture = BoxPicture.PerItem, Labelled = 10,
        },
        new(7, "Moss", "Moss")
        {
            Kind = ItemKind.Moss,
            Stock = new("item_seeds_moss_<i>", 1, 15) { FileLast = 15 },
            Built = new("stat_built_moss_<i>", 1, 10) { FileLast = 10 },
            ButtonField = "Btn_Tab_Moss", Handler = "Btn_Set_Tab_Moss", ListField = "buildObjectList_moss", AssetPrefix = "Moss_",
            Names = ["Cushion Moss", "Carpet Moss", "Star Moss", "Sheet Moss", "Hair Moss", "Silver Moss", "Copper Moss", "Fern Moss", "Lemon Moss", "Forest Moss"],
            PanelName = k => Numbered("Moss", k),
            Model = ItemModels.Moss, PicturePitch = 48f,
            Chosen = 10, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_Moss, Picture = BoxPicture.PerItem, Labelled = 10, Amount = "Moss",
            ShownByDefault = true, PanelPictures = g => g.Thumb_Moss, ImageSetter = "SetItemImage_Moss_",
        },
        new(8, "Sticks", "Sticks")
        {
            Kind = ItemKind.Stick,
            Stock = new("item_sticks_<i>", 1, 15) { FileLast = 10 },
            Built = new("stat_built_sticks_<i>", 1, 10) { FileLast = 10 },
            ButtonField = "Btn_Tab_Sticks", Handler = "Btn_Set_Tab_Sticks", ListField = "buildObjectList_sticks", AssetPrefix = "Stick_",
            Names = ["Twig", "Forked Branch", "Driftwood", "Birch Branch", "Tangled Branch", "Little Log", "Thin Branches", "Wide Fork", "Long Twig", "Stick Bundle"],
            PanelName = k => Numbered("Stick", k),
            Model = ItemModels.Stick, PicturePitch = 48f,
            Chosen = 11, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_Sticks, Picture = BoxPicture.First, Labelled = 10, Amount = "Stick",
            ShownByDefault = true, PanelPictures = g => g.Thumb_Sticks, ImageSetter = "SetItemImage_Stick_",
        },
        new(9, "Stones", "Stones")
        {
            Kind = ItemKind.Stone,
            Stock = new("item_stone_<i>", 1, 20) { FileLast = 20 },
            Built = new("stat_built_stone_<i>", 1, 20) { FileLast = 20 },
            ButtonField = "Btn_Tab_Stones", Handler = "Btn_Set_Tab_Stones", ListField = "buildObjectList_stones", AssetPrefix = "Stone_",
            // Stones 11 to 16 are the six special stones; 17 to 20 were added later under their own numbers.
            Names = ["Red Stone", "Green Stone", "Blue Stone", "Brown Stone", "Black Stone", "White Stone", "Purple Stone", "Orange Stone", "Yellow Stone", "Pink Stone",
                     "Special Stone 1", "Special Stone 2", "Special Stone 3", "Special Stone 4", "Special Stone 5", "Special Stone 6",
                     "Special Stone 17", "Special Stone 18", "Special Stone 19", "Special Stone 20"],
            Model = ItemModels.StoneItem, PicturePitch = 48f,
            Chosen = 20, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_Stones, Picture = BoxPicture.PerItem, Labelled = 20, Amount = "Stone",
            ShownByDefault = true, PanelPictures = g => g.Thumb_Stones, ImageSetter = "SetItemImage_Stone_",
        },
        new(10, "Exotic Succulents", "Exotic")
        {
            Stock = new("item_seed_succ_exotic_<i>", 1, 10) { FileLast = 10 },
            Built = new("stat_built_succulent_exo_<i>", 1, 10),
            ButtonField = "Btn_Tab_SuccsExotic", Handler = "Btn_Set_Tab_SuccExotic_DLC1", ListField = "buildObjectList_DLC1_succ_pack1", AssetPrefix = "SuccExotic_",
            Names = ["Black Rose", "Frost Rosette", "Fire Rosette", "Stacked Tower", "Zebra Blades", "Candy Rosette", "Blue Star", "Golden Tower", "Ruby Edge", "Window Leaves"],
            Model = ItemModels.ExoticSucculent, PicturePitch = 48f,
            Chosen = 10, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_SuccExotic, Picture = BoxPicture.First, Labelled = 10, Amount = "ExoSucc",
        },
        new(11, "Fireflies", "Fireflies")
        {
            Kind = ItemKind.Firefly,
            Stock = new("item_bug_firefly_<i>", 1, 10) { FileLast = 10 },
            Built = new("stat_built_firefly_<i>", 1, 10) { FileLast = 10 },
            ButtonField = "Btn_Tab_Fireflies", Handler = "Btn_Set_Tab_FireFlies_DLC2", ListField = "buildObjectList_DLC2_fireflies1", AssetPrefix = "Firefly_",
            Names = ["Yellow Firefly", "Green Firefly", "Blue Firefly", "Pink Firefly", "Orange Firefly", "Purple Firefly", "White Firefly", "Red Firefly", "Teal Firefly", "Great Golden Firefly"],
            PanelName = k => Numbered("Firefly", k),
            Model = ItemModels.Firefly,
            Chosen = 10, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_FireFlies, Picture = BoxPicture.PerItem, Labelled = 10, Amount = "Firefly",
            PanelPictures = g => g.Thumb_FireFlies, ImageSetter = "SetItemImage_Firefly_",
        },
        new(12, "Plant Monsters", "Monsters")
        {
            Stock = new("item_seed_plantmonster<i>", 1, 10) { FileLast = 10 },
            Built = new("stat_built_plantmonster_<i>", 1, 10),
            ButtonField = "Btn_Tab_PlantMonsters", Handler = "Btn_Set_Tab_PlantMonsters_DLC3", ListField = "buildObjectList_DLC3_plantmonsters", AssetPrefix = "PlantMonster_",
            Names = ["Snapjaw", "Twin Snappers", "Violet Chomper", "Pitcher", "Twin Pitchers", "Peeper", "Ember Jaw", "Blue Peeper", "Swamp Biter", "Goldeye Twins"],
            Model = ItemModels.PlantMonster,
            Chosen = 10, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_PlantMonster, Picture = BoxPicture.PerItem, Labelled = 10, Amount = "PlantMonster",
        },
        new(13, "Props Pack 1", "Props 1")
        {
            Kind = ItemKind.PropPack1,
            Stock = new("item_proppack1_<i>", 1, 20) { FileLast = 20 },
            Built = new("stat_built_proppack_1_<i>", 1, 10) { FileLast = 10 },
            ButtonField = "Btn_Tab_PropsPack1", Handler = "Btn_Set_Tab_PropsPack1_DLC4", ListField = "buildObjectList_DLC4_propsPack1", AssetPrefix = "Prop_",
            Names = ["Cottage", "Windmill", "Garden Shed", "Well", "Fountain", "Lily Pond", "Gramophone", "Oriental Light", "Plastic Amanita", "Bench"],
            // The panel numbers its three buildings, and prop 10's text was left open.
            PanelName = k => PropPanelNames[k - 1],
            Model = ItemModels.PropPack1,
            Chosen = 10, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_PropPack_1, Picture = BoxPicture.PerItem, Labelled = 10, Amount = "PropPack1",
            PanelPictures = g => g.Thumb_PropPack_1, ImageSetter = "SetItemImage_Prop_1_",
        },
        new(14, "Props Pack 2", "Props 2")
        {
            // Older files spell the fifteenth prop of pack 2 this way; it stays so they keep loading.
            Stock = new("item_proppack2_<i>", 1, 20) { FileLast = 20, FileSpelling = new Dictionary<int, string> { [15] = "item_proppac12_15" } },
            Built = new("stat_built_proppack2_<i>", 1, 10),
            ButtonField = "Btn_Tab_PropsPack2", Handler = "Btn_Set_Tab_PropsPack2_DLC5", ListField = "buildObjectList_DLC5_propsPack2", AssetPrefix = "Prop2_",
            Names = ["Garden Gnome", "Birdhouse", "Wheelbarrow", "Tent", "Lamp Post", "Bridge", "Mushroom House", "Totem Pole", "Treasure Chest", "Gate"],
            Model = ItemModels.PropPack2,
            Chosen = 10, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_PropPack_2, Picture = BoxPicture.PerItem, Labelled = 10, Amount = "PropPack2",
        },
        new(15, "16-Bit Trees", "16-Bit")
        {
            Stock = new("item_tree16bit_<i>", 1, 20),
            Built = new("stat_built_tree16bit_<i>", 1, 10),
            ButtonField = "Btn_Tab_16BitTrees", Handler = "Btn_Set_Tab_Trees_16Bit_DLC6", ListField = "buildObjectList_DLC6_16BitTrees", AssetPrefix = "Tree16Bit_",
            Names = ["Block Oak", "Block Pine", "Block Maple", "Block Apple", "Block Blossom", "Block Bush", "Block Snow Pine", "Block Plum", "Block Frost", "Block Sapling"],
            Model = ItemModels.BitTree,
            Chosen = 10, ShowsBox = true, ChoiceWritesStock = true, Pictures = s => s.Thumb_16BitTrees, Picture = BoxPicture.PerItem, Labelled = 0,
        },
    ];

    public static IReadOnlyList<ItemFamilyRow> All => rows;

    /// <summary>Tab <paramref name="tab"/>, 1..15; throws for any other number.</summary>
    public static ItemFamilyRow Tab(int tab) =>
        Find(tab) ?? throw new ArgumentOutOfRangeException(nameof(tab), tab, "tabs are 1..15");

    /// <summary>Tab <paramref name="tab"/>, or null for a number outside 1..15 (a tab not chosen yet is 0).</summary>
    public static ItemFamilyRow? Find(int tab) => tab is >= 1 and <= Count ? rows[tab - 1] : null;

    /// <summary>The family whose saved kind is <paramref name="kind"/> (the mushroom's is the mushrooms' tab).</summary>
    public static ItemFamilyRow Of(ItemKind kind) =>
        (uint)kind < (uint)byKind.Length ? byKind[(int)kind] : throw new ArgumentOutOfRangeException(nameof(kind), kind, null);

    static readonly ItemFamilyRow[] byKind =
        Enum.GetValues<ItemKind>().Select(kind => rows.Single(r => r.Kind == kind)).ToArray();

    public static ItemFamilyRow Succulents => rows[0];
    public static ItemFamilyRow FlowersHerbs => rows[1];
    public static ItemFamilyRow Mushrooms => rows[2];
    public static ItemFamilyRow Trees => rows[3];
    public static ItemFamilyRow Cacti => rows[4];
    public static ItemFamilyRow Tropical => rows[5];
    public static ItemFamilyRow Moss => rows[6];
    public static ItemFamilyRow Sticks => rows[7];
    public static ItemFamilyRow Stones => rows[8];
    public static ItemFamilyRow ExoticSucculents => rows[9];
    public static ItemFamilyRow Fireflies => rows[10];
    public static ItemFamilyRow PlantMonsters => rows[11];
    public static ItemFamilyRow PropsPack1 => rows[12];
    public static ItemFamilyRow PropsPack2 => rows[13];
    public static ItemFamilyRow BitTrees => rows[14];
}
