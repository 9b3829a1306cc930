using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>
/// The UI drawn over the scene, kept as a picture while it stays the same. A frame whose draw list
/// equals the last one (same commands, same sprite pictures, same font) only lays the kept picture
/// over the window, and only where the UI is; a list that changes is drawn again in that same
/// frame, so a press, a counter or a panel shows at once. While the UI changes frame after frame
/// (a fade, a slide) it is drawn straight onto the window, as keeping it would only add a copy.
/// <para>
/// The picture holds premultiplied colour: drawn into with the usual blend for colour and "one
/// over" for alpha, then laid over the window with "one, one minus alpha", which gives what the
/// commands drawn one by one over the window give, to a level of rounding.
/// </para>
/// </summary>
public sealed class UiLayer(WindowCopy copy) : IDisposable
{
    /// <summary>The side, in pixels, of the squares the UI's area is counted in.</summary>
    public const int Tile = 8;

    // The GL enums raylib's custom blend takes.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public enum Way { Direct, Redrawn, Kept }

    RenderTexture2D target;
    List<UiDrawCommand>? last;
    (uint Texture, int Version)[] lastPictures = [];
    (uint Texture, int Version)[] pictures = [];
    uint lastFont;
    float lastSpacing;
    int lastWidth, lastHeight;
    bool held, changedLastFrame;
    bool[] covered = [];
    int columns, rows;
    readonly List<Rectangle> spans = new();

    /// <summary>How the last frame's UI reached the window.</summary>
    public Way LastWay { get; private set; }

    /// <summary>The screen areas (y down) the kept picture is laid over, after the last redraw.</summary>
    public IReadOnlyList<Rectangle> Spans => spans;

    public void Draw(UiDrawList list, Font font)
    {
        UiRenderer.Prepare(list);
        bool same = Same(list, font);
        if (!same)
        {
            Remember(list, font);
            bool again = changedLastFrame;
            changedLastFrame = true;
            if (again)
            {
                held = false;
                UiRenderer.DrawCommands(list, font, copy.ColourOnly);
                LastWay = Way.Direct;
                return;
            }
            held = false;
        }
        else changedLastFrame = false;

        if (!held)
        {
            if (!Redraw(list, font))
            {
                UiRenderer.DrawCommands(list, font, copy.ColourOnly);
                LastWay = Way.Direct;
                return;
            }
            LastWay = Way.Redrawn;
        }
        else LastWay = Way.Kept;
        LayOver(list.ScreenHeight);
    }

    /// <summary>The same list as last frame's, with the same pictures behind its sprites.</summary>
    bool Same(UiDrawList list, Font font)
    {
        var commands = list.Commands;
        if (pictures.Length < commands.Count) pictures = new (uint, int)[commands.Count * 2];
        for (int i = 0; i < commands.Count; i++)
            pictures[i] = commands[i].Sprite is { } sprite && UiRenderer.TextureOf(sprite) is { } t ? (t.Id, sprite.Version) : default;
        if (last is null || last.Count != commands.Count || lastFont != font.Texture.Id || lastSpacing != UiRenderer.LetterSpacing
            || lastWidth != list.ScreenWidth || lastHeight != list.ScreenHeight) return false;
        for (int i = 0; i < commands.Count; i++)
            if (pictures[i] != lastPictures[i] || !SameCommand(commands[i], last[i])) return false;
        return true;
    }

    void Remember(UiDrawList list, Font font)
    {
        last = list.Commands;
        (lastPictures, pictures) = (pictures, lastPictures);
        if (pictures.Length < lastPictures.Length) pictures = new (uint, int)[lastPictures.Length];
        lastFont = font.Texture.Id;
        lastSpacing = UiRenderer.LetterSpacing;
        lastWidth = list.ScreenWidth;
        lastHeight = list.ScreenHeight;
    }

    static bool SameCommand(UiDrawCommand a, UiDrawCommand b)
    {
        if (a.Kind != b.Kind || a.Rect != b.Rect || a.Color != b.Color || a.Clip != b.Clip) return false;
        switch (a.Kind)
        {
            case UiDrawKind.Rect:
                return a.CornerRadius == b.CornerRadius && a.BorderWidth == b.BorderWidth && ReferenceEquals(a.Sprite, b.Sprite)
                    && a.Uv == b.Uv && a.Radial == b.Radial && a.FillAmount == b.FillAmount && a.FillOrigin == b.FillOrigin
                    && a.FillClockwise == b.FillClockwise;
            case UiDrawKind.Text:
                if (a.FontSize != b.FontSize || a.Alignment != b.Alignment || a.Wrap != b.Wrap || a.LineSpacing != b.LineSpacing
                    || a.ShadowColor != b.ShadowColor) return false;
                if (ReferenceEquals(a.Runs, b.Runs)) return true;
                if (a.Runs is null || b.Runs is null || a.Runs.Count != b.Runs.Count) return false;
                for (int i = 0; i < a.Runs.Count; i++)
                    if (a.Runs[i] != b.Runs[i]) return false;
                return true;
            default:
                return a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2;
        }
    }

    /// <summary>Draws the list into the kept picture and works out the squares it covers.</summary>
    bool Redraw(UiDrawList list, Font font)
    {
        int width = list.ScreenWidth, height = list.ScreenHeight;
        if (width <= 0 || height <= 0) return false;
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) UnloadRenderTexture(target);
            target = LoadRenderTexture(width, height);
            if (target.Id == 0) return false;
            SetTextureFilter(target.Texture, TextureFilter.Point);
        }
        columns = (width + Tile - 1) / Tile;
        rows = (height + Tile - 1) / Tile;
        if (covered.Length != columns * rows) covered = new bool[columns * rows];
        else Array.Clear(covered);

        BeginTextureMode(target);
        ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        UiRenderer.Cover = Mark;
        try { UiRenderer.DrawCommands(list, font, copy.ColourOnly); }
        finally
        {
            UiRenderer.Cover = null;
            EndBlendMode();
            EndTextureMode();
        }
        Gather(width, height);
        held = true;
        return true;
    }

    void Mark(Rectangle area)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(area.X) / Tile), y0 = Math.Max(0, (int)MathF.Floor(area.Y) / Tile);
        int x1 = Math.Min(columns - 1, (int)MathF.Ceiling(area.X + area.Width) / Tile);
        int y1 = Math.Min(rows - 1, (int)MathF.Ceiling(area.Y + area.Height) / Tile);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                covered[y * columns + x] = true;
    }

    /// <summary>The covered squares as few rectangles: runs along each row, stacked where rows repeat.</summary>
    void Gather(int width, int height)
    {
        spans.Clear();
        var open = new List<(int X0, int X1, int Y0)>();
        var row = new List<(int X0, int X1)>();
        for (int y = 0; y <= rows; y++)
        {
            row.Clear();
            if (y < rows)
                for (int x = 0; x < columns; x++)
                {
                    if (!covered[y * columns + x]) continue;
                    int start = x;
                    while (x + 1 < columns && covered[y * columns + x + 1]) x++;
                    row.Add((start, x + 1));
                }
            // A run carries on from the row above when it spans the same squares.
            var next = new List<(int X0, int X1, int Y0)>();
            foreach (var o in open)
            {
                int k = row.IndexOf((o.X0, o.X1));
                if (k >= 0)
                {
                    next.Add(o);
                    row[k] = (-1, -1);
                }
                else Close(o, y, width, height);
            }
            foreach (var r in row)
                if (r.X0 >= 0) next.Add((r.X0, r.X1, y));
            open = next;
        }
    }

    void Close((int X0, int X1, int Y0) run, int y1, int width, int height)
    {
        int x = run.X0 * Tile, y = run.Y0 * Tile;
        spans.Add(new Rectangle(x, y, Math.Min(run.X1 * Tile, width) - x, Math.Min(y1 * Tile, height) - y));
    }

    /// <summary>The kept picture over the window, where the UI is.</summary>
    void LayOver(int height)
    {
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        copy.BeginTextured();
        foreach (var s in spans)
            // The picture's rows run bottom first.
            DrawTexturePro(target.Texture, new Rectangle(s.X, height - s.Y - s.Height, s.Width, -s.Height), s, Vector2.Zero, 0, RlColor.White);
        copy.EndTextured();
        EndBlendMode();
    }

    /// <summary>Forgets the kept picture: the next frame draws the UI again.</summary>
    public void Forget()
    {
        held = false;
        last = null;
    }

    public void Dispose()
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        target = default;
        Forget();
    }
}
