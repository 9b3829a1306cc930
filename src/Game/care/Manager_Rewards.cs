using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>
/// The reward chest: a pop-up that runs by itself once its template is made. Whoever spawns it
/// only instantiates it; from then on its own timeline plays, counted from its start:
/// <list type="bullet">
/// <item>0 s: the default chest takes the reward lock of the build mode (no item panel opens meanwhile);</item>
/// <item>0.8 s: the picture roll runs through the four reward pictures and stops on the Golden Seeds;</item>
/// <item>4.0 s: the reward is drawn, granted to the central state and shown, and its save starts
/// (the default chest writes the built items at 4.0 s, both write the stats at 4.1 s);</item>
/// <item>4.5 s and 5.0 s: the chest opens, with its sound;</item>
/// <item>5.5 s: the OK button shows; OK hides and removes the chest and, for the default chest, lifts the lock.</item>
/// </list>
/// The default chest (<see cref="isRewardDefault"/>) comes from watering a growing plant, the ad
/// chest (<see cref="isRewardAd"/>) from a watched ad; they differ in the amounts and in the kinds' odds.
/// </summary>
public sealed class Manager_Rewards : Component
{
    public const string RoutineDefault = nameof(Start_Reward_Default);
    public const string RoutineAd = nameof(Start_Reward_Ad);
    public const string RoutineRoll = nameof(RandomRoll_Images);
    public const string RoutineSave = nameof(SaveData);
    public const string FlagMiddle = "Reward_Stage_Middle";
    public const string FlagFinal = "Reward_Final";

    public bool isRewardDefault;
    public bool isRewardAd;
    /// <summary>The chest's panel, hidden on OK.</summary>
    public SceneObject? Gui_Menu_Rewards_Default;
    /// <summary>Hidden until the timeline's end.</summary>
    public SceneObject? Btn_Ok;
    public Text? Txt_Reward_Title;
    public Text? Txt_Reward_Description;
    public Text? Txt_XPGiven;
    /// <summary>The rolling picture, then the reward's.</summary>
    public Image? Image_CurrentReward;
    public string? stringInfo;
    public string title_rewardWater = " Water";
    public string title_rewardFert = " Fertilizer";
    public string title_rewardBugspray = " Bug Spray";
    public string title_rewardMoney = " Golden Seeds";
    public string desc_rewardWater = "You obtained: Water (Helps plants grow)";
    public string desc_rewardFert = "You obtained: Fertilizer (Speeds up growth for 2 minutes on any plant)";
    public string desc_rewardBugSpray = "You obtained: Bug Spray (Kills any pests that may come into your Terrarium)";
    public string desc_money = "You obtained: Golden seeds (money)";
    public int random_reward;
    public int random_rewardWater;
    public int random_rewardFert;
    public int random_rewardBugSpr;
    public int random_rewardMoney;
    Animator? anim;
    Manager_Stats? managerStats;
    Manager_BuildMode? ManagerBuildMode;
    /// <summary>Where the reward pictures come from; given by the template.</summary>
    public Manager_GUI? managerGUI;
    /// <summary>Where the reward sounds come from; given by the template.</summary>
    public Manager_Audio? managerAudio;
    AudioPlayer? audioSource;

    enum Reward { Water, Fertiliser, BugSpray, GoldenSeeds }

    /// <summary>
    /// One chest variant: the ranges [from, to) of the water, fertiliser, bug-spray and Golden
    /// Seeds amounts, drawn in that order, and the reward each drawn kind 0.. stands for.
    /// </summary>
    sealed record Variant((int From, int To) Water, (int From, int To) Fert, (int From, int To) BugSpray, (int From, int To) Money, Reward[] Kinds);

    static readonly Variant Default = new((3, 6), (1, 2), (1, 5), (50, 100),
        [Reward.Water, Reward.Fertiliser, Reward.BugSpray, Reward.GoldenSeeds, Reward.Water]);
    static readonly Variant Ad = new((1, 2), (1, 2), (1, 2), (5, 10),
        [Reward.Water, Reward.Fertiliser, Reward.BugSpray, Reward.GoldenSeeds, Reward.Water, Reward.GoldenSeeds, Reward.BugSpray]);

    /// <summary>The pictures of the roll after its first, each shown for 0.2 s.</summary>
    static readonly int[] Roll = [1, 2, 3, 1, 0, 3, 0, 1, 2, 3, 1, 0];

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        if (isRewardDefault) ManagerBuildMode = World.Find<Manager_BuildMode>(Manager_BuildMode.ObjectName);
        anim = GetComponent<Animator>();
    }

    protected override void Start()
    {
        audioSource = GetComponent<AudioPlayer>();
        if (isRewardDefault) StartRoutine(RoutineDefault);
        if (isRewardAd) StartRoutine(RoutineAd);
    }

    IEnumerator Start_Reward_Default()
    {
        if (ManagerBuildMode.Alive()) ManagerBuildMode!.isGettingReward = true;
        return Timeline(PlayRewardDefault);
    }

    IEnumerator Start_Reward_Ad() => Timeline(PlayReward_Ad);

    IEnumerator Timeline(Action draw)
    {
        yield return new WaitSeconds(0.8f);
        StartRoutine(RoutineRoll);
        yield return new WaitSeconds(3.2f);
        StopRoutine(RoutineRoll);
        draw();
        anim?.SetBool(FlagMiddle, true);
        yield return new WaitSeconds(0.5f);
        anim?.SetBool(FlagMiddle, false);
        anim?.SetBool(FlagFinal, true);
        yield return new WaitSeconds(0.5f);
        Manager_Audio.PlayOnce(audioSource, managerAudio?.audioclip_Rewards, 2);
        yield return new WaitSeconds(0.5f);
        Btn_Ok?.SetActive(true);
    }

    IEnumerator RandomRoll_Images()
    {
        Manager_Audio.PlayOnce(audioSource, managerAudio?.audioclip_Rewards, 1);
        ShowPicture(0);
        yield return new WaitSeconds(0.2f);
        foreach (int picture in Roll)
        {
            ShowPicture(picture);
            yield return new WaitSeconds(0.2f);
        }
        Manager_Audio.PlayOnce(audioSource, managerAudio?.audioclip_Rewards, 3);
        ShowPicture(3);
    }

    public void PlayRewardDefault()
    {
        if (isRewardDefault) Grant(Default);
    }

    public void PlayReward_Ad()
    {
        if (isRewardAd) Grant(Ad);
    }

    void Grant(Variant variant)
    {
        var random = World.Random;
        random_rewardWater = random.Range(variant.Water.From, variant.Water.To);
        random_rewardFert = random.Range(variant.Fert.From, variant.Fert.To);
        random_rewardBugSpr = random.Range(variant.BugSpray.From, variant.BugSpray.To);
        random_rewardMoney = random.Range(variant.Money.From, variant.Money.To);
        random_reward = random.Range(0, variant.Kinds.Length);
        var stats = managerStats;
        switch (variant.Kinds[random_reward])
        {
            case Reward.Water:
                Show(random_rewardWater, title_rewardWater, desc_rewardWater, 0);
                if (stats.Alive()) stats!.item_amount_water += random_rewardWater;
                break;
            case Reward.Fertiliser:
                Show(random_rewardFert, title_rewardFert, desc_rewardFert, 1);
                if (stats.Alive()) stats!.item_amount_fert += random_rewardFert;
                break;
            case Reward.BugSpray:
                Show(random_rewardBugSpr, title_rewardBugspray, desc_rewardBugSpray, 2);
                if (stats.Alive()) stats!.item_amount_bugspray += random_rewardBugSpr;
                break;
            default:
                Show(random_rewardMoney, title_rewardMoney, desc_money, 3);
                if (stats.Alive()) stats!.stat_gold += random_rewardMoney;
                break;
        }
        StartRoutine(RoutineSave);
    }

    void Show(int amount, string title, string description, int picture)
    {
        if (Txt_Reward_Title is not null) Txt_Reward_Title.Value = amount.ToString(CultureInfo.InvariantCulture) + title;
        if (Txt_Reward_Description is not null) Txt_Reward_Description.Value = description;
        ShowPicture(picture);
    }

    IEnumerator SaveData()
    {
        if (isRewardDefault && managerStats.Alive()) managerStats!.SaveBuiltItems();
        yield return new WaitSeconds(0.1f);
        if (managerStats.Alive()) managerStats!.Save_Stats_Default();
        yield return new WaitSeconds(0.1f);
    }

    /// <summary>OK: the panel goes, the default chest gives the item panels back, and the chest is removed.</summary>
    public void Btn_Reward_Accept()
    {
        Gui_Menu_Rewards_Default?.SetActive(false);
        if (isRewardDefault && ManagerBuildMode.Alive())
        {
            ManagerBuildMode!.canShowGuiItemControl = true;
            ManagerBuildMode.isGettingReward = false;
        }
        World.Destroy(SceneObject);
    }

    /// <summary>The picture of a reward; the hub has no GUI manager, so the ad chest falls back on the icon set.</summary>
    void ShowPicture(int index)
    {
        if (Image_CurrentReward is null) return;
        var pictures = managerGUI.Alive() ? managerGUI!.Icon_Rewards : null;
        Image_CurrentReward.Sprite = pictures is not null && index < pictures.Count ? pictures[index] : Content.RewardChests.Icon(index);
    }
}
