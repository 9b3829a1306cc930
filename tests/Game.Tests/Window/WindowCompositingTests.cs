using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.RaylibHost;
using Raylib_cs;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;
using Color = Engine.Color;
using Image = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;

namespace Game.Tests;

/// <summary>
/// What reaches the window after the scene: the scene's target copied onto it, and the UI laid
/// over it from its kept picture. Each is drawn both ways in a real window (software OpenGL on a
/// virtual screen) and the pictures compared.
/// </summary>
public sealed class WindowCompositingTests(ITestOutputHelper output)
{
    const int Width = 320, Height = 240;

    [DisplayFact]
    public void The_scene_reaches_the_window_as_raylibs_textured_quad_shows_it_at_full_and_at_half_size() => InWindow(() =>
    {
        using var copy = new WindowCopy();
        foreach (int scale in new[] { 1, 2 })
        {
            int w = Width / scale, h = Height / scale;
            var target = LoadRenderTexture(w, h);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Image quad = default, shown = default;
            try
            {
                // Lopsided on purpose: a flip or a shift shows.
                BeginTextureMode(target);
                ClearBackground(new RlColor(40, 90, 160, 255));
                DrawRectangle(10 / scale, 20 / scale, 120 / scale, 40 / scale, new RlColor(230, 60, 40, 255));
                DrawCircle(250 / scale, 180 / scale, 40f / scale, new RlColor(250, 220, 60, 255));
                DrawTriangle(new Vector2(40, 230) / scale, new Vector2(150, 230) / scale, new Vector2(60, 120) / scale, new RlColor(60, 200, 90, 255));
                EndTextureMode();

                quad = Frame(() => DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0, RlColor.White));
                shown = Frame(() => copy.ToWindow(target, Width, Height));
                Save(shown, $"scene-on-window-{scale}.png");
                var (differing, worst) = Compare(quad, shown, 0);
                Assert.True(differing == 0, $"At 1/{scale} size {differing} pixels differ between the scene on the window and a textured quad (worst {worst}).");
                Assert.Equal(new RlColor(230, 60, 40, 255), GetImageColor(shown, 30, 40));
            }
            finally
            {
                UnloadImage(quad);
                UnloadImage(shown);
                UnloadRenderTexture(target);
            }
        }
    });

    [DisplayFact]
    public void The_kept_ui_draws_what_drawing_each_command_draws_and_follows_every_change_at_once() => InWindow(() =>
    {
        RaylibFonts.Load(new Log());
        var font = RaylibFonts.Main;
        var sprite = new Sprite("dots", 8, 8, Dots(8, 8, 0));
        using var copy = new WindowCopy();
        using var layer = new UiLayer(copy);
        try
        {
            // The first frame draws the picture, the second only lays it over.
            foreach (var want in new[] { UiLayer.Way.Redrawn, UiLayer.Way.Kept, UiLayer.Way.Kept })
                Check("unchanged", Hud(sprite, "50"), want);

            // A counter that changes is drawn again that frame; one that changes every frame is drawn
            // straight onto the window until it rests (its shapes by the colour-only shader, which must
            // give raylib's own picture).
            Check("counter", Hud(sprite, "51"), UiLayer.Way.Redrawn);
            Check("counting", Hud(sprite, "52"), UiLayer.Way.Direct);
            Check("counted", Hud(sprite, "52"), UiLayer.Way.Redrawn);
            Check("rests", Hud(sprite, "52"), UiLayer.Way.Kept);

            // New pixels in a sprite under an unchanged list.
            Dots(8, 8, 3).CopyTo(sprite.Pixels!, 0);
            sprite.Version++;
            Check("sprite", Hud(sprite, "52"), UiLayer.Way.Redrawn);
            Check("sprite kept", Hud(sprite, "52"), UiLayer.Way.Kept);

            // A panel that opens (more commands), and one that closes.
            Check("panel", Hud(sprite, "52", panel: true), UiLayer.Way.Redrawn);
            Check("panel kept", Hud(sprite, "52", panel: true), UiLayer.Way.Kept);
            Check("closed", Hud(sprite, "52"), UiLayer.Way.Redrawn);
        }
        finally
        {
            UiRenderer.UnloadTextures();
            RaylibFonts.Unload();
        }

        void Check(string name, UiDrawList list, UiLayer.Way want)
        {
            var drawn = Frame(() => { Backdrop(); UiRenderer.Draw(list, font); });
            var kept = Frame(() => { Backdrop(); layer.Draw(list, font); });
            try
            {
                Assert.Equal(want, layer.LastWay);
                Save(kept, $"ui-{name}.png");
                // The kept picture stores premultiplied colour in bytes: a level of rounding per layer.
                var (differing, worst) = Compare(drawn, kept, 3);
                output.WriteLine($"{name}: {layer.LastWay}, {layer.Spans.Count} spans, {differing} pixels differ by more than 3/255, worst {worst}");
                Assert.True(differing == 0, $"{name}: {differing} pixels differ between the UI drawn command by command and the kept one (worst {worst}).");
            }
            finally
            {
                UnloadImage(drawn);
                UnloadImage(kept);
            }
        }
    });

    /// <summary>A HUD of every kind of command: see-through panels over each other, shadows, outlines, a pie, a sprite, texts, a triangle.</summary>
    static UiDrawList Hud(Sprite sprite, string counter, bool panel = false)
    {
        var list = new UiDrawList { ScreenWidth = Width, ScreenHeight = Height };
        void Add(UiDrawCommand c) => list.Commands.Add(c);
        var shadow = new Color(0, 0, 0, 0.35f);
        // A pill with its shadow, an icon and a count (y up: near the top of the screen).
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new UiRect(8, 190, 110, 38), Color = shadow, CornerRadius = 20 });
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new UiRect(10, 194, 106, 34), Color = new Color(0.2f, 0.22f, 0.25f, 0.85f), CornerRadius = 17 });
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new UiRect(16, 199, 24, 24), Color = Color.White, Sprite = sprite });
        Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new UiRect(46, 196, 64, 30), Color = Color.White, FontSize = 20, Alignment = TextAnchor.MiddleLeft,
            Runs = [new TextRun(counter, new Color(1, 1, 1))], ShadowColor = new Color(0, 0, 0, 0.6f) });
        // A round button: outline, pie of a cooldown, caption.
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new UiRect(240, 150, 60, 60), Color = new Color(0.3f, 0.3f, 0.34f, 0.7f), CornerRadius = 30 });
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new UiRect(240, 150, 60, 60), Color = new Color(1f, 0.8f, 0.3f, 0.9f), CornerRadius = 30, BorderWidth = 3 });
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new UiRect(250, 160, 40, 40), Color = new Color(0.9f, 0.3f, 0.3f, 0.6f), Radial = true, FillAmount = 0.62f, FillOrigin = 2 });
        Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new UiRect(236, 132, 68, 16), Color = Color.White, FontSize = 13, Alignment = TextAnchor.MiddleCenter,
            Runs = [new TextRun("Quit", new Color(0.9f, 0.9f, 0.9f, 0.8f))] });
        // A label straight over the scene, wider than its rect, with descenders and a shadow.
        Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new UiRect(150, 100, 40, 20), Color = Color.White, FontSize = 18, Alignment = TextAnchor.MiddleCenter, Wrap = false,
            Runs = [new TextRun("Jumpy gardens", new Color(1f, 0.95f, 0.8f))], ShadowColor = new Color(0, 0, 0, 0.6f) });
        // A button hanging over the left edge, and one far off the screen (a world label behind the camera).
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new UiRect(-20, 120, 50, 50), Color = new Color(0.2f, 0.6f, 0.3f, 0.8f), CornerRadius = 25 });
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new UiRect(900, -6700, 54, 54), Color = new Color(0, 0, 0, 0.35f), CornerRadius = 27 });
        // A bar along the bottom with tiles and a straight outline, a triangle pointing at it.
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new UiRect(20, 6, 280, 56), Color = new Color(0.15f, 0.17f, 0.2f, 0.8f), CornerRadius = 10 });
        for (int i = 0; i < 4; i++)
            Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new UiRect(28 + 68 * i, 12, 60, 44), Color = new Color(0.3f, 0.33f, 0.38f, 0.9f), CornerRadius = 8 });
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new UiRect(96, 12, 60, 44), Color = new Color(0.4f, 0.8f, 0.4f), BorderWidth = 2 });
        Add(new UiDrawCommand { Kind = UiDrawKind.Triangle, P0 = new Vector2(150, 66), P1 = new Vector2(170, 66), P2 = new Vector2(160, 80), Color = new Color(1, 1, 1, 0.75f) });
        if (panel)
        {
            // A see-through panel with a wrapped, clipped, two-coloured text over what lies below.
            var box = new UiRect(120, 70, 150, 110);
            Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = box, Color = new Color(0.08f, 0.1f, 0.12f, 0.75f), CornerRadius = 12 });
            Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new UiRect(128, 70, 134, 102), Clip = new UiRect(124, 80, 142, 80), Color = Color.White, FontSize = 15, Wrap = true, LineSpacing = 1.15f,
                Runs = [new TextRun("Open the tab in the bar at the bottom to see ", new Color(0.95f, 0.95f, 0.95f)), new TextRun("your plants and more than fits.", new Color(1f, 0.75f, 0.2f))] });
        }
        return list;
    }

    /// <summary>A scene-like backdrop: colour bands and shapes the UI's see-through parts show.</summary>
    static void Backdrop()
    {
        ClearBackground(new RlColor(120, 170, 220, 255));
        DrawRectangle(0, 120, Width, 120, new RlColor(90, 160, 70, 255));
        DrawCircle(180, 120, 70, new RlColor(230, 140, 60, 255));
        DrawRectangleGradientH(0, 0, Width, 40, new RlColor(250, 250, 250, 255), new RlColor(20, 20, 60, 255));
    }

    static byte[] Dots(int w, int h, int seed)
    {
        var pixels = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            pixels[i * 4] = (byte)(40 * ((i + seed) % 7));
            pixels[i * 4 + 1] = (byte)(200 - 20 * ((i + seed) % 5));
            pixels[i * 4 + 2] = (byte)(255 * ((i / w + seed) % 2));
            pixels[i * 4 + 3] = (byte)((i + seed) % 3 == 0 ? 255 : 140);
        }
        return pixels;
    }

    /// <summary>One frame drawn by <paramref name="draw"/>, read back before it is shown.</summary>
    static Image Frame(Action draw)
    {
        BeginDrawing();
        ClearBackground(RlColor.Black);
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        return image;
    }

    static void Save(Image image, string name)
    {
        // The pictures stay behind for a person to look at; each run replaces them.
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "terrarium-compositing")).FullName;
        ExportImage(image, Path.Combine(folder, name));
    }

    static (int Differing, int Worst) Compare(Image a, Image b, int tolerance) => TestWindow.Compare(a, b, Width, Height, tolerance);

    /// <summary>Runs <paramref name="body"/> with a window open on a virtual screen, software OpenGL.</summary>
    void InWindow(Action body) => TestWindow.Open(output, Width, Height, "compositing", body);
}
