using System.Globalization;

namespace Terrarium;

/// <summary>
/// Which stock count a placement takes from and which built counter it raises, by build-menu tab
/// and item number. The stock is the one the menu shows for that item (<see cref="MenuTabs"/>);
/// the built counter of a saved kind is the kind's own in the item table, so the placement and the
/// numbering of the placed object count the same field, and the other tabs name theirs here. The
/// flowers and herbs are counted by name, the moonflower with its stock plural and its counter
/// singular.
/// <para>
/// A tab has items 1 to 10 (stones 1 to 20); any other item number, and any tab outside 1 to 15,
/// has no row, and a placement of it is refused.
/// </para>
/// </summary>
public static class PlacementTable
{
    /// <summary>One tab: how many items it places and the name of the k-th one's built counter.</summary>
    sealed record TabRow(int Items, Func<int, string> Built);

    static readonly TabRow?[] tabs =
    [
        null,
        Kind(ItemKind.Succulent),
        new(10, k => "stat_built_" + Manager_Stats.BuiltFlowerNames[k - 1]),
        Numbered("stat_built_mushroom_<k>"),
        Numbered("stat_built_tree_<k>"),
        Numbered("stat_built_cactus_<k>"),
        Numbered("stat_built_tropical_<k>"),
        Kind(ItemKind.Moss),
        Kind(ItemKind.Stick),
        Kind(ItemKind.Stone),
        Numbered("stat_built_succulent_exo_<k>"),
        Kind(ItemKind.Firefly),
        Numbered("stat_built_plantmonster_<k>"),
        Kind(ItemKind.PropPack1),
        Numbered("stat_built_proppack2_<k>"),
        Numbered("stat_built_tree16bit_<k>"),
    ];

    static TabRow Kind(ItemKind kind)
    {
        var row = ItemKinds.Of(kind);
        return new(row.Types, row.BuiltName);
    }

    static TabRow Numbered(string built) => new(10, k => built.Replace("<k>", k.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The stock and built-counter field names of item <paramref name="k"/> on <paramref name="tab"/>, or null where there is no row.</summary>
    public static (string Stock, string Built)? Row(int tab, int k) =>
        tab >= 1 && tab < tabs.Length && tabs[tab] is { } row && k >= 1 && k <= row.Items ? (MenuTabs.Of(tab)!.StockName(k), row.Built(k)) : null;

    /// <summary>Every row, tab by tab and item by item.</summary>
    public static IEnumerable<(int Tab, int K, string Stock, string Built)> All()
    {
        for (int tab = 1; tab < tabs.Length; tab++)
            for (int k = 1; k <= tabs[tab]!.Items; k++)
                yield return (tab, k, MenuTabs.Of(tab)!.StockName(k), tabs[tab]!.Built(k));
    }
}

/// <summary>
/// The placement challenges: after a placement on its tab, a challenge whose flag is still 0 is
/// reached when the built counters of its types meet its goal, either any one of them or each
/// of them. A reached (1) or claimed (2) flag is never touched again.
/// </summary>
public static class PlacementChallenges
{
    public sealed record Challenge(int Number, int Tab, ItemKind Kind, int[] Types, int Goal, bool Each);

    static readonly int[] AllTen = Enumerable.Range(1, 10).ToArray();

    public static IReadOnlyList<Challenge> All { get; } =
    [
        new(1, 1, ItemKind.Succulent, AllTen, 20, Each: false),
        new(2, 9, ItemKind.Stone, [1, 2, 3], 3, Each: true),
        new(3, 8, ItemKind.Stick, [1, 2, 3], 3, Each: true),
        new(4, 11, ItemKind.Firefly, AllTen, 5, Each: false),
        new(5, 7, ItemKind.Moss, AllTen, 10, Each: false),
    ];

    /// <summary>Tests the challenges of <paramref name="tab"/> and marks those just reached.</summary>
    public static void Test(Manager_Stats stats, int tab)
    {
        foreach (var c in All)
        {
            if (c.Tab != tab || stats.challenge_complete[c.Number] != 0) continue;
            bool reached = c.Each
                ? c.Types.All(t => stats.Built(c.Kind, t) >= c.Goal)
                : c.Types.Any(t => stats.Built(c.Kind, t) >= c.Goal);
            if (reached) stats.challenge_complete[c.Number] = 1;
        }
    }
}
