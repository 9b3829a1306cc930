using Engine;

namespace Terrarium;

public static partial class Scenes
{
    /// <summary>The build scene's web time source, read by the daily timers.</summary>
    static void DailyTimers(World world)
    {
        world.Create("TimeManager").AddComponent<TimeManager>();
    }
}
