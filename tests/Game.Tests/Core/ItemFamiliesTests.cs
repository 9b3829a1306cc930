/*
 * Checks the naming and lookup of item families: the order and spelling of the members in the
 * saved stats record, and the ways from a tab, a kind or a field name to the same number. The
 * schema and the family table are read directly, and a bare Manager_Stats is enough, so no game is
 * booted.
 */
using Terrarium;

namespace Game.Tests.Core;

public sealed class ItemFamiliesTests
{
    [Fact]
    public void The_stats_record_keeps_its_members_in_file_order_and_its_old_spelling()
    {
        var names = PlayerData_stats.Schema.Members.Select(m => m.Name).ToList();
        Assert.Equal(378, names.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        int venus = names.IndexOf("stat_built_venusflytrap_slot_1");
        // Venus flytrap sits between the last succulent and chamo; comparing both neighbours at
        // once catches a member inserted on either side.
        Assert.Equal(("stat_built_succulent_20_slot_1", "stat_built_chamo"), (names[venus - 1], names[venus + 1]));
        // The props of pack 1 come before the exotic succulents; the cacti's stock has five more than the state.
        Assert.Equal("item_proppack1_20", names[names.IndexOf("item_seed_succ_exotic_1") - 1]);
        // If the cactus name were missing, IndexOf would give -1 and the first member would be
        // compared, which fails as well.
        Assert.Equal("item_seeds_tropical_1", names[names.IndexOf("item_seeds_cactus_15") + 1]);
        Assert.Equal("item_proppac12_15", names[names.IndexOf("item_proppack2_14") + 1]);
        Assert.DoesNotContain(names, n => n.StartsWith("item_tree16bit_") || n.StartsWith("stat_built_cactus_") || n == "item_proppack2_15");
    }

    [Fact]
    public void A_family_is_found_by_its_tab_and_by_its_saved_kind_and_a_tab_outside_the_bar_has_none()
    {
        Assert.Equal(Enumerable.Range(1, 15), ItemFamilies.All.Select(r => r.Tab));
        Assert.All(ItemKinds.All, kind => Assert.Equal(kind.Kind, ItemFamilies.Of(kind.Kind).Kind));
        Assert.Same(ItemFamilies.Mushrooms, ItemFamilies.Of(ItemKind.Mushroom));
        Assert.False(ItemFamilies.Mushrooms.AllSaved);
        // Outside tabs 1 to 15 Find answers null, while Tab throws.
        Assert.Null(ItemFamilies.Find(0));
        Assert.Null(ItemFamilies.Find(16));
        Assert.Throws<ArgumentOutOfRangeException>(() => ItemFamilies.Tab(16));

        var stats = new Manager_Stats();
        stats.Stock(ItemKind.Stick, 4) = 7;
        Assert.Equal(7, stats.item_sticks[4]);
        Assert.Equal(7, stats.IntField(ItemFamilies.Sticks.StockName(4)));
        // BuiltName without a slot leads to slot 1, as the read of [3, 1] below shows.
        stats.IntField(ItemFamilies.Succulents.BuiltName(3)) = 2;
        Assert.Equal(2, stats.stat_built_succulent[3, 1]);
        Assert.Throws<KeyNotFoundException>(() => stats.IntField("item_sticks_16"));
    }
}
