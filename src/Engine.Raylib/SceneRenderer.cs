using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// Draws a world's mesh renderers through its main camera: the sky gradient, then opaque meshes in
/// object order, then transparent ones far to near. One shader and one material serve every mesh;
/// only the colour and two flags change between draws, so a frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;
    const float OpaqueSpecular = 0.18f, GlassSpecular = 0.9f;

    readonly MeshCache meshes;
    readonly Log log;
    readonly Shader lit;
    readonly Shader sky;
    readonly Shader depthOnly;
    Material material;
    Material depthMaterial;
    RenderTexture2D shadowMap;
    bool shadowMapReady;
    int shadowMapSize;
    readonly List<Pending> items = new(2048);
    readonly List<Pending> transparent = new(256);
    static readonly Comparison<Pending> FarToNear = (a, b) => b.Depth.CompareTo(a.Depth);

    readonly int locLightDirection, locLightColor, locAmbientSky, locAmbientEquator, locAmbientGround;
    readonly int locViewPosition, locFogDensity, locFogColor, locUnlit, locSpecular;
    readonly int locResolution, locCameraRight, locCameraUp, locCameraForward, locTanHalfFov, locOrthographic;
    readonly int locSkyTop, locSkyHorizon, locSkyGround;
    readonly int locShadowOn, locLightViewProjection, locShadowMap, locShadowTexel;
    const int ShadowTextureSlot = 10;
    float currentUnlit = -1, currentSpecular = -1;

    // The camera of the frame being drawn, in the game's space, for culling and sorting.
    Vector3 eye, camRight, camUp, camForward;
    float near, far, tanY, tanX, halfY, halfX, secX, secY;
    bool ortho;

    struct Pending
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public Matrix4x4 Matrix;
        public float Depth;
    }

    /// <summary>Draws the sky gradient behind the scene; off, the camera's background colour shows.</summary>
    public bool DrawSky { get; set; } = true;

    /// <summary>The sun casts shadows from opaque meshes that cast them (transparent ones never do).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowMapSize { get; set; } = 2048;

    /// <summary>Width of the shadowed area around what the camera looks at, in world units.</summary>
    public float ShadowDistance { get; set; } = 30f;

    /// <summary>Meshes drawn and meshes skipped as out of view in the last frame.</summary>
    public int Drawn { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Needs an open window (a GL context).</summary>
    public SceneRenderer(Log log)
    {
        this.log = log;
        meshes = new MeshCache(log);
        lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        sky = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (lit.Id == Rlgl.GetShaderIdDefault()) log.Warning("The scene shader did not compile; meshes are drawn unlit.");
        material = LoadMaterialDefault();
        material.Shader = lit;
        depthOnly = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = depthOnly;

        locLightDirection = GetShaderLocation(lit, "lightDirection");
        locLightColor = GetShaderLocation(lit, "lightColor");
        locAmbientSky = GetShaderLocation(lit, "ambientSky");
        locAmbientEquator = GetShaderLocation(lit, "ambientEquator");
        locAmbientGround = GetShaderLocation(lit, "ambientGround");
        locViewPosition = GetShaderLocation(lit, "viewPosition");
        locFogDensity = GetShaderLocation(lit, "fogDensity");
        locFogColor = GetShaderLocation(lit, "fogColor");
        locUnlit = GetShaderLocation(lit, "unlit");
        locSpecular = GetShaderLocation(lit, "specular");

        locResolution = GetShaderLocation(sky, "resolution");
        locCameraRight = GetShaderLocation(sky, "cameraRight");
        locCameraUp = GetShaderLocation(sky, "cameraUp");
        locCameraForward = GetShaderLocation(sky, "cameraForward");
        locTanHalfFov = GetShaderLocation(sky, "tanHalfFov");
        locOrthographic = GetShaderLocation(sky, "orthographic");
        locSkyTop = GetShaderLocation(sky, "skyTop");
        locSkyHorizon = GetShaderLocation(sky, "skyHorizon");
        locSkyGround = GetShaderLocation(sky, "skyGround");

        locShadowOn = GetShaderLocation(lit, "shadowOn");
        locLightViewProjection = GetShaderLocation(lit, "lightViewProjection");
        locShadowMap = GetShaderLocation(lit, "shadowMap");
        locShadowTexel = GetShaderLocation(lit, "shadowTexel");
    }

    /// <summary>Draws the scene; call between BeginDrawing and EndDrawing, before any overlay.</summary>
    public void Draw(World world, int width, int height)
    {
        meshes.BeginFrame();
        Drawn = Culled = 0;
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
        bool shadows = quality.Shadows != ShadowQuality.None && Shadows && sun is not null && sun.Intensity > 0 && DrawShadowMap(sun);

        if (camera.ClearsBackground)
        {
            ClearBackground(RaySpace.ToRaylib(camera.Background));
            if (DrawSky) DrawSkyGradient(settings, width, height);
        }

        var view = new Camera3D
        {
            Position = RaySpace.ToRaylib(eye),
            Target = RaySpace.ToRaylib(eye + camForward),
            Up = RaySpace.ToRaylib(camUp),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(view);
        try
        {
            SetSceneUniforms(settings, sun, shadows);
            transparent.Clear();
            foreach (var item in items)
            {
                if (!InView(item.Mesh, item.Matrix, out float depth)) { Culled++; continue; }
                if (item.Renderer.Transparent)
                    transparent.Add(item with { Depth = depth });
                else
                    DrawOne(item.Renderer, item.Mesh, item.Matrix, OpaqueSpecular);
            }

            if (transparent.Count > 0)
            {
                transparent.Sort(FarToNear);
                // Glass shows its far walls through its near ones, and never hides what is behind it.
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                foreach (var p in transparent) DrawOne(p.Renderer, p.Mesh, p.Matrix, GlassSpecular, cull: false);
            }
            DrawParticles(world);
        }
        finally
        {
            // Whatever happened, the next frame starts from Raylib's usual state.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
            Rlgl.EnableDepthMask();
            EndMode3D();
            transparent.Clear();
            items.Clear();
        }
    }

    /// <summary>Particles as small camera-facing quads, unlit, over the opaque scene.</summary>
    void DrawParticles(World world)
    {
        var systems = world.FindComponents<ParticleSystem>();
        if (systems.Length == 0) return;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var system in systems)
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

    /// <summary>Every enabled mesh renderer of an active object, with its world matrix worked out once.</summary>
    void Gather(World world)
    {
        items.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy || !o.IsAlive) continue;
            var components = o.Components;
            Matrix4x4? matrix = null;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is not MeshRenderer renderer || !renderer.Enabled || !renderer.IsAlive) continue;
                var gpu = meshes.Get(renderer.Mesh);
                if (gpu is null) continue;
                items.Add(new Pending { Renderer = renderer, Mesh = gpu, Matrix = matrix ??= o.Transform.LocalToWorld });
            }
        }
    }

    /// <summary>
    /// Renders the casters' depth as the sun sees them, over a square around what the camera looks
    /// at. The square moves in whole texels so shadow edges do not crawl as the camera moves.
    /// </summary>
    bool DrawShadowMap(Light sun)
    {
        if (!EnsureShadowMap()) return false;
        float half = Math.Max(1f, ShadowDistance * 0.5f);
        float depthRange = half * 6f;
        var toward = Vector3.Normalize(sun.Transform.Forward);
        var lightUp = MathF.Abs(toward.Y) > 0.99f ? MathEx.Forward : MathEx.Up;
        var lightRight = Vector3.Normalize(Vector3.Cross(lightUp, toward));
        lightUp = Vector3.Cross(toward, lightRight);

        var focus = eye + camForward * half;
        float texel = 2f * half / shadowMapSize;
        float fx = MathF.Round(Vector3.Dot(focus, lightRight) / texel) * texel;
        float fy = MathF.Round(Vector3.Dot(focus, lightUp) / texel) * texel;
        float fz = Vector3.Dot(focus, toward);
        focus = lightRight * fx + lightUp * fy + toward * fz;
        var from = focus - toward * (depthRange * 0.5f);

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
            foreach (var item in items)
            {
                var r = item.Renderer;
                if (!r.CastShadows || r.Transparent || r.Unlit) continue;
                var m = item.Matrix;
                var center = Vector3.Transform(item.Mesh.Center, m) - from;
                float radius = item.Mesh.Radius * MaxScale(m);
                float z = Vector3.Dot(center, toward);
                if (z < -radius || z > depthRange + radius) continue;
                if (MathF.Abs(Vector3.Dot(center, lightRight)) > half + radius || MathF.Abs(Vector3.Dot(center, lightUp)) > half + radius) continue;
                var model = RaySpace.ModelMatrix(m);
                if (item.Mesh.Base is { } b) model = Matrix4x4.Multiply(model, Matrix4x4.Transpose(b));
                bool mirrored = Determinant3(m) < 0;
                if (mirrored) Rlgl.SetCullFace(CullBack);
                DrawMesh(item.Mesh.Mesh, depthMaterial, model);
                if (mirrored) Rlgl.SetCullFace(CullFront);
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

    bool EnsureShadowMap()
    {
        int size = Math.Clamp(ShadowMapSize, 256, 8192);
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
    }

    unsafe void DrawOne(MeshRenderer renderer, GpuMesh gpu, in Matrix4x4 m, float specular, bool cull = true)
    {
        float unlit = renderer.Unlit ? 1f : 0f;
        if (unlit != currentUnlit) { currentUnlit = unlit; SetShaderValue(lit, locUnlit, unlit, ShaderUniformDataType.Float); }
        if (specular != currentSpecular) { currentSpecular = specular; SetShaderValue(lit, locSpecular, specular, ShaderUniformDataType.Float); }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaySpace.ToRaylib(renderer.Color);

        var model = RaySpace.ModelMatrix(m);
        if (gpu.Base is { } b) model = Matrix4x4.Multiply(model, Matrix4x4.Transpose(b));
        // A mirrored object (an odd number of negative scales) turns its faces inside out.
        bool mirrored = cull && Determinant3(m) < 0;
        if (mirrored) Rlgl.SetCullFace(CullFront);
        DrawMesh(gpu.Mesh, material, model);
        if (mirrored) Rlgl.SetCullFace(CullBack);
        Drawn++;
    }

    static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    void SetUpCamera(Camera camera, int width, int height)
    {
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

    /// <summary>A bounding-sphere test against the view volume; also gives the depth for sorting.</summary>
    bool InView(GpuMesh gpu, in Matrix4x4 m, out float depth)
    {
        var center = Vector3.Transform(gpu.Center, m);
        float r = gpu.Radius * MaxScale(m);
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

    void SetSceneUniforms(RenderSettings settings, Light? light, bool shadows)
    {
        var direction = light is null ? -Vector3.UnitY : light.Transform.Forward;
        var lightColor = light is null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        SetShaderValue(lit, locLightDirection, Vector3.Normalize(RaySpace.ToRaylib(direction)), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        float ambient = settings.AmbientIntensity;
        SetShaderValue(lit, locAmbientSky, Rgb(settings.AmbientSky) * ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locAmbientEquator, Rgb(settings.AmbientEquator) * ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locAmbientGround, Rgb(settings.AmbientGround) * ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locViewPosition, RaySpace.ToRaylib(eye), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locFogDensity, settings.Fog ? Math.Max(0f, settings.FogDensity) : 0f, ShaderUniformDataType.Float);
        SetShaderValue(lit, locFogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locShadowOn, shadows ? 1f : 0f, ShaderUniformDataType.Float);
        if (shadows)
        {
            SetShaderValueMatrix(lit, locLightViewProjection, lightViewProjection);
            SetShaderValue(lit, locShadowTexel, 1f / shadowMapSize, ShaderUniformDataType.Float);
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(shadowMap.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
            SetShaderValue(lit, locShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
        }
    }

    void DrawSkyGradient(RenderSettings settings, int width, int height)
    {
        SetShaderValue(sky, locResolution, new Vector2(GetRenderWidth(), GetRenderHeight()), ShaderUniformDataType.Vec2);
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

    /// <summary>The camera tagged "MainCamera", else the enabled camera of lowest depth.</summary>
    public static Camera? FindMainCamera(World world)
    {
        Camera? best = null;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy || !o.IsAlive) continue;
            var components = o.Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is not Camera c || !c.Enabled || !c.IsAlive) continue;
                if (o.Tag == "MainCamera") return c;
                if (best is null || c.Depth < best.Depth) best = c;
            }
        }
        return best;
    }

    /// <summary>The first enabled directional light of active objects.</summary>
    public static Light? FindSun(World world)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy || !o.IsAlive) continue;
            var components = o.Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is Light { Kind: LightKind.Directional, Enabled: true, IsAlive: true } light) return light;
        }
        return null;
    }

    public void Dispose()
    {
        meshes.Dispose();
        ReleaseShadowMap();
        UnloadMaterial(depthMaterial);
        // The material's shader is ours; unloading the material releases it.
        UnloadMaterial(material);
        UnloadShader(sky);
    }
}
