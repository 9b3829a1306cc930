using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's sky gradient.</summary>
public sealed partial class SceneRenderer
{
    // The backdrop last drawn for a kept frame (background and sky), and what it was drawn for.
    RenderTexture2D skyTarget;
    SkyKey skyHeld;

    readonly record struct SkyKey(Vector3 Right, Vector3 Up, Vector3 Forward, float TanY, bool Ortho, int Width, int Height, Color Top, Color Horizon, Color Ground, Color Background, bool Sky);

    /// <summary>
    /// Clears a kept frame's target to the background and the sky gradient, and leaves it bound. The
    /// sky is a pass over every pixel, and a refresh for the sun's turn has the same view and sky
    /// colours as the frame before: then the last one drawn is copied instead (colour and cleared depth).
    /// </summary>
    void ClearToSky(RenderTexture2D into, Color background, RenderSettings look, int width, int height)
    {
        var key = new SkyKey(camRight, camUp, camForward, tanY, ortho, width, height, look.SkyTop, look.SkyHorizon, look.AmbientGround, background, DrawSky);
        if (key != skyHeld || skyTarget.Id == 0)
        {
            skyHeld = default;
            if (!Fit(ref skyTarget, width, height))
            {
                BeginTextureMode(into);
                Backdrop();
                return;
            }
            BeginTextureMode(skyTarget);
            Backdrop();
            EndTextureMode();
            skyHeld = key;
        }
        Copy(skyTarget, into, 0, 0, width, height);
        BeginTextureMode(into);

        void Backdrop()
        {
            ClearBackground(RaySpace.ToRaylib(background));
            if (DrawSky) DrawSkyGradient(look, width, height);
        }
    }

    /// <summary>The gradient over the whole picture, drawn first (the 2D way, no depth).</summary>
    void DrawSkyGradient(RenderSettings settings, int width, int height)
    {
        SetSkyUniforms(sky, settings);
        BeginShaderMode(sky.Shader);
        DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        EndShaderMode();
    }

    /// <summary>A full redraw puts the sky in after the opaque meshes, behind them (off: first, over the whole picture).</summary>
    internal bool SkyBehindOpaque { get; set; } = true;

    /// <summary>Whether the sky can be drawn after the opaque meshes, behind them.</summary>
    bool SkyBehind => SkyBehindOpaque && skyBehind.Shader.Id != 0 && skyBehind.Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// The gradient at the far plane, after the opaque meshes and before the see-through ones: the
    /// depth test leaves out every pixel something opaque already covers, so only the sky that shows
    /// is shaded (the same picture as the gradient drawn first).
    /// </summary>
    void DrawSkyBehind(RenderSettings settings)
    {
        Rlgl.DrawRenderBatchActive();
        SetSkyUniforms(skyBehind, settings);
        BeginShaderMode(skyBehind.Shader);
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Gl.DepthFunc(Gl.DepthLessOrEqual);
        Rlgl.Begin(DrawMode.Quads);
        // In normalised coordinates; the program puts them at the far plane.
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.Vertex2f(1f, -1f);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.Vertex2f(-1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Gl.DepthFunc(Gl.DepthLess);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        EndShaderMode();
    }

    void SetSkyUniforms(SkyProgram p, RenderSettings settings)
    {
        // Fragment coordinates count the pixels of what is drawn into: an off-screen target's own size.
        var size = Target is { } target ? new Vector2(target.Texture.Width, target.Texture.Height) : new Vector2(GetRenderWidth(), GetRenderHeight());
        var shader = p.Shader;
        SetShaderValue(shader, p.Resolution, size, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, p.CameraRight, camRight, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, p.CameraUp, camUp, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, p.CameraForward, camForward, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, p.TanHalfFov, tanY, ShaderUniformDataType.Float);
        SetShaderValue(shader, p.Orthographic, ortho ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(shader, p.SkyTop, Rgb(settings.SkyTop), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, p.SkyHorizon, Rgb(settings.SkyHorizon), ShaderUniformDataType.Vec3);
        var ground = Rgb(Color.Lerp(settings.SkyHorizon, settings.AmbientGround, 0.6f));
        SetShaderValue(shader, p.SkyGround, ground, ShaderUniformDataType.Vec3);
    }

    /// <summary>A sky program and where its uniforms are.</summary>
    sealed class SkyProgram(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly int Resolution = GetShaderLocation(shader, "resolution");
        public readonly int CameraRight = GetShaderLocation(shader, "cameraRight");
        public readonly int CameraUp = GetShaderLocation(shader, "cameraUp");
        public readonly int CameraForward = GetShaderLocation(shader, "cameraForward");
        public readonly int TanHalfFov = GetShaderLocation(shader, "tanHalfFov");
        public readonly int Orthographic = GetShaderLocation(shader, "orthographic");
        public readonly int SkyTop = GetShaderLocation(shader, "skyTop");
        public readonly int SkyHorizon = GetShaderLocation(shader, "skyHorizon");
        public readonly int SkyGround = GetShaderLocation(shader, "skyGround");
    }
}
