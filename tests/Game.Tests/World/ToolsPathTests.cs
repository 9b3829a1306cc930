using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.WorldEvents;

/// <summary>
/// A level-10 player buys the Wand of Sun and the Wand of Rain in the hub's shop, enters slot 1,
/// rains on a freshly planted succulent without any water and later brings the day back after dusk,
/// through clicks; the save files are read by the framework's own reader.
/// </summary>
public sealed class ToolsPathTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    const string StatsFile = "/Stats_Default_Slot_1_Beta.dat";
    static readonly Vector3 Spot = new(0.8f, 0, -0.6f);

    ShellGame game = null!;
    HeadlessHost Host => game.Host;
    World World => game.World;

    [Fact]
    public void Wands_bought_in_the_shop_show_in_slot_1_the_rain_waters_a_new_succulent_for_free_and_the_sun_brings_the_day_back()
    {
        // A stats file of a level-10 player with 1,100 Golden Seeds who has done the tour.
        var first = new ShellGame(folder).ToHub();
        (first.Stats.stat_level, first.Stats.stat_gold, first.Stats.tutComplete) = (10, 1100, 1);
        first.Stats.Save_Stats_Default();

        game = new ShellGame(folder).ToHub();
        Assert.Equal(1100, game.Stats.stat_gold);
        Host.Click("Btn_Shop");
        Host.Click("Btn_Set_Tab_DefaultItems");
        foreach (var wand in new[] { "Btn_Item_Select_Tool_2_WandofSun", "Btn_Item_Select_Tool_3_WandofRain" })
        {
            Host.Click(wand);
            Host.Click("Btn_Purchase_Yes");
            Assert.True(Host.RunUntil(() => !World.Find(Manager_Shop.ObjectName)!.GetComponent<Manager_Shop>()!.GUI_Menu_ConfrimPurchase!.ActiveSelf, Manager_Shop.PurchasedSeconds + 0.1));
        }
        Assert.Equal((0, 1, 0, 1, 0), ((int)folder.Saved(StatsFile)["item_tool_magicgrowth"]!, (int)folder.Saved(StatsFile)["item_tool_wandofsun"]!,
            (int)folder.Saved(StatsFile)["item_tool_wandofmoon"]!, (int)folder.Saved(StatsFile)["item_tool_wandofrain"]!, (int)folder.Saved(StatsFile)["stat_gold"]!));
        Host.Click("Btn_CloseShop");

        Host.Click("Btn_Slot_1");
        Host.RunFor(HubFocus.FocusSeconds + 0.1);
        Host.Click("Btn_Biome_Default");
        Host.Click("Btn_Enter_Biome");
        Assert.True(Host.RunUntil(() => World.ActiveScene == Scenes.Biomes, 5));
        Host.RunFor(ShellGame.IntroSeconds + 0.2);
        var gui = World.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!;
        Assert.Equal([false, true, false, true, false], gui.btn_Tool.Select(b => b!.ActiveSelf).ToArray());

        // A succulent of type 1 planted, then the rain cast through its once-a-day gate with no water.
        new PlayerMoves(game).Place(1, 1, Spot);
        Host.RunFor(0.2);
        var plant = World.FindComponents<Controller_Items>().Single(c => c.IsAlive && c.managerBuildSaveLoad!.Instance(ItemKind.Succulent, 1) > 0);
        int number = plant.managerBuildSaveLoad!.Instance(ItemKind.Succulent, 1);
        game.Stats.item_amount_water = 0;
        Host.RunFor(1.2);
        Host.Click("Btn_Tool_3");
        Host.RunFor(0.5);
        Host.Click("Btn_Claim");
        Assert.True(game.Stats.isCurrentlyRaining);
        Host.Step(3);
        // Every save writes the countdowns as they stand, so a tick between the rain and the file's last write shows.
        Assert.InRange((int)folder.Saved("/Slot_1_tmrs.dat")[$"timer_succ_1_{number}"]!, 599, 600);
        Assert.Equal(0, (int)folder.Saved(StatsFile)["item_amount_water"]!);

        // After dusk the Sun brings full day within its 6 s.
        var day = World.Find(DayAndNightControl.ObjectName)!.GetComponent<DayAndNightControl>()!;
        Assert.True(Host.RunUntil(() => day.currentTime > 0.77f, 80));
        Host.Click("Btn_Tool_1");
        Host.RunFor(6);
        Assert.InRange(day.currentTime, 0.3f, 0.6f);
        Assert.Equal(1f, World.FindComponent<Light>()!.Intensity / day.lightIntensity, 1e-4f);
        Assert.Empty(game.Errors);
    }
}
