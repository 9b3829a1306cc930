
/*
 * Checks that the item table's names exist in both places that use them: the members of the stats
 * record's schema and the int fields Manager_Stats exposes by name.
 */
namespace Game.Tests.Core;

public class ItemTableTests
{
    [Fact]
    public void Every_row_names_fields_that_the_stats_record_and_the_central_state_carry()
    {
        var members = PlayerData_stats.Schema.Members.Select(m => m.Name).ToHashSet();
        var fields = new Manager_Stats().IntFieldNames.ToHashSet();
        // The rows must follow the ascending order of the enum's values, with none missing or
        // doubled.
        Assert.Equal(Enum.GetValues<ItemKind>(), ItemKinds.All.Select(r => r.Kind));
        foreach (var (row, type) in ItemKinds.Types())
        {
            Assert.Contains(row.StockName(type), members);
            Assert.Contains(row.BuiltName(type), members);
            Assert.Contains(row.StockName(type), fields);
            Assert.Contains(row.BuiltName(type), fields);
        }
        // Samples pin the exact spelling, such as the trailing underscore of isStick_3_.
        Assert.Equal("isDeleted_PropPack1_10_20", ItemKinds.Of(ItemKind.PropPack1).FreedFlagName(10, 20));
        Assert.Equal("Load_stone_12_4", ItemKinds.Of(ItemKind.Stone).RestoreName(12, 4));
        Assert.Equal("isStick_3_", ItemKinds.Of(ItemKind.Stick).InstanceFieldName(3));
        Assert.Equal(20, ItemKindRow.Cap);
    }
}
