namespace Engine.Saves;

/// <summary>
/// The values of one record, one array per member type, laid out by its <see cref="RecordSchema"/>.
/// A game record keeps one of these and exposes its named members over the arrays, so saving
/// copies arrays rather than touching thousands of fields one by one.
/// </summary>
public sealed class RecordValues
{
    public RecordValues(RecordSchema schema)
    {
        ArgumentNullException.ThrowIfNull(schema);
        Schema = schema;
        Int32s = new int[schema.Int32Count];
        Singles = new float[schema.SingleCount];
        Booleans = new bool[schema.BooleanCount];
    }

    public RecordSchema Schema { get; }

    /// <summary>Int32 members, indexed by <see cref="RecordSchema.SlotOf"/>.</summary>
    public int[] Int32s { get; }

    /// <summary>Single members, indexed by <see cref="RecordSchema.SlotOf"/>; stored and saved bit for bit.</summary>
    public float[] Singles { get; }

    /// <summary>Boolean members, indexed by <see cref="RecordSchema.SlotOf"/>.</summary>
    public bool[] Booleans { get; }

    public int GetInt32(int member) => Int32s[Slot(member, MemberType.Int32)];
    public void SetInt32(int member, int value) => Int32s[Slot(member, MemberType.Int32)] = value;

    public float GetSingle(int member) => Singles[Slot(member, MemberType.Single)];
    public void SetSingle(int member, float value) => Singles[Slot(member, MemberType.Single)] = value;

    public bool GetBoolean(int member) => Booleans[Slot(member, MemberType.Boolean)];
    public void SetBoolean(int member, bool value) => Booleans[Slot(member, MemberType.Boolean)] = value;

    public int GetInt32(string name) => GetInt32(Schema.Require(name));
    public void SetInt32(string name, int value) => SetInt32(Schema.Require(name), value);
    public float GetSingle(string name) => GetSingle(Schema.Require(name));
    public void SetSingle(string name, float value) => SetSingle(Schema.Require(name), value);
    public bool GetBoolean(string name) => GetBoolean(Schema.Require(name));
    public void SetBoolean(string name, bool value) => SetBoolean(Schema.Require(name), value);

    /// <summary>Every member back to 0, 0.0 or false.</summary>
    public void Clear()
    {
        Array.Clear(Int32s);
        Array.Clear(Singles);
        Array.Clear(Booleans);
    }

    public void CopyFrom(RecordValues source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Schema != Schema)
            throw new ArgumentException($"values of {source.Schema} cannot go into {Schema}", nameof(source));
        source.Int32s.CopyTo(Int32s, 0);
        source.Singles.CopyTo(Singles, 0);
        source.Booleans.CopyTo(Booleans, 0);
    }

    private int Slot(int member, MemberType expected)
    {
        RecordMember declared = Schema[member];
        if (declared.Type != expected)
            throw new InvalidOperationException($"{Schema.ClassName}.{declared.Name} is {declared.Type}, not {expected}");
        return Schema.SlotOf(member);
    }
}
