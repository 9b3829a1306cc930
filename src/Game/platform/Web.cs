using Engine;
using Engine.Config;
using Engine.Net;

namespace Terrarium;

/// <summary>
/// The world's configuration of the web (endpoints, time limit, ad units) and its HTTP client. The
/// engine's network system pumps the client every frame; until a host installs a real one, it is the
/// unreachable fake, so nothing reaches the network by accident.
/// </summary>
public sealed class Web
{
    World? world;

    public GameConfig Config { get; set; } = GameConfig.Defaults;

    public IHttpService Http => world!.Http();

    public static Web Of(World world)
    {
        var web = world.Context<Web>();
        web.world ??= world;
        return web;
    }

    /// <summary>
    /// Takes the configuration and puts a real client under its time limit into the world; the music
    /// endpoint goes to the central state's services.
    /// </summary>
    public static Web Install(World world, GameConfig config)
    {
        var web = Of(world);
        web.Config = config;
        var old = world.Network().Http;
        world.Network().Http = new HttpService(config.HttpOptions);
        old.Dispose();
        GameServices.Of(world).MusicBaseUrl = config.MusicUrl;
        return web;
    }
}
