using System.Globalization;
using Engine.Saves;

namespace Terrarium;

/// <summary>
/// A component's operations and routines by the names the scene data, the tutorial and other
/// code call them with: a family of numbered names ("Btn_Slot_&lt;i&gt;_Focus", 1..9) maps onto one
/// parameterised body, so the names stay callable with no wrapper per number. A name given twice
/// is refused when the table is built.
/// </summary>
public sealed class NameTable<TOwner>
{
    readonly Dictionary<string, Action<TOwner>> rows = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<TOwner, System.Collections.IEnumerator>> routines = new(StringComparer.Ordinal);

    /// <summary>Every name of <paramref name="pattern"/> ("&lt;i&gt;" the number) from first to last, each calling <paramref name="body"/> with its number.</summary>
    public NameTable<TOwner> Family(string pattern, int first, int last, Action<TOwner, int> body)
    {
        for (int n = first; n <= last; n++)
        {
            int number = n;
            Add(NumberedName(pattern, number), owner => body(owner, number));
        }
        return this;
    }

    /// <summary>One name per row of a table, each calling <paramref name="body"/> with its row.</summary>
    public NameTable<TOwner> Rows<TRow>(IEnumerable<TRow> table, Func<TRow, string> name, Action<TOwner, TRow> body)
    {
        foreach (var row in table) Add(name(row), owner => body(owner, row));
        return this;
    }

    public NameTable<TOwner> Add(string name, Action<TOwner> body)
    {
        if (!rows.TryAdd(name, body)) throw new ArgumentException($"The name {name} is in the table twice.", nameof(name));
        return this;
    }

    /// <summary>The operation of that name on <paramref name="owner"/>; null for a name the table does not hold.</summary>
    public Action? For(TOwner owner, string name) => rows.TryGetValue(name, out var body) ? () => body(owner) : null;

    public IEnumerable<string> Names => rows.Keys;

    /// <summary>Whether the table has an operation of that name.</summary>
    public bool Has(string name) => rows.ContainsKey(name);

    /// <summary>One routine name per row of a table, each starting <paramref name="body"/> with its row.</summary>
    public NameTable<TOwner> RoutineRows<TRow>(IEnumerable<TRow> table, Func<TRow, string> name, Func<TOwner, TRow, System.Collections.IEnumerator> body)
    {
        foreach (var row in table) Routine(name(row), owner => body(owner, row));
        return this;
    }

    public NameTable<TOwner> Routine(string name, Func<TOwner, System.Collections.IEnumerator> body)
    {
        if (!routines.TryAdd(name, body)) throw new ArgumentException($"The routine {name} is in the table twice.", nameof(name));
        return this;
    }

    /// <summary>The routine of that name on <paramref name="owner"/>, not yet started; null for a name the table does not hold.</summary>
    public System.Collections.IEnumerator? RoutineFor(TOwner owner, string name) => routines.TryGetValue(name, out var body) ? body(owner) : null;

    /// <summary>"Btn_Slot_&lt;i&gt;_Focus" with 3 is "Btn_Slot_3_Focus".</summary>
    public static string NumberedName(string pattern, int number) =>
        pattern.Replace(NameFamily.I, number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
