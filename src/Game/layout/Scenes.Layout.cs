using System.Numerics;
using Engine;

namespace Terrarium;

public static partial class Scenes
{
    /// <summary>
    /// Where re-created items first appear: on the flat ground inside the container, in front and
    /// to the left of the middle, off x = 0 and z = 0 (a pose captured there would read as none).
    /// Mushrooms stay here for good, so it is a spot the camera sees and the stepping stones miss.
    /// </summary>
    public static readonly Vector3 RespawnPoint = new(-1.15f, 0f, -1.3f);

    /// <summary>
    /// The build scene's layout record on "Manager_Build_Mode" (the object the build-mode flag hub
    /// shares), and the respawn driver with the catalogue's item templates, type by type.
    /// </summary>
    static Build BuildLayout(World world)
    {
        var holder = world.Find(Build.ObjectName) ?? world.Create(Build.ObjectName);
        var build = holder.AddComponent<Build>();
        var driver = world.Create(nameof(Build_Plot_Load));
        driver.Transform.Position = RespawnPoint;
        driver.AddComponent(new Build_Plot_Load
        {
            prefab_succulent = Templates(ItemKind.Succulent),
            prefab_stones = Templates(ItemKind.Stone),
            prefab_sticks = Templates(ItemKind.Stick),
            prefab_moss = Templates(ItemKind.Moss),
            prefab_proppack1 = Templates(ItemKind.PropPack1),
            prefab_mushrooms = [Catalogue.MushroomTemplate],
            prefab_firefly = Templates(ItemKind.Firefly),
        });
        return build;
    }

    static Template?[] Templates(ItemKind kind) =>
        Catalogue.List(Catalogue.TabOf(kind)!.Tab).items.Select(item => item.Prefab).ToArray();
}
