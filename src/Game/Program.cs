using Engine;
using Engine.RaylibHost;

namespace Terrarium;

public static class Program
{
    public static void Main()
    {
        var world = new World();
        GameServices.UseDesktopServices(world);
        Scenes.Register(world);
        var host = new RaylibHost("Terrarium");
        host.Run(world, Scenes.Splash);
    }
}
