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
    /// moves, the glass and the particles drawn over it, gathered, culled and sorted once.
    /// </summary>
    void DrawOverStill(RenderTexture2D target, in Camera3D view, RenderSettings settings, in Lighting lighting, int width, int height)
    {
        var box = MovingBox(width, height);
        FrameSections.Mark("moving box");
        // A target that already holds this kept frame needs back only what moved over it last frame.
        bool holds = targetHoldsStill == (target.Id, storeNumber);
        targetHoldsStill = (target.Id, storeNumber);
        if (!holds) CopyColour(glazedTarget, target, (0, 0, width, height));
        else foreach (var part in Outside(lastBox, box)) CopyColour(glazedTarget, target, part);
        lastBox = box;
        MovingBoxShare = box.W <= 0 ? 0f : (float)box.W * box.H / Math.Max(1, width * height);
        if (box.W <= 0) return;
        var (x, y, w, h) = box;
        FrameSections.Mark("give back kept");
        Copy(stillTarget, target, x, y, w, h);
        FrameSections.Mark("bare still box");
        BeginTextureMode(target);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Begin3D(view, settings, lighting);
        try
        {
            DrawOpaque(items, Layer.Moving);
            FrameSections.Mark("movers");
            DrawTransparent();
            FrameSections.Mark("transparent");
            DrawParticles();
            FrameSections.Mark("particles");
        }
        finally
        {
            End3D();
            Rlgl.DisableScissorTest();
        }
    }

    (int X, int Y, int W, int H) lastBox;

    /// <summary>The share of the frame that the last frame over the kept one drew again (the box round what moves), 0 to 1.</summary>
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

    readonly List<(int X, int Y, int W, int H)> areas = new();

    /// <summary>
    /// The pixels (the target's own, from its bottom left) that the moving meshes and the particle
    /// systems may cover, from their bounding spheres (round every pose of what moves on the spot),
    /// as one box; empty when nothing moves.
    /// </summary>
    (int X, int Y, int W, int H) MovingBox(int width, int height)
    {
        areas.Clear();
        var whole = Box.Empty;
        var all = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < all.Length; i++)
        {
            ref var item = ref all[i];
            if (Shown(item)) continue;
            Sphere(item, out var centre, out float radius);
            if (!InView(centre, radius, out _)) continue;
            whole.Grow(this, centre, radius);
        }
        foreach (var system in particleSystems)
        {
            var particles = system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                whole.Grow(this, system.WorldSpace ? p.Position : system.Transform.TransformPoint(p.Position), p.Size * 0.75f);
            }
        }
        AddArea(whole, width, height);
        return areas.Count > 0 ? areas[0] : default;
    }

    void AddArea(in Box box, int width, int height)
    {
        if (box.IsEmpty) return;
        var (minX, minY, maxX, maxY) = box.Whole ? (-1f, -1f, 1f, 1f) : (box.MinX, box.MinY, box.MaxX, box.MaxY);
        // A pixel more all round for rounding.
        int x = Math.Clamp((int)MathF.Floor((minX * 0.5f + 0.5f) * width) - 2, 0, width);
        int y = Math.Clamp((int)MathF.Floor((minY * 0.5f + 0.5f) * height) - 2, 0, height);
        int w = Math.Clamp((int)MathF.Ceiling((maxX * 0.5f + 0.5f) * width) + 2, 0, width) - x;
        int h = Math.Clamp((int)MathF.Ceiling((maxY * 0.5f + 0.5f) * height) + 2, 0, height) - y;
        if (w > 0 && h > 0) areas.Add((x, y, w, h));
    }

    /// <summary>Where bounding spheres fall on screen, in normalised device coordinates.</summary>
    struct Box
    {
        public float MinX, MinY, MaxX, MaxY;
        public bool Whole;
        public static Box Empty => new() { MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue };
        public readonly bool IsEmpty => !Whole && MinX > MaxX;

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
            // The sphere lies in the box of these offsets and depths; its picture within the box's corners'.
            for (int k = 0; k < 8; k++)
            {
                float zk = (k & 1) == 0 ? z - radius : z + radius;
                Take((cx + ((k & 2) == 0 ? -radius : radius)) / (zk * r.tanX), (cy + ((k & 4) == 0 ? -radius : radius)) / (zk * r.tanY));
            }
        }

        void Take(float x, float y)
        {
            MinX = MathF.Min(MinX, x); MaxX = MathF.Max(MaxX, x);
            MinY = MathF.Min(MinY, y); MaxY = MathF.Max(MaxY, y);
        }
    }

    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    // The binding's own declaration of this one leaves out its arguments.
    [DllImport(Rlgl.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
    const int ColorBufferBit = 0x4000, DepthBufferBit = 0x100;

    /// <summary>Copies the colour of an area from one target to another of the same size and kind.</summary>
    static void CopyColour(RenderTexture2D from, RenderTexture2D to, (int X, int Y, int W, int H) area)
    {
        var (x, y, w, h) = area;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, to.Id);
        BlitFramebuffer(x, y, x + w, y + h, x, y, x + w, y + h, ColorBufferBit);
    }

    /// <summary>Copies colour and depth of an area from one target to another of the same size and kind.</summary>
    static void Copy(RenderTexture2D from, RenderTexture2D to, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, to.Id);
        BlitFramebuffer(x, y, x + w, y + h, x, y, x + w, y + h, ColorBufferBit | DepthBufferBit);
    }
}
