/*
 * Checks how the hub's frame downloads a picture, which replies it refuses, and how the size
 * limits and the network setting are read. The case table runs against a fake HTTP service that
 * answers by route, while another test lets the real client fetch from a loopback server. Png
 * builds the pictures byte by byte, with the coordinates stored in the pixels so that a shifted or
 * flipped image is noticed. In both kinds of test the config and the replies must be in place
 * before ToHub, because the frame asks for its picture when the hub starts.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;
using Engine.Config;
using Engine.Net;
using Game.Tests.Core;
using Game.Tests.Hub;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Ambient;

/// <summary>The hub's picture frame and its download: the fake HTTP service for the cases, the loopback server for the real client.</summary>
public sealed class PictureTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    const string Url = "https://pictures.test/frame.png";

    /// <summary>A PNG of <paramref name="width"/> × <paramref name="height"/> whose pixel (x, y) is (x, y, 200, 255).</summary>
    internal static byte[] Png(int width, int height, bool headerOnly = false)
    {
        var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // A PNG header is 13 bytes. The three after the colour type stay 0: standard compression,
        // standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        Chunk(file, "IHDR", header);
        if (!headerOnly)
        {
            var raw = new MemoryStream();
            for (int y = 0; y < height; y++)
            {
                // Each row of a PNG starts with a filter byte; 0 means the pixels follow
                // unfiltered.
                raw.WriteByte(0);
                for (int x = 0; x < width; x++) raw.Write([(byte)x, (byte)y, 200, 255]);
            }
            var packed = new MemoryStream();
            // The stream has to be disposed before packed is read, since closing it flushes the
            // last block and writes the zlib checksum. leaveOpen keeps packed itself usable.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
            Chunk(file, "IDAT", packed.ToArray());
            Chunk(file, "IEND", []);
        }
        return file.ToArray();
    }

    /// <summary>
    /// Writes a PNG chunk: length, type, data, checksum. The length counts the data alone, while
    /// the checksum covers type and data together, so the two must not be taken from the same
    /// array.
    /// </summary>
    static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        file.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, bit by bit from the lowest bit: it starts with all bits set, and
    /// the result is inverted at the end. A decoder that verifies checksums would reject the
    /// pictures if either step were missing.
    /// </summary>
    static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Looks the frame up anew at each call, because the hub builds a new one when it starts again.
    /// Single throws unless exactly one live frame exists.
    /// </summary>
    static MeshRenderer Canvas(ShellGame game) =>
        game.World.FindComponents<URL_texture>().Single(c => c.IsAlive).GetComponent<MeshRenderer>()!;

    /// <summary>
    /// A null reply sets up no route. The truncated picture keeps 60 bytes: 8 of signature, 25 of
    /// IHDR, 8 of IDAT length and type, and 19 of pixel data. Its size can therefore be read and
    /// the failure comes from decoding.
    /// </summary>
    public static TheoryData<string, string, FakeHttpResponse?, NetworkReachability, string?> Cases => new()
    {
        { "served", Url, FakeHttpResponse.Bytes(Png(64, 64)), NetworkReachability.ViaLocalArea, null },
        { "carrier data only", Url, FakeHttpResponse.Bytes(Png(64, 64)), NetworkReachability.ViaCarrierData, null },
        { "no network", Url, FakeHttpResponse.Bytes(Png(64, 64)), NetworkReachability.NotReachable, "" },
        { "no address", "", null, NetworkReachability.ViaLocalArea, URL_texture.NoUrlLine },
        { "404", Url, FakeHttpResponse.Bytes(Png(64, 64), 404), NetworkReachability.ViaLocalArea, "404" },
        { "garbage", Url, FakeHttpResponse.Text("<html>not a picture</html>"), NetworkReachability.ViaLocalArea, "not a PNG or JPEG" },
        { "truncated", Url, FakeHttpResponse.Bytes(Png(64, 64)[..60]), NetworkReachability.ViaLocalArea, "decode" },
        { "over 4096 across", Url, FakeHttpResponse.Bytes(Png(5000, 8, headerOnly: true)), NetworkReachability.ViaLocalArea, "5000 x 8" },
        { "over 16 MiB", Url, FakeHttpResponse.Bytes(new byte[URL_texture.MaxBytes + 1]), NetworkReachability.ViaLocalArea, "larger than the limit" },
        { "time limit", Url, FakeHttpResponse.TimedOut, NetworkReachability.ViaLocalArea, "timeout" },
    };

    /// <summary>What the hub's frame shows once its start has run: the served picture (line null), or its own with the line logged ("" for none).</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_frame_shows_a_downloaded_picture_or_keeps_its_own(string name, string url, FakeHttpResponse? reply, NetworkReachability reachability, string? line)
    {
        var game = new ShellGame(folder);
        GameServices.Of(game.World).Config = GameServices.Of(game.World).Config with { PictureUrl = url };
        var http = (FakeHttpService)game.World.Http();
        http.Reachability = reachability;
        if (reply is not null) http.Route(Url, reply);
        game.ToHub();
        // Taken before any further frame runs, so this is still the frame's own picture; the
        // failing cases must end with the same object.
        var painting = Canvas(game).Texture;
        game.Host.Step(3);

        var shown = Canvas(game).Texture!;
        // Info lines are ordinary chatter and are dropped, except the one about a missing address,
        // which the "no address" case expects.
        var messages = game.World.Log.Entries.Where(e => e.Level != LogLevel.Info || e.Message == URL_texture.NoUrlLine).Select(e => e.Message).ToArray();
        // With no network or no address the request must not be sent at all; otherwise exactly one
        // goes out, failed replies included.
        Assert.True((reachability == NetworkReachability.NotReachable || url == "" ? 0 : 1) == http.Requested.Count(r => r == Url), $"{name}: {http.Requested.Count} requests");
        if (line is null)
        {
            Assert.Equal((64, 64), (shown.Width, shown.Height));
            // Pixel (10, 20) of the served picture, row 0 at the top.
            Assert.Equal(new byte[] { 10, 20, 200, 255 }, shown.Pixels!.AsSpan((20 * 64 + 10) * 4, 4).ToArray());
            Assert.Empty(messages);
            return;
        }
        Assert.Same(painting, shown);
        if (line == "") Assert.Empty(messages);
        else Assert.True(messages.Length == 1 && messages[0].Contains(line, StringComparison.OrdinalIgnoreCase), $"{name}: {string.Join(" | ", messages)}");
    }

    [Fact]
    public void Each_hub_start_fetches_the_picture_once_from_the_server_and_the_frame_shows_it()
    {
        using var server = new MusicServer();
        server.Set("/frame.png", new MusicServer.Reply(200, Png(64, 64)));
        var game = new ShellGame(folder);
        GameServices.UseConfig(game.World, GameServices.Of(game.World).Config with
        {
            PictureUrl = server.BaseUrl + "/frame.png",
            Reachability = NetworkReachability.ViaLocalArea,
        });
        game.ToHub();
        // A width of 64 is taken as the sign that the served picture has arrived.
        Assert.True(RunUntilReal(game, () => Canvas(game).Texture is { Width: 64 }), "The served picture never showed.");
        // Pixel (63, 5) is the right edge of row 5 and starts at byte (5 × 64 + 63) × 4 = 1532, so
        // a wrong row length would show here.
        Assert.Equal(new byte[] { 63, 5, 200, 255 }, Canvas(game).Texture!.Pixels!.AsSpan((5 * 64 + 63) * 4, 4).ToArray());
        Assert.Equal(["/frame.png"], server.Requested);

        // Into a terrarium and back: the hub starts again and fetches again; nothing was kept.
        game.EnterSlot(1);
        game.Load(Scenes.MainMenu);
        // The request count rises when the server is asked, before the picture is on the frame, so
        // both conditions are needed.
        Assert.True(RunUntilReal(game, () => server.Requested.Length == 2 && Canvas(game).Texture is { Width: 64 }));
        // One more second of frames gives a repeated request the chance to show up.
        game.Host.RunFor(1);
        Assert.Equal(["/frame.png", "/frame.png"], server.Requested);
        Assert.Empty(game.Errors);
    }

    /// <summary>A JPEG's size comes from its first start-of-frame, past the segments before it, before anything is decoded.</summary>
    [Theory]
    [InlineData(640, 480, true)]
    [InlineData(5000, 10, false)]
    [InlineData(10, 4097, false)]
    public void A_JPEG_s_size_is_read_from_its_header_first(int width, int height, bool withinLimits)
    {
        // Start marker, then an APP0 segment of length 4 (its own two length bytes and two of
        // data), then the frame header of length 17. Height comes before width, high byte first:
        // 5000 is 0x13, 0x88. There is no image data after it.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x4A, 0x46, 0xFF, 0xC0, 0x00, 0x11, 0x08,
            (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1];
        Assert.Equal((width, height), Pictures.Size(jpeg));
        // The row within the limits stops here, because these bytes hold a header and nothing that
        // could be decoded.
        if (withinLimits) return;
        Assert.False(Pictures.TryDecode("wide", jpeg, out var picture, out string error));
        Assert.Null(picture);
        Assert.Contains("beyond 4096 x 4096", error);
    }

    /// <summary>Frames, a few milliseconds of real time apart, until the condition holds or 10 s of real time have passed: the server answers in real time.</summary>
    static bool RunUntilReal(ShellGame game, Func<bool> condition)
    {
        // The limit is measured in real time, not game time, because stepping the game does not
        // make the server answer sooner. The short sleep leaves the server's threads time to run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            game.Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    [Theory]
    [InlineData("auto", null)]
    [InlineData("local", NetworkReachability.ViaLocalArea)]
    [InlineData("none", NetworkReachability.NotReachable)]
    [InlineData("carrier", NetworkReachability.ViaCarrierData)]
    public void The_config_can_say_how_the_network_is_reached(string text, NetworkReachability? reachability)
    {
        var config = GameConfig.Parse($$"""{ "network_reachability": "{{text}}" }""", new Log(), new AppIdentity("terrarium", "TERRARIUM_"), _ => null);
        Assert.Equal(reachability, config.Reachability);
        using var http = new HttpService(config.HttpOptions);
        // For "auto" the answer depends on the machine running the test, so just the forced
        // settings are compared.
        if (reachability is { } forced) Assert.Equal(forced, http.Reachability);
    }
}
