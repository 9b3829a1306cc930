using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using UiColor = Engine.Color;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the engine's UI draw list over the 3D frame. The list is in pixels with y up; raylib's
/// screen has y down, so every rect is flipped against the list's screen height. Call between
/// BeginDrawing and EndDrawing, after the 3D pass.
/// </summary>
public static class UiRenderer
{
    sealed class Cached
    {
        public Texture2D Texture;
        public int Version;
    }

    static readonly Dictionary<Sprite, Cached> textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>Textures for sprites without pixels (item thumbnails rendered from models); null draws the sprite's rect in its colour.</summary>
    public static Func<Sprite, Texture2D?>? SpriteResolver { get; set; }

    /// <summary>Gap between letters as a share of the font size.</summary>
    public static float LetterSpacing { get; set; } = 0.04f;

    public static void Draw(UiDrawList list, Font font)
    {
        Prepare(list);
        DrawCommands(list, font);
    }

    /// <summary>A resolver may render into a texture of its own: it does so before anything is drawn.</summary>
    internal static void Prepare(UiDrawList list)
    {
        if (SpriteResolver is not { } resolve) return;
        foreach (var cmd in list.Commands)
            if (cmd.Kind == UiDrawKind.Rect && cmd.Sprite is { Pixels: null } pictured) resolve(pictured);
    }

    /// <summary>While set, told the screen area (y down, inside the scissor) that each drawing may touch.</summary>
    internal static Action<Rectangle>? Cover;
    static Rectangle coverClip;

    /// <summary>Whether an area that holds all a drawing may touch shows on screen (inside the scissor); tells <see cref="Cover"/> if so.</summary>
    static bool Covers(float x, float y, float w, float h)
    {
        float x0 = MathF.Max(x, coverClip.X), y0 = MathF.Max(y, coverClip.Y);
        float x1 = MathF.Min(x + w, coverClip.X + coverClip.Width), y1 = MathF.Min(y + h, coverClip.Y + coverClip.Height);
        if (x1 <= x0 || y1 <= y0) return false;
        Cover?.Invoke(new Rectangle(x0, y0, x1 - x0, y1 - y0));
        return true;
    }

    /// <summary>
    /// Draws the commands in order. With <paramref name="flat"/> (a shader of the vertex colour
    /// alone) the untextured shapes are drawn with it: the same picture, cheaper to fill. The
    /// switches cost no extra draw calls, as shapes and textured quads never share one.
    /// </summary>
    internal static void DrawCommands(UiDrawList list, Font font, Shader flat = default)
    {
        bool flatOn = false;
        float screenH = list.ScreenHeight;
        var screen = new Rectangle(0, 0, list.ScreenWidth, list.ScreenHeight);
        coverClip = screen;
        UiRect? scissor = null;
        bool scissorOn = false;

        foreach (var cmd in list.Commands)
        {
            if (cmd.Clip != scissor)
            {
                if (scissorOn) Raylib.EndScissorMode();
                scissor = cmd.Clip;
                scissorOn = scissor is not null;
                coverClip = screen;
                if (scissor is { } c)
                {
                    if (c.Width <= 0 || c.Height <= 0) { Raylib.EndScissorMode(); scissorOn = false; continue; }
                    int sx = (int)MathF.Floor(c.X), sy = (int)MathF.Floor(screenH - c.YMax), sw = (int)MathF.Ceiling(c.Width), sh = (int)MathF.Ceiling(c.Height);
                    Raylib.BeginScissorMode(sx, sy, sw, sh);
                    float x0 = Math.Max(sx, 0), y0 = Math.Max(sy, 0);
                    coverClip = new Rectangle(x0, y0, Math.Max(0, Math.Min(sx + sw, screen.Width) - x0), Math.Max(0, Math.Min(sy + sh, screen.Height) - y0));
                }
            }
            else if (scissor is { } c && (c.Width <= 0 || c.Height <= 0)) continue;

            bool shape = cmd.Kind == UiDrawKind.Triangle || cmd.Kind == UiDrawKind.Rect && (cmd.Radial || cmd.Sprite is null);
            if (flat.Id != 0 && shape != flatOn)
            {
                if (shape) Raylib.BeginShaderMode(flat);
                else Raylib.EndShaderMode();
                flatOn = shape;
            }
            switch (cmd.Kind)
            {
                case UiDrawKind.Rect: DrawRect(cmd, screenH); break;
                case UiDrawKind.Text: DrawText(cmd, font, screenH); break;
                case UiDrawKind.Triangle: DrawTriangle(cmd, screenH); break;
            }
        }
        if (flatOn) Raylib.EndShaderMode();
        if (scissorOn) Raylib.EndScissorMode();
    }

    static RlColor ToRl(UiColor c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    static Rectangle Flip(UiRect r, float screenH) => new(r.X, screenH - r.YMax, r.Width, r.Height);

    static void DrawRect(UiDrawCommand cmd, float screenH)
    {
        var rect = Flip(cmd.Rect, screenH);
        var color = ToRl(cmd.Color);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // A rounded outline lies outside its rect.
        float reach = 1 + (cmd.BorderWidth > 0 && cmd.CornerRadius > 0 ? cmd.BorderWidth : 0);
        // Nothing of it shows: drawing it would only cost.
        if (!Covers(rect.X - reach, rect.Y - reach, rect.Width + 2 * reach, rect.Height + 2 * reach)) return;

        if (cmd.Radial)
        {
            // Radial fills read best as a pie inside the rect (cooldowns, timers).
            var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
            float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
            float origin = (cmd.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
            float sweep = 360f * Math.Clamp(cmd.FillAmount, 0, 1);
            float start = cmd.FillClockwise ? origin : origin - sweep;
            Raylib.DrawCircleSector(center, radius, start, start + sweep, Math.Max(8, (int)(sweep / 6)), color);
            return;
        }

        var texture = TextureOf(cmd.Sprite);
        if (texture is { } tex)
        {
            var uv = cmd.Uv;
            var source = new Rectangle(uv.X * tex.Width, (1 - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
            Raylib.DrawTexturePro(tex, source, rect, Vector2.Zero, 0, color);
            return;
        }
        // A model's picture that could not be drawn leaves a gap rather than a blank tile.
        if (cmd.Sprite?.Model is not null) return;

        float minSide = MathF.Min(rect.Width, rect.Height);
        float roundness = cmd.CornerRadius <= 0 || minSide <= 0 ? 0 : Math.Clamp(cmd.CornerRadius * 2 / minSide, 0, 1);
        int segments = Math.Clamp((int)(cmd.CornerRadius * 0.75f), 4, 16);
        if (cmd.BorderWidth > 0)
        {
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, cmd.BorderWidth, color);
            else Raylib.DrawRectangleLinesEx(rect, cmd.BorderWidth, color);
        }
        else if (roundness > 0) Raylib.DrawRectangleRounded(rect, roundness, segments, color);
        else Raylib.DrawRectangleRec(rect, color);
    }

    static void DrawText(UiDrawCommand cmd, Font font, float screenH)
    {
        if (cmd.Runs is null || cmd.Runs.Count == 0 || cmd.FontSize <= 0) return;
        float size = cmd.FontSize;
        float spacing = size * LetterSpacing;
        var placed = TextLayout.Layout(cmd.Runs, cmd.Rect, size, cmd.Alignment, cmd.Wrap, cmd.LineSpacing,
            (s, fs) => Raylib.MeasureTextEx(font, s, fs, fs * LetterSpacing).X + fs * LetterSpacing);
        foreach (var run in placed)
        {
            if (string.IsNullOrWhiteSpace(run.Text)) continue;
            var at = new Vector2(MathF.Round(run.X), MathF.Round(screenH - run.Top));
            // Glyphs reach a little past their advance and below the line; the shadow lies lower right.
            float reach = 2 + size * 0.25f;
            if (!Covers(at.X - reach, at.Y - reach, run.Width + 2 * reach + 2, size * 1.3f + 2 * reach + 2)) continue;
            if (cmd.ShadowColor is { } shadow)
                Raylib.DrawTextEx(font, run.Text, at + new Vector2(1, 1.5f), size, spacing, ToRl(shadow));
            Raylib.DrawTextEx(font, run.Text, at, size, spacing, ToRl(run.Color));
        }
    }

    static void DrawTriangle(UiDrawCommand cmd, float screenH)
    {
        Vector2 F(Vector2 p) => new(p.X, screenH - p.Y);
        var a = F(cmd.P0);
        var b = F(cmd.P1);
        var c = F(cmd.P2);
        var color = ToRl(cmd.Color);
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        if (!Covers(minX - 1, minY - 1, MathF.Max(a.X, MathF.Max(b.X, c.X)) - minX + 2, MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - minY + 2)) return;
        // Raylib culls one winding; draw with the one it keeps.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    internal static Texture2D? TextureOf(Sprite? sprite)
    {
        if (sprite is null) return null;
        if (sprite.Pixels is null) return SpriteResolver?.Invoke(sprite);
        if (textures.TryGetValue(sprite, out var cached))
        {
            if (cached.Version != sprite.Version)
            {
                Raylib.UpdateTexture(cached.Texture, sprite.Pixels);
                cached.Version = sprite.Version;
            }
            return cached.Texture;
        }
        var image = Raylib.GenImageColor(sprite.Width, sprite.Height, new RlColor(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(texture, sprite.Pixels);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        textures[sprite] = new Cached { Texture = texture, Version = sprite.Version };
        return texture;
    }

    /// <summary>Frees the uploaded sprite textures (at shutdown, or when a scene's pictures go).</summary>
    public static void UnloadTextures()
    {
        foreach (var c in textures.Values) Raylib.UnloadTexture(c.Texture);
        textures.Clear();
    }
}
