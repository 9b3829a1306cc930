using System.Numerics;
using Engine;
using Game.Tests.BuildScene;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Layout;

/// <summary>
/// In the window, as a new player: a stone placed by mouse, Home pressed at once, and terrarium 1
/// entered again. Pictures of the stone just placed, and of the terrarium on the way back in.
/// </summary>
public sealed class KeptItemShots
{
    static readonly Vector3 Spot = new(1.2f, 0, 0.6f);

    /// <summary>Frames from a build scene's start to the first gesture (the camera's opening flight is over).</summary>
    const int Start = 300;

    [ShotsFact]
    public void A_stone_placed_then_Home_at_once_is_there_on_the_way_back_in()
    {
        string folder = ShellScreenshots.Folder();
        int visits = 0, hubs = 0, stonesBack = -1;
        long sceneStart = 0;
        string scene = "";
        var input = new InputFrame();
        ShellScreenshots.ShootWithHost(Path.Combine(folder, "kept-back-in.png"), 1150, (world, frame, host) =>
        {
            if (world.ActiveScene != scene)
            {
                scene = world.ActiveScene;
                sceneStart = frame;
                if (scene == Scenes.MainMenu) hubs++;
                if (scene == Scenes.Biomes) visits++;
            }
            long r = frame - sceneStart;
            var stats = world.Find(Manager_Stats.ObjectName)?.GetComponent<Manager_Stats>();
            if (scene == Scenes.MainMenu && r == 40 && stats is not null)
            {
                if (hubs == 1)
                {
                    stats.item_stone[1] = 5;
                    stats.tutComplete = 1;
                }
                // Into terrarium 1, Default, as the hub's Enter does.
                ShellScreenshots.EnterSlot(world, stats);
            }
            if (scene != Scenes.Biomes) return;
            world.InputSystem().Source = () => input;
            long g = r - Start;
            if (visits == 1)
            {
                input.Wheel = g == -40 ? 30 : 0;
                if (g >= 0 && g < 92) PlacementShots.Mouse(world, input, (int)g, 9, 1, Spot);
                if (g == 92) host.SaveScreenshotNextFrame(Path.Combine(folder, "kept-placed.png"));
                if (g == 93) { input.PointerPosition = world.Find("Btn_Home")!.Rect().ScreenRect.Center; input.Held.Add(Key.Mouse0); }
                if (g == 94) input.Held.Remove(Key.Mouse0);
            }
            else if (visits == 2)
            {
                input.Wheel = g == -40 ? 30 : 0;
                if (g == 0)
                    stonesBack = world.FindComponents<Manager_BuildSaveLoad>().Count(i => i.IsType(ItemKind.Stone, 1));
            }
        });
        Assert.Equal(2, visits);
        Assert.Equal(1, stonesBack);
    }
}
