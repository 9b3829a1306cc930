using Engine;
using Engine.Config;
using Engine.Net;

namespace Terrarium;

/// <summary>
/// The world's way to the web: the configuration (endpoints, time limit) and one HTTP client made
/// from it on first use, whose finished requests are published at the start of every frame, before
/// any routine looks at them. A test sets <see cref="Http"/> to a fake or to a client of its own.
/// </summary>
public sealed class Web
{
    IHttpService? http;
    World? world;

    public GameConfig Config { get; set; } = GameConfig.Defaults;

    public IHttpService Http
    {
        get => http ??= new HttpService(Config.HttpOptions);
        set => http = value;
    }

    public static Web Of(World world)
    {
        var web = world.Context<Web>();
        if (web.world != world)
        {
            web.world = world;
            if (world.GetSystem<WebPump>() is null) world.AddSystem(new WebPump(web));
        }
        return web;
    }

    sealed class WebPump(Web web) : EngineSystem
    {
        public override void BeginFrame() => web.http?.Pump();
    }
}
