/*
 * Drives item removal in a simulated game and compares fields and save files before and after it.
 * A test enters slot 1, puts items in place, starts a removal by button or by pest, then steps the
 * host to just before and just after each expected effect. State snapshots stats, layout, freed
 * flags and growth by field name, and ChangedIn names what differs, so a test can demand that
 * exactly the expected fields moved. The delay before the fields change is 0.1 s for the button
 * and 1.15 s for a pest; the destroy follows 0.1 s later. The game and the file checks share one
 * save folder.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Care.CareItems;

namespace Game.Tests.Care;

public sealed class ItemRemovalTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each case, so each case writes to
    /// and reads from a folder of its own, disposed when the case ends.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Added to a wait so that the frame in which it ends is surely run: 0.1 s is six frames, and
    /// 0.1 + Frame is seven.
    /// </summary>
    const double Frame = 1.0 / 60;
    /// <summary>
    /// An instantiated object carries its template's name with "(Clone)" appended, and Sounds
    /// compares the whole name.
    /// </summary>
    const string SoundName = "Effect_ItemRemoved(Clone)";

    /// <summary>
    /// The order matters, because the panel test takes these apart by index: layout, timers, built
    /// counters, stock, freed flags.
    /// </summary>
    static readonly string[] SlotOneFiles =
    [
        "/playerBuild_Slot_1.dat", "/Slot_1_tmrs.dat", "/Data_Built_Slot_1_Beta.dat",
        "/Stats_Default_Slot_1_Beta.dat", "/Data_DeletedItems_Slot_1_Beta.dat",
    ];

    /// <summary>
    /// The rows depend on slot 1: a succulent's built counter has the slot in its name, as in
    /// stat_built_succulent_3_slot_1.
    /// </summary>
    ShellGame InSlot1() => new ShellGame(folder).ToHub().EnterSlot(1);

    /// <summary>
    /// One removed instance as the save files and fields spell it: the layout entry's stem (its
    /// _x, _y, _z and _rot), built counter, stock, freed flag and, for a succulent, its growth tick.
    /// </summary>
    public sealed record Row(ItemKind Kind, int Type, int Instance, string Entry, string Built, string Stock, string Freed, string? Tick)
    {
        /// <summary>
        /// Gives a theory case a short name such as "Stone 12/4" instead of a record's listing of
        /// every property.
        /// </summary>
        public override string ToString() => $"{Kind} {Type}/{Instance}";
    }

    static readonly Row Succulent_3_5 =
        new(ItemKind.Succulent, 3, 5, "succ_3_5", "stat_built_succulent_3_slot_1", "item_seeds_succulent_3", "isDeleted_Succ_3_5", "Succ_3_5");

    /// <summary>
    /// Succulent type 1 has a row of its own because its names break the pattern: its layout stem
    /// is wall_V2, without the type, and its tick ends in _Stage_1. A null tick makes the test skip
    /// the growth checks.
    /// </summary>
    public static TheoryData<Row> Kinds => new()
    {
        Succulent_3_5,
        new Row(ItemKind.Succulent, 1, 2, "wall_V2", "stat_built_succulent_1_slot_1", "item_seeds_succulent_1", "isDeleted_Succ_1_2", "Succ_1_2_Stage_1"),
        new Row(ItemKind.Stone, 12, 4, "stone_12_4", "stat_built_stone_12", "item_stone_12", "isDeleted_Stone_12_4", null),
        new Row(ItemKind.Stick, 3, 20, "stick_3_20", "stat_built_sticks_3", "item_sticks_3", "isDeleted_Stick_3_20", null),
        new Row(ItemKind.Moss, 10, 1, "moss_10_1", "stat_built_moss_10", "item_seeds_moss_10", "isDeleted_Moss_10_1", null),
        new Row(ItemKind.Firefly, 2, 7, "firefly_2_7", "stat_built_firefly_2", "item_bug_firefly_2", "isDeleted_Firefly_2_7", null),
        new Row(ItemKind.PropPack1, 7, 3, "proppack1_7_3", "stat_built_proppack_1_7", "item_proppack1_7", "isDeleted_PropPack1_7_3", null),
    };

    /// <summary>
    /// The item of <paramref name="row"/> standing in slot 1 with 4 built and 2 in stock, its pose
    /// captured, its yaw then set to 33, and a succulent growing (stage 2, 300 s left) beside a
    /// neighbour of the next instance that grows too.
    /// </summary>
    static Controller_Items Standing(ShellGame game, Row row)
    {
        // Removal takes the counter from 4 down to 3 and the stock from 2 up to 3, so a step in
        // the wrong direction on either one shows.
        game.Stats.Built(row.Kind, row.Type) = 4;
        game.Stats.Stock(row.Kind, row.Type) = 2;
        var timers = Timers(game);
        if (row.Tick is not null)
            foreach (int j in new[] { row.Instance, row.Instance + 1 })
            {
                // 300 s outlasts the tests that use this, so the stage stays at 2 unless the
                // removal resets it. The neighbour runs on the same terms and shows whether only
                // the item's own tick is stopped.
                timers.timer_succ[row.Type, j] = 300;
                timers.Current_Stage_succ[row.Type, j] = 2;
                timers.StartGrowth(row.Type, j);
            }
        var item = Respawn(game, row.Kind, row.Type, row.Instance, new Vector3(1.25f, 0.5f, 0.75f));
        // Long enough for the pose to be captured and for the water poll, which opens 1.5 s after
        // the start, to be open, so finding it closed after the removal means something.
        game.Host.RunFor(2.2);
        // Set after the capture, which would otherwise write the item's own rotation over it. A
        // yaw of 33 lets a test see that removal leaves this value alone.
        Layout(game).SetYaw(row.Kind, row.Type, row.Instance, 33f);
        return item;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Deleting_from_the_panel_undoes_the_instance_after_0_1_s_and_saves_and_destroys_it_after_0_2_s(Row row)
    {
        var game = InSlot1();
        var item = Standing(game, row);
        var layout = Layout(game);
        // Without a captured position the removal would have nothing to clear, and the list of
        // changes checked later would not come out.
        Assert.Equal(1.25f, layout[row.Entry + "_x"]);
        // Files left by earlier saves would hide the moment of writing; once they are deleted, a
        // file that exists was written by the removal.
        foreach (var file in SlotOneFiles) File.Delete(folder.File(file));
        // Taken 2.2 s after the countdowns started, while the comparison ends at 2.3 s. No whole
        // second falls between, so the neighbour's countdown does not turn up among the changes.
        var before = State.Of(game);

        item.Btn_DeleteItem();
        // Saving is switched off for the item by the press itself, before any frame has run.
        Assert.False(item.managerBuildSaveLoad!.canSaveData);
        // 0.1 s is six frames at 60 per second.
        game.Host.Step(5);
        // Five frames are 0.083 s, still inside the first wait, so neither a field nor a sound may
        // have come yet.
        Assert.Empty(before.ChangedIn(State.Of(game)));
        Assert.Empty(Sounds(game));

        game.Host.Step();
        var changes = before.ChangedIn(State.Of(game));
        // The entry's _rot is left out because the removal clears the position and keeps the yaw,
        // which is still 33 below.
        var expected = new List<string> { row.Entry + "_x", row.Entry + "_y", row.Entry + "_z", row.Built, row.Stock, row.Freed };
        if (row.Tick is not null)
            expected.AddRange([$"timer_succ_{row.Type}_{row.Instance}", $"Current_Stage_succ_{row.Type}_{row.Instance}"]);
        // Comparing the full sorted lists catches a field that failed to change as well as one
        // that should not have changed.
        Assert.Equal(expected.Order(), changes.Order());
        Assert.Equal((3, 3, true), (game.Stats.IntField(row.Built), game.Stats.IntField(row.Stock), FreedNumbers(game).Flag(row.Freed)));
        Assert.Equal(33f, layout.Yaw(row.Kind, row.Type, row.Instance));
        if (row.Tick is not null)
        {
            // A countdown at 0 would not prove that the repeating call is gone, so the call is
            // looked up by its name.
            Assert.False(Timers(game).IsInvoking(row.Tick));
            Assert.True(Timers(game).IsGrowing(row.Type, row.Instance + 1), "the neighbour's countdown stopped too");
        }
        var sound = Assert.Single(Sounds(game));
        // The sound stands where the item was but hangs under no parent, so the destroy 0.1 s
        // later does not take it along.
        Assert.Null(sound.Transform.Parent);
        Assert.Equal(new Vector3(1.25f, 0.5f, 0.75f), sound.Transform.Position);
        Assert.True(Board(game).canShowGuiItemControl);
        Assert.True(item.SceneObject.IsAlive);
        // After the first wait the fields are changed in memory only; writing the files and
        // destroying the item belong to the second wait.
        Assert.All(SlotOneFiles, file => Assert.False(File.Exists(folder.File(file)), file));

        // These five make eleven frames since the press, 0.183 s; the twelfth reaches 0.2 s and
        // destroys the item.
        game.Host.Step(5);
        Assert.True(item.SceneObject.IsAlive);
        game.Host.Step();
        Assert.False(item.SceneObject.IsAlive);
        Assert.False(item.canCheckforWater);

        // What the framework's own reader finds in the five files.
        var files = SlotOneFiles.ToDictionary(f => f, folder.Saved);
        var (layoutFile, timersFile, builtFile, statsFile, freedFile) =
            (files[SlotOneFiles[0]], files[SlotOneFiles[1]], files[SlotOneFiles[2]], files[SlotOneFiles[3]], files[SlotOneFiles[4]]);
        // The entry stays in the file with its position at zero; it is not dropped from it.
        Assert.Equal([0f, 0f, 0f], new[] { "_x", "_y", "_z" }.Select(p => layoutFile[row.Entry + p]));
        Assert.Equal(3, builtFile[row.Built]);
        Assert.Equal(3, statsFile[row.Stock]);
        Assert.Equal(true, freedFile[row.Freed]);
        if (row.Tick is not null)
        {
            Assert.Equal(0, timersFile[$"timer_succ_{row.Type}_{row.Instance}"]);
            Assert.Equal(0, timersFile[$"Current_Stage_succ_{row.Type}_{row.Instance}"]);
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Every_key_of_an_item_removes_its_own_instance_and_nothing_else()
    {
        var game = InSlot1();
        var layout = Layout(game);
        // One item carrying all 70 keys at once, each with an instance of its own.
        var keys = new List<(ItemKind Kind, int Type, int Instance, string Entry, string Built, string Stock, string Freed)>();
        // Each pattern is spelled out because the names follow no common rule: the stock of moss
        // is item_seeds_moss, the counter of sticks is plural, and a prop is proppack_1 in its
        // counter but proppack1 elsewhere. The marks <i> and <j> become type and instance.
        foreach (var (kind, types, entry, built, stock, freed) in new[]
        {
            (ItemKind.Succulent, 10, "succ_<i>_<j>", "stat_built_succulent_<i>_slot_1", "item_seeds_succulent_<i>", "isDeleted_Succ_<i>_<j>"),
            (ItemKind.Stone, 20, "stone_<i>_<j>", "stat_built_stone_<i>", "item_stone_<i>", "isDeleted_Stone_<i>_<j>"),
            (ItemKind.Stick, 10, "stick_<i>_<j>", "stat_built_sticks_<i>", "item_sticks_<i>", "isDeleted_Stick_<i>_<j>"),
            (ItemKind.Moss, 10, "moss_<i>_<j>", "stat_built_moss_<i>", "item_seeds_moss_<i>", "isDeleted_Moss_<i>_<j>"),
            (ItemKind.Firefly, 10, "firefly_<i>_<j>", "stat_built_firefly_<i>", "item_bug_firefly_<i>", "isDeleted_Firefly_<i>_<j>"),
            (ItemKind.PropPack1, 10, "proppack1_<i>_<j>", "stat_built_proppack_1_<i>", "item_proppack1_<i>", "isDeleted_PropPack1_<i>_<j>"),
        })
            for (int i = 1; i <= types; i++)
            {
                // Steps through the instances 1 to 20 by sevens: 1, 8, 15, 2 and so on. As 7 and
                // 20 share no factor, twenty keys in a row all get different instances, so a
                // removal that mixes up two types' numbers hits a wrong field.
                int j = (keys.Count * 7) % 20 + 1;
                string Name(string pattern) => pattern.Replace("<i>", N(i)).Replace("<j>", N(j));
                string stem = kind == ItemKind.Succulent && i == 1 ? $"wall_V{N(j)}" : Name(entry);
                keys.Add((kind, i, j, stem, Name(built), Name(stock), Name(freed)));
            }
        // 10 + 20 + 10 + 10 + 10 + 10; a kind dropped from the table would otherwise shrink the
        // test unnoticed.
        Assert.Equal(70, keys.Count);

        // The first key is succulent type 1, instance 1, so the number given here agrees with the
        // one the loop writes again.
        var item = Respawn(game, ItemKind.Succulent, 1, keys[0].Instance);
        foreach (var key in keys)
        {
            // Instance hands out a place that can be assigned, one for each kind and type, so a
            // single component can hold all the numbers together.
            item.managerBuildSaveLoad!.Instance(key.Kind, key.Type) = key.Instance;
            game.Stats.Built(key.Kind, key.Type) = 5;
            // Any value other than 0 would do: a position already at 0 would not count as changed
            // when it is cleared.
            foreach (var part in new[] { "_x", "_y", "_z" }) layout[key.Entry + part] = 2f;
            if (key.Kind == ItemKind.Succulent) Timers(game).Current_Stage_succ[key.Type, key.Instance] = 1;
        }
        // Every instance of every type has something to lose, so a removal of the wrong one shows.
        foreach (var (i, j) in GrowthNames.All()) Timers(game).timer_succ[i, j] = 100;
        var before = State.Of(game);

        item.Btn_DeleteItem();
        // Past the 0.1 s at which the fields change and short of the 0.2 s at which the item is
        // destroyed.
        game.Host.RunFor(0.1 + Frame);

        var expected = new List<string>();
        foreach (var key in keys)
        {
            // Six names for each key and two more for each of the ten succulents: 70 × 6 + 10 × 2
            // = 440 changed fields.
            expected.AddRange([key.Entry + "_x", key.Entry + "_y", key.Entry + "_z", key.Built, key.Stock, key.Freed]);
            if (key.Kind == ItemKind.Succulent)
                expected.AddRange([$"timer_succ_{N(key.Type)}_{N(key.Instance)}", $"Current_Stage_succ_{N(key.Type)}_{N(key.Instance)}"]);
        }
        var after = State.Of(game);
        Assert.Equal(expected.Order(), before.ChangedIn(after).Order());
        // The counters were set to 5, so 4 is left. The stock was never set here, so it is
        // measured against the snapshot, whose boxed value has to be cast back to int.
        Assert.All(keys, key => Assert.Equal((4, (int)before[key.Stock] + 1), (game.Stats.IntField(key.Built), game.Stats.IntField(key.Stock))));
    }

    [Fact]
    public void A_pest_takes_1_15_s_keeps_a_succulents_seed_and_gives_a_stones_unit_back()
    {
        var game = InSlot1();
        var succulent = Standing(game, Succulent_3_5);
        // Set after Standing, which has run the host, and to the succulent's own numbers, so the
        // two results can be compared directly: (3, 2) for the succulent and (3, 3) for the stone.
        game.Stats.Built(ItemKind.Stone, 12) = 4;
        game.Stats.Stock(ItemKind.Stone, 12) = 2;
        var stone = Respawn(game, ItemKind.Stone, 12, 4, new Vector3(-1, 0, 1));
        game.Host.Step();

        // Both removals start between the same two frames, so one count of frames serves for both.
        succulent.Btn_DeleteItem_Eaten();
        stone.Btn_DeleteItem_Eaten();
        // The pest differs from the button in these two fields: a longer first wait, and a flag
        // that withholds the succulent's seed. The stone's unit comes back after the same call.
        Assert.Equal((Controller_Items.PestDelay, false), (succulent.delayDelete, succulent.canRetriveItem));
        // 1.15 s is 69 frames.
        game.Host.Step(68);
        Assert.Equal((4, 2), (game.Stats.Built(ItemKind.Succulent, 3), game.Stats.Stock(ItemKind.Succulent, 3)));
        Assert.Equal(4, game.Stats.Built(ItemKind.Stone, 12));

        game.Host.Step();
        Assert.Equal((3, 2), (game.Stats.Built(ItemKind.Succulent, 3), game.Stats.Stock(ItemKind.Succulent, 3)));
        Assert.Equal((3, 3), (game.Stats.Built(ItemKind.Stone, 12), game.Stats.Stock(ItemKind.Stone, 12)));
        Assert.False(Timers(game).IsGrowing(3, 5));
        Assert.True(FreedNumbers(game).Freed(ItemKind.Succulent, 3, 5));
        Assert.True(succulent.SceneObject.IsAlive);
        // Six frames are the second wait of 0.1 s, as long after a pest as after the button.
        game.Host.Step(6);
        Assert.False(succulent.SceneObject.IsAlive || stone.SceneObject.IsAlive);
    }

    [Fact]
    public void A_mushroom_gives_its_count_and_unit_back_and_an_item_without_a_number_just_goes()
    {
        var game = InSlot1();
        // The mushroom gets its number from ForMushroom and not from an assigned instance, and
        // Equip adds what a cared-for item needs.
        var mushroom = World(game).Instantiate(new Template("Mushroom_1", o => PlantCare.Equip(o, o.AddComponent(Manager_BuildSaveLoad.ForMushroom(1)))),
            new Vector3(0.5f, 0, 0.5f), Quaternion.Identity).GetComponent<Controller_Items>()!;
        // Carries a controller and no numbering component, so there is no counter or stock that
        // its removal could change.
        var flower = World(game).Instantiate(new Template("Flower_1", o => o.AddComponent<Controller_Items>()),
            new Vector3(-0.5f, 0, 0.5f), Quaternion.Identity).GetComponent<Controller_Items>()!;
        // Not numbered yet: its counter was raised by the placer and its numbering has not run.
        var unnumbered = Respawn(game, ItemKind.Moss, 2, 0);
        game.Stats.Built(ItemKind.Mushroom, 1) = 1;
        game.Host.Step();
        var before = State.Of(game);

        foreach (var item in new[] { mushroom, flower, unnumbered }) item.Btn_DeleteItem();
        // Covers both waits, so the fields, the files and the destroy can be checked together.
        game.Host.RunFor(0.2 + Frame);

        // Three items go but only the mushroom's two fields change: neither the flower nor the
        // moss at instance 0 touches a record.
        Assert.Equal(["item_seeds_mushroom_1", "stat_built_mushroom_1"], before.ChangedIn(State.Of(game)).Order());
        Assert.Equal((0, 1), (game.Stats.Built(ItemKind.Mushroom, 1), game.Stats.Stock(ItemKind.Mushroom, 1)));
        // The sound does not depend on a number: each of the three items leaves one.
        Assert.Equal(3, Sounds(game).Length);
        Assert.All(new[] { mushroom, flower, unnumbered }, item => Assert.False(item.SceneObject.IsAlive));
        Assert.True(File.Exists(folder.File("/Data_Built_Slot_1_Beta.dat")));

        // A second mushroom on a counter already at 0 leaves it there.
        var another = World(game).Instantiate(new Template("Mushroom_1", o => PlantCare.Equip(o, o.AddComponent(Manager_BuildSaveLoad.ForMushroom(1)))),
            new Vector3(0.5f, 0, 0.5f), Quaternion.Identity).GetComponent<Controller_Items>()!;
        game.Host.Step();
        another.Btn_DeleteItem();
        game.Host.RunFor(0.2 + Frame);
        // The stock rises from 1 to 2 all the same; only the counter stops at 0.
        Assert.Equal((0, 2), (game.Stats.Built(ItemKind.Mushroom, 1), game.Stats.Stock(ItemKind.Mushroom, 1)));
    }

    [Fact]
    public void A_countdown_that_ends_during_the_wait_is_emptied_at_stage_0_and_its_water_flag_stays()
    {
        var game = InSlot1();
        var timers = Timers(game);
        // The first tick comes in the frame after StartGrowth and the next a second later, so 2
        // reaches 0 about 1 s on, inside the pest's wait of 1.15 s.
        timers.timer_succ[4, 9] = 2;
        timers.Current_Stage_succ[4, 9] = 1;
        var plant = Respawn(game, ItemKind.Succulent, 4, 9);
        timers.StartGrowth(4, 9);
        game.Host.Step();

        plant.Btn_DeleteItem_Eaten();
        game.Host.RunFor(1.1);
        // The ended countdown has raised the stage from 1 to 2 and put the water flag up. The
        // plant's own poll opens only 1.5 s after its start, so it cannot take the flag before the
        // test is over.
        Assert.Equal((0, 2, true), (timers.timer_succ[4, 9], timers.Current_Stage_succ[4, 9], timers.checkForWater_succ[4, 9]));
        game.Host.RunFor(0.1);
        // 1.2 s after the request the removal has run: it resets the stage and does not touch the
        // flag.
        Assert.Equal((0, 0, true), (timers.timer_succ[4, 9], timers.Current_Stage_succ[4, 9], timers.checkForWater_succ[4, 9]));
    }

    [Fact]
    public void A_second_request_while_one_is_under_way_changes_nothing_and_the_going_item_opens_no_panel()
    {
        var game = InSlot1();
        // One type for each plant, so each removal can be read from counters of its own.
        foreach (var type in new[] { 3, 4, 5 })
        {
            game.Stats.Built(ItemKind.Succulent, type) = 4;
            game.Stats.Stock(ItemKind.Succulent, type) = 2;
        }
        var twoPests = Respawn(game, ItemKind.Succulent, 3, 1);
        var pestThenButton = Respawn(game, ItemKind.Succulent, 4, 1);
        var buttonThenPest = Respawn(game, ItemKind.Succulent, 5, 1);
        var panel = new Template("Canvas_ItemControl", _ => { }) { Tag = Manager_BuildSaveLoad.PanelTag };
        buttonThenPest.managerBuildSaveLoad!.guiItemControl[0] = panel;
        game.Host.Step();

        twoPests.Btn_DeleteItem_Eaten();
        pestThenButton.Btn_DeleteItem_Eaten();
        buttonThenPest.Btn_DeleteItem();
        // At 0.5 s the two pests are still in their 1.15 s wait, while the plant removed by button
        // went at 0.2 s. The next three calls therefore meet two items under way and one already
        // destroyed.
        game.Host.RunFor(0.5);
        twoPests.Btn_DeleteItem_Eaten();
        pestThenButton.Btn_DeleteItem();
        buttonThenPest.Btn_DeleteItem_Eaten();
        Assert.True(buttonThenPest.canRetriveItem);
        game.Host.RunFor(1);

        // The first request decides: the pests' seeds are lost, the button's comes back.
        Assert.Equal((3, 2), (game.Stats.Built(ItemKind.Succulent, 3), game.Stats.Stock(ItemKind.Succulent, 3)));
        Assert.Equal((3, 2), (game.Stats.Built(ItemKind.Succulent, 4), game.Stats.Stock(ItemKind.Succulent, 4)));
        Assert.Equal((3, 3), (game.Stats.Built(ItemKind.Succulent, 5), game.Stats.Stock(ItemKind.Succulent, 5)));
        Assert.False(buttonThenPest.SceneObject.IsAlive);
        // A second pest request that had been accepted at 0.5 s would land at 1.65 s, after the
        // checks above. Running on to 2 s shows that it never does.
        game.Host.RunFor(0.5);
        Assert.Equal(3, game.Stats.Built(ItemKind.Succulent, 3));
        Assert.Equal(3, game.Stats.Built(ItemKind.Succulent, 4));
    }

    [Fact]
    public void Between_the_lock_opening_and_the_destroy_a_tap_opens_no_panel_on_the_going_item()
    {
        var game = InSlot1();
        var stone = Respawn(game, ItemKind.Stone, 2, 1);
        // With a panel of its own to open, the stone would leave an object with this tag if either
        // call got through.
        stone.managerBuildSaveLoad!.guiItemControl[0] = new Template("Canvas_ItemControl", _ => { }) { Tag = Manager_BuildSaveLoad.PanelTag };
        game.Host.Step();
        // Closed by hand, so that finding it open afterwards is the removal's doing.
        Board(game).canShowGuiItemControl = false;

        stone.Btn_DeleteItem();
        game.Host.RunFor(0.1 + Frame);
        Assert.True(Board(game).canShowGuiItemControl);
        // Both ways in are tried, the one a tap takes and the controller's own.
        stone.managerBuildSaveLoad.Open_ItemController();
        stone.Open_ItemController();
        Assert.Empty(World(game).FindAllWithTag(Manager_BuildSaveLoad.PanelTag));
        // An opening that goes through closes this lock, so a refused one must leave it open, or
        // no other item could show its panel.
        Assert.True(Board(game).canShowGuiItemControl);
    }

    [Fact]
    public void Leaving_during_the_first_wait_keeps_the_item_in_every_file()
    {
        var game = InSlot1();
        var row = Succulent_3_5;
        var item = Standing(game, row);

        // The way out loads the next scene 0.9 s after the press, within the pest's 1.15 s.
        item.Btn_DeleteItem_Eaten();
        // 0.1 s plus the 0.9 s of the way out is 1.0 s, so the scene changes 0.15 s before the
        // pest would change any field.
        game.Host.RunFor(0.1);
        Board(game).Btn_BacktoMenu();
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Terrarium.Scenes.MainMenu, 5), "the way out never reached the hub");

        var layoutFile = folder.Saved("/playerBuild_Slot_1.dat");
        Assert.Equal(1.25f, layoutFile[row.Entry + "_x"]);
        // The values Standing set, 4 built, 2 in stock and stage 2, are saved whole: a removal cut
        // short leaves nothing half undone.
        Assert.Equal(4, folder.Saved("/Data_Built_Slot_1_Beta.dat")[row.Built]);
        Assert.Equal(2, folder.Saved("/Stats_Default_Slot_1_Beta.dat")[row.Stock]);
        Assert.Equal(false, folder.Saved("/Data_DeletedItems_Slot_1_Beta.dat")[row.Freed]);
        Assert.Equal(2, folder.Saved("/Slot_1_tmrs.dat")[$"Current_Stage_succ_{row.Type}_{row.Instance}"]);
    }

    static World World(ShellGame game) => game.World;

    static Build Layout(ShellGame game) => game.World.Find(Build.ObjectName)!.GetComponent<Build>()!;

    static Manager_Delete FreedNumbers(ShellGame game) => game.World.Find(Manager_Delete.ObjectName)!.GetComponent<Manager_Delete>()!;

    static SceneObject[] Sounds(ShellGame game) => game.World.Objects.Where(o => o.IsAlive && o.Name == SoundName).ToArray();

    /// <summary>
    /// Field names need plain digits whatever the culture of the machine running the test.
    /// </summary>
    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every field a removal may touch, by name: the central state's ints, the layout record, the freed flags, the growth state.</summary>
    sealed class State(Dictionary<string, object> values)
    {
        public static State Of(ShellGame game)
        {
            // All the sources share one dictionary, so this relies on their field names being
            // distinct.
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var name in game.Stats.IntFieldNames) values[name] = game.Stats.IntField(name);
            var layout = Layout(game);
            // The record's values and the schema's members run in the same order, so one index
            // pairs a value with its name.
            for (int k = 0; k < LayoutSchema.Memory.Count; k++) values[LayoutSchema.Memory[k].Name] = layout.Fields[k];
            var freed = FreedNumbers(game);
            foreach (var member in PlayerData_deleteditems.Schema.Members) values[member.Name] = freed.Flag(member.Name);
            var timers = Timers(game);
            // The three growth tables are walked with one index and the first one's count, which
            // relies on their having the same size.
            for (int k = 0; k < timers.timer_succ.Names.Count; k++)
            {
                values[timers.timer_succ.Names[k]] = timers.timer_succ.AtPosition(k);
                values[timers.Current_Stage_succ.Names[k]] = timers.Current_Stage_succ.AtPosition(k);
                values[timers.checkForWater_succ.Names[k]] = timers.checkForWater_succ.AtPosition(k);
            }
            return new State(values);
        }

        /// <summary>
        /// The values are boxed, so Equals compares what they hold, where == would compare
        /// references. Names come from this snapshot and are looked up in the later one; a name
        /// absent there throws.
        /// </summary>
        public IEnumerable<string> ChangedIn(State later) =>
            values.Where(v => !Equals(v.Value, later.Values[v.Key])).Select(v => v.Key).ToArray();

        public object this[string name] => values[name];

        Dictionary<string, object> Values => values;
    }
}
