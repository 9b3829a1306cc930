using Engine;
using Game.Tests.Shell;

namespace Game.Tests.Hub;

/// <summary>
/// The shop in the window, as a player walks it: every tab in turn, then a purchase and a refusal,
/// photographed on the way (a full tab, an empty one, and the confirm panel after each press).
/// </summary>
public sealed class ShopShots
{
    static Manager_Shop Shop(World world) => world.Find(Manager_Shop.ObjectName)!.GetComponent<Manager_Shop>()!;

    /// <summary>A returning player: the tour's panels stay away.</summary>
    static void TourDone(World world) => world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!.tutComplete = 1;

    [ShotsFact]
    public void The_shop_photographs_a_walk_through_its_tabs_a_purchase_and_a_refusal()
    {
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (640, 360) })
            ShellScreenshots.ShootWithHost(ShellScreenshots.PathOf($"shop-stones-{w}x{h}"), 60 + 17 * 10 + 20, (world, frame, host) =>
            {
                if (frame == 1) TourDone(world);
                if (world.ActiveScene != Scenes.MainMenu) return;
                var shop = Shop(world);
                if (frame == 40) shop.OpenShop();
                // Every tab for ten frames, the stones last; the default items and an empty tab photographed on the way.
                for (int t = 1; t <= 17; t++)
                    if (frame == 50 + (t - 1) * 10) shop.SetTab(ShopGoods.Tab(t == 17 ? 10 : t == 10 ? 17 : t));
                if (frame == 58 && w == 1280) host.SaveScreenshotNextFrame(ShellScreenshots.PathOf("shop-items"));
                if (frame == 68 && w == 1280) host.SaveScreenshotNextFrame(ShellScreenshots.PathOf("shop-succulents"));
                if (frame == 78 && w == 1280) host.SaveScreenshotNextFrame(ShellScreenshots.PathOf("shop-empty-tab"));
            }, w, h);

        // With the first run's 50 Golden Seeds: stone 12 bought, then container 3 refused.
        ShellScreenshots.ShootWithHost(ShellScreenshots.PathOf("shop-refused"), 310, (world, frame, host) =>
        {
            if (frame == 1) TourDone(world);
            if (world.ActiveScene != Scenes.MainMenu) return;
            var shop = Shop(world);
            if (frame == 40)
            {
                shop.OpenShop();
                shop.SetTab(ShopGoods.Tab(10));
            }
            if (frame == 50) shop.Operation("Btn_Item_Select_Stone_12")!();
            if (frame == 60) host.SaveScreenshotNextFrame(ShellScreenshots.PathOf("shop-confirm-stone"));
            if (frame == 70) shop.Btn_Purchase_Item_YES();
            if (frame == 80) host.SaveScreenshotNextFrame(ShellScreenshots.PathOf("shop-purchased"));
            if (frame == 290)
            {
                shop.SetTab(ShopGoods.Tab(1));
                shop.Operation("Btn_Item_Select_Cont_3")!();
            }
            if (frame == 295) shop.Btn_Purchase_Item_YES();
        });
    }
}
