using Engine.Ads;

namespace Engine.Net;

/// <summary>
/// Delivers finished HTTP requests and ad events on the main thread at the start of each frame, so
/// a routine waiting on a request resumes in the same frame's routine pump.
/// </summary>
public sealed class NetworkSystem : EngineSystem
{
    /// <summary>Unreachable until a host sets a real client: tests never touch the network by accident.</summary>
    public IHttpService Http { get; set; } = new FakeHttpService();
    public IAdsService Ads { get; set; } = new FakeAdsService();

    public override void BeginFrame()
    {
        Http.Pump();
        Ads.Pump();
    }
}

public static class NetworkWorldExtensions
{
    public static NetworkSystem Network(this World world) =>
        world.GetSystem<NetworkSystem>() ?? world.AddSystem(new NetworkSystem());

    public static IHttpService Http(this World world) => world.Network().Http;

    public static IAdsService Ads(this World world) => world.Network().Ads;
}
