/*
 * Plays a terrarium session through pointer moves and button clicks, then copies the resulting
 * save files to a folder named by the environment. Stock is granted first, then a loop over the
 * tabs picks an item, tries floor spots until the confirmation panel opens, and confirms. The
 * succulent from tab 1 is remembered so that it can be clicked and watered later. The waits and
 * the spot order are fixed, since the files are only comparable if two runs do the same things.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Layout;

/// <summary>
/// A fixed session whose save files are kept for comparison between two builds: one item of every
/// tab placed through the menu in slot 1, the succulent watered from its panel, home, in again,
/// home. Set TERRARIUM_ROUNDTRIP_DUMP to a folder to keep the files there; without it the
/// session does not run.
/// </summary>
public sealed class RoundTripFiles
{
    [Fact]
    public void A_scripted_session_keeps_its_save_files_for_comparison()
    {
        string? dump = Environment.GetEnvironmentVariable("TERRARIUM_ROUNDTRIP_DUMP");
        if (string.IsNullOrEmpty(dump)) return;
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, 60) { TourDone = true }.ToHub();
        // One piece is added for each tab that has a row; the pattern does not match null, so a
        // tab without a row is passed over.
        for (int tab = 1; tab <= 15; tab++)
            if (PlacementTable.Row(tab, Item(tab)) is var (stock, _)) game.Stats.IntField(stock) += 1;

        game.EnterSlot(1, 1);
        game.Host.RunFor(4.2);
        var host = game.Host;
        var world = game.World;
        var selector = world.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectSelector>()!;
        var placer = world.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectPlacer>()!;
        SceneObject? succulent = null;
        // Spots tried in order until the ghost stands free; the same in every build.
        var spots = new Queue<Vector3>(from z in new[] { -1.4f, -0.7f, 0f, 0.7f, 1.4f } from x in new[] { -1.8f, -1.2f, -0.6f, 0f, 0.6f, 1.2f, 1.8f } select new Vector3(x, 0, z));
        for (int tab = 1; tab <= 15; tab++)
        {
            selector.PressTab(tab);
            host.RunFor(0.12);
            var menu = world.Objects.Single(o => o.IsAlive && o.Name == Manager_GUI.BuilderMenuName).GetComponentInChildren<BuilderUI>()!;
            // Children count from 0 and items from 1, so item 12 of tab 9 is child 11.
            host.ClickAt(menu.ButtonsParent!.Transform.GetChild(Item(tab) - 1).SceneObject.Rect().ScreenRect.Center);
            while (true)
            {
                Assert.True(spots.Count > 0, $"Tab {tab} found no free spot.");
                // The queue of 35 spots is shared by the tabs and a spot is taken out for good,
                // whether it was free or not, so later tabs do not retry occupied ground.
                var spot = spots.Dequeue();
                // The pointer first goes 0.3 beside the spot, so that it arrives there with a
                // movement on each try.
                host.MovePointer(Screen(world, spot + new Vector3(0.3f, 0, 0.3f)));
                host.MovePointer(Screen(world, spot));
                host.RunFor(0.6);
                host.ClickAt(Screen(world, spot));
                // An open confirmation panel means the click was accepted; otherwise the next spot
                // is tried.
                if (placer.GUI_menu_Confirmation!.ActiveInHierarchy) break;
            }
            host.Click("Btn_Confirm_Place_OK");
            host.RunFor(0.3);
            if (tab == 1) succulent = world.Objects.Single(o => o.IsAlive && o.Name == Catalogue.Entry(1, 1).Prefab!.Name + "(Clone)");
        }
        host.RunFor(3);

        var board = world.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;
        var gui = world.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!;
        // The click on the succulent waits until both control flags are up and no reward is being
        // given.
        Assert.True(host.RunUntil(() => board.canShowGuiItemControl && gui.canShowGui_ItemCont && !board.isGettingReward, 12));
        // Aims 0.15 above the item's origin, at the plant and not at the ground it stands on.
        host.ClickAt(Screen(world, succulent!.Transform.Position + new Vector3(0, 0.15f, 0)));
        host.Step();
        host.Click("Btn_Water");
        host.RunFor(2);

        host.Click("Btn_Home");
        Assert.True(host.RunUntil(() => world.ActiveScene == Scenes.MainMenu, 5));
        host.RunFor(1);
        game.EnterSlot(1, 1);
        host.RunFor(12);
        host.Click("Btn_Home");
        Assert.True(host.RunUntil(() => world.ActiveScene == Scenes.MainMenu, 5));
        host.RunFor(1);

        // Files of the same name from an earlier run are replaced; others in the folder stay.
        Directory.CreateDirectory(dump);
        foreach (var file in Directory.GetFiles(folder.Path))
            File.Copy(file, Path.Combine(dump, Path.GetFileName(file)), overwrite: true);
    }

    static int Item(int tab) => tab == 9 ? 12 : 1;

    static Vector2 Screen(World world, Vector3 at)
    {
        var p = Camera.Main(world)!.WorldToScreenPoint(at);
        return new Vector2(p.X, p.Y);
    }
}
