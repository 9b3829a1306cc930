using System.Collections;
using Engine;

namespace Terrarium;

/// <summary>
/// A daily event window, timed by the web time source's time of day (the date plays no part, so the
/// same window opens every day). Before the window it counts down to the start with its button
/// closed, during it to the end with the button open, after it it says the event is over; a
/// countdown that reaches 0 asks the server again. The window's ends are inclusive.
/// <para>
/// A check whose reading failed keeps "Checking the time" and starts no countdown: deciding on an
/// older reading could open a window that has closed.
/// </para>
/// </summary>
public sealed class DailyEventTimer : Component
{
    public const string CheckingText = "Checking the time";
    public const string StartingSoonText = "Starting Soon : ";
    public const string StartedText = "Event Started! Time Remaining : ";
    public const string OverText = "Event is over, comeback tomorrow";
    public const string ValidatingLog = "==> Validating time to make sure no speed hack!";

    public Button? timerButton;
    public Text? timeLabel;
    public string StartTime = "";
    public string EndTime = "";
    /// <summary>The countdown in progress, in milliseconds.</summary>
    public double tcounter;
    public TimeSpan eventStartTime, eventEndTime;
    public TimeSpan currentTime;
    public TimeSpan _remainingTime;
    public string Timeformat = "";
    public bool timerSet;
    public bool countIsReady;
    public bool countIsReady2;

    protected override void Start()
    {
        // A window end that does not read leaves the label as it was and runs no check.
        if (ClockTime.Read(StartTime) is not { } start) { Log.Warning($"DailyEventTimer: StartTime \"{StartTime}\" is not a time of day."); return; }
        if (ClockTime.Read(EndTime) is not { } end) { Log.Warning($"DailyEventTimer: EndTime \"{EndTime}\" is not a time of day."); return; }
        eventStartTime = start;
        eventEndTime = end;
        StartRoutine("CheckTime");
    }

    IEnumerator CheckTime()
    {
        Log.Info("==> Checking the time");
        SetLabel(CheckingText);
        var source = TimeManager.SharedIn(World);
        if (source is null) yield break;
        var reading = source.BeginReading();
        yield return reading;
        if (!reading.Succeeded || !updateTime()) yield break;
        Log.Info("==> Time check complete!");
    }

    /// <summary>Takes the time source's time text as the current time and has the next frame evaluate it; false when there is none to read.</summary>
    public bool updateTime()
    {
        if (ClockTime.Read(TimeManager.SharedIn(World)?.getCurrentTimeNow()) is not { } now) return false;
        currentTime = now;
        timerSet = true;
        return true;
    }

    protected override void Update()
    {
        if (timerSet)
        {
            var c = currentTime;
            if (c >= eventStartTime && c <= eventEndTime)
            {
                _remainingTime = eventEndTime - c;
                tcounter = _remainingTime.TotalMilliseconds;
                countIsReady2 = true;
            }
            else if (c < eventStartTime)
            {
                _remainingTime = eventStartTime - c;
                tcounter = _remainingTime.TotalMilliseconds;
                countIsReady = true;
            }
            else
                disableButton(OverText);
        }
        if (countIsReady) startCountdown();
        if (countIsReady2) startCountdown2();
    }

    /// <summary>One frame of the countdown to the window's start.</summary>
    public void startCountdown()
    {
        timerSet = false;
        tcounter -= Time.DeltaTime * 1000.0;
        disableButton(StartingSoonText + GetRemainingTime(tcounter));
        if (tcounter <= 0)
        {
            countIsReady = false;
            validateTime();
        }
    }

    /// <summary>One frame of the countdown to the window's end.</summary>
    public void startCountdown2()
    {
        timerSet = false;
        tcounter -= Time.DeltaTime * 1000.0;
        enableButton(StartedText + GetRemainingTime(tcounter));
        if (tcounter <= 0)
        {
            countIsReady2 = false;
            validateTime();
        }
    }

    public void validateTime()
    {
        Log.Info(ValidatingLog);
        StartRoutine("CheckTime");
    }

    /// <summary>x milliseconds as "HH:MM:SS" (hours within the day), from 0 when x has run below it; also kept in <see cref="Timeformat"/>.</summary>
    public string GetRemainingTime(double x)
    {
        var t = TimeSpan.FromMilliseconds(Math.Max(0, x));
        Timeformat = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
        return Timeformat;
    }

    public void enableButton(string x)
    {
        if (timerButton is not null) timerButton.Interactable = true;
        SetLabel(x);
    }

    public void disableButton(string x)
    {
        if (timerButton is not null) timerButton.Interactable = false;
        SetLabel(x);
    }

    void SetLabel(string x)
    {
        if (timeLabel is not null) timeLabel.Value = x;
    }
}
