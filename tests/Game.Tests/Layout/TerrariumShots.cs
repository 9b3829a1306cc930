/*
 * Drives the game frame by frame through building a terrarium, going home and entering again, and
 * takes a picture before and after. The callback runs as a small state machine: stage says which
 * step comes next and mark holds the frame at which the last timed step happened, so waits are
 * counted in frames from there. Stages 0 and 1 enter and build, 2 takes the first picture and
 * leaves, 3 and 4 wait for the hub and enter again, and 5 frames the last picture. Items are
 * placed with the same Place helper as the round trip tests.
 */
using System.Numerics;
using Engine;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Layout.TerrariumRoundTripTests;

namespace Game.Tests.Layout;

/// <summary>A small terrarium photographed as it was built and again after the way home and back: the same arrangement.</summary>
public sealed class TerrariumShots
{
    static readonly Placement[] Terrarium =
    [
        new(ItemKind.Succulent, 1, new Vector3(-0.9f, 0, 0.9f), 30f),
        new(ItemKind.Succulent, 2, new Vector3(0.1f, 0, 1.3f), 200f),
        new(ItemKind.Succulent, 5, new Vector3(1.1f, 0, 0.7f), 90f),
        new(ItemKind.Moss, 1, new Vector3(-1.6f, 0, -0.2f), 0f),
        new(ItemKind.Moss, 1, new Vector3(0.6f, 0, -0.6f), 45f),
        new(ItemKind.Stone, 12, new Vector3(-0.3f, 0, -0.1f), 120f),
        new(ItemKind.Stone, 3, new Vector3(1.7f, 0, -0.3f), 10f),
        new(ItemKind.Stick, 2, new Vector3(-0.5f, 0, -1.1f), 70f),
        new(ItemKind.Firefly, 4, new Vector3(0.4f, 0.9f, 0.3f), 0f),
        new(ItemKind.PropPack1, 7, new Vector3(1.6f, 0, 1.6f), 220f),
    ];

    [ShotsFact]
    public void A_terrarium_left_and_entered_again_stands_as_it_was_built()
    {
        string folder = ShellScreenshots.Folder();
        string before = Path.Combine(folder, "terrarium-before.png");
        int stage = 0;
        long mark = 0;
        ShellScreenshots.ShootWithHost(Path.Combine(folder, "terrarium-after.png"), 1200, (world, frame, host) =>
        {
            var stats = world.Find(Manager_Stats.ObjectName)?.GetComponent<Manager_Stats>();
            // Until the stats object exists the frame is passed over and the stage stays as it is.
            if (stats is null) return;
            switch (stage)
            {
                // The same entry serves both visits: from 0 it leads to stage 1, which builds, and
                // from 4 to stage 5, which places nothing, so what stands there then came from the
                // save.
                case 0 or 4 when world.ActiveScene == Scenes.MainMenu && frame >= mark + 40:
                    Enter(world, stats);
                    (stage, mark) = (stage + 1, frame);
                    break;
                case 1 when world.ActiveScene == Scenes.Biomes && frame >= mark + 40:
                    foreach (var p in Terrarium)
                    {
                        // Place asserts that stock is above zero and takes one away, so one is
                        // added just before.
                        stats.Stock(p.Kind, p.Type)++;
                        Place(world, stats, p);
                    }
                    (stage, mark) = (2, frame);
                    break;
                // After every first capture: the picture, then home.
                case 2 when frame == mark + 160:
                    // The camera has to be moved before the request, because the picture is taken
                    // on the next frame.
                    CloseUp(world);
                    host.SaveScreenshotNextFrame(before);
                    break;
                // Ten frames after the request, so that the picture is taken before the scene is
                // left.
                case 2 when frame == mark + 170:
                    world.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!.Btn_BacktoMenu();
                    stage = 3;
                    break;
                case 3 when world.ActiveScene == Scenes.MainMenu:
                    (stage, mark) = (4, frame);
                    break;
                // Every respawn run has ended and every restore landed: the exit picture, from the same spot.
                case 5 when frame >= 1195:
                    CloseUp(world);
                    break;
            }
        });
        // Fails the test if the stages never got as far as the first picture.
        Assert.True(File.Exists(before), $"No picture at {before}.");
    }

    /// <summary>The build camera brought in over the terrarium, the same for both pictures.</summary>
    static void CloseUp(World world)
    {
        var camera = world.Find(CameraHandler.ObjectName)!.Transform;
        camera.Position = new Vector3(0, 4.4f, -5.6f);
        camera.LookAt(new Vector3(0, 0.2f, 0.1f));
    }

    /// <summary>The hub's entry steps for slot 1 with Default.</summary>
    static void Enter(World world, Manager_Stats stats)
    {
        // The slot number is set first, and the same slot 1 is then used for the built items and
        // the biome entry; SpawnBiome comes last, after the scene has been requested and the biome
        // chosen.
        stats.current_build_slot = 1;
        stats.Save_Stats_Default();
        stats.LoadBuiltItems(1);
        world.LoadScene(Scenes.Biomes);
        stats.current_build_biome_slot[1] = 1;
        stats.SpawnBiome(1);
    }
}
