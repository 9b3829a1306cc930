using Engine;
using Engine.Saves;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Care;

/// <summary>
/// A build scene holding only the central state and the timers, on the headless host at a chosen
/// frame rate, with its save files in the test's folder. <paramref name="scene"/> sets the timers'
/// scene values before they start.
/// </summary>
public sealed class TimersRig
{
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Manager_Timers Timers { get; private set; } = null!;

    public TimersRig(SaveFolder folder, int fps = 60, int slot = 1, Action<Manager_Timers>? scene = null)
    {
        Host = new HeadlessHost(fps);
        GameServices.Of(World).DataFolder = folder.Path;
        World.Scenes.Register("biomes", w =>
        {
            CentralState.Create(w).current_build_slot = slot;
            Timers = Manager_Timers.CreateIn(w);
            scene?.Invoke(Timers);
        });
        Host.Boot("biomes");
    }

    /// <summary>How many lines of the log read exactly so.</summary>
    public int Lines(string text) => World.Log.Entries.Count(e => e.Message == text);

    public IEnumerable<string> Errors => World.Log.Messages(LogLevel.Error);
}
