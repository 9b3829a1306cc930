/*
 * Plays a fixed script of item care in the game window and saves screenshots along the way. The
 * callback runs with a frame number: at frame 40 it stocks the player and enters the slot, at 340
 * it creates four items, and later frames open, press and close panels with a shot between. The
 * steps depend on each other through the captured item variables, so the creating step has to come
 * first. Gaps between frame numbers are the time animations and panel locks get to finish.
 */
using System.Numerics;
using Engine;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Care;

/// <summary>The item panel and the watering in the window, as the player sees them from the build camera.</summary>
public sealed class PanelShots
{
    /// <summary>An item of the catalogue re-created with its number, as on entering the terrarium.</summary>
    static Controller_Items Item(World world, ItemKind kind, int type, int instance, Vector3 at, int stage = 0)
    {
        if (kind == ItemKind.Succulent)
        {
            // Stage and countdown live in the timers manager and not on the plant, so they are set
            // before the plant exists and can read them.
            var timers = world.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;
            timers.Current_Stage_succ[type, instance] = stage;
            timers.timer_succ[type, instance] = 0;
        }
        // Turns the item by its type, so stone 3 stands at 75 degrees and the items do not all
        // face the same way.
        var o = world.Instantiate(PanelItems.TemplateOf(kind, type), at, MathEx.Euler(0, 25f * type, 0));
        var placed = o.GetComponent<Manager_BuildSaveLoad>()!;
        // Switches off the item's own numbering before it starts, so the instance assigned next is
        // kept.
        placed.canSetLoadPrefabs = false;
        placed.Instance(kind, type) = instance;
        return o.GetComponent<Controller_Items>()!;
    }

    static void Open(Controller_Items item) => item.GetComponent<Manager_BuildSaveLoad>()!.Open_ItemController();

    static void Press(World world, string button) => world.Find(button)!.GetComponent<Button>()!.Press();

    [ShotsFact]
    public void Panels_over_a_succulent_a_stone_and_the_gramophone_and_a_watering_with_its_chest()
    {
        string folder = ShellScreenshots.Folder();
        Controller_Items? succulent = null, stone = null, gramophone = null, growing = null;
        ShellScreenshots.ShootWithHost(Path.Combine(folder, "care-chest.png"), 1720, (world, frame, host) =>
        {
            string Shot(string name) => Path.Combine(folder, name + ".png");
            // The scene is checked along with the frame because the stock has to be in place
            // before the slot is entered.
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu)
            {
                var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
                stats.item_amount_water = 8;
                stats.item_amount_fert = 3;
                stats.tutComplete = 1;
                ShellScreenshots.EnterSlot(world, stats);
            }
            // A step whose frame passes before the build scene is active is skipped and not made
            // up later.
            if (world.ActiveScene != Scenes.Biomes) return;
            switch (frame)
            {
                case 340:
                    succulent = Item(world, ItemKind.Succulent, 2, 1, new Vector3(-1.2f, 0.05f, -1.6f));
                    stone = Item(world, ItemKind.Stone, 3, 1, new Vector3(1.6f, 0.05f, -1.2f));
                    gramophone = Item(world, ItemKind.PropPack1, Controller_Buttons.GramophoneType, 1, new Vector3(0.4f, 0.05f, 1.4f));
                    growing = Item(world, ItemKind.Succulent, 5, 1, new Vector3(-2.4f, 0.05f, 0.6f), stage: 1);
                    break;
                case 460: Open(succulent!); break;
                case 480: host.SaveScreenshotNextFrame(Shot("care-panel-succulent")); break;
                case 500: succulent!.Close_ItemController(); break;
                // The lock on panels opens again only some time after a close, so 80 frames lie
                // between each close and the next item's panel.
                case 580: Open(stone!); break;
                case 600: host.SaveScreenshotNextFrame(Shot("care-panel-stone")); break;
                case 620: stone!.Close_ItemController(); break;
                case 700: Open(gramophone!); break;
                case 720: Press(world, "Btn_Play_Default"); break;
                case 760: host.SaveScreenshotNextFrame(Shot("care-panel-gramophone")); break;
                // The stop button belongs to the panel, so it is pressed before the panel closes.
                case 780: Press(world, "Btn_Stop"); gramophone!.Close_ItemController(); break;
                case 840: CareShots.CloseUp(world, succulent!.Transform.Position + new Vector3(0.6f, 2.6f, -4.2f), succulent.Transform.Position + new Vector3(0, 0.5f, 0)); break;
                case 860: Open(succulent!); break;
                case 870: host.SaveScreenshotNextFrame(Shot("care-panel-close")); break;
                case 880: Press(world, "Btn_Water"); break;
                // The three watering shots come 60, 200 and 470 frames after the press and show
                // its stages.
                case 940: host.SaveScreenshotNextFrame(Shot("care-watering")); break;
                case 1080: host.SaveScreenshotNextFrame(Shot("care-watering-late")); break;
                case 1350: host.SaveScreenshotNextFrame(Shot("care-watered")); break;
                // This plant is at stage 1 with its countdown at 0. It is watered without a panel,
                // 350 frames before the 1720 given with care-chest.png.
                case 1370: growing!.Btn_Water_Plant(); break;
            }
        });
    }
}
