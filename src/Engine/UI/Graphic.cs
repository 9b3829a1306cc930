namespace Engine;

/// <summary>
/// A picture for images: either RGBA pixels made in code or downloaded (row 0 at the top, 4 bytes a
/// pixel), or only a name the window backend resolves (thumbnails it renders from item models).
/// Bump <see cref="Version"/> after changing the pixels so the backend uploads them again.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[]? Pixels { get; }
    public int Version { get; set; }

    /// <summary>
    /// For a thumbnail: the model the window backend photographs once, <see cref="Width"/> by
    /// <see cref="Height"/> pixels, on a clear background. Without a window nothing is drawn.
    /// </summary>
    public Template? Model { get; init; }

    /// <summary>Where the thumbnail's camera looks from: yaw round the model and pitch above it, in degrees.</summary>
    public (float Yaw, float Pitch) ModelView { get; init; } = (-20f, 22f);

    public Sprite(string name, int width = 0, int height = 0, byte[]? pixels = null)
    {
        if (pixels is not null && (width <= 0 || height <= 0 || pixels.Length != width * height * 4))
            throw new ArgumentException($"Sprite '{name}': {pixels.Length} bytes do not make {width} x {height} RGBA pixels.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public override string ToString() => Name;
}

/// <summary>Something drawn in a UI rect; a raycast target takes presses (and blocks those behind it).</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured rect, optionally with a sprite, rounded corners, a border-only look and a soft shadow.
/// As a filled image it shows only <see cref="FillAmount"/> of itself (bars, timers): horizontal from
/// the left (origin 0) or right (1), vertical from the bottom (0) or top (1), radial from the bottom
/// (0), right (1), top (2) or left (3).
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Kept in [0, 1]; a NaN (0/0 from a caller) counts as empty.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>When above 0 only an outline of this width (canvas units) is drawn: selection borders.</summary>
    public float BorderWidth { get; set; }

    /// <summary>Draws a soft dark shadow under the rect, which lifts panels off the 3D scene.</summary>
    public bool Shadow { get; set; }

    /// <summary>A shortcut for a filled image.</summary>
    public Image SetFill(FillMethod method, float amount, int origin = 0)
    {
        Type = ImageType.Filled;
        FillMethod = method;
        FillAmount = amount;
        FillOrigin = origin;
        return this;
    }
}
