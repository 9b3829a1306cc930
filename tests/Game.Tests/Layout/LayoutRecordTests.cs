/*
 * Pins the layout of the build record, whose fields are reached either by member name or by item
 * kind, type and instance. The schema tests fix the member counts and the index of sampled names,
 * for the file's schema and for the larger one in memory. The other tests mostly write poses
 * through Build and read them back by name, so a wrong mapping from identity to index shows up as
 * a value in the wrong field.
 */
using System.Numerics;
using Terrarium;

namespace Game.Tests.Layout;

public class LayoutRecordTests
{
    /// <summary>
    /// The samples sit at block edges, so each index follows from the block sizes. A position block
    /// is types times 20 instances times 3 axes: succulents take 10 * 20 * 3 = 600, so moss starts
    /// at 600. Most yaw blocks hold 22 per type: stick's 10 * 22 = 220 puts stone at 4688 + 220 =
    /// 4908. Succulents have 22 yaws for type 1 and 20 for the others, 202 in all, so moss yaws
    /// start at 4266 + 202 = 4468.
    /// </summary>
    [Theory]
    [InlineData("succ_1_1_x", 0)]
    [InlineData("succ_1_2_x", 3)]
    [InlineData("succ_2_1_x", 60)]
    [InlineData("moss_1_1_x", 600)]
    [InlineData("stick_1_1_x", 1200)]
    [InlineData("stone_1_1_x", 1800)]
    [InlineData("stone_20_20_z", 2999)]
    [InlineData("wall_V1_x", 3000)]
    [InlineData("wall_V22_z", 3065)]
    [InlineData("firefly_1_1_x", 3066)]
    [InlineData("proppack1_1_1_x", 3666)]
    [InlineData("succ_1_1_rot", 4266)]
    [InlineData("succ_1_22_rot", 4287)]
    [InlineData("succ_2_1_rot", 4288)]
    [InlineData("succ_10_20_rot", 4467)]
    [InlineData("moss_1_1_rot", 4468)]
    [InlineData("stick_1_1_rot", 4688)]
    [InlineData("stone_1_1_rot", 4908)]
    [InlineData("stone_20_22_rot", 5347)]
    [InlineData("plantmonster_1_1_rot", 5348)]
    [InlineData("proppack1_1_1_rot", 5568)]
    [InlineData("proppack1_10_22_rot", 5787)]
    [InlineData("jukebox_x", 5788)]
    [InlineData("jukebox_y", 5789)]
    public void The_file_record_has_its_5790_members_in_file_order(string member, int index)
    {
        Assert.Equal(5790, PlayerData_Build.Schema.Count);
        Assert.Equal("PlayerData_Build", PlayerData_Build.Schema.ClassName);
        Assert.Equal(index, PlayerData_Build.Schema.IndexOf(member));
        // The record in memory keeps every file member at the same place.
        Assert.Equal(index, LayoutSchema.Memory.IndexOf(member));
    }

    [Fact]
    public void The_record_in_memory_adds_the_mushroom_positions_the_firefly_yaws_and_nothing_a_file_holds()
    {
        Assert.Equal(6059, LayoutSchema.Memory.Count);
        var fileOnly = PlayerData_Build.Schema.Members.Select(m => m.Name).ToHashSet();
        var memoryOnly = LayoutSchema.Memory.Members.Skip(5790).Select(m => m.Name).ToArray();
        // 66 is 22 wall_H positions of 3 axes, 202 is the firefly yaws (22 for type 1, 9 * 20 for
        // types 2 to 10) and 1 is SaveObj1; 5790 + 269 gives the 6059 above.
        Assert.Equal(66 + 202 + 1, memoryOnly.Length);
        Assert.DoesNotContain(memoryOnly, fileOnly.Contains);
        Assert.Contains("wall_H22_z", memoryOnly);
        Assert.Contains("firefly_1_22_rot", memoryOnly);
        Assert.DoesNotContain("firefly_2_21_rot", memoryOnly);
        Assert.Contains("SaveObj1", memoryOnly);
    }

    public static TheoryData<ItemKind, int, int, string, string?> Identities => new()
    {
        // Succulent type 1 sits in wall_V; its own succ_1_ positions hold nothing.
        { ItemKind.Succulent, 1, 7, "wall_V7_x", "succ_1_7_rot" },
        { ItemKind.Succulent, 2, 1, "succ_2_1_x", "succ_2_1_rot" },
        { ItemKind.Moss, 10, 20, "moss_10_20_x", "moss_10_20_rot" },
        { ItemKind.Stone, 20, 3, "stone_20_3_x", "stone_20_3_rot" },
        { ItemKind.Stick, 4, 5, "stick_4_5_x", "stick_4_5_rot" },
        { ItemKind.Firefly, 9, 20, "firefly_9_20_x", "firefly_9_20_rot" },
        { ItemKind.PropPack1, 7, 1, "proppack1_7_1_x", "proppack1_7_1_rot" },
        // The mushroom: one type, positions in wall_H, no yaw.
        { ItemKind.Mushroom, 1, 20, "wall_H20_x", null },
    };

    [Theory]
    [MemberData(nameof(Identities))]
    public void Each_identity_reaches_the_fields_named_after_it(ItemKind kind, int type, int instance, string x, string? yaw)
    {
        var build = new Build();
        build.SetPosition(kind, type, instance, new Vector3(1.5f, -2f, 3.25f));
        Assert.Equal((1.5f, -2f, 3.25f), (build[x], build[x[..^1] + "y"], build[x[..^1] + "z"]));
        Assert.Equal(new Vector3(1.5f, -2f, 3.25f), build.Position(kind, type, instance));
        // The three components are all nonzero, so a count of exactly three shows that no other
        // field was written.
        Assert.Equal(3, build.Fields.ToArray().Count(v => v != 0));

        if (yaw is null)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => build.Yaw(kind, type, instance));
            return;
        }
        build.SetYaw(kind, type, instance, 270f);
        Assert.Equal(270f, build[yaw]);

        // A removal clears the position and keeps the yaw.
        build.ClearPosition(kind, type, instance);
        Assert.Equal(Vector3.Zero, build.Position(kind, type, instance));
        Assert.Equal(270f, build.Yaw(kind, type, instance));
    }

    [Fact]
    public void A_capture_keeps_the_yaw_of_every_kind_but_the_firefly_and_the_mushroom()
    {
        var build = new Build();
        foreach (var (row, type) in ItemKinds.Types())
            build.Capture(row.Kind, type, 3, new Vector3(1, 2, 3), 90f);

        Assert.Equal(0f, build["firefly_4_3_rot"]);
        Assert.Equal(new Vector3(1, 2, 3), build.Position(ItemKind.Firefly, 4, 3));
        Assert.Equal(new Vector3(1, 2, 3), build.Position(ItemKind.Mushroom, 1, 3));
        Assert.Equal(90f, build["succ_1_3_rot"]);
        Assert.Equal(90f, build["stone_20_3_rot"]);
        // The position of succulent type 1 went to wall_V3, so only its yaw lands under a succ_1_
        // name.
        Assert.Equal(0f, build["succ_1_3_x"]);
        Assert.Equal([false, false], new[] { Build.CapturesYaw(ItemKind.Firefly), Build.CapturesYaw(ItemKind.Mushroom) });
    }

    /// <summary>
    /// One step outside each range: types start at 1 and end at 10 for moss, 20 for stone and 1 for
    /// the mushroom. Instance 21 is refused for a position even though some yaw names run to 22.
    /// </summary>
    [Theory]
    [InlineData(ItemKind.Moss, 0, 1)]
    [InlineData(ItemKind.Moss, 11, 1)]
    [InlineData(ItemKind.Stone, 21, 1)]
    [InlineData(ItemKind.Moss, 1, 0)]
    [InlineData(ItemKind.Moss, 1, 21)]
    [InlineData(ItemKind.Mushroom, 2, 1)]
    public void Identities_the_record_has_no_field_for_are_refused(ItemKind kind, int type, int instance)
    {
        var build = new Build();
        Assert.Throws<ArgumentOutOfRangeException>(() => build.Position(kind, type, instance));
        Assert.Throws<ArgumentOutOfRangeException>(() => build.SetPosition(kind, type, instance, Vector3.One));
        // A refused write must throw before it touches a field, or it would spill into a
        // neighbour's pose.
        Assert.All(build.Fields.ToArray(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Every_row_of_the_item_table_has_its_poses_in_the_record()
    {
        var names = LayoutSchema.Memory.Members.Select(m => m.Name).ToHashSet();
        foreach (var (row, type) in ItemKinds.Types())
            for (int instance = 1; instance <= ItemKindRow.Cap; instance++)
            {
                string x = LayoutSchema.Memory[LayoutSchema.PositionIndex(row.Kind, type, instance)].Name;
                // Type 1 of a row may keep its positions under a prefix of its own, as succulents
                // do with wall_V; an empty FirstTypeLayoutPrefix means that type 1 uses the row's
                // common prefix.
                Assert.StartsWith(type == 1 && row.FirstTypeLayoutPrefix.Length > 0 ? row.FirstTypeLayoutPrefix : row.LayoutPrefix, x);
                Assert.EndsWith("_x", x);
                Assert.Contains(x, names);
            }
    }
}
