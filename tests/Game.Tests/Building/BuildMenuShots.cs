/*
 * Photographs the build menu in three states by steering the running game from a per-frame
 * callback. The callback enters a slot at frame 40, presses a tab at frame 120 and, where pick is
 * not negative, presses a cell at frame 150. The order matters: the build scene must be loaded
 * before the tab press, and the menu needs time to open before a cell is pressed.
 */
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.BuildScene;

/// <summary>The build menu in the window: a tab's grid open, an item picked with the menu folded away, a forest slot's tabs.</summary>
public sealed class BuildMenuShots
{
    [ShotsFact]
    public void The_build_menu_photographs_itself()
    {
        string folder = ShellScreenshots.Folder();
        foreach (var (name, slot, biome, tab, pick) in new[] { ("menu-stones", 1, 1, 9, -1), ("menu-picked", 1, 1, 1, 2), ("menu-forest", 2, 2, 3, -1) })
            ShellScreenshots.Shoot(Path.Combine(folder, $"{name}.png"), 200, (world, frame) =>
            {
                if (frame == 40 && world.ActiveScene == Scenes.MainMenu)
                {
                    var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
                    // Set before the slot is entered, so the stones tab has a stock to show when
                    // it fills its labels.
                    stats.item_stone[4] = 12;
                    ShellScreenshots.EnterSlot(world, stats, slot, biome);
                }
                if (world.ActiveScene != Scenes.Biomes) return;
                var selector = world.Find(ObjectSelector.ObjectName)?.GetComponent<ObjectSelector>();
                if (frame == 120) selector?.PressTab(tab);
                if (frame == 150 && pick >= 0 && selector is not null)
                {
                    // pick counts from 0 in the order of the cells, so 2 presses the third one.
                    var cell = world.Find(Manager_GUI.BuilderMenuName)!.GetComponentsInChildren<BuilderObjectUI>()[pick];
                    cell.btn!.Press();
                }
            });
    }
}
