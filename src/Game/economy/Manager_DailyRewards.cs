using System.Globalization;
using Engine;

namespace Terrarium;

/// <summary>
/// The day-of-month calendar of the build scene: 31 day buttons, opened once per run of the game by
/// the first start of a scene that holds it, with today's button made pressable. It reads the
/// device's local date (the engine's clock, so tests choose the day) and nothing else.
/// <para>
/// A claim grants what the day shows, once per date: odd days +6 water, even days +150 Golden
/// Seeds, days 8 to 31 following the first week's pattern. The date the check read (the day shown,
/// not the clock at the press) is written to the settings key <see cref="ClaimedDateKey"/> before
/// the grant, and the stats file is saved at once, so neither a second press nor a restart on the
/// same date pays twice.
/// </para>
/// </summary>
public sealed class Manager_DailyRewards : Component
{
    public const string ObjectName = "Manager_DailyRewards";
    /// <summary>The date last claimed, as yyyyMMdd.</summary>
    public const string ClaimedDateKey = "_calendarDate";
    public const int Days = 31;
    public const int Water = 6;
    public const int GoldenSeeds = 150;
    public const string ResetLine = "[Daily reward day 1-31 = reset]";

    /// <summary>The day whose reward a claim shows and grants; 0 until the check sets it.</summary>
    public int currentRewardDay;
    /// <summary>Day d's step has run in this component (index d); never saved.</summary>
    public readonly BoolFamily isRewardGiven_Day_ = new("isRewardGiven_Day_<i>", 1, Days);
    public CanvasGroup? Gui_Menu_DailyRewards;
    public Text? Txt_Reward_Title;
    public Image? Image_CurrentReward;
    /// <summary>The day buttons, day d at index d - 1.</summary>
    public readonly SceneObject?[] Gui_Btn_DailyReward_ = new SceneObject?[Days];
    /// <summary>Says under the reward whether it was granted now or earlier today.</summary>
    public Text? Txt_Claim_Status;
    public Manager_Stats? managerStats;
    /// <summary>Whose reward pictures the claim shows (0 water, 3 Golden Seeds); set in the scene.</summary>
    public Manager_GUI? managerGUI;

    /// <summary>The date the check read, yyyyMMdd; 0 until it has run.</summary>
    int checkedDate;

    /// <summary>What a day's claim shows and grants: its title, its picture in <c>Icon_Rewards</c>, and the water and Golden Seeds it adds.</summary>
    public sealed record DayReward(int Day, string Title, int Picture, int AddsWater, int AddsGoldenSeeds);

    /// <summary>
    /// Days 1 to 31: the first week's titles and pictures (odd days water, even days Golden Seeds),
    /// the rest of the month following the same rule.
    /// </summary>
    public static readonly IReadOnlyList<DayReward> Claims = Enumerable.Range(1, Days)
        .Select(d => d % 2 == 1 ? new DayReward(d, $"+{Water} Water", 0, Water, 0) : new DayReward(d, $"+{GoldenSeeds} Golden Seeds", 3, 0, GoldenSeeds))
        .ToArray();

    public static bool GivesWater(int day) => Claims[day - 1].AddsWater > 0;

    public static string LogLine(int day) => $"[Daily reward = day {day.ToString(CultureInfo.InvariantCulture)}]";

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        if (managerStats is null) Log.Error($"The calendar found no {Manager_Stats.ObjectName}; it stays closed.");
    }

    protected override void Start() => CheckCalendar();

    /// <summary>The calendar check: the first start in a run opens the panel on today's button; later ones only stop it blocking presses.</summary>
    void CheckCalendar()
    {
        var stats = managerStats;
        if (stats is null || !stats.canCheckDailyReward)
        {
            if (Gui_Menu_DailyRewards is not null)
            {
                Gui_Menu_DailyRewards.BlocksRaycasts = false;
                // Out of sight for the rest of the scene: nothing of it is laid out every frame.
                Gui_Menu_DailyRewards.SceneObject.SetActive(false);
            }
            return;
        }
        var today = Time.LocalNow();
        if (today.Day == 1)
        {
            currentRewardDay = 1;
            Log.Info(ResetLine);
        }
        for (int d = 1; d <= Days; d++)
        {
            if (Time.LocalNow().Day != d || isRewardGiven_Day_[d]) continue;
            if (Gui_Menu_DailyRewards is not null)
            {
                Gui_Menu_DailyRewards.Alpha = 1;
                Gui_Menu_DailyRewards.Interactable = true;
            }
            if (Gui_Btn_DailyReward_[d - 1]?.GetComponent<Button>() is { } button) button.Interactable = true;
            isRewardGiven_Day_[d] = true;
            Log.Info(LogLine(d));
            currentRewardDay = d;
            checkedDate = DateNumber(Time.LocalNow());
        }
        stats.canCheckDailyReward = false;
    }

    static int DateNumber(DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>
    /// The claim: shows the day's title and picture and, the first time for the date the check
    /// read, grants them and saves. A claim before any check (day 0) does nothing.
    /// </summary>
    public void Btn_Claim_DailyReward()
    {
        int day = currentRewardDay;
        if (day is < 1 or > Days) return;
        var reward = Claims[day - 1];
        if (Txt_Reward_Title is not null) Txt_Reward_Title.Value = reward.Title;
        var pictures = managerGUI.Alive() ? managerGUI!.Icon_Rewards : null;
        if (Image_CurrentReward is not null && pictures is not null && reward.Picture < pictures.Count) Image_CurrentReward.Sprite = pictures[reward.Picture];

        var settings = GameServices.Of(World).Settings;
        if (checkedDate == 0 || managerStats is null) return;
        if (settings.GetInt(ClaimedDateKey) == checkedDate)
        {
            if (Txt_Claim_Status is not null) Txt_Claim_Status.Value = "Already claimed today. Come back tomorrow!";
            return;
        }
        settings.SetInt(ClaimedDateKey, checkedDate);
        managerStats.item_amount_water += reward.AddsWater;
        managerStats.stat_gold += reward.AddsGoldenSeeds;
        managerStats.Save_Stats_Default();
        if (Txt_Claim_Status is not null) Txt_Claim_Status.Value = "Claimed! Come back tomorrow for the next day.";
        if (Gui_Btn_DailyReward_[day - 1]?.GetComponent<Button>() is { } button) button.Interactable = false;
    }

    /// <summary>Whether the date the check read has been claimed already.</summary>
    public bool IsClaimed => checkedDate != 0 && GameServices.Of(World).Settings.GetInt(ClaimedDateKey) == checkedDate;

    /// <summary>The panel's close control: out of sight, no presses taken.</summary>
    public void Btn_Close_DailyRewards()
    {
        if (Gui_Menu_DailyRewards is null) return;
        Gui_Menu_DailyRewards.Alpha = 0;
        Gui_Menu_DailyRewards.Interactable = false;
        Gui_Menu_DailyRewards.BlocksRaycasts = false;
        Gui_Menu_DailyRewards.SceneObject.SetActive(false);
    }

    protected override Action? NamedInvoke(string name) => name switch
    {
        nameof(Btn_Claim_DailyReward) => Btn_Claim_DailyReward,
        nameof(Btn_Close_DailyRewards) => Btn_Close_DailyRewards,
        _ => null,
    };
}
