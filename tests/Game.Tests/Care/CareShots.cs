/*
 * Takes pictures of plants and reward chests in the running game for a person to look at; nothing
 * is asserted about what they show. Each test hands ShellScreenshots.Shoot a file name, a frame
 * count and a callback that receives the world and the frame number. The callback enters a slot
 * from the main menu at frame 40 and sets its scene at frame 120, once the biome is active. Plant
 * fills the timer cells a succulent is keyed to, and CloseUp then fixes the camera over the group.
 */
using System.Numerics;
using Engine;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Care;

/// <summary>Plant care in the window: every species in its four looks, thirsty plants with their icons, both reward chests open.</summary>
public sealed class CareShots
{
    static void Enter(World world) => ShellScreenshots.EnterSlot(world, world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!);

    /// <summary>Holds the build camera still, close over <paramref name="target"/>, for a look at the plants.</summary>
    internal static void CloseUp(World world, Vector3 from, Vector3 target)
    {
        // Handlers and animators are switched off before the pose is set, since one still running
        // could move the camera again on a later frame.
        var camera = world.Find(CameraHandler.ObjectName)!;
        foreach (var handler in camera.GetComponents<CameraHandler>()) handler.Enabled = false;
        foreach (var anim in camera.GetComponents<Animator>()) anim.Enabled = false;
        camera.Transform.Position = from;
        camera.Transform.LookAt(target);
    }

    /// <summary>A succulent re-created at a stage, its countdown running so it asks for nothing.</summary>
    static SceneObject Plant(World world, int type, int instance, int stage, Vector3 at, bool thirsty = false)
    {
        // The stage and countdown are written before the plant exists, so they are in place when
        // it first looks at its cell.
        var timers = world.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;
        timers.Current_Stage_succ[type, instance] = stage;
        timers.timer_succ[type, instance] = thirsty ? 0 : 500;
        var o = world.Instantiate(Catalogue.Entry(1, type).Prefab!, at, MathEx.Euler(0, 20f * instance, 0));
        var placed = o.GetComponent<Manager_BuildSaveLoad>()!;
        // The number is given by hand rather than left to the placing code, so that the plant
        // belongs to the cell filled above.
        placed.canSetLoadPrefabs = false;
        placed.Instance(ItemKind.Succulent, type) = instance;
        return o;
    }

    [ShotsFact]
    public void Each_species_shows_its_four_looks()
    {
        string folder = ShellScreenshots.Folder();
        foreach (var (name, first) in new[] { ("care-looks-1-5", 1), ("care-looks-6-10", 6) })
            ShellScreenshots.Shoot(Path.Combine(folder, $"{name}.png"), 200, (world, frame) =>
            {
                // The scene check keeps Enter from being called anywhere but in the main menu.
                if (frame == 40 && world.ActiveScene == Scenes.MainMenu) Enter(world);
                // By exact frame number the rows are planted once; a later frame would otherwise
                // stack a second set on the first.
                if (frame != 120 || world.ActiveScene != Scenes.Biomes) return;
                // A row per species, front to back; seedling on the left to mature on the right.
                for (int row = 0; row < 5; row++)
                    for (int stage = 0; stage < 4; stage++)
                        Plant(world, first + row, stage + 1, stage, new Vector3(-2.4f + 1.6f * stage, 0.05f, -2.6f + 1.3f * row));
                // Every plant in a row gets its own instance number, stage + 1, because two plants
                // sharing a cell would share one stage.
                CloseUp(world, new Vector3(0, 6.5f, -7.5f), new Vector3(0, 0, -0.2f));
            });
    }

    [ShotsFact]
    public void Thirsty_plants_show_their_icons_and_keep_them_as_they_move()
    {
        string folder = ShellScreenshots.Folder();
        // Kept outside the callback so that later frames can reach the plant made at frame 120; it
        // stays null until then.
        SceneObject? moving = null;
        ShellScreenshots.Shoot(Path.Combine(folder, "care-icons.png"), 420, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) Enter(world);
            if (world.ActiveScene != Scenes.Biomes) return;
            if (frame == 120)
            {
                Plant(world, 1, 1, 0, new Vector3(-2f, 0.05f, -1f), thirsty: true);
                Plant(world, 4, 1, 1, new Vector3(0f, 0.05f, 0.5f), thirsty: true);
                Plant(world, 7, 1, 3, new Vector3(2f, 0.05f, -0.5f), thirsty: true);
                moving = Plant(world, 9, 1, 2, new Vector3(-0.5f, 0.05f, -2f), thirsty: true);
                // The one plant that is not thirsty, there to show a plant without an icon beside
                // the others.
                Plant(world, 2, 1, 2, new Vector3(1f, 0.05f, -2.2f));
                CloseUp(world, new Vector3(0, 4.5f, -6.5f), new Vector3(0, 0.4f, -0.8f));
            }
            // Once the icons hang on their plants, one plant walks off to the right, its icon with it.
            if (frame > 340 && moving is not null) moving.Transform.Position += new Vector3(0.03f, 0, 0.01f);
        });
    }

    [ShotsFact]
    public void Both_reward_chests_open()
    {
        string folder = ShellScreenshots.Folder();
        // The run lasts 360 frames beyond the one that creates the chest, which leaves its opening
        // time to play.
        foreach (var (name, ad) in new[] { ("chest-default", false), ("chest-ad", true) })
            ShellScreenshots.Shoot(Path.Combine(folder, $"{name}.png"), 120 + 360, (world, frame) =>
            {
                if (frame == 40 && world.ActiveScene == Scenes.MainMenu) Enter(world);
                if (frame != 120 || world.ActiveScene != Scenes.Biomes) return;
                // The two chests come from different managers: the ad chest from Manager_Admob,
                // the default one from the first entry of Manager_BuildMode's reward list.
                var template = ad
                    ? world.Find(Manager_Admob.ObjectName)!.GetComponent<Manager_Admob>()!.prefab_RewardAd_reward!
                    : world.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!.prefab_Reward[0];
                world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            });
    }
}
