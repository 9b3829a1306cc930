using System.Diagnostics;

namespace Engine.RaylibHost;

/// <summary>
/// Where a frame's time goes, for finding what to make faster: each <see cref="Mark"/> waits for
/// the GL driver to finish what was sent (so a software renderer's drawing is counted where it was
/// asked for, not where it is waited on) and adds the time since the last mark to its section.
/// Every <see cref="FramesPerReport"/> frames one line of mean milliseconds per section goes to
/// <see cref="Report"/>. Off (the default) a mark costs nothing; on, the waits make the frame
/// slower, so the sections add up to more than a frame of the same scene with it off.
/// </summary>
public static class FrameSections
{
    public const int FramesPerReport = 120;

    /// <summary>Set once before the window opens.</summary>
    public static bool Enabled { get; set; }

    public static Action<string> Report { get; set; } = Console.WriteLine;

    static readonly Dictionary<string, double> sums = new();
    static long last = Stopwatch.GetTimestamp();
    static int frames;

    /// <summary>Ends the section <paramref name="name"/> (the time since the last mark).</summary>
    public static void Mark(string name)
    {
        if (!Enabled) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Gl.Finish();
        long now = Stopwatch.GetTimestamp();
        sums[name] = sums.GetValueOrDefault(name) + Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Counts a frame; every <see cref="FramesPerReport"/> frames reports the sections' means and starts afresh.</summary>
    public static void EndFrame()
    {
        if (!Enabled || ++frames % FramesPerReport != 0) return;
        Report("  sections (ms): " + string.Join(" ", sums.Select(kv => $"{kv.Key} {kv.Value / FramesPerReport:F2}")) + $", sum {sums.Values.Sum() / FramesPerReport:F2}");
        sums.Clear();
    }
}
