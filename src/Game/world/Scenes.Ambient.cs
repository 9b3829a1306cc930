using Engine;

namespace Terrarium;

/// <summary>The build scene's ambient life: the fireflies' "CenterofMap", and their insects kept out of every contact.</summary>
public static partial class Scenes
{
    static void FireflyCentre(World world)
    {
        world.Create(InsectFlight.CenterName).Transform.Position = FireflyFlight.Centre;
        FireflyFlight.Untouchable(world);
    }
}
