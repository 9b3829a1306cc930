/*
 * Sets up two reward panels and a second way back to the hub, all wired once when the build scene
 * is made. LevelUpPanel and Calendar each build their controls, hand them to a manager component
 * and attach that manager to an object outside the panel, so hiding the panel does not switch its
 * manager off. RewardPanels calls both and then, if the heads-up canvas and the board exist, adds
 * the reward-ad button. FollowsButton copies Home's state to that button as the scene runs, so the
 * rules that lock Home need no second copy here.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The build scene's level-up and calendar, on the canvas "Canvas_Rewards" above the heads-up
/// display and the daily timers and below the tutorial's panels: "Manager_Lvlup" with its panel
/// "Menu_LvlUp" (the level in "Txt_CurrentLVL", the reward line, and "Btn_Ok" 3 s later), and
/// "Manager_DailyRewards" with its panel "Gui_Menu_DailyRewards" (day buttons
/// "Gui_Btn_DailyReward_1" .. "_31", the reward shown, "Btn_Close_DailyRewards"). Beside Home, the
/// reward-ad return "Btn_BacktoMenu_RewardAd" goes back to the hub with the challenges open.
/// </summary>
public static partial class Scenes
{
    static readonly Color RewardPanelColour = new(0.09f, 0.12f, 0.12f, 0.97f);

    /// <summary>
    /// The level-up panel and the calendar are built regardless; the reward-ad button is left out
    /// if either the heads-up canvas or the board is missing, so both must be created earlier.
    /// </summary>
    static void RewardPanels(World world)
    {
        // Over the tour's panels (20): the calendar opens on a new player's first entry, and a tour
        // panel must not lie over its close button.
        var canvas = Ui.CreateCanvas(world, "Canvas_Rewards", sortOrder: 25).Transform;
        LevelUpPanel(world, canvas);
        Calendar(world, canvas);

        if (world.Find("Canvas_Build") is { } hud && world.Find<Manager_BuildMode>(Manager_BuildMode.ObjectName) is { } board)
        {
            var dock = Ui.CreateObject(hud.Transform, "RewardAdDock").Place(Anchor.TopRight, new Vector2(-222, -84), new Vector2(100, 100));
            var back = RoundButton(dock.Transform, "Btn_BacktoMenu_RewardAd", "Ad Chest", Icons.Challenges, 0);
            back.GetComponent<Button>()!.OnClick.AddListener(board.Btn_BacktoMenu_RewardAd);
            // Another way home: shown and pressable exactly when Home is (the intro, the tour and an invasion lock it).
            var home = world.Find<Manager_GUI>(Manager_GUI.ObjectName)?.btn_Home;
            // The follower sits on the dock and not on the button it hides, so hiding the button
            // cannot switch off the component that has to show it again. If there is no Home
            // button, Source is null and the button simply keeps its initial state.
            dock.SceneObject.AddComponent(new FollowsButton { Source = home, Follower = back });
        }
    }

    /// <summary>
    /// Both the panel and its OK button start inactive, each with its own switch: showing the panel
    /// does not reveal OK, which the manager receives separately as Btn_Ok.
    /// </summary>
    static void LevelUpPanel(World world, Transform canvas)
    {
        var panel = Ui.CreatePanel(canvas, "Menu_LvlUp", RewardPanelColour);
        panel.Rect().Place(Anchor.Center, new Vector2(0, 10), new Vector2(440, 360));
        var o = panel.SceneObject;
        var star = Ui.CreateImage(o.Transform, "Icon", sprite: Icons.Star);
        star.Rect().Place(Anchor.Top, new Vector2(0, -20), new Vector2(64, 64));
        star.RaycastTarget = false;
        var heading = Ui.CreateText(o.Transform, "Title", "Level up!", 32, TextAnchor.MiddleCenter);
        // The lines stack by top offset and height: 88 + 40 = 128 for the caption, 128 + 28 = 156
        // for the level, which ends at 222, just above the reward line at 232. Changing one height
        // means moving those below it.
        heading.Rect().StretchHorizontally(88, 40);
        heading.Color = Gold;
        var caption = Ui.CreateText(o.Transform, "Caption", "You reached level", 20, TextAnchor.MiddleCenter);
        caption.Rect().StretchHorizontally(128, 28);
        caption.Color = UiTheme.MutedTextColor;
        var level = Ui.CreateText(o.Transform, "Txt_CurrentLVL", "", 58, TextAnchor.MiddleCenter);
        level.Rect().StretchHorizontally(156, 66);
        var reward = Ui.CreateText(o.Transform, "Txt_LvlupReward", "", 21, TextAnchor.MiddleRight);
        // Three pieces form one line around the panel's centre: this right-aligned text ends at
        // -40 + 140 = 100, the seed spans 107 to 137 and the amount starts at 143. A longer amount
        // has room up to 213, inside the panel's half width of 220.
        reward.Rect().Place(Anchor.Top, new Vector2(-40, -232), new Vector2(280, 34));
        var seed = Ui.CreateImage(o.Transform, "Seed", sprite: Icons.GoldenSeed);
        seed.Rect().Place(Anchor.Top, new Vector2(122, -232), new Vector2(30, 30));
        seed.RaycastTarget = false;
        // Read from the manager's Reward when the panel is built, so the figure shown follows that
        // value without a second number to edit here.
        var amount = Ui.CreateText(o.Transform, "Amount", "+" + Manager_Lvlup.Reward.ToString(CultureInfo.InvariantCulture), 22, TextAnchor.MiddleLeft);
        amount.Rect().Place(Anchor.Top, new Vector2(178, -232), new Vector2(70, 34));
        amount.Color = Gold;
        var ok = Ui.CreateButton(o.Transform, "Btn_Ok", "OK", color: Chosen);
        ok.Rect().Place(Anchor.Bottom, new Vector2(0, 22), new Vector2(180, 52));
        ok.SceneObject.SetActive(false);
        o.SetActive(false);

        var levelUp = new Manager_Lvlup { Menu_LvlUp = o, Txt_CurrentLVL = level, Txt_LvlupReward = reward, Btn_Ok = ok.SceneObject };
        ok.OnClick.AddListener(levelUp.Btn_Donelevelup);
        world.Create(Manager_Lvlup.ObjectName).AddComponent(levelUp);
    }

    /// <summary>
    /// The manager is created before the controls because the Close and day buttons bind to its
    /// methods, and it is attached at the very end, once its button array, picture and texts are
    /// filled.
    /// </summary>
    static void Calendar(World world, Transform canvas)
    {
        var panel = Ui.CreatePanel(canvas, "Gui_Menu_DailyRewards", RewardPanelColour);
        // Between the heads-up bar and the tab bar.
        panel.Rect().Place(Anchor.Center, new Vector2(0, 22), new Vector2(620, 500));
        var o = panel.SceneObject;
        // Hidden until the check opens it: out of sight, and no button takes a press.
        var group = o.AddComponent(new CanvasGroup { Alpha = 0, Interactable = false, BlocksRaycasts = true });
        var calendar = new Manager_DailyRewards
        {
            Gui_Menu_DailyRewards = group,
            managerGUI = world.Find<Manager_GUI>(Manager_GUI.ObjectName),
        };

        var icon = Ui.CreateImage(o.Transform, "Icon", sprite: Icons.DailyReward);
        icon.Rect().Place(Anchor.TopLeft, new Vector2(22, -14), new Vector2(44, 44));
        icon.RaycastTarget = false;
        var heading = Ui.CreateText(o.Transform, "Title", "Daily Calendar", 28, TextAnchor.MiddleLeft);
        heading.Rect().StretchHorizontally(14, 44, 76, 80);
        heading.Color = Gold;
        var close = Ui.CreateButton(o.Transform, "Btn_Close_DailyRewards", "\u00D7", calendar.Btn_Close_DailyRewards, UiTheme.ControlColor);
        close.Rect().Place(Anchor.TopRight, new Vector2(-14, -14), new Vector2(44, 44));
        Caption(close).FontSize = 28;
        var hint = Ui.CreateText(o.Transform, "Hint", "Press today's day to claim its reward.", 18, TextAnchor.MiddleLeft);
        hint.Rect().StretchHorizontally(62, 26, 28, 28);
        hint.Color = UiTheme.MutedTextColor;

        // Seven columns need 7 × 76 + 6 × 6 = 568 of the 572 left between the side insets, and the
        // five rows for 31 days need 5 × 52 + 4 × 6 = 284 of the 294 in height. Larger cells or
        // gaps would overflow the panel.
        var grid = Ui.CreateGrid(o.Transform, "Days", new Vector2(76, 52), new Vector2(6, 6), columns: 7);
        grid.Rect().Stretch(28, 110, 20, 96);
        for (int d = 1; d <= Manager_DailyRewards.Days; d++)
        {
            var b = Ui.CreateButton(grid.Transform, $"Gui_Btn_DailyReward_{d}", "", color: CardColour);
            b.GetComponent<Image>()!.CornerRadius = 10;
            // Each day starts locked and nothing in this method unlocks one; the calendar gets the
            // buttons through its array.
            b.Interactable = false;
            var number = Ui.CreateText(b.Transform, "Day", d.ToString(CultureInfo.InvariantCulture), 18, TextAnchor.UpperLeft);
            number.Rect().Stretch(7, 0, 0, 4);
            // The icon comes from GivesWater, the calendar's own rule for the day, so a change to
            // that rule changes the picture with it.
            var pic = Ui.CreateImage(b.Transform, "Reward", sprite: Manager_DailyRewards.GivesWater(d) ? Icons.Water : Icons.GoldenSeed);
            pic.Rect().Place(Anchor.BottomRight, new Vector2(-6, 6), new Vector2(28, 28));
            pic.RaycastTarget = false;
            // All days share one handler, and the press carries no day number, so the calendar
            // must work out the day itself.
            b.OnClick.AddListener(calendar.Btn_Claim_DailyReward);
            // Days count from 1 and the array from 0: day 31 is stored at index 30.
            calendar.Gui_Btn_DailyReward_[d - 1] = b.SceneObject;
        }

        // The reward area reaches 92 above the panel's bottom edge (94 with the title), below the
        // grid, which stops at 110.
        var shown = Ui.CreateImage(o.Transform, "Image_CurrentReward", sprite: Icons.DailyReward);
        shown.Rect().Place(Anchor.BottomLeft, new Vector2(34, 20), new Vector2(72, 72));
        shown.RaycastTarget = false;
        var title = Ui.CreateText(o.Transform, "Txt_Reward_Title", "", 26, TextAnchor.MiddleLeft);
        title.Rect().Place(Anchor.BottomLeft, new Vector2(124, 58), new Vector2(460, 36));
        title.Color = Gold;
        var status = Ui.CreateText(o.Transform, "Txt_Claim_Status", "", 18, TextAnchor.MiddleLeft);
        status.Rect().Place(Anchor.BottomLeft, new Vector2(124, 22), new Vector2(460, 30));
        status.Color = UiTheme.MutedTextColor;
        calendar.Image_CurrentReward = shown;
        calendar.Txt_Reward_Title = title;
        calendar.Txt_Claim_Status = status;

        world.Create(Manager_DailyRewards.ObjectName).AddComponent(calendar);
    }
}

/// <summary>Keeps a button shown and pressable exactly when another one is.</summary>
public sealed class FollowsButton : Component
{
    /// <summary>
    /// Either reference may be null, in which case nothing is copied.
    /// </summary>
    public SceneObject? Source;
    public SceneObject? Follower;

    /// <summary>
    /// Polls instead of listening for changes, so whatever code alters the source button need not
    /// know about the follower.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Source is null || Follower is null) return;
        // Compares each object's own active flag, not its parents', and calls SetActive just when
        // the two differ.
        if (Follower.ActiveSelf != Source.ActiveSelf) Follower.SetActive(Source.ActiveSelf);
        // Runs even while the follower is hidden, so it reappears with the right pressable state.
        // If either object has no Button, visibility alone is copied.
        if (Follower.GetComponent<Button>() is { } follower && Source.GetComponent<Button>() is { } source) follower.Interactable = source.Interactable;
    }
}
