using System.Globalization;
using Engine.Saves;

namespace Terrarium;

/// <summary>
/// A family of central-state counters under one name pattern, "&lt;i&gt;" the item's number: which
/// numbers the state holds (<see cref="First"/> .. <see cref="Last"/>) and which of them the stats
/// record has members for (<see cref="FileFirst"/> .. <see cref="FileLast"/>, none when
/// <see cref="FileLast"/> is 0). A family named by words (<see cref="Words"/>) puts word i in place
/// of the number. A family per slot (<see cref="Slots"/> &gt; 0) has a second number "&lt;j&gt;", the
/// slot; only slot 1 is ever counted, so an item's name is its slot-1 name.
/// </summary>
public sealed record StatFamily(string Pattern, int First, int Last)
{
    /// <summary>Word i of a family named by words; null for a numbered family.</summary>
    public string[]? Words { get; init; }

    public int FileFirst { get; init; } = 1;

    /// <summary>The last number the stats record has a member for; 0 when the record carries none.</summary>
    public int FileLast { get; init; }

    /// <summary>Slots 1..Slots of a family per slot; 0 for a family of one number.</summary>
    public int Slots { get; init; }

    /// <summary>Members the record spells other than the pattern does, by number (older files keep loading).</summary>
    public IReadOnlyDictionary<int, string>? FileSpelling { get; init; }

    /// <summary>A family named by words, numbered 1.. in the order given: <c>stat_built_&lt;i&gt;</c> with "chamo" first.</summary>
    public static StatFamily Named(string pattern, string[] words) =>
        new(pattern, 1, words.Length) { Words = words, FileLast = words.Length };

    /// <summary>
    /// The counter of item <paramref name="i"/>. Past a word family's words the number stands in
    /// the word's place, a name the state does not have.
    /// </summary>
    public string Name(int i)
    {
        string part = Words is { } words && i >= 1 && i <= words.Length ? words[i - 1] : Number(i);
        string name = Pattern.Replace(NameFamily.I, part, StringComparison.Ordinal);
        return Slots > 0 ? name.Replace(NameFamily.J, "1", StringComparison.Ordinal) : name;
    }

    /// <summary>The counters of items <paramref name="first"/> .. <paramref name="last"/>.</summary>
    public IEnumerable<string> Names(int first, int last)
    {
        for (int i = first; i <= last; i++) yield return Name(i);
    }

    /// <summary>The record's members for this family, in number order.</summary>
    public IEnumerable<string> FileNames
    {
        get
        {
            for (int i = FileFirst; i <= FileLast; i++)
                yield return FileSpelling is not null && FileSpelling.TryGetValue(i, out var spelt) ? spelt : Name(i);
        }
    }

    /// <summary>The state's table of this family (a family per slot is a <see cref="NewGrid"/>).</summary>
    public IntFamily NewFamily() =>
        Slots > 0 ? throw new InvalidOperationException($"{Pattern} is counted per slot; it is a grid.")
        : Words is { } words ? IntFamily.Named(Pattern, words) : IntFamily.Numbered(Pattern, First, Last);

    public IntGrid NewGrid() =>
        Slots > 0 ? new IntGrid(Pattern, First, Last, 1, Slots) : throw new InvalidOperationException($"{Pattern} has no slots.");

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
