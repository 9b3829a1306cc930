using Engine.Saves;

namespace Terrarium;

/// <summary>
/// A family of flags that share one name pattern (<c>isTimerTrees1</c> .. <c>isTimerTrees5</c>), held
/// as one table whose index is the number in the name. A number outside the family throws.
/// </summary>
public sealed class BoolFamily
{
    readonly bool[] values;
    readonly string[] names;

    public BoolFamily(string pattern, int first, int last)
    {
        names = NameFamily.Numbered(pattern, first, last).ToArray();
        values = new bool[names.Length];
        First = first;
    }

    public int First { get; }
    public int Last => First + values.Length - 1;

    public ref bool this[int number]
    {
        get
        {
            if (number < First || number > Last)
                throw new ArgumentOutOfRangeException(nameof(number), number, $"{names[0]} .. {names[^1]} has no number {number}");
            return ref values[number - First];
        }
    }

    public IReadOnlyList<string> Names => names;
}

/// <summary>
/// A family of flags named by two numbers, the first outer (<c>checkForWater_succ_1_1</c> ..
/// <c>checkForWater_succ_1_20</c>, then type 2, ...).
/// </summary>
public sealed class BoolGrid
{
    readonly bool[] values;
    readonly string[] names;

    public BoolGrid(string pattern, int firstI, int lastI, int firstJ, int lastJ)
    {
        names = NameFamily.Grid(pattern, firstI, lastI, firstJ, lastJ).ToArray();
        values = new bool[names.Length];
        FirstI = firstI;
        LastI = lastI;
        FirstJ = firstJ;
        LastJ = lastJ;
    }

    public int FirstI { get; }
    public int LastI { get; }
    public int FirstJ { get; }
    public int LastJ { get; }

    public ref bool this[int i, int j]
    {
        get
        {
            if (i < FirstI || i > LastI || j < FirstJ || j > LastJ)
                throw new ArgumentOutOfRangeException(nameof(i), $"{names[0]} .. {names[^1]} has no entry {i}, {j}");
            return ref values[(i - FirstI) * (LastJ - FirstJ + 1) + (j - FirstJ)];
        }
    }

    public IReadOnlyList<string> Names => names;
}
