using Engine;
using Terrarium.Content;

namespace Terrarium;

public static partial class Scenes
{
    /// <summary>
    /// The watering's shared things, found by name by every item's care: the watering can
    /// "HoseMobile", put away until a shower takes it up, and the splash "WaterShower". Built
    /// before any item, so the items find them when they are made.
    /// </summary>
    static void Watering(World world)
    {
        var hose = world.Create(Controller_Items.HoseObjectName);
        var (can, jet) = WateringCan.Build(hose);
        hose.AddComponent(new WaterHose { Can = can, Jet = jet }).Enabled = false;
        WateringCan.Splash(world.Create(Controller_Items.ShowerObjectName));
    }
}
