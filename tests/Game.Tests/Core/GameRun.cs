using Engine;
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

/// <summary>Notes the music steps of the central state's start, with what the state held at each.</summary>
public sealed class MusicProbe : Component, IStatsMusic
{
    public readonly List<string> Steps = new();

    public void TakeMusicSource(Manager_Stats stats) =>
        Steps.Add($"take source: gold {stats.stat_gold}, kept across loads {stats.SceneObject.Persistent}");

    public void RandomizeMusic(Manager_Stats stats) => Steps.Add("play built-in track");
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
    public MusicProbe Music { get; private set; } = null!;

    public GameRun(SaveFolder folder, Action<World>? hub = null)
    {
        GameServices.Of(World).DataFolder = folder.Path;
        World.Scenes.Register("Splash", w =>
        {
            var stats = CentralState.Create(w);
            Music = stats.SceneObject.AddComponent(new MusicProbe());
        });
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

    public IEnumerable<string> Errors => World.Log.Messages(LogLevel.Error);
    public IEnumerable<string> Warnings => World.Log.Messages(LogLevel.Warning);
}
