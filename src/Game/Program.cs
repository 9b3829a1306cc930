using Engine;
using Engine.RaylibHost;

namespace Terrarium;

public static class Program
{
    public static int Main()
    {
        if (DisplayCheck.Missing() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return 1;
        }
        var world = new World();
        GameServices.UseDesktopServices(world);
        Scenes.Register(world);
        // The window host draws the scene, then the UI over it.
        new RaylibHost("Terrarium") { FitToMonitor = true, App = GameServices.App }.Run(world, Scenes.Splash);
        // The saves the last frames made are written behind them: on disk before the run ends.
        GameServices.Of(world).FlushSaves();
        return 0;
    }
}
