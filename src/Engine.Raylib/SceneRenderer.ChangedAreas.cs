using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's frames over the kept one: only what moved is given back and drawn again.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Over the kept frame: what last frame's movers covered gets the kept picture back, then the
    /// box round everything that moves now gets the bare still frame (colour and depth) and what
    /// moves, the glass and the particles drawn over it, gathered, culled and sorted once. With
    /// <see cref="Tiles"/>, only the tiles of the box that something moving touches get the bare
    /// frame; the others keep the glazed one, at the near plane's depth (see <see cref="TileSize"/>).
    /// </summary>
    void DrawOverStill(RenderTexture2D target, in Camera3D view, RenderSettings settings, in Lighting lighting, int width, int height)
    {
        FindOver();
        var box = MovingBox(width, height);
        FrameSections.Mark("moving box");
        // A target that already holds this kept frame needs back only what moved over it last frame.
        bool tiles = Tiles && CanCover(width, height);
        // The glass drawn again only on what the movers cover needs a stencil in the target too.
        bool masked = tiles && MaskGlass && !bigMoving && Stencils && WithStencil(target);
        // (Switching between tiles and the whole box starts afresh: each leaves the target as the other does not expect.)
        bool holds = targetHoldsStill == (target.Id, storeNumber) && tiles == lastTiled && masked == lastMasked;
        targetHoldsStill = (target.Id, storeNumber);
        lastTiled = tiles;
        lastMasked = masked;
        if (tiles)
        {
            if (!holds)
            {
                CopyColour(glazedTarget, target, (0, 0, width, height));
                CopyDepth(nearTarget, target, (0, 0, width, height));
            }
            else CoverStale(target, width, height);
            FrameSections.Mark("give back kept");
            GiveTouched(target, masked, width, height);
            (touched, touchedLast) = (touchedLast, touched);
            // What moves is drawn over every pixel of the tiles given back.
            if (box.W > 0) box = OutToTiles(box, width, height);
            FrameSections.Mark("bare still box");
            lastBox = default;
        }
        else
        {
            if (!holds) CopyColour(glazedTarget, target, (0, 0, width, height));
            else foreach (var part in Outside(lastBox, box)) CopyColour(glazedTarget, target, part);
            lastBox = box;
            Array.Clear(touchedLast);
            FrameSections.Mark("give back kept");
            if (box.W > 0) Copy(stillTarget, target, box.X, box.Y, box.W, box.H);
            FrameSections.Mark("bare still box");
        }
        MovingBoxShare = box.W <= 0 ? 0f : (float)box.W * box.H / Math.Max(1, width * height);
        BigGlassOverMoversOnly = masked;
        BeginTextureMode(target);
        if (box.W <= 0) return;
        var (x, y, w, h) = box;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Begin3D(view, settings, lighting);
        try
        {
            if (masked) DrawMasked();
            else DrawLayer(Layer.Moving, "movers");
        }
        finally
        {
            End3D();
            Rlgl.DisableScissorTest();
        }
    }

    (int X, int Y, int W, int H) lastBox;
    bool lastTiled, lastMasked;

    /// <summary>The share of the frame inside the box round what moves that the last frame over the kept one drew again in, 0 to 1.</summary>
    public float MovingBoxShare { get; private set; }

    /// <summary>The parts of <paramref name="a"/> outside <paramref name="b"/>, as up to four boxes.</summary>
    static IEnumerable<(int X, int Y, int W, int H)> Outside((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
    {
        if (a.W <= 0 || a.H <= 0) yield break;
        if (b.W <= 0 || b.H <= 0 || b.X >= a.X + a.W || a.X >= b.X + b.W || b.Y >= a.Y + a.H || a.Y >= b.Y + b.H)
        {
            yield return a;
            yield break;
        }
        int top = Math.Max(a.Y, b.Y), bottom = Math.Min(a.Y + a.H, b.Y + b.H);
        if (b.Y > a.Y) yield return (a.X, a.Y, a.W, b.Y - a.Y);
        if (a.Y + a.H > b.Y + b.H) yield return (a.X, b.Y + b.H, a.W, a.Y + a.H - b.Y - b.H);
        if (b.X > a.X) yield return (a.X, top, b.X - a.X, bottom - top);
        if (a.X + a.W > b.X + b.W) yield return (b.X + b.W, top, a.X + a.W - b.X - b.W, bottom - top);
    }

    /// <summary>
    /// The pixels (the target's own, from its bottom left) that the moving meshes and the particle
    /// systems may cover, from their bounding spheres (round every pose of what moves on the spot),
    /// as one box, empty when nothing moves; and the tiles of it they touch.
    /// </summary>
    (int X, int Y, int W, int H) MovingBox(int width, int height)
    {
        StartTiles(width, height);
        bigMoving = false;
        var whole = Box.Empty;
        var all = CollectionsMarshal.AsSpan(items);
        foreach (int i in CollectionsMarshal.AsSpan(overItems))
        {
            ref var item = ref all[i];
            if (Shown(item)) continue;
            Sphere(item, out var centre, out float radius);
            if (!InView(centre, radius, out float depth)) continue;
            if (item.Transparent && Big(radius, depth)) bigMoving = true;
            Take(ref whole, item, centre, radius, width, height);
        }
        foreach (var system in particleSystems)
        {
            var particles = system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                Take(ref whole, system.WorldSpace ? p.Position : system.Transform.TransformPoint(p.Position), p.Size * 0.75f, width, height);
            }
        }
        return Pixels(whole, width, height);
    }

    /// <summary>A sphere that moves: its tiles are touched and the box grows round it.</summary>
    void Take(ref Box whole, Vector3 centre, float radius, int width, int height)
    {
        var one = Box.Empty;
        one.Grow(this, centre, radius);
        if (one.IsEmpty) return;
        whole.Add(one);
        var (x, y, w, h) = Pixels(one, width, height);
        if (w > 0) Touch(x, y, w, h);
    }

    /// <summary>
    /// A mesh that moves, by its sphere; one big on screen but of few triangles (the turning dome of
    /// stars round the whole scene) by each of its triangles, so the empty sky between them stays untouched.
    /// </summary>
    void Take(ref Box whole, in Pending item, Vector3 centre, float radius, int width, int height)
    {
        if (item.Moves || item.Mesh.Source is not { } source || source.Triangles.Length > 3 * MostTrianglesTouched || !Tiles)
        {
            Take(ref whole, centre, radius, width, height);
            return;
        }
        var one = Box.Empty;
        one.Grow(this, centre, radius);
        var (_, _, w, h) = Pixels(one, width, height);
        if (w * h < BigOnScreen * TileSize * TileSize)
        {
            Take(ref whole, centre, radius, width, height);
            return;
        }
        var vertices = source.Vertices;
        var triangles = source.Triangles;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var a = Vector3.Transform(vertices[triangles[t]], item.Matrix);
            var b = Vector3.Transform(vertices[triangles[t + 1]], item.Matrix);
            var c = Vector3.Transform(vertices[triangles[t + 2]], item.Matrix);
            var mid = (a + b + c) / 3f;
            float reach = MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(a, mid), MathF.Max(Vector3.DistanceSquared(b, mid), Vector3.DistanceSquared(c, mid))));
            if (!InView(mid, reach, out _)) continue;
            Take(ref whole, mid, reach, width, height);
        }
    }

    // A moving mesh of at most this many triangles covering at least this many tiles is touched triangle by triangle.
    const int MostTrianglesTouched = 4096, BigOnScreen = 64;

    static (int X, int Y, int W, int H) Pixels(in Box box, int width, int height)
    {
        if (box.IsEmpty) return default;
        var (minX, minY, maxX, maxY) = box.Whole ? (-1f, -1f, 1f, 1f) : (box.MinX, box.MinY, box.MaxX, box.MaxY);
        // A pixel more all round for rounding.
        int x = Math.Clamp((int)MathF.Floor((minX * 0.5f + 0.5f) * width) - 2, 0, width);
        int y = Math.Clamp((int)MathF.Floor((minY * 0.5f + 0.5f) * height) - 2, 0, height);
        int w = Math.Clamp((int)MathF.Ceiling((maxX * 0.5f + 0.5f) * width) + 2, 0, width) - x;
        int h = Math.Clamp((int)MathF.Ceiling((maxY * 0.5f + 0.5f) * height) + 2, 0, height) - y;
        return w > 0 && h > 0 ? (x, y, w, h) : default;
    }

    // ---- the tiles of the box that nothing moving touches ----

    // Over the kept frame, glass, the stars and everything see-through are drawn again where
    // something moves behind or in front of them. Round a swarm that box is most of the view, and
    // drawing the glass over all of it is most of such a frame. So the box is cut into tiles, and
    // the tiles no moving sphere touches get the glazed kept picture and the nearest depth there
    // is before anything is drawn: whatever follows fails the depth test there at once, and only
    // the touched tiles pay for the glass.
    const int TileSize = 16;
    bool[] touched = [];
    int tilesAcross, tilesUp;

    void StartTiles(int width, int height)
    {
        tilesAcross = (width + TileSize - 1) / TileSize;
        tilesUp = (height + TileSize - 1) / TileSize;
        if (touched.Length < tilesAcross * tilesUp) touched = new bool[tilesAcross * tilesUp];
        else Array.Clear(touched, 0, tilesAcross * tilesUp);
    }

    void Touch(int x, int y, int w, int h)
    {
        int x1 = (x + w - 1) / TileSize, y1 = (y + h - 1) / TileSize;
        for (int ty = y / TileSize; ty <= y1; ty++)
            Array.Fill(touched, true, ty * tilesAcross + x / TileSize, x1 - x / TileSize + 1);
    }

    // Which tiles moving things touched last frame, in the target that holds the kept frame.
    bool[] touchedLast = [];
    RenderTexture2D nearTarget;
    readonly List<(int X, int Y, int W, int H)> runs = new();

    static (int X, int Y, int W, int H) OutToTiles((int X, int Y, int W, int H) box, int width, int height)
    {
        int x = box.X / TileSize * TileSize, y = box.Y / TileSize * TileSize;
        int right = Math.Min((box.X + box.W + TileSize - 1) / TileSize * TileSize, width);
        int top = Math.Min((box.Y + box.H + TileSize - 1) / TileSize * TileSize, height);
        return (x, y, right - x, top - y);
    }

    /// <summary>Whether the tiles can be drawn apart: the program compiled and a target of nearest depth is at hand.</summary>
    bool CanCover(int width, int height)
    {
        if (cover.Id == Rlgl.GetShaderIdDefault() || cover.Id == 0) return false;
        if (touchedLast.Length != touched.Length) touchedLast = new bool[touched.Length];
        if (nearTarget.Id != 0 && nearTarget.Texture.Width == width && nearTarget.Texture.Height == height) return true;
        if (!Fit(ref nearTarget, width, height)) return false;
        // Its depth is the near plane's everywhere: what it is copied over, nothing later is drawn over.
        BeginTextureMode(nearTarget);
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        DrawCover(all: true, width, height);
        EndTextureMode();
        return true;
    }

    /// <summary>Tiles moving things touched last frame and not now get the glazed kept picture and the nearest depth back.</summary>
    void CoverStale(RenderTexture2D target, int width, int height)
    {
        BeginTextureMode(target);
        DrawCover(all: false, width, height);
    }

    /// <summary>
    /// The tiles moving things touch now get the bare kept depth, a block of them at a time, and the
    /// bare kept colour, or the one with the big glass when that is drawn again only over opaque movers.
    /// </summary>
    void GiveTouched(RenderTexture2D target, bool masked, int width, int height)
    {
        Runs(touched, width, height);
        foreach (var (x, y, w, h) in runs)
        {
            // The glazed picture's depth is the bare one: the glass writes none.
            Copy(masked ? firstGlazed : stillTarget, target, x, y, w, h);
        }
    }

    /// <summary>
    /// The marked tiles as blocks, in the target's pixels: runs along each row, a run standing on
    /// the same run of the row below (rows count from the bottom) taking that block on up.
    /// </summary>
    void Runs(bool[] marks, int width, int height)
    {
        runs.Clear();
        below.Clear();
        for (int ty = 0; ty < tilesUp; ty++)
        {
            row.Clear();
            int y = ty * TileSize, h = Math.Min(y + TileSize, height) - y;
            for (int tx = 0; tx < tilesAcross; tx++)
            {
                if (!marks[ty * tilesAcross + tx]) continue;
                int end = tx;
                while (end + 1 < tilesAcross && marks[ty * tilesAcross + end + 1]) end++;
                int block = -1;
                foreach (var (from, to, k) in below)
                    if (from == tx && to == end) { block = k; break; }
                if (block >= 0) runs[block] = runs[block] with { H = runs[block].H + h };
                else
                {
                    block = runs.Count;
                    int x = tx * TileSize;
                    runs.Add((x, y, Math.Min((end + 1) * TileSize, width) - x, h));
                }
                row.Add((tx, end, block));
                tx = end;
            }
            (below, row) = (row, below);
        }
    }

    List<(int From, int To, int Block)> below = new(), row = new();

    /// <summary>
    /// Every tile, or those moving things touched last frame and not now, get the glazed kept
    /// picture at the near plane's depth, in one draw, in the target bound now.
    /// </summary>
    void DrawCover(bool all, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(cover);
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetTexture(glazedTarget.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        float sx = 2f / width, sy = 2f / height;
        for (int ty = 0; ty < tilesUp; ty++)
        {
            int first = ty * tilesAcross;
            for (int tx = 0; tx < tilesAcross; tx++)
            {
                if (!all && !Stale(first + tx)) continue;
                int end = tx;
                while (end + 1 < tilesAcross && (all || Stale(first + end + 1))) end++;
                // In the target's normalised coordinates; the program puts them at the near plane.
                float left = tx * TileSize * sx - 1f, right = MathF.Min((end + 1) * TileSize * sx - 1f, 1f);
                float bottom = ty * TileSize * sy - 1f, top = MathF.Min((ty + 1) * TileSize * sy - 1f, 1f);
                Rlgl.Vertex2f(left, bottom);
                Rlgl.Vertex2f(right, bottom);
                Rlgl.Vertex2f(right, top);
                Rlgl.Vertex2f(left, top);
                tx = end;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        EndShaderMode();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    bool Stale(int tile) => touchedLast[tile] && !touched[tile];

    /// <summary>Draws only the tiles of the box that something moving touches (see <see cref="TileSize"/>); off, all of it.</summary>
    public bool Tiles { get; set; } = true;

    /// <summary>Where bounding spheres fall on screen, in normalised device coordinates.</summary>
    struct Box
    {
        public float MinX, MinY, MaxX, MaxY;
        public bool Whole;
        public static Box Empty => new() { MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue };
        public readonly bool IsEmpty => !Whole && MinX > MaxX;

        public void Add(in Box other)
        {
            if (other.Whole) Whole = true;
            else if (!other.IsEmpty)
            {
                Take(other.MinX, other.MinY);
                Take(other.MaxX, other.MaxY);
            }
        }

        public void Grow(SceneRenderer r, Vector3 centre, float radius)
        {
            var d = centre - r.eye;
            float z = Vector3.Dot(d, r.camForward), cx = Vector3.Dot(d, r.camRight), cy = Vector3.Dot(d, r.camUp);
            if (z + radius < r.near || z - radius > r.far) return;
            if (r.ortho)
            {
                Take((cx - radius) / r.halfX, (cy - radius) / r.halfY);
                Take((cx + radius) / r.halfX, (cy + radius) / r.halfY);
                return;
            }
            if (z - radius <= r.near) { Whole = true; return; }
            // The sphere lies in the box of these offsets and depths; its picture within the box's
            // corners': the least of each way over the near and far depths from the lesser offset,
            // the most from the greater.
            float nearer = 1f / (z - radius), farther = 1f / (z + radius);
            float left = cx - radius, right = cx + radius, below = cy - radius, above = cy + radius;
            Take(MathF.Min(left * nearer, left * farther) / r.tanX, MathF.Min(below * nearer, below * farther) / r.tanY);
            Take(MathF.Max(right * nearer, right * farther) / r.tanX, MathF.Max(above * nearer, above * farther) / r.tanY);
        }

        void Take(float x, float y)
        {
            MinX = MathF.Min(MinX, x); MaxX = MathF.Max(MaxX, x);
            MinY = MathF.Min(MinY, y); MaxY = MathF.Max(MaxY, y);
        }
    }

    const int ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;

    /// <summary>Copies the colour of an area from one target to another of the same size and kind.</summary>
    static void CopyColour(RenderTexture2D from, RenderTexture2D to, (int X, int Y, int W, int H) area) => Blit(from, to, area, ColorBufferBit);

    // The stencil goes along with the depth where the targets have one: the driver copies a depth
    // buffer with a stencil whole far faster than its depth alone (and a kept picture's stencil is
    // clear). A buffer missing on either side is left out of a copy.

    /// <summary>Copies the depth (and stencil) of an area from one target to another of the same size and kind.</summary>
    static void CopyDepth(RenderTexture2D from, RenderTexture2D to, (int X, int Y, int W, int H) area) => Blit(from, to, area, DepthBufferBit | StencilBufferBit);

    /// <summary>Copies colour and depth (and stencil) of an area from one target to another of the same size and kind.</summary>
    static void Copy(RenderTexture2D from, RenderTexture2D to, int x, int y, int w, int h) => Blit(from, to, (x, y, w, h), ColorBufferBit | DepthBufferBit | StencilBufferBit);

    static void Blit(RenderTexture2D from, RenderTexture2D to, (int X, int Y, int W, int H) area, int buffers)
    {
        var (x, y, w, h) = area;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(Gl.ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(Gl.DrawFramebuffer, to.Id);
        Gl.BlitFramebuffer(x, y, x + w, y + h, x, y, x + w, y + h, buffers);
    }
}
