using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Care.CareItems;
using static Game.Tests.Care.PanelItems;

namespace Game.Tests.Care;

/// <summary>A succulent's life through its panel, as a player lives it, with the files read back by the framework's own reader after each step.</summary>
public sealed class CareRoundTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    const string TimersFile = "/Slot_1_tmrs.dat";
    const string StatsFile = "/Stats_Default_Slot_1_Beta.dat";

    object? Saved(string file, string member) =>
        FrameworkReader.Read(folder.File(file)).Members.Single(m => m.Name == member).Value;

    [Fact]
    public void Place_tap_water_wait_water_for_a_chest_fertilise_grow_to_mature_water_for_experience_and_delete()
    {
        // 20 frames a second: the plant lives through four stages of ten minutes.
        var game = new ShellGame(folder, fps: 20).ToHub().EnterSlot(1);
        game.Host.RunFor(4.1);
        var stats = game.Stats;
        var timers = Timers(game);
        var board = Board(game);
        stats.tutComplete = 1;
        stats.item_amount_water = 3;
        stats.item_amount_fert = 1;

        // Placed as the placer does: counted, then numbered when it starts; clear of the pests' lane.
        stats.Built(ItemKind.Succulent, 3)++;
        var plant = game.World.Instantiate(TemplateOf(ItemKind.Succulent, 3), new Vector3(0.5f, 0, 1.3f), Quaternion.Identity).GetComponent<Controller_Items>()!;
        game.Host.Step();
        Assert.True(game.Host.RunUntil(() => plant.managerBuildSaveLoad!.IsNumbered, 10));
        int j = plant.managerBuildSaveLoad!.Instance(ItemKind.Succulent, 3);
        Assert.Equal(1, j);
        game.Host.RunFor(3);
        Assert.NotNull(plant.WaterIcon());

        void TapAndPress(string button)
        {
            Assert.True(game.Host.RunUntil(() => board.canShowGuiItemControl && Gui(game).canShowGui_ItemCont && !board.isGettingReward, 10));
            Tap(game, plant);
            game.Host.Step();
            Assert.Equal("Crassula Ovata", Assert.Single(Panels(game)).txt_ItemName!.Value);
            game.Host.Click(button);
        }

        // Planted: the first watering starts the first stage.
        TapAndPress("Btn_Water");
        Assert.Equal(600, Saved(TimersFile, "timer_succ_3_1"));
        Assert.Equal(0, Saved(TimersFile, "Current_Stage_succ_3_1"));
        Assert.Equal(2, Saved(StatsFile, "item_amount_water"));
        game.Host.Step();
        Assert.Null(plant.WaterIcon());

        // 599 s later the stage ends, and the plant asks for water again.
        game.Host.RunFor(598.9);
        Assert.Null(plant.WaterIcon());
        game.Host.RunFor(2);
        Assert.Equal(1, timers.Current_Stage_succ[3, 1]);
        Assert.NotNull(plant.WaterIcon());

        // Stage 1: a reward chest, claimed with its OK button once it shows.
        TapAndPress("Btn_Water");
        Assert.Equal(600, Saved(TimersFile, "timer_succ_3_1"));
        Assert.Equal(1, Saved(TimersFile, "Current_Stage_succ_3_1"));
        Assert.Equal(1, Saved(StatsFile, "item_amount_water"));
        Assert.True(board.isGettingReward);
        game.Host.RunFor(5.6);
        game.Host.Click("Btn_Ok");
        Assert.False(board.isGettingReward);
        int fert = stats.item_amount_fert;
        Assert.Equal(stats.item_amount_water, Saved(StatsFile, "item_amount_water"));

        // Fertiliser takes two minutes off the running stage.
        TapAndPress("Btn_Fert");
        int left = timers.timer_succ[3, 1];
        Assert.InRange(left, 600 - 20 - 120, 600 - 5 - 120);
        Assert.Equal(left, Saved(TimersFile, "timer_succ_3_1"));
        Assert.Equal(fert - 1, Saved(StatsFile, "item_amount_fert"));

        // Stage 2 gives a chest, stage 3 experience, and stage 4 experience again and back to 3.
        stats.item_amount_water = 3;
        foreach (var (stage, chest) in new[] { (2, true), (3, false), (4, false) })
        {
            Assert.True(game.Host.RunUntil(() => timers.Current_Stage_succ[3, 1] == stage, 601));
            int xp = stats.stat_exp;
            TapAndPress("Btn_Water");
            Assert.Equal(chest, board.isGettingReward);
            Assert.Equal(chest ? 0 : 100, stats.stat_exp - xp);
            Assert.Equal(stats.stat_exp, Saved(StatsFile, "stat_exp"));
            Assert.Equal(Math.Min(stage, 3), Saved(TimersFile, "Current_Stage_succ_3_1"));
            if (chest)
            {
                game.Host.RunFor(5.6);
                game.Host.Click("Btn_Ok");
            }
        }

        // Removed from its panel: its countdown and stage go, its seed comes back, and the number is free.
        int seeds = stats.Stock(ItemKind.Succulent, 3);
        TapAndPress("Btn_Delete");
        game.Host.RunFor(0.5);
        Assert.False(plant.IsAlive);
        Assert.Equal(0, Saved(TimersFile, "timer_succ_3_1"));
        Assert.Equal(0, Saved(TimersFile, "Current_Stage_succ_3_1"));
        Assert.Equal(seeds + 1, stats.Stock(ItemKind.Succulent, 3));
        Assert.False(timers.IsGrowing(3, 1));
        Assert.Empty(game.Errors);
    }
}
