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
public sealed partial class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;
    const float OpaqueSpecular = 0.18f, GlassSpecular = 0.9f;

    readonly MeshCache meshes;
    readonly PictureTextures pictures = new();
    readonly Log log;
    // One lit program per shadow variant, one-by-one and instanced; the frame's pair is picked by the quality level.
    readonly LitProgram[] litVariants = new LitProgram[3];
    // The instanced ones for copies that stand still, then for copies that move on the spot.
    readonly LitProgram?[] instancedVariants = new LitProgram?[6];
    // The instanced programs for unlit copies, standing still and moving on the spot; null without them.
    readonly LitProgram[]? unlitInstanced;
    LitProgram lit;
    LitProgram? litInstanced, litInstancedMoving;
    readonly SkyProgram sky, skyBehind;
    readonly Shader depthOnly;
    readonly Shader cover;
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
        public readonly bool Still => State?.Still ?? true;
        public bool Transparent => Color.A < 0.999f;
        public GpuMesh Mesh;
        public Matrix4x4 Matrix;
        public float Depth;
        /// <summary>Moves on the spot from the clock, casting nothing; drawn each frame, never into the kept frame, unless <see cref="Keepable"/>.</summary>
        public bool Moves;
        /// <summary>Moves on the spot so slowly (<see cref="InPlaceMotion.MayBeKept"/>) that it may join the kept frame, posed at that frame's clock.</summary>
        public bool Keepable;
        public MotionData Motion;
        /// <summary>Its renderer's stillness and kept-frame membership; null when no frame is kept.</summary>
        public Motion? State;
        /// <summary>For one that moves on the spot: the game-space sphere holding every pose it takes.</summary>
        public Vector3 ReachCentre;
        public float Reach;
        /// <summary>Its renderer's own texture, drawn alone with the picture material.</summary>
        public Sprite? Picture;
        /// <summary>See-through and big on screen (a container's glass): drawn before the other see-through meshes (see <see cref="DrawTransparent"/>).</summary>
        public bool Big;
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

    // While the camera moves, below these a shape steps on to its rough stand-ins (when it has
    // them), and below the least it is not drawn at all: it covers under about a pixel.
    static readonly float[] RoughPixels = [5f, 2f];
    const float MovingLeastPixels = 1f;

    // While the camera moves, how far a big round mesh's outline may stray from the circle, in pixels.
    const float MovingOutlinePixels = 1f;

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
        sky = new SkyProgram(LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment));
        skyBehind = new SkyProgram(LoadShaderFromMemory(Shaders.SkyBehindVertex, Shaders.SkyFragment));
        uint fallback = Rlgl.GetShaderIdDefault();
        depthOnly = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        cover = LoadShaderFromMemory(Shaders.CoverVertex, Shaders.CoverFragment);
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
            var many = LoadShaderFromMemory(Shaders.LitInstancedVertex(moving: false), Shaders.LitFragment(variant));
            var moving = LoadShaderFromMemory(Shaders.LitInstancedVertex(moving: true), Shaders.LitFragment(variant));
            if (many.Id == fallback || moving.Id == fallback || one.Id == fallback) instancing = false;
            if (many.Id != fallback) instancedVariants[(int)variant] = new LitProgram(many);
            if (moving.Id != fallback) instancedVariants[3 + (int)variant] = new LitProgram(moving);
        }
        if (instancing)
        {
            var flat = LoadShaderFromMemory(Shaders.LitInstancedVertex(moving: false), Shaders.UnlitFragment);
            var flatMoving = LoadShaderFromMemory(Shaders.LitInstancedVertex(moving: true), Shaders.UnlitFragment);
            if (flat.Id != fallback && flatMoving.Id != fallback) unlitInstanced = [new LitProgram(flat), new LitProgram(flatMoving)];
            else
            {
                if (flat.Id != fallback) UnloadShader(flat);
                if (flatMoving.Id != fallback) UnloadShader(flatMoving);
            }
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
        FrameSections.Mark("scene set-up");
        Gather(world);
        FrameSections.Mark("gather");
        var sun = FindSun(world);
        var quality = world.Quality().Current;
        detailBias = Math.Max(0.05f, DetailBias ?? quality.DetailBias);
        drawDistance = quality.DrawDistance > 0 ? quality.DrawDistance : float.MaxValue;
        // A sun that gives no light casts nothing, and its shadow pass is skipped.
        bool wantShadows = quality.Shadows != ShadowQuality.None && Shadows && sun is not null && sun.Intensity > 0;
        var sunForward = sun is null ? -MathEx.Up : sun.Transform.Forward;
        var sunColour = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        int mapSize = ShadowMapSize ?? quality.ShadowMapSize;
        float shadowDistance = ShadowDistance ?? quality.ShadowDistance;
        shadowVariant = quality.Shadows == ShadowQuality.Soft ? Shaders.ShadowVariant.Soft : Shaders.ShadowVariant.Hard;
        var view = new Camera3D
        {
            Position = RaySpace.ToRaylib(eye),
            Target = RaySpace.ToRaylib(eye + camForward),
            Up = RaySpace.ToRaylib(camUp),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };

        // The still part of the picture is kept while the camera and the target stay as they were;
        // a change of view shows for a frame drawn straight, and once the view has been quiet a
        // frame it is kept again. A light that changes, items that settle, and members that move
        // or go (drawn over it meanwhile) bring a new kept frame drawn over several frames.
        Rlgl.SetClipPlanes(near, far);
        var key = new ViewKey(view, width, height, camera.Background, settings, sun, world.Quality().Level, wantShadows, Batching, DetailLevels, DrawSky);
        bool cameraMoved = lastKey.Valid && !key.SameCamera(lastKey);
        framesSinceCameraMoved = cameraMoved ? 0 : Math.Min(framesSinceCameraMoved + 1, 1000);
        bool quiet = key.SameCamera(lastKey) && key.SameSettings(lastKey) && key.SameLight(lastKey);
        lastKey = key;
        bool canStore = StoredFrame && Target is not null && camera.ClearsBackground;
        bool holds = canStore && stillStored && key.SameCamera(storedKey) && key.SameSettings(storedKey);
        // While the camera moves, round shapes in the picture step down sooner, tiny ones go
        // rough and the tiniest go: a moving picture shows less detail. A frame to be kept (the
        // view quiet again) is drawn in full detail, or the coarse picture would stay on show.
        movingPicture = CameraMoving && !holds && !(canStore && quiet);
        pictureDetail = movingPicture ? 1f / MovingDetailBias : 1f;
        if (!holds)
        {
            stillStored = false;
            AbortRefresh();
        }

        try
        {
            if (holds)
            {
                FrameSections.Mark("view and light");
                AdvanceRefresh(key, view, camera.Background, settings, sunForward, sunColour, wantShadows, mapSize, shadowDistance, width, height);
                FrameSections.Mark("kept frame refresh");
                StillFrameUsed = true;
                DrawOverStill(Target!.Value, view, storedLook, storedLighting, width, height);
                return;
            }
            FrameSections.Mark("view and light");
            bool shadows = wantShadows && DrawShadowMap(sunForward, mapSize, shadowDistance);
            FrameSections.Mark("shadow map");
            if (!shadows) shadowValid = false;
            var lighting = new Lighting(sunForward, sunColour, shadows, shadowMap, lightViewProjection, shadowHalf);
            if (canStore && quiet && StoreStill(view, camera.Background, settings, lighting, width, height))
            {
                storedKey = key;
                storedLighting = lighting;
                StillFrameUsed = true;
                DrawOverStill(Target!.Value, view, storedLook, storedLighting, width, height);
                return;
            }
            StillFrameUsed = false;
            targetHoldsStill = default;
            // The shadow pass ends texture mode; a scene drawn off-screen goes back to its target.
            if (Target is { } target) BeginTextureMode(target);
            // The sky goes in behind the opaque meshes where it can: only what shows of it is shaded.
            bool skyBehindOpaque = camera.ClearsBackground && DrawSky && SkyBehind;
            if (camera.ClearsBackground)
            {
                ClearBackground(RaySpace.ToRaylib(camera.Background));
                if (DrawSky && !skyBehindOpaque) DrawSkyGradient(settings, width, height);
            }
            Begin3D(view, settings, lighting);
            try
            {
                DrawLayer(Layer.All, "opaque", skyBehindOpaque ? settings : null);
            }
            finally
            {
                End3D();
            }
        }
        finally
        {
            transparent.Clear();
        }
    }

    /// <summary>A layer's opaque meshes, then the see-through ones far to near, then the particles.</summary>
    void DrawLayer(Layer layer, string opaqueSection, RenderSettings? skyBehindOpaque = null)
    {
        if (layer == Layer.Moving) DrawOpaque(items, layer, CollectionsMarshal.AsSpan(overItems));
        else DrawOpaque(items, layer);
        FrameSections.Mark(opaqueSection);
        if (skyBehindOpaque is not null)
        {
            DrawSkyBehind(skyBehindOpaque);
            FrameSections.Mark("sky");
        }
        DrawTransparent();
        FrameSections.Mark("transparent");
        DrawParticles();
        FrameSections.Mark("particles");
    }

    /// <summary>How much sooner round shapes step down while the camera moves.</summary>
    const float MovingDetailBias = 2.5f;

    Shaders.ShadowVariant shadowVariant = Shaders.ShadowVariant.Hard;
    float pictureDetail = 1f;
    bool movingPicture;

    /// <summary>
    /// The light a picture is drawn with: the sun's direction (the game's space) and colour times
    /// intensity, and whether shadows are drawn, from which map and with which view of the light.
    /// </summary>
    readonly record struct Lighting(Vector3 Direction, Vector3 Colour, bool Shadows, RenderTexture2D Map, Matrix4x4 LightViewProjection, float Half);

    enum Layer { All, Still, Moving }

    // The game clock of the frame, for what moves on the spot.
    float clock;

    void Begin3D(in Camera3D view, RenderSettings settings, in Lighting lighting)
    {
        var variant = lighting.Shadows ? shadowVariant : Shaders.ShadowVariant.None;
        lit = litVariants[(int)variant];
        litInstanced = instancedVariants[(int)variant];
        litInstancedMoving = instancedVariants[3 + (int)variant];
        material.Shader = lit.Shader;
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(view);
        viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        SetSceneUniforms(lit, settings, lighting);
        if (Batching && litInstanced is not null)
        {
            SetSceneUniforms(litInstanced, settings, lighting);
            SetSceneUniforms(litInstancedMoving!, settings, lighting);
        }
        if (Batching && unlitInstanced is not null)
            foreach (var p in unlitInstanced) SetSceneUniforms(p, settings, lighting with { Shadows = false });
        // See-through meshes take no shadow (see DrawTransparent): the programs without them are set up too.
        if (variant != Shaders.ShadowVariant.None)
        {
            var unshadowed = lighting with { Shadows = false };
            SetSceneUniforms(litVariants[0], settings, unshadowed);
            if (Batching && instancedVariants[0] is { } many)
            {
                SetSceneUniforms(many, settings, unshadowed);
                SetSceneUniforms(instancedVariants[3]!, settings, unshadowed);
            }
        }
    }

    static void End3D()
    {
        // Whatever happened, what follows starts from Raylib's usual state.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    void SetSceneUniforms(LitProgram p, RenderSettings settings, in Lighting lighting)
    {
        var shader = p.Shader;
        SetShaderValue(shader, p.LightDirection, Vector3.Normalize(RaySpace.ToRaylib(lighting.Direction)), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, p.LightColor, lighting.Colour, ShaderUniformDataType.Vec3);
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
        if (lighting.Shadows)
        {
            SetShaderValueMatrix(shader, p.LightViewProjection, lighting.LightViewProjection);
            SetShaderValue(shader, p.ShadowTexel, 1f / shadowMapSize, ShaderUniformDataType.Float);
            // One texel of the map, in world units (Raylib's are the game's).
            SetShaderValue(shader, p.ShadowOffset, 1.5f * 2f * lighting.Half / shadowMapSize, ShaderUniformDataType.Float);
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(lighting.Map.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
            SetShaderValue(shader, p.ShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
        }
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        meshes.Dispose();
        pictures.Dispose();
        opaqueBatches.Dispose();
        shadowBatches.Dispose();
        foreach (var p in instancedVariants)
            if (p is not null) UnloadShader(p.Shader);
        foreach (var p in unlitInstanced ?? [])
            UnloadShader(p.Shader);
        if (instancedVariants[0] is not null) UnloadShader(depthInstanced);
        ReleaseShadowMap();
        foreach (var t in new[] { stillTarget, glazedTarget, firstGlazed, pendingStill, pendingGlazed, pendingFirst, nearTarget, skyTarget })
            if (t.Id != 0) UnloadRenderTexture(t);
        stillTarget = glazedTarget = firstGlazed = pendingStill = pendingGlazed = pendingFirst = nearTarget = skyTarget = default;
        UnloadMaterial(depthMaterial);
        foreach (var p in litVariants) UnloadShader(p.Shader);
        // The lit shaders are gone; the material lets go of the rest with the default one in place.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        UnloadMaterial(material);
        UnloadShader(sky.Shader);
        if (skyBehind.Shader.Id != 0 && skyBehind.Shader.Id != Rlgl.GetShaderIdDefault()) UnloadShader(skyBehind.Shader);
        ReleaseParticleMesh();
        if (particleMaterialLoaded) UnloadMaterial(particleMaterial);
        particleMaterialLoaded = false;
        if (cover.Id != Rlgl.GetShaderIdDefault()) UnloadShader(cover);
    }
}
