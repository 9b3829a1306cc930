/*
 * Checks the bookkeeping behind a placement with no pointer or clicks: the table that maps a tab
 * and item to a stock field and a counter field, the stock check, and the booking that moves one
 * item from the first to the second. A case writes the tab to the board and the item number to the
 * placer, calls the placer directly and reads the central stats back. The slot 1 cases share one
 * scene, so counts, flags and log lines left by one case are still there for the next. The slot 2
 * case builds a rig of its own.
 */
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.BuildScene;

/// <summary>One build scene in slot 1 shared by the cases below; each case sets every field it reads.</summary>
public sealed class SharedBuildScene : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when the rig is
    /// built on it; it is removed only after the last case of the class.
    /// </summary>
    readonly SaveFolder folder = new();

    public SharedBuildScene() => Rig = new PlacementRig(folder);

    public PlacementRig Rig { get; }

    public void Dispose() => folder.Dispose();
}

/// <summary>The stock check and the booking of a placement, and the challenges a placement reaches.</summary>
public sealed class PlacementAccountingTests(SharedBuildScene scene) : IClassFixture<SharedBuildScene>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class per case, so this folder is fresh each time; only
    /// the slot 2 case puts a game in it.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Compares the table's names with the real int fields, so a misspelt name fails here with its
    /// tab and item in the message. The single rows pin names that don't follow the plain
    /// numbering, and the nulls pin the edges: item 11 of tabs 1 and 5, and tabs 0 and 16.
    /// </summary>
    [Fact]
    public void The_table_has_a_row_for_every_item_of_every_tab_and_each_names_two_fields_of_the_central_state()
    {
        var fields = new Manager_Stats().IntFieldNames.ToHashSet();
        var rows = PlacementTable.All().ToArray();
        Assert.Equal(160, rows.Length);
        Assert.All(rows, r => Assert.True(fields.Contains(r.Stock) && fields.Contains(r.Built), $"{r.Tab}/{r.K}: {r.Stock}, {r.Built}"));
        Assert.Equal(("item_seeds_flowherb_moonflowers", "stat_built_moonflower"), PlacementTable.Row(2, 7));
        Assert.Equal(("item_seed_plantmonster4", "stat_built_plantmonster_4"), PlacementTable.Row(12, 4));
        Assert.Equal(("item_seeds_succulent_3", "stat_built_succulent_3_slot_1"), PlacementTable.Row(1, 3));
        Assert.Equal(("item_proppack1_2", "stat_built_proppack_1_2"), PlacementTable.Row(13, 2));
        Assert.Equal(("item_stone_20", "stat_built_stone_20"), PlacementTable.Row(9, 20));
        Assert.Null(PlacementTable.Row(1, 11));
        Assert.Null(PlacementTable.Row(5, 11));
        Assert.Null(PlacementTable.Row(0, 1));
        Assert.Null(PlacementTable.Row(16, 1));
    }

    // tab, k, stock, built, passes
    public static TheoryData<int, int, int, int, bool> Checks => new()
    {
        { 9, 4, 1, 19, true },
        { 9, 4, 5, 20, false },
        { 9, 4, 0, 0, false },
        { 9, 17, 2, 0, true },
        { 8, 11, 5, 0, false },
        { 2, 7, 1, 0, true },
        { 14, 10, 3, 19, true },
    };

    /// <summary>
    /// Stock must be above zero and the counter below 20: stock 1 with 19 standing passes, stock 5
    /// with 20 standing does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Checks))]
    public void The_check_passes_with_stock_and_fewer_than_twenty_standing_and_never_refuses_by_itself(int tab, int k, int stock, int built, bool passes)
    {
        var rig = scene.Rig;
        rig.Board.resourcesAmountMet = false;
        rig.Board.Gui_Tab_Selected = tab;
        rig.Placer.isPlacing_Buildable = k;
        // A null row doesn't match the pattern, so a tab and item without fields leave the stats
        // untouched.
        if (PlacementTable.Row(tab, k) is var (s, b))
            (rig.Stats.IntField(s), rig.Stats.IntField(b)) = (stock, built);

        rig.Placer.CalculateResources();
        Assert.Equal(passes, rig.Board.resourcesAmountMet);

        // The check only ever raises the flag. Starting from true it stays true even in the
        // refused cases, so whoever relies on a refusal has to clear the flag first.
        rig.Board.resourcesAmountMet = true;
        rig.Placer.CalculateResources();
        Assert.True(rig.Board.resourcesAmountMet);
    }

    [Fact]
    public void Booking_takes_one_from_the_stock_and_counts_one_more_and_the_moonflower_keeps_its_two_names()
    {
        var rig = scene.Rig;
        // The counter is reset and read through the array, while the table books it as
        // stat_built_moonflower; both must reach the same number.
        rig.Stats.stat_built_flowherb[7] = 0;
        var s = rig.Stats;
        s.IntField("item_seeds_flowherb_moonflowers") = 2;
        Book(rig, 2, 7);
        Assert.Equal((1, 1), (s.IntField("item_seeds_flowherb_moonflowers"), s.stat_built_flowherb[7]));

        // The last one in stock and the last free place: 1 and 19 become 0 and 20.
        s.item_stone[12] = 1;
        s.stat_built_stone[12] = 19;
        Book(rig, 9, 12);
        Assert.Equal((0, 20), (s.item_stone[12], s.stat_built_stone[12]));

        // No row: nothing is counted.
        var before = s.IntFieldNames.Select(n => s.IntField(n)).ToArray();
        // Snapshots of the int fields before and after show that a booking without a row changes
        // none of them.
        Book(rig, 6, 11);
        Assert.Equal(before, s.IntFieldNames.Select(n => s.IntField(n)).ToArray());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_succulent_in_slot_1_goes_on_the_showcase_and_the_first_three_move_the_tutorial_on(int k, bool tutorial)
    {
        var rig = scene.Rig;
        // The log belongs to the shared scene and keeps the lines of earlier cases, so only the
        // difference from the count taken before is compared.
        int steps() => rig.World.Log.Messages(Engine.LogLevel.Info).Count(m => m == "Tutorial: Water ");
        int before = steps();
        var s = rig.Stats;
        (s.stat_built_succulent[k, 1], s.displayItem_Succ[k]) = (0, 0);
        s.tutComplete = 0;
        s.item_seeds_succulent[k] = 3;
        Book(rig, 1, k);
        Assert.Equal((2, 1, 1), (s.item_seeds_succulent[k], s.stat_built_succulent[k, 1], s.displayItem_Succ[k]));
        Assert.Equal(tutorial ? 1 : 0, steps() - before);

        // With tutComplete at 1 a second booking logs no further step, so the difference stays at
        // 1 for items 1 to 3 and at 0 for item 4.
        s.tutComplete = 1;
        Book(rig, 1, k);
        Assert.Equal(tutorial ? 1 : 0, steps() - before);
    }

    [Fact]
    public void A_succulent_booked_while_another_slot_is_built_counts_nothing()
    {
        // The succulent rows name slot 1 counters. In slot 2 the booking must leave even the stock
        // at 3, not just the counter.
        var rig = new PlacementRig(folder, slot: 2);
        var s = rig.Stats;
        s.item_seeds_succulent[2] = 3;
        Book(rig, 1, 2);
        Assert.Equal((3, 0, 0), (s.item_seeds_succulent[2], s.stat_built_succulent[2, 1], s.displayItem_Succ[2]));
    }

    // tab, item booked, the counters before (type 1, 2, 3, ... of the challenge's kind), challenge, flag before, flag after
    public static TheoryData<int, int, int[], int, int, int> Challenges => new()
    {
        { 9, 3, [5, 5, 2], 2, 0, 1 },
        { 9, 2, [5, 5, 1], 2, 0, 0 },
        { 9, 12, [5, 5, 3], 2, 0, 1 },
        { 8, 1, [2, 3, 3], 3, 0, 1 },
        { 8, 4, [3, 3, 2], 3, 0, 0 },
        { 7, 6, [0, 0, 0, 0, 0, 9], 5, 0, 1 },
        { 7, 6, [0, 0, 0, 0, 0, 8], 5, 0, 0 },
        { 7, 6, [0, 0, 0, 0, 0, 9], 5, 2, 2 },
        { 11, 10, [0, 0, 0, 0, 0, 0, 0, 0, 0, 4], 4, 0, 1 },
        { 11, 1, [0, 4], 4, 0, 0 },
        { 1, 5, [0, 0, 0, 0, 19], 1, 0, 1 },
        { 1, 5, [0, 0, 0, 0, 18], 1, 1, 1 },
        // A tab without a challenge leaves every flag alone, even when another tab's goal is met.
        { 4, 1, [], 2, 0, 0 },
    };

    /// <summary>
    /// The counters hold the state before the booking, which adds one to the booked type. Stones at
    /// 5, 5, 2 become 5, 5, 3 and set the flag; at 5, 5, 1 a second-type stone gives 5, 6, 1 and
    /// doesn't. A flag already at 1 or 2 keeps its value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Challenges))]
    public void A_placement_reaches_its_tabs_challenge_once_its_goal_is_met_and_a_reached_or_claimed_one_stays(
        int tab, int k, int[] counters, int challenge, int flagBefore, int flagAfter)
    {
        var rig = scene.Rig;
        var s = rig.Stats;
        var kind = PlacementChallenges.All.First(c => c.Number == challenge).Kind;
        // Clears the counts earlier cases left in the shared scene. Types count from 1, the array
        // from 0.
        for (int t = 1; t <= ItemKinds.Of(kind).Types; t++) s.Built(kind, t) = 0;
        for (int t = 1; t <= counters.Length; t++) s.Built(kind, t) = counters[t - 1];
        // Meets the stone goal beforehand, so a flag still at 0 shows that booking on tab 4
        // doesn't look at it.
        if (tab == 4) (s.stat_built_stone[1], s.stat_built_stone[2], s.stat_built_stone[3]) = (3, 3, 3);
        s.challenge_complete[challenge] = flagBefore;
        if (PlacementTable.Row(tab, k) is var (stock, _)) s.IntField(stock) = 1;

        Book(rig, tab, k);
        Assert.Equal(flagAfter, s.challenge_complete[challenge]);
    }

    /// <summary>
    /// Tab and item must be set first, because the booking takes both from the board and the
    /// placer. The stock check is not run here.
    /// </summary>
    static void Book(PlacementRig rig, int tab, int k)
    {
        rig.Board.Gui_Tab_Selected = tab;
        rig.Placer.isPlacing_Buildable = k;
        rig.Placer.CalculatePlacedIemAmount();
    }
}
