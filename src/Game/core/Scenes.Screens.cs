/*
 * Puts the text canvases over two scenes whose builders call these methods last: title, tagline
 * and leaf over the splash, one caption over the loading scene.
 */
using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>The writing over the splash and the loading scene.</summary>
public static partial class Scenes
{
    public const string GameTitle = "Terrarium";
    public const string Tagline = "a small world under glass";

    static void SplashScreen(World world)
    {
        var canvas = Ui.CreateCanvas(world, "Canvas_Splash").Transform;
        var title = Ui.CreateText(canvas, "Title", GameTitle, 84, TextAnchor.MiddleCenter);
        title.Rect().Place(Anchor.Top, new Vector2(0, -48), new Vector2(900, 110));
        title.Color = Color.FromHex("#2F4A3A");
        var line = Ui.CreateText(canvas, "Tagline", Tagline, 28, TextAnchor.MiddleCenter);
        line.Rect().Place(Anchor.Top, new Vector2(0, -136), new Vector2(900, 40));
        line.Color = Color.FromHex("#5E7A66");
        // The 208 is measured from the screen's centre line to suit this title at size 84, not
        // taken from the text's width, so a new title or font size needs a new offset.
        var leaf = Ui.CreateImage(canvas, "Leaf", sprite: Icons.Leaf);
        // A sprout on the title's last letter.
        leaf.Rect().Place(Anchor.Top, new Vector2(208, -36), new Vector2(44, 44));
    }

    static void LoadingScreen(World world)
    {
        // The caption hangs from the bottom edge because the loading camera frames the pot above
        // it.
        var canvas = Ui.CreateCanvas(world, "Canvas_Loading").Transform;
        var text = Ui.CreateText(canvas, "Loading", "Back to the garden\u2026", 34, TextAnchor.MiddleCenter);
        text.Rect().Place(Anchor.Bottom, new Vector2(0, 70), new Vector2(900, 50));
        text.Shadow = true;
    }
}
