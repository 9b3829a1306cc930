using Engine;

namespace Terrarium;

public static partial class Scenes
{
    /// <summary>
    /// The build scene's layout record on "Manager_Build_Mode" (the object the build-mode flag hub
    /// shares) and its loader, before any placed object exists to look the record up.
    /// </summary>
    static Build BuildLayout(World world)
    {
        var holder = world.Find(Build.ObjectName) ?? world.Create(Build.ObjectName);
        var build = holder.AddComponent<Build>();
        world.Create(nameof(Build_Plot_Load)).AddComponent(new Build_Plot_Load { managerBuildData = build });
        return build;
    }
}
