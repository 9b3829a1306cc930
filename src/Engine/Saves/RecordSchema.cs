using System.Collections.ObjectModel;

namespace Engine.Saves;

/// <summary>One member of a save record: its name in the file and its primitive type.</summary>
public readonly record struct RecordMember(string Name, MemberType Type);

/// <summary>
/// The shape of one save record: its class name and its members, in file order.
/// Built once per record class with <see cref="RecordSchemaBuilder"/>; the writer, the reader and
/// <see cref="RecordValues"/> all work from it, so a record's names live in one place.
/// <para>
/// Values of each type sit in one array of that type (<see cref="RecordValues.Int32s"/> and so on).
/// <see cref="SlotOf"/> maps a member index to its place in that array; for a record whose
/// members all share one type (all of ours so far) the two are the same number.
/// </para>
/// </summary>
public sealed class RecordSchema
{
    private readonly RecordMember[] members;
    private readonly int[] slots;
    private readonly Dictionary<string, int> indexByName;

    internal RecordSchema(string className, RecordMember[] members)
    {
        ClassName = className;
        this.members = members;
        slots = new int[members.Length];
        indexByName = new Dictionary<string, int>(members.Length, StringComparer.Ordinal);

        var runs = new List<Run>();
        for (int index = 0; index < members.Length; index++)
        {
            RecordMember member = members[index];
            if (!indexByName.TryAdd(member.Name, index))
                throw new ArgumentException($"{className} lists the member {member.Name} twice");

            int slot = member.Type switch
            {
                MemberType.Int32 => Int32Count++,
                MemberType.Single => SingleCount++,
                MemberType.Boolean => BooleanCount++,
                _ => throw new ArgumentException($"{member.Name} has unsupported type {member.Type}"),
            };
            slots[index] = slot;

            if (runs.Count > 0 && runs[^1].Type == member.Type)
                runs[^1] = runs[^1] with { Count = runs[^1].Count + 1 };
            else
                runs.Add(new Run(member.Type, slot, 1));

            ValuesLength += MemberTypes.SizeOf(member.Type);
        }
        Runs = runs.ToArray();
        Members = new ReadOnlyCollection<RecordMember>(members);
    }

    /// <summary>The class name the stream carries, without namespace (e.g. "PlayerData_timers").</summary>
    public string ClassName { get; }

    public int Count => members.Length;

    public IReadOnlyList<RecordMember> Members { get; }

    public RecordMember this[int index] => members[index];

    public int Int32Count { get; }
    public int SingleCount { get; }
    public int BooleanCount { get; }

    /// <summary>Bytes the member values take in a stream.</summary>
    public int ValuesLength { get; }

    /// <summary>The member's place in the value array of its type.</summary>
    public int SlotOf(int index) => slots[index];

    /// <summary>Index of the member of that name, or -1.</summary>
    public int IndexOf(string name) => indexByName.TryGetValue(name, out int index) ? index : -1;

    /// <summary>Index of the member of that name; fails if the record has none, for lookups the code relies on.</summary>
    public int Require(string name) =>
        indexByName.TryGetValue(name, out int index)
            ? index
            : throw new KeyNotFoundException($"{ClassName} has no member {name}");

    /// <summary>Consecutive members of one type, so the writer can copy each stretch of values in one go.</summary>
    internal readonly record struct Run(MemberType Type, int FirstSlot, int Count);

    internal Run[] Runs { get; }

    private byte[]? classRecord;

    /// <summary>This record's class record as it stands in a stream; built on first use.</summary>
    internal byte[] ClassRecord => classRecord ??= NrbfFormat.BuildClassRecord(this);

    /// <summary>Length of this record's stream, its library name aside.</summary>
    internal long FixedStreamLength => NrbfFormat.LengthWithoutLibraryName(this);

    public override string ToString() => $"{ClassName} ({Count} members)";
}

/// <summary>
/// Collects a record's members in file order. Families come from <see cref="NameFamily"/>:
/// <code>
/// var timers = new RecordSchemaBuilder("PlayerData_timers")
///     .Add(MemberType.Int32, NameFamily.Grid("timer_succ_&lt;i&gt;_&lt;j&gt;", 1, 10, 1, 20))
///     .Add(MemberType.Int32, "timer_buginvasion")
///     .Build();
/// </code>
/// <see cref="Count"/> read before an <c>Add</c> is the index of that family's first member.
/// </summary>
public sealed class RecordSchemaBuilder
{
    private readonly string className;
    private readonly List<RecordMember> members = [];

    public RecordSchemaBuilder(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        this.className = className;
    }

    /// <summary>Members added so far; also the index the next member will get.</summary>
    public int Count => members.Count;

    public RecordSchemaBuilder Add(MemberType type, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (string name in names)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            members.Add(new RecordMember(name, type));
        }
        return this;
    }

    public RecordSchemaBuilder Add(MemberType type, params string[] names) => Add(type, (IEnumerable<string>)names);

    public RecordSchema Build() => new(className, members.ToArray());
}
