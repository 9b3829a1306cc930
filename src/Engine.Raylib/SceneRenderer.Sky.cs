using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's sky gradient.</summary>
public sealed partial class SceneRenderer
{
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
