using Engine;

namespace Terrarium;

/// <summary>Puts the run-long managers into the first scene, which no code loads again.</summary>
public static class CentralState
{
    /// <summary>
    /// Creates "Manager_Audio" and "Manager_Stats" (the central state with its own audio source, its
    /// music and its biome spawning beside it, its music holder set) in the world's current scene.
    /// Both keep their objects across scene loads.
    /// </summary>
    public static Manager_Stats Create(World world)
    {
        var audio = world.Create(Manager_Audio.ObjectName).AddComponent<Manager_Audio>();
        var statsObject = world.Create(Manager_Stats.ObjectName);
        // The central state's own audio source: the default music source, whose tracks loop.
        statsObject.AddComponent<Engine.Audio.AudioPlayer>().Loop = true;
        var music = statsObject.AddComponent<BackgroundMusic>();
        var spawner = statsObject.AddComponent<BiomeSpawner>();
        var stats = statsObject.AddComponent(new Manager_Stats { managerAudio = audio, Music = music, Spawner = spawner });
        music.Stats = stats;
        // Make the sound effects and all three built-in tracks now, off the frame, so the first
        // scene shows at once and a later draw never waits.
        Content.SoundBank.Warm();
        MusicTracks.Warm();
        return stats;
    }
}
