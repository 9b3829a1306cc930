using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's gathering of what to draw each frame, and its culling against the view.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// What one object gives to draw, worked out when it last changed: its items, the meshes they
    /// use (a mesh edited in place is noticed by its version), the renderers' tracked stillness and
    /// its particle systems. Its items stand in the frame's list from <see cref="Start"/> on.
    /// </summary>
    sealed class Drawable
    {
        public required SceneObject Owner;
        public required SceneRenderer Renderer;
        public int Index, Start;
        public readonly List<Pending> Items = new(1);
        public readonly List<(Engine.Mesh Mesh, GpuMesh Gpu)> Meshes = new(1);
        public readonly List<(Motion State, bool Moves)> Tracked = new(1);
        public readonly List<ParticleSystem> Particles = new(0);
        /// <summary>Where each item comes from: its pose in the object (a model's part), and its motion on the spot.</summary>
        public readonly List<(Matrix4x4 Pose, bool Posed, InPlaceMotion? Motion)> Sources = new(1);
        /// <summary>The object's look version it was worked out at (see <see cref="Repose(Drawable)"/>).</summary>
        public int LookVersion;
        /// <summary>Worked out at least once; one of its meshes of its own was edited since, so it must be worked out in full.</summary>
        public bool Built, Edited;
        /// <summary>Changed since it was last worked out (and on the list of those to work out).</summary>
        public bool Stale;
        /// <summary>Worked out afresh each frame: it moves on the spot (about a pivot that may move), shows a picture, or has a mesh not yet drawable.</summary>
        public bool EveryFrame;
        /// <summary>Draws a mesh of its own, which may be edited in place unreported.</summary>
        public bool Custom;
        /// <summary>On the standing lists of those worked out each frame, of those with meshes of their own, of those with particles.</summary>
        public bool OnEveryFrame, OnCustom, OnParticles, OnOver;
        /// <summary>Which of its first 32 items are drawn over the kept frame, while <see cref="OverKnown"/>.</summary>
        public uint Over;
        public bool OverKnown;
        /// <summary>No longer drawn: the standing lists let it go as they pass.</summary>
        public bool Gone;
    }

    readonly Dictionary<SceneObject, Drawable> drawables = new(ReferenceEqualityComparer.Instance);
    readonly List<Drawable> drawableList = new();
    readonly List<SceneObject> changed = new();
    // The drawables to work out this frame, and the few walked every frame: those worked out each
    // frame, those whose own meshes may have been edited in place, and those with particles.
    readonly List<Drawable> stale = new(), everyFrame = new(), customDrawables = new(), particleDrawables = new();
    // The frame's item list no longer holds every drawable's items in their places: laid out afresh.
    bool layoutChanged = true;
    World? gatheredWorld;

    /// <summary>Whether the last frame worked out every object afresh (the first one, or another reader took the world's changes); otherwise only the changed ones.</summary>
    public bool GatheredEverything { get; private set; }

    long changeCursor = -1;
    bool gatheredTracking;

    /// <summary>
    /// Every enabled mesh renderer of an active object, with its world matrix, and the particle
    /// systems on the way. Only objects the world reports as changed (moved, shown, hidden, a
    /// renderer changed, added or gone) are worked out afresh, and only their items are written
    /// again into the standing list; the others are not walked at all.
    /// </summary>
    void Gather(World world)
    {
        frameNumber++;
        BeginTracking();
        bool tracking = StoredFrame && Target is not null;
        changed.Clear();
        bool whole = world.TakeDrawChanges(ref changeCursor, changed);
        GatheredEverything = !whole || !ReferenceEquals(world, gatheredWorld) || tracking != gatheredTracking;
        if (GatheredEverything)
        {
            gatheredWorld = world;
            gatheredTracking = tracking;
            foreach (var d in drawableList) LetGo(d);
            overDrawables.Clear();
            drawables.Clear();
            drawableList.Clear();
            stale.Clear();
            everyFrame.Clear();
            customDrawables.Clear();
            particleDrawables.Clear();
            layoutChanged = true;
            var objects = world.Objects;
            for (int i = 0; i < objects.Count; i++) Note(objects[i]);
        }
        else
            foreach (var o in changed) Note(o);
        changed.Clear();
        for (int i = everyFrame.Count - 1; i >= 0; i--)
        {
            var d = everyFrame[i];
            if (d.Gone || !d.EveryFrame)
            {
                d.OnEveryFrame = false;
                RemoveAt(everyFrame, i);
            }
            else MarkStale(d);
        }
        // Meshes of their own are looked at only when one is edited, and now and then to keep
        // them from being let go as unused (well within the cache's time).
        bool edited = meshes.AnyEdited();
        for (int i = customDrawables.Count - 1; (edited || frameNumber % 120 == 0) && i >= 0; i--)
        {
            var d = customDrawables[i];
            if (d.Gone || !d.Custom)
            {
                d.OnCustom = false;
                RemoveAt(customDrawables, i);
            }
            else if (!Current(d))
            {
                d.Edited = true;
                MarkStale(d);
            }
        }
        foreach (var d in stale)
        {
            if (d.Gone) continue;
            int before = d.Items.Count;
            if (!Repose(d)) Build(d);
            if (d.Items.Count != before) layoutChanged = true;
            if (d.EveryFrame && !d.OnEveryFrame) { d.OnEveryFrame = true; everyFrame.Add(d); }
            if (d.Custom && !d.OnCustom) { d.OnCustom = true; customDrawables.Add(d); }
            if (d.Particles.Count > 0 && !d.OnParticles) { d.OnParticles = true; particleDrawables.Add(d); }
            // (Its items may have left the kept frame: looked at afresh.)
            d.OverKnown = false;
            if (!d.OnOver) { d.OnOver = true; overDrawables.Add(d); }
            // (A picture makes its drawable one worked out each frame: every one on show passes here.)
            foreach (var item in d.Items)
                if (item.Picture is { } picture) pictures.Seen(picture);
        }
        // (The drawables with something over the kept frame stand: they find their items by Start.)
        if (layoutChanged)
        {
            layoutChanged = false;
            items.Clear();
            foreach (var d in drawableList)
            {
                d.Start = items.Count;
                items.AddRange(d.Items);
            }
        }
        else
        {
            var all = CollectionsMarshal.AsSpan(items);
            foreach (var d in stale)
                if (!d.Gone) CollectionsMarshal.AsSpan(d.Items).CopyTo(all[d.Start..]);
        }
        stale.Clear();
        particleSystems.Clear();
        for (int i = particleDrawables.Count - 1; i >= 0; i--)
        {
            var d = particleDrawables[i];
            if (d.Gone || d.Particles.Count == 0)
            {
                d.OnParticles = false;
                RemoveAt(particleDrawables, i);
            }
            else particleSystems.AddRange(d.Particles);
        }
        Settle();
        EndTracking();
        ForgetGone();
        pictures.Sweep();
    }

    /// <summary>Takes an entry out of a list whose order does not matter, the last one in its place.</summary>
    static void RemoveAt<T>(List<T> list, int i)
    {
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    void MarkStale(Drawable d)
    {
        if (d.Stale) return;
        d.Stale = true;
        stale.Add(d);
    }

    /// <summary>An object the world says changed: it is worked out afresh this frame, or let go when it draws nothing now.</summary>
    void Note(SceneObject o)
    {
        // The object's own slot answers first when it is this renderer's (another renderer of the
        // same world keeps its own in its table); the table is the truth either way.
        Drawable? d = null;
        var slot = o.drawSlot;
        if (slot is Drawable mine && mine.Renderer == this) { if (!mine.Gone) d = mine; }
        else if (slot is Undrawn none && none.Renderer == this) { if (none.LookVersion == o.lookVersion && o.IsAlive) return; }
        else drawables.TryGetValue(o, out d);
        // One that only moved draws as before (being shown, hidden, given or losing a renderer all move its look version on).
        if (d is { Built: true } && d.LookVersion == o.lookVersion && o.IsAlive)
        {
            MarkStale(d);
            return;
        }
        bool draws = o.IsAlive && o.ActiveInHierarchy && MayDraw(o);
        if (d is not null)
        {
            if (draws) MarkStale(d);
            else
            {
                var last = drawableList[^1];
                drawableList[d.Index] = last;
                last.Index = d.Index;
                drawableList.RemoveAt(drawableList.Count - 1);
                drawables.Remove(o);
                LetGo(d);
                layoutChanged = true;
                if (Claims(o)) o.drawSlot = new Undrawn(this, o.lookVersion);
            }
        }
        else if (draws)
        {
            d = new Drawable { Owner = o, Renderer = this, Index = drawableList.Count };
            drawables.Add(o, d);
            drawableList.Add(d);
            MarkStale(d);
            layoutChanged = true;
            if (Claims(o)) o.drawSlot = d;
        }
        // Until its look changes it draws nothing: told so at once, without a look at its components.
        else if (Claims(o)) o.drawSlot = new Undrawn(this, o.lookVersion);
    }

    /// <summary>An object that draws nothing, as of its look version.</summary>
    sealed record Undrawn(SceneRenderer Renderer, int LookVersion);

    /// <summary>Whether the object's slot is free or this renderer's.</summary>
    bool Claims(SceneObject o) => o.drawSlot switch
    {
        null => true,
        Drawable d => d.Renderer == this,
        Undrawn u => u.Renderer == this,
        _ => false,
    };

    /// <summary>A drawable no longer drawn: its renderers are no longer tracked, and the standing lists drop it.</summary>
    void LetGo(Drawable d)
    {
        d.Gone = true;
        Unlist(d);
    }

    static bool MayDraw(SceneObject o)
    {
        var components = o.Components;
        for (int j = 0; j < components.Count; j++)
            if (components[j] is MeshRenderer or ModelRenderer or ParticleSystem) return true;
        return false;
    }

    /// <summary>Whether every mesh of its own it draws is still the one uploaded (none edited in place since); marks them used.</summary>
    bool Current(Drawable d)
    {
        foreach (var (mesh, gpu) in d.Meshes)
        {
            if (mesh.Shape != MeshShape.Custom) continue;
            if (gpu.Version != mesh.Version) return false;
            meshes.Touch(gpu);
        }
        return true;
    }

    /// <summary>
    /// An object that only moved since it was last worked out (its look version is the same: no
    /// renderer changed, came or went, nothing was shown or hidden) keeps its items and places them
    /// afresh; false, and nothing done, when it must be worked out in full.
    /// </summary>
    bool Repose(Drawable d)
    {
        var o = d.Owner;
        if (!d.Built || d.EveryFrame || d.Edited || d.LookVersion != o.lookVersion) return false;
        var sources = CollectionsMarshal.AsSpan(d.Sources);
        // A motion on the spot whose pivot went, or is no longer above it, is worked out again.
        foreach (var source in sources)
            if (source.Motion is { } m && (!m.Pivot.SceneObject.IsAlive || m.MayBeKept || !Above(m.Pivot, o.Transform))) return false;
        d.Stale = false;
        var placed = o.Transform.LocalToWorld;
        foreach (var (state, moves) in d.Tracked) Repose(state, placed, moves);
        var list = CollectionsMarshal.AsSpan(d.Items);
        for (int k = 0; k < list.Length; k++)
        {
            ref var item = ref list[k];
            var (pose, posed, motion) = sources[k];
            item.Matrix = posed ? pose * placed : placed;
            if (motion is not null) MoveOnTheSpot(ref item, motion);
        }
        return true;
    }

    /// <summary>Works out what an object draws now, tracking its renderers' stillness.</summary>
    void Build(Drawable d)
    {
        Unlist(d);
        d.Items.Clear();
        d.Sources.Clear();
        d.Meshes.Clear();
        d.Tracked.Clear();
        d.Particles.Clear();
        d.Stale = d.EveryFrame = d.Custom = d.Edited = false;
        var o = d.Owner;
        d.Built = true;
        d.LookVersion = o.lookVersion;
        var components = o.Components;
        Matrix4x4? matrix = null;
        for (int j = 0; j < components.Count; j++)
        {
            if (components[j] is ParticleSystem { Enabled: true, IsAlive: true } particles) d.Particles.Add(particles);
            if (components[j] is MeshRenderer { Enabled: true, IsAlive: true } renderer)
            {
                // A picture may be edited in place unreported. A motion on the spot reads only the
                // clock in the shaders, and its pivot, the object or one above it, reports its moves
                // through the object: worked out afresh only when reported, unless pivoted elsewhere
                // or kept (a kept one notes each frame that the kept frame turns).
                if (renderer.Texture is not null || renderer.Motion is { } spot && (spot.MayBeKept || !Above(spot.Pivot, o.Transform))) d.EveryFrame = true;
                var gpu = meshes.Get(renderer.Mesh);
                if (gpu is null)
                {
                    d.EveryFrame = true;
                    continue;
                }
                d.Meshes.Add((renderer.Mesh, gpu));
                if (renderer.Mesh.Shape == MeshShape.Custom) d.Custom = true;
                // Wholly see-through, it paints nothing (the stars by day): neither drawn nor tracked.
                if (renderer.Color.A <= 0f) continue;
                var placed = matrix ??= o.Transform.LocalToWorld;
                var motion = renderer.Motion is { Pivot.SceneObject.IsAlive: true } m ? m : null;
                var picture = renderer.Texture is { Pixels: not null } t ? t : null;
                bool eachFrame = motion is { MayBeKept: false };
                var state = Track(renderer, placed, renderer.Color, renderer.Mesh, renderer.Mesh.Version + (picture?.Version ?? 0), (renderer.Unlit ? 1 : 0) | (renderer.CastShadows ? 2 : 0) | (motion is null ? 0 : 4) | (picture is null ? 0 : 8) | (eachFrame ? 0 : 16), eachFrame);
                if (state is not null) d.Tracked.Add((state, eachFrame));
                if (motion is not null && !eachFrame && state is { Kept: true })
                {
                    keptTurning = true;
                    if (renderer.Color.A >= 0.999f) keptTurningSolid = true;
                }
                var item = new Pending { Mesh = gpu, Matrix = placed, Color = renderer.Color, Unlit = renderer.Unlit, CastShadows = renderer.CastShadows, State = state, Picture = picture };
                if (motion is not null) MoveOnTheSpot(ref item, motion);
                d.Items.Add(item);
                d.Sources.Add((default, false, motion));
            }
            else if (components[j] is ModelRenderer { Enabled: true, IsAlive: true, Model: { } model } modelRenderer)
            {
                var placed = matrix ??= o.Transform.LocalToWorld;
                // Tracked once it draws something: one that draws nothing (a model of no parts)
                // would otherwise wait for a kept frame it never joins, and bring a store every time.
                Motion? state = null;
                bool tracked = false;
                var drawn = model.Drawn;
                for (int k = 0; k < drawn.Count; k++)
                {
                    var part = drawn[k];
                    var gpu = meshes.Get(part.Mesh);
                    if (gpu is null)
                    {
                        d.EveryFrame = true;
                        continue;
                    }
                    if (!tracked)
                    {
                        tracked = true;
                        state = Track(modelRenderer, placed, Color.White, model, 0, 0, false);
                        if (state is not null) d.Tracked.Add((state, false));
                    }
                    d.Meshes.Add((part.Mesh, gpu));
                    if (part.Mesh.Shape == MeshShape.Custom) d.Custom = true;
                    if (part.Color.A <= 0f) continue;
                    d.Items.Add(new Pending { Mesh = gpu, Matrix = part.Pose.IsIdentity ? placed : part.Pose * placed, Color = part.Color, Unlit = part.Unlit, CastShadows = part.CastShadows, State = state });
                    d.Sources.Add((part.Pose, !part.Pose.IsIdentity, null));
                }
            }
        }
    }

    /// <summary>Whether <paramref name="pivot"/> is <paramref name="t"/> or one of its parents.</summary>
    static bool Above(Transform pivot, Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, pivot)) return true;
        return false;
    }

    /// <summary>A renderer's motion on the spot as the shaders take it, and the sphere it stays within.</summary>
    static void MoveOnTheSpot(ref Pending item, InPlaceMotion m)
    {
        var pivot = m.Pivot.Position;
        float mid = (m.PulseFrom + m.PulseTo) * 0.5f, half = (m.PulseTo - m.PulseFrom) * 0.5f;
        item.Moves = true;
        item.Keepable = m.MayBeKept;
        item.Motion = new MotionData
        {
            A = new Vector4(RaySpace.ToRaylib(pivot), 1f),
            B = new Vector4(m.Bob, m.Frequency, m.Phase, mid),
            C = new Vector4(m.Spin * MathEx.Deg2Rad, m.Sway * MathEx.Deg2Rad, half, m.SwayFrequency),
        };
        // Turned about the vertical through the pivot it stays as far from that line; scaled, and
        // lifted, a little further.
        var centre = Vector3.Transform(item.Mesh.Center, item.Matrix);
        float radius = item.Mesh.Radius * MaxScale(item.Matrix);
        float across = new Vector2(centre.X - pivot.X, centre.Z - pivot.Z).Length();
        item.ReachCentre = new Vector3(pivot.X, centre.Y, pivot.Z);
        item.Reach = (across + radius) * m.MaxPulse + MathF.Abs(m.Bob);
    }

    /// <summary>Roughly how many pixels a bounding sphere's radius covers at a depth in front of the camera.</summary>
    float ScreenRadius(float radius, float depth)
    {
        if (ortho) return radius / Math.Max(halfY, 1e-6f) * pixelsHalfHeight;
        return radius / (Math.Max(depth, near) * tanY) * pixelsHalfHeight;
    }

    /// <summary>
    /// The coarsest version of a shape that still looks round at its size on screen (or in the
    /// shadow map); for a picture drawn while the camera moves (<paramref name="rough"/>), tiny
    /// ones go on to their rough stand-ins.
    /// </summary>
    GpuMesh Detail(GpuMesh gpu, float pixels, bool rough = false, float outline = 0f, bool flat = false)
    {
        if (!DetailLevels) return gpu;
        foreach (float least in LevelPixels)
        {
            if (pixels >= least * detailBias || gpu.Coarser is not { } coarser) break;
            gpu = coarser;
        }
        // An unlit shape shows its facets by its outline alone: as small as the rough stand-ins
        // serve a moving picture, they serve every picture (a swarm's glows, an icon's highlight).
        if (!rough) return flat ? Stand(gpu, pixels) : gpu;
        // A big round mesh made fine for the still picture (the table's 96 sides) steps on while
        // its coarser outline stays within about a pixel of the round one at its size on screen.
        while (gpu.Coarser is { Source.Segments: > 0 } next && OutlineError(outline, next.Source.Segments) <= MovingOutlinePixels * detailBias)
            gpu = next;
        return Stand(gpu, pixels);
    }

    /// <summary>The rough stand-in for a shape of <paramref name="pixels"/> radius, or the shape itself when it is big enough or has none.</summary>
    GpuMesh Stand(GpuMesh gpu, float pixels)
    {
        foreach (float least in RoughPixels)
        {
            if (pixels >= least * detailBias || gpu.Rough is not { } stand) break;
            gpu = stand;
        }
        return gpu;
    }

    /// <summary>How far, in pixels, a round outline of <paramref name="segments"/> sides and <paramref name="pixels"/> radius strays from the circle at most.</summary>
    static float OutlineError(float pixels, int segments) => pixels * (1f - MathF.Cos(MathF.PI / segments));

    void SetUpCamera(Camera camera, int width, int height)
    {
        pixelsHalfHeight = Math.Max(1, height) * 0.5f;
        var t = camera.Transform;
        eye = t.Position;
        camRight = t.Right;
        camUp = t.Up;
        camForward = t.Forward;
        near = Math.Max(camera.NearClip, 1e-4f);
        far = Math.Max(camera.FarClip, near + 1e-3f);
        ortho = camera.Orthographic;
        float aspect = CameraMath.Aspect(width, height);
        tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathEx.Deg2Rad);
        tanX = tanY * aspect;
        secX = MathF.Sqrt(1 + tanX * tanX);
        secY = MathF.Sqrt(1 + tanY * tanY);
        halfY = camera.OrthographicSize;
        halfX = halfY * aspect;
    }

    /// <summary>An item's bounding sphere (for one that moves on the spot, round every pose it takes).</summary>
    static void Sphere(in Pending item, out Vector3 centre, out float radius)
    {
        if (item.Moves) (centre, radius) = (item.ReachCentre, item.Reach);
        else (centre, radius) = (Vector3.Transform(item.Mesh.Center, item.Matrix), item.Mesh.Radius * MaxScale(item.Matrix));
    }

    bool InView(in Pending item, out float depth, out float r)
    {
        Sphere(item, out var centre, out r);
        return InView(centre, r, out depth);
    }

    /// <summary>A bounding-sphere test against the view volume; also gives the depth for sorting.</summary>
    bool InView(Vector3 center, float r, out float depth)
    {
        var d = center - eye;
        float x = Vector3.Dot(d, camRight), y = Vector3.Dot(d, camUp), z = Vector3.Dot(d, camForward);
        depth = z;
        if (z < near - r || z > far + r) return false;
        if (ortho) return MathF.Abs(x) - halfX <= r && MathF.Abs(y) - halfY <= r;
        return (MathF.Abs(x) - tanX * z) / secX <= r && (MathF.Abs(y) - tanY * z) / secY <= r;
    }

    static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>The camera tagged "MainCamera", else the enabled camera of lowest depth (of active objects, from the world's own list).</summary>
    public static Camera? FindMainCamera(World world)
    {
        Camera? best = null;
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.Enabled || !c.IsAlive || !c.SceneObject.ActiveInHierarchy || !c.SceneObject.IsAlive) continue;
            if (c.SceneObject.Tag == "MainCamera") return c;
            if (best is null || c.Depth < best.Depth) best = c;
        }
        return best;
    }

    /// <summary>The first enabled directional light of active objects.</summary>
    public static Light? FindSun(World world)
    {
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] is { Kind: LightKind.Directional, Enabled: true, IsAlive: true } light && light.SceneObject.ActiveInHierarchy && light.SceneObject.IsAlive) return light;
        return null;
    }
}
