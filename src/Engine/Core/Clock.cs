namespace Engine;

/// <summary>
/// Game time in integer ticks (10,000,000 a second), so that a wait lands on the same frame every
/// run: at 60 frames a second a 1.6 s wait ends on frame 96, never on 95 or 97 by rounding.
/// </summary>
public sealed class GameTime
{
    public const long TicksPerSecond = 10_000_000;

    /// <summary>The physics step, 0.02 s.</summary>
    public const long FixedStepTicks = TicksPerSecond / 50;

    public long Ticks { get; internal set; }
    public long DeltaTicks { get; internal set; }
    public long FrameCount { get; internal set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public float Time => (float)(Ticks / (double)TicksPerSecond);
    public double TimeExact => Ticks / (double)TicksPerSecond;
    public float DeltaTime => (float)(DeltaTicks / (double)TicksPerSecond);
    public float FixedDeltaTime => FixedStepTicks / (float)TicksPerSecond;

    /// <summary>Real seconds since start; the headless host keeps it equal to game time.</summary>
    public Func<double> RealtimeSource { get; set; }
    public float RealtimeSinceStartup => (float)RealtimeSource();

    /// <summary>The device's local date and time; injectable for calendar tests.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    public GameTime() => RealtimeSource = () => TimeExact;

    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);
}
