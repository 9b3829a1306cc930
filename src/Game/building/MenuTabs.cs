namespace Terrarium;

/// <summary>The fifteen tabs as the selector, its menu and its cells see them: the family rows in tab order.</summary>
public static class MenuTabs
{
    public const int Count = ItemFamilies.Count;

    public static IReadOnlyList<ItemFamilyRow> All => ItemFamilies.All;

    /// <summary>Tab <paramref name="tab"/>, or null for a number outside 1..15 (a tab not chosen yet is 0).</summary>
    public static ItemFamilyRow? Of(int tab) => ItemFamilies.Find(tab);
}
