using Engine.Saves;

namespace Terrarium;

/// <summary>
/// The record of the stats file and of the three built-items files: 378 ints named after the
/// <see cref="Manager_Stats"/> fields they carry. The member order is the file order and differs
/// from the field order of the central state (the tools follow <c>tutComplete</c>, the props of
/// pack 1 come before the exotic succulents). A new record holds 0 everywhere but
/// <c>stat_level</c>, which is 1; members a file does not fill are written that way.
/// </summary>
public sealed class PlayerData_stats
{
    public static readonly RecordSchema Schema = new RecordSchemaBuilder("PlayerData_stats")
        .Add(MemberType.Int32, NameFamily.Numbered("current_build_biome_slot_<i>", 2, 9))
        .Add(MemberType.Int32, "stat_level", "stat_exp", "stat_energy", "stat_gold")
        .Add(MemberType.Int32, "item_amount_fert", "item_amount_water", "item_amount_bugspray")
        .Add(MemberType.Int32, "createdfirstRunInv")
        .Add(MemberType.Int32, ItemFamilies.Succulents.Built.FileNames)
        .Add(MemberType.Int32, "stat_built_venusflytrap_slot_1")
        .Add(MemberType.Int32, FileNames(BuiltOrder, row => row.Built))
        .Add(MemberType.Int32, FileNames(StockOrder, row => row.Stock))
        .Add(MemberType.Int32, NameFamily.Numbered("canLvlup_<i>", 1, 20))
        .Add(MemberType.Int32, NameFamily.Numbered("challenge_<i>_complete", 1, 10))
        .Add(MemberType.Int32, NameFamily.Numbered("Terrarium_Contain_Slot_<i>", 1, 9))
        .Add(MemberType.Int32, NameFamily.Numbered("unlocked_container_<i>", 2, 10))
        .Add(MemberType.Int32, NameFamily.Numbered("displayItem_Succ_<i>", 1, 10))
        .Add(MemberType.Int32, "tutComplete")
        .Add(MemberType.Int32, "item_tool_magicgrowth", "item_tool_wandofsun", "item_tool_wandofmoon", "item_tool_wandofrain", "item_tool_camera")
        .Add(MemberType.Int32, "optionG_Graphicslvl", "option_Clouds")
        .Build();

    // The built counters stand in tab order after the succulents'; the stocks too, but for the
    // props of pack 1, which come before the exotic succulents.
    static int[] BuiltOrder => [2, 3, 4, 7, 8, 9, 11, 13];
    static int[] StockOrder => [1, 2, 3, 4, 5, 6, 7, 8, 9, 13, 10, 11, 12, 14];

    static IEnumerable<string> FileNames(int[] tabs, Func<ItemFamilyRow, StatFamily> family) =>
        tabs.SelectMany(tab => family(ItemFamilies.Tab(tab)).FileNames);

    public PlayerData_stats()
    {
        Values = new RecordValues(Schema);
        this["stat_level"] = 1;
    }

    public RecordValues Values { get; }

    /// <summary>The member of that exact name; throws for a name the record does not have.</summary>
    public int this[string member]
    {
        get => Values.GetInt32(member);
        set => Values.SetInt32(member, value);
    }
}
