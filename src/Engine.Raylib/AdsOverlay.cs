/*
 * Paints the ads service's current state over the frame and turns presses into calls back on that
 * service, keeping no ad state itself. HandlePress and Draw take their rectangles from the same
 * CloseButton and BannerRect, so the pressed area follows the drawn one as long as both get the
 * same width and height. Draw works for an AdsService, while presses reach only a
 * StandInAdsService; for other services HandlePress returns false.
 */
using System.Numerics;
using Engine.Ads;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the stand-in ads: a full-screen card with a close button while an ad is shown, and a box
/// at the screen's edge for each visible banner. While the card is up it takes every press.
/// </summary>
public static class AdsOverlay
{
    static readonly Raylib_cs.Color Backdrop = new(16, 22, 28, 235);
    static readonly Raylib_cs.Color Card = new(240, 236, 222, 255);
    static readonly Raylib_cs.Color Ink = new(40, 52, 58, 255);
    static readonly Raylib_cs.Color Accent = new(92, 160, 98, 255);
    static readonly Raylib_cs.Color BannerFill = new(236, 232, 214, 240);

    public static bool IsCardShown(IAdsService ads) => ads is AdsService { ShownAd: not null };

    /// <summary>
    /// A 48-pixel square set 24 pixels in from the top and right edges: at width 1280 it spans x
    /// 1208 to 1256.
    /// </summary>
    static Rectangle CloseButton(int width, int height) => new(width - 72, 24, 48, 48);

    static Rectangle BannerRect(BannerAd banner, int width, int height)
    {
        // A 320 by 50 banner becomes 640 by 70, so at the bottom of a 1280 by 720 window it starts
        // at x 320, y 650.
        float w = Math.Min(width, banner.Size.Width * 2f), h = banner.Size.Height * 1.4f;
        float y = banner.Position == AdPosition.Top ? 0 : height - h;
        return new Rectangle((width - w) / 2, y, w, h);
    }

    /// <summary>Handles a press on the card's close button or a banner; true when the press was the ads'.</summary>
    public static bool HandlePress(IAdsService ads, Vector2 topLeftPointer, int width, int height)
    {
        if (ads is not StandInAdsService standIn) return false;
        if (standIn.ShownAd is not null)
        {
            if (CheckCollisionPointRec(topLeftPointer, CloseButton(width, height))) standIn.CloseShownAd();
            return true;
        }
        foreach (var banner in standIn.VisibleBanners)
        {
            if (!CheckCollisionPointRec(topLeftPointer, BannerRect(banner, width, height))) continue;
            standIn.PressBanner(banner);
            return true;
        }
        return false;
    }

    public static void Draw(IAdsService ads, Font font, int width, int height)
    {
        if (ads is not AdsService service) return;
        foreach (var banner in service.VisibleBanners)
        {
            var r = BannerRect(banner, width, height);
            DrawRectangleRec(r, BannerFill);
            DrawRectangleLinesEx(r, 2, Accent);
            DrawCentered(font, "Advertisement", new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), 20, Ink);
        }
        // The card comes after the banners so its backdrop covers them, matching HandlePress,
        // which doesn't test banners while an ad is shown.
        if (service.ShownAd is not { } shown) return;
        DrawRectangle(0, 0, width, height, Backdrop);
        float cw = width * 0.6f, ch = height * 0.55f;
        var card = new Rectangle((width - cw) / 2, (height - ch) / 2, cw, ch);
        DrawRectangleRounded(card, 0.08f, 8, Card);
        var centre = new Vector2(width / 2f, card.Y + ch * 0.4f);
        DrawCentered(font, shown.Kind == AdKind.Rewarded ? "Rewarded advertisement" : "Advertisement", centre, 34, Ink);
        DrawCentered(font, shown.Kind == AdKind.Rewarded ? "Close it to collect your reward" : "Close it to go on", centre + new Vector2(0, 48), 22, Accent);
        var close = CloseButton(width, height);
        // This disc fits inside the square HandlePress tests, so a press in the square's corners
        // closes the ad too.
        DrawCircle((int)(close.X + close.Width / 2), (int)(close.Y + close.Height / 2), close.Width / 2, Card);
        DrawCentered(font, "×", new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2), 36, Ink);
    }

    static void DrawCentered(Font font, string text, Vector2 centre, float size, Raylib_cs.Color color)
    {
        // Size and spacing must match the draw call below, or half the measured size no longer
        // centres the text.
        var m = MeasureTextEx(font, text, size, 1);
        DrawTextEx(font, text, centre - m / 2, size, 1, color);
    }
}
