using Engine;
using Engine.Ads;
using Engine.Audio;
using Engine.Net;
using Game.Tests.Core;

namespace Game.Tests.Shell;

/// <summary>
/// The game on the headless host, with its save files in a folder of the test's and scripted ads.
/// By default it runs the real scenes; <see cref="StateOnly"/> runs stand-in scenes that hold only
/// the central state, for tests of the state and its files. A new game on the same folder is a restart.
/// </summary>
public sealed class ShellGame
{
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public FakeAdsService Ads { get; } = new();

    public ShellGame(SaveFolder folder, int fps = 60, bool adUnits = true) : this(folder, fps, adUnits, Scenes.Register)
    {
    }

    ShellGame(SaveFolder folder, int fps, bool adUnits, Action<World> registerScenes)
    {
        // The built-in sounds are made once per process; with them ready the lists fill at start and a draw plays at once.
        Terrarium.Content.SoundBank.Warm().Wait();
        Task.WaitAll(Enumerable.Range(0, MusicTracks.Count).Select(MusicTracks.Get).ToArray());
        Host = new HeadlessHost(fps);
        GameServices.Of(World).DataFolder = folder.Path;
        World.Network().Ads = Ads;
        if (adUnits)
            GameServices.Of(World).Config = GameServices.Of(World).Config with
            {
                AdUnitRewarded = "test/rewarded",
                AdUnitInterstitial = "test/interstitial",
                AdUnitBanner = "test/banner",
            };
        registerScenes(World);
    }

    /// <summary>
    /// A first scene that creates only the central state, a hub and a build scene that hold none of
    /// the game's objects (<paramref name="hub"/> adds to the hub), so a test sees the state alone.
    /// </summary>
    public static ShellGame StateOnly(SaveFolder folder, Action<World>? hub = null) => new(folder, 60, adUnits: false, world =>
    {
        world.Scenes.Register(Scenes.Splash, w => CentralState.Create(w));
        world.Scenes.Register(Scenes.MainMenu, w => { w.Create("Hub"); hub?.Invoke(w); });
        world.Scenes.Register(Scenes.Biomes, w => w.Create("Manager_Build_Mode"));
    })
    {
        // The state exactly as the game creates it.
        CalendarShows = true,
    };

    /// <summary>
    /// A returning player, who has finished or skipped the tour: the central state says so from
    /// its first frame on, so the hub opens unlocked and a terrarium without the tour's panels
    /// (with the camera's intro hiding the heads-up buttons for its first seconds).
    /// </summary>
    public bool TourDone { get; init; }

    /// <summary>
    /// Whether the day-of-month calendar opens at the run's first terrarium entry, as it does for a
    /// player. Off unless a test asks for it, so tests of other things find the terrarium uncovered.
    /// </summary>
    public bool CalendarShows { get; init; }

    /// <summary>The camera's intro, during which a returning player's heads-up buttons are hidden.</summary>
    public const double IntroSeconds = 4.05;

    /// <summary>Boots the first scene; <paramref name="frames"/> frames then run (in the first the central state starts).</summary>
    public ShellGame Boot(int frames = 1)
    {
        Host.Boot(Scenes.Splash);
        Host.Step(1);
        if (TourDone) Stats.tutComplete = 1;
        if (!CalendarShows) Stats.canCheckDailyReward = false;
        Host.Step(frames - 1);
        return this;
    }

    /// <summary>Boots and runs until the hub has started.</summary>
    public ShellGame ToHub()
    {
        Boot();
        Assert.True(Host.RunUntil(() => World.ActiveScene == Scenes.MainMenu, 2), "The splash never reached the hub.");
        Host.Step();
        return this;
    }

    /// <summary>
    /// From the hub, enters <paramref name="slot"/> with <paramref name="biome"/> as a player does
    /// (focus, biome, Enter) and runs until the build scene stands with its biome spawned.
    /// </summary>
    public ShellGame EnterSlot(int slot, int biome = 1)
    {
        if (World.ActiveScene != Scenes.MainMenu) ToHub();
        Stats.current_build_slot = slot;
        Hub.set_biometype_slot[slot] = biome;
        Hub.Focus.Btn_Enter_Biome();
        Assert.True(Host.RunUntil(() => World.ActiveScene == Scenes.Biomes, 3), $"Slot {slot} was not entered.");
        Assert.True(Host.RunUntil(() => World.Objects.Any(o => o.IsAlive && o.Name.StartsWith("Biome_") && o.Transform.Parent is null), 1),
            "The biome did not appear.");
        Host.Step();
        return this;
    }

    public Manager_Stats Stats => World.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
    public Manager_Hub Hub => World.Find(Manager_Hub.ObjectName)!.GetComponent<Manager_Hub>()!;
    public Manager_Admob Admob => World.Find(Manager_Admob.ObjectName)!.GetComponent<Manager_Admob>()!;

    /// <summary>Loads a scene at the end of the next frame and runs that frame.</summary>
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
