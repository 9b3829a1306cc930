using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Hub;

/// <summary>
/// A music server on 127.0.0.1 at a free port for the playlist tests: fixed replies per path, every
/// request noted in order, at most 200 answered, a hanging reply held at most 10 s, stopped with the fixture.
/// </summary>
public sealed class MusicServer : IDisposable
{
    public sealed record Reply(int Status, byte[] Body, bool Hang = false);

    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();
    readonly Dictionary<string, Reply> replies = new();
    readonly List<string> requested = new();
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

    public string[] Requested { get { lock (gate) return requested.ToArray(); } }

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
            reply = replies.GetValueOrDefault(path);
        }
        reply ??= new Reply(404, "not here"u8.ToArray());
        try
        {
            if (reply.Hang)
                try { await Task.Delay(TimeSpan.FromSeconds(10), stop.Token); } catch (OperationCanceledException) { }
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
