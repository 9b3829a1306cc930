using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's kept still frame: which meshes are still, which are in the frame on show, and storing it in one frame.</summary>
public sealed partial class SceneRenderer
{
    // ---- what is still, and the kept still frame ----

    /// <summary>
    /// Frames a changed mesh must stay put before it counts as still again: a third of a second at
    /// 60 frames a second, longer than a flying insect rests between darts (0.2 s), so one that
    /// flies about is drawn over the kept frame all along instead of joining it at every rest and
    /// leaving it again at the next dart.
    /// </summary>
    const int SettleFrames = 20;
    const int CameraRestFrames = 4;

    sealed class Motion
    {
        public Matrix4x4 Matrix;
        public Color Color;
        /// <summary>The colour the kept frame on show, and the one being drawn, drew it with (see <see cref="Track"/>).</summary>
        public Color Shown, PendingShown;
        public object? Look;
        public int Version, Flags, Quiet;
        public bool Still;
        /// <summary>Goes about the scene (<see cref="MeshRenderer.Travels"/>): never still, however long it rests.</summary>
        public bool Travels;
        /// <summary>Drawn into the kept frame on show (or its shadow map), and into the one being drawn.</summary>
        public bool Kept, Pending;
        /// <summary>The frame it was last counted in (it settles by a frame each frame it stays put).</summary>
        public long Seen;
        /// <summary>Drawn by its object as last worked out; moving on the spot too fast to be kept.</summary>
        public bool Listed, EachFrame;
        /// <summary>On the list of those settling, of those that may be waiting to join the kept frame.</summary>
        public bool Settling, MayWait;
        public bool Waiting => Listed && Still && !Kept && !Pending && !EachFrame;
    }

    readonly Dictionary<Component, Motion> motions = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> gone = new();
    long frameNumber;
    // Members of the one being drawn, and settled meshes in neither it nor the kept frame, which
    // wait for the next store.
    int pendingCount, waiting;
    // Tracked renderers not yet settled, and those settled that may wait to join the kept frame:
    // only these are looked at each frame. And those whose objects were worked out afresh or let
    // go this frame, to see which of them went.
    readonly List<Motion> settling = new(), mayWait = new(), unlisted = new();
    bool keptChanged, pendingChanged, stillStored;
    int framesSinceCameraMoved = CameraRestFrames;
    ViewKey lastKey, storedKey;
    Lighting storedLighting;
    // The scene's look (ambient, fog, sky) the kept frame was drawn with: what moves over it is drawn so too.
    RenderSettings storedLook = new(), refreshLook = new();
    RenderTexture2D stillTarget, glazedTarget;
    // The bare kept picture with only the big see-through meshes over it (a container's glass):
    // under what moves over the kept frame, where the glass is not drawn again.
    RenderTexture2D firstGlazed, pendingFirst;
    // Which target holds which kept frame untouched since the last frame (nothing moved over it).
    (uint, long) targetHoldsStill;
    long storeNumber;
    long lastStoreFrame;
    // The game clock the kept frame on show was drawn at: what turns slowly in it is posed so.
    float storedClock;
    // A member of the kept frame turns slowly on the spot (the stars): the frame is drawn afresh
    // once it is this many seconds of clock old, so that the turn goes on.
    bool keptTurning, keptTurningSolid;
    const float KeptTurnSeconds = 1f;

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
        bool travels = c is MeshRenderer { Travels: true };
        if (!motions.TryGetValue(c, out var state))
        {
            bool settled = !stillStored;
            motions.Add(c, state = new Motion { Matrix = m, Color = color, Look = look, Version = version, Flags = flags, Quiet = settled ? SettleFrames : 0, Still = settled });
        }
        else if (Recoloured(state, m, color, look, version, flags, moves))
        {
            // Glass that turns slowly (the stars) and only changes colour stays in the kept frame,
            // drawn as it was there, until the frame's glass is drawn afresh (in one frame, see
            // AdvanceRefresh): the stars showing at dusk and going at dawn are not a mover the size of the sky.
            state.Color = color;
            recolouredFrame = frameNumber;
            if (state.Quiet < SettleFrames) state.Quiet++;
        }
        else if (!Close(state.Matrix, m) || !Close(state.Color, color) || !ReferenceEquals(state.Look, look) || state.Version != version || state.Flags != flags)
        {
            state.Color = color;
            state.Look = look;
            state.Version = version;
            state.Flags = flags;
            Changed(state, m);
        }
        else if (state.Quiet < SettleFrames) state.Quiet++;
        state.Travels = travels;
        if (travels) state.Quiet = 0;
        state.Still = state.Quiet >= SettleFrames;
        Counted(state, moves);
        return state;
    }

    /// <summary>The tracking of a renderer whose object only moved (or not even that) since it was last tracked.</summary>
    void Repose(Motion state, in Matrix4x4 m, bool moves)
    {
        if (!Close(state.Matrix, m)) Changed(state, m);
        else if (state.Quiet < SettleFrames) state.Quiet++;
        state.Still = state.Quiet >= SettleFrames;
        Counted(state, moves);
    }

    /// <summary>A renderer that moved or changed its look: it settles afresh, out of any kept frame.</summary>
    void Changed(Motion state, in Matrix4x4 m)
    {
        state.Matrix = m;
        state.Quiet = 0;
        // It leaves the kept frame (and the one being drawn): it is drawn over it from now on,
        // and its old picture goes with the next refresh.
        if (state.Kept)
        {
            state.Kept = false;
            keptChanged = true;
        }
        if (state.Pending)
        {
            state.Pending = false;
            pendingCount--;
            pendingChanged = true;
        }
    }

    /// <summary>A member of a kept frame, glass turning slowly on the spot, whose colour alone changed and that stays glass.</summary>
    static bool Recoloured(Motion state, in Matrix4x4 m, Color color, object look, int version, int flags, bool moves) =>
        (state.Kept || state.Pending) && !moves && (flags & 4) != 0 && color.A < 0.999f && state.Color.A < 0.999f && !Close(state.Color, color)
        && Close(state.Matrix, m) && ReferenceEquals(state.Look, look) && state.Version == version && state.Flags == flags;

    // The last frame a member of a kept frame changed colour in place (see Recoloured), and the
    // frame whose colours the kept frame on show, and the one being drawn, were taken from.
    long recolouredFrame = -1, shownFrame, pendingShownFrame;

    void Counted(Motion state, bool moves)
    {
        state.Seen = frameNumber;
        state.Listed = true;
        // What moves on the spot is drawn every frame and casts nothing: it never waits for the kept frame.
        state.EachFrame = moves;
        if (!state.Still && !state.Settling)
        {
            state.Settling = true;
            settling.Add(state);
        }
        MayWait(state);
    }

    void MayWait(Motion state)
    {
        if (!state.Waiting || state.MayWait) return;
        state.MayWait = true;
        mayWait.Add(state);
    }

    /// <summary>An object's renderers are no longer tracked as it last drew them (it is worked out afresh, or gone).</summary>
    void Unlist(Drawable d)
    {
        foreach (var (state, _) in d.Tracked)
            if (state.Listed)
            {
                state.Listed = false;
                unlisted.Add(state);
            }
    }

    /// <summary>
    /// The frame's tracking of what was not worked out afresh: the renderers settling count a frame
    /// more put, and those settled and in no kept frame are counted as waiting to join one.
    /// </summary>
    void Settle()
    {
        for (int i = settling.Count - 1; i >= 0; i--)
        {
            var state = settling[i];
            if (state.Listed && state.Seen != frameNumber)
            {
                state.Seen = frameNumber;
                if (state.Quiet < SettleFrames && !state.Travels) state.Quiet++;
                state.Still = state.Quiet >= SettleFrames;
            }
            if (!state.Listed || state.Still)
            {
                state.Settling = false;
                RemoveAt(settling, i);
                MayWait(state);
            }
        }
        for (int i = mayWait.Count - 1; i >= 0; i--)
        {
            var state = mayWait[i];
            if (state.Waiting) waiting++;
            else
            {
                state.MayWait = false;
                RemoveAt(mayWait, i);
            }
        }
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

    /// <summary>
    /// The same colour to under a step of the 8-bit picture: the stars' alpha follows the frame
    /// time, which wavers from frame to frame, and that must not count as a change. (It is weighed
    /// against the colour last counted, so a slow fade still tells once it adds up to a step.)
    /// </summary>
    static bool Close(Color a, Color b)
    {
        const float e = 1f / 255f;
        return MathF.Abs(a.R - b.R) < e && MathF.Abs(a.G - b.G) < e && MathF.Abs(a.B - b.B) < e && MathF.Abs(a.A - b.A) < e;
    }

    /// <summary>
    /// The renderers the last frame drew over the kept frame rather than from it (what moves, what
    /// has not settled yet, what waits for the next store), counted by parent and object name, most
    /// first. Walks every tracked renderer: for reports, not for each frame.
    /// </summary>
    public List<(string Name, int Count)> DrawnOverKept()
    {
        var counts = new Dictionary<string, int>();
        foreach (var (c, state) in motions)
        {
            if (!state.Listed || state.Kept || !c.IsAlive) continue;
            var o = c.SceneObject;
            string name = o.Transform.Parent is { } parent ? parent.SceneObject.Name + "/" + o.Name : o.Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        return counts.Select(kv => (kv.Key, kv.Value)).OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).ToList();
    }

    /// <summary>Counts the frame's tracking afresh; called before gathering.</summary>
    void BeginTracking()
    {
        waiting = 0;
        keptChanged = pendingChanged = keptTurning = keptTurningSolid = false;
    }

    /// <summary>
    /// After gathering: a member that is gone (destroyed, hidden, switched off) spoils its frame
    /// too. A spoilt frame stays on show until a refresh, in its turn as joins take theirs, replaces it.
    /// </summary>
    void EndTracking()
    {
        foreach (var state in unlisted)
            if (!state.Listed)
            {
                if (state.Kept) keptChanged = true;
                if (state.Pending) pendingChanged = true;
            }
        unlisted.Clear();
        if (keptChanged) spoilt = true;
        if (pendingChanged) pendingSpoilt = true;
    }

    // The kept frame on show, or the one being drawn, holds a picture of something since changed or gone.
    bool spoilt, pendingSpoilt;

    // The drawables with items drawn over the kept frame (see-through, or not in it); the frame's
    // such items; and whether membership of the kept frame changed for more than those since.
    readonly List<Drawable> overDrawables = new();
    readonly List<int> overItems = new(256);
    bool overChanged = true;

    /// <summary>
    /// The items drawn over the kept frame, from the drawables that have any: those whose items
    /// were worked out afresh join as they are, and when membership of the kept frame changes as a
    /// whole (a frame stored or refreshed), every drawable is looked at again. Otherwise which of a
    /// drawable's items are over it stands as last found: an item leaves the kept frame only when
    /// its object is worked out again, and joins one only as a whole.
    /// </summary>
    void FindOver()
    {
        if (overChanged)
        {
            overChanged = false;
            foreach (var d in overDrawables) d.OnOver = false;
            overDrawables.Clear();
            foreach (var d in drawableList)
            {
                d.OnOver = true;
                d.OverKnown = false;
                overDrawables.Add(d);
            }
        }
        overItems.Clear();
        var all = CollectionsMarshal.AsSpan(items);
        for (int i = overDrawables.Count - 1; i >= 0; i--)
        {
            var d = overDrawables[i];
            bool any = false;
            int count = d.Items.Count;
            if (d.Gone) { }
            else if (d.OverKnown && count <= 32)
                for (uint over = d.Over; over != 0; over &= over - 1)
                {
                    overItems.Add(d.Start + BitOperations.TrailingZeroCount(over));
                    any = true;
                }
            else
            {
                uint over = 0;
                for (int k = 0, at = d.Start; k < count; k++, at++)
                {
                    ref readonly var item = ref all[at];
                    if (item.Transparent || !Shown(item))
                    {
                        overItems.Add(at);
                        any = true;
                        if (k < 32) over |= 1u << k;
                    }
                }
                d.Over = over;
                d.OverKnown = true;
            }
            if (any) continue;
            d.OnOver = false;
            RemoveAt(overDrawables, i);
        }
    }

    /// <summary>Part of the kept picture: a member of the kept frame that does not move on the spot.</summary>
    static bool Shown(in Pending item) => !EachFrame(item) && (item.State?.Kept ?? item.Still);

    /// <summary>Moves on the spot too fast to be kept: drawn every frame over the kept one.</summary>
    static bool EachFrame(in Pending item) => item.Moves && !item.Keepable;

    /// <summary>Makes the settled meshes of this frame the kept frame's members, and no others.</summary>
    void KeepSettled()
    {
        foreach (var state in motions.Values) state.Kept = state.Pending = false;
        pendingCount = 0;
        foreach (var item in items)
            if (!EachFrame(item) && item.State is { Still: true, Kept: false } state)
            {
                state.Kept = true;
                state.Shown = state.Color;
            }
        foreach (var state in motions.Values) MayWait(state);
        overChanged = true;
    }

    /// <summary>Lets go of the motion of renderers no longer drawn.</summary>
    void ForgetGone()
    {
        if (frameNumber % 300 != 0) return;
        foreach (var (c, state) in motions)
            if (!state.Listed) gone.Add(c);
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
        if (!Fit(ref stillTarget, width, height) || !Fit(ref glazedTarget, width, height) || !Fit(ref firstGlazed, width, height)) return false;
        ClearToSky(stillTarget, background, settings, width, height);
        try
        {
            Begin3D(view, settings, lighting);
            try { DrawOpaque(items, Layer.Still); }
            finally { End3D(); }
            Glaze(stillTarget, firstGlazed, glazedTarget, view, settings, lighting, width, height);
        }
        finally
        {
            transparent.Clear();
            EndTextureMode();
        }
        KeepSettled();
        shownFrame = frameNumber;
        storedClock = clock;
        spoilt = pendingSpoilt = false;
        storedLook = LookOf(settings);
        stillStored = true;
        storeNumber++;
        lastStoreFrame = frameNumber;
        return true;
    }

    /// <summary>
    /// The kept picture's glass (the see-through meshes gathered): the big ones over a copy of the
    /// bare picture into <paramref name="first"/>, then a copy of that with the others over it into
    /// <paramref name="glazed"/>, as <see cref="DrawTransparent"/> draws them in turn.
    /// </summary>
    void Glaze(RenderTexture2D bare, RenderTexture2D first, RenderTexture2D glazed, in Camera3D view, RenderSettings look, in Lighting lighting, int width, int height)
    {
        Copy(bare, first, 0, 0, width, height);
        BeginTextureMode(first);
        Begin3D(view, look, lighting);
        try { DrawSeeThrough(SeeThrough.Big); }
        finally { End3D(); }
        Copy(first, glazed, 0, 0, width, height);
        BeginTextureMode(glazed);
        Begin3D(view, look, lighting);
        try { DrawSeeThrough(SeeThrough.Small); }
        finally { End3D(); }
    }

    bool Fit(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        if (target.Id != 0) UnloadRenderTexture(target);
        target = LoadRenderTexture(width, height);
        if (target.Id == 0) return false;
        // The kept pictures' depth goes to the target drawn into: all of them have a stencil, or none.
        if (Stencils) WithStencil(target);
        return true;
    }
}
