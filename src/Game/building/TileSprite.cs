using Engine;

namespace Terrarium;

/// <summary>
/// The flat look of a town-builder tile: its picture, the tint it is drawn with and whether it is
/// mirrored left to right. Nothing in the terrarium draws tiles; the look is kept for whoever does.
/// </summary>
public sealed class TileSprite : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
}
