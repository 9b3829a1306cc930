/*
 * Checks the hub, the main menu scene, against the stats behind it: the first run's grant, the
 * heads-up texts and which container stands on each slot. Each test opens its own SaveFolder,
 * brings up a ShellGame on it, changes the stats or calls the hub, and steps the host before it
 * looks at the world. Containers are found by a tag that ends in the slot number, and their clone
 * names tell which one stands there. A second ShellGame on the same folder plays the restart, so
 * only what reached the save file carries over.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;

namespace Game.Tests.Shell;

public sealed class HubTests
{
    [Fact]
    public void A_first_run_grants_exactly_the_first_run_inventory_and_a_later_run_does_not()
    {
        using var folder = new SaveFolder();
        // Boot rather than ToHub, so that stock can be put into the stats before the wait for the
        // main menu.
        var game = new ShellGame(folder).Boot();
        // Stones 11 to 20 are none of the first run's business.
        game.Stats.item_stone[15] = 7;
        // Index 12 lies past the 1 to 10 checked below, so a grant that cleared or filled the
        // whole array would lose this 4.
        game.Stats.item_seeds_moss[12] = 4;
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 1));
        game.Host.Step();

        var s = game.Stats;
        Assert.Equal((1, 0, 50, 10, 0, 1), (s.stat_level, s.stat_exp, s.stat_gold, s.item_amount_water, s.item_amount_fert, s.item_amount_bugspray));
        for (int i = 1; i <= 10; i++)
        {
            // Index 3 is the last one granted: it expects 3 and index 4 expects 0.
            int expected = i <= 3 ? 3 : 0;
            Assert.Equal(expected, s.item_seeds_succulent[i]);
            Assert.Equal(expected, s.item_seeds_moss[i]);
            Assert.Equal(expected, s.item_sticks[i]);
            Assert.Equal(expected, s.item_stone[i]);
        }
        Assert.Equal(7, s.item_stone[15]);
        Assert.Equal(4, s.item_seeds_moss[12]);
        Assert.Equal(0, s.item_bug_firefly[1]);
        Assert.Equal((2, 1, 1), (s.optionG_Graphicslvl, s.option_Clouds, s.createdfirstRunInv));
        Assert.Equal(2, game.Hub.gui_Drop_Option_Quality!.Value);
        // The hub itself does not save the grant.
        Assert.False(File.Exists(folder.File("/Stats_Default_Slot_1_Beta.dat")));

        // The player spends everything and the stats are saved; a restart gives nothing back.
        s.stat_gold = 0;
        s.item_amount_water = 0;
        s.item_seeds_succulent[1] = 0;
        s.Save_Stats_Default();
        // The flag comes back as 1 from the save and holds the grant off; a second grant would
        // show here as 50 gold, 10 water and 3 seeds.
        var later = new ShellGame(folder).ToHub();
        var t = later.Stats;
        Assert.Equal((0, 0, 0, 1), (t.stat_gold, t.item_amount_water, t.item_seeds_succulent[1], t.createdfirstRunInv));
        Assert.Empty(later.Errors);
    }

    [Fact]
    public void The_heads_up_texts_follow_the_state_every_frame()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        var hub = game.Hub;
        Assert.Equal("LVL: 1 \u2013", hub.txtLvl!.Value);
        Assert.Equal("EXP : 0", hub.txtExp!.Value);

        // Six different values, so two texts swapped by mistake would fail, with water at 0
        // because an empty stock must still read "0".
        var s = game.Stats;
        (s.stat_level, s.stat_exp, s.stat_gold, s.item_amount_water, s.item_amount_fert, s.item_amount_bugspray) = (7, 250, 1234, 0, 12, 3);
        game.Host.Step();
        Assert.Equal("LVL: 7 \u2013", hub.txtLvl.Value);
        Assert.Equal("EXP : 250", hub.txtExp.Value);
        Assert.Equal(("1234", "0", "12", "3"), (hub.txtMoney!.Value, hub.txtWater!.Value, hub.txtFert!.Value, hub.txtBugspray!.Value));
    }

    /// <summary>
    /// The unlock index is the model plus one: model 3 on slot 1 needs container 4, and model 5 on
    /// slot 3 needs container 6. Slot 2 shows model 3 with no unlock, and slot 1 shows 6 and 9 the
    /// same way. Models out of range, such as -1 and 12, leave the slot empty, and so does model 0
    /// on slot 5.
    /// </summary>
    public static TheoryData<int, int, int[], int?> VisibilityCases => new()
    {
        // slot, stored model, unlocked containers, model shown (null: the slot stays empty)
        { 1, 0, [], 0 },
        { 1, 3, [], null },
        { 1, 3, [4], 3 },
        { 2, 3, [], 3 },
        { 1, 5, [], null },
        { 3, 5, [], null },
        { 3, 5, [6], 5 },
        { 1, 6, [], 6 },
        { 1, 9, [], 9 },
        { 2, 7, [], null },
        { 1, 12, [], null },
        { 1, -1, [], null },
        { 5, 0, [], null },
    };

    /// <summary>
    /// One game runs through all the rows, so each row first resets the state and every assertion
    /// on an empty slot names its row.
    /// </summary>
    [Fact]
    public void Which_container_stands_on_a_slot_follows_the_model_the_slot_and_the_unlocks()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        foreach (var row in VisibilityCases)
        {
            int slot = (int)row[0], model = (int)row[1];
            var unlocked = (int[])row[2];
            int? shown = (int?)row[3];
            var s = game.Stats;
            // Writes every unlock and clears every slot, or a container unlocked for one row would
            // still count in the next.
            for (int k = 2; k <= 10; k++) s.unlocked_container[k] = unlocked.Contains(k) ? 1 : 0;
            for (int n = 1; n <= 9; n++) s.Terrarium_Contain_Slot[n] = 0;
            s.Terrarium_Contain_Slot[slot] = model;
            // Each visit to the hub rebuilds the containers from the state.
            game.Load(Scenes.MainMenu);
            game.Host.Step();

            var standing = game.World.FindAllWithTag($"Terrarium_Slot_{slot}");
            string where = $"slot {slot}, model {model}, unlocked [{string.Join(",", unlocked)}]";
            if (shown is null)
            {
                Assert.True(standing.Length == 0, $"{where}: expected an empty slot, found {string.Join(", ", standing.Select(o => o.Name))}");
                continue;
            }
            var container = Assert.Single(standing);
            // Names count from 1 and models from 0, so model 9 is Terrarium_Container_10.
            Assert.Equal($"Terrarium_Container_{shown + 1}(Clone)", container.Name);
            // The positions are indexed from 0: slot 1 stands at entry 0.
            Assert.Equal(game.Hub.mapPosition_slot_[slot - 1]!.Position, container.Transform.Position);
            var (scale, yaw) = shown switch { 7 or 8 => (0.02f, 0f), 9 => (0.015f, 128f), _ => (1f, 0f) };
            Assert.Equal(new Vector3(scale), container.Transform.LocalScale);
            Assert.Equal(yaw, container.Transform.EulerAngles.Y, 3);
        }
        // The open slots without a stored choice show the basic container.
        Assert.Equal("Terrarium_Container_1(Clone)", Assert.Single(game.World.FindAllWithTag("Terrarium_Slot_4")).Name);
        // Slot 6 holds model 0 after the reset just as slot 4 does, yet nothing may stand on it.
        Assert.Empty(game.World.FindAllWithTag("Terrarium_Slot_6"));
    }

    [Fact]
    public void Stepping_runs_through_models_0_to_5_and_wraps_without_saving()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        var hub = game.Hub;
        var s = game.Stats;
        // Model 5 on slot 3 shows only with container 6 unlocked; without this the fifth step
        // would find no container to name.
        s.unlocked_container[6] = 1;
        var seen = new List<int>();
        // Seven steps over six models, so the run passes the wrap from 5 to 0 and takes one step
        // beyond it.
        for (int i = 0; i < 7; i++)
        {
            hub.Slots.StepSlot(3);
            game.Host.Step();
            seen.Add(s.Terrarium_Contain_Slot[3]);
            var name = Assert.Single(game.World.FindAllWithTag("Terrarium_Slot_3")).Name;
            Assert.Equal($"Terrarium_Container_{s.Terrarium_Contain_Slot[3] + 1}(Clone)", name);
        }
        Assert.Equal([1, 2, 3, 4, 5, 0, 1], seen);
        Assert.Equal(3, hub.gui_current_slot_set);

        // Slot 1 in container 10 steps back to the basic one.
        s.Terrarium_Contain_Slot[1] = 9;
        // Model 9 is outside the 0 to 5 that stepping covers, so the step goes to 0 and not on to
        // 10.
        hub.Slots.StepSlot(1);
        game.Host.Step();
        Assert.Equal(0, s.Terrarium_Contain_Slot[1]);
        Assert.Equal("Terrarium_Container_1(Clone)", Assert.Single(game.World.FindAllWithTag("Terrarium_Slot_1")).Name);
        Assert.False(File.Exists(folder.File("/Stats_Default_Slot_1_Beta.dat")));
    }

    [Fact]
    public void The_container_buttons_dress_the_container_slot_and_always_save()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        var hub = game.Hub;
        string file = folder.File("/Stats_Default_Slot_1_Beta.dat");

        // No slot chosen yet on this visit: only the save.
        hub.Slots.SetContainer(2);
        Assert.True(File.Exists(file));
        Assert.Equal(0, game.Stats.Terrarium_Contain_Slot[1]);

        // Container 8 is for slot 1 only.
        hub.gui_current_slot_set = 2;
        // The file is left from the first call; only with it gone does its return prove that this
        // refused choice saved too.
        File.Delete(file);
        hub.Slots.SetContainer(8);
        game.Host.Step();
        Assert.True(File.Exists(file));
        Assert.Equal("Terrarium_Container_1(Clone)", Assert.Single(game.World.FindAllWithTag("Terrarium_Slot_2")).Name);

        // Container 10 on slot 1 stands small and turned, and comes back that way after a restart.
        // This time by the button's name, as scene data calls it.
        hub.gui_current_slot_set = 1;
        hub.Invoke("Btn_Set_Container_10", 0f);
        game.Host.Step(2);
        // The new game has only the folder to go by, so model 9 must have been saved by the button
        // itself.
        var later = new ShellGame(folder).ToHub();
        var ten = Assert.Single(later.World.FindAllWithTag("Terrarium_Slot_1"));
        Assert.Equal("Terrarium_Container_10(Clone)", ten.Name);
        Assert.Equal(new Vector3(0.015f), ten.Transform.LocalScale);
        Assert.Equal(128f, ten.Transform.EulerAngles.Y, 3);
    }
}
