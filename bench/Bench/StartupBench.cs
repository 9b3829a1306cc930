using System.Diagnostics;
using Engine;
using Engine.RaylibHost;
using Terrarium;

/// <summary>
/// The game's start in its real window, set up as the game's own entry does: the time from the
/// process starting to the splash's first frame on screen, and the memory the hub holds once it has
/// run three seconds (resident, as the system counts it, and the managed heap). Prints two lines
/// starting "startup:".
///
/// Needs a display: <c>Xvfb :77 &amp;</c> then
/// <c>DISPLAY=:77 LIBGL_ALWAYS_SOFTWARE=1 dotnet run -c Release --project bench/Bench -- startup</c>.
/// </summary>
public static class StartupBench
{
    const int HubFrames = 180;
    const int MostFrames = 5000;

    public static void Run()
    {
        var processStart = Process.GetCurrentProcess().StartTime;
        var data = Directory.CreateTempSubdirectory("terrarium-startup-");
        try
        {
            var world = new World();
            GameServices.UseDesktopServices(world);
            GameServices.Of(world).DataFolder = data.FullName;
            Scenes.Register(world);
            var host = new RaylibHost("Terrarium");
            double windowMs = -1, builtMs = -1, firstFrameMs = -1;
            double Since() => (DateTime.Now - processStart).TotalMilliseconds;
            host.Started = _ => windowMs = Since();
            long frames = 0, hubFrames = 0, resident = 0, managed = 0;
            host.AfterFrame = w =>
            {
                // This runs before a frame is drawn, so at the second call the first one is on screen.
                if (++frames == 1) builtMs = Since();
                if (frames == 2) firstFrameMs = Since();
                if (w.ActiveScene == Scenes.MainMenu && ++hubFrames == HubFrames)
                {
                    resident = Environment.WorkingSet;
                    managed = GC.GetTotalMemory(forceFullCollection: false);
                    w.Platform.Quit();
                }
                if (frames >= MostFrames) w.Platform.Quit();
            };
            host.Run(world, Scenes.Splash);

            const double MB = 1024 * 1024;
            Console.WriteLine($"startup: first splash frame {firstFrameMs:F0} ms after the process started (window and device ready at {windowMs:F0} ms, splash built and stepped at {builtMs:F0} ms)");
            if (hubFrames < HubFrames) Console.WriteLine("startup: the hub never came up");
            else Console.WriteLine($"startup: the hub after {HubFrames} frames: {resident / MB:F0} MB resident, {managed / MB:F0} MB managed, peak {Process.GetCurrentProcess().PeakWorkingSet64 / MB:F0} MB");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
