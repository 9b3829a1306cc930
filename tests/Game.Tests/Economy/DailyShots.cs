/*
 * Drives the game through its daily panels by frame number and saves a picture at each stage. One
 * callback runs per frame: at frame 40 it prepares the stats and enters slot 1 from the main menu,
 * and every later step waits for the Biomes scene. Presses come at least ten frames before the
 * screenshot that shows their effect. The steps share one running world, so each depends on those
 * before it: the claim needs the open panel, and the countdown needs the claim.
 */
using Engine;
using Game.Tests.Shell;

namespace Game.Tests.Economy;

/// <summary>The daily panels in the window: the daily reward open, claimed and counting down, the rain wand's panel, and both under the tour.</summary>
public sealed class DailyShots
{
    [ShotsFact]
    public void The_daily_panels_photograph_themselves()
    {
        string folder = ShellScreenshots.Folder();
        string Shot(string name) => Path.Combine(folder, name + ".png");
        ShellScreenshots.ShootWithHost(Shot("daily-countdown"), 760, (world, frame, host) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu)
            {
                var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
                // Both values are set before the slot is entered, so the terrarium starts with
                // them.
                stats.tutComplete = 1;
                stats.item_tool_wandofrain = 1;
                ShellScreenshots.EnterSlot1(world, 2, 0);
            }
            if (world.ActiveScene != Scenes.Biomes) return;
            Button Find(string name) => world.Find(name)!.GetComponent<Button>()!;
            var daily = world.Find("DailyReward")?.GetComponent<DailyReward>();
            switch (frame)
            {
                case 330: Find("Btn_DailyReward").Press(); break;
                case 340: host.SaveScreenshotNextFrame(Shot("daily-open")); break;
                case 350: world.Find("Panel_DailyReward")!.Transform.Find("Btn_Claim")!.SceneObject.GetComponent<Button>()!.Press(); break;
                case 400: host.SaveScreenshotNextFrame(Shot("daily-claimed")); break;
                // Pretend the claim was 18 hours ago (by the device clock, which answers here), so the bar stands at a quarter.
                case 420:
                    // Only the time of day is stored, with no date: at 10:00 the text is 16:00:00.
                    // The invariant culture keeps the separators as colons on any machine.
                    GameServices.Of(world).Settings.SetString("_timer", DateTime.Now.AddHours(-18).ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
                    daily!.validateTime();
                    break;
                case 500:
                    var gui = world.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!;
                    gui.Enable_Tool_Wandofrain();
                    gui.btn_Tool[3]!.GetComponent<Button>()!.Press();
                    break;
                case 520: host.SaveScreenshotNextFrame(Shot("daily-rain")); break;
                // Closes the rain panel first, then opens the daily reward again for the remaining
                // frames.
                case 540: Find("Btn_Close_Panel_WandofRain").Press(); Find("Btn_DailyReward").Press(); break;
            }
        });
    }
}
