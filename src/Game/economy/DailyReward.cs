using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Settings;

namespace Terrarium;

/// <summary>
/// The once-a-day gates timed by the web time source: the daily reward (water or Golden Seeds) and
/// the rain-wand timer (its claim casts the Wand of Rain). One class serves both; the scene sets
/// each instance for one gate, or (only tests do) for both, which then share the countdown fields.
/// <para>
/// A claim stores "Standby" under the gate's key; the server check that follows stores that moment's
/// time text and date number (both, or neither). The gate opens again on a later server day, or when
/// the waiting time has passed within the same day. Between checks the bar counts the wait down on
/// the device, and when it runs out the server is asked again before anything opens, so a game that
/// runs fast cannot shorten the wait.
/// </para>
/// <para>
/// A check whose own reading failed ends closed on "Checking the time" and leaves the keys alone.
/// One press grants each gate once; a rain claim whose cast is refused (it rains, or another wand
/// runs) stores nothing and says so on the label.
/// </para>
/// </summary>
public sealed class DailyReward : Component
{
    public const string Standby = "Standby";
    public const string CheckingText = "Checking the time";
    public const string WandBusyText = "A wand is at work: try again soon";

    /// <summary>One gate: its settings keys and its open and closed labels.</summary>
    public sealed record Gate(string TimeKey, string DateKey, string OpenText, string ClosedText);

    public static readonly Gate DailyGate = new("_timer", "_date", "CLAIM REWARD!", "NEW REWARD EVERY 24 HOURS");
    public static readonly Gate RainGate = new("_timer2", "_date2", "Wand of Rain Available", "Cast wand of rain once a day");

    // ---- set in the scene ----
    public bool isTimerDailyR;
    public bool isTimerTool_Wandofrain;
    public int hours, minutes, seconds;
    public int RewardToEarn;
    public Text? timeLabel, timeLabel2;
    public Button? timerButton, timerButton2;
    public Image? _progress, _progress2;
    public Text? Txt_Reward_Title;
    public Image? Image_CurrentReward;
    public Manager_GUI? managerGUI;
    public Manager_Audio? managerAudio;

    // ---- kept at run time ----
    public int random_reward;
    public int random_rewardWater;
    public int random_rewardMoney;
    public TimeSpan _startTime;
    public TimeSpan _endTime;
    public TimeSpan _remainingTime;
    public float _value = 1f;
    public bool _timerComplete;
    public bool _timerIsReady;
    public Manager_Stats? managerStats;
    public AudioPlayer? audioSource;
    /// <summary>The tools on "PlayerController", looked up at each rain claim.</summary>
    public ManagerTools? managerTools;

    SettingsStore Store => GameServices.Of(World).Settings;

    Gate[]? gates;

    /// <summary>The gates this component serves, the daily reward first (fixed once it runs).</summary>
    Gate[] Gates => gates ??= [.. isTimerDailyR ? [DailyGate] : Array.Empty<Gate>(), .. isTimerTool_Wandofrain ? [RainGate] : Array.Empty<Gate>()];

    Text? Label(Gate g) => g == DailyGate ? timeLabel : timeLabel2;
    Button? ClaimButton(Gate g) => g == DailyGate ? timerButton : timerButton2;
    Image? Bar(Gate g) => g == DailyGate ? _progress : _progress2;

    static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        audioSource = GetComponent<AudioPlayer>();
    }

    protected override void Start()
    {
        foreach (var g in Gates)
        {
            if (Store.GetString(g.TimeKey).Length == 0)
            {
                Log.Info("==> Enableing button");
                enableButton();
            }
            else
            {
                disableButton();
                StartRoutine("CheckTime");
            }
        }
    }

    public void enableButton()
    {
        foreach (var g in Gates)
        {
            if (ClaimButton(g) is { } b) b.Interactable = true;
            SetText(Label(g), g.OpenText);
        }
    }

    public void disableButton()
    {
        foreach (var g in Gates)
        {
            if (ClaimButton(g) is { } b) b.Interactable = false;
            SetText(Label(g), g.ClosedText);
        }
    }

    // ---- the server check ----

    IEnumerator CheckTime()
    {
        foreach (var g in Gates)
        {
            disableButton();
            SetText(Label(g), CheckingText);
            Log.Info("==> Checking for new time");
            var source = TimeManager.SharedIn(World);
            if (source is null) yield break;
            var reading = source.BeginReading();
            yield return reading;
            // Deciding on an older reading could open a gate early or store a stale claim time.
            if (!reading.Succeeded) yield break;
            if (!updateTime()) yield break;
            Log.Info("==> Time check complete!");
        }
    }

    /// <summary>The decision after a reading; false when it ended early on a text or number that does not convert (nothing more stored).</summary>
    public bool updateTime()
    {
        var source = TimeManager.SharedIn(World);
        if (source is null) return false;
        foreach (var g in Gates)
        {
            string stored = Store.GetString(g.TimeKey);
            if (stored == Standby)
            {
                // Both or neither: a new time beside an old date would open the gate at the next check.
                string? now = source.getCurrentTimeNow();
                if (!ClockTime.TryRead(now, out _) || !TimeManager.TryDateNumber(source._currentDate, out int date)) return false;
                Store.SetString(g.TimeKey, now!);
                Store.SetInt(g.DateKey, date);
            }
            else if (stored.Length > 0)
                return DayTest(g, source);
        }
        Log.Info("Day had passed - configuring now");
        return _configTimerSettings();
    }

    bool DayTest(Gate g, TimeManager source)
    {
        if (!TimeManager.TryDateNumber(source._currentDate, out int current)) return false;
        int stored = Store.GetInt(g.DateKey);
        if (current > stored)
        {
            Log.Info("Day has passed");
            enableButton();
            return true;
        }
        if (current == stored)
        {
            Log.Info("Same Day - configuring now");
            return _configTimerSettings();
        }
        Log.Info("error with date");
        return true;
    }

    /// <summary>Sets the countdown from the claim time, the waiting time and the server's time; false when one of them does not read.</summary>
    public bool _configTimerSettings()
    {
        TimeSpan? start = null;
        foreach (var g in Gates) start = ClockTime.Read(Store.GetString(g.TimeKey));
        var wait = ClockTime.Read(string.Create(CultureInfo.InvariantCulture, $"{hours}:{minutes}:{seconds}"));
        var now = ClockTime.Read(TimeManager.SharedIn(World)?.getCurrentTimeNow());
        if (start is null || wait is null || now is null) return false;
        _startTime = start.Value;
        _endTime = wait.Value;
        var elapsed = now.Value - _startTime;
        _remainingTime = _endTime - elapsed;
        setProgressWhereWeLeftOff();
        if (elapsed >= _endTime)
        {
            _timerComplete = true;
            enableButton();
        }
        else
        {
            _timerComplete = false;
            disableButton();
            _timerIsReady = true;
        }
        return true;
    }

    /// <summary>The bar at the share of the wait still left, in single precision, held within 0 to 1 (a server clock set back gave more).</summary>
    public void setProgressWhereWeLeftOff()
    {
        float fraction = (1f / (float)_endTime.TotalSeconds) / (1f / (float)_remainingTime.TotalSeconds);
        _value = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
        foreach (var g in Gates) SetFill(g, _value);
    }

    void SetFill(Gate g, float value)
    {
        if (Bar(g) is { } bar) bar.FillAmount = Math.Clamp(value, 0f, 1f);
    }

    protected override void Update()
    {
        foreach (var g in Gates)
        {
            if (!_timerIsReady || _timerComplete || Store.GetString(g.TimeKey).Length == 0) continue;
            _value -= Time.DeltaTime / (float)_endTime.TotalSeconds;
            SetFill(g, _value);
            if (_value <= 0)
            {
                validateTime();
                _timerComplete = true;
            }
        }
    }

    public void validateTime()
    {
        Log.Info("==> Validating time to make sure no speed hack!");
        StartRoutine("CheckTime");
    }

    // ---- the claim ----

    /// <summary>The claim buttons' handler: grants each gate once, then marks the granted ones claimed and checks the server.</summary>
    public void rewardClicked()
    {
        Log.Info("==> Claim Button Clicked");
        var granted = claimReward(RewardToEarn);
        foreach (var g in granted) Store.SetString(g.TimeKey, Standby);
        foreach (var _ in granted) StartRoutine("CheckTime");
    }

    /// <summary>Grants every gate of this component once; returns the gates granted (a refused rain cast is not).</summary>
    public List<Gate> claimReward(int x)
    {
        var granted = new List<Gate>();
        if (isTimerDailyR)
        {
            StartRoutine("Start_Daily_Reward");
            Log.Info("YOU EARN " + x.ToString(CultureInfo.InvariantCulture) + " REWARDS");
            granted.Add(DailyGate);
        }
        if (isTimerTool_Wandofrain)
        {
            managerTools = World.Find<ManagerTools>(ManagerTools.ObjectName);
            if (managerTools.Alive() && managerTools!.Btn_Tool_WandofRain())
            {
                Log.Info("You cast wand of rain " + x.ToString(CultureInfo.InvariantCulture) + " ");
                granted.Add(RainGate);
            }
            else
            {
                Log.Info("The wand of rain cannot be cast now");
                SetText(timeLabel2, WandBusyText);
            }
        }
        return granted;
    }

    IEnumerator Start_Daily_Reward()
    {
        var random = World.Random;
        random_rewardWater = random.Range(4, 8);
        random_rewardMoney = random.Range(75, 125);
        random_reward = random.Range(0, 3);
        var stats = managerStats.Alive() ? managerStats : null;
        if (random_reward is 0 or 2)
        {
            SetText(Txt_Reward_Title, "+ " + random_rewardWater.ToString(CultureInfo.InvariantCulture) + " Water ");
            if (stats is not null) stats.item_amount_water += random_rewardWater;
            ShowIcon(0);
        }
        else
        {
            SetText(Txt_Reward_Title, "+ " + random_rewardMoney.ToString(CultureInfo.InvariantCulture) + " Golden Seeds ");
            if (stats is not null) stats.stat_gold += random_rewardMoney;
            ShowIcon(3);
        }
        Manager_Audio.PlayOnce(audioSource, managerAudio?.audioclip_Rewards, 3);
        yield return new WaitSeconds(0.8f);
        if (managerStats.Alive()) managerStats!.Save_Stats_Default();
    }

    void ShowIcon(int index)
    {
        var icons = managerGUI.Alive() ? managerGUI!.Icon_Rewards : null;
        if (Image_CurrentReward is not null && icons is not null && index < icons.Count) Image_CurrentReward.Sprite = icons[index];
    }
}
