using System.Globalization;

namespace Engine.Saves;

/// <summary>
/// Builds the flat families of member names our records are made of
/// (<c>timer_succ_1_1</c> .. <c>timer_succ_10_20</c> and the like) from one pattern,
/// so a record's names and order are written down once.
/// Patterns hold the tokens <c>&lt;i&gt;</c> (outer count) and <c>&lt;j&gt;</c> (inner count);
/// numbers are decimal without leading zeros.
/// </summary>
public static class NameFamily
{
    public const string I = "<i>";
    public const string J = "<j>";

    /// <summary><c>Numbered("stat_built_moss_&lt;i&gt;", 1, 10)</c> gives stat_built_moss_1 .. stat_built_moss_10.</summary>
    public static IEnumerable<string> Numbered(string pattern, int first, int last)
    {
        RequireToken(pattern, I);
        CheckRange(first, last);
        return NumberedIterator(pattern, first, last);
    }

    /// <summary>
    /// <c>Grid("timer_succ_&lt;i&gt;_&lt;j&gt;", 1, 10, 1, 20)</c> gives timer_succ_1_1, timer_succ_1_2 ..
    /// timer_succ_1_20, timer_succ_2_1 .. timer_succ_10_20: i outer, j inner.
    /// </summary>
    public static IEnumerable<string> Grid(string pattern, int firstI, int lastI, int firstJ, int lastJ)
    {
        CheckRange(firstJ, lastJ);
        return Grid(pattern, firstI, lastI, firstJ, _ => lastJ);
    }

    /// <summary>
    /// A grid whose inner range ends differently per outer value, for families where one
    /// type has more instances than the rest (e.g. <c>lastJOf: i =&gt; i == 1 ? 22 : 20</c>).
    /// </summary>
    public static IEnumerable<string> Grid(string pattern, int firstI, int lastI, int firstJ, Func<int, int> lastJOf)
    {
        RequireToken(pattern, I);
        RequireToken(pattern, J);
        CheckRange(firstI, lastI);
        ArgumentNullException.ThrowIfNull(lastJOf);
        return GridIterator(pattern, firstI, lastI, firstJ, lastJOf);
    }

    /// <summary><c>Named("item_seeds_flowherb_&lt;i&gt;", "chamo", "sage")</c> gives item_seeds_flowherb_chamo, item_seeds_flowherb_sage.</summary>
    public static IEnumerable<string> Named(string pattern, params string[] parts)
    {
        RequireToken(pattern, I);
        ArgumentNullException.ThrowIfNull(parts);
        return parts.Select(part => pattern.Replace(I, part, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each name followed by each suffix in turn: positions stored as <c>_x</c>, <c>_y</c>, <c>_z</c>
    /// of one instance next to each other.
    /// </summary>
    public static IEnumerable<string> WithSuffixes(this IEnumerable<string> names, params string[] suffixes)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(suffixes);
        return names.SelectMany(_ => suffixes, (name, suffix) => name + suffix);
    }

    /// <summary>
    /// Swaps one name of a family for its irregular spelling, keeping its place.
    /// Fails if the family has no such name, so a typo in the table cannot go unnoticed.
    /// </summary>
    public static IEnumerable<string> Replace(this IEnumerable<string> names, string regular, string irregular)
    {
        ArgumentNullException.ThrowIfNull(names);
        return ReplaceIterator(names, regular, irregular);
    }

    private static IEnumerable<string> NumberedIterator(string pattern, int first, int last)
    {
        for (int i = first; i <= last; i++)
            yield return pattern.Replace(I, Decimal(i), StringComparison.Ordinal);
    }

    private static IEnumerable<string> GridIterator(string pattern, int firstI, int lastI, int firstJ, Func<int, int> lastJOf)
    {
        for (int i = firstI; i <= lastI; i++)
        {
            string row = pattern.Replace(I, Decimal(i), StringComparison.Ordinal);
            int lastJ = lastJOf(i);
            CheckRange(firstJ, lastJ);
            for (int j = firstJ; j <= lastJ; j++)
                yield return row.Replace(J, Decimal(j), StringComparison.Ordinal);
        }
    }

    private static IEnumerable<string> ReplaceIterator(IEnumerable<string> names, string regular, string irregular)
    {
        bool found = false;
        foreach (string name in names)
        {
            if (name == regular)
            {
                found = true;
                yield return irregular;
            }
            else
            {
                yield return name;
            }
        }
        if (!found)
            throw new ArgumentException($"the family has no member named {regular}", nameof(regular));
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void RequireToken(string pattern, string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(pattern);
        if (!pattern.Contains(token, StringComparison.Ordinal))
            throw new ArgumentException($"pattern \"{pattern}\" has no {token}", nameof(pattern));
    }

    private static void CheckRange(int first, int last)
    {
        if (last < first)
            throw new ArgumentException($"empty range {first}..{last}");
    }
}
