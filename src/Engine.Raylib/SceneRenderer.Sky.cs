using System.Numerics;
using System.Runtime.InteropServices;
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
                ClearBackground(RaySpace.ToRaylib(background));
                if (DrawSky) DrawSkyGradient(look, width, height);
                return;
            }
            BeginTextureMode(skyTarget);
            ClearBackground(RaySpace.ToRaylib(background));
            if (DrawSky) DrawSkyGradient(look, width, height);
            EndTextureMode();
            skyHeld = key;
        }
        Copy(skyTarget, into, 0, 0, width, height);
        BeginTextureMode(into);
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
}
