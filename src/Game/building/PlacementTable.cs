namespace Terrarium;

/// <summary>
/// Which stock count a placement takes from and which built counter it raises, by build-menu tab
/// and item number: the family's own (<see cref="ItemFamilies"/>), so the menu shows the stock a
/// placement takes and the placement and the numbering of the placed object count the same field.
/// <para>
/// A tab has items 1 to 10 (stones 1 to 20); any other item number, and any tab outside 1 to 15,
/// has no row, and a placement of it is refused.
/// </para>
/// </summary>
public static class PlacementTable
{
    /// <summary>The stock and built-counter field names of item <paramref name="k"/> on <paramref name="tab"/>, or null where there is no row.</summary>
    public static (string Stock, string Built)? Row(int tab, int k) =>
        ItemFamilies.Find(tab) is { } row && k >= 1 && k <= row.Count ? (row.StockName(k), row.BuiltName(k)) : null;

    /// <summary>Every row, tab by tab and item by item.</summary>
    public static IEnumerable<(int Tab, int K, string Stock, string Built)> All()
    {
        foreach (var row in ItemFamilies.All)
            for (int k = 1; k <= row.Count; k++)
                yield return (row.Tab, k, row.StockName(k), row.BuiltName(k));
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
