using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's kept still frame: what has stayed put, drawn once, and what moves drawn over it where it moves.</summary>
public sealed partial class SceneRenderer
{
    // ---- what is still, and the kept still frame ----

    /// <summary>Frames a changed mesh must stay put before it counts as still again.</summary>
    const int SettleFrames = 8;
    const int CameraRestFrames = 4;

    sealed class Motion
    {
        public Matrix4x4 Matrix;
        public Color Color;
        public object? Look;
        public int Version, Flags, Quiet;
        public bool Still;
        /// <summary>Drawn into the kept frame on show (or its shadow map), and into the one being drawn.</summary>
        public bool Kept, Pending;
        public long Seen;
    }

    readonly Dictionary<Component, Motion> motions = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> gone = new();
    long frameNumber;
    // Members of the kept frame and of the one being drawn, and how many of them this frame saw;
    // settled meshes in neither wait for the next store.
    int keptCount, keptSeen, pendingCount, pendingSeen, waiting;
    bool keptChanged, pendingChanged, stillStored;
    int framesSinceCameraMoved = CameraRestFrames;
    ViewKey lastKey, storedKey;
    Lighting storedLighting;
    // The scene's look (ambient, fog, sky) the kept frame was drawn with: what moves over it is drawn so too.
    RenderSettings storedLook = new(), refreshLook = new();
    RenderTexture2D stillTarget, glazedTarget;
    // Which target holds which kept frame untouched since the last frame (nothing moved over it).
    (uint, long) targetHoldsStill;
    long storeNumber;
    long lastStoreFrame;

    /// <summary>
    /// Items that settle while a frame is kept join it at the next store, at most every this many
    /// frames (four times a second at 60); until then they are drawn over it.
    /// </summary>
    const int StoreIntervalFrames = 15;

    /// <summary>
    /// A renderer's stillness. A new one is still while no frame is kept (a scene that loads is
    /// drawn and kept at once); one that turns up in a kept scene (a spawned effect, a cloud, a
    /// placed item) is not at first, nor is one whose place, colour, mesh or flags change, until it
    /// has stayed put <see cref="SettleFrames"/> frames. A member of the kept frame that changes
    /// spoils the frame. Null when no frame is kept at all: then every mesh is as good as still.
    /// </summary>
    Motion? Track(Component c, in Matrix4x4 m, Color color, object look, int version, int flags, bool moves)
    {
        if (!StoredFrame || Target is null) return null;
        if (!motions.TryGetValue(c, out var state))
        {
            bool settled = !stillStored;
            motions.Add(c, state = new Motion { Matrix = m, Color = color, Look = look, Version = version, Flags = flags, Quiet = settled ? SettleFrames : 0, Still = settled });
        }
        else if (!Close(state.Matrix, m) || state.Color != color || !ReferenceEquals(state.Look, look) || state.Version != version || state.Flags != flags)
        {
            state.Matrix = m;
            state.Color = color;
            state.Look = look;
            state.Version = version;
            state.Flags = flags;
            state.Quiet = 0;
            // It leaves the kept frame (and the one being drawn): it is drawn over it from now on,
            // and its old picture goes with the next refresh.
            if (state.Kept)
            {
                state.Kept = false;
                keptCount--;
                keptChanged = true;
            }
            if (state.Pending)
            {
                state.Pending = false;
                pendingCount--;
                pendingChanged = true;
            }
        }
        else if (state.Quiet < SettleFrames) state.Quiet++;
        state.Still = state.Quiet >= SettleFrames;
        state.Seen = frameNumber;
        if (state.Kept) keptSeen++;
        if (state.Pending) pendingSeen++;
        // What moves on the spot is drawn every frame and casts nothing: it never waits for the kept frame.
        if (state.Still && !state.Kept && !state.Pending && !moves) waiting++;
        return state;
    }

    /// <summary>
    /// The same pose to well under a pixel: parenting an object where it stands works its local
    /// pose out afresh, and the rounding must not count as a move.
    /// </summary>
    static bool Close(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e
            && a.M14 == b.M14 && a.M24 == b.M24 && a.M34 == b.M34 && a.M44 == b.M44;
    }

    /// <summary>Counts the frame's tracking afresh; called before gathering.</summary>
    void BeginTracking()
    {
        keptSeen = pendingSeen = waiting = 0;
        keptChanged = pendingChanged = false;
    }

    /// <summary>
    /// After gathering: a member that is gone (destroyed, hidden, switched off) spoils its frame
    /// too. A spoilt frame stays on show until a refresh drawn at once (not waiting its turn) replaces it.
    /// </summary>
    void EndTracking()
    {
        if (keptSeen != keptCount) keptChanged = true;
        if (pendingSeen != pendingCount) pendingChanged = true;
        keptCount = keptSeen;
        pendingCount = pendingSeen;
        if (keptChanged) spoilt = true;
        if (pendingChanged) pendingSpoilt = true;
    }

    // The kept frame on show, or the one being drawn, holds a picture of something since changed or gone.
    bool spoilt, pendingSpoilt;

    /// <summary>Part of the kept picture: a member of the kept frame that does not move on the spot.</summary>
    static bool Shown(in Pending item) => !item.Moves && (item.State?.Kept ?? item.Still);

    /// <summary>Makes the settled meshes of this frame the kept frame's members, and no others.</summary>
    void KeepSettled()
    {
        foreach (var state in motions.Values) state.Kept = state.Pending = false;
        keptCount = pendingCount = 0;
        foreach (var item in items)
            if (!item.Moves && item.State is { Still: true, Kept: false } state)
            {
                state.Kept = true;
                keptCount++;
            }
    }

    /// <summary>Lets go of the motion of renderers no longer drawn.</summary>
    void ForgetGone()
    {
        if (frameNumber % 300 != 0) return;
        foreach (var (c, state) in motions)
            if (state.Seen != frameNumber) gone.Add(c);
        foreach (var c in gone) motions.Remove(c);
        gone.Clear();
    }

    /// <summary>
    /// Draws the sky and every still opaque mesh into the kept frame, and a copy of it with the
    /// still glass over it: the glazed one is the picture, the bare one what shows through the
    /// glass where something moves behind it.
    /// </summary>
    bool StoreStill(in Camera3D view, Color background, RenderSettings settings, in Lighting lighting, int width, int height)
    {
        if (!Fit(ref stillTarget, width, height) || !Fit(ref glazedTarget, width, height)) return false;
        BeginTextureMode(stillTarget);
        try
        {
            ClearBackground(RaySpace.ToRaylib(background));
            if (DrawSky) DrawSkyGradient(settings, width, height);
            Begin3D(view, settings, lighting);
            try { DrawOpaque(items, Layer.Still); }
            finally { End3D(); }
            Copy(stillTarget, glazedTarget, 0, 0, width, height);
            BeginTextureMode(glazedTarget);
            Begin3D(view, settings, lighting);
            try { DrawTransparent(); }
            finally { End3D(); }
        }
        finally
        {
            transparent.Clear();
            EndTextureMode();
        }
        KeepSettled();
        spoilt = pendingSpoilt = false;
        storedLook = LookOf(settings);
        stillStored = true;
        storeNumber++;
        lastStoreFrame = frameNumber;
        return true;
    }

    // ---- a kept frame drawn afresh over several frames ----

    // A light that turned, or items that settled, bring a new kept frame and shadow map drawn a
    // slice a frame into these, while the old ones stay on show; then they are swapped in.
    const int ShadowSlices = 3, PictureSlices = 4;
    readonly List<Pending> refreshItems = new(2048);
    Caster[] refreshCasters = new Caster[1024];
    int refreshCasterCount, refreshStep = -1;
    ViewKey refreshKey;
    Lighting refreshLighting;
    ShadowSquare refreshSquare;
    RenderTexture2D pendingStill, pendingGlazed;

    /// <summary>Whether a kept frame is being drawn afresh.</summary>
    public bool Refreshing => refreshStep >= 0;

    /// <summary>
    /// Over a kept frame that still holds: starts drawing a new one when the light has changed or
    /// settled items have waited long enough, and draws the next slice of one under way.
    /// </summary>
    void AdvanceRefresh(in ViewKey key, in Camera3D view, Color background, RenderSettings settings, Vector3 sunForward, Vector3 sunColour, bool shadows, float shadowDistance, int width, int height)
    {
        if (refreshStep < 0)
        {
            bool lightMoved = !key.SameLight(storedKey);
            bool due = waiting > 0 && frameNumber - lastStoreFrame >= StoreIntervalFrames;
            if (!lightMoved && !due && !spoilt) return;
            if (!Fit(ref pendingStill, width, height) || !Fit(ref pendingGlazed, width, height)) return;
            refreshKey = key;
            refreshLook = LookOf(settings);
            refreshItems.Clear();
            pendingCount = 0;
            foreach (var item in items)
            {
                if (!item.Still || item.Moves) continue;
                refreshItems.Add(item);
                if (item.State is { Pending: false } state)
                {
                    state.Pending = true;
                    pendingCount++;
                }
            }
            shadows = shadows && shadowMapReady && EnsurePendingShadowMap();
            refreshSquare = SquareFor(sunForward, shadowDistance, null);
            refreshCasterCount = shadows ? CollectCasters(refreshItems, refreshSquare, ref refreshCasters) : 0;
            refreshLighting = new Lighting(sunForward, sunColour, shadows, pendingShadowMap, default, refreshSquare.Half);
            refreshStep = shadows ? 0 : ShadowSlices;
            spoilt = pendingSpoilt = false;
        }
        if (refreshStep < ShadowSlices)
        {
            var (from, to) = Slice(refreshCasterCount, refreshStep, ShadowSlices);
            var lvp = RenderCasters(pendingShadowMap, refreshSquare, refreshCasters, from, to, clear: refreshStep == 0);
            refreshLighting = refreshLighting with { LightViewProjection = lvp };
        }
        else
        {
            int slice = refreshStep - ShadowSlices;
            var (from, to) = Slice(refreshItems.Count, slice, PictureSlices);
            BeginTextureMode(pendingStill);
            try
            {
                if (slice == 0)
                {
                    ClearBackground(RaySpace.ToRaylib(background));
                    if (DrawSky) DrawSkyGradient(refreshLook, width, height);
                }
                Begin3D(view, refreshLook, refreshLighting);
                try { DrawOpaque(refreshItems, Layer.Still, from, to); }
                finally { End3D(); }
                if (slice == PictureSlices - 1)
                {
                    // The glass of the whole kept set, over a copy: as a store in one frame does it.
                    transparent.Clear();
                    foreach (var item in refreshItems)
                        if (item.Transparent && !item.Moves && InView(item, out float depth, out float radius) && depth - radius <= drawDistance)
                            transparent.Add(item with { Mesh = Detail(item.Mesh, ScreenRadius(radius, depth)), Depth = depth });
                    Copy(pendingStill, pendingGlazed, 0, 0, width, height);
                    BeginTextureMode(pendingGlazed);
                    Begin3D(view, refreshLook, refreshLighting);
                    try { DrawTransparent(); }
                    finally { End3D(); }
                }
            }
            finally
            {
                transparent.Clear();
                EndTextureMode();
            }
        }
        if (++refreshStep == ShadowSlices + PictureSlices) FinishRefresh();
        if (Target is { } target) BeginTextureMode(target);
    }

    /// <summary>A copy of what the picture takes from the scene's settings.</summary>
    static RenderSettings LookOf(RenderSettings s) => new()
    {
        AmbientSky = s.AmbientSky, AmbientEquator = s.AmbientEquator, AmbientGround = s.AmbientGround, AmbientIntensity = s.AmbientIntensity,
        Fog = s.Fog, FogColor = s.FogColor, FogDensity = s.FogDensity, SkyTop = s.SkyTop, SkyHorizon = s.SkyHorizon,
    };

    static (int From, int To) Slice(int count, int slice, int slices) => (count * slice / slices, count * (slice + 1) / slices);

    /// <summary>The new kept frame and its shadow map go on show, and the meshes drawn into them become the members.</summary>
    void FinishRefresh()
    {
        if (refreshLighting.Shadows)
        {
            (shadowMap, pendingShadowMap) = (pendingShadowMap, shadowMap);
            lightViewProjection = refreshLighting.LightViewProjection;
            shadowToward = refreshSquare.Toward;
            shadowFocus = refreshSquare.Focus;
            shadowHalf = refreshSquare.Half;
            shadowValid = true;
            (drawnCasters, refreshCasters) = (refreshCasters, drawnCasters);
            drawnCasterCount = refreshCasterCount;
            refreshLighting = refreshLighting with { Map = shadowMap };
        }
        else shadowValid = false;
        (stillTarget, pendingStill) = (pendingStill, stillTarget);
        (glazedTarget, pendingGlazed) = (pendingGlazed, glazedTarget);
        storedKey = refreshKey;
        storedLighting = refreshLighting;
        // What changed while this one was drawn is pictured stale in it: the next one starts at once.
        spoilt = pendingSpoilt;
        pendingSpoilt = false;
        (storedLook, refreshLook) = (refreshLook, storedLook);
        keptCount = 0;
        foreach (var state in motions.Values)
        {
            state.Kept = state.Pending;
            state.Pending = false;
            if (state.Kept) keptCount++;
        }
        pendingCount = 0;
        refreshItems.Clear();
        refreshStep = -1;
        storeNumber++;
        lastStoreFrame = frameNumber;
    }

    void AbortRefresh()
    {
        if (refreshStep < 0 && pendingCount == 0) return;
        foreach (var state in motions.Values) state.Pending = false;
        pendingCount = 0;
        refreshItems.Clear();
        refreshStep = -1;
    }

    static bool Fit(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        if (target.Id != 0) UnloadRenderTexture(target);
        target = LoadRenderTexture(width, height);
        return target.Id != 0;
    }

    /// <summary>
    /// Over the kept frame: what last frame's movers covered gets the kept picture back, then the
    /// box round everything that moves now gets the bare still frame (colour and depth) and what
    /// moves, the glass and the particles drawn over it, gathered, culled and sorted once.
    /// </summary>
    void DrawOverStill(RenderTexture2D target, in Camera3D view, RenderSettings settings, in Lighting lighting, int width, int height)
    {
        var box = MovingBox(width, height);
        // A target that already holds this kept frame needs back only what moved over it last frame.
        bool holds = targetHoldsStill == (target.Id, storeNumber);
        targetHoldsStill = (target.Id, storeNumber);
        if (!holds) CopyColour(glazedTarget, target, (0, 0, width, height));
        else foreach (var part in Outside(lastBox, box)) CopyColour(glazedTarget, target, part);
        lastBox = box;
        if (box.W <= 0) return;
        var (x, y, w, h) = box;
        Copy(stillTarget, target, x, y, w, h);
        BeginTextureMode(target);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Begin3D(view, settings, lighting);
        try
        {
            DrawOpaque(items, Layer.Moving);
            DrawTransparent();
            DrawParticles();
        }
        finally
        {
            End3D();
            Rlgl.DisableScissorTest();
        }
    }

    (int X, int Y, int W, int H) lastBox;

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

    /// <summary>What a kept frame was drawn with: the camera and the target's size, the light, the scene's settings and the renderer's own.</summary>
    readonly struct ViewKey
    {
        readonly Vector3 position, target, up, sunDirection, sunColor;
        readonly float fov, near, far, ambientIntensity, fogDensity;
        readonly int projection, width, height, quality;
        readonly Color background, ambientSky, ambientEquator, ambientGround, fogColor, skyTop, skyHorizon;
        readonly bool valid, fog, shadows, batching, detail, sky;

        public bool Valid => valid;

        public ViewKey(in Camera3D view, int width, int height, Color background, RenderSettings settings, Light? sun, int quality, bool shadows, bool batching, bool detail, bool sky)
        {
            valid = true;
            position = view.Position;
            target = view.Target;
            up = view.Up;
            fov = view.FovY;
            projection = (int)view.Projection;
            (near, far) = ((float)Rlgl.GetCullDistanceNear(), (float)Rlgl.GetCullDistanceFar());
            this.width = width;
            this.height = height;
            this.background = background;
            ambientSky = settings.AmbientSky;
            ambientEquator = settings.AmbientEquator;
            ambientGround = settings.AmbientGround;
            ambientIntensity = settings.AmbientIntensity;
            fog = settings.Fog;
            fogColor = settings.FogColor;
            fogDensity = settings.FogDensity;
            skyTop = settings.SkyTop;
            skyHorizon = settings.SkyHorizon;
            sunDirection = sun is null ? Vector3.Zero : Vector3.Normalize(sun.Transform.Forward);
            sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
            this.quality = quality;
            this.shadows = shadows;
            this.batching = batching;
            this.detail = detail;
            this.sky = sky;
        }

        /// <summary>
        /// The same view to well under a pixel: the last steps of a camera easing to rest move it
        /// by less, and leave the picture as it was.
        /// </summary>
        public bool SameCamera(in ViewKey o) => valid && o.valid
            && Vector3.DistanceSquared(position, o.position) < 4e-8f && Vector3.DistanceSquared(target - position, o.target - o.position) < 4e-10f
            && Vector3.DistanceSquared(up, o.up) < 4e-10f && fov == o.fov && projection == o.projection
            && near == o.near && far == o.far;

        /// <summary>The same target size and the same look (the size changes when the host draws smaller during a move).</summary>
        public bool SameSettings(in ViewKey o) => valid && o.valid && width == o.width && height == o.height && quality == o.quality
            && batching == o.batching && detail == o.detail && sky == o.sky && background == o.background && fog == o.fog;

        /// <summary>
        /// The scene's look (ambient, fog, sky) within a hair: a day changes it a little every
        /// frame, and that adds up to a refresh now and then, as the sun's turn does.
        /// </summary>
        bool SameLook(in ViewKey o) =>
            Near(ambientSky, o.ambientSky) && Near(ambientEquator, o.ambientEquator) && Near(ambientGround, o.ambientGround)
            && Near(fogColor, o.fogColor) && Near(skyTop, o.skyTop) && Near(skyHorizon, o.skyHorizon)
            && MathF.Abs(ambientIntensity - o.ambientIntensity) <= 0.02f * MathF.Max(ambientIntensity, o.ambientIntensity)
            && MathF.Abs(fogDensity - o.fogDensity) <= 0.02f * MathF.Max(fogDensity, o.fogDensity);

        static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) <= LookStep && MathF.Abs(a.G - b.G) <= LookStep && MathF.Abs(a.B - b.B) <= LookStep;

        // About a step of an 8-bit channel.
        const float LookStep = 1.5f / 255f;

        /// <summary>
        /// The sun as the kept frame saw it: turned by at most a degree and its light within a few
        /// percent (a day's slow turn refreshes the frame now and then, not every frame); a sun
        /// that gives no light is the same sun wherever it points.
        /// </summary>
        public bool SameLight(in ViewKey o)
        {
            if (!valid || !o.valid || shadows != o.shadows || !SameLook(o)) return false;
            float level = MathF.Max(sunColor.Length(), o.sunColor.Length());
            if (level < 1e-4f) return true;
            return Vector3.Distance(sunColor, o.sunColor) <= 0.03f * level && Vector3.Dot(sunDirection, o.sunDirection) >= SunTurnCos;
        }
    }
}
