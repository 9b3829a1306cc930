using System.Numerics;
using Engine;
using Engine.Audio;

namespace Terrarium.Content;

/// <summary>
/// The two reward chests: a card in the middle of the screen over a dimmed scene, with a chest
/// whose picture rolls through the rewards, springs its lid at the draw and glows as it opens,
/// the reward's amount and name, its description and an OK button that shows last. The default
/// chest is the plant's (wood and brass); the ad chest is the bonus one (violet and gold).
/// </summary>
internal static class RewardChests
{
    static readonly Lazy<Sprite[]> icons = new(() => [Icons.Water, Icons.Fertiliser, Icons.BugSpray, Icons.GoldenSeed]);

    /// <summary>The reward pictures by index: 0 water, 1 fertiliser, 2 bug spray, 3 Golden Seeds.</summary>
    public static IReadOnlyList<Sprite> Icons4 => icons.Value;

    public static Sprite Icon(int index) => icons.Value[Math.Clamp(index, 0, 3)];

    sealed record Look(string Name, string Header, Color Card, Color Body, Color Lid, Color Trim, Color Glow);

    static readonly Look Plant = new("Reward_Chest", "Reward Chest", new Color(0.13f, 0.16f, 0.13f, 0.95f),
        Color.FromHex("#8A5A36"), Color.FromHex("#A8703F"), Color.FromHex("#D8B04A"), Color.FromHex("#FFE58A"));
    static readonly Look Bonus = new("Reward_Ad_Chest", "Bonus Chest", new Color(0.15f, 0.12f, 0.2f, 0.95f),
        Color.FromHex("#5B3F8C"), Color.FromHex("#7456A8"), Color.FromHex("#E8C45A"), Color.FromHex("#F4D7FF"));

    /// <summary>The chest a growing plant gives when it is watered.</summary>
    public static Template Default() => Chest(Plant, ad: false);

    /// <summary>The chest a watched ad gives.</summary>
    public static Template Ad() => Chest(Bonus, ad: true);

    static Template Chest(Look look, bool ad) => new(look.Name, o =>
    {
        var world = o.World;
        o.AddComponent(new Canvas { SortOrder = 60 });
        var anim = o.AddComponent<Animator>();
        o.AddComponent<AudioPlayer>();
        var root = o.Transform;

        var dim = Ui.CreateImage(root, "Backdrop", new Color(0f, 0f, 0f, 0.45f));
        dim.Rect().Stretch();

        var card = Ui.CreatePanel(root, "Gui_Menu_Rewards_Default", look.Card);
        card.Rect().Place(Anchor.Center, new Vector2(0, 8), new Vector2(540, 456));
        card.CornerRadius = 24;
        var header = Ui.CreateText(card.Transform, "Header", look.Header, 30, TextAnchor.MiddleCenter);
        header.Rect().StretchHorizontally(16, 44);
        header.Color = look.Trim;

        // The chest: a glow behind it, its body and lid, and the picture in front, rolling while the
        // chest is shut, then rising out of it as it opens.
        var stage = Ui.CreateObject(card.Transform, "Chest").Place(Anchor.Top, new Vector2(0, -66), new Vector2(260, 190));
        var glow = Ui.CreateImage(stage.Transform, "Glow", look.Glow with { A = 0.5f }, cornerRadius: 86);
        glow.Rect().Place(Anchor.Center, new Vector2(0, 8), new Vector2(172, 172));
        var glowGroup = glow.SceneObject.AddComponent(new CanvasGroup { Alpha = 0f });
        var body = Ui.CreateImage(stage.Transform, "Chest_Body", look.Body, cornerRadius: 10);
        body.Rect().Place(Anchor.Bottom, new Vector2(0, 0), new Vector2(210, 86));
        var band = Ui.CreateImage(body.Transform, "Band", look.Trim, cornerRadius: 3);
        band.Rect().Place(Anchor.Top, new Vector2(0, -14), new Vector2(210, 9));
        var clasp = Ui.CreateImage(body.Transform, "Clasp", look.Trim, cornerRadius: 5);
        clasp.Rect().Place(Anchor.Top, new Vector2(0, -6), new Vector2(28, 34));
        var lid = Ui.CreateImage(stage.Transform, "Chest_Lid", look.Lid, cornerRadius: 14);
        lid.Rect().Place(Anchor.Bottom, new Vector2(0, 84), new Vector2(222, 50));
        var lidTrim = Ui.CreateImage(lid.Transform, "Trim", look.Trim, cornerRadius: 3);
        lidTrim.Rect().Place(Anchor.Bottom, new Vector2(0, 4), new Vector2(222, 8));
        var lidGroup = lid.SceneObject.AddComponent<CanvasGroup>();
        var picture = Ui.CreateImage(stage.Transform, "Image_CurrentReward", sprite: Icon(0));
        picture.Rect().Place(Anchor.Center, new Vector2(0, -12), new Vector2(84, 84));
        picture.RaycastTarget = false;

        var title = Ui.CreateText(card.Transform, "Txt_Reward_Title", "", 36, TextAnchor.MiddleCenter);
        title.Rect().StretchHorizontally(262, 48, 20, 20);
        title.Color = look.Glow;
        var description = Ui.CreateText(card.Transform, "Txt_Reward_Description", "Opening the chest\u2026", 20, TextAnchor.UpperCenter);
        description.Rect().StretchHorizontally(314, 56, 36, 36);
        description.Color = UiTheme.MutedTextColor;
        var ok = Ui.CreateButton(card.Transform, "Btn_Ok", "OK", color: UiTheme.ButtonColor);
        ok.Rect().Place(Anchor.Bottom, new Vector2(0, 20), new Vector2(200, 56));
        ok.SceneObject.SetActive(false);

        // The lid springs off at the draw; as the chest opens the glow comes up and the reward rises out, growing.
        var lidRect = lid.Rect();
        var pictureRect = picture.Rect();
        anim.WhenBool(Manager_Rewards.FlagMiddle, a =>
        {
            a.TweenAnchoredPosition(new Vector2(0, 150), 0.35f, Ease.Out, lidRect);
            a.TweenAlpha(0f, 0.45f, Ease.In, lidGroup);
        });
        anim.WhenBool(Manager_Rewards.FlagFinal, a =>
        {
            a.TweenAlpha(1f, 0.4f, Ease.Out, glowGroup);
            a.TweenAnchoredPosition(new Vector2(0, 34), 0.4f, Ease.Out, pictureRect);
            a.TweenValue("grow", 0.4f, k => pictureRect.SizeDelta = new Vector2(84 + 44 * k), Ease.Out);
        });

        var rewards = new Manager_Rewards
        {
            isRewardDefault = !ad,
            isRewardAd = ad,
            Gui_Menu_Rewards_Default = card.SceneObject,
            Btn_Ok = ok.SceneObject,
            Txt_Reward_Title = title,
            Txt_Reward_Description = description,
            Image_CurrentReward = picture,
            managerGUI = world.Find<Manager_GUI>(Manager_GUI.ObjectName),
            managerAudio = world.Find<Manager_Audio>(Manager_Audio.ObjectName),
        };
        ok.OnClick.AddListener(rewards.Btn_Reward_Accept);
        o.AddComponent(rewards);
    });
}
