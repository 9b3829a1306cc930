/*
 * Takes pictures of pests in the running game through callbacks that get the world and the current
 * frame number. Both methods enter a slot from the main menu at frame 40, then act on exact frame
 * numbers once the build scene is active. One shortens the real invasion countdown and times its
 * pictures from the expected start; the other skips the invasion and puts pests straight onto each
 * biome.
 */
using System.Numerics;
using Engine;
using Game.Tests.Care;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Pests;

/// <summary>Pests in the window: the warning and the first pests, a meal, a spray kill, and pests on every biome.</summary>
public sealed class PestShots
{
    static void Enter(World world, int biome)
    {
        var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
        stats.tutComplete = 1;
        ShellScreenshots.EnterSlot(world, stats, biome: biome);
    }

    /// <summary>
    /// The array is a snapshot, so a later change to the world's pests does not alter a result
    /// already taken.
    /// </summary>
    static EnemyMovement[] Live(World world) => world.FindComponents<EnemyMovement>().Where(p => p.IsAlive).ToArray();

    [ShotsFact]
    public void An_invasion_as_the_player_meets_it()
    {
        string folder = ShellScreenshots.Folder();
        // Marks the invasion as not yet scheduled. In C#'s default unchecked arithmetic, adding
        // 270 to this value wraps to a negative number, so the frame checks below cannot match
        // until a real frame is stored.
        long begins = long.MaxValue;
        ShellScreenshots.ShootWithHost(Path.Combine(folder, "pests-warning.png"), 900, (world, frame, host) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) Enter(world, 1);
            // The lookups below assume the build scene's managers exist, so other scenes must
            // leave here.
            if (world.ActiveScene != Scenes.Biomes) return;
            var timers = world.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;
            if (begins == long.MaxValue && timers.timer_buginvasion > 3)
            {
                // Two succulents and a stone in the lane, and the invasion two seconds away.
                var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
                stats.item_amount_bugspray = 3;
                foreach (var (kind, type, at) in new[] { (ItemKind.Succulent, 2, new Vector3(1.2f, 0.02f, 0f)), (ItemKind.Stone, 2, new Vector3(-0.4f, 0.02f, -0.1f)), (ItemKind.Succulent, 3, new Vector3(0.2f, 0.02f, 0.35f)) })
                    Layout.TerrariumRoundTripTests.Place(world, stats, new(kind, type, at, 30f));
                timers.timer_buginvasion = 3;
                // Counted in frames, 120 being two seconds at 60 a second. If this runs at frame
                // 100, begins is 220 and the pictures are requested at 490, 620, 710 and 840.
                begins = frame + 120;
            }
            // The warning and the first pest walking in.
            if (frame == begins + 270) host.SaveScreenshotNextFrame(Path.Combine(folder, "pests-walking.png"));
            // The camera moves 60 frames after the walking picture is requested and 70 before the
            // eating one, so only the later pictures get the close view.
            if (frame == begins + 330) CareShots.CloseUp(world, new Vector3(1.2f, 2.4f, -3.2f), new Vector3(0.3f, 0.1f, 0f));
            if (frame == begins + 400) host.SaveScreenshotNextFrame(Path.Combine(folder, "pests-eating.png"));
            // The window's own pointer is not ours to move: the tap's routine, as an accepted tap starts it.
            if (frame == begins + 470 && Live(world).MinBy(p => p.range) is { } pest) pest.StartRoutine(nameof(EnemyMovement.Decay));
            // Twenty frames into the decay of the pest nearest the camera. With no pest alive,
            // MinBy gives null and no decay starts, but the picture is still taken.
            if (frame == begins + 490) host.SaveScreenshotNextFrame(Path.Combine(folder, "pests-spray.png"));
            if (frame == begins + 620) host.SaveScreenshotNextFrame(Path.Combine(folder, "pests-dying.png"));
        });
    }

    [ShotsFact]
    public void Pests_show_against_every_biome()
    {
        string folder = ShellScreenshots.Folder();
        foreach (int biome in new[] { 1, 2, 3, 4 })
            ShellScreenshots.Shoot(Path.Combine(folder, $"pests-biome-{biome}.png"), 420, (world, frame) =>
            {
                if (frame == 40 && world.ActiveScene == Scenes.MainMenu) Enter(world, biome);
                // Passing on a single frame matters: without the frame check, five more pests
                // would be added on every frame.
                if (world.ActiveScene != Scenes.Biomes || frame != 300) return;
                var spawner = world.Find(ManagerSpawnEnemies.ObjectName)!.GetComponent<ManagerSpawnEnemies>()!;
                foreach (var (x, z) in new[] { (2.2f, -0.9f), (0.9f, 0.2f), (-0.6f, -0.5f), (-1.6f, 0.9f), (1.6f, 1.3f) })
                    world.Instantiate(spawner.enemy_type_1!, new Vector3(x, 0.6f, z), MathEx.Euler(0, -90f, 0));
            });
    }
}
