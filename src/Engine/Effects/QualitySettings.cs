namespace Engine;

public enum ShadowQuality { None, Hard, Soft }

/// <summary>
/// What one quality level asks of the renderer. <c>ShadowMapSize</c> is the side of the sun's shadow
/// map in texels and <c>ShadowDistance</c> the width of the shadowed square round what the camera
/// looks at; <c>ParticleDensity</c> is the share (0 to 1) of each particle system's emission and cap;
/// <c>DrawDistance</c> the farthest distance drawn, in world units; <c>AntiAliasing</c> the samples per
/// pixel (0 for none: the scene is drawn that many times larger and filtered down);
/// <c>ImageEffects</c> the extra screen effects the build scene's camera turns on from level 4;
/// <c>DetailBias</c> scales the on-screen sizes at which round shapes step down to fewer facets (above
/// 1 they step down sooner); <c>ResolutionScale</c> the share of the window's resolution the 3D scene
/// is drawn at (the UI always at full size).
/// </summary>
public sealed record QualityLevel(
    string Name,
    ShadowQuality Shadows,
    int ShadowMapSize,
    float ShadowDistance,
    float ParticleDensity,
    float DrawDistance,
    int AntiAliasing,
    bool ImageEffects,
    float DetailBias,
    float ResolutionScale);

/// <summary>
/// The six graphics levels, 0 VeryLow to 5 Ultra, and the current one. One instance per world:
/// <c>world.Context&lt;QualitySettings&gt;()</c> or <c>world.Quality()</c>. A level outside 0 to 5
/// is refused and the current level stays.
/// </summary>
public sealed class QualitySettings
{
    // What each level sets, cheapest first; every step up costs more and shows more. The shadow
    // map is drawn again only when something that casts changes, so its size costs memory more
    // than time; the samples per lit pixel are what every frame pays for.
    //   VeryLow   no shadows; a quarter of the particles; drawn to 60 units; round shapes coarse
    //             early (bias 2.5); the scene at 60 % of the window's resolution.
    //   Low       no shadows; 40 % of the particles; to 90 units; coarse sooner (1.6); at 80 %.
    //   Medium    hard shadows (2x2 depth samples) from a 2048 map over up to 30 units; 60 % of
    //             the particles; to 140 units; standard detail; full resolution.
    //   High      soft shadows (3x3 samples), 2048 map over 45 units; 80 % of the particles; to
    //             200 units; finer round shapes (0.75).
    //   VeryHigh  soft shadows, 4096 map over 60 units; every particle; to 300 units; 2 samples a
    //             pixel of anti-aliasing; image effects; finer still (0.5).
    //   Ultra     soft shadows, 4096 map over 90 units; every particle; to 500 units; 4 samples a
    //             pixel; image effects; the finest round shapes (0.35).
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("VeryLow", ShadowQuality.None, 0, 0, 0.25f, 60, 0, false, 2.5f, 0.6f),
        new QualityLevel("Low", ShadowQuality.None, 0, 0, 0.4f, 90, 0, false, 1.6f, 0.8f),
        new QualityLevel("Medium", ShadowQuality.Hard, 2048, 30, 0.6f, 140, 0, false, 1f, 1f),
        new QualityLevel("High", ShadowQuality.Soft, 2048, 45, 0.8f, 200, 0, false, 0.75f, 1f),
        new QualityLevel("VeryHigh", ShadowQuality.Soft, 4096, 60, 1f, 300, 2, true, 0.5f, 1f),
        new QualityLevel("Ultra", ShadowQuality.Soft, 4096, 90, 1f, 500, 4, true, 0.35f, 1f),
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
