namespace Terrarium;

/// <summary>
/// One row per kind of saved, numbered item: the single place that says how many of a type may
/// stand at once, and which name pieces the per-instance families use (the identity flags on a placed object, the
/// freed-number flags, the layout members, the restore routines and their waits, the files a pose
/// capture writes). Every subsystem that works per kind reads its facts from here instead of a
/// switch of its own.
/// <para>
/// A name piece is a prefix completed by the type and the instance: <c>LayoutPrefix + "3_7_x"</c>
/// is <c>stone_3_7_x</c>. The irregular rows (succulent type 1 in <c>wall_V</c>, the mushroom in
/// <c>wall_H</c> and its per-instance flags) are spelled out in <see cref="ItemKinds"/>.
/// </para>
/// </summary>
public sealed record ItemKindRow(
    ItemKind Kind,
    /// <summary>Types 1..Types of this kind.</summary>
    int Types,
    /// <summary>Editor flag on a placed object that says its type: <c>isType_Moss_</c> + i; empty for the mushroom.</summary>
    string TypeFlagPrefix,
    /// <summary>Integer field holding a placed object's instance number: <c>isMoss_</c> + i + <c>_</c>.</summary>
    string InstanceFieldPrefix,
    /// <summary>Freed-number flag: <c>isDeleted_Moss_</c> + i + <c>_</c> + j; empty where the kind has none.</summary>
    string FreedFlagPrefix,
    /// <summary>Layout members: <c>moss_</c> + i + <c>_</c> + j + <c>_x</c>.</summary>
    string LayoutPrefix,
    /// <summary>Restore routine started by name: <c>Load_moss_</c> + i + <c>_</c> + j.</summary>
    string RestorePrefix)
{
    /// <summary>At most this many instances of one type stand in a terrarium at once.</summary>
    public const int Cap = 20;

    /// <summary>
    /// Where type 1 keeps its layout positions when not under <see cref="LayoutPrefix"/>: the
    /// succulents' first type sits in <c>wall_V</c> + j + <c>_x</c>. Empty for every other kind.
    /// </summary>
    public string FirstTypeLayoutPrefix { get; init; } = "";

    /// <summary>
    /// The last slot whose layout file a pose capture of this kind writes, when that slot is being
    /// built. The mushroom's capture writes the files of slots 1 to 4 only (none of them keeps its
    /// position, but the other items' captures ride along).
    /// </summary>
    public int CaptureLastSlot { get; init; } = 9;

    /// <summary>Seconds a restore routine waits after the restore start before it moves the item.</summary>
    public float RestoreWait { get; init; } = 0.1f;

    /// <summary>Instances from this one on wait <see cref="LateRestoreWait"/> instead of <see cref="RestoreWait"/>.</summary>
    public int LateRestoreFrom { get; init; } = Cap + 1;

    public float LateRestoreWait { get; init; }

    /// <summary>
    /// Whether a removed item of this kind gives its unit back even when the remover keeps it (a
    /// pest that ate it). Only an eaten succulent is lost for good.
    /// </summary>
    public bool RefundsWhenEaten { get; init; } = true;

    /// <summary>Whether an instance has a growth countdown that its removal stops and empties.</summary>
    public bool Grows { get; init; }

    /// <summary>
    /// Whether removing one frees its instance number for reuse. The mushroom's number comes from
    /// its template, so it has none to free: only its counter and its stock change.
    /// </summary>
    public bool FreesNumber => FreedFlagPrefix.Length > 0;

    public float RestoreWaitOf(int instance) => instance >= LateRestoreFrom ? LateRestoreWait : RestoreWait;

    public bool HasType(int type) => type >= 1 && type <= Types;

    /// <summary>The build family this kind's items belong to; its stock and built counters are the kind's.</summary>
    public ItemFamilyRow Family => ItemFamilies.Of(Kind);

    public string StockName(int type) => Family.StockName(type);
    public string BuiltName(int type) => Family.BuiltName(type);
    public string TypeFlagName(int type) => TypeFlagPrefix.Length == 0 ? "" : TypeFlagPrefix + Number(type);
    public string InstanceFieldName(int type) => $"{InstanceFieldPrefix}{Number(type)}_";
    public string FreedFlagName(int type, int instance) =>
        FreedFlagPrefix.Length == 0 ? "" : $"{FreedFlagPrefix}{Number(type)}_{Number(instance)}";
    public string RestoreName(int type, int instance) => $"{RestorePrefix}{Number(type)}_{Number(instance)}";

    static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The rows of <see cref="ItemKindRow"/>, in <see cref="ItemKind"/> order.</summary>
public static class ItemKinds
{
    //                          kind                types type flag            instance        freed flag              layout        restore
    static readonly ItemKindRow[] rows =
    [
        new(ItemKind.Succulent, 10, "isType_Succ_",      "isSucc_",     "isDeleted_Succ_",      "succ_",      "Load_succulent_")
        {
            FirstTypeLayoutPrefix = "wall_V", RefundsWhenEaten = false, Grows = true,
        },
        new(ItemKind.Moss,      10, "isType_Moss_",      "isMoss_",     "isDeleted_Moss_",      "moss_",      "Load_moss_"),
        new(ItemKind.Stone,     20, "isType_Stone_",     "isStone_",    "isDeleted_Stone_",     "stone_",     "Load_stone_"),
        new(ItemKind.Stick,     10, "isType_stick_",     "isStick_",    "isDeleted_Stick_",     "stick_",     "Load_stick_"),
        new(ItemKind.Firefly,   10, "isType_FireFlies_", "isFirefly_",  "isDeleted_Firefly_",   "firefly_",   "Load_firefly_"),
        new(ItemKind.PropPack1, 10, "isType_Props_",     "isPropPack1_", "isDeleted_PropPack1_", "proppack1_", "Load_pp1_"),
        // One mushroom type; which of isMushroom_1_1 .. isMushroom_1_20 is set says its instance,
        // its positions sit in wall_H<j> and it has no freed-number flags.
        new(ItemKind.Mushroom,   1, "",                  "isMushroom_", "",                     "wall_H",     "Load_mushroom_")
        {
            // Its restore comes after its capture and reads it: 0.5 s for the first six, 1 s after.
            CaptureLastSlot = 4, RestoreWait = 0.5f, LateRestoreFrom = 7, LateRestoreWait = 1f,
        },
    ];

    public static IReadOnlyList<ItemKindRow> All => rows;

    public static ItemKindRow Of(ItemKind kind) => rows[(int)kind];

    /// <summary>
    /// The order the per-instance families of the numbered kinds stand in the save files (freed
    /// numbers, layout), which is also the order a restore pass looks at a placed object's keys.
    /// It differs from <see cref="ItemKind"/> order, which the numbering follows: sticks come before stones.
    /// </summary>
    public static IReadOnlyList<ItemKind> FileOrder { get; } =
        [ItemKind.Succulent, ItemKind.Moss, ItemKind.Stick, ItemKind.Stone, ItemKind.Firefly, ItemKind.PropPack1];

    /// <summary>Every (kind, type) in table order.</summary>
    public static IEnumerable<(ItemKindRow Row, int Type)> Types()
    {
        foreach (var row in rows)
            for (int t = 1; t <= row.Types; t++) yield return (row, t);
    }
}
