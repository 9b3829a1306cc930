/*
 * Builds two daily gates that share one component type, DailyReward, and one panel layout.
 * DailyTimers creates the time source first, then for each gate has DailyPanel build a hidden
 * panel, copies the returned controls into a DailyReward and puts that component on an object of
 * its own. Claim presses go to rewardClicked on that gate's own instance. The opening buttons go
 * through ShowOnly, which swaps the two panels because both occupy the centre of the screen.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The build scene's daily timers: the web time source "TimeManager", the two gates ("DailyReward"
/// for the daily reward, "DailyReward_WandofRain" for the rain wand, both waiting 23:59:59) and
/// their panels "Panel_DailyReward" and "Panel_WandofRain" on the canvas "Canvas_DailyTimers",
/// which stands above the heads-up display and below the tutorial's panels. The heads-up button
/// "Btn_DailyReward" opens the daily reward's panel, the Wand of Rain's tool button the other.
/// </summary>
public static partial class Scenes
{
    /// <summary>One daily panel's controls.</summary>
    internal sealed record DailyPanelParts(SceneObject Panel, Text Label, Image Bar, Button Claim, Text? RewardTitle, Image? RewardPicture);

    /// <summary>
    /// The panels and gates are built in any case, but the heads-up button needs "Canvas_Build" and
    /// the wand's opener needs the tool button, so both must exist before this runs; otherwise that
    /// opener is skipped silently.
    /// </summary>
    static void DailyTimers(World world)
    {
        world.Create("TimeManager").AddComponent<TimeManager>();
        var gui = world.Find<Manager_GUI>(Manager_GUI.ObjectName);
        var audio = world.Find<Manager_Audio>(Manager_Audio.ObjectName);
        // Sort order 10 keeps these panels under the rewards canvas, which uses 25.
        var canvas = Ui.CreateCanvas(world, "Canvas_DailyTimers", sortOrder: 10).Transform;

        var daily = DailyPanel(canvas, "Panel_DailyReward", "Daily Reward", "Claim", withReward: true);
        // The flag and the set of control fields go together: the daily gate fills timeLabel,
        // timerButton and _progress, the wand's gate the same names ending in 2. Copying one
        // gate's set into the other must change the flag too.
        var rewards = new DailyReward
        {
            isTimerDailyR = true, hours = 23, minutes = 59, seconds = 59, RewardToEarn = 1,
            timeLabel = daily.Label, timerButton = daily.Claim, _progress = daily.Bar,
            Txt_Reward_Title = daily.RewardTitle, Image_CurrentReward = daily.RewardPicture,
            managerGUI = gui, managerAudio = audio,
        };
        var dailyObject = world.Create("DailyReward");
        dailyObject.AddComponent(new AudioPlayer());
        // Attached after its fields are filled, so any start-up code in the component already
        // finds its label, button and bar.
        dailyObject.AddComponent(rewards);
        daily.Claim.OnClick.AddListener(rewards.rewardClicked);

        var rain = DailyPanel(canvas, "Panel_WandofRain", "Wand of Rain", "Cast", withReward: false);
        var wand = new DailyReward
        {
            isTimerTool_Wandofrain = true, hours = 23, minutes = 59, seconds = 59, RewardToEarn = 1,
            timeLabel2 = rain.Label, timerButton2 = rain.Claim, _progress2 = rain.Bar,
            managerGUI = gui, managerAudio = audio,
        };
        var wandObject = world.Create("DailyReward_WandofRain");
        wandObject.AddComponent(new AudioPlayer());
        wandObject.AddComponent(wand);
        rain.Claim.OnClick.AddListener(wand.rewardClicked);

        // The heads-up button, under the way out on the right.
        if (world.Find("Canvas_Build") is { } hud)
        {
            var dock = Ui.CreateObject(hud.Transform, "DailyDock").Place(Anchor.TopRight, new Vector2(-18, -188), new Vector2(200, 100));
            var open = RoundButton(dock.Transform, "Btn_DailyReward", "Daily", Icons.DailyReward, 1);
            open.GetComponent<Button>()!.OnClick.AddListener(() => ShowOnly(daily.Panel, rain.Panel));
        }
        // The Wand of Rain's tool button opens its gate; only the gate's claim casts, once a day.
        if (gui?.btn_Tool[3]?.GetComponent<Button>() is { } rainTool)
            rainTool.OnClick.AddListener(() => ShowOnly(rain.Panel, daily.Panel));
    }

    /// <summary>
    /// Closing the other panel first means the two never overlap, whichever was open; calling it
    /// for a panel that is already open leaves it open.
    /// </summary>
    static void ShowOnly(SceneObject shown, SceneObject hidden)
    {
        hidden.SetActive(false);
        shown.SetActive(true);
    }

    /// <summary>
    /// Returns the panel inactive, with its Close button wired but Claim left for the caller to
    /// connect. Without a reward the panel is 80 shorter and the reward title and picture come back
    /// null.
    /// </summary>
    static DailyPanelParts DailyPanel(Transform canvas, string name, string title, string claim, bool withReward)
    {
        var back = Ui.CreatePanel(canvas, name, UiTheme.PanelColor with { A = 0.96f });
        back.CornerRadius = 18;
        back.Rect().Place(Anchor.Center, new Vector2(0, 10), new Vector2(440, withReward ? 330 : 250));
        var o = back.SceneObject;

        var heading = Ui.CreateText(o.Transform, "Title", title, 27, TextAnchor.MiddleLeft);
        // The right inset of 70 keeps the title clear of the Close button, which takes up 14 + 44
        // = 58 from that edge.
        heading.Rect().StretchHorizontally(16, 40, 26, 70);
        heading.Color = Gold;
        heading.RaycastTarget = false;
        // Closing deactivates just the panel; the gate lives on another object and is not switched
        // off with it.
        var close = Ui.CreateButton(o.Transform, $"Btn_Close_{name}", "\u00D7", () => o.SetActive(false), UiTheme.ControlColor);
        close.Rect().Place(Anchor.TopRight, new Vector2(-14, -14), new Vector2(44, 44));
        Caption(close).FontSize = 28;

        Text? rewardTitle = null;
        Image? picture = null;
        // Running offset from the panel's top. The reward row moves it from -70 to -154 (72 for
        // the picture, 12 for the gap), so the bar lands at -196 with a reward and at -112 without
        // one.
        float y = -70;
        if (withReward)
        {
            picture = Ui.CreateImage(o.Transform, "Image_CurrentReward", sprite: Icons.DailyReward);
            picture.Rect().Place(Anchor.TopLeft, new Vector2(40, y), new Vector2(72, 72));
            picture.RaycastTarget = false;
            rewardTitle = Ui.CreateText(o.Transform, "Txt_Reward_Title", "", 26, TextAnchor.MiddleLeft);
            rewardTitle.Rect().Place(Anchor.TopLeft, new Vector2(130, y), new Vector2(280, 72));
            rewardTitle.RaycastTarget = false;
            y -= 84;
        }
        var label = Ui.CreateText(o.Transform, "Txt_Timer", "", 21, TextAnchor.MiddleCenter);
        label.Rect().Place(Anchor.Top, new Vector2(0, y), new Vector2(400, 32));
        label.RaycastTarget = false;
        var bar = Ui.CreateBar(o.Transform, "Bar_Timer", 1f, Leafy);
        // The image returned is the moving part inside the bar, so the placement goes to its
        // parent; placing the image itself would leave the bar's frame where it was.
        bar.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Place(Anchor.Top, new Vector2(0, y - 42), new Vector2(360, 22));
        var button = Ui.CreateButton(o.Transform, "Btn_Claim", claim, color: Chosen);
        button.Rect().Place(Anchor.Bottom, new Vector2(0, 20), new Vector2(200, 52));
        Caption(button).FontSize = 23;

        o.SetActive(false);
        return new DailyPanelParts(o, label, bar, button, rewardTitle, picture);
    }
}
