/*
 * Checks the HTTP service against a real server on the local machine, then its scripted fake
 * against the same rules. Requests return at once and work in the background, and their results
 * normally appear only when the caller pumps the service, as the engine does once per frame.
 * Failures are reported through the request's error kind and not by exceptions, except when a
 * disposed service is used. Abort and Dispose are the cases here where a request ends without a
 * pump.
 */
using System.Diagnostics;
using Engine.Audio;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>
/// One server is shared by the tests of this class, so its request counter keeps growing and tests
/// must compare it with a value taken beforehand.
/// </summary>
public class HttpServiceTests : IClassFixture<LoopbackServer>
{
    readonly LoopbackServer server;

    public HttpServiceTests(LoopbackServer server) => this.server = server;

    string Url(string path) => server.BaseUrl + path;

    /// <summary>What the engine's frame does: pump once per frame until the requests are done, with a deadline.</summary>
    static void PumpUntilDone(IHttpService http, params HttpRequest[] requests)
    {
        var watch = Stopwatch.StartNew();
        while (!requests.All(r => r.IsDone))
        {
            // Turns a request that never finishes into a failed test instead of a hung run.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "requests did not finish");
            Thread.Sleep(5);
            http.Pump();
        }
    }

    [Fact]
    public void Several_requests_in_flight_finish_with_their_bodies_statuses_and_errors()
    {
        using var http = new HttpService();
        var text = http.GetText(Url("/time"));
        var bytes = http.GetBytes(Url("/payload"));
        var broken = http.GetText(Url("/broken"));
        var missing = http.GetText(Url("/nothing-here"));
        var latin = http.GetText(Url("/latin1"));
        // Nothing has been pumped yet, so all five still count as in flight however quickly the
        // server answers.
        Assert.Equal(5, http.InFlight);
        PumpUntilDone(http, text, bytes, broken, missing, latin);
        Assert.Equal(0, http.InFlight);

        Assert.True(text.IsSuccess);
        Assert.Equal((200, "2024-05-06/10:00:00"), (text.Status, text.Text));
        Assert.Null(text.Error);
        Assert.Equal(LoopbackServer.Payload, bytes.Bytes);
        // In Latin-1 the last letter is the single byte E9, which is not valid UTF-8 by itself, so
        // decoding the body as UTF-8 would not give this text.
        Assert.Equal("café", latin.Text);

        // An error status is an error, and its body is still readable.
        Assert.Equal(HttpErrorKind.HttpStatus, broken.ErrorKind);
        Assert.Equal((500, "HTTP/1.1 500 Internal Server Error"), (broken.Status, broken.Error));
        Assert.Equal("2024-01-01/00:00:00 failed", broken.Text);
        Assert.Equal((HttpErrorKind.HttpStatus, 404), (missing.ErrorKind, missing.Status));
    }

    [Fact]
    public void Results_are_published_only_by_the_pump()
    {
        using var http = new HttpService();
        int before = server.Served;
        var request = http.GetText(Url("/time"));
        var watch = Stopwatch.StartNew();
        while (server.Served == before && watch.ElapsedMilliseconds < 5000) Thread.Sleep(5);
        // The loop above only shows that the server has counted the request. This pause gives the
        // reply time to arrive, so that a result published without the pump would be caught by the
        // next check.
        Thread.Sleep(300);
        Assert.False(request.IsDone);
        Assert.Equal("", request.Text);
        http.Pump();
        Assert.True(request.IsSuccess);
    }

    [Fact]
    public void A_reply_slower_than_the_time_limit_fails_as_a_timeout()
    {
        using var http = new HttpService(new HttpServiceOptions { TimeLimit = TimeSpan.FromMilliseconds(300) });
        var watch = Stopwatch.StartNew();
        var request = http.GetText(Url("/hang"));
        PumpUntilDone(http, request);
        Assert.Equal(HttpErrorKind.Timeout, request.ErrorKind);
        Assert.Contains("timeout", request.Error, StringComparison.OrdinalIgnoreCase);
        // The lower bound sits a little under the 300 ms limit to allow for timer slack, and the
        // upper one shows that the limit, not the helper's ten second deadline, ended the wait.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.25, 5);
    }

    [Theory]
    [InlineData("/big")]
    [InlineData("/big-chunked")]
    public void A_body_over_the_size_cap_fails_whether_declared_or_not(string path)
    {
        using var http = new HttpService(new HttpServiceOptions { MaxBytes = 1024 });
        var capped = http.GetBytes(Url(path));
        // The body is 4096 bytes, over the service's cap of 1024 but under this request's own
        // 8192, so the per-request value has to win. Without a declared length the excess can only
        // be found while reading.
        var raised = http.GetBytes(Url(path), maxBytes: 8192);
        PumpUntilDone(http, capped, raised);
        Assert.Equal(HttpErrorKind.TooLarge, capped.ErrorKind);
        // A body cut off by the cap is dropped whole, so callers do not receive a partial one.
        Assert.Empty(capped.Bytes);
        Assert.True(raised.IsSuccess);
        Assert.Equal(4096, raised.Bytes.Length);
    }

    /// <summary>
    /// Covers blank text, other schemes, a path alone and a scheme without a host. On Unix .NET
    /// parses a path with a leading slash as an absolute file address, so checking for "absolute"
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/gamescripts/time.php")]
    [InlineData("http://")]
    public void Anything_but_an_http_address_fails_at_the_next_pump_without_a_request(string url)
    {
        using var http = new HttpService();
        int before = server.Served;
        var request = http.GetText(url);
        // The bad address does not throw at the call; it is reported through the pump like other
        // failures, so callers need only one error path.
        http.Pump();
        Assert.True(request.IsDone);
        Assert.Equal(HttpErrorKind.InvalidUrl, request.ErrorKind);
        Assert.Equal(0, request.Status);
        Assert.Equal(before, server.Served);
    }

    [Fact]
    public void A_closed_port_is_a_transport_error()
    {
        using var http = new HttpService();
        var request = http.GetText($"http://127.0.0.1:{LoopbackServer.FreePort()}/time");
        PumpUntilDone(http, request);
        Assert.Equal(HttpErrorKind.Transport, request.ErrorKind);
        // Zero means that no HTTP response was received at all, unlike the 404 and 500 cases,
        // which carry a status.
        Assert.Equal(0, request.Status);
    }

    [Fact]
    public void Dispose_cancels_what_is_in_flight_and_abort_ends_one_request()
    {
        // Not in a using statement, because the moment of disposal is itself under test.
        var http = new HttpService();
        var aborted = http.GetText(Url("/hang"));
        var cancelled = http.GetText(Url("/hang"));
        aborted.Abort();
        // The request is already finished although nothing was pumped. Dispose below does the same
        // for the one still hanging.
        Assert.Equal(HttpErrorKind.Aborted, aborted.ErrorKind);
        http.Dispose();
        Assert.True(cancelled.IsDone);
        Assert.Equal(HttpErrorKind.Aborted, cancelled.ErrorKind);
        Assert.Throws<ObjectDisposedException>(() => http.GetText(Url("/time")));
    }

    [Fact]
    public void Audio_downloads_decode_off_the_main_thread_by_their_declared_type()
    {
        using var http = new HttpService();
        var ogg = http.GetAudioClip(Url("/tone.ogg"), AudioType.OggVorbis);
        var wav = http.GetAudioClip(Url("/tone"), AudioType.Wav);
        // Same address as the line above but another declared type. The address has no extension,
        // so the declared type picks the decoder, and this one must fail with a decode error and
        // no clip.
        var wrong = http.GetAudioClip(Url("/tone"), AudioType.OggVorbis);
        PumpUntilDone(http, ogg, wav, wrong);
        Assert.Equal(("tone.ogg", 2), (ogg.Clip!.Name, ogg.Clip.Channels));
        Assert.Equal(4, wav.Clip!.Frames);
        Assert.Equal(HttpErrorKind.Decode, wrong.ErrorKind);
        Assert.Null(wrong.Clip);
    }
}

public class FakeHttpServiceTests
{
    [Fact]
    public void The_fake_answers_from_its_script_with_the_real_rules()
    {
        using var http = new FakeHttpService();
        http.Route("http://time.test/now", "2024-05-06/10:00:00");
        http.Route("http://time.test/down", "oops", status: 503);
        // Takes the ready-made text reply and changes only how many pumps it needs, so it is still
        // pending after the first and arrives at the third.
        http.Route("http://time.test/slow", FakeHttpResponse.Text("late") with { Pumps = 3 });
        var ok = http.GetText("http://time.test/now");
        var down = http.GetText("http://time.test/down");
        var slow = http.GetText("http://time.test/slow");
        // No route matches and no default is set, so the fake reports it as an unreachable server
        // would be reported.
        var unknown = http.GetText("http://elsewhere.test/");
        var invalid = http.GetText("");
        Assert.False(ok.IsDone);

        http.Pump();
        Assert.Equal("2024-05-06/10:00:00", ok.Text);
        Assert.Equal((HttpErrorKind.HttpStatus, 503, "oops"), (down.ErrorKind, down.Status, down.Text));
        Assert.Equal(HttpErrorKind.Transport, unknown.ErrorKind);
        Assert.Equal(HttpErrorKind.InvalidUrl, invalid.ErrorKind);
        Assert.False(slow.IsDone);
        http.Pump();
        http.Pump();
        Assert.Equal("late", slow.Text);
        // The invalid address is counted too, so the list records what was asked for and not only
        // what could be answered.
        Assert.Equal(5, http.Requested.Count);
    }

    [Fact]
    public void A_hanging_request_waits_until_released()
    {
        // Default answers addresses that have no route, so this request stays open through any
        // number of pumps.
        using var http = new FakeHttpService { Default = FakeHttpResponse.Hanging };
        var request = http.GetBytes("http://music.test/track");
        for (int i = 0; i < 10; i++) http.Pump();
        Assert.False(request.IsDone);
        // Releasing only supplies the answer; the pump that follows delivers it, as with other
        // replies.
        http.Release("http://music.test/track", FakeHttpResponse.Bytes([1, 2, 3]));
        http.Pump();
        Assert.Equal([1, 2, 3], request.Bytes);
    }
}
