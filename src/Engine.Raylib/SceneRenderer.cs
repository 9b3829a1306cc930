using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// Draws a world's mesh renderers through its main camera: the sky gradient, then opaque meshes,
/// then transparent ones far to near. Opaque copies of one mesh are drawn together, one instanced
/// call per mesh and unlit flag, in the shadow map as in the picture; a terrarium holds thousands of
/// renderers over a few dozen meshes, and one call each would spend the frame in the driver.
/// Mirrored copies batch apart from the others. Glass and lone meshes go one by one through one
/// shared material. A frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;
    const float OpaqueSpecular = 0.18f, GlassSpecular = 0.9f;

    readonly MeshCache meshes;
    readonly Log log;
    // One lit program per shadow variant, one-by-one and instanced; the frame's pair is picked by the quality level.
    readonly LitProgram[] litVariants = new LitProgram[3];
    readonly LitProgram?[] instancedVariants = new LitProgram?[3];
    LitProgram lit;
    LitProgram? litInstanced;
    readonly Shader sky;
    readonly Shader depthOnly;
    readonly Shader depthInstanced;
    readonly int locDepthInstancedMvp;
    readonly InstanceBatches opaqueBatches = new();
    readonly InstanceBatches shadowBatches = new();
    Matrix4x4 viewProjection;
    Material material;
    Material depthMaterial;
    RenderTexture2D shadowMap;
    bool shadowMapReady;
    int shadowMapSize;
    readonly List<Pending> items = new(2048);
    readonly List<Pending> transparent = new(256);
    readonly List<ParticleSystem> particleSystems = new();
    static readonly Comparison<Pending> FarToNear = (a, b) => b.Depth.CompareTo(a.Depth);

    readonly int locResolution, locCameraRight, locCameraUp, locCameraForward, locTanHalfFov, locOrthographic;
    readonly int locSkyTop, locSkyHorizon, locSkyGround;
    const int ShadowTextureSlot = 10;

    // The camera of the frame being drawn, in the game's space, for culling and sorting.
    Vector3 eye, camRight, camUp, camForward;
    float near, far, tanY, tanX, halfY, halfX, secX, secY, pixelsHalfHeight;
    bool ortho;

    struct Pending
    {
        public Color Color;
        public bool Unlit, CastShadows;
        /// <summary>Unchanged for a while: drawn into the kept still frame and casting into the kept shadow map.</summary>
        public bool Still;
        public bool Transparent => Color.A < 0.999f;
        public GpuMesh Mesh;
        public Matrix4x4 Matrix;
        public float Depth;
        /// <summary>Moves on the spot from the clock: drawn each frame, never into the kept frame, casting from its rest pose.</summary>
        public bool Moves;
        public MotionData Motion;
        /// <summary>For one that moves on the spot: the game-space sphere holding every pose it takes.</summary>
        public Vector3 ReachCentre;
        public float Reach;
    }

    /// <summary>Draws the sky gradient behind the scene; off, the camera's background colour shows.</summary>
    public bool DrawSky { get; set; } = true;

    /// <summary>The sun casts shadows from opaque meshes that cast them (transparent ones never do).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The off-screen target the scene is being drawn into, when the host renders below window resolution.</summary>
    public RenderTexture2D? Target { get; set; }

    /// <summary>Side of the square shadow map in texels; null for the quality level's.</summary>
    public int? ShadowMapSize { get; set; }

    /// <summary>Largest width of the shadowed area around what the camera looks at, in world units; null for the quality level's.</summary>
    public float? ShadowDistance { get; set; }

    /// <summary>Scales the on-screen sizes at which round shapes step down (above 1 sooner); null for the quality level's.</summary>
    public float? DetailBias { get; set; }

    /// <summary>
    /// Keeps the still part of the picture (colour and depth) while the camera, the light and every
    /// still mesh stay as they are, and draws only what moves over a copy of it. Needs an off-screen
    /// <see cref="Target"/>. Something that changes leaves the still part until it has stayed put
    /// for a few frames, and casts no shadow meanwhile (the map is kept for the still ones).
    /// </summary>
    public bool StoredFrame { get; set; } = true;

    /// <summary>Whether the last frame was drawn over the kept still frame.</summary>
    public bool StillFrameUsed { get; private set; }

    /// <summary>The camera has moved within the last few frames (the host may draw smaller meanwhile).</summary>
    public bool CameraMoving => framesSinceCameraMoved < CameraRestFrames;

    /// <summary>Whether the last frame drew the shadow map afresh (false when nothing that casts had changed).</summary>
    public bool ShadowMapRedrawn { get; private set; }

    /// <summary>Draws copies of one mesh with one instanced call; off, every mesh is its own draw call.</summary>
    public bool Batching { get; set; } = true;

    /// <summary>
    /// Round built-in shapes small on screen are drawn with fewer facets. A terrarium's many small
    /// parts are most of its triangles, and a software renderer's time goes by triangles.
    /// </summary>
    public bool DetailLevels { get; set; } = true;

    // Below each of these radii in pixels a shape steps down one level; the facets' edges stay
    // within about a pixel of the true outline.
    static readonly float[] LevelPixels = [64f, 28f, 12f, 6f];

    /// <summary>Whether the instanced shaders compiled; without them <see cref="Batching"/> has no effect.</summary>
    public bool BatchingAvailable => instancedVariants[0] is not null;

    /// <summary>Meshes drawn and meshes skipped as out of view in the last frame.</summary>
    public int Drawn { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Draw calls of the last frame's picture and of its shadow map.</summary>
    public int DrawCalls { get; private set; }
    public int ShadowDrawCalls { get; private set; }

    /// <summary>Triangles sent for the last frame's picture (the shadow map not counted).</summary>
    public int Triangles { get; private set; }

    /// <summary>A lit shader program and where its uniforms are; the one-by-one and the instanced programs share the surface code.</summary>
    sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int LightDirection, LightColor, AmbientSky, AmbientEquator, AmbientGround;
        public readonly int ViewPosition, FogDensity, FogColor, Unlit, Specular, Mirrored;
        public readonly int LightViewProjection, ShadowMap, ShadowTexel, ShadowOffset, Mvp, ColDiffuse;
        public readonly int Time, Moves, MotionA, MotionB, MotionC;
        float unlit = -1, specular = -1, mirrored = -1, moves = -1;
        MotionData motion;

        public LitProgram(Shader shader)
        {
            Shader = shader;
            LightDirection = GetShaderLocation(shader, "lightDirection");
            LightColor = GetShaderLocation(shader, "lightColor");
            AmbientSky = GetShaderLocation(shader, "ambientSky");
            AmbientEquator = GetShaderLocation(shader, "ambientEquator");
            AmbientGround = GetShaderLocation(shader, "ambientGround");
            ViewPosition = GetShaderLocation(shader, "viewPosition");
            FogDensity = GetShaderLocation(shader, "fogDensity");
            FogColor = GetShaderLocation(shader, "fogColor");
            Unlit = GetShaderLocation(shader, "unlit");
            Specular = GetShaderLocation(shader, "specular");
            Mirrored = GetShaderLocation(shader, "mirrored");
            LightViewProjection = GetShaderLocation(shader, "lightViewProjection");
            ShadowMap = GetShaderLocation(shader, "shadowMap");
            ShadowTexel = GetShaderLocation(shader, "shadowTexel");
            ShadowOffset = GetShaderLocation(shader, "shadowOffset");
            Mvp = GetShaderLocation(shader, "mvp");
            ColDiffuse = GetShaderLocation(shader, "colDiffuse");
            Time = GetShaderLocation(shader, "time");
            Moves = GetShaderLocation(shader, "moves");
            MotionA = GetShaderLocation(shader, "motionA");
            MotionB = GetShaderLocation(shader, "motionB");
            MotionC = GetShaderLocation(shader, "motionC");
        }

        /// <summary>The one-by-one program's motion on the spot for the next draw, only when it changes.</summary>
        public void SetMotion(bool isMoving, in MotionData m)
        {
            float v = isMoving ? 1f : 0f;
            if (v != moves) { moves = v; SetShaderValue(Shader, Moves, v, ShaderUniformDataType.Float); }
            if (!isMoving || (m.A == motion.A && m.B == motion.B && m.C == motion.C)) return;
            motion = m;
            SetShaderValue(Shader, MotionA, m.A, ShaderUniformDataType.Vec4);
            SetShaderValue(Shader, MotionB, m.B, ShaderUniformDataType.Vec4);
            SetShaderValue(Shader, MotionC, m.C, ShaderUniformDataType.Vec4);
        }

        /// <summary>Sets the per-draw flags, only when they change.</summary>
        public void SetFlags(bool isUnlit, float shine, bool isMirrored)
        {
            float u = isUnlit ? 1f : 0f;
            if (u != unlit) { unlit = u; SetShaderValue(Shader, Unlit, u, ShaderUniformDataType.Float); }
            if (shine != specular) { specular = shine; SetShaderValue(Shader, Specular, shine, ShaderUniformDataType.Float); }
            float m = isMirrored ? 1f : 0f;
            if (m != mirrored) { mirrored = m; SetShaderValue(Shader, Mirrored, m, ShaderUniformDataType.Float); }
        }
    }

    /// <summary>Needs an open window (a GL context).</summary>
    public SceneRenderer(Log log)
    {
        this.log = log;
        meshes = new MeshCache(log);
        sky = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        uint fallback = Rlgl.GetShaderIdDefault();
        depthOnly = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = depthOnly;
        depthInstanced = LoadShaderFromMemory(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        unsafe
        {
            if (sizeof(InstanceData) != InstanceData.Size) throw new InvalidOperationException("Instance data is not packed as the shaders read it.");
        }
        // Instancing is a speed-up, never a requirement: without its shaders every mesh is drawn alone.
        bool instancing = depthInstanced.Id != fallback;
        foreach (var variant in Enum.GetValues<Shaders.ShadowVariant>())
        {
            var one = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(variant));
            if (one.Id == fallback) log.Warning($"The scene shader ({variant} shadows) did not compile; meshes are drawn unlit.");
            litVariants[(int)variant] = new LitProgram(one);
            var many = LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitFragment(variant));
            if (many.Id == fallback || one.Id == fallback) instancing = false;
            else instancedVariants[(int)variant] = new LitProgram(many);
        }
        if (instancing) locDepthInstancedMvp = GetShaderLocation(depthInstanced, "mvp");
        else
        {
            log.Warning("The instanced scene shaders did not compile; every mesh is drawn on its own.");
            for (int v = 0; v < instancedVariants.Length; v++)
            {
                if (instancedVariants[v] is { } p) UnloadShader(p.Shader);
                instancedVariants[v] = null;
            }
            if (depthInstanced.Id != fallback) UnloadShader(depthInstanced);
            depthInstanced = default;
        }
        lit = litVariants[0];
        material = LoadMaterialDefault();
        material.Shader = lit.Shader;

        locResolution = GetShaderLocation(sky, "resolution");
        locCameraRight = GetShaderLocation(sky, "cameraRight");
        locCameraUp = GetShaderLocation(sky, "cameraUp");
        locCameraForward = GetShaderLocation(sky, "cameraForward");
        locTanHalfFov = GetShaderLocation(sky, "tanHalfFov");
        locOrthographic = GetShaderLocation(sky, "orthographic");
        locSkyTop = GetShaderLocation(sky, "skyTop");
        locSkyHorizon = GetShaderLocation(sky, "skyHorizon");
        locSkyGround = GetShaderLocation(sky, "skyGround");
    }

    /// <summary>Draws the scene; call between BeginDrawing and EndDrawing, before any overlay.</summary>
    public void Draw(World world, int width, int height)
    {
        meshes.BeginFrame();
        clock = (float)world.Time.TimeExact;
        Drawn = Culled = DrawCalls = ShadowDrawCalls = Triangles = 0;
        ShadowMapRedrawn = false;
        var settings = world.RenderSettings;
        var camera = FindMainCamera(world);
        if (camera is null)
        {
            ClearBackground(RaySpace.ToRaylib(settings.SkyHorizon));
            return;
        }
        SetUpCamera(camera, width, height);
        Gather(world);
        var sun = FindSun(world);
        var quality = world.Quality().Current;
        detailBias = Math.Max(0.05f, DetailBias ?? quality.DetailBias);
        drawDistance = quality.DrawDistance > 0 ? quality.DrawDistance : float.MaxValue;
        bool shadows = quality.Shadows != ShadowQuality.None && Shadows && sun is not null && sun.Intensity > 0
            && DrawShadowMap(sun, ShadowMapSize ?? quality.ShadowMapSize, ShadowDistance ?? quality.ShadowDistance);
        if (!shadows) shadowValid = false;
        var variant = !shadows ? Shaders.ShadowVariant.None : quality.Shadows == ShadowQuality.Soft ? Shaders.ShadowVariant.Soft : Shaders.ShadowVariant.Hard;
        lit = litVariants[(int)variant];
        litInstanced = instancedVariants[(int)variant];
        material.Shader = lit.Shader;
        var view = new Camera3D
        {
            Position = RaySpace.ToRaylib(eye),
            Target = RaySpace.ToRaylib(eye + camForward),
            Up = RaySpace.ToRaylib(camUp),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };

        // The still part of the picture is kept while nothing in it changes; a change shows for a
        // frame drawn straight, and once the scene has been quiet a frame it is kept again.
        Rlgl.SetClipPlanes(near, far);
        var key = new ViewKey(view, width, height, camera.Background, settings, sun, world.Quality().Level, shadows, Batching, DetailLevels, DrawSky);
        bool cameraMoved = !key.SameCamera(lastKey);
        framesSinceCameraMoved = cameraMoved ? 0 : Math.Min(framesSinceCameraMoved + 1, 1000);
        // The camera and the light are held against the kept frame's, so a slow drift adds up to a refresh.
        var reference = stillStored ? storedKey : lastKey;
        bool changed = !key.SameCamera(reference) || !key.SameSettings(lastKey) || !key.SameLight(reference) || stillSetChanged || ShadowMapRedrawn;
        lastKey = key;
        quietFrames = changed ? 0 : Math.Min(quietFrames + 1, 1000);
        if (changed) stillStored = false;
        bool canStore = StoredFrame && Target is not null && camera.ClearsBackground;
        if (!canStore) stillStored = false;
        else if (!stillStored && quietFrames >= 1 && StoreStill(view, camera.Background, settings, sun, shadows, width, height)) storedKey = key;
        StillFrameUsed = canStore && stillStored;

        try
        {
            if (StillFrameUsed)
            {
                DrawOverStill(Target!.Value, view, settings, sun, shadows, width, height);
                return;
            }
            else
            {
                targetHoldsStill = default;
                // The shadow pass ends texture mode; a scene drawn off-screen goes back to its target.
                if (Target is { } target) BeginTextureMode(target);
                if (camera.ClearsBackground)
                {
                    ClearBackground(RaySpace.ToRaylib(camera.Background));
                    if (DrawSky) DrawSkyGradient(settings, width, height);
                }
            }
            Begin3D(view, settings, sun, shadows);
            try
            {
                DrawOpaque(StillFrameUsed ? Layer.Moving : Layer.All);
                DrawTransparent();
                DrawParticles();
            }
            finally
            {
                End3D();
            }
        }
        finally
        {
            transparent.Clear();
            items.Clear();
            particleSystems.Clear();
        }
    }

    enum Layer { All, Still, Moving }

    // The game clock of the frame, for what moves on the spot.
    float clock;

    void Begin3D(in Camera3D view, RenderSettings settings, Light? sun, bool shadows)
    {
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(view);
        viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        SetSceneUniforms(lit, settings, sun, shadows);
        if (Batching && litInstanced is not null) SetSceneUniforms(litInstanced, settings, sun, shadows);
    }

    static void End3D()
    {
        // Whatever happened, what follows starts from Raylib's usual state.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    /// <summary>
    /// The opaque meshes of a layer, batched where they can be; the see-through ones wait for
    /// <see cref="DrawTransparent"/> (for the still layer the still ones, else all: glass is drawn
    /// again over whatever moves behind it).
    /// </summary>
    void DrawOpaque(Layer layer)
    {
        bool batching = Batching && litInstanced is not null;
        transparent.Clear();
        opaqueBatches.Clear();
        var all = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < all.Length; i++)
        {
            ref var item = ref all[i];
            bool kept = item.Still && !item.Moves;
            if (item.Transparent)
            {
                if (layer == Layer.Still && !kept) continue;
            }
            else if (layer == Layer.Still ? !kept : layer == Layer.Moving && kept) continue;
            if (!InView(item, out float depth, out float radius) || depth - radius > drawDistance) { Culled++; continue; }
            var gpu = Detail(item.Mesh, ScreenRadius(item.Moves ? item.Mesh.Radius * MaxScale(item.Matrix) : radius, depth));
            if (item.Transparent)
                transparent.Add(item with { Mesh = gpu, Depth = depth });
            else if (batching && Determinant3(item.Matrix) is > 0 or < 0)
                opaqueBatches.Add(gpu, item.Unlit, item.Matrix, RaySpace.ToRaylib(item.Color), i, item.Moves, item.Motion);
            else
                DrawOne(item, gpu, OpaqueSpecular);
        }
        if (batching) DrawOpaqueBatches(all);
    }

    /// <summary>
    /// The see-through meshes far to near. Many copies of one mesh and look (the wings of a swarm)
    /// go in one instanced call each, in far-to-near order among themselves; a mesh with few copies
    /// (the glass) is drawn alone in its place, and the copies before it are drawn before it.
    /// </summary>
    void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(FarToNear);
        // Glass shows its far walls through its near ones, and never hides what is behind it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        bool batching = Batching && litInstanced is not null;
        copies.Clear();
        if (batching)
            foreach (var p in transparent)
            {
                var key = (p.Mesh, p.Unlit, Determinant3(p.Matrix) < 0, p.Moves);
                copies[key] = copies.GetValueOrDefault(key) + 1;
            }
        glassBatches.Clear();
        var all = CollectionsMarshal.AsSpan(transparent);
        for (int i = 0; i < all.Length; i++)
        {
            ref var p = ref all[i];
            float det = Determinant3(p.Matrix);
            if (batching && det != 0 && copies[(p.Mesh, p.Unlit, det < 0, p.Moves)] >= opaqueBatches.MinInstances)
            {
                glassBatches.Add(p.Mesh, p.Unlit, p.Matrix, RaySpace.ToRaylib(p.Color), i, p.Moves, p.Motion);
                continue;
            }
            DrawGlassBatches();
            DrawOne(p, p.Mesh, GlassSpecular, cull: false);
        }
        DrawGlassBatches();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    readonly Dictionary<(GpuMesh, bool, bool, bool), int> copies = new();
    readonly InstanceBatches glassBatches = new() { MinInstances = 1 };

    /// <summary>The see-through copies gathered since the last lone one, each group in one call, the group of the farthest first.</summary>
    void DrawGlassBatches()
    {
        if (glassBatches.GroupCount == 0) return;
        glassBatches.Build();
        DrawGroups(glassBatches, GlassSpecular, cull: false);
        glassBatches.Clear();
    }

    void DrawOpaqueBatches(ReadOnlySpan<Pending> all)
    {
        opaqueBatches.Build();
        var singles = opaqueBatches.Singles;
        for (int k = 0; k < singles.Length; k++)
        {
            ref readonly var item = ref all[singles[k]];
            DrawOne(item, opaqueBatches.SingleMesh(k), OpaqueSpecular);
        }
        DrawGroups(opaqueBatches, OpaqueSpecular, cull: true);
    }

    /// <summary>Every batched group of <paramref name="batches"/>, one instanced call each.</summary>
    void DrawGroups(InstanceBatches batches, float specular, bool cull)
    {
        if (batches.GroupCount == 0) return;
        var program = litInstanced!;
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(program.Mvp, viewProjection);
        try
        {
            for (int g = 0; g < batches.GroupCount; g++)
            {
                ref readonly var group = ref batches.GroupAt(g);
                if (group.Start < 0) continue;
                program.SetFlags(group.Unlit, specular, group.Mirrored);
                // A mirror turns the winding round: the faces to keep are the ones OpenGL calls back faces.
                bool swap = cull && group.Mirrored;
                if (swap) Rlgl.SetCullFace(CullFront);
                bool drawn = batches.Draw(g);
                if (swap) Rlgl.SetCullFace(CullBack);
                if (!drawn) continue;
                DrawCalls++;
                Drawn += group.Count;
                Triangles += group.Count * group.Mesh.Mesh.TriangleCount;
            }
        }
        finally
        {
            Rlgl.DisableShader();
        }
    }

    /// <summary>Particles as small camera-facing quads, unlit, over the opaque scene.</summary>
    void DrawParticles()
    {
        if (particleSystems.Count == 0) return;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var system in particleSystems)
        {
            var particles = system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                var centre = system.WorldSpace ? p.Position : system.Transform.TransformPoint(p.Position);
                float h = p.Size * 0.5f;
                var r = camRight * h;
                var u = camUp * h;
                var a = RaySpace.ToRaylib(centre - r - u);
                var b = RaySpace.ToRaylib(centre + r - u);
                var c = RaySpace.ToRaylib(centre + r + u);
                var d = RaySpace.ToRaylib(centre - r + u);
                var color = RaySpace.ToRaylib(p.Color);
                DrawTriangle3D(a, b, c, color);
                DrawTriangle3D(a, c, d, color);
            }
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>Every enabled mesh renderer of an active object, with its world matrix worked out once, and the particle systems on the way.</summary>
    void Gather(World world)
    {
        items.Clear();
        particleSystems.Clear();
        frameNumber++;
        stillSetChanged = false;
        stillCount = 0;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy || !o.IsAlive) continue;
            var components = o.Components;
            Matrix4x4? matrix = null;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is ParticleSystem { Enabled: true, IsAlive: true } particles) particleSystems.Add(particles);
                if (components[j] is MeshRenderer { Enabled: true, IsAlive: true } renderer)
                {
                    var gpu = meshes.Get(renderer.Mesh);
                    if (gpu is null) continue;
                    var placed = matrix ??= o.Transform.LocalToWorld;
                    var motion = renderer.Motion is { Pivot.SceneObject.IsAlive: true } m ? m : null;
                    bool still = Track(renderer, placed, renderer.Color, renderer.Mesh, renderer.Mesh.Version, (renderer.Unlit ? 1 : 0) | (renderer.CastShadows ? 2 : 0) | (motion is null ? 0 : 4));
                    var item = new Pending { Mesh = gpu, Matrix = placed, Color = renderer.Color, Unlit = renderer.Unlit, CastShadows = renderer.CastShadows, Still = still };
                    if (motion is not null) MoveOnTheSpot(ref item, motion);
                    items.Add(item);
                }
                else if (components[j] is ModelRenderer { Enabled: true, IsAlive: true, Model: { } model } modelRenderer)
                {
                    var placed = matrix ??= o.Transform.LocalToWorld;
                    bool still = Track(modelRenderer, placed, Color.White, model, 0, 0);
                    var drawn = model.Drawn;
                    for (int k = 0; k < drawn.Count; k++)
                    {
                        var part = drawn[k];
                        var gpu = meshes.Get(part.Mesh);
                        if (gpu is null) continue;
                        items.Add(new Pending { Mesh = gpu, Matrix = part.Pose.IsIdentity ? placed : part.Pose * placed, Color = part.Color, Unlit = part.Unlit, CastShadows = part.CastShadows, Still = still });
                    }
                }
            }
        }
        // A still mesh that is gone (destroyed, hidden, switched off) leaves the still set too.
        if (stillCount != lastStillCount) stillSetChanged = true;
        lastStillCount = stillCount;
        ForgetGone();
    }

    /// <summary>A renderer's motion on the spot as the shaders take it, and the sphere it stays within.</summary>
    static void MoveOnTheSpot(ref Pending item, InPlaceMotion m)
    {
        var pivot = m.Pivot.Position;
        float mid = (m.PulseFrom + m.PulseTo) * 0.5f, half = (m.PulseTo - m.PulseFrom) * 0.5f;
        item.Moves = true;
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

    struct Caster
    {
        public GpuMesh Mesh;
        public Matrix4x4 Matrix;
        public int Item;
    }

    // What the shadow map holds: the light's frame and square, and the casters drawn into it.
    Caster[] casters = new Caster[1024], drawnCasters = new Caster[1024];
    int casterCount, drawnCasterCount;
    bool shadowValid;
    Vector3 shadowToward, shadowFocus;
    float shadowHalf;
    float detailBias = 1f, drawDistance = float.MaxValue;

    /// <summary>Below this angle between the sun now and the sun the map was drawn for, the map stands.</summary>
    static readonly float SunTurnCos = MathF.Cos(1f * MathEx.Deg2Rad);

    /// <summary>
    /// Renders the casters' depth as the sun sees them, over a square around what the camera looks
    /// at: as wide as the view needs up to <paramref name="distance"/>, so a close-up gets fine
    /// shadows. The square moves and grows in coarse steps, and the map is drawn again only when
    /// the square, the sun (by more than a degree) or something that casts has changed.
    /// </summary>
    bool DrawShadowMap(Light sun, int size, float distance)
    {
        if (!EnsureShadowMap(size)) return false;
        var toward = Vector3.Normalize(sun.Transform.Forward);
        if (shadowValid && Vector3.Dot(toward, shadowToward) >= SunTurnCos) toward = shadowToward;
        var lightUp = MathF.Abs(toward.Y) > 0.99f ? MathEx.Forward : MathEx.Up;
        var lightRight = Vector3.Normalize(Vector3.Cross(lightUp, toward));
        lightUp = Vector3.Cross(toward, lightRight);

        float limit = Math.Max(1f, distance * 0.5f);
        // How far ahead the ground is, where the camera looks down on it; else the whole square ahead.
        float reach = camForward.Y < -0.05f && eye.Y > 0 ? eye.Y / -camForward.Y : limit;
        // Wide enough for what the view holds about that far off: a close-up gets fine shadows.
        float half = Math.Clamp(reach * (tanX + 0.3f), 0.6f, limit);
        // Whole half-octaves, so a moving camera seldom changes the square's size.
        half = Math.Min(limit, MathF.Pow(2f, MathF.Ceiling(MathF.Log2(half) * 2f) / 2f));
        float depthRange = half * 6f;
        // Centred where the view meets the ground, which stays put while the camera circles what it looks at.
        var focus = eye + camForward * reach;
        float step = 2f * half / 16f;
        focus = lightRight * (MathF.Round(Vector3.Dot(focus, lightRight) / step) * step)
              + lightUp * (MathF.Round(Vector3.Dot(focus, lightUp) / step) * step)
              + toward * (MathF.Round(Vector3.Dot(focus, toward) / step) * step);
        var from = focus - toward * (depthRange * 0.5f);
        float texel = 2f * half / shadowMapSize;

        casterCount = 0;
        var all = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < all.Length; i++)
        {
            ref var item = ref all[i];
            if (!item.CastShadows || item.Transparent || item.Unlit || !item.Still) continue;
            var m = item.Matrix;
            var center = Vector3.Transform(item.Mesh.Center, m) - from;
            float radius = item.Mesh.Radius * MaxScale(m);
            float z = Vector3.Dot(center, toward);
            if (z < -radius || z > depthRange + radius) continue;
            if (MathF.Abs(Vector3.Dot(center, lightRight)) > half + radius || MathF.Abs(Vector3.Dot(center, lightUp)) > half + radius) continue;
            if (casterCount == casters.Length) Array.Resize(ref casters, casters.Length * 2);
            casters[casterCount++] = new Caster { Mesh = Detail(item.Mesh, radius / texel), Matrix = m, Item = i };
        }

        bool same = shadowValid && toward == shadowToward && focus == shadowFocus && half == shadowHalf && casterCount == drawnCasterCount;
        for (int i = 0; same && i < casterCount; i++)
            same = casters[i].Mesh == drawnCasters[i].Mesh && casters[i].Matrix == drawnCasters[i].Matrix;
        ShadowMapRedrawn = !same;
        (casters, drawnCasters) = (drawnCasters, casters);
        drawnCasterCount = casterCount;
        if (same) return true;
        shadowToward = toward;
        shadowFocus = focus;
        shadowHalf = half;
        shadowValid = true;

        var lightView = new Camera3D
        {
            Position = RaySpace.ToRaylib(from),
            Target = RaySpace.ToRaylib(focus),
            Up = RaySpace.ToRaylib(lightUp),
            FovY = half * 2f,
            Projection = CameraProjection.Orthographic,
        };
        BeginTextureMode(shadowMap);
        try
        {
            ClearBackground(Raylib_cs.Color.White);
            Rlgl.SetClipPlanes(0.05, depthRange);
            BeginMode3D(lightView);
            lightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            // Back faces into the map: a surface never shadows itself, and the ground, a single
            // upward face, casts nothing.
            Rlgl.SetCullFace(CullFront);
            bool batching = Batching && BatchingAvailable;
            shadowBatches.Clear();
            for (int i = 0; i < drawnCasterCount; i++)
            {
                ref var c = ref drawnCasters[i];
                if (batching && Determinant3(c.Matrix) is > 0 or < 0) shadowBatches.Add(c.Mesh, false, c.Matrix, default, i);
                else DrawCaster(c.Mesh, c.Matrix);
            }
            if (batching)
            {
                shadowBatches.Build();
                var singles = shadowBatches.Singles;
                for (int k = 0; k < singles.Length; k++) DrawCaster(shadowBatches.SingleMesh(k), drawnCasters[singles[k]].Matrix);
                if (shadowBatches.GroupCount > 0)
                {
                    Rlgl.EnableShader(depthInstanced.Id);
                    Rlgl.SetUniformMatrix(locDepthInstancedMvp, lightViewProjection);
                    for (int g = 0; g < shadowBatches.GroupCount; g++)
                    {
                        bool mirrored = shadowBatches.GroupAt(g).Mirrored;
                        if (mirrored) Rlgl.SetCullFace(CullBack);
                        if (shadowBatches.Draw(g)) ShadowDrawCalls++;
                        if (mirrored) Rlgl.SetCullFace(CullFront);
                    }
                    Rlgl.DisableShader();
                }
            }
        }
        finally
        {
            Rlgl.SetCullFace(CullBack);
            EndMode3D();
            EndTextureMode();
        }
        return true;
    }

    Matrix4x4 lightViewProjection;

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
        public long Seen;
    }

    readonly Dictionary<Component, Motion> motions = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> gone = new();
    long frameNumber;
    int stillCount, lastStillCount;
    bool stillSetChanged, stillStored;
    int quietFrames, framesSinceCameraMoved = CameraRestFrames;
    ViewKey lastKey, storedKey;
    RenderTexture2D stillTarget, glazedTarget;
    // Which target holds which kept frame untouched since the last frame (nothing moved over it).
    (uint, long) targetHoldsStill;
    long storeNumber;

    /// <summary>
    /// Whether a renderer's mesh is still. A new one is while no frame is kept (a scene that loads
    /// is drawn and kept at once); one that turns up in a kept scene (a spawned effect, a cloud, a
    /// placed item) is not at first, nor is one whose place, colour, mesh or flags change, until it
    /// has stayed put <see cref="SettleFrames"/> frames.
    /// </summary>
    bool Track(Component c, in Matrix4x4 m, Color color, object look, int version, int flags)
    {
        // Drawn straight (no kept frame), every mesh is as good as still.
        if (!StoredFrame || Target is null)
        {
            stillCount++;
            return true;
        }
        if (!motions.TryGetValue(c, out var state))
        {
            bool settled = !stillStored;
            motions.Add(c, state = new Motion { Matrix = m, Color = color, Look = look, Version = version, Flags = flags, Quiet = settled ? SettleFrames : 0, Still = settled });
            if (settled) stillSetChanged = true;
        }
        else if (state.Matrix != m || state.Color != color || !ReferenceEquals(state.Look, look) || state.Version != version || state.Flags != flags)
        {
            state.Matrix = m;
            state.Color = color;
            state.Look = look;
            state.Version = version;
            state.Flags = flags;
            state.Quiet = 0;
        }
        else if (state.Quiet < SettleFrames) state.Quiet++;
        bool still = state.Quiet >= SettleFrames;
        if (still != state.Still)
        {
            state.Still = still;
            stillSetChanged = true;
        }
        state.Seen = frameNumber;
        if (still) stillCount++;
        return still;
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
    bool StoreStill(in Camera3D view, Color background, RenderSettings settings, Light? sun, bool shadows, int width, int height)
    {
        if (!Fit(ref stillTarget, width, height) || !Fit(ref glazedTarget, width, height)) return false;
        BeginTextureMode(stillTarget);
        try
        {
            ClearBackground(RaySpace.ToRaylib(background));
            if (DrawSky) DrawSkyGradient(settings, width, height);
            Begin3D(view, settings, sun, shadows);
            try { DrawOpaque(Layer.Still); }
            finally { End3D(); }
            Copy(stillTarget, glazedTarget, 0, 0, width, height);
            BeginTextureMode(glazedTarget);
            Begin3D(view, settings, sun, shadows);
            try { DrawTransparent(); }
            finally { End3D(); }
        }
        finally
        {
            transparent.Clear();
            EndTextureMode();
        }
        stillStored = true;
        storeNumber++;
        return true;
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
    void DrawOverStill(RenderTexture2D target, in Camera3D view, RenderSettings settings, Light? sun, bool shadows, int width, int height)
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
        Begin3D(view, settings, sun, shadows);
        try
        {
            DrawOpaque(Layer.Moving);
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
            if (item.Still && !item.Moves) continue;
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
        public bool SameSettings(in ViewKey o) => valid && o.valid && width == o.width && height == o.height && quality == o.quality && shadows == o.shadows
            && batching == o.batching && detail == o.detail && sky == o.sky && background == o.background
            && ambientSky == o.ambientSky && ambientEquator == o.ambientEquator && ambientGround == o.ambientGround
            && ambientIntensity == o.ambientIntensity && fog == o.fog && fogColor == o.fogColor && fogDensity == o.fogDensity
            && skyTop == o.skyTop && skyHorizon == o.skyHorizon;

        /// <summary>
        /// The sun as the kept frame saw it: turned by at most a degree and its light within a few
        /// percent (a day's slow turn refreshes the frame now and then, not every frame); a sun
        /// that gives no light is the same sun wherever it points.
        /// </summary>
        public bool SameLight(in ViewKey o)
        {
            if (!valid || !o.valid) return false;
            float level = MathF.Max(sunColor.Length(), o.sunColor.Length());
            if (level < 1e-4f) return true;
            return Vector3.Distance(sunColor, o.sunColor) <= 0.03f * level && Vector3.Dot(sunDirection, o.sunDirection) >= SunTurnCos;
        }
    }

    void DrawCaster(GpuMesh gpu, in Matrix4x4 m)
    {
        var model = RaySpace.ModelMatrix(m);
        if (gpu.Base is { } b) model = Matrix4x4.Multiply(model, Matrix4x4.Transpose(b));
        bool mirrored = Determinant3(m) < 0;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        DrawMesh(gpu.Mesh, depthMaterial, model);
        if (mirrored) Rlgl.SetCullFace(CullFront);
        ShadowDrawCalls++;
    }

    bool EnsureShadowMap(int requested)
    {
        int size = Math.Clamp(requested, 256, 8192);
        if (shadowMapReady && size == shadowMapSize) return true;
        if (shadowMapSize == -1) return false;
        ReleaseShadowMap();
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return ShadowsUnavailable();
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D { Width = size, Height = size };
        target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        shadowMap = target;
        if (!complete)
        {
            ReleaseShadowMap();
            return ShadowsUnavailable();
        }
        shadowMapSize = size;
        shadowMapReady = true;
        return true;
    }

    bool ShadowsUnavailable()
    {
        log.Info("This graphics driver offers no depth textures; drawing without shadows.");
        shadowMapSize = -1;
        return false;
    }

    void ReleaseShadowMap()
    {
        if (shadowMap.Id != 0)
        {
            if (shadowMap.Depth.Id != 0) Rlgl.UnloadTexture(shadowMap.Depth.Id);
            Rlgl.UnloadFramebuffer(shadowMap.Id);
        }
        shadowMap = default;
        shadowMapReady = false;
        shadowValid = false;
    }

    unsafe void DrawOne(in Pending item, GpuMesh gpu, float specular, bool cull = true)
    {
        ref readonly var m = ref item.Matrix;
        // A mirrored object (an odd number of negative scales) turns its faces inside out.
        bool mirrored = Determinant3(m) < 0;
        lit.SetFlags(item.Unlit, specular, mirrored);
        lit.SetMotion(item.Moves, item.Motion);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaySpace.ToRaylib(item.Color);

        var model = RaySpace.ModelMatrix(m);
        if (gpu.Base is { } b) model = Matrix4x4.Multiply(model, Matrix4x4.Transpose(b));
        bool swapCull = cull && mirrored;
        if (swapCull) Rlgl.SetCullFace(CullFront);
        DrawMesh(gpu.Mesh, material, model);
        if (swapCull) Rlgl.SetCullFace(CullBack);
        Drawn++;
        DrawCalls++;
        Triangles += gpu.Mesh.TriangleCount;
    }

    static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>Roughly how many pixels a bounding sphere's radius covers at a depth in front of the camera.</summary>
    float ScreenRadius(float radius, float depth)
    {
        if (ortho) return radius / Math.Max(halfY, 1e-6f) * pixelsHalfHeight;
        return radius / (Math.Max(depth, near) * tanY) * pixelsHalfHeight;
    }

    /// <summary>The coarsest version of a shape that still looks round at its size on screen (or in the shadow map).</summary>
    GpuMesh Detail(GpuMesh gpu, float pixels)
    {
        if (!DetailLevels) return gpu;
        foreach (float least in LevelPixels)
        {
            if (pixels >= least * detailBias || gpu.Coarser is not { } coarser) break;
            gpu = coarser;
        }
        return gpu;
    }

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

    void SetSceneUniforms(LitProgram p, RenderSettings settings, Light? light, bool shadows)
    {
        var shader = p.Shader;
        var direction = light is null ? -Vector3.UnitY : light.Transform.Forward;
        var lightColor = light is null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        SetShaderValue(shader, p.LightDirection, Vector3.Normalize(RaySpace.ToRaylib(direction)), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, p.LightColor, lightColor, ShaderUniformDataType.Vec3);
        float ambient = settings.AmbientIntensity;
        SetShaderValue(shader, p.AmbientSky, Rgb(settings.AmbientSky) * ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, p.AmbientEquator, Rgb(settings.AmbientEquator) * ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, p.AmbientGround, Rgb(settings.AmbientGround) * ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, p.ViewPosition, RaySpace.ToRaylib(eye), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, p.FogDensity, settings.Fog ? Math.Max(0f, settings.FogDensity) : 0f, ShaderUniformDataType.Float);
        SetShaderValue(shader, p.FogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, p.Time, clock, ShaderUniformDataType.Float);
        // The instanced program takes its colour per instance; the material's white stands in for colDiffuse.
        if (p != lit) SetShaderValue(shader, p.ColDiffuse, Vector4.One, ShaderUniformDataType.Vec4);
        if (shadows)
        {
            SetShaderValueMatrix(shader, p.LightViewProjection, lightViewProjection);
            SetShaderValue(shader, p.ShadowTexel, 1f / shadowMapSize, ShaderUniformDataType.Float);
            // One texel of the map, in world units (Raylib's are the game's).
            SetShaderValue(shader, p.ShadowOffset, 1.5f * 2f * shadowHalf / shadowMapSize, ShaderUniformDataType.Float);
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(shadowMap.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
            SetShaderValue(shader, p.ShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
        }
    }

    void DrawSkyGradient(RenderSettings settings, int width, int height)
    {
        // Fragment coordinates count the pixels of what is drawn into: an off-screen target's own size.
        var size = Target is { } target ? new Vector2(target.Texture.Width, target.Texture.Height) : new Vector2(GetRenderWidth(), GetRenderHeight());
        SetShaderValue(sky, locResolution, size, ShaderUniformDataType.Vec2);
        SetShaderValue(sky, locCameraRight, camRight, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locCameraUp, camUp, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locCameraForward, camForward, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locTanHalfFov, tanY, ShaderUniformDataType.Float);
        SetShaderValue(sky, locOrthographic, ortho ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(sky, locSkyTop, Rgb(settings.SkyTop), ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkyHorizon, Rgb(settings.SkyHorizon), ShaderUniformDataType.Vec3);
        var ground = Rgb(Color.Lerp(settings.SkyHorizon, settings.AmbientGround, 0.6f));
        SetShaderValue(sky, locSkyGround, ground, ShaderUniformDataType.Vec3);
        BeginShaderMode(sky);
        DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        EndShaderMode();
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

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

    public void Dispose()
    {
        meshes.Dispose();
        opaqueBatches.Dispose();
        shadowBatches.Dispose();
        foreach (var p in instancedVariants)
            if (p is not null) UnloadShader(p.Shader);
        if (instancedVariants[0] is not null) UnloadShader(depthInstanced);
        ReleaseShadowMap();
        if (stillTarget.Id != 0) UnloadRenderTexture(stillTarget);
        if (glazedTarget.Id != 0) UnloadRenderTexture(glazedTarget);
        stillTarget = glazedTarget = default;
        UnloadMaterial(depthMaterial);
        foreach (var p in litVariants) UnloadShader(p.Shader);
        // The lit shaders are gone; the material lets go of the rest with the default one in place.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        UnloadMaterial(material);
        UnloadShader(sky);
    }
}
