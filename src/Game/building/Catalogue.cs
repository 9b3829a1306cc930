using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// One build-menu tab of the catalogue: its number, the selector's list field, its title, how its
/// entries are named, the saved kind its items are (none for the families that are placed but not
/// saved), the model builder that takes the item number, the display names in menu order, and how
/// steeply its pictures look down (low, flat items are shown more from above).
/// </summary>
public sealed record CatalogueTab(int Tab, string ListField, string Title, string AssetPrefix, ItemKind? Kind, Action<SceneObject, int> Model, string[] Names, float PicturePitch = 22f)
{
    public int Count => Names.Length;
}

/// <summary>
/// What the player can place, tab by tab: one row per tab, and from it every entry's name, stock
/// text, picture, item template and ghost template. Item k of a tab is its entry at position k - 1.
/// Pictures are photographed from the same model the item shows, and the templates of the saved
/// kinds carry their identity (the placed-item component with the type flag set), so the entry,
/// the placement row and the placed object always agree.
/// </summary>
public static class Catalogue
{
    public const int TabCount = 15;
    /// <summary>Placed items are foundations: a ghost may not touch one, and pests eat what they bump into.</summary>
    public const string PlacedTag = Trigger_GhostCollision.FoundationTag;
    public const string GhostTag = "BuiltByPlayer_Ghost";
    public const int PictureSize = 96;

    static readonly CatalogueTab[] tabs =
    [
        new(1, "buildObjectList_succs", "Succulents", "Succ_", ItemKind.Succulent, ItemModels.Succulent,
            ["Sedum Pachy", "Blue Elegans", "Crassula Ovata", "Sempervivum: Arboreum", "Echiveria: Cante", "Echiveria: Black Knight", "Huernia Zebrina", "Haworthia Cooperi Truncata", "Lithops", "Lime Cup"], 48f),
        new(2, "buildObjectList_flowersherbs", "Flowers & Herbs", "FlowerHerb_", null, ItemModels.FlowerHerb,
            ["Chamomile", "Sage", "Fleabane", "Red & White Clover", "Bluebell", "Rose Bush", "Moonflower", "Sunflower", "Echinacea", "Columbine"]),
        new(3, "buildObjectList_mushrooms", "Mushrooms", "Mushroom_", null, ItemModels.Mushroom,
            ["Fly Agaric", "Penny Buns", "Field Mushroom", "Chanterelles", "Violet Cone", "Blue Glowcap", "Ink Cap", "Yellow Pair", "Lime Glowcap", "Pink Giant"]),
        new(4, "buildObjectList_trees", "Trees", "Tree_", null, ItemModels.Tree,
            ["Oak", "Pine", "Cherry Blossom", "Autumn Maple", "Birch", "Cypress", "Olive", "Snowy Fir", "Red Maple", "Bonsai"]),
        new(5, "buildObjectList_cactus", "Cacti", "Cactus_", null, ItemModels.CactusPlant,
            ["Saguaro", "Golden Barrel", "Prickly Pear", "Moon Cactus", "Totem Cactus", "Star Cactus", "One-Armed Cactus", "Bunny Ears", "Sunset Moon Cactus", "Barrel Clump"]),
        new(6, "buildObjectList_tropical", "Tropical", "Tropical_", null, ItemModels.TropicalPlant,
            ["Palm", "Monstera", "Bird of Paradise", "Tree Fern", "Banana", "Bromeliad", "Orchid", "Anthurium", "Calathea", "Hibiscus"]),
        new(7, "buildObjectList_moss", "Moss", "Moss_", ItemKind.Moss, ItemModels.Moss,
            ["Cushion Moss", "Carpet Moss", "Star Moss", "Sheet Moss", "Hair Moss", "Silver Moss", "Copper Moss", "Fern Moss", "Lemon Moss", "Forest Moss"], 48f),
        new(8, "buildObjectList_sticks", "Sticks", "Stick_", ItemKind.Stick, ItemModels.Stick,
            ["Twig", "Forked Branch", "Driftwood", "Birch Branch", "Tangled Branch", "Little Log", "Thin Branches", "Wide Fork", "Long Twig", "Stick Bundle"], 48f),
        new(9, "buildObjectList_stones", "Stones", "Stone_", ItemKind.Stone, ItemModels.StoneItem,
            ["Red Stone", "Green Stone", "Blue Stone", "Brown Stone", "Black Stone", "White Stone", "Purple Stone", "Orange Stone", "Yellow Stone", "Pink Stone",
             "Special Stone 1", "Special Stone 2", "Special Stone 3", "Special Stone 4", "Special Stone 5", "Special Stone 6",
             "Special Stone 17", "Special Stone 18", "Special Stone 19", "Special Stone 20"], 48f),
        new(10, "buildObjectList_DLC1_succ_pack1", "Exotic Succulents", "SuccExotic_", null, ItemModels.ExoticSucculent,
            ["Black Rose", "Frost Rosette", "Fire Rosette", "Stacked Tower", "Zebra Blades", "Candy Rosette", "Blue Star", "Golden Tower", "Ruby Edge", "Window Leaves"], 48f),
        new(11, "buildObjectList_DLC2_fireflies1", "Fireflies", "Firefly_", ItemKind.Firefly, ItemModels.Firefly,
            ["Yellow Firefly", "Green Firefly", "Blue Firefly", "Pink Firefly", "Orange Firefly", "Purple Firefly", "White Firefly", "Red Firefly", "Teal Firefly", "Great Golden Firefly"]),
        new(12, "buildObjectList_DLC3_plantmonsters", "Plant Monsters", "PlantMonster_", null, ItemModels.PlantMonster,
            ["Snapjaw", "Twin Snappers", "Violet Chomper", "Pitcher", "Twin Pitchers", "Peeper", "Ember Jaw", "Blue Peeper", "Swamp Biter", "Goldeye Twins"]),
        new(13, "buildObjectList_DLC4_propsPack1", "Props Pack 1", "Prop_", ItemKind.PropPack1, ItemModels.PropPack1,
            ["Cottage", "Windmill", "Garden Shed", "Well", "Fountain", "Lily Pond", "Gramophone", "Oriental Light", "Plastic Amanita", "Bench"]),
        new(14, "buildObjectList_DLC5_propsPack2", "Props Pack 2", "Prop2_", null, ItemModels.PropPack2,
            ["Garden Gnome", "Birdhouse", "Wheelbarrow", "Tent", "Lamp Post", "Bridge", "Mushroom House", "Totem Pole", "Treasure Chest", "Gate"]),
        new(15, "buildObjectList_DLC6_16BitTrees", "16-Bit Trees", "Tree16Bit_", null, ItemModels.BitTree,
            ["Block Oak", "Block Pine", "Block Maple", "Block Apple", "Block Blossom", "Block Bush", "Block Snow Pine", "Block Plum", "Block Frost", "Block Sapling"]),
    ];

    static readonly Lazy<BuildItemContainer>[] lists = tabs.Select(t => new Lazy<BuildItemContainer>(() => Fill(t))).ToArray();

    public static IReadOnlyList<CatalogueTab> Tabs => tabs;

    /// <summary>Tab <paramref name="tab"/>, 1..15.</summary>
    public static CatalogueTab Tab(int tab) =>
        tab is >= 1 and <= TabCount ? tabs[tab - 1] : throw new ArgumentOutOfRangeException(nameof(tab), tab, "tabs are 1..15");

    /// <summary>The tab's list, made once per run.</summary>
    public static BuildItemContainer List(int tab)
    {
        Tab(tab);
        return lists[tab - 1].Value;
    }

    /// <summary>Item <paramref name="k"/> (1-based) of a tab.</summary>
    public static BuildItem Entry(int tab, int k)
    {
        var items = List(tab).items;
        return k >= 1 && k <= items.Count ? items[k - 1] : throw new ArgumentOutOfRangeException(nameof(k), k, $"tab {tab} has items 1..{items.Count}");
    }

    /// <summary>
    /// The one saved mushroom, the first entry of the mushroom tab. Its template stands for mushroom
    /// instance 1: every copy carries that flag, so each captures where it stands and its restore
    /// puts it back there.
    /// </summary>
    public static Template MushroomTemplate => Entry(MushroomTab, 1).Prefab!;

    const int MushroomTab = 3;

    /// <summary>The tab whose items are of a saved kind, or null for the mushroom, whose one type has no tab of its own.</summary>
    public static CatalogueTab? TabOf(ItemKind kind) => tabs.FirstOrDefault(t => t.Kind == kind);

    /// <summary>The pictures of a saved kind's types in type order, empty for a kind without a tab.</summary>
    public static IEnumerable<Sprite> Pictures(ItemKind kind) =>
        TabOf(kind) is { } tab ? List(tab.Tab).items.Select(i => i.UiPicture!) : [];

    static BuildItemContainer Fill(CatalogueTab tab)
    {
        var list = new BuildItemContainer { AssetName = tab.ListField };
        for (int k = 1; k <= tab.Count; k++) list.items.Add(MakeEntry(tab, k));
        return list;
    }

    static BuildItem MakeEntry(CatalogueTab tab, int k)
    {
        string asset = tab.AssetPrefix + k.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + new string(tab.Names[k - 1].Where(char.IsLetterOrDigit).ToArray());
        int type = k;
        var kind = tab.Kind;
        return new BuildItem
        {
            AssetName = asset,
            Name = tab.Names[k - 1],
            UiPicture = new Sprite("Thumb_" + asset, PictureSize, PictureSize)
            {
                Model = new Template("Thumb_" + asset, o => tab.Model(o, type)),
                ModelView = (-20f, tab.PicturePitch),
            },
            Prefab = new Template(asset, o =>
            {
                // A succulent grows: its body holds the four looks of its stages and its fresh planting.
                if (kind == ItemKind.Succulent) PlantCare.SucculentLooks(o, type, tab.Model);
                else tab.Model(o, type);
                var placed = kind is { } saved && ItemKinds.Of(saved).HasType(type) ? Manager_BuildSaveLoad.For(saved, type)
                    : tab.Tab == MushroomTab && type == 1 ? Manager_BuildSaveLoad.ForMushroom(1) : null;
                if (placed is not null)
                {
                    placed.nearDistance = CameraHandler.ViewReach;
                    placed.guiItemControl[0] = ItemControlPanel.Template;
                    o.AddComponent(placed);
                    PlantCare.Equip(o, placed);
                }
                PlacementPhysics.PlacedItem(o);
            }) { Tag = PlacedTag },
            ghostCache = new Template(asset + "_Ghost", o =>
            {
                tab.Model(o, type);
                Ghostly(o);
                PlacementPhysics.Ghost(o);
            }) { Tag = GhostTag },
            Item_Mushroom_1 = tab.Tab == MushroomTab && k == 1,
            Item_Tree_1 = tab.Tab == 4 && k == 1,
            Item_Cactus_1 = tab.Tab == 5 && k == 1,
        };
    }

    /// <summary>The ghost glows unlit and casts no shadow; its colours are its trigger's can-build and no-build looks.</summary>
    static void Ghostly(SceneObject o)
    {
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.CastShadows = false;
            r.Unlit = true;
        }
    }
}
