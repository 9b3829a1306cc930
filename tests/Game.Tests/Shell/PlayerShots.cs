using Engine;
using Engine.RaylibHost;

namespace Game.Tests.Shell;

/// <summary>
/// What a new player meets, photographed in a window fitted to the screen the display offers (run
/// it under screens of 1280×720, 1024×768 and 800×600): the hub with the tour's first panel, a
/// slot's menu during the tour, a refused placement, a succulent's panel during the tour and first
/// person at the fence. The window's size is in each picture's name.
/// </summary>
public sealed class PlayerShots
{
    static string Folder()
    {
        string folder = Environment.GetEnvironmentVariable(ShellScreenshots.FolderVariable)!;
        Directory.CreateDirectory(folder);
        return folder;
    }

    static void Shoot(string name, int frames, Action<World, long, RaylibHost> script) =>
        ShellScreenshots.ShootWithHost(Path.Combine(Folder(), name + ".png"), frames, (world, frame, host) =>
        {
            script(world, frame, host);
            if (frame == frames - 1)
            {
                var sized = Path.Combine(Folder(), $"{name}-{host.ScreenWidth}x{host.ScreenHeight}.png");
                host.SaveScreenshotNextFrame(sized);
            }
        }, fitToMonitor: true);

    static Terrarium.Manager_Hub Hub(World world) => world.Find(Terrarium.Manager_Hub.ObjectName)!.GetComponent<Terrarium.Manager_Hub>()!;

    [ShotsFact]
    public void A_new_player_photographs_the_game()
    {
        Shoot("player-hub", 150, (_, _, _) => { });
        Shoot("player-slot-menu-tour", 260, (world, frame, _) =>
        {
            if (frame == 120 && world.ActiveScene == Terrarium.Scenes.MainMenu) Hub(world).Focus.FocusSlot(2);
        });
    }
}
