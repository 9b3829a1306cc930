using System.Globalization;
using Engine.Saves;

namespace Terrarium;

/// <summary>
/// One family of pose members of the layout record: <c>Prefix</c>, then the type and the instance
/// (each left out where the family has none), then each of <c>Parts</c>, with the type outermost,
/// the instance inside it and the parts innermost: <c>moss_1_1_x</c>, <c>moss_1_1_y</c>,
/// <c>moss_1_1_z</c>, <c>moss_1_2_x</c> …
/// </summary>
/// <param name="Prefix">Text before the numbers: <c>stone_</c>, <c>wall_V</c>, <c>jukebox</c>.</param>
/// <param name="Types">Types 1..Types in the names; 0 when the name carries no type.</param>
/// <param name="Instances">Instances 1..Instances of every type but the first; 0 when the name carries no instance.</param>
/// <param name="FirstTypeInstances">Instances of type 1, which some families give two more.</param>
/// <param name="Parts">What follows the numbers: <c>_x</c>, <c>_y</c>, <c>_z</c> of a position, or <c>_rot</c> of a yaw.</param>
/// <param name="Kind">The kind whose poses it holds; null for members that hold no item's pose.</param>
/// <param name="FirstType">The first type it holds a pose for (the type of a family without types in its names).</param>
/// <param name="InFile">Whether <see cref="PlayerData_Build"/> has these members; the others live only while the scene is open.</param>
public sealed record LayoutFamily(
    string Prefix, int Types, int Instances, int FirstTypeInstances, string[] Parts, ItemKind? Kind, int FirstType, bool InFile)
{
    public bool IsPosition => Parts.Length == 3;
    public bool IsYaw => Parts is ["_rot"];

    /// <summary>Every member in order, with the (type, instance) it names; 0 where the name has none.</summary>
    public IEnumerable<(int Type, int Instance, string Name)> Members()
    {
        for (int i = Types == 0 ? 0 : 1; i <= Types; i++)
        {
            int instances = i == 1 ? FirstTypeInstances : Instances;
            for (int j = instances == 0 ? 0 : 1; j <= instances; j++)
                foreach (string part in Parts)
                    yield return (Types == 0 ? FirstType : i, j, Name(i, j, part));
        }
    }

    string Name(int type, int instance, string part) => (type, instance) switch
    {
        (0, 0) => Prefix + part,
        (0, _) => Prefix + Number(instance) + part,
        _ => Prefix + Number(type) + "_" + Number(instance) + part,
    };

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The layout record's pose families, written once: they give the member names and order of the
/// file record <see cref="PlayerData_Build"/>, the fields of the record in memory <see cref="Build"/>,
/// and which member holds the pose of which (kind, type, instance). The name pieces come from the
/// item table; what is irregular about the layout is in the rows below and nowhere else.
/// </summary>
public static class LayoutSchema
{
    static readonly string[] Xyz = ["_x", "_y", "_z"];
    static readonly string[] Rot = ["_rot"];

    // File order first (the order of the members in every layout file), then the fields that no
    // file carries. Type 1 of the succulents keeps its positions in wall_V, so succ_1_<j>_x .. _z
    // hold nothing; the mushroom keeps its positions in wall_H and has no yaw; the firefly yaws are
    // declared but no file carries them.
    static readonly LayoutFamily[] families =
    [
        //    kind                parts  instances  of type 1
        Typed(ItemKind.Succulent, Xyz,   20,        20, firstType: 2),
        Typed(ItemKind.Moss,      Xyz,   20,        20),
        Typed(ItemKind.Stick,     Xyz,   20,        20),
        Typed(ItemKind.Stone,     Xyz,   20,        20),
        FirstTypeOnly(ItemKind.Succulent, ItemKinds.Of(ItemKind.Succulent).FirstTypeLayoutPrefix, 22, inFile: true),
        Typed(ItemKind.Firefly,   Xyz,   20,        20),
        Typed(ItemKind.PropPack1, Xyz,   20,        20),
        Typed(ItemKind.Succulent, Rot,   20,        22),
        Typed(ItemKind.Moss,      Rot,   22,        22),
        Typed(ItemKind.Stick,     Rot,   22,        22),
        Typed(ItemKind.Stone,     Rot,   22,        22),
        // Declared in every file and held by nothing.
        new("plantmonster_", Types: 10, Instances: 22, FirstTypeInstances: 22, Rot, Kind: null, FirstType: 1, InFile: true),
        Typed(ItemKind.PropPack1, Rot,   22,        22),
        new("jukebox", Types: 0, Instances: 0, FirstTypeInstances: 0, ["_x", "_y"], Kind: null, FirstType: 1, InFile: true),

        FirstTypeOnly(ItemKind.Mushroom, ItemKinds.Of(ItemKind.Mushroom).LayoutPrefix, 22, inFile: false),
        Typed(ItemKind.Firefly,   Rot,   20,        22, inFile: false),
        new("SaveObj1", Types: 0, Instances: 0, FirstTypeInstances: 0, [""], Kind: null, FirstType: 1, InFile: false),
    ];

    static LayoutFamily Typed(ItemKind kind, string[] parts, int instances, int firstTypeInstances, int firstType = 1, bool inFile = true)
    {
        var row = ItemKinds.Of(kind);
        return new(row.LayoutPrefix, row.Types, instances, firstTypeInstances, parts, kind, firstType, inFile);
    }

    static LayoutFamily FirstTypeOnly(ItemKind kind, string prefix, int instances, bool inFile) =>
        new(prefix, 0, instances, instances, Xyz, kind, 1, inFile);

    public static IReadOnlyList<LayoutFamily> Families => families;

    /// <summary>The file record: 5,790 floats in file order.</summary>
    public static RecordSchema Record { get; }

    /// <summary>
    /// Every field of the layout record in memory: the file record's members at the same indexes,
    /// then the fields no file carries. A member's index is also its place among the floats.
    /// </summary>
    public static RecordSchema Memory { get; }

    // Per kind, [type, instance] to the index of the x member of its position or of its yaw; -1 for none.
    static readonly int[][,] positionIndex;
    static readonly int[][,] yawIndex;

    static LayoutSchema()
    {
        var record = new RecordSchemaBuilder(nameof(PlayerData_Build));
        var memory = new RecordSchemaBuilder(nameof(Build));
        int kinds = Enum.GetValues<ItemKind>().Length;
        positionIndex = new int[kinds][,];
        yawIndex = new int[kinds][,];
        foreach (var row in ItemKinds.All)
        {
            positionIndex[(int)row.Kind] = Unset(row.Types);
            yawIndex[(int)row.Kind] = Unset(row.Types);
        }

        bool fileMembersDone = false;
        foreach (var family in families)
        {
            if (family.InFile && fileMembersDone)
                throw new InvalidOperationException($"{family.Prefix}: the families a file carries come first");
            fileMembersDone |= !family.InFile;

            foreach (var (type, instance, name) in family.Members())
            {
                int index = memory.Count;
                memory.Add(MemberType.Single, name);
                if (family.InFile) record.Add(MemberType.Single, name);
                if (family.Kind is not { } kind || type < family.FirstType || !name.EndsWith(family.Parts[0], StringComparison.Ordinal))
                    continue;
                var map = family.IsPosition ? positionIndex[(int)kind] : yawIndex[(int)kind];
                if (map[type, instance] >= 0)
                    throw new InvalidOperationException($"{name}: {kind} {type} {instance} already has a member");
                map[type, instance] = index;
            }
        }
        Record = record.Build();
        Memory = memory.Build();
    }

    static int[,] Unset(int types)
    {
        var map = new int[types + 1, MaxInstances + 1];
        for (int t = 0; t <= types; t++)
            for (int j = 0; j <= MaxInstances; j++) map[t, j] = -1;
        return map;
    }

    /// <summary>The most instances a family declares for one type.</summary>
    const int MaxInstances = 22;

    /// <summary>Index of the x member of the identity's position (y and z follow it).</summary>
    public static int PositionIndex(ItemKind kind, int type, int instance) =>
        Lookup(positionIndex, kind, type, instance, "position");

    /// <summary>Index of the identity's yaw member. The mushroom has none.</summary>
    public static int YawIndex(ItemKind kind, int type, int instance) =>
        Lookup(yawIndex, kind, type, instance, "yaw");

    /// <summary>Whether the record has a position (or a yaw) for the identity at all.</summary>
    public static bool HasPosition(ItemKind kind, int type, int instance) => Find(positionIndex, kind, type, instance) >= 0;
    public static bool HasYaw(ItemKind kind, int type, int instance) => Find(yawIndex, kind, type, instance) >= 0;

    static int[][]? poseOf;

    /// <summary>
    /// The members that hold one pose together with member <paramref name="member"/>: the x, y and z
    /// of its identity's position and its yaw; the member alone when it holds no item's pose.
    /// </summary>
    public static IReadOnlyList<int> PoseMembers(int member)
    {
        poseOf ??= PoseGroups();
        return poseOf[member] ?? [member];
    }

    static int[][] PoseGroups()
    {
        var groups = new int[Memory.Count][];
        foreach (var (row, type) in ItemKinds.Types())
            for (int instance = 1; instance <= MaxInstances; instance++)
            {
                int x = Find(positionIndex, row.Kind, type, instance), yaw = Find(yawIndex, row.Kind, type, instance);
                int[] pose = [.. x >= 0 ? new[] { x, x + 1, x + 2 } : [], .. yaw >= 0 ? new[] { yaw } : []];
                foreach (int m in pose) groups[m] = pose;
            }
        return groups;
    }

    static int Lookup(int[][,] maps, ItemKind kind, int type, int instance, string what)
    {
        int index = Find(maps, kind, type, instance);
        return index >= 0
            ? index
            : throw new ArgumentOutOfRangeException(nameof(instance), $"the layout record has no {what} for {kind} {type} instance {instance}");
    }

    static int Find(int[][,] maps, ItemKind kind, int type, int instance)
    {
        if ((uint)kind >= (uint)maps.Length) return -1;
        var map = maps[(int)kind];
        return type >= 1 && type < map.GetLength(0) && instance >= 1 && instance <= MaxInstances ? map[type, instance] : -1;
    }
}
