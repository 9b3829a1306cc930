using System.Numerics;
using Engine;
using Engine.Audio;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The hub's challenges menu, "Panel_ChallengesRewardAd": always active and hidden by its canvas
/// group until the hub's Challenges button opens it. Five rows, each with its condition and reward
/// and, on the right, its claim container ("BtnContainer_Claim_C&lt;n&gt;" with "Btn_Claim_C&lt;n&gt;"
/// and the check mark "Checked_C&lt;n&gt;"), which covers the row's "Not reached yet" until the
/// challenge is reached; the rewarded-ad offer "Btn_RewardsAd", its notice, and "Btn_Close_Challenges".
/// </summary>
public static partial class Scenes
{
    static Manager_Challenges ChallengesMenu(World world, Transform canvas, Manager_Hub hub)
    {
        var challengesObject = world.Create(Manager_Challenges.ObjectName);
        challengesObject.AddComponent(new AudioPlayer());
        var anim = challengesObject.AddComponent<Animator>();
        var challenges = new Manager_Challenges
        {
            managerAudio = world.Find<Manager_Audio>(Manager_Audio.ObjectName),
            anim = anim,
        };

        // The menu object is a light shade over the hub, so nothing behind the panel acts while it shows.
        var shade = Ui.CreateImage(canvas, Manager_Challenges.MenuName, new Color(0, 0, 0, 0.25f));
        shade.Rect().Stretch();
        shade.SceneObject.AddComponent(new CanvasGroup { Alpha = 0, Interactable = false, BlocksRaycasts = false });
        challenges.Menu_Challenges = shade.SceneObject;
        hub.Gui_Container_Challenges = shade.SceneObject;
        var panel = Ui.CreatePanel(shade.Transform, "ChallengesPanel", ShopPanelColour);
        panel.Rect().Place(Anchor.Center, new Vector2(0, -34), new Vector2(680, 560));
        var menu = panel.SceneObject;

        MenuHeading(menu.Transform, Icons.Challenges, "Challenges", 180, "Btn_Close_Challenges", 140, challenges.Btn_Close_Challenges, top: 12);

        foreach (var row in Manager_Challenges.Rows)
            ChallengeRowView(menu.Transform, challenges, row);

        var offer = Ui.CreateButton(menu.Transform, "Btn_RewardsAd", "Watch an ad for a reward chest", color: UiTheme.ControlColor);
        offer.Rect().Place(Anchor.Bottom, new Vector2(0, 20), new Vector2(420, 52));
        Caption(offer).FontSize = 21;
        offer.OnClick.AddListener(challenges.Btn_RewardsAd);

        // The claim animation: a "+100" with a seed rises from the title while the flag is up.
        var popup = Ui.CreateImage(menu.Transform, "Reward_Popup", new Color(0.1f, 0.14f, 0.12f, 0.92f), cornerRadius: 22);
        popup.Rect().Place(Anchor.Top, new Vector2(40, -14), new Vector2(170, 44));
        popup.RaycastTarget = false;
        var seed = Ui.CreateImage(popup.Transform, "Seed", sprite: Icons.GoldenSeed);
        seed.Rect().Place(Anchor.Left, new Vector2(12, 0), new Vector2(32, 32));
        seed.RaycastTarget = false;
        var plus = Ui.CreateText(popup.Transform, "Text", "+100", 26, TextAnchor.MiddleLeft);
        plus.Rect().Stretch(52, 0, 8, 0);
        plus.Color = Gold;
        popup.SceneObject.SetActive(false);
        var popupRect = popup.Rect();
        var rest = popupRect.AnchoredPosition;
        anim.WhenBool(Manager_Challenges.ClaimFlag, a =>
        {
            popup.SceneObject.SetActive(true);
            popupRect.AnchoredPosition = rest + new Vector2(0, -40);
            popup.Transform.LocalScale = new Vector3(0.4f);
            a.TweenAnchoredPosition(rest, 0.5f, Ease.Out, popupRect);
            a.TweenLocalScale(Vector3.One, 0.35f, Ease.Out, popup.Transform);
        }, _ => popup.SceneObject.SetActive(false));

        // Shown while the rewarded ad loads, with the menu out of the way.
        var notice = Ui.CreatePanel(canvas, "Txt_RewardAdInProgress", ShopPanelColour);
        notice.Rect().Place(Anchor.Center, Vector2.Zero, new Vector2(460, 90));
        var words = Ui.CreateText(notice.Transform, "Text", "Loading your reward ad\u2026", 26, TextAnchor.MiddleCenter);
        words.Rect().Stretch();
        notice.SceneObject.SetActive(false);
        challenges.Txt_RewardAdInProgress = notice.SceneObject;

        hub.Btn_Challenges!.GetComponent<Button>()!.OnClick.AddListener(challenges.Btn_OpenChallenges);
        challengesObject.AddComponent(challenges);
        return challenges;
    }

    static void ChallengeRowView(Transform menu, Manager_Challenges challenges, ChallengeRow row)
    {
        int n = row.Number;
        var back = Ui.CreateImage(menu, $"Row_C{n}", CardColour, cornerRadius: 14);
        back.Rect().Place(Anchor.Top, new Vector2(0, -72 - (n - 1) * 74), new Vector2(636, 66));
        var trophy = Ui.CreateImage(back.Transform, "Icon", sprite: Icons.Challenges);
        trophy.Rect().Place(Anchor.Left, new Vector2(12, 0), new Vector2(40, 40));
        trophy.RaycastTarget = false;
        var condition = Ui.CreateText(back.Transform, "Condition", row.Condition, 19, TextAnchor.MiddleLeft);
        condition.Rect().Stretch(62, 0, 268, 0);
        var seed = Ui.CreateImage(back.Transform, "Seed", sprite: Icons.GoldenSeed);
        seed.Rect().Place(Anchor.Right, new Vector2(-222, 0), new Vector2(26, 26));
        seed.RaycastTarget = false;
        var reward = Ui.CreateText(back.Transform, "Reward", row.Reward.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, TextAnchor.MiddleLeft);
        reward.Rect().Place(Anchor.Right, new Vector2(-166, 0), new Vector2(52, 30));
        reward.Color = Gold;

        var notYet = Ui.CreateText(back.Transform, "NotYet", "Not reached yet", 17, TextAnchor.MiddleCenter);
        notYet.Rect().Place(Anchor.Right, new Vector2(-10, 0), new Vector2(150, 50));
        notYet.Color = UiTheme.MutedTextColor;

        // The claim container covers the "not reached" line once the challenge is reached.
        var container = Ui.CreateImage(back.Transform, $"BtnContainer_Claim_C{n}", CardColour, cornerRadius: 12);
        container.Rect().Place(Anchor.Right, new Vector2(-10, 0), new Vector2(150, 50));
        // The check mark lies under the claim button, which covers it for the half second before it goes.
        var check = Ui.CreateText(container.Transform, $"Checked_C{n}", "\u2713 Claimed", 20, TextAnchor.MiddleCenter);
        check.Rect().Stretch();
        check.Color = UiTheme.AccentColor;
        check.SceneObject.SetActive(false);
        var claim = Ui.CreateButton(container.Transform, $"Btn_Claim_C{n}", "Claim", color: Chosen);
        claim.Rect().Stretch();
        claim.OnClick.AddListener(() => challenges.Claim(n));
        container.SceneObject.SetActive(false);

        challenges.BtnContainer_Claim_C[n - 1] = container.SceneObject;
        challenges.Btn_Claim_C[n - 1] = claim.SceneObject;
        challenges.Checked_C[n - 1] = check.SceneObject;
    }
}
