using System.Collections;
using System.Globalization;
using Engine;
using Engine.Config;
using Engine.Net;

namespace Terrarium;

/// <summary>
/// The web time source: the server's date and time of day, so the daily timers follow its clock and
/// not the device's. One per scene (<see cref="sharedInstance"/>); a second copy destroys itself.
/// It reads once when its scene starts and again whenever a timer asks (<see cref="BeginReading"/>),
/// and keeps the last good reading as two texts, "yyyy-MM-dd" and "H:M:S".
/// <para>
/// A reply counts only when the request succeeded (2xx within the config's time limit) and its body
/// is short, with a digit date and a readable time; anything else is logged as any reply is and
/// leaves the texts as they were, and the waiter is told it failed. With no time endpoint configured
/// the device clock answers in the same form.
/// </para>
/// </summary>
public sealed class TimeManager : Component
{
    public const string ScriptPath = "/gamescripts/dailyrewards_vx_2.php";
    /// <summary>The reply is read only this far; a longer one fails as too large.</summary>
    public const int MaxReplyBytes = 4 * 1024;
    /// <summary>The longest body taken as a reading, and the most of a piece the log repeats.</summary>
    public const int MaxReadingChars = 64;

    /// <summary>The world's one shared time source, reset with the world.</summary>
    sealed class Shared
    {
        public TimeManager? Instance;
    }

    /// <summary>The scene's time source in the current world; null until one has been created.</summary>
    public static TimeManager? sharedInstance
    {
        get => SharedIn(World.Current);
        set => World.Current.Context<Shared>().Instance = value;
    }

    /// <summary>The live time source of <paramref name="world"/>, or null.</summary>
    public static TimeManager? SharedIn(World world)
        => world.Context<Shared>().Instance is { IsAlive: true } live ? live : null;

    public string _url = "";
    public string? _timeData;
    public string? _currentDate;
    public string? _currentTime;

    // Set on a copy that found another time source: it is on its way out and does not start.
    bool duplicate;

    protected override void Awake()
    {
        _url = GameConfig.Endpoint(GameServices.Of(World).Config.TimeSourceUrl, ScriptPath);
        var shared = World.Context<Shared>();
        if (shared.Instance is not { IsAlive: true }) shared.Instance = this;
        else if (shared.Instance != this)
        {
            duplicate = true;
            World.Destroy(SceneObject);
        }
    }

    protected override void Start()
    {
        if (duplicate) return;
        Log.Info("TimeManager script is Ready.");
        StartRoutine("getTime");
    }

    /// <summary>One reading that nobody waits on (the scene start's).</summary>
    public IEnumerator getTime() => Read(new TimeReading());

    /// <summary>Starts a reading under the name "getTime" and hands back its outcome to wait on.</summary>
    public TimeReading BeginReading()
    {
        var reading = new TimeReading();
        reading.routine = StartRoutine("getTime", Read(reading));
        return reading;
    }

    /// <summary>The date number of the last reading: the date's digits joined (20250314). Throws without a reading.</summary>
    public int getCurrentDateNow()
    {
        if (_currentDate is null) throw new InvalidOperationException("No time reading yet.");
        return TryDateNumber(_currentDate, out int number)
            ? number
            : throw new FormatException($"The date \"{_currentDate}\" gives no date number.");
    }

    /// <summary>The time text of the last reading; null before the first.</summary>
    public string? getCurrentTimeNow() => _currentTime;

    /// <summary>Pieces 0, 1 and 2 of the date split at "-", joined and read as a signed 32-bit integer.</summary>
    public static bool TryDateNumber(string? date, out int number)
    {
        number = 0;
        if (date is null) return false;
        var pieces = date.Split('-');
        return pieces.Length >= 3
            && int.TryParse(pieces[0] + pieces[1] + pieces[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
    }

    IEnumerator Read(TimeReading reading)
    {
        string body;
        bool answered;
        if (_url.Length == 0)
        {
            body = World.Time.LocalNow().ToString("yyyy-MM-dd'/'HH:mm:ss", CultureInfo.InvariantCulture);
            answered = true;
            Log.Info("No time source configured: reading the device clock");
        }
        else
        {
            Log.Info("connecting to php");
            using var request = World.Http().GetBytes(_url, MaxReplyBytes);
            yield return request;
            answered = request.IsSuccess;
            Log.Info(answered ? "got the php information" : "Error");
            body = request.Text;
        }

        var pieces = body.Split('/');
        Log.Info("The date is : " + ForLog(pieces[0]));
        if (pieces.Length < 2) yield break;
        Log.Info("The time is : " + ForLog(pieces[1]));
        if (!answered || !IsReading(body, pieces[0], pieces[1])) yield break;

        _timeData = body;
        _currentDate = pieces[0];
        _currentTime = pieces[1];
        reading.Succeeded = true;
    }

    static bool IsReading(string body, string date, string time)
        => body.Length <= MaxReadingChars && IsDigitDate(date) && ClockTime.TryRead(time, out _);

    /// <summary>"yyyy-MM-dd" in ASCII digits naming a real day.</summary>
    static bool IsDigitDate(string date)
    {
        if (date.Length != 10 || date[4] != '-' || date[7] != '-') return false;
        for (int i = 0; i < date.Length; i++)
            if (i != 4 && i != 7 && date[i] is < '0' or > '9') return false;
        return DateTime.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
    }

    /// <summary>A reply piece as the log repeats it: cut short, with control characters blanked, so a hostile reply cannot flood or forge log lines.</summary>
    static string ForLog(string piece)
    {
        var cut = piece.Length <= MaxReadingChars ? piece : piece[..MaxReadingChars] + "…";
        return string.Create(cut.Length, cut, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? ' ' : s[i];
        });
    }
}

/// <summary>One reading of the web time source, for the check that waits on it: done, and whether it stored a fresh reading.</summary>
public sealed class TimeReading : IAwaitable
{
    internal Routine? routine;

    /// <summary>True once the routine has ended (or never started, as on an inactive time source).</summary>
    public bool IsDone => routine is null || routine.IsDone;

    /// <summary>True when this reading's own reply was taken as the current date and time.</summary>
    public bool Succeeded { get; internal set; }
}
