using System.Numerics;

namespace Engine;

/// <summary>
/// Screen effects drawn over the finished 3D view, each off until a scene or the game turns it on.
/// The window backend draws them simply, in one pass after the scene and before the UI; the
/// headless host only keeps the settings.
/// </summary>
public sealed class ImageEffects
{
    public Vignette Vignette { get; } = new();
    public ColorCurves ColorCurves { get; } = new();
    public SunShafts SunShafts { get; } = new();
    public GlobalFog GlobalFog { get; } = new();

    /// <summary>Whether any effect is on, so the backend can skip the pass.</summary>
    public bool Any => Vignette.Enabled || ColorCurves.Enabled || SunShafts.Enabled || GlobalFog.Enabled;
}

public abstract class ImageEffect
{
    public bool Enabled { get; set; }
}

/// <summary>Darkened edges; <see cref="ChromaticAberration"/> fringes them with a little colour.</summary>
public sealed class Vignette : ImageEffect
{
    /// <summary>How dark the corners get, 0 to 1.</summary>
    public float Intensity { get; set; } = 0.35f;
    /// <summary>How far in from the edges the darkening reaches, as a share of the shorter side.</summary>
    public float Reach { get; set; } = 0.35f;
    public float ChromaticAberration { get; set; } = 0.15f;
}

/// <summary>A colour grade: each channel scaled by <see cref="Gain"/> (at most 1) and lifted by <see cref="Lift"/>.</summary>
public sealed class ColorCurves : ImageEffect
{
    public Vector3 Gain { get; set; } = new(1f, 0.97f, 0.92f);
    public Vector3 Lift { get; set; } = new(0.02f, 0.015f, 0f);
}

/// <summary>Light streaming from the sun where it stands in view: a glow and soft rays added over the scene.</summary>
public sealed class SunShafts : ImageEffect
{
    public Color Color { get; set; } = new(1f, 0.93f, 0.75f);
    public float Intensity { get; set; } = 0.35f;
    /// <summary>The glow's radius as a share of the screen's height.</summary>
    public float Radius { get; set; } = 0.45f;
}

/// <summary>A haze of the scene's fog colour over the far part of the view, thickest at the top of the screen.</summary>
public sealed class GlobalFog : ImageEffect
{
    /// <summary>The haze's strength at the top of the screen, 0 to 1.</summary>
    public float Density { get; set; } = 0.25f;
    /// <summary>How far down the screen it reaches, 0 to 1.</summary>
    public float Reach { get; set; } = 0.55f;
}
