/*
 * Runs the game and saves pictures of its ambient life for a person to look at. A shot gives
 * ShellScreenshots.ShootWithHost a callback that receives the frame number and acts at chosen
 * frames: it changes the configuration or the camera, stocks and places items, or asks for an
 * extra early picture. The frame numbers must keep their order, since later actions build on
 * earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.Net;
using Game.Tests.Hub;
using Game.Tests.Shell;
using Terrarium;
using Terrarium.Content;

namespace Game.Tests.Ambient;

/// <summary>Ambient life in the window: birds over the hub with the frame's served picture, fireflies darting in the glass.</summary>
public sealed class AmbientShots
{
    [ShotsFact]
    public void Birds_cross_the_hub_and_the_frame_shows_the_served_picture()
    {
        string folder = ShellScreenshots.Folder();
        using var server = new MusicServer();
        server.Set("/frame.png", new MusicServer.Reply(200, PictureTests.Png(64, 64)));
        ShellScreenshots.ShootWithHost(Path.Combine(folder, "hub-birds.png"), 1500, (world, frame, host) =>
        {
            // Set at the start of the run, so that the picture address already points at the local
            // server when the hub's picture is wanted.
            if (frame == 1)
                GameServices.UseConfig(world, GameServices.Of(world).Config with { PictureUrl = server.BaseUrl + "/frame.png", Reachability = NetworkReachability.ViaLocalArea });
            if (frame == 900) host.SaveScreenshotNextFrame(Path.Combine(folder, "hub-birds-early.png"));
            // Disabling the rig and the animator first keeps them from overwriting the pose set
            // here, so setting it once is enough.
            if (frame == 1200 && world.Find(Scenes.PictureFrameName) is { } easel && Camera.Main(world) is { } camera)
            {
                // Held still, close in front of the easel.
                foreach (var c in camera.SceneObject.Components)
                    if (c is HubCameraRig or Animator) c.Enabled = false;
                camera.Transform.Position = easel.Transform.Position + new Vector3(-0.5f, 1.5f, -2.4f);
                camera.Transform.LookAt(easel.Transform.Position + new Vector3(0, 0.9f, 0));
            }
        });
    }

    [ShotsFact]
    public void Fireflies_dart_inside_the_glass()
    {
        string folder = ShellScreenshots.Folder();
        ShellScreenshots.ShootWithHost(Path.Combine(folder, "fireflies.png"), 700, (world, frame, host) =>
        {
            var stats = world.Find(Manager_Stats.ObjectName)?.GetComponent<Manager_Stats>();
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu && stats is not null)
            {
                stats.tutComplete = 1;
                ShellScreenshots.EnterSlot(world, stats);
            }
            if (frame == 330 && stats is not null)
                for (int type = 1; type <= 10; type++)
                {
                    // Stock returns a reference, so ++ raises the stored count itself; the firefly
                    // is in stock before it is placed.
                    stats.Stock(ItemKind.Firefly, type)++;
                    // Spreads the ten types out: x runs from -1.55 to 2.5, and z takes 0, 1.2 and
                    // -1.2 in turn for types 1, 2 and 3.
                    Layout.TerrariumRoundTripTests.Place(world, stats, new(ItemKind.Firefly, type, new Vector3(-2f + 0.45f * type, 0.05f, (type % 3 - 1) * 1.2f), 0f));
                }
            if (frame == 500) host.SaveScreenshotNextFrame(Path.Combine(folder, "fireflies-early.png"));
        });
    }
}
