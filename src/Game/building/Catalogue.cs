using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// What the player can place, tab by tab: one row per tab, and from it every entry's name, stock
/// text, picture, item template and ghost template. Item k of a tab is its entry at position k - 1.
/// Pictures are photographed from the same model the item shows, and the templates of the saved
/// kinds carry their identity (the placed-item component with the type flag set), so the entry,
/// the placement row and the placed object always agree.
/// </summary>
public static class Catalogue
{
    public const int TabCount = ItemFamilies.Count;
    /// <summary>Placed items are foundations: a ghost may not touch one, and pests eat what they bump into.</summary>
    public const string PlacedTag = Trigger_GhostCollision.FoundationTag;
    public const string GhostTag = "BuiltByPlayer_Ghost";
    public const int PictureSize = 96;

    static readonly Lazy<BuildItemContainer>[] lists = ItemFamilies.All.Select(t => new Lazy<BuildItemContainer>(() => Fill(t))).ToArray();

    public static IReadOnlyList<ItemFamilyRow> Tabs => ItemFamilies.All;

    /// <summary>Tab <paramref name="tab"/>, 1..15.</summary>
    public static ItemFamilyRow Tab(int tab) => ItemFamilies.Tab(tab);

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

    static int MushroomTab => ItemFamilies.Of(ItemKind.Mushroom).Tab;

    /// <summary>The tab whose items are all of a saved kind, or null for the mushroom, whose one type has no tab of its own.</summary>
    public static ItemFamilyRow? TabOf(ItemKind kind) => ItemFamilies.Of(kind) is { AllSaved: true } row ? row : null;

    /// <summary>The pictures of a saved kind's types in type order, empty for a kind without a tab.</summary>
    public static IEnumerable<Sprite> Pictures(ItemKind kind) =>
        TabOf(kind) is { } tab ? List(tab.Tab).items.Select(i => i.UiPicture!) : [];

    static BuildItemContainer Fill(ItemFamilyRow tab)
    {
        var list = new BuildItemContainer { AssetName = tab.ListField };
        for (int k = 1; k <= tab.Count; k++) list.items.Add(MakeEntry(tab, k));
        return list;
    }

    static BuildItem MakeEntry(ItemFamilyRow tab, int k)
    {
        string asset = tab.AssetPrefix + k.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + new string(tab.Names[k - 1].Where(char.IsLetterOrDigit).ToArray());
        int type = k;
        var kind = tab.AllSaved ? tab.Kind : null;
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
                // A placed firefly flies; its ghost and picture hover.
                else if (kind == ItemKind.Firefly) ItemModels.Firefly(o, type, flies: true);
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
                // Its box fitted where the ghost showed it, the insect rises to where its flight begins.
                if (kind == ItemKind.Firefly) FireflyFlight.Lift(o);
            }) { Tag = PlacedTag },
            ghostCache = new Template(asset + "_Ghost", o =>
            {
                tab.Model(o, type);
                Ghostly(o);
                PlacementPhysics.Ghost(o);
            }) { Tag = GhostTag },
            Item_Mushroom_1 = tab.Tab == MushroomTab && k == 1,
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
