using System.Numerics;
using Engine;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>
/// A new player spends the first run's Golden Seeds, through clicks only: the tour skipped, stone 12
/// bought and container 3 refused on the hub, stone 12 placed in slot 1, and with 50 Golden Seeds
/// more container 3 bought and offered by the container menu as soon as the shop closes. The stats
/// file is read after each press by the framework's own reader.
/// </summary>
public sealed class ShopPathTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    const string Stats = "/Stats_Default_Slot_1_Beta.dat";
    static readonly Vector3 StoneSpot = new(-1.1f, 0, -0.7f);

    ShellGame game = null!;
    HeadlessHost Host => game.Host;
    World World => game.World;

    [Fact]
    public void The_first_runs_golden_seeds_buy_a_stone_that_is_placed_and_a_container_that_is_offered_at_once()
    {
        game = new ShellGame(folder).ToHub();
        var player = new PlayerMoves(game);
        var stats = game.Stats;
        var shop = World.Find(Manager_Shop.ObjectName)!.GetComponent<Manager_Shop>()!;
        // The tour holds the main menu until it is skipped; then one click opens the shop.
        Host.Click("Btn_Shop");
        Assert.False(shop.Gui_Menu_Shop!.ActiveSelf);
        Host.Click("Btn_SkipTut");
        Host.Click("Btn_Shop");
        Assert.True(shop.Gui_Menu_Shop.ActiveInHierarchy);

        Host.Click("Btn_Set_Tab_Stones");
        Host.Click("Btn_Item_Select_Stone_12");
        Host.Click("Btn_Purchase_Yes");
        var saved = folder.Saved(Stats);
        Assert.Equal((0, 1), ((int)saved["stat_gold"]!, (int)saved["item_stone_12"]!));
        Assert.True(Host.RunUntil(() => !shop.GUI_Menu_ConfrimPurchase!.ActiveSelf, Manager_Shop.PurchasedSeconds + 0.1));

        Host.Click("Btn_Set_Tab_DefaultItems");
        Host.Click("Btn_Item_Select_Cont_3");
        Host.Click("Btn_Purchase_Yes");
        Assert.StartsWith("<color=#FF0000FF>", shop.Txt_Item_Description!.Value);
        Assert.Equal(saved, folder.Saved(Stats));
        Host.Click("Btn_Purchase_No");
        Host.Click("Btn_CloseShop");

        // In slot 1 the stones tab offers stone 12; placed, it leaves the stock and is counted.
        player.Enter(1);
        player.Place(9, 12, StoneSpot);
        Assert.Equal((0, 1), (stats.item_stone[12], stats.stat_built_stone[12]));
        Assert.True(Host.RunUntil(() => File.Exists(folder.File(StatsFiles.BuiltFileName(1)))
            && (int)folder.Saved(StatsFiles.BuiltFileName(1))["stat_built_stone_12"]! == 1 && (int)folder.Saved(Stats)["item_stone_12"]! == 0, 3),
            "The placement was not saved.");
        player.GoHome();

        // 50 more: container 3 is bought and offered for the slot as soon as the shop closes.
        stats.stat_gold += 50;
        shop = World.Find(Manager_Shop.ObjectName)!.GetComponent<Manager_Shop>()!;
        Host.Click("Btn_Shop");
        Host.Click("Btn_Item_Select_Cont_3");
        Host.Click("Btn_Purchase_Yes");
        Assert.Equal(1, folder.Saved(Stats)["unlocked_container_3"]);
        Assert.True(Host.RunUntil(() => !shop.GUI_Menu_ConfrimPurchase!.ActiveSelf, Manager_Shop.PurchasedSeconds + 0.1));
        Host.Click("Btn_CloseShop");
        Assert.False(shop.Gui_Menu_Shop!.ActiveSelf);
        Host.Click("Btn_Slot_1");
        Host.RunFor(HubFocus.FocusSeconds + 0.1);
        Host.Click("Btn_Containers");
        Host.Click("Btn_SetContainer_3");
        Assert.Equal(2, stats.Terrarium_Contain_Slot[1]);
        Assert.Equal(2, folder.Saved(Stats)["Terrarium_Contain_Slot_1"]);
        Assert.Empty(game.Errors);
    }
}
