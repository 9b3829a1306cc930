namespace Engine;

public enum ShadowQuality { None, Hard, Soft }

/// <summary>
/// What one quality level asks of the renderer. <c>ParticleDensity</c> is the share (0 to 1) of
/// each particle system's emission and cap; <c>DrawDistance</c> the farthest distance drawn, in world
/// units; <c>ImageEffects</c> the extra screen effects the build scene's camera turns on from level 4.
/// </summary>
public sealed record QualityLevel(
    string Name,
    ShadowQuality Shadows,
    int ShadowMapSize,
    float ShadowDistance,
    float ParticleDensity,
    float DrawDistance,
    int AntiAliasing,
    bool ImageEffects);

/// <summary>
/// The six graphics levels, 0 VeryLow to 5 Ultra, and the current one. One instance per world:
/// <c>world.Context&lt;QualitySettings&gt;()</c> or <c>world.Quality()</c>. A level outside 0 to 5
/// is refused and the current level stays.
/// </summary>
public sealed class QualitySettings
{
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("VeryLow", ShadowQuality.None, 0, 0, 0.25f, 60, 0, false),
        new QualityLevel("Low", ShadowQuality.None, 0, 0, 0.4f, 90, 0, false),
        new QualityLevel("Medium", ShadowQuality.Hard, 1024, 30, 0.6f, 140, 0, false),
        new QualityLevel("High", ShadowQuality.Hard, 2048, 50, 0.8f, 200, 2, false),
        new QualityLevel("VeryHigh", ShadowQuality.Soft, 2048, 80, 1f, 300, 4, true),
        new QualityLevel("Ultra", ShadowQuality.Soft, 4096, 120, 1f, 500, 4, true),
    };

    public static IReadOnlyList<string> Names { get; } = Levels.Select(l => l.Name).ToArray();

    /// <summary>The first-run level.</summary>
    public int Level { get; private set; } = 2;

    public QualityLevel Current => Levels[Level];

    /// <summary>Whether the last change asked for its costly parts (shadow maps, anti-aliasing) at once.</summary>
    public bool ExpensiveChangesApplied { get; private set; } = true;

    /// <summary>Raised after every change of level, with the new level.</summary>
    public event Action<int>? Changed;

    public bool SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        if (level < 0 || level >= Levels.Count) return false;
        ExpensiveChangesApplied = applyExpensiveChanges;
        if (level == Level) return true;
        Level = level;
        Changed?.Invoke(level);
        return true;
    }

    public string GetName(int level) => level >= 0 && level < Levels.Count ? Levels[level].Name : "";
}

public static class QualityWorldExtensions
{
    public static QualitySettings Quality(this World world) => world.Context<QualitySettings>();
}
