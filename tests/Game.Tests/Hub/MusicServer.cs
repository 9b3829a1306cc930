using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Hub;

/// <summary>
/// The web server of the game's download tests (the music playlist, the web time) on 127.0.0.1 at a
/// free port: fixed replies per path (set again to change one), every request noted in order, at most
/// 200 answered, a hanging reply held <see cref="HoldSeconds"/> at most, stopped with the fixture.
/// </summary>
public sealed class MusicServer : IDisposable
{
    public sealed record Reply(int Status, byte[] Body, bool Hang = false);

    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();
    readonly Dictionary<string, Reply> replies = new();
    readonly List<string> requested = new();
    readonly List<string> requests = new();
    readonly object gate = new();
    int served;

    public string BaseUrl { get; }

    public MusicServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try { listener.Start(); BaseUrl = $"http://127.0.0.1:{port}"; break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Serve);
    }

    public void Set(string path, Reply reply) { lock (gate) replies[path] = reply; }

    /// <summary>The paths asked for, in order.</summary>
    public string[] Requested { get { lock (gate) return requested.ToArray(); } }

    /// <summary>The requests as "METHOD /path", in order.</summary>
    public string[] Requests { get { lock (gate) return requests.ToArray(); } }

    /// <summary>How long a hanging reply is held before it is sent all the same.</summary>
    public double HoldSeconds { get; set; } = 10;

    async Task Serve()
    {
        while (!stop.IsCancellationRequested && served < 200)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            served++;
            _ = Task.Run(() => Answer(context));
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        Reply? reply;
        lock (gate)
        {
            requested.Add(path);
            requests.Add($"{context.Request.HttpMethod} {path}");
            reply = replies.GetValueOrDefault(path);
        }
        reply ??= new Reply(404, "not here"u8.ToArray());
        try
        {
            if (reply.Hang)
                try { await Task.Delay(TimeSpan.FromSeconds(HoldSeconds), stop.Token); } catch (OperationCanceledException) { }
            context.Response.StatusCode = reply.Status;
            context.Response.ContentLength64 = reply.Body.Length;
            await context.Response.OutputStream.WriteAsync(reply.Body);
            context.Response.Close();
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }
}
