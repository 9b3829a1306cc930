/*
 * Checks how items ask for water, show their growth, take fertiliser and use their effects, with
 * the host stepped to just before and just after each moment. Growth state sits in the timers
 * manager under type and instance: a countdown that ends raises the stage and a flag, and the
 * plant's poll takes the flag and checks whether water is needed. The poll opens 1.5 s after the
 * item starts, an icon appears 1.2 s after a check and hangs on the plant 0.5 s later, and most
 * waits here are sums of these. Tests therefore set the timers before creating a plant or well
 * after its start.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Care.CareItems;

namespace Game.Tests.Care;

public sealed class PlantCareTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    ShellGame InSlot1() => new ShellGame(folder).ToHub().EnterSlot(1);

    [Fact]
    public void The_poll_opens_after_1_5_s_and_each_item_consumes_its_own_water_check_flag_once()
    {
        var game = InSlot1();
        var timers = Timers(game);
        // Countdowns that still run, so no check finds a need and only the flags are watched.
        foreach (int j in new[] { 5, 6, 7 }) timers.timer_succ[3, j] = 300;
        var first = Respawn(game, ItemKind.Succulent, 3, 5);
        var second = Respawn(game, ItemKind.Succulent, 3, 6, new Vector3(-1, 0, 1));
        // A moss that is instance 7 of type 3 too: the succulent flag of 3, 7 is not its own.
        var moss = Respawn(game, ItemKind.Moss, 3, 7, new Vector3(0, 0, -1));
        timers.checkForWater_succ[3, 5] = true;
        timers.checkForWater_succ[3, 6] = true;
        timers.checkForWater_succ[3, 7] = true;
        game.Host.Step();
        // Read after one frame because the item starts in that frame, and its waits are counted
        // from there.
        double start = game.Host.Time;

        // The margin of 0.02 s is a little over one frame of 0.0167 s, so the two checks close in
        // on the moment without depending on rounding.
        RunTo(game, start + 1.5 - 0.02);
        Assert.False(first.canCheckforWater);
        Assert.True(timers.checkForWater_succ[3, 5], "the flag was taken before the poll opened");
        RunTo(game, start + 1.5 + 0.02);
        // The moss opens its poll as well, so its leaving the flag of 3, 7 alone is a matter of
        // kind and not of timing.
        Assert.True(first.canCheckforWater && second.canCheckforWater && moss.canCheckforWater);
        Assert.False(timers.checkForWater_succ[3, 5]);
        Assert.False(timers.checkForWater_succ[3, 6]);
        // No standing item is instance 7, and the moss is no succulent: that flag waits.
        Assert.True(timers.checkForWater_succ[3, 7]);

        // Raised again, it is taken again, in the next frame.
        timers.checkForWater_succ[3, 5] = true;
        game.Host.Step();
        Assert.False(timers.checkForWater_succ[3, 5]);
        // A plant numbered into the waiting instance takes its flag.
        Respawn(game, ItemKind.Succulent, 3, 7);
        // The new plant's poll needs its own 1.5 s from its start, however long the flag has been
        // waiting.
        game.Host.RunFor(1.6);
        Assert.False(timers.checkForWater_succ[3, 7]);
        Assert.Empty(WaterIcons(game));
    }

    [Fact]
    public void A_poll_asleep_while_every_flag_is_down_takes_a_raised_flag_in_the_frame_an_awake_one_would()
    {
        var game = InSlot1();
        var timers = Timers(game);
        foreach (int j in new[] { 5, 6 }) timers.timer_succ[3, j] = 300;
        var plant = Respawn(game, ItemKind.Succulent, 3, 5);
        var moss = Respawn(game, ItemKind.Moss, 3, 6, new Vector3(0, 0, -1));
        // Past the opening at 1.5 s. With the gate open and no flag up, the poll has nothing to
        // look for and may sleep.
        game.Host.RunFor(2);
        Assert.True(plant.canCheckforWater);
        Assert.True(plant.StepsAsleep && moss.StepsAsleep);

        // Raised between frames: taken in the next frame.
        timers.checkForWater_succ[3, 5] = true;
        // One frame both wakes the poll and takes the flag; the next finds all flags down and lets
        // it sleep again.
        game.Host.Step();
        Assert.False(timers.checkForWater_succ[3, 5]);
        game.Host.Step();
        Assert.True(plant.StepsAsleep);

        // Raised by the growth tick (after the frame's steps): taken in the frame after it.
        timers.timer_succ[3, 5] = 1;
        timers.StartGrowth(3, 5);
        game.Host.Step();
        Assert.True(timers.checkForWater_succ[3, 5]);
        game.Host.Step();
        Assert.False(timers.checkForWater_succ[3, 5]);

        // A flag no item takes keeps every poll awake, and the gate closed keeps the flag waiting.
        timers.checkForWater_succ[3, 6] = true;
        plant.canCheckforWater = false;
        timers.checkForWater_succ[3, 5] = true;
        game.Host.Step(3);
        // The moss has nothing to take and still stays awake: sleep depends on all the flags and
        // not on an item's own.
        Assert.False(plant.StepsAsleep || moss.StepsAsleep);
        Assert.True(timers.checkForWater_succ[3, 5]);
        plant.canCheckforWater = true;
        game.Host.Step();
        Assert.False(timers.checkForWater_succ[3, 5]);
    }

    /// <summary>(countdown, stage) of a re-created plant, and whether it asks for water.</summary>
    public static TheoryData<int, int, bool> Needs => new()
    {
        { 0, 0, true }, { 0, 3, true }, { 0, 4, true }, { -5, 0, true }, { 0, -1, false }, { 1, 0, false }, { 600, 2, false },
    };

    [Fact]
    public void A_plant_asks_for_water_once_its_countdown_has_run_out_at_any_stage_from_0()
    {
        var game = InSlot1();
        var timers = Timers(game);
        // The rows are used as plain data in a single test, so the seven plants stand side by side
        // in one game and an icon on the wrong plant shows.
        var cases = Needs.Select(row => ((int)row[0], (int)row[1], (bool)row[2])).ToArray();
        var plants = new Controller_Items[cases.Length];
        for (int k = 0; k < cases.Length; k++)
        {
            var (countdown, stage, _) = cases[k];
            timers.timer_succ[2, k + 1] = countdown;
            timers.Current_Stage_succ[2, k + 1] = stage;
            plants[k] = Respawn(game, ItemKind.Succulent, 2, k + 1, new Vector3(k - 3, 0, 0));
        }
        // The longest way to an icon is 1.5 s to the check, 1.2 s to its appearance and 0.5 s to
        // hang on the plant, 3.2 s in all.
        game.Host.RunFor(4);
        for (int k = 0; k < cases.Length; k++)
            Assert.True(cases[k].Item3 == (plants[k].WaterIcon() is not null), $"countdown {cases[k].Item1}, stage {cases[k].Item2}");
        // Four cases ask for water. Counting the icons too would reveal a second one on a plant or
        // one that belongs to none.
        Assert.Equal(cases.Count(c => c.Item3), WaterIcons(game).Length);
    }

    [Fact]
    public void The_icon_appears_at_the_plant_1_2_s_after_a_check_hangs_on_it_0_5_s_later_and_follows_it()
    {
        var game = InSlot1();
        var plant = Respawn(game, ItemKind.Succulent, 4, 2, new Vector3(2, 0, -1));
        game.Host.Step();
        double start = game.Host.Time;

        // 1.5 s until the start's check plus 1.2 s until the icon appears.
        RunTo(game, start + 2.7 - 0.02);
        Assert.Empty(WaterIcons(game));
        RunTo(game, start + 2.7 + 0.02);
        var icon = Assert.Single(WaterIcons(game));
        Assert.Null(icon.Transform.Parent);
        Assert.Equal(plant.Transform.Position, icon.Transform.Position);
        // For 0.5 s after appearing the icon stands free in the scene and only then becomes the
        // plant's child.
        RunTo(game, start + 3.2 - 0.02);
        Assert.Null(icon.Transform.Parent);
        RunTo(game, start + 3.2 + 0.02);
        Assert.Same(plant.Transform, icon.Transform.Parent);

        plant.Transform.Position = new Vector3(-2, 0.5f, 3);
        game.Host.Step();
        Assert.Equal(plant.Transform.Position, icon.Transform.Position);
        // Asked again while it shows, the plant still shows one.
        plant.CheckIfWaterNeeded();
        // A second icon would need 1.2 s to appear, so 2 s is enough to rule it out.
        game.Host.RunFor(2);
        Assert.Single(WaterIcons(game));
    }

    [Fact]
    public void A_newly_placed_succulent_shows_one_icon_first_asked_for_by_its_numbering()
    {
        var game = InSlot1();
        // Placed as a player does it, the plant has no number yet and gets one a while after its
        // start; a respawned one has it from the beginning.
        var plant = Place(game, ItemKind.Succulent, 6);
        game.Host.Step();
        double start = game.Host.Time;
        Assert.True(game.Host.RunUntil(() => plant.managerBuildSaveLoad!.IsNumbered, 3));
        double numbered = game.Host.Time;
        Assert.Equal(1, plant.managerBuildSaveLoad!.Instance(ItemKind.Succulent, 6));

        Assert.True(game.Host.RunUntil(() => WaterIcons(game).Length > 0, 3));
        // Measured from the numbering and not from the start, which shows that the numbering
        // itself asked for the check.
        Assert.True(Math.Abs(game.Host.Time - numbered - 1.2) < 0.02, $"numbered at {numbered - start:0.###} s, icon at {game.Host.Time - start:0.###} s");
        // The start's own check at 1.5 s finds the icon there and adds none.
        RunTo(game, start + 6);
        Assert.Same(plant.WaterIcon(), Assert.Single(WaterIcons(game)));
    }

    [Fact]
    public void An_icon_on_its_way_goes_with_its_plant_and_a_plant_watered_meanwhile_gets_none()
    {
        var game = InSlot1();
        var timers = Timers(game);
        var removed = Respawn(game, ItemKind.Succulent, 1, 1);
        var watered = Respawn(game, ItemKind.Succulent, 1, 2, new Vector3(-1, 0, 0));
        game.Host.Step();
        double start = game.Host.Time;
        // Watered while its icon waits to appear: the countdown runs again.
        RunTo(game, start + 2.0);
        timers.timer_succ[1, 2] = 600;
        RunTo(game, start + 2.9);
        // At 2.9 s the icon of the first plant stands free, as it hangs on only at 3.2 s. It has
        // to go with the plant even though it is not yet its child.
        Assert.Single(WaterIcons(game));
        game.World.Destroy(removed.SceneObject);
        game.Host.RunFor(1);
        Assert.Empty(WaterIcons(game));
        Assert.Null(watered.WaterIcon());
    }

    /// <summary>A re-created plant's stage and the look flags it shows 0.5 s after it starts.</summary>
    public static TheoryData<int, bool, bool, bool, bool, int> LookTable => new()
    {
        // stage, Growth_Stage_1, _2, _3, _Final, look shown
        { 0, true, false, false, false, 0 },
        { 1, false, true, false, false, 1 },
        { 2, false, false, true, false, 2 },
        { 3, false, false, false, true, 3 },
        { 4, false, false, false, true, 3 },
        { -1, false, false, false, false, 0 },
    };

    [Fact]
    public void A_plant_shows_the_look_of_its_stage_half_a_second_after_it_starts_and_keeps_it_when_the_stage_ends()
    {
        var game = InSlot1();
        var timers = Timers(game);
        // Copies each row into an array so that its columns can be read by index.
        var rows = LookTable.Select(r => r.Select(x => x).ToArray()).ToArray();
        var plants = new Controller_Items[rows.Length];
        for (int k = 0; k < rows.Length; k++)
        {
            // Long enough for no stage to end while the looks are being checked.
            timers.timer_succ[7, k + 1] = 300;
            timers.Current_Stage_succ[7, k + 1] = (int)rows[k][0];
            plants[k] = Respawn(game, ItemKind.Succulent, 7, k + 1, new Vector3(k - 3, 0, 2));
        }
        game.Host.Step();
        double start = game.Host.Time;
        RunTo(game, start + 0.5 - 0.02);
        // GetBool could not tell a flag not yet set from one set to false, so the test asks
        // whether the parameter exists at all.
        Assert.All(plants, p => Assert.False(p.GetComponent<Animator>()!.HasParameter(Controller_Items.StageFlag1)));
        RunTo(game, start + 0.5 + 0.02);
        for (int k = 0; k < rows.Length; k++)
        {
            var anim = plants[k].GetComponent<Animator>()!;
            string[] flags = [Controller_Items.StageFlag1, Controller_Items.StageFlag2, Controller_Items.StageFlag3, Controller_Items.StageFlagFinal];
            // Column 0 is the stage, so flag f is in column f + 1 and the look in column 5. Stage
            // 4 shows the same as 3, and stage -1 sets no flag and leaves look 0.
            for (int f = 0; f < 4; f++) Assert.True((bool)rows[k][f + 1] == anim.GetBool(flags[f]), $"stage {rows[k][0]}: {flags[f]}");
            Assert.Equal((int)rows[k][5], ShownLook(plants[k]));
        }

        // The countdown of the stage-0 plant ends: its stage rises and its look stays.
        timers.timer_succ[7, 1] = 2;
        timers.StartGrowth(7, 1);
        game.Host.RunFor(3);
        Assert.Equal(1, timers.Current_Stage_succ[7, 1]);
        Assert.Equal(0, ShownLook(plants[0]));
        // Re-created, as on entering the terrarium again, it catches up.
        game.World.Destroy(plants[0].SceneObject);
        var again = Respawn(game, ItemKind.Succulent, 7, 1);
        game.Host.RunFor(0.6);
        Assert.Equal(1, ShownLook(again));
    }

    [Fact]
    public void The_first_three_looks_leave_the_final_flag_as_it_was()
    {
        var game = InSlot1();
        var plant = Respawn(game, ItemKind.Succulent, 5, 3);
        // Set before the look is chosen at 0.5 s. The plant is at stage 0, so the first flag is
        // switched on and the final one is not cleared.
        plant.GetComponent<Animator>()!.SetBool(Controller_Items.StageFlagFinal, true);
        game.Host.RunFor(0.6);
        Assert.True(plant.GetComponent<Animator>()!.GetBool(Controller_Items.StageFlag1));
        Assert.True(plant.GetComponent<Animator>()!.GetBool(Controller_Items.StageFlagFinal));
    }

    /// <summary>Which of the four looks under "Growth" is showing.</summary>
    static int ShownLook(Controller_Items plant)
    {
        // The looks are reached by position, so "Growth" has to remain the first child.
        var growth = plant.Transform.GetChild(0);
        Assert.Equal("Growth", growth.SceneObject.Name);
        var shown = Enumerable.Range(0, growth.ChildCount).Where(k => growth.GetChild(k).SceneObject.ActiveSelf).ToArray();
        // Fails when no look or more than one is active, so it also guards against two looks
        // showing together.
        return Assert.Single(shown);
    }

    [Fact]
    public void A_succulent_carries_its_growth_looks_first_and_its_fresh_planting_at_child_indexes_1_and_2()
    {
        var game = InSlot1();
        var plant = Respawn(game, ItemKind.Succulent, 9, 1);
        // Order counts as much as names here, since the children are fetched by index.
        Assert.Equal(["Growth", "Planting_Soil", "Planting_Tag"], plant.Transform.Children.Select(c => c.SceneObject.Name).ToArray());
        Assert.Equal(4, plant.Transform.GetChild(0).ChildCount);
        Assert.Same(plant, plant.managerBuildSaveLoad!.managerItemController);
        Assert.NotNull(plant.db_Effects);
        Assert.NotNull(plant.GetComponent<Engine.Audio.AudioPlayer>());
    }

    /// <summary>
    /// The fertilise button: stock and countdown before, whether the item is a numbered succulent
    /// (type 10, instance 20, the last of them), and the countdown and stock after, and whether the
    /// icon showed and the game saved. The panel closes every time.
    /// </summary>
    public static TheoryData<int, int, bool, int, int, bool> Fertilising => new()
    {
        { 0, 600, true, 600, 0, false },
        { 3, 600, true, 480, 2, true },
        { 3, 100, true, 0, 2, true },
        { 3, 0, true, 0, 2, true },
        { 1, 600, true, 480, 0, true },
        { 2, 600, false, 600, 2, true },
    };

    [Theory]
    [MemberData(nameof(Fertilising))]
    public void Fertilising_takes_120_s_off_the_countdown_with_a_unit_of_stock(int stock, int countdown, bool succulent, int countdownAfter, int stockAfter, bool shown)
    {
        var game = InSlot1();
        var timers = Timers(game);
        var board = Board(game);
        // Set even when the item is a stone, so that its row can show the countdown untouched at
        // 600.
        timers.timer_succ[10, 20] = countdown;
        // The stone has instance 20 as well, so only its kind keeps it from reaching the
        // succulent's countdown.
        var item = succulent ? Respawn(game, ItemKind.Succulent, 10, 20) : Respawn(game, ItemKind.Stone, 4, 20);
        game.Host.RunFor(2);
        // The press takes 120 s at most and stops at 0: 600 becomes 480 and 100 becomes 0. With a
        // stock of 0 it changes nothing.
        game.Stats.item_amount_fert = stock;
        // The four files of a save of everything.
        string[] files = ["/Slot_1_tmrs.dat", "/Data_Built_Slot_1_Beta.dat", StatsFiles.Stats.FileName, "/Data_DeletedItems_Slot_1_Beta.dat"];
        foreach (var file in files) File.Delete(folder.File(file));
        // An object with the panel's name under the item is enough to see the close take effect.
        var panel = game.World.Create(Manager_BuildMode.ItemControlName, item.Transform);
        board.canShowGuiItemControl = false;

        item.Btn_Fertilize();
        Assert.Equal(countdownAfter, timers.timer_succ[10, 20]);
        Assert.Equal(stockAfter, game.Stats.item_amount_fert);
        // The stone's press saves and shows the effect too, though it uses no unit; only an empty
        // stock prevents both.
        Assert.All(files, file => Assert.Equal(shown, File.Exists(folder.File(file))));
        Assert.Equal(shown ? 1 : 0, game.World.Objects.Count(o => o.IsAlive && o.Name == "Effect_Fertilize(Clone)"));
        game.Host.RunFor(0.15);
        Assert.False(panel.IsAlive);
        // The panel is gone within 0.15 s, but the lock opens later, so the two need separate
        // waits.
        game.Host.RunFor(1);
        Assert.True(board.canShowGuiItemControl);

        // A second press with what is left.
        item.Btn_Fertilize();
        // A succulent's press takes another unit but never goes below 0, so 2 becomes 1 and 0
        // stays 0. The stone keeps its 2.
        Assert.Equal(Math.Max(0, stockAfter - (succulent ? 1 : 0)), game.Stats.item_amount_fert);
    }

    [Fact]
    public void Fertiliser_that_empties_a_running_countdown_ends_the_stage_at_the_next_tick()
    {
        var game = InSlot1();
        var timers = Timers(game);
        // Below the 120 s of one press, so the countdown lands on 0 at once. The press does not
        // raise the stage; that is left to the next tick, at most a second away.
        timers.timer_succ[1, 4] = 100;
        timers.StartGrowth(1, 4);
        var plant = Respawn(game, ItemKind.Succulent, 1, 4);
        // Gets past the opening of the poll at 1.5 s, so the flag raised later is taken without
        // further delay.
        game.Host.RunFor(2);
        game.Stats.item_amount_fert = 1;
        plant.Btn_Fertilize();
        Assert.Equal(0, timers.timer_succ[1, 4]);
        game.Host.RunFor(1.01);
        Assert.Equal(1, timers.Current_Stage_succ[1, 4]);
        // The poll takes the flag and the plant asks for water.
        game.Host.RunFor(1.8);
        Assert.NotNull(plant.WaterIcon());
    }

    [Fact]
    public void Experience_and_the_gramophone_flag_and_the_item_panel_lock()
    {
        var game = InSlot1();
        var plant = Respawn(game, ItemKind.Succulent, 2, 9);
        var gramophone = Respawn(game, ItemKind.PropPack1, 7, 1);
        game.Host.RunFor(0.1);
        int exp = game.Stats.stat_exp;

        // The method is called by its name with no delay and runs in the next frame, hence the
        // step before the check.
        plant.Invoke("GiveXP", 0f);
        game.Host.Step();
        Assert.Equal(exp + 100, game.Stats.stat_exp);
        Assert.Single(game.World.Objects, o => o.IsAlive && o.Name == "GUI_XP(Clone)");

        gramophone.MusicAnimation();
        Assert.True(gramophone.GetComponent<Animator>()!.GetBool(Controller_Items.GramophoneFlag));
        gramophone.MusicAnimation_Stop();
        Assert.False(gramophone.GetComponent<Animator>()!.GetBool(Controller_Items.GramophoneFlag));

        var board = Board(game);
        plant.Open_ItemController();
        Assert.False(board.canShowGuiItemControl);
        plant.Close_ItemController();
        // Closing does not free the lock at once, so the test waits before it looks.
        game.Host.RunFor(1.2);
        Assert.True(board.canShowGuiItemControl);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_missing_manager_is_reported_once_by_name_not_every_frame()
    {
        var host = new HeadlessHost();
        // The scene holds a single numbered succulent and no managers, so the lookup of the timers
        // has to fail.
        host.World.Scenes.Register("bare", w =>
        {
            var o = w.Create("Lonely_Succulent");
            var placed = o.AddComponent(Manager_BuildSaveLoad.For(ItemKind.Succulent, 1));
            placed.canSetLoadPrefabs = false;
            placed.Instance(ItemKind.Succulent, 1) = 1;
            PlantCare.Equip(o, placed);
        });
        host.Boot("bare");
        // Five seconds are some 300 frames, in which a report for each frame would pile up;
        // exactly one is accepted.
        host.RunFor(5);
        var error = Assert.Single(host.Log.Messages(LogLevel.Error));
        Assert.Contains("managerTimers", error);
    }
}

/// <summary>
/// Spawns the effect templates in a running game to check their reach, their names and that they
/// end by themselves. Items and effects are created directly, without the watering or the wand that
/// would lead to them.
/// </summary>
public sealed class CareEffectsTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Counts what touches its item's collider.</summary>
    sealed class Touches : Component
    {
        /// <summary>
        /// Keeps repeated entries, so a test looks for a name in the list and does not rely on its
        /// length.
        /// </summary>
        public readonly List<string> Names = new();

        protected override void OnTriggerEnter(Collider other) => Names.Add(other.SceneObject.Name);
    }

    [Fact]
    public void The_rain_cast_high_over_the_terrarium_reaches_every_item_and_is_gone_when_the_wand_is_done()
    {
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        var effects = game.World.FindComponent<DB_Effects>()!;
        // Items from the middle to the edge of the soil, of several kinds.
        var items = new[]
        {
            Respawn(game, ItemKind.Succulent, 3, 1, new Vector3(0, 0.05f, 0)),
            Respawn(game, ItemKind.Moss, 2, 1, new Vector3(3.6f, 0.05f, 0)),
            Respawn(game, ItemKind.Stone, 8, 1, new Vector3(-2.5f, 0.05f, -2.5f)),
            Respawn(game, ItemKind.PropPack1, 7, 1, new Vector3(0, 0.05f, 3.7f)),
        };
        // Attached before the rain exists, because only a collider entering from then on is
        // recorded.
        var touches = items.Select(i => i.SceneObject.AddComponent<Touches>()).ToArray();
        game.Host.Step();

        var rain = game.World.Instantiate(effects.effect_Rain[0], new Vector3(0, 125, 0), Quaternion.Identity);
        Assert.Equal("Effect_RainEffect(Clone)", rain.Name);
        // Though cast 125 units up, the rain has to touch all four items within about six frames.
        game.Host.RunFor(0.1);
        Assert.All(touches, t => Assert.Contains("Effect_RainEffect(Clone)", t.Names));
        game.Host.RunFor(48);
        Assert.False(rain.IsAlive);
    }

    [Fact]
    public void The_effect_templates_carry_the_names_they_are_found_by()
    {
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        var effects = game.World.FindComponent<DB_Effects>()!;
        // Templates have the bare name; "(Clone)" is added when one is instantiated, as with the
        // rain above.
        Assert.Equal("Effect_WaterReq", effects.effect_Gui_Water!.Name);
        Assert.Equal("MusicNotes", effects.effect_MusicNotes!.Name);
        Assert.Equal("Effect_RainEffect", Assert.Single(effects.effect_Rain).Name);
        // The ones that are not taken away by anyone take themselves away.
        var spawned = new[] { effects.effect_Gui_Fertilize!, effects.effect_WaterShower!, effects.effect_SoilWet! }
            .Select(t => game.World.Instantiate(t, Vector3.Zero, Quaternion.Identity)).ToArray();
        game.Host.RunFor(10);
        Assert.All(spawned, o => Assert.False(o.IsAlive, o.Name));
    }
}
