using Engine;
using Engine.Ads;
using Engine.Config;
using Engine.Net;
using Engine.Saves;
using Engine.Settings;

namespace Terrarium;

/// <summary>
/// The game's services for one world: its save files and the configured web addresses. Components
/// reach it with <see cref="Of"/>; a fresh world starts with fresh services, and a test points the
/// save files at a folder of its own before the first scene loads.
/// </summary>
public sealed class GameServices
{
    /// <summary>The library name every record is written under: the game assembly's display name.</summary>
    public const string LibraryName = "Terrarium, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The game's name to the engine: its data and config folders are "terrarium", its environment variables begin TERRARIUM_.</summary>
    public static readonly AppIdentity App = new("terrarium", "TERRARIUM_");

    World? world;
    SaveFileService? saves;
    string? dataFolder;

    public static GameServices Of(World world)
    {
        var services = world.Context<GameServices>();
        services.world ??= world;
        return services;
    }

    /// <summary>The folder the save files go to; null for the player's data folder.</summary>
    public string? DataFolder
    {
        get => dataFolder;
        set
        {
            dataFolder = value;
            // What the old folder's files were given still reaches them.
            saves?.Flush();
            saves = null;
        }
    }

    bool writeSavesBehind;

    /// <summary>
    /// Whether the save files reach the disk on a writer thread of their own while the frames go on
    /// (<see cref="SaveFileService.WritesBehind"/>): the player's run does, so a save never holds a
    /// frame up for the disk; tests read the files straight after a save and keep it off.
    /// </summary>
    public bool WriteSavesBehind
    {
        get => writeSavesBehind;
        set
        {
            writeSavesBehind = value;
            if (saves is not null) saves.WritesBehind = value;
        }
    }

    /// <summary>
    /// The save files, logging their failures to the world's log. Made at the first use, which
    /// finishes a group of saves a kill cut short and clears what torn writes left beside the files.
    /// </summary>
    public SaveFileService Saves
    {
        get
        {
            if (saves is not null) return saves;
            saves = new SaveFileService(new NrbfRecordWriter(LibraryName), message => world!.Log.Error(message), dataFolder ?? EnginePaths.DataFolder(App));
            saves.Recover(SaveNames);
            saves.WritesBehind = writeSavesBehind;
            return saves;
        }
    }

    /// <summary>Waits until every save made so far is on disk (the end of a run); nothing when no save file was touched.</summary>
    public void FlushSaves() => saves?.Flush();

    /// <summary>Every save file the game writes.</summary>
    public static IEnumerable<string> SaveNames =>
        StatsFiles.All.Select(file => file.FileName)
            .Concat(LayoutFiles.All.Select(file => file.FileName))
            .Concat(Enumerable.Range(1, 4).Select(PlayerData_timers.FileName))
            .Append(Manager_Delete.FileName);

    /// <summary>Scheme and host of the music endpoint; empty when none is configured (the stream is then unreachable).</summary>
    public string MusicBaseUrl { get; set; } = "";

    /// <summary>The web endpoints, time limits and ad behaviour; defaults (no network) until the window host loads the file.</summary>
    public GameConfig Config { get; set; } = GameConfig.Defaults;

    SettingsStore? settings;

    /// <summary>The persistent key-value settings, beside the save files.</summary>
    public SettingsStore Settings => settings ??= new SettingsStore(Saves.DataFolder, world!.Log);

    /// <summary>
    /// Switches a world from the offline stand-ins to the real services of a player's run: the
    /// config file, HTTP with its time limit, and the stand-in ad network the config describes.
    /// </summary>
    public static void UseDesktopServices(World world)
    {
        var config = GameConfig.Load(world.Log, App);
        UseConfig(world, config);
        Of(world).WriteSavesBehind = true;
        world.Network().Ads = new StandInAdsService(config.StandInAds, world.Log, () => world.Time.RealtimeSinceStartup);
    }

    /// <summary>Takes a configuration and puts a real HTTP client under its time limit into the world (tests use it with a loopback server).</summary>
    public static void UseConfig(World world, GameConfig config)
    {
        var services = Of(world);
        services.Config = config;
        services.MusicBaseUrl = config.MusicUrl;
        var network = world.Network();
        network.Http.Dispose();
        network.Http = new HttpService(config.HttpOptions);
    }
}
