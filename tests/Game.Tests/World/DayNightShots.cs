using Engine;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.WorldEvents;

/// <summary>The build scene through its day in the window: dawn, noon, dusk and midnight, from the overview and at midnight from the low view.</summary>
public sealed class DayNightShots
{
    [ShotsFact]
    public void The_day_photographs_itself()
    {
        string folder = ShellScreenshots.Folder();
        foreach (var (name, time, presses) in new[] { ("dawn", 0.245f, 0), ("noon", 0.5f, 0), ("dusk", 0.745f, 0), ("midnight", 0.02f, 0), ("midnight-low", 0.02f, 3) })
            ShellScreenshots.Shoot(Path.Combine(folder, $"day-{name}.png"), 520 + presses * 60, (world, frame) =>
            {
                if (frame == 40 && world.ActiveScene == Scenes.MainMenu)
                {
                    world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!.tutComplete = 1;
                    ShellScreenshots.EnterSlot1(world, 1, 0);
                }
                if (world.ActiveScene != Scenes.Biomes) return;
                var cycle = world.Find(DayAndNightControl.ObjectName)?.GetComponent<DayAndNightControl>();
                // Run fast up to its time (the clouds swap on the way), then held there so the stars and colours settle.
                if (cycle is not null && frame == 340) (cycle.currentTime, cycle.timeMultiplier) = ((time + 0.7f) % 1f, 40f);
                if (cycle is not null && cycle.timeMultiplier > 1f && MathF.Abs(cycle.currentTime - time) < 0.01f) cycle.timeMultiplier = 0f;
                if (frame > 340 && (frame - 340) % 60 == 0 && (frame - 340) / 60 <= presses)
                    world.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!.Btn_ChangeCam();
            });
    }
}
