using Engine.Saves;

namespace Terrarium;

/// <summary>
/// One of the four files that hold a <see cref="PlayerData_stats"/> record, and the fields of the
/// central state it carries. A save writes the whole record (members the file does not carry keep
/// their new-record values); a load copies back exactly the same fields and nothing else.
/// </summary>
public sealed class StatsFile
{
    readonly int[] members;

    public StatsFile(string fileName, IEnumerable<string> fields)
    {
        FileName = fileName;
        Fields = fields.ToArray();
        // Names are checked here, once, so a typo fails at start-up and not in the middle of a save.
        members = Fields.Select(PlayerData_stats.Schema.Require).ToArray();
    }

    /// <summary>The file's name in the data folder, beginning with "/".</summary>
    public string FileName { get; }

    /// <summary>The central state's fields this file carries, in record order.</summary>
    public IReadOnlyList<string> Fields { get; }

    /// <summary>Replaces the file with the state's current values. A failed write is logged and the caller goes on.</summary>
    public bool Save(Manager_Stats stats)
    {
        var record = new PlayerData_stats();
        var ints = record.Values.Int32s;
        for (int k = 0; k < members.Length; k++)
            ints[PlayerData_stats.Schema.SlotOf(members[k])] = stats.IntField(Fields[k]);
        return GameServices.Of(stats.World).Saves.Save(FileName, record.Values);
    }

    /// <summary>
    /// Copies the file's fields into the state. A missing file changes nothing; a damaged one is
    /// kept aside and logged by the save service, and changes nothing either.
    /// </summary>
    public LoadResult Load(Manager_Stats stats)
    {
        var record = new PlayerData_stats();
        var result = GameServices.Of(stats.World).Saves.Load(FileName, record.Values);
        if (result != LoadResult.Loaded) return result;
        var ints = record.Values.Int32s;
        for (int k = 0; k < members.Length; k++)
            stats.IntField(Fields[k]) = ints[PlayerData_stats.Schema.SlotOf(members[k])];
        return result;
    }

    public override string ToString() => FileName;
}

/// <summary>
/// The stats file and the built-items files of slots 1 to 3. There is one set of built counters in
/// memory; each built-items file stores part of it, so whichever was loaded last decides the
/// counters it carries and the others keep what they held.
/// </summary>
public static class StatsFiles
{
    public static readonly StatsFile Stats = new("/Stats_Default_Slot_1_Beta.dat",
        new[] { "stat_level", "stat_exp", "stat_energy", "stat_gold",
                "item_amount_fert", "item_amount_water", "item_amount_bugspray", "createdfirstRunInv" }
            .Concat(SavedKinds(StockOrder, row => row.Stock))
            .Concat(NameFamily.Numbered("canLvlup_<i>", 2, 20))
            .Concat(NameFamily.Numbered("challenge_<i>_complete", 1, 10))
            .Concat(NameFamily.Numbered("Terrarium_Contain_Slot_<i>", 1, 9))
            .Concat(NameFamily.Numbered("unlocked_container_<i>", 2, 10))
            .Concat(NameFamily.Numbered("displayItem_Succ_<i>", 1, 10))
            .Concat(["tutComplete",
                     "item_tool_magicgrowth", "item_tool_wandofsun", "item_tool_wandofmoon", "item_tool_wandofrain", "item_tool_camera",
                     "optionG_Graphicslvl", "option_Clouds"]));

    /// <summary>Slot 1's file carries the built counters of every saved kind but the mushroom.</summary>
    public static readonly StatsFile BuiltSlot1 = new(BuiltFileName(1), SavedKinds(BuiltOrder, row => row.Built));

    public static readonly StatsFile BuiltSlot2 = new(BuiltFileName(2),
        FlowerAndMushroomCounters()
            .Concat(ItemFamilies.Moss.Built.Names(1, 10))
            .Concat(ItemFamilies.Sticks.Built.Names(1, 10))
            .Concat(ItemFamilies.Stones.Built.Names(1, 10)));

    public static readonly StatsFile BuiltSlot3 = new(BuiltFileName(3),
        FlowerAndMushroomCounters()
            .Concat(ItemFamilies.Stones.Built.Names(1, 10)));

    public static IReadOnlyList<StatsFile> All { get; } = [Stats, BuiltSlot1, BuiltSlot2, BuiltSlot3];

    /// <summary>Slots 1 to this have a built-items file.</summary>
    public const int BuiltSlots = 3;

    static readonly StatsFile[] builtFiles = [BuiltSlot1, BuiltSlot2, BuiltSlot3];

    /// <summary>Slot <paramref name="slot"/>'s built-items file; null for a slot without one.</summary>
    public static StatsFile? Built(int slot) => slot >= 1 && slot <= builtFiles.Length ? builtFiles[slot - 1] : null;

    public static string BuiltFileName(int slot) => $"/Data_Built_Slot_{slot}_Beta.dat";

    /// <summary>The first four flowers' counters and the first mushroom's.</summary>
    static IEnumerable<string> FlowerAndMushroomCounters() =>
        ItemFamilies.FlowersHerbs.Built.Names(1, 4).Concat(ItemFamilies.Mushrooms.Built.Names(1, 1));

    // The stats file lists the props of pack 1 before the fireflies; the built-items file after.
    static ItemKind[] StockOrder => [ItemKind.Succulent, ItemKind.Moss, ItemKind.Stick, ItemKind.Stone, ItemKind.PropPack1, ItemKind.Firefly];
    static ItemKind[] BuiltOrder => [ItemKind.Succulent, ItemKind.Moss, ItemKind.Stick, ItemKind.Stone, ItemKind.Firefly, ItemKind.PropPack1];

    /// <summary>Types 1 .. the kind's types of each kind's family, kind after kind.</summary>
    static IEnumerable<string> SavedKinds(ItemKind[] kinds, Func<ItemFamilyRow, StatFamily> family) =>
        kinds.SelectMany(kind => family(ItemFamilies.Of(kind)).Names(1, ItemKinds.Of(kind).Types));
}
