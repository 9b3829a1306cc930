using Engine.Audio;

namespace Engine.Net;

public enum NetworkReachability { NotReachable, ViaCarrierData, ViaLocalArea }

/// <summary>
/// GET requests whose results are delivered on the main thread. Each call returns at once with a handle;
/// the handle turns done during a later <see cref="Pump"/>, which the engine calls once per frame before the routines run.
/// Only absolute http and https addresses are fetched; anything else (an empty, unconfigured endpoint included)
/// fails with <see cref="HttpErrorKind.InvalidUrl"/> at the next pump, without touching the network.
/// </summary>
public interface IHttpService : IDisposable
{
    HttpRequest GetText(string url);
    /// <param name="maxBytes">Size cap for this body; defaults to the service's cap.</param>
    HttpRequest GetBytes(string url, long? maxBytes = null);
    /// <summary>Downloads a whole audio file and decodes it off the main thread into <see cref="HttpRequest.Clip"/>.</summary>
    HttpRequest GetAudioClip(string url, AudioType type, long? maxBytes = null);
    /// <summary>
    /// Downloads a whole PNG or JPEG picture and decodes it off the main thread into <see cref="HttpRequest.Picture"/>;
    /// a picture over <see cref="Pictures.MaxSide"/> on a side (read from its header) or bytes that do not decode fail as <see cref="HttpErrorKind.Decode"/>.
    /// </summary>
    HttpRequest GetPicture(string url, long? maxBytes = null);
    /// <summary>Publishes the requests that finished since the last call.</summary>
    void Pump();
    /// <summary>Requests issued and not yet published.</summary>
    int InFlight { get; }
    NetworkReachability Reachability { get; }
}

public sealed record HttpServiceOptions
{
    /// <summary>Whole-request time limit: connect, headers and body.</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Default body cap; a larger declared length is refused before reading, a longer body is cut off.</summary>
    public long MaxBytes { get; init; } = 32L * 1024 * 1024;
    public int MaxConnectionsPerServer { get; init; } = 6;
    public string UserAgent { get; init; } = "Terrarium/1.0";
    /// <summary>The reachability to report whatever the machine's interfaces say; null to ask them.</summary>
    public NetworkReachability? Reachability { get; init; }
}

static class HttpUrls
{
    /// <summary>Null when the address is fine to fetch, else why not.</summary>
    public static string? Reject(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "No address: the endpoint is not configured";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return $"Malformed address: {Shorten(url)}";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return $"Unsupported address scheme: {Shorten(url)}";
        if (string.IsNullOrEmpty(uri.Host)) return $"Address has no host: {Shorten(url)}";
        return null;
    }

    static string Shorten(string s) => s.Length <= 120 ? s : s[..120] + "…";
}
