using Engine;
using Engine.Net;

namespace Game.Tests.Core;

/// <summary>Stepping a headless game while a loopback server answers in real time.</summary>
public static class RealTime
{
    /// <summary>
    /// Steps frames until the condition holds, sleeping a moment while a request is out so its reply can
    /// arrive; false after <paramref name="realSeconds"/> of real time or <paramref name="maxGameSeconds"/> of game time.
    /// </summary>
    public static bool RunReal(this HeadlessHost host, Func<bool> condition, double realSeconds = 15, double maxGameSeconds = double.PositiveInfinity)
    {
        var world = host.World;
        long end = double.IsPositiveInfinity(maxGameSeconds) ? long.MaxValue : world.Time.Ticks + GameTime.ToTicks(maxGameSeconds);
        var limit = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (world.Time.Ticks >= end || DateTime.UtcNow > limit) return false;
            if (world.Http().InFlight > 0) Thread.Sleep(1);
            host.Step();
        }
        return true;
    }
}
