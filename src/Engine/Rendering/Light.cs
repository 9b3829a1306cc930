namespace Engine;

public enum LightKind { Directional, Point }

/// <summary>A light; the scene's first enabled directional light shades every lit mesh.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 5f;
}

/// <summary>Scene-wide look: ambient light, sky and fog.</summary>
public sealed class RenderSettings
{
    public Color AmbientSky { get; set; } = new(0.55f, 0.6f, 0.7f);
    public Color AmbientEquator { get; set; } = new(0.45f, 0.45f, 0.45f);
    public Color AmbientGround { get; set; } = new(0.3f, 0.28f, 0.25f);
    public float AmbientIntensity { get; set; } = 1f;
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>Top and bottom colours of the sky gradient behind everything.</summary>
    public Color SkyTop { get; set; } = new(0.36f, 0.56f, 0.82f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.92f);

    /// <summary>The screen effects over the view (vignette, colour curves, sun shafts, global fog).</summary>
    public ImageEffects Effects { get; } = new();
}
