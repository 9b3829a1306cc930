/*
 * Runs GET requests on the thread pool and turns each ending, good or bad, into an outcome that
 * the main thread publishes. Start registers a handle and launches Fetch, which follows redirects
 * and leaves the body to Read; HttpOutcomes then judges and decodes it, still on the worker.
 * Workers do not fill in the handle: they enqueue it with its outcome, and Pump completes it. The
 * set of running handles has no lock, so the Get methods, InFlight, Pump and Dispose belong on one
 * thread.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using Engine.Audio;

namespace Engine.Net;

/// <summary>
/// The real client over <see cref="HttpClient"/>. Each request runs on the thread pool under its own time limit
/// and size cap, and hands its outcome to a queue; <see cref="Pump"/> (main thread, once per frame) publishes it
/// to the handle. Any number of requests may be in flight; the frame never waits on the network.
/// </summary>
public sealed class HttpService : IHttpService
{
    readonly HttpClient client;
    readonly HttpServiceOptions options;
    readonly ConcurrentQueue<(HttpRequest request, HttpRequest.Outcome outcome)> finished = new();
    /// <summary>
    /// Holds a handle until Pump takes its queue entry, so a handle aborted by its owner still
    /// counts in InFlight until its worker has wound down.
    /// </summary>
    readonly HashSet<HttpRequest> running = new();
    readonly CancellationTokenSource lifetime = new();
    bool disposed;

    public HttpService(HttpServiceOptions? options = null, HttpMessageHandler? handler = null)
    {
        this.options = options ?? new HttpServiceOptions();
        handler ??= new SocketsHttpHandler
        {
            MaxConnectionsPerServer = this.options.MaxConnectionsPerServer,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            ConnectTimeout = this.options.TimeLimit,
            // Redirects are followed by hand, so each hop's address is checked before anything is sent to it.
            AllowAutoRedirect = false,
        };
        // The client's own timeout is off because each request's token carries the limit, which
        // also covers reading the body after the headers. The handler, even one passed in, is
        // disposed with the client.
        client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.TryParseAdd(this.options.UserAgent);
    }

    public HttpServiceOptions Options => options;
    public int InFlight => running.Count;

    /// <summary>
    /// Without an override, any available network reports ViaLocalArea; ViaCarrierData can only
    /// come from the options.
    /// </summary>
    public NetworkReachability Reachability
        => options.Reachability ?? (System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalArea : NetworkReachability.NotReachable);

    /// <summary>
    /// The audio type is a filler here, since FromResponse reads it only for audio clip requests.
    /// </summary>
    public HttpRequest GetText(string url) => Start(url, HttpRequestKind.Text, null, AudioType.Wav);
    public HttpRequest GetBytes(string url, long? maxBytes = null) => Start(url, HttpRequestKind.Bytes, maxBytes, AudioType.Wav);
    public HttpRequest GetAudioClip(string url, AudioType type, long? maxBytes = null) => Start(url, HttpRequestKind.AudioClip, maxBytes, type);
    public HttpRequest GetPicture(string url, long? maxBytes = null) => Start(url, HttpRequestKind.Picture, maxBytes, AudioType.Wav);

    HttpRequest Start(string url, HttpRequestKind kind, long? maxBytes, AudioType audioType)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // A negative cap becomes 0, which lets only an empty body through.
        var request = new HttpRequest(url ?? "", kind, Math.Max(0, maxBytes ?? options.MaxBytes), audioType);
        running.Add(request);
        string? rejected = HttpUrls.Reject(url);
        if (rejected != null)
        {
            // A rejected address takes the queue too, so the caller gets a handle that is still
            // running and turns done at the next Pump, like any other.
            finished.Enqueue((request, HttpOutcomes.Failed(HttpErrorKind.InvalidUrl, rejected)));
            return request;
        }
        // One token ends the request for three causes: service disposal through the link, the time
        // limit, and Abort through the handle's Cancel.
        var cts = CancellationTokenSource.CreateLinkedTokenSource(lifetime.Token);
        cts.CancelAfter(options.TimeLimit);
        request.Cancel = cts;
        var token = cts.Token;
        _ = Task.Run(async () =>
        {
            HttpRequest.Outcome outcome;
            // Every exception must become an outcome: nobody awaits this task, and without a queue
            // entry the handle would never turn done.
            try { outcome = await Fetch(request, token).ConfigureAwait(false); }
            catch (Exception e) { outcome = Classify(e, token); }
            finally { cts.Dispose(); }
            finished.Enqueue((request, outcome));
        });
        return request;
    }

    /// <summary>Redirects followed within the configured host before the request gives up.</summary>
    public const int MaxRedirects = 5;

    /// <summary>
    /// Follows redirects only within the origin the config named (same scheme, host and port): the
    /// address check looked at the first address only, so a server sending us elsewhere, a loopback
    /// or private address among them, must be refused before any request reaches it.
    /// </summary>
    async Task<HttpRequest.Outcome> Fetch(HttpRequest request, CancellationToken token)
    {
        var origin = new Uri(request.Url);
        var target = origin;
        for (int redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, target);
            // Returns once the headers are in, so Read can enforce the size cap while the body
            // arrives.
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            // A handler handed in from outside may follow redirects itself; where it landed counts the same.
            var landed = response.RequestMessage?.RequestUri ?? target;
            if (!SameOrigin(landed, origin)) return RefusedRedirect(origin, landed, (int)response.StatusCode);
            // A redirect status without a Location header gives no target, so it is read as a
            // final reply and ends as an HttpStatus error.
            if (RedirectTarget(response, landed) is not { } next) return await Read(request, response, token).ConfigureAwait(false);
            if (!SameOrigin(next, origin)) return RefusedRedirect(origin, next, (int)response.StatusCode);
            // The count is 0 on the first reply, so five redirects are followed and a sixth
            // redirect reply fails, after six requests in all.
            if (redirects == MaxRedirects)
                return HttpOutcomes.Failed(HttpErrorKind.Redirect, $"More than {MaxRedirects} redirects from {origin}", (int)response.StatusCode);
            target = next;
        }
    }

    static HttpRequest.Outcome RefusedRedirect(Uri origin, Uri elsewhere, int status)
        => HttpOutcomes.Failed(HttpErrorKind.Redirect, $"Refused a redirect from {origin.GetLeftPart(UriPartial.Authority)} to another host: {elsewhere.GetLeftPart(UriPartial.Authority)}", status);

    /// <summary>
    /// Uri fills in the default port, so an https address with port 443 written out matches one
    /// without it. A move from http to https on the same host differs in scheme and is refused.
    /// </summary>
    static bool SameOrigin(Uri a, Uri b)
        => a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);

    static Uri? RedirectTarget(HttpResponseMessage response, Uri from)
    {
        int status = (int)response.StatusCode;
        if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) return null;
        // A relative Location resolves against the address that answered: "c" from /a/b gives
        // /a/c.
        return location.IsAbsoluteUri ? location : new Uri(from, location);
    }

    async Task<HttpRequest.Outcome> Read(HttpRequest request, HttpResponseMessage response, CancellationToken token)
    {
        long cap = request.MaxBytes;
        long? declared = response.Content.Headers.ContentLength;
        // A missing length compares as false and passes on to the counting loop below.
        if (declared > cap) return HttpOutcomes.Failed(HttpErrorKind.TooLarge, HttpOutcomes.TooLargeText(cap), (int)response.StatusCode);

        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream(declared is > 0 ? (int)declared.Value : 16 * 1024);
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int read = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            // Checked before the write, so the buffer never outgrows the cap. With a cap of
            // 100000, 65536 bytes held and 40000 more read make 105536 and fail; exactly 100000
            // passes.
            if (buffer.Length + read > cap) return HttpOutcomes.Failed(HttpErrorKind.TooLarge, HttpOutcomes.TooLargeText(cap), (int)response.StatusCode);
            buffer.Write(chunk, 0, read);
        }
        string reason = response.ReasonPhrase ?? "";
        string version = $"HTTP/{response.Version.Major}.{response.Version.Minor}";
        // The status line serves as error text for statuses outside 200-299; TrimEnd drops the
        // space left by an empty reason.
        return HttpOutcomes.FromResponse(request, (int)response.StatusCode, $"{version} {(int)response.StatusCode} {reason}".TrimEnd(),
            buffer.ToArray(), CharsetOf(response.Content.Headers.ContentType));
    }

    HttpRequest.Outcome Classify(Exception e, CancellationToken token)
    {
        // A single handle's Abort is labelled a timeout here, but that handle is already complete
        // and ignores the late outcome. A cancellation raised while this token is still live
        // counts as Transport.
        if (e is OperationCanceledException && token.IsCancellationRequested)
            return lifetime.IsCancellationRequested
                ? HttpOutcomes.Failed(HttpErrorKind.Aborted, "Request aborted")
                : HttpOutcomes.Failed(HttpErrorKind.Timeout, $"Request timeout after {options.TimeLimit.TotalSeconds:0.###} s");
        string detail = (e.InnerException ?? e).Message;
        return HttpOutcomes.Failed(HttpErrorKind.Transport, $"Cannot connect to destination host: {detail}");
    }

    static string? CharsetOf(MediaTypeHeaderValue? type) => type?.CharSet;

    public void Pump()
    {
        while (finished.TryDequeue(out var item))
        {
            running.Remove(item.request);
            item.request.Complete(item.outcome);
        }
    }

    /// <summary>Cancels everything in flight; those handles complete at once as aborted.</summary>
    public void Dispose()
    {
        if (disposed) return;
        // Set first so that Start refuses new work. The handles are then aborted directly, which
        // also covers those whose outcomes were queued but not pumped; the queue is emptied
        // afterwards.
        disposed = true;
        lifetime.Cancel();
        foreach (var r in running) r.Abort();
        running.Clear();
        while (finished.TryDequeue(out _)) { }
        client.Dispose();
    }
}

/// <summary>How a response becomes an outcome; shared by the real client and the fake so both fail alike.</summary>
static class HttpOutcomes
{
    public static HttpRequest.Outcome Failed(HttpErrorKind kind, string error, int status = 0)
        => new(status, [], null, kind, error, null);

    public static string TooLargeText(long cap) => $"Response larger than the limit of {cap} bytes";

    public static HttpRequest.Outcome FromResponse(HttpRequest request, int status, string statusLine, byte[] body, string? charset)
    {
        if (body.LongLength > request.MaxBytes) return Failed(HttpErrorKind.TooLarge, TooLargeText(request.MaxBytes), status);
        // Tested before decoding, so an error page sent for a clip or picture reports its status,
        // not a decode failure.
        if (status < 200 || status > 299) return new(status, body, charset, HttpErrorKind.HttpStatus, statusLine, null);
        if (request.Kind == HttpRequestKind.Picture)
            return Pictures.TryDecode(ClipName(request.Url), body, out var picture, out string why)
                ? new(status, body, charset, HttpErrorKind.None, null, null, picture)
                : new(status, body, charset, HttpErrorKind.Decode, $"Cannot decode a picture from {request.Url}: {why}", null);
        if (request.Kind != HttpRequestKind.AudioClip) return new(status, body, charset, HttpErrorKind.None, null, null);

        string name = ClipName(request.Url);
        return AudioClip.TryDecode(name, body, request.AudioType, out var clip, out string error)
            ? new(status, body, charset, HttpErrorKind.None, null, clip)
            : new(status, body, charset, HttpErrorKind.Decode, $"Cannot decode audio from {request.Url}: {error}", null);
    }

    /// <summary>
    /// Takes the last path segment, unescaped and without the query: /sounds/my%20tune.ogg?x=1
    /// gives "my tune.ogg". A bare "/" leaves nothing after trimming, so the whole address is the
    /// name.
    /// </summary>
    static string ClipName(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            string last = uri.Segments.Length > 0 ? uri.Segments[^1].Trim('/') : "";
            if (last.Length > 0) return Uri.UnescapeDataString(last);
        }
        return url;
    }
}
