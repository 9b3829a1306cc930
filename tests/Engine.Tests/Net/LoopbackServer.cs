/*
 * Runs an in-process HTTP server for tests. The constructor binds a free loopback port and starts
 * one background accept loop, which counts each request it takes and hands it to a task of its
 * own. The URL path alone picks the reply, from plain text to a failing, hanging or chunked one.
 * Dispose cancels the token that the loop and the hanging reply share, then closes the listener so
 * that the pending accept throws and the loop ends.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Tests.Audio;

namespace Engine.Tests.Net;

/// <summary>
/// A small web server on 127.0.0.1 at a free port, for the HTTP tests only. It serves a fixed set of paths,
/// answers at most <see cref="MaxRequests"/> requests, lets a hanging reply wait at most 15 s, and stops with the fixture.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public const int MaxRequests = 200;
    /// <summary>
    /// The product wraps at 256: index 37 gives 259, stored as 3. The pattern repeats only after
    /// 256 bytes, so a short shift or a lost piece shows up in a comparison.
    /// </summary>
    public static readonly byte[] Payload = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();

    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    /// <summary>
    /// Written by the accept loop and read from test threads, hence the interlocked increment and
    /// the volatile read.
    /// </summary>
    int served;

    public string BaseUrl { get; }
    public int Served => Volatile.Read(ref served);

    public LoopbackServer()
    {
        // The port was free a moment ago but is not reserved, so Start can lose it to another
        // process. The filter swallows a failure on attempts 0 to 4; one on attempt 5 reaches the
        // caller.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try { listener.Start(); BaseUrl = $"http://127.0.0.1:{port}"; break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        // Started only after the listener, because Serve returns for good at the first exception
        // from GetContextAsync.
        loop = Task.Run(Serve);
    }

    /// <summary>A port nobody listens on right now.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose. The number must be read before Stop, and from then on
        // nothing holds the port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested && Served < MaxRequests)
        {
            HttpListenerContext context;
            // Closing the listener makes this wait throw, which is how the loop normally ends.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref served);
            // Not awaited, so a hanging reply does not hold up the next request.
            _ = Task.Run(() => Answer(context));
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/time":
                    await Send(response, 200, "text/plain; charset=utf-8", "2024-05-06/10:00:00"u8.ToArray());
                    break;
                case "/latin1":
                    await Send(response, 200, "text/plain; charset=iso-8859-1", [0x63, 0x61, 0x66, 0xE9]);
                    break;
                case "/payload":
                    await Send(response, 200, "application/octet-stream", Payload);
                    break;
                case "/broken":
                    await Send(response, 500, "text/plain", "2024-01-01/00:00:00 failed"u8.ToArray());
                    break;
                case "/hang":
                    // A cancelled wait goes on to the send; if the listener is closed by then, the
                    // outer catch takes the failure.
                    try { await Task.Delay(TimeSpan.FromSeconds(15), stop.Token); } catch (OperationCanceledException) { }
                    await Send(response, 200, "text/plain", "late"u8.ToArray());
                    break;
                case "/big":
                    await Send(response, 200, "application/octet-stream", new byte[4096]);
                    break;
                case "/big-chunked":
                    response.StatusCode = 200;
                    response.SendChunked = true;
                    // Eight writes of 512 bytes make the same 4096 as "/big", but without a
                    // Content-Length, so a client learns the size only by reading.
                    for (int i = 0; i < 8; i++) await response.OutputStream.WriteAsync(new byte[512]);
                    response.Close();
                    break;
                case "/tone.ogg":
                    await Send(response, 200, "audio/ogg", AudioFixtures.ToneOgg);
                    break;
                case "/tone":
                    await Send(response, 200, "audio/wav", AudioFixtures.Wav(1, 1, 8000, 16, AudioFixtures.Pcm16(1, 2, 3, 4)));
                    break;
                default:
                    await Send(response, 404, "text/plain", "missing"u8.ToArray());
                    break;
            }
        }
        catch (Exception) { try { response.Abort(); } catch (Exception) { } }
    }

    static async Task Send(HttpListenerResponse response, int status, string type, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = type;
        // Set before the first write, since the headers go out with it.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    public void Dispose()
    {
        // Cancelling comes first to wake a hanging reply. The token source is disposed last
        // because the loop reads it until it ends.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        loop.Wait(TimeSpan.FromSeconds(5));
        stop.Dispose();
    }
}
