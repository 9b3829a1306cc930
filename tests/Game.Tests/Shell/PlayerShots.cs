using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>
/// What a new player meets, photographed in a window fitted to the screen the display offers (run
/// it under screens of 1280×720, 1024×768 and 800×600): the hub with the tour's first panel, a
/// slot's menu during the tour, a refused placement, a succulent's panel during the tour and first
/// person at the fence. The window's size is in each picture's name.
/// </summary>
public sealed class PlayerShots
{
    static void Shoot(string name, int frames, Action<World, long> script) =>
        ShellScreenshots.ShootWithHost(ShellScreenshots.PathOf(name), frames, (world, frame, host) =>
        {
            script(world, frame);
            if (frame == frames - 1) host.SaveScreenshotNextFrame(Path.Combine(ShellScreenshots.Folder(), $"{name}-{host.ScreenWidth}x{host.ScreenHeight}.png"));
        }, fitToMonitor: true);

    static T Get<T>(World world, string name) where T : Component => world.Find(name)!.GetComponent<T>()!;

    /// <summary>From the hub, into slot 1's Default biome as its Enter does, with the tour finished or not.</summary>
    static void IntoSlot1(World world, bool tourDone)
    {
        var stats = Get<Manager_Stats>(world, Manager_Stats.ObjectName);
        if (tourDone) stats.tutComplete = 1;
        ShellScreenshots.EnterSlot1(world, 1, 0);
    }

    [ShotsFact]
    public void A_new_player_photographs_the_game()
    {
        Shoot("player-hub", 150, (_, _) => { });
        Shoot("player-slot-menu-tour", 260, (world, frame) =>
        {
            if (frame == 120 && world.ActiveScene == Terrarium.Scenes.MainMenu) Get<Manager_Hub>(world, Manager_Hub.ObjectName).Focus.FocusSlot(2);
        });
        Shoot("player-refused", 420, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Terrarium.Scenes.MainMenu) IntoSlot1(world, tourDone: true);
            if (world.ActiveScene != Terrarium.Scenes.Biomes) return;
            if (frame == 330) world.Find("Btn_Tab_9")!.GetComponent<Button>()!.Press();
            if (frame == 345)
            {
                Get<Manager_Stats>(world, Manager_Stats.ObjectName).item_stone[1] = 0;
                var placer = Get<ObjectPlacer>(world, ObjectSelector.ObjectName);
                placer.placeInScreenCenter = true;
                Get<ObjectSelector>(world, ObjectSelector.ObjectName).UseItem(0);
            }
            if (frame == 400)
            {
                var placer = Get<ObjectPlacer>(world, ObjectSelector.ObjectName);
                placer.GUI_menu_Confirmation!.SetActive(true);
                placer.GUI_menu_Confirmation.GetComponent<ConfirmWindowLook>()!.Show(placer.RefusalReason());
                placer.canPlace = false;
            }
        });
        Shoot("player-panel-tour", 420, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Terrarium.Scenes.MainMenu) IntoSlot1(world, tourDone: false);
            if (world.ActiveScene != Terrarium.Scenes.Biomes) return;
            if (frame == 330)
            {
                var tour = Get<Manager_Tutorial>(world, Manager_Tutorial.ObjectName);
                tour.Btn_Tut_Stage_5_chooseplant();
                tour.Btn_Tut_Stage_6_watertheplant();
                var o = world.Instantiate(Catalogue.Entry(1, 2).Prefab!, new Vector3(1.2f, 0, -0.6f), Quaternion.Identity);
                o.GetComponent<Manager_BuildSaveLoad>()!.canSetLoadPrefabs = false;
                o.GetComponent<Manager_BuildSaveLoad>()!.Instance(ItemKind.Succulent, 2) = 1;
            }
            if (frame == 360) world.Objects.First(o => o.IsAlive && o.Name.StartsWith("Succ_2")).GetComponent<Manager_BuildSaveLoad>()!.Open_ItemController();
        });
        Shoot("player-fence", 40 + 300 + 400 + 420, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Terrarium.Scenes.MainMenu) IntoSlot1(world, tourDone: true);
            if (world.ActiveScene != Terrarium.Scenes.Biomes) return;
            var rig = Get<CameraHandler>(world, CameraHandler.ObjectName);
            if (frame == 340 || frame == 540) rig.Btn_ChangeCam();
            // W held for seven seconds from the start of first person.
            if (frame == 740)
            {
                var input = world.InputSystem();
                var read = input.Source!;
                input.Source = () => { var f = read(); f.Held.Add(Key.W); return f; };
            }
        });
    }
}
