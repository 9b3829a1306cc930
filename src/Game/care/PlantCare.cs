using Engine;
using Engine.Audio;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// What every placed item's template carries for its care, beside its placed-item component: the
/// care component, an animator and an audio source; a succulent also its growth looks and fresh
/// planting. The template links the two components both ways and gives the care component the
/// scene's effect holder, as the scene's data would.
/// </summary>
public static class PlantCare
{
    /// <summary>Dresses the item root <paramref name="o"/>, whose placed-item component is <paramref name="placed"/>.</summary>
    public static Controller_Items Equip(SceneObject o, Manager_BuildSaveLoad placed)
    {
        if (o.GetComponent<Animator>() is null) o.AddComponent<Animator>();
        if (o.GetComponent<AudioPlayer>() is null) o.AddComponent<AudioPlayer>();
        var care = o.AddComponent(new Controller_Items
        {
            managerBuildSaveLoad = placed,
            db_Effects = o.World.FindComponent<DB_Effects>(),
        });
        placed.managerItemController = care;
        return care;
    }

    /// <summary>
    /// A succulent's body: its four looks, seedling to mature (<paramref name="mature"/> builds the
    /// last), and its fresh planting at child indexes 1 and 2.
    /// </summary>
    public static void SucculentLooks(SceneObject o, int type, Action<SceneObject, int> mature) =>
        PlantLooks.Succulent(o, type, mature);
}
