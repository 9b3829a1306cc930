/*
 * Supplies the record schemas and sample values that the codec and save service tests share.
 * Schemas are built once as static fields from name families, and the order of the Add calls is
 * the order of members in the file. Tests take a schema directly, or by class name through All and
 * ByName, fill it with Varied and compare with AssertSameBits. Varied depends only on schema and
 * seed, so a test can build the expected record again instead of keeping a copy.
 */
using Engine.Saves;
using static Engine.Saves.NameFamily;

namespace Engine.Tests.Saves;

/// <summary>
/// Record shapes for the codec's tests: the game's stats, timers and deleted-items records as their
/// member tables give them, and a float record the size of the game's layout record.
/// </summary>
internal static class RecordFixtures
{
    /// <summary>The display name of the game's assembly, which declares the record classes.</summary>
    public const string GameLibrary = FormatterOracle.GameLibrary;

    /// <summary>
    /// Member names are part of the file format, so uneven spellings such as moonflower in one list
    /// and moonflowers in the other must stay as they are. Both bounds of Numbered are included: 2
    /// to 9 gives eight names, which puts stat_level at index 8. Replace swaps one name in place,
    /// so item_proppac12_15 keeps index 306 and the total stays 378.
    /// </summary>
    public static readonly RecordSchema Stats = new RecordSchemaBuilder("PlayerData_stats")
        .Add(MemberType.Int32, Numbered("current_build_biome_slot_<i>", 2, 9))
        .Add(MemberType.Int32, "stat_level", "stat_exp", "stat_energy", "stat_gold")
        .Add(MemberType.Int32, "item_amount_fert", "item_amount_water", "item_amount_bugspray")
        .Add(MemberType.Int32, "createdfirstRunInv")
        .Add(MemberType.Int32, Numbered("stat_built_succulent_<i>_slot_1", 1, 20))
        .Add(MemberType.Int32, "stat_built_venusflytrap_slot_1")
        .Add(MemberType.Int32, Named("stat_built_<i>", "chamo", "sage", "fleabane", "redwhiteclover", "bluebell",
            "rosebush", "moonflower", "sunflower", "echinacea", "columbine"))
        .Add(MemberType.Int32, Numbered("stat_built_mushroom_<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("stat_built_tree_<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("stat_built_moss_<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("stat_built_sticks_<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("stat_built_stone_<i>", 1, 20))
        .Add(MemberType.Int32, Numbered("stat_built_firefly_<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("stat_built_proppack_1_<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("item_seeds_succulent_<i>", 1, 10))
        .Add(MemberType.Int32, Named("item_seeds_flowherb_<i>", "chamo", "sage", "fleabane", "redwhiteclover", "bluebell",
            "rosebush", "moonflowers", "sunflower", "echinacea", "columbine"))
        .Add(MemberType.Int32, Numbered("item_seeds_mushroom_<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("item_seeds_tree_<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("item_seeds_cactus_<i>", 1, 15))
        .Add(MemberType.Int32, Numbered("item_seeds_tropical_<i>", 1, 15))
        .Add(MemberType.Int32, Numbered("item_seeds_moss_<i>", 1, 15))
        .Add(MemberType.Int32, Numbered("item_sticks_<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("item_stone_<i>", 1, 20))
        .Add(MemberType.Int32, Numbered("item_proppack1_<i>", 1, 20))
        .Add(MemberType.Int32, Numbered("item_seed_succ_exotic_<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("item_bug_firefly_<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("item_seed_plantmonster<i>", 1, 10))
        .Add(MemberType.Int32, Numbered("item_proppack2_<i>", 1, 20).Replace("item_proppack2_15", "item_proppac12_15"))
        .Add(MemberType.Int32, Numbered("canLvlup_<i>", 1, 20))
        .Add(MemberType.Int32, Numbered("challenge_<i>_complete", 1, 10))
        .Add(MemberType.Int32, Numbered("Terrarium_Contain_Slot_<i>", 1, 9))
        .Add(MemberType.Int32, Numbered("unlocked_container_<i>", 2, 10))
        .Add(MemberType.Int32, Numbered("displayItem_Succ_<i>", 1, 10))
        .Add(MemberType.Int32, "tutComplete")
        .Add(MemberType.Int32, Named("item_tool_<i>", "magicgrowth", "wandofsun", "wandofmoon", "wandofrain", "camera"))
        .Add(MemberType.Int32, "optionG_Graphicslvl", "option_Clouds")
        .Build();

    /// <summary>
    /// 5,790 floats, as many as the game's layout record holds, for the tests that need only the
    /// format at that size. The layout record itself and its file bytes are pinned with the game.
    /// </summary>
    public static readonly RecordSchema Floats = new RecordSchemaBuilder("PlayerData_Floats")
        .Add(MemberType.Single, Grid("pose_<i>_<j>", 1, 193, 1, 30))
        .Build();

    /// <summary>
    /// The last of 193 * 30 names, pose_193_30. Tests use it because its place in a stream can be
    /// counted from the end.
    /// </summary>
    public static string LastFloat => Floats[Floats.Count - 1].Name;

    /// <summary>
    /// Must stay above Timers: static fields are initialized in the order they are written, and
    /// Timers would otherwise read this array while it is still null.
    /// </summary>
    private static readonly string[] ResourceTimers =
        ["timer_crystal1_<i>", "timerTree_<i>", "timer_mushroombrown<i>", "timer_mushroom_red<i>",
         "timer_sage<i>", "timer_blueginseng<i>", "timer_chamomile<i>", "timer_raspberry<i>"];

    /// <summary>
    /// 200 succ timers, 8 * 20 resource timers, 200 stages and one single timer make 561.
    /// SelectMany finishes the twenty names of one pattern before it starts the next.
    /// </summary>
    public static readonly RecordSchema Timers = new RecordSchemaBuilder("PlayerData_timers")
        .Add(MemberType.Int32, Grid("timer_succ_<i>_<j>", 1, 10, 1, 20))
        .Add(MemberType.Int32, ResourceTimers.SelectMany(pattern => Numbered(pattern, 1, 20)))
        .Add(MemberType.Int32, Grid("Current_Stage_succ_<i>_<j>", 1, 10, 1, 20))
        .Add(MemberType.Int32, "timer_buginvasion")
        .Build();

    /// <summary>
    /// The families start at 0, 200, 400, 600, 1000 and 1200. Stone takes 400 places because its
    /// first number runs to 20, where the others stop at 10. A new family anywhere but at the end
    /// would move the indices behind it.
    /// </summary>
    public static readonly RecordSchema DeletedItems = new RecordSchemaBuilder("PlayerData_deleteditems")
        .Add(MemberType.Boolean, Grid("isDeleted_Succ_<i>_<j>", 1, 10, 1, 20))
        .Add(MemberType.Boolean, Grid("isDeleted_Moss_<i>_<j>", 1, 10, 1, 20))
        .Add(MemberType.Boolean, Grid("isDeleted_Stick_<i>_<j>", 1, 10, 1, 20))
        .Add(MemberType.Boolean, Grid("isDeleted_Stone_<i>_<j>", 1, 20, 1, 20))
        .Add(MemberType.Boolean, Grid("isDeleted_Firefly_<i>_<j>", 1, 10, 1, 20))
        .Add(MemberType.Boolean, Grid("isDeleted_PropPack1_<i>_<j>", 1, 10, 1, 20))
        .Build();

    /// <summary>
    /// The keys repeat the class names given to the builders above, and an unknown name throws. A
    /// schema added to All needs an arm here as well.
    /// </summary>
    public static RecordSchema ByName(string className) => className switch
    {
        "PlayerData_stats" => Stats,
        "PlayerData_Floats" => Floats,
        "PlayerData_timers" => Timers,
        "PlayerData_deleteditems" => DeletedItems,
        _ => throw new ArgumentException(className),
    };

    /// <summary>
    /// Class names instead of schemas, so that test cases are plain strings; the tests turn them
    /// back into schemas with ByName.
    /// </summary>
    public static TheoryData<string> All => new() { "PlayerData_stats", "PlayerData_Floats", "PlayerData_timers", "PlayerData_deleteditems" };

    /// <summary>
    /// Values that differ member by member and include the edge bit patterns of each type:
    /// negative zero, NaNs with payloads, infinities, subnormals, the integer extremes.
    /// </summary>
    public static RecordValues Varied(RecordSchema schema, int seed = 1)
    {
        // Singles are filled first, then Int32s, then Booleans, from one random sequence, so
        // changing this order changes the values behind every seed. The first ten floats and first
        // five integers are the same for all seeds; records of different seeds can differ only
        // beyond them.
        var values = new RecordValues(schema);
        var random = new Random(seed);
        // 0x7FC0_1234 is a quiet NaN carrying the payload 0x1234. 0xFFA0_0001 is a negative NaN
        // with the quiet bit clear, which a conversion on the way can alter. The cast needs
        // unchecked because the constant is larger than int.MaxValue.
        float[] specials =
        [
            -0.0f, float.NaN, BitConverter.Int32BitsToSingle(0x7FC0_1234), BitConverter.Int32BitsToSingle(unchecked((int)0xFFA0_0001)),
            float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        ];
        int[] intSpecials = [int.MinValue, int.MaxValue, -1, 0, 1];
        // Past the special values the floats lie from -100 up to 100. A special value draws
        // nothing from the random sequence.
        for (int k = 0; k < values.Singles.Length; k++)
            values.Singles[k] = k < specials.Length ? specials[k] : (float)(random.NextDouble() * 200 - 100);
        for (int k = 0; k < values.Int32s.Length; k++)
            values.Int32s[k] = k < intSpecials.Length ? intSpecials[k] : random.Next(int.MinValue, int.MaxValue);
        for (int k = 0; k < values.Booleans.Length; k++)
            values.Booleans[k] = random.Next(2) == 1;
        return values;
    }

    /// <summary>Equality of every value, floats compared by their bits.</summary>
    public static void AssertSameBits(RecordValues expected, RecordValues actual)
    {
        Assert.Equal(expected.Int32s, actual.Int32s);
        Assert.Equal(expected.Booleans, actual.Booleans);
        // Equals treats -0.0f and 0.0f as equal, and also any two NaNs, so comparing the floats
        // themselves would miss a lost sign or payload. As integers their bits must match exactly.
        Assert.Equal(
            expected.Singles.Select(BitConverter.SingleToInt32Bits),
            actual.Singles.Select(BitConverter.SingleToInt32Bits));
    }
}
