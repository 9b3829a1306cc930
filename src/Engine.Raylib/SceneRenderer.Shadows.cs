using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's shadow map: the sun's view of what casts, drawn again only when that changes.</summary>
public sealed partial class SceneRenderer
{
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
    /// The square the shadow map covers, around what the camera looks at: as wide as the view needs
    /// up to <paramref name="distance"/>, so a close-up gets fine shadows. It moves and grows in
    /// coarse steps; a sun within a degree of <paramref name="held"/> is taken as that one.
    /// </summary>
    ShadowSquare SquareFor(Vector3 sunForward, float distance, Vector3? held)
    {
        var toward = Vector3.Normalize(sunForward);
        if (held is { } h && Vector3.Dot(toward, h) >= SunTurnCos) toward = h;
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
        // Centred where the view meets the ground, which stays put while the camera circles what it looks at.
        var focus = eye + camForward * reach;
        float step = 2f * half / 16f;
        focus = lightRight * (MathF.Round(Vector3.Dot(focus, lightRight) / step) * step)
              + lightUp * (MathF.Round(Vector3.Dot(focus, lightUp) / step) * step)
              + toward * (MathF.Round(Vector3.Dot(focus, toward) / step) * step);
        return new ShadowSquare(toward, focus, half, lightRight, lightUp);
    }

    readonly record struct ShadowSquare(Vector3 Toward, Vector3 Focus, float Half, Vector3 Right, Vector3 Up)
    {
        public float DepthRange => Half * 6f;
        public Vector3 From => Focus - Toward * (DepthRange * 0.5f);

        public Camera3D View => new()
        {
            Position = RaySpace.ToRaylib(From),
            Target = RaySpace.ToRaylib(Focus),
            Up = RaySpace.ToRaylib(Up),
            FovY = Half * 2f,
            Projection = CameraProjection.Orthographic,
        };
    }

    /// <summary>The settled opaque meshes of <paramref name="list"/> that cast into the square.</summary>
    int CollectCasters(List<Pending> list, in ShadowSquare square, ref Caster[] into)
    {
        int count = 0;
        var from = square.From;
        float texel = 2f * square.Half / shadowMapSize, depthRange = square.DepthRange;
        var all = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < all.Length; i++)
        {
            ref var item = ref all[i];
            if (!item.CastShadows || item.Transparent || item.Unlit || !item.Still || item.Moves) continue;
            var m = item.Matrix;
            var center = Vector3.Transform(item.Mesh.Center, m) - from;
            float radius = item.Mesh.Radius * MaxScale(m);
            float z = Vector3.Dot(center, square.Toward);
            if (z < -radius || z > depthRange + radius) continue;
            if (MathF.Abs(Vector3.Dot(center, square.Right)) > square.Half + radius || MathF.Abs(Vector3.Dot(center, square.Up)) > square.Half + radius) continue;
            if (count == into.Length) Array.Resize(ref into, into.Length * 2);
            into[count++] = new Caster { Mesh = Detail(item.Mesh, radius / texel), Matrix = m, Item = i };
        }
        return count;
    }

    /// <summary>
    /// Renders the casters' depth as the sun sees them over the square, and draws the map again
    /// only when the square, the sun (by more than a degree) or something that casts has changed.
    /// </summary>
    bool DrawShadowMap(Vector3 sunForward, int size, float distance)
    {
        if (!EnsureShadowMap(size)) return false;
        var square = SquareFor(sunForward, distance, shadowValid ? shadowToward : null);
        // While only the camera moves, the map stays as drawn while its square still holds what
        // the view looks at (and is at most twice as wide as the view asks): the sharp square
        // comes with the picture kept once the camera stops.
        if (movingPicture && shadowValid && square.Toward == shadowToward && square.Half <= shadowHalf * 2f && shadowHalf <= square.Half * 2f)
        {
            var off = square.Focus - shadowFocus;
            if (MathF.Abs(Vector3.Dot(off, square.Right)) <= shadowHalf * 0.5f && MathF.Abs(Vector3.Dot(off, square.Up)) <= shadowHalf * 0.5f)
                square = square with { Focus = shadowFocus, Half = shadowHalf };
        }
        casterCount = CollectCasters(items, square, ref casters);

        bool same = shadowValid && square.Toward == shadowToward && square.Focus == shadowFocus && square.Half == shadowHalf && casterCount == drawnCasterCount;
        for (int i = 0; same && i < casterCount; i++)
            same = casters[i].Mesh == drawnCasters[i].Mesh && casters[i].Matrix == drawnCasters[i].Matrix;
        ShadowMapRedrawn = !same;
        (casters, drawnCasters) = (drawnCasters, casters);
        drawnCasterCount = casterCount;
        if (same) return true;
        shadowToward = square.Toward;
        shadowFocus = square.Focus;
        shadowHalf = square.Half;
        shadowValid = true;
        lightViewProjection = RenderCasters(shadowMap, square, drawnCasters, 0, drawnCasterCount, clear: true);
        return true;
    }

    /// <summary>Draws casters <paramref name="from"/> up to <paramref name="to"/> into a map; gives the light's view-projection.</summary>
    Matrix4x4 RenderCasters(RenderTexture2D map, in ShadowSquare square, Caster[] list, int from, int to, bool clear)
    {
        Matrix4x4 lightViewProjection;
        BeginTextureMode(map);
        try
        {
            if (clear) ClearBackground(Raylib_cs.Color.White);
            Rlgl.SetClipPlanes(0.05, square.DepthRange);
            BeginMode3D(square.View);
            lightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            // Back faces into the map: a surface never shadows itself, and the ground, a single
            // upward face, casts nothing.
            Rlgl.SetCullFace(CullFront);
            bool batching = Batching && BatchingAvailable;
            shadowBatches.Clear();
            for (int i = from; i < to; i++)
            {
                ref var c = ref list[i];
                if (batching && Determinant3(c.Matrix) is > 0 or < 0) shadowBatches.Add(c.Mesh, false, c.Matrix, default, i);
                else DrawCaster(c.Mesh, c.Matrix);
            }
            if (batching)
            {
                shadowBatches.Build();
                var singles = shadowBatches.Singles;
                for (int k = 0; k < singles.Length; k++) DrawCaster(shadowBatches.SingleMesh(k), list[singles[k]].Matrix);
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
        return lightViewProjection;
    }

    Matrix4x4 lightViewProjection;

    /// <summary>The map a light change is drawn into over several frames, swapped in when done.</summary>
    RenderTexture2D pendingShadowMap;

    /// <summary>A depth-only target of the shadow map's size; false without one.</summary>
    bool EnsurePendingShadowMap()
    {
        if (pendingShadowMap.Id != 0 && pendingShadowMap.Depth.Width == shadowMapSize) return true;
        ReleaseDepthTarget(ref pendingShadowMap);
        pendingShadowMap = LoadDepthTarget(shadowMapSize);
        return pendingShadowMap.Id != 0;
    }

    static RenderTexture2D LoadDepthTarget(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D { Width = size, Height = size };
        target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        CompareOnLookup(target.Depth.Id);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete) ReleaseDepthTarget(ref target);
        return target;
    }

    const int Texture2D = 0x0DE1, TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, Linear = 0x2601;
    const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    /// <summary>
    /// The map's lookups compare with the depth asked (lit where it is no deeper) and blend the
    /// four texels round the point: one sampler call in the lit shader where four lookups and
    /// their blending were, a good part of a software renderer's time over a lit surface.
    /// </summary>
    static void CompareOnLookup(uint texture)
    {
        Rlgl.EnableTexture(texture);
        Gl.TexParameter(Texture2D, TextureMinFilter, Linear);
        Gl.TexParameter(Texture2D, TextureMagFilter, Linear);
        Gl.TexParameter(Texture2D, TextureCompareMode, CompareRefToTexture);
        Gl.TexParameter(Texture2D, TextureCompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
    }

    static void ReleaseDepthTarget(ref RenderTexture2D target)
    {
        if (target.Id != 0)
        {
            if (target.Depth.Id != 0) Rlgl.UnloadTexture(target.Depth.Id);
            Rlgl.UnloadFramebuffer(target.Id);
        }
        target = default;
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
        shadowMap = LoadDepthTarget(size);
        if (shadowMap.Id == 0) return ShadowsUnavailable();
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
        ReleaseDepthTarget(ref shadowMap);
        ReleaseDepthTarget(ref pendingShadowMap);
        shadowMapReady = false;
        shadowValid = false;
    }
}
