/*
 * Takes pictures of the hub through ShellScreenshots.Shoot, whose callback receives the world and
 * the frame number and can act on the hub while it runs. Shots needing a single action wrap it in
 * OnHub, and those needing two steps compare frame numbers themselves. Nothing is asserted about
 * the images.
 */
using Engine;
using Game.Tests.Shell;

namespace Game.Tests.Hub;

/// <summary>The hub in the window at the sizes players run it, with a slot focused, its menus and the settings panel open.</summary>
public sealed class HubShots
{
    static Manager_Hub Hub(World world) => world.Find(Manager_Hub.ObjectName)!.GetComponent<Manager_Hub>()!;

    /// <summary>After the hub has settled, runs <paramref name="atHub"/> once on it.</summary>
    static Action<World, long> OnHub(Action<Manager_Hub> atHub)
    {
        bool done = false;
        return (world, frame) =>
        {
            // The callback keeps being called, so the flag limits the action to one run. If the
            // hub is not active at frame 30, it waits for a later frame.
            if (done || frame < 30 || world.ActiveScene != Scenes.MainMenu) return;
            done = true;
            atHub(Hub(world));
        };
    }

    [ShotsFact]
    public void The_hub_photographs_itself_at_each_size()
    {
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (640, 360) })
        {
            ShellScreenshots.Shoot(ShellScreenshots.PathOf($"hub-{w}x{h}"), 120, null, w, h);
            ShellScreenshots.Shoot(ShellScreenshots.PathOf($"hub-slot4-{w}x{h}"), 220, OnHub(hub => hub.Focus.FocusSlot(4)), w, h);
            ShellScreenshots.Shoot(ShellScreenshots.PathOf($"hub-slot3-containers-{w}x{h}"), 240, (world, frame) =>
            {
                // The steps below match exact frames, so one that falls outside the hub scene is
                // skipped, not postponed.
                if (world.ActiveScene != Scenes.MainMenu) return;
                if (frame == 30) Hub(world).Focus.FocusSlot(3);
                if (frame == 140) Hub(world).gui_Menu_Terrarium_Contain!.SetActive(true);
            }, w, h);
            ShellScreenshots.Shoot(ShellScreenshots.PathOf($"hub-settings-{w}x{h}"), 100, OnHub(hub => hub.Options.Btn_OpenSettings()), w, h);
        }
        // Half way through the camera's move into slot 1.
        ShellScreenshots.Shoot(ShellScreenshots.PathOf("hub-fly-in"), 185, (world, frame) =>
        {
            if (world.ActiveScene != Scenes.MainMenu) return;
            if (frame == 30) Hub(world).Focus.FocusSlot(1);
            if (frame == 140) Hub(world).Focus.Btn_Enter_Biome();
        });
        for (int level = 0; level < Manager_Hub.QualityLevelNames.Length; level++)
        {
            // A for loop shares one variable across its rounds; the copy gives each callback its
            // own level.
            int chosen = level;
            ShellScreenshots.Shoot(ShellScreenshots.PathOf($"hub-quality-{chosen}"), 120, OnHub(hub => hub.Options.ChooseQuality(chosen)));
        }
    }
}
