using Engine;
using Engine.Config;
using Engine.Net;

namespace Terrarium;

/// <summary>
/// The web as the game's components see it: the configuration (endpoints, time limit, ad units) that
/// the game's services hold, and the world's HTTP client, which the engine's network system pumps
/// every frame. Until a host installs a real client it is the unreachable fake, so nothing reaches
/// the network by accident.
/// </summary>
public sealed class Web
{
    World? world;

    public GameConfig Config
    {
        get => GameServices.Of(world!).Config;
        set => GameServices.Of(world!).Config = value;
    }

    public IHttpService Http => world!.Http();

    public static Web Of(World world)
    {
        var web = world.Context<Web>();
        web.world ??= world;
        return web;
    }

    /// <summary>Takes a configuration and puts a real client under its time limit into the world (tests use it with a loopback server).</summary>
    public static Web Install(World world, GameConfig config)
    {
        var web = Of(world);
        web.Config = config;
        GameServices.Of(world).MusicBaseUrl = config.MusicUrl;
        var network = world.Network();
        network.Http.Dispose();
        network.Http = new HttpService(config.HttpOptions);
        return web;
    }
}
