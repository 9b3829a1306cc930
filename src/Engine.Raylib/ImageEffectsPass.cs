using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// The screen effects of <see cref="RenderSettings.Effects"/>, drawn over the finished 3D view with
/// plain blended rectangles and circles: no extra render target, so the cost is a few fills a frame.
/// Colour curves multiply and then add; the fog is a gradient from the top; the sun shafts a glow and
/// a fan of faint rays round the sun's place on screen; the vignette dark bands at the edges with a
/// thin colour fringe for the aberration.
/// </summary>
internal static class ImageEffectsPass
{
    public static void Draw(World world, int width, int height)
    {
        var effects = world.RenderSettings.Effects;
        if (!effects.Any || width <= 0 || height <= 0) return;
        if (effects.ColorCurves.Enabled) Curves(effects.ColorCurves, width, height);
        if (effects.GlobalFog.Enabled) Fog(effects.GlobalFog, world.RenderSettings.FogColor, width, height);
        if (effects.SunShafts.Enabled) Shafts(world, effects.SunShafts, width, height);
        if (effects.Vignette.Enabled) Vignette(effects.Vignette, width, height);
    }

    static Raylib_cs.Color Rgba(Vector3 rgb, float a) => RaySpace.ToRaylib(new Color(rgb.X, rgb.Y, rgb.Z, a));

    static void Curves(ColorCurves curves, int width, int height)
    {
        var gain = Vector3.Clamp(curves.Gain, Vector3.Zero, Vector3.One);
        BeginBlendMode(BlendMode.Multiplied);
        DrawRectangle(0, 0, width, height, Rgba(gain, 1f));
        EndBlendMode();
        var lift = Vector3.Clamp(curves.Lift, Vector3.Zero, Vector3.One);
        if (lift == Vector3.Zero) return;
        BeginBlendMode(BlendMode.Additive);
        DrawRectangle(0, 0, width, height, Rgba(lift, 1f));
        EndBlendMode();
    }

    static void Fog(GlobalFog fog, Color colour, int width, int height)
    {
        int reach = (int)(height * Math.Clamp(fog.Reach, 0f, 1f));
        if (reach <= 0) return;
        var top = RaySpace.ToRaylib(colour with { A = Math.Clamp(fog.Density, 0f, 1f) });
        DrawRectangleGradientV(0, 0, width, reach, top, top with { A = 0 });
    }

    static void Shafts(World world, SunShafts shafts, int width, int height)
    {
        // The camera the scene was just drawn with, found as the renderer finds it (no per-frame lists).
        var cam = SceneRenderer.FindMainCamera(world);
        var sun = SceneRenderer.FindSun(world);
        if (cam is null || sun is null || sun.Intensity <= 0) return;
        // The sun stands opposite the way its light travels, far beyond everything.
        var toSun = -sun.Transform.Forward;
        var p = cam.WorldToViewportPoint(cam.Transform.Position + toSun * 1000f);
        if (p.Z <= 0) return;
        var centre = new Vector2(p.X * width, (1 - p.Y) * height);
        float radius = height * Math.Max(shafts.Radius, 0.01f);
        // Fade out as the sun leaves the screen, so it never pops.
        float off = Math.Max(Math.Max(-p.X, p.X - 1), Math.Max(-p.Y, p.Y - 1));
        float strength = Math.Clamp(shafts.Intensity * sun.Intensity * (1 - off / 0.6f), 0f, 1f);
        if (strength <= 0) return;
        var colour = RaySpace.ToRaylib(shafts.Color with { A = strength });
        BeginBlendMode(BlendMode.Additive);
        DrawCircleGradient((int)centre.X, (int)centre.Y, radius, colour, colour with { A = 0 });
        const int rays = 12;
        var faint = colour with { A = (byte)(colour.A / 4) };
        for (int i = 0; i < rays; i++)
        {
            float a0 = MathF.Tau * i / rays, a1 = a0 + MathF.Tau / rays * 0.35f;
            float length = radius * (i % 3 == 0 ? 2.6f : 1.8f);
            var b = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * length;
            var c = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * length;
            DrawTriangle(centre, c, b, faint);
            DrawTriangle(centre, b, c, faint);
        }
        EndBlendMode();
    }

    static void Vignette(Vignette vignette, int width, int height)
    {
        int band = (int)(Math.Min(width, height) * Math.Clamp(vignette.Reach, 0f, 0.5f));
        if (band <= 0) return;
        var dark = new Raylib_cs.Color(0, 0, 0, (int)(255 * Math.Clamp(vignette.Intensity, 0f, 1f)));
        var clear = dark with { A = 0 };
        DrawRectangleGradientV(0, 0, width, band, dark, clear);
        DrawRectangleGradientV(0, height - band, width, band, clear, dark);
        DrawRectangleGradientH(0, 0, band, height, dark, clear);
        DrawRectangleGradientH(width - band, 0, band, height, clear, dark);
        int fringe = (int)(band * 0.12f * Math.Clamp(vignette.ChromaticAberration, 0f, 1f));
        if (fringe <= 0) return;
        // Red one way and blue the other at the very edge, as a lens splits colours there.
        BeginBlendMode(BlendMode.Additive);
        var red = new Raylib_cs.Color(40, 0, 10, 255);
        var blue = new Raylib_cs.Color(0, 10, 40, 255);
        DrawRectangleGradientH(0, 0, fringe, height, red, red with { A = 0 });
        DrawRectangleGradientH(width - fringe, 0, fringe, height, blue with { A = 0 }, blue);
        EndBlendMode();
    }
}
