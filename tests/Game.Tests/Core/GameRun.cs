using Engine;
using Engine.Audio;
using Terrarium;

namespace Game.Tests.Core;

/// <summary>A folder of save files that outlives one run of the game and is removed after the test.</summary>
public sealed class SaveFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "terrarium-state-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => Path + name;

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}

/// <summary>
/// One run of the game on the headless host: a first scene that creates the run-long managers,
/// a hub and a build scene that hold none, and its save files in the given folder. A new run on the
/// same folder is a restart.
/// </summary>
public sealed class GameRun
{
    public HeadlessHost Host { get; } = new(60);
    public World World => Host.World;

    public GameRun(SaveFolder folder, Action<World>? hub = null)
    {
        // The built-in tracks are made once per process; waiting here keeps the first draw immediate.
        Task.WaitAll(Enumerable.Range(0, MusicTracks.Count).Select(MusicTracks.Get).ToArray());
        GameServices.Of(World).DataFolder = folder.Path;
        World.Scenes.Register("Splash", w => CentralState.Create(w));
        World.Scenes.Register("MainMenu", w => { w.Create("Hub"); hub?.Invoke(w); });
        World.Scenes.Register("biomes", w => w.Create("Manager_Build_Mode"));
    }

    /// <summary>Loads the first scene and runs its first frame, in which the central state starts.</summary>
    public GameRun Start()
    {
        Host.Boot("Splash");
        Host.Step();
        return this;
    }

    public Manager_Stats Stats => World.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;

    public void Load(string scene)
    {
        World.LoadScene(scene);
        Host.Step();
    }

    /// <summary>The sound device of the run: a record of every voice started.</summary>
    public NullAudioBackend Sound => (NullAudioBackend)World.Audio().Backend;

    public IEnumerable<string> Errors => World.Log.Messages(LogLevel.Error);
    public IEnumerable<string> Warnings => World.Log.Messages(LogLevel.Warning);
}
