using Engine;

/// <summary>Puts the run-long managers into the first scene, which no code loads again.</summary>
public static class CentralState
{
    /// <summary>
    /// Creates "Manager_Audio" and "Manager_Stats" (the central state, its music holder set) in the
    /// world's current scene. Both keep their objects across scene loads.
    /// </summary>
    public static Manager_Stats Create(World world)
    {
        var audio = world.Create(Manager_Audio.ObjectName).AddComponent<Manager_Audio>();
        var stats = world.Create(Manager_Stats.ObjectName).AddComponent(new Manager_Stats { managerAudio = audio });
        return stats;
    }
}
