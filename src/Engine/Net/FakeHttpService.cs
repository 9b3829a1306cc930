using Engine.Audio;

namespace Engine.Net;

/// <summary>A scripted reply for <see cref="FakeHttpService"/>.</summary>
public sealed record FakeHttpResponse
{
    public int Status { get; init; } = 200;
    public byte[] Body { get; init; } = [];
    public string? Charset { get; init; }
    /// <summary>Set for a failure without a response (transport, timeout).</summary>
    public HttpErrorKind Failure { get; init; }
    public string? FailureText { get; init; }
    /// <summary>Never completes on its own; the test calls <see cref="FakeHttpService.Release"/> or aborts it.</summary>
    public bool Hang { get; init; }
    /// <summary>How many pumps after the request it completes (at least 1).</summary>
    public int Pumps { get; init; } = 1;

    public static FakeHttpResponse Text(string text, int status = 200) => new() { Status = status, Body = System.Text.Encoding.UTF8.GetBytes(text), Charset = "utf-8" };
    public static FakeHttpResponse Bytes(byte[] body, int status = 200) => new() { Status = status, Body = body };
    public static FakeHttpResponse Unreachable => new() { Status = 0, Failure = HttpErrorKind.Transport, FailureText = "Cannot connect to destination host" };
    public static FakeHttpResponse TimedOut => new() { Status = 0, Failure = HttpErrorKind.Timeout, FailureText = "Request timeout" };
    public static FakeHttpResponse Hanging => new() { Hang = true };
}

/// <summary>
/// Headless HTTP: answers from a script instead of the network, with the real service's rules (address check,
/// error statuses, size cap, audio decoding, results only at a pump). Unscripted addresses are unreachable.
/// <para>Part of the headless host (<see cref="HeadlessHost"/>): it ships in the engine so tests and the
/// headless host drive the real game; the window host never uses it.</para>
/// </summary>
public sealed class FakeHttpService : IHttpService
{
    readonly Dictionary<string, FakeHttpResponse> routes = new(StringComparer.Ordinal);
    readonly List<(HttpRequest request, FakeHttpResponse response, int pumpsLeft)> pending = new();
    readonly List<string> requested = new();

    public long MaxBytes { get; set; } = new HttpServiceOptions().MaxBytes;
    public FakeHttpResponse Default { get; set; } = FakeHttpResponse.Unreachable;
    /// <summary>Consulted before the fixed routes; return null to fall through.</summary>
    public Func<string, FakeHttpResponse?>? Handler { get; set; }
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalArea;

    /// <summary>Every address asked for, in order (invalid ones too).</summary>
    public IReadOnlyList<string> Requested => requested;
    public int InFlight => pending.Count;

    public void Route(string url, FakeHttpResponse response) => routes[url] = response;
    public void Route(string url, string text, int status = 200) => routes[url] = FakeHttpResponse.Text(text, status);

    public HttpRequest GetText(string url) => Start(url, HttpRequestKind.Text, null, AudioType.Wav);
    public HttpRequest GetBytes(string url, long? maxBytes = null) => Start(url, HttpRequestKind.Bytes, maxBytes, AudioType.Wav);
    public HttpRequest GetAudioClip(string url, AudioType type, long? maxBytes = null) => Start(url, HttpRequestKind.AudioClip, maxBytes, type);
    public HttpRequest GetPicture(string url, long? maxBytes = null) => Start(url, HttpRequestKind.Picture, maxBytes, AudioType.Wav);

    HttpRequest Start(string url, HttpRequestKind kind, long? maxBytes, AudioType type)
    {
        url ??= "";
        requested.Add(url);
        var request = new HttpRequest(url, kind, Math.Max(0, maxBytes ?? MaxBytes), type);
        var response = HttpUrls.Reject(url) != null ? null : Handler?.Invoke(url) ?? (routes.TryGetValue(url, out var r) ? r : Default);
        pending.Add((request, response ?? new FakeHttpResponse(), response == null ? 1 : Math.Max(1, response.Pumps)));
        return request;
    }

    public void Pump()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (request, response, left) = pending[i];
            if (request.IsDone) { pending.RemoveAt(i--); continue; }
            if (response.Hang) continue;
            if (--left > 0) { pending[i] = (request, response, left); continue; }
            pending.RemoveAt(i--);
            request.Complete(Resolve(request, response));
        }
    }

    /// <summary>Lets hanging requests for <paramref name="url"/> complete with <paramref name="response"/> at the next pump.</summary>
    public void Release(string url, FakeHttpResponse response)
    {
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].request.Url == url && pending[i].response.Hang)
                pending[i] = (pending[i].request, response with { Hang = false, Pumps = 1 }, 1);
    }

    static HttpRequest.Outcome Resolve(HttpRequest request, FakeHttpResponse response)
    {
        string? rejected = HttpUrls.Reject(request.Url);
        if (rejected != null) return HttpOutcomes.Failed(HttpErrorKind.InvalidUrl, rejected);
        if (response.Failure != HttpErrorKind.None) return HttpOutcomes.Failed(response.Failure, response.FailureText ?? response.Failure.ToString());
        return HttpOutcomes.FromResponse(request, response.Status, $"HTTP/1.1 {response.Status}", response.Body, response.Charset);
    }

    public void Dispose()
    {
        foreach (var (request, _, _) in pending) request.Abort();
        pending.Clear();
    }
}
