using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Raylib_cs;

namespace Terrarium;

public static class Program
{
    public static void Main()
    {
        var world = new World();
        GameServices.UseDesktopServices(world);
        SplashScene.Register(world);
        var host = new RaylibHost("Terrarium")
        {
            DrawOverlay = font => DrawTitle(world, font),
        };
        host.Run(world, SplashScene.Name);
    }

    static readonly Vector2[] Outline = [new(-1.5f, 0), new(1.5f, 0), new(0, -1.5f), new(0, 2f), new(1.5f, 2f)];

    /// <summary>A stand-in title until the UI arrives.</summary>
    static void DrawTitle(World world, Font font)
    {
        if (world.ActiveScene != SplashScene.Name) return;
        float size = Math.Clamp(Raylib.GetScreenHeight() / 16f, 24f, 72f);
        var measure = Raylib.MeasureTextEx(font, SplashScene.Title, size, 1);
        var at = new Vector2((Raylib.GetScreenWidth() - measure.X) / 2, Raylib.GetScreenHeight() * 0.06f);
        var outline = new Raylib_cs.Color(25, 45, 55, 150);
        foreach (var offset in Outline) Raylib.DrawTextEx(font, SplashScene.Title, at + offset * (size / 36f), size, 1, outline);
        Raylib.DrawTextEx(font, SplashScene.Title, at, size, 1, new Raylib_cs.Color(252, 250, 240, 255));
    }
}
