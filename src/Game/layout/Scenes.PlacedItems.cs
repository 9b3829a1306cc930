using Engine;

namespace Terrarium;

public static partial class Scenes
{
    /// <summary>
    /// What the placed items of the build scene look up when they are made: the freed instance
    /// numbers, which load slot 1's file while the scene is being created.
    /// </summary>
    static void PlacedItemManagers(World world) =>
        world.Create(Manager_Delete.ObjectName).AddComponent<Manager_Delete>();
}
