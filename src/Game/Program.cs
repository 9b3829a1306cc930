using Engine;
using Engine.Ads;
using Engine.Config;
using Engine.Net;
using Engine.RaylibHost;

namespace Terrarium;

public static class Program
{
    public static void Main()
    {
        var world = new World();
        GameServices.UseDesktopServices(world);
        Scenes.Register(world);
        var host = new RaylibHost("Terrarium")
        {
            DrawOverlay = font => UiRenderer.Draw(world.Ui().BuildDrawList(), font),
        };
        host.Run(world, Scenes.Splash);
    }
}
