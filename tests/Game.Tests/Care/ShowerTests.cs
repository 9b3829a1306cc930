/*
 * Checks what watering does to succulents over time, by the water button and by the Wand of Rain.
 * InSlot1 prepares a game in which items can be tapped, and the tests then place plants with
 * Recreate and step the clock to just before and after each expected moment. The button tests
 * follow the shower, the panel locks, the removal of the planting and the return of the water
 * poll. The rain tests depend on three things together: the raining flag in the stats, the rain
 * object made by Rain, and its contact with a plant.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using Terrarium.Content;
using static Game.Tests.Care.CareItems;
using static Game.Tests.Care.PanelItems;

namespace Game.Tests.Care;

public sealed class ShowerTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Slot 1 with the camera at rest, so taps on items reach them.</summary>
    ShellGame InSlot1()
    {
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        game.Host.RunFor(4.1);
        game.Stats.tutComplete = 1;
        // A known stock, so that a test can tell free watering from paid.
        game.Stats.item_amount_water = 5;
        return game;
    }

    /// <summary>
    /// A child that has been destroyed does not count, even if the parent still lists it.
    /// </summary>
    static bool HasChild(Controller_Items item, string name) => item.Transform.Children.Any(c => c.SceneObject.IsAlive && c.SceneObject.Name == name);

    /// <summary>
    /// The hose and the splash are looked up by object name in the world, not among a plant's
    /// children: the splash is moved to the plant being watered.
    /// </summary>
    static WaterHose Hose(ShellGame game) => game.World.Find(Controller_Items.HoseObjectName)!.GetComponent<WaterHose>()!;

    static ParticleSystem Splash(ShellGame game) => game.World.Find(Controller_Items.ShowerObjectName)!.GetComponent<ParticleSystem>()!;

    [Fact]
    public void A_planted_succulent_s_shower_pours_for_5_s_shuts_the_panels_then_clears_its_planting_by_name_and_opens_the_poll_at_9_5_s()
    {
        var game = InSlot1();
        var gui = Gui(game);
        var plant = Recreate(game, ItemKind.Succulent, 2, 4, new Vector3(0.5f, 0, 0));
        // Gives the plant time to begin polling for water, which the next assertion requires
        // before the button is pressed.
        game.Host.RunFor(2);
        Assert.True(plant.canCheckforWater);
        Assert.True(HasChild(plant, PlantLooks.SoilName) && HasChild(plant, PlantLooks.TagName));
        double start = game.Host.Time;
        plant.Btn_Water_Plant();

        Assert.False(plant.canCheckforWater);
        Assert.True(HasChild(plant, "Effect_WaterShower(Clone)"));
        // The wet soil and the water effect stand at the top level of the scene, whereas the
        // shower effect is a child of the plant.
        Assert.Contains(game.World.Objects, o => o.IsAlive && o.Name == "Effect_SoilWet(Clone)" && o.Transform.Parent is null);
        Assert.Contains(game.World.Objects, o => o.IsAlive && o.Name == "Effect_Water(Clone)" && o.Transform.Parent is null);
        Assert.True(Splash(game).IsPlaying);
        Assert.Equal(plant.Transform.Position, Splash(game).Transform.Position);
        Assert.True(Hose(game).Enabled);
        Assert.False(gui.canShowGui_ItemCont);
        game.Host.RunFor(1);
        Assert.True(Hose(game).Jet!.ParticleCount > 0, "the can pours");

        // At 4 s the item lock is back from the watering's close, but the shower still shuts the panels.
        RunTo(game, start + 4);
        // The tap comes while the shower still runs, so no panel may remain after the next frame.
        Tap(game, plant);
        game.Host.Step();
        Assert.Empty(Panels(game));
        RunTo(game, start + 5.2);
        Assert.True(gui.canShowGui_ItemCont);
        Assert.False(Splash(game).IsPlaying);
        Assert.False(Hose(game).Enabled);
        Assert.True(Board(game).canShowGuiItemControl);
        Tap(game, plant);
        game.Host.Step();
        // Kept to show later that clearing the soil and the tag does not take this newer object
        // with them.
        var panel = Assert.Single(Panels(game));

        // The planting goes at 7 s and 7.5 s, by name: the panel opened meanwhile stays.
        RunTo(game, start + 7 - 0.02);
        Assert.True(HasChild(plant, PlantLooks.SoilName));
        RunTo(game, start + 7 + 0.02);
        Assert.False(HasChild(plant, PlantLooks.SoilName));
        Assert.True(HasChild(plant, PlantLooks.TagName));
        RunTo(game, start + 7.5 + 0.02);
        Assert.False(HasChild(plant, PlantLooks.TagName));
        Assert.True(panel.IsAlive);
        RunTo(game, start + 9.5 - 0.02);
        // The poll stays shut for 2 s after the tag has gone, then opens at 9.5 s.
        Assert.False(plant.canCheckforWater);
        RunTo(game, start + 9.5 + 0.02);
        Assert.True(plant.canCheckforWater);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Two plants are watered in the same frame. The restored one has nothing to clear and polls
    /// again at 9 s; the one flagged for clearing takes until 9.5 s, although its soil and tag are
    /// already gone.
    /// </summary>
    [Fact]
    public void A_plant_restored_at_stage_2_keeps_its_children_and_a_later_shower_with_nothing_left_to_clear_still_ends()
    {
        var game = InSlot1();
        var timers = Timers(game);
        // The stage is written before Recreate so that the plant finds it when it starts.
        timers.Current_Stage_succ[3, 1] = 2;
        var restored = Recreate(game, ItemKind.Succulent, 3, 1, new Vector3(0.5f, 0, 0));
        timers.Current_Stage_succ[4, 1] = 1;
        var cleared = Recreate(game, ItemKind.Succulent, 4, 1, new Vector3(-0.5f, 0, 0));
        game.Host.RunFor(2);
        // Counted before watering, so the shower effect is not included.
        int children = restored.Transform.Children.Count;
        // This one was planted long ago: its planting went with its first shower.
        foreach (var child in cleared.Transform.Children.ToArray())
            if (child.SceneObject.Name is PlantLooks.SoilName or PlantLooks.TagName) game.World.Destroy(child.SceneObject);
        // With the flag set, the shower goes through its clearing steps and must cope with finding
        // neither soil nor tag.
        cleared.destroyWateronGrowthStart = true;
        game.Host.Step();
        double start = game.Host.Time;
        restored.Btn_Water_Plant();
        cleared.Btn_Water_Plant();

        RunTo(game, start + 9 - 0.02);
        Assert.False(restored.canCheckforWater);
        RunTo(game, start + 9 + 0.02);
        Assert.True(restored.canCheckforWater);
        Assert.False(cleared.canCheckforWater);
        // The shower effect has gone by itself; every child of the template is still there.
        Assert.Equal(children, restored.Transform.Children.Count);
        RunTo(game, start + 9.5 + 0.02);
        Assert.True(cleared.canCheckforWater);
        Assert.True(Gui(game).canShowGui_ItemCont && Board(game).canShowGuiItemControl);
        Assert.Empty(game.Errors);
    }

    /// <summary>Makes the Wand of Rain's rain over the terrarium, as the wand does.</summary>
    static SceneObject Rain(ShellGame game)
    {
        // Makes the rain object alone; the raining flag is left to the caller. The object is
        // returned so that a test can end the rain by destroying it.
        var effects = game.World.Find(DB_Effects.ObjectName)!.GetComponent<DB_Effects>()!;
        return game.World.Instantiate(effects.effect_Rain[0], new Vector3(0, 125, 0), Quaternion.Identity);
    }

    [Fact]
    public void Rain_waters_every_item_it_reaches_for_free_and_again_only_when_it_touches_again()
    {
        var game = InSlot1();
        var timers = Timers(game);
        var board = Board(game);
        game.Stats.item_amount_water = 2;
        var first = Recreate(game, ItemKind.Succulent, 2, 1, new Vector3(0.5f, 0, 0));
        var second = Recreate(game, ItemKind.Succulent, 7, 3, new Vector3(-1.5f, 0, 1));
        // Long enough for the water icons to appear, so that their absence after the rain means
        // something.
        game.Host.RunFor(3.5);

        game.Stats.isCurrentlyRaining = true;
        // Removed so that finding it again proves the rain's watering saved the stats.
        File.Delete(folder.File("/Stats_Default_Slot_1_Beta.dat"));
        var rain = Rain(game);
        game.Host.Step(3);
        // Watered, and the new countdown's first tick has come.
        Assert.InRange(timers.timer_succ[2, 1], 599, 600);
        Assert.Equal(timers.timer_succ[2, 1], timers.timer_succ[7, 3]);
        Assert.True(first.destroyWateronGrowthStart && second.destroyWateronGrowthStart);
        Assert.Null(first.WaterIcon());
        Assert.Null(second.WaterIcon());
        // The stock of 2 is unchanged after watering two plants: rain costs no water.
        Assert.Equal(2, game.Stats.item_amount_water);
        Assert.True(File.Exists(folder.File("/Stats_Default_Slot_1_Beta.dat")));
        Assert.False(board.canShowGuiItemControl);

        // Staying under the rain waters nothing more; a fresh touch waters again, finds the countdown
        // running and refills nothing, still for free, and still closes the panel.
        game.Host.RunFor(2);
        game.World.Destroy(rain);
        // Some 3.2 s after the first touch the lock has opened again. Had the lasting contact kept
        // watering, it would still be shut.
        game.Host.RunFor(1.2);
        Assert.True(board.canShowGuiItemControl);
        int left = timers.timer_succ[2, 1];
        Assert.InRange(left, 590, 598);
        Rain(game);
        game.Host.Step(3);
        Assert.False(board.canShowGuiItemControl);
        Assert.Equal(2, game.Stats.item_amount_water);
        // A refill would put the count back near 600; at most one tick may have passed in these
        // three frames.
        Assert.InRange(timers.timer_succ[2, 1], left - 1, left);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Covers two refusals at once: the real rain object while the raining flag is off, and an
    /// object of another name touching the plant.
    /// </summary>
    [Fact]
    public void Rain_that_has_stopped_and_other_things_touching_an_item_water_nothing()
    {
        var game = InSlot1();
        var timers = Timers(game);
        var plant = Recreate(game, ItemKind.Succulent, 2, 1, new Vector3(0.5f, 0, 0));
        game.Host.RunFor(3.5);
        game.Stats.isCurrentlyRaining = false;
        Rain(game);
        var other = game.World.Create("Effect_RainEffect");
        other.Transform.Position = plant.Transform.Position;
        // A 3-unit trigger box centred on the plant guarantees the contact, so it is not for want
        // of touching that nothing is watered.
        other.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3) });
        game.Host.Step(3);
        Assert.Equal(0, timers.timer_succ[2, 1]);
        Assert.Equal(5, game.Stats.item_amount_water);
        Assert.True(Board(game).canShowGuiItemControl);
        // The icon is still there, so the plant is still asking for water.
        Assert.NotNull(plant.WaterIcon());
    }
}
