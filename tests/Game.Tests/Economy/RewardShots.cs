/*
 * Photographs three reward screens, each in a ShootWithHost call with its own frame script. Each
 * script marks the tour complete in frame 1, puts the stats into the wanted state, and asks for
 * pictures some frames after the change so that the panel is drawn. The level-up and calendar
 * scripts also enter slot 1 at frame 40 and do nothing more until the Biomes scene is active.
 */
using Engine;
using Game.Tests.Shell;

namespace Game.Tests.Economy;

/// <summary>The challenges menu (a claimable and a claimed row), the level-up panel and the calendar, in the window.</summary>
public sealed class RewardShots
{
    static Manager_Stats Stats(World world) => world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;

    [ShotsFact]
    public void The_rewards_photograph_themselves()
    {
        ShellScreenshots.ShootWithHost(ShellScreenshots.PathOf("challenges"), 140, (world, frame, host) =>
        {
            if (frame == 1) Stats(world).tutComplete = 1;
            if (world.ActiveScene != Scenes.MainMenu) return;
            var challenges = world.Find(Manager_Challenges.ObjectName)?.GetComponent<Manager_Challenges>();
            if (frame == 40)
            {
                // The rows are set before the menu opens. Challenge 1 stands at 2, already
                // claimed, while 2 and 5 stand at 1, ready to claim; frame 80 then claims number
                // 2.
                var stats = Stats(world);
                stats.challenge_complete[1] = 2;
                stats.challenge_complete[2] = 1;
                stats.challenge_complete[5] = 1;
                challenges!.Btn_OpenChallenges();
            }
            if (frame == 60) host.SaveScreenshotNextFrame(ShellScreenshots.PathOf("challenges-claimable"));
            if (frame == 80) challenges!.Claim(2);
            if (frame == 95) host.SaveScreenshotNextFrame(ShellScreenshots.PathOf("challenges-claim"));
        });

        ShellScreenshots.ShootWithHost(ShellScreenshots.PathOf("level-up"), 420, (world, frame, host) =>
        {
            if (frame == 1) Stats(world).tutComplete = 1;
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) ShellScreenshots.EnterSlot1(world, 1, 0);
            if (world.ActiveScene != Scenes.Biomes) return;
            // 1000 experience is the first rung of the ladder and lifts level 1 to 2, which opens
            // the panel. The picture at frame 230 is meant to fall before the delayed OK button
            // appears.
            if (frame == 200) Stats(world).stat_exp = 1000;
            if (frame == 230) host.SaveScreenshotNextFrame(ShellScreenshots.PathOf("level-up-before-ok"));
        });

        // The calendar opens at the run's first terrarium entry, on an injected 6th.
        ShellScreenshots.ShootWithHost(ShellScreenshots.PathOf("calendar"), 300, (world, frame, host) =>
        {
            if (frame == 1)
            {
                Stats(world).tutComplete = 1;
                Stats(world).canCheckDailyReward = true;
                // Fixes the clock before the slot is entered at frame 40, so the calendar shows
                // the same day on every run.
                world.Time.LocalNow = () => new DateTime(2026, 3, 6, 9, 0, 0);
            }
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) ShellScreenshots.EnterSlot1(world, 1, 0);
            if (world.ActiveScene != Scenes.Biomes) return;
            if (frame == 250) host.SaveScreenshotNextFrame(ShellScreenshots.PathOf("calendar-open"));
            if (frame == 260) world.Find(Manager_DailyRewards.ObjectName)!.GetComponent<Manager_DailyRewards>()!.Btn_Claim_DailyReward();
        });
    }
}
