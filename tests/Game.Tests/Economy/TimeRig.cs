using Engine;
using Engine.Net;
using Game.Tests.Core;
using Game.Tests.Hub;
using Game.Tests.Shell;

namespace Game.Tests.Economy;

/// <summary>
/// A scene of its own for the web time source on the headless host, answered by the fake HTTP
/// service at <see cref="Url"/>; <paramref name="build"/> adds what else the scene holds.
/// </summary>
public sealed class TimeRig
{
    public const string Base = "http://time.test";
    public const string Url = Base + TimeManager.ScriptPath;
    public const string SceneName = "TimeScene";

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public FakeHttpService Http => (FakeHttpService)World.Http();
    int mark;

    public TimeRig(string? firstReply = "2024-12-31/23:59:58", bool configured = true, Action<World>? build = null, int fps = 60)
    {
        Host = new HeadlessHost(fps);
        if (configured) GameServices.Of(World).Config = GameServices.Of(World).Config with { TimeSourceUrl = Base };
        if (firstReply is not null) Http.Route(Url, firstReply);
        World.Scenes.Register(SceneName, w =>
        {
            w.Create("TimeManager").AddComponent<TimeManager>();
            build?.Invoke(w);
        });
    }

    public TimeManager Time => TimeManager.SharedIn(World)!;

    /// <summary>The whole game, past its tour, its time source the loopback <paramref name="server"/> answering <paramref name="at"/>.</summary>
    public static ShellGame Shell(SaveFolder folder, MusicServer server, string at)
    {
        server.Set(TimeManager.ScriptPath, new(200, System.Text.Encoding.ASCII.GetBytes(at)));
        var game = new ShellGame(folder) { TourDone = true };
        GameServices.UseConfig(game.World, GameServices.Of(game.World).Config with { TimeSourceUrl = server.BaseUrl });
        return game;
    }

    /// <summary>Loads the scene and runs until its start reading has ended.</summary>
    public TimeRig Start()
    {
        Host.Boot(SceneName);
        Host.Step();
        Assert.True(Host.RunUntil(() => Http.InFlight == 0, 1));
        Host.Step();
        return this;
    }

    /// <summary>Takes one reading and runs until it has ended.</summary>
    public TimeReading Read()
    {
        var reading = Time.BeginReading();
        Assert.True(Host.RunUntil(() => reading.IsDone, 1), "The reading never ended.");
        return reading;
    }

    /// <summary>From now on, <see cref="LogSince"/> shows what is logged.</summary>
    public void Mark() => mark = World.Log.Entries.Count;

    public string[] LogSince => World.Log.Entries.Skip(mark).Select(e => e.Message).ToArray();
}
