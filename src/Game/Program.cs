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
        // The window host draws the scene, then the UI over it.
        new RaylibHost("Terrarium").Run(world, Scenes.Splash);
    }
}
