/*
 * Checks which redirects HttpService follows, using bare socket servers that record each path
 * asked of them. A test registers its redirects, fetches through the service by pumping it until
 * the request is done, then compares the result with what the servers recorded. A redirect to
 * another address or port must end in a Redirect error; those within one server are followed up to
 * MaxRedirects. The servers answer on pool threads while the test thread reads and writes their
 * tables, so these are concurrent collections.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class RedirectTests : IDisposable
{
    readonly RedirectingServer configured = new(IPAddress.Loopback);
    readonly HttpService http = new(new HttpServiceOptions { TimeLimit = TimeSpan.FromSeconds(5) });

    public void Dispose()
    {
        http.Dispose();
        configured.Dispose();
    }

    /// <summary>
    /// Turns the pumped request into a blocking call. The 10 s guard is twice the service's own
    /// TimeLimit of 5 s, so a request that outlives its limit fails the test instead of hanging it.
    /// </summary>
    HttpRequest Fetch(string url)
    {
        var request = http.GetText(url);
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the request did not finish");
            Thread.Sleep(5);
            http.Pump();
        }
        return request;
    }

    [Theory]
    [InlineData("127.0.0.1")]   // the same address on another port is another server
    [InlineData("127.0.0.2")]
    public void A_redirect_to_another_loopback_server_is_refused_and_that_server_sees_nothing(string host)
    {
        using var elsewhere = new RedirectingServer(IPAddress.Parse(host));
        string target = $"http://{host}:{elsewhere.Port}/time";
        configured.Redirect("/music", target);

        var request = Fetch(configured.Url("/music"));

        Assert.Equal(HttpErrorKind.Redirect, request.ErrorKind);
        Assert.Contains($"{host}:{elsewhere.Port}", request.Error);
        // The status is that of the redirect itself, as no reply from the target was ever read.
        Assert.Equal(302, request.Status);
        Assert.Equal(["/music"], configured.Requested);
        Assert.Empty(elsewhere.Requested);
    }

    [Fact]
    public void Redirects_within_the_configured_server_are_followed_a_few_times_at_most()
    {
        // One Location is a bare path and the next a full URL, so both forms are covered on the
        // way from /old through /new to /time.
        configured.Redirect("/old", "/new");
        configured.Redirect("/new", configured.Url("/time"));
        configured.Redirect("/loop", "/loop");

        var moved = Fetch(configured.Url("/old"));
        Assert.True(moved.IsSuccess, moved.Error);
        Assert.Equal("it is time", moved.Text);

        var loop = Fetch(configured.Url("/loop"));
        Assert.Equal(HttpErrorKind.Redirect, loop.ErrorKind);
        // The first request plus MaxRedirects followed ones reach the server; the redirect in the
        // last reply is refused.
        Assert.Equal(1 + HttpService.MaxRedirects, configured.Requested.Count(p => p == "/loop"));
    }

    /// <summary>
    /// A bare HTTP/1.1 server on a loopback address and a free port that answers each path with a redirect it was given, or "it is time",
    /// one request per connection, and records every path asked for.
    /// </summary>
    sealed class RedirectingServer : IDisposable
    {
        readonly TcpListener listener;
        readonly ConcurrentDictionary<string, string> redirects = new();
        readonly ConcurrentQueue<string> requested = new();
        readonly Task loop;

        public RedirectingServer(IPAddress loopback)
        {
            // Port 0 lets the system choose; Port is known once Start has run, so it can be read
            // as soon as the constructor returns.
            listener = new TcpListener(loopback, 0);
            listener.Start();
            loop = Task.Run(Serve);
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
        public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
        public IReadOnlyList<string> Requested => requested.ToArray();

        /// <summary>
        /// Must be called before the path is fetched; a second call for the same path replaces the
        /// first.
        /// </summary>
        public void Redirect(string path, string location) => redirects[path] = location;

        async Task Serve()
        {
            while (true)
            {
                TcpClient client;
                // Stopping the listener makes the pending accept throw one of these two, which
                // ends the loop.
                try { client = await listener.AcceptTcpClientAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                _ = Task.Run(() => Answer(client));
            }
        }

        async Task Answer(TcpClient client)
        {
            using (client)
            {
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                string? line = await reader.ReadLineAsync();
                // The client closed the connection without sending a request line.
                if (line == null) return;
                // Skips the headers up to the blank line or the end of the stream; a body would be
                // left unread.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                // The second word of the request line: "GET /music HTTP/1.1" gives "/music".
                string path = line.Split(' ')[1];
                // Recorded before the reply is written, so a test that has its answer also finds
                // the path here.
                requested.Enqueue(path);
                // The Content-Length of 10 is the length of "it is time" and must change with that
                // text.
                string reply = redirects.TryGetValue(path, out var location)
                    ? $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"
                    : "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 10\r\nConnection: close\r\n\r\nit is time";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
            }
        }

        public void Dispose()
        {
            listener.Stop();
            loop.Wait(TimeSpan.FromSeconds(5));
        }
    }
}
