using Engine.Saves;

namespace Terrarium;

/// <summary>
/// A family of int fields that share one name pattern (<c>item_stone_1</c> .. <c>item_stone_20</c>),
/// held as one table. The number in a field's name is its index here, so <c>item_stone[3]</c> is
/// <c>item_stone_3</c>. A number outside the family throws instead of reaching a neighbour, so a
/// bad value read from a file can never land in some other counter.
/// </summary>
public sealed class IntFamily(IEnumerable<string> names, int first) : FieldFamily<int>(names, first)
{
    /// <summary><c>Numbered("item_stone_&lt;i&gt;", 1, 20)</c>: item_stone_1 .. item_stone_20.</summary>
    public static IntFamily Numbered(string pattern, int first, int last) =>
        new(NameFamily.Numbered(pattern, first, last), first);

    /// <summary>A family named by words, numbered 1.. in the order given: <c>stat_built_chamo</c> is 1.</summary>
    public static IntFamily Named(string pattern, params string[] parts) => new(NameFamily.Named(pattern, parts), 1);
}

/// <summary>A family of fields of one type under one name pattern, indexed by the number in their names.</summary>
public class FieldFamily<T> : IFieldTable<T>
{
    readonly T[] values;
    readonly string[] names;

    public FieldFamily(IEnumerable<string> names, int first)
    {
        this.names = names.ToArray();
        values = new T[this.names.Length];
        First = first;
    }

    public int First { get; }
    public int Last => First + values.Length - 1;
    public int Count => values.Length;

    public bool Has(int number) => number >= First && number <= Last;

    public ref T this[int number]
    {
        get
        {
            if (!Has(number))
                throw new ArgumentOutOfRangeException(nameof(number), number, $"{names[0]} .. {names[^1]} has no number {number}");
            return ref values[number - First];
        }
    }

    public string NameOf(int number) => Has(number) ? names[number - First] : throw new ArgumentOutOfRangeException(nameof(number));

    /// <summary>The fields' names in their order.</summary>
    public IReadOnlyList<string> Names => names;

    /// <summary>The field at a position of <see cref="Names"/>.</summary>
    public ref T AtPosition(int position) => ref values[position];

    public void Clear() => Array.Clear(values);
}

/// <summary>
/// A family of int fields named by two numbers, the first outer
/// (<c>stat_built_succulent_1_slot_1</c> .. <c>stat_built_succulent_1_slot_9</c>, then type 2, ...).
/// </summary>
public sealed class IntGrid(string pattern, int firstI, int lastI, int firstJ, int lastJ)
    : FieldGrid<int>(pattern, firstI, lastI, firstJ, lastJ);

/// <summary>A family of fields of one type named by two numbers, the first outer.</summary>
public class FieldGrid<T> : IFieldTable<T>
{
    readonly T[] values;
    readonly string[] names;

    public FieldGrid(string pattern, int firstI, int lastI, int firstJ, int lastJ)
    {
        names = NameFamily.Grid(pattern, firstI, lastI, firstJ, lastJ).ToArray();
        values = new T[names.Length];
        FirstI = firstI;
        LastI = lastI;
        FirstJ = firstJ;
        LastJ = lastJ;
    }

    public int FirstI { get; }
    public int LastI { get; }
    public int FirstJ { get; }
    public int LastJ { get; }

    public bool Has(int i, int j) => i >= FirstI && i <= LastI && j >= FirstJ && j <= LastJ;

    public ref T this[int i, int j]
    {
        get
        {
            if (!Has(i, j))
                throw new ArgumentOutOfRangeException(nameof(i), $"{names[0]} .. {names[^1]} has no entry {i}, {j}");
            return ref values[(i - FirstI) * (LastJ - FirstJ + 1) + (j - FirstJ)];
        }
    }

    public IReadOnlyList<string> Names => names;

    public ref T AtPosition(int position) => ref values[position];

    /// <summary>Every value, in the order of <see cref="Names"/>.</summary>
    public ReadOnlySpan<T> Values => values;

    public void Clear() => Array.Clear(values);
}

/// <summary>A table of fields under names: a family or a grid, reached by position in <see cref="Names"/>.</summary>
public interface IFieldTable<T>
{
    IReadOnlyList<string> Names { get; }
    ref T AtPosition(int position);
}
