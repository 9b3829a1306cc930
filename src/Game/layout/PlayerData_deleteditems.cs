using Engine.Saves;

namespace Terrarium;

/// <summary>
/// The record of the deleted-items file: one bool per instance number of every numbered type,
/// true while that number is free to hand out again. The families follow the item table in file
/// order (succulents, moss, sticks, stones, fireflies, props of pack 1), type outer, instance
/// inner, so <c>isDeleted_Succ_1_1</c> is member 0 and <c>isDeleted_PropPack1_10_20</c> member 1399.
/// </summary>
public sealed class PlayerData_deleteditems
{
    static readonly Dictionary<ItemKind, int> firstOfKind = new();

    public static readonly RecordSchema Schema = BuildSchema();

    public PlayerData_deleteditems() => Values = new RecordValues(Schema);

    public RecordValues Values { get; }

    /// <summary>The flags in member order; every member is a bool, so a flag's member index is its place here.</summary>
    public bool[] Flags => Values.Booleans;

    /// <summary>True when the kind has freed-number flags (every numbered kind but the mushroom).</summary>
    public static bool HasFlags(ItemKind kind) => firstOfKind.ContainsKey(kind);

    /// <summary>The member index of <c>isDeleted_&lt;Kind&gt;_&lt;type&gt;_&lt;instance&gt;</c>.</summary>
    public static int IndexOf(ItemKind kind, int type, int instance)
    {
        if (!firstOfKind.TryGetValue(kind, out int first))
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "this kind has no freed-number flags");
        if (!ItemKinds.Of(kind).HasType(type)) throw new ArgumentOutOfRangeException(nameof(type), type, null);
        if (instance < 1 || instance > ItemKindRow.Cap) throw new ArgumentOutOfRangeException(nameof(instance), instance, null);
        return first + (type - 1) * ItemKindRow.Cap + (instance - 1);
    }

    static RecordSchema BuildSchema()
    {
        var builder = new RecordSchemaBuilder("PlayerData_deleteditems");
        foreach (var kind in ItemKinds.FileOrder)
        {
            var row = ItemKinds.Of(kind);
            if (row.FreedFlagPrefix.Length == 0) continue;
            firstOfKind[kind] = builder.Count;
            builder.Add(MemberType.Boolean, NameFamily.Grid(row.FreedFlagPrefix + "<i>_<j>", 1, row.Types, 1, ItemKindRow.Cap));
        }
        return builder.Build();
    }
}
