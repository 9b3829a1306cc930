/*
 * Tests the web time source from reply text to kept date and time, with its log lines, its single
 * live instance and the ClockTime reader it is compared with. Most tests build a TimeRig, whose
 * Start loads the scene and waits for the first reading; further readings are taken with Read or
 * BeginReading. A failed reading leaves the earlier values in place, so tests often seed one
 * reading before trying another. The last three go further, through a real HTTP client against a
 * loopback server or through the whole game, where the device clock answers if no endpoint is set.
 */
using Engine;
using Engine.Config;
using Engine.Net;
using Game.Tests.Core;
using Game.Tests.Hub;
using Game.Tests.Shell;

namespace Game.Tests.Economy;

public sealed class WebTimeTests
{
    /// <summary>
    /// Differs in date and time from every reply in the table, so a reading that was wrongly kept,
    /// or wrongly refused, shows in the values.
    /// </summary>
    const string Earlier = "2024-12-31/23:59:58";

    static FakeHttpResponse Ok(string body) => FakeHttpResponse.Text(body);

    /// <summary>
    /// After a reading of <see cref="Earlier"/>: a reply, whether it is a reading, the texts then kept,
    /// and the log lines after "connecting to php".
    /// </summary>
    public static TheoryData<string, FakeHttpResponse, bool, string, string, string[]> Replies => new()
    {
        { "date/time", Ok("2025-03-14/10:00:00"), true, "2025-03-14", "10:00:00",
            ["got the php information", "The date is : 2025-03-14", "The time is : 10:00:00"] },
        { "a third piece", Ok("2025-03-14/10:00:00/x"), true, "2025-03-14", "10:00:00",
            ["got the php information", "The date is : 2025-03-14", "The time is : 10:00:00"] },
        { "a fourth date piece", Ok("2025-03-14-09/10:00:00"), false, "2024-12-31", "23:59:58",
            ["got the php information", "The date is : 2025-03-14-09", "The time is : 10:00:00"] },
        { "empty", Ok(""), false, "2024-12-31", "23:59:58",
            ["got the php information", "The date is : "] },
        { "no slash", Ok("2025-03-14 10:00:00"), false, "2024-12-31", "23:59:58",
            ["got the php information", "The date is : 2025-03-14 10:00:00"] },
        { "500", Ok("a/b") with { Status = 500 }, false, "2024-12-31", "23:59:58",
            ["Error", "The date is : a", "The time is : b"] },
        { "500 with a good body", Ok("2025-03-14/10:00:00") with { Status = 500 }, false, "2024-12-31", "23:59:58",
            ["Error", "The date is : 2025-03-14", "The time is : 10:00:00"] },
        { "24:00:00", Ok("2025-03-14/24:00:00"), false, "2024-12-31", "23:59:58",
            ["got the php information", "The date is : 2025-03-14", "The time is : 24:00:00"] },
        { "not a day", Ok("2025-02-30/10:00:00"), false, "2024-12-31", "23:59:58",
            ["got the php information", "The date is : 2025-02-30", "The time is : 10:00:00"] },
        { "over 64 characters", Ok("2025-03-14/10:00:00/" + new string('x', 60)), false, "2024-12-31", "23:59:58",
            ["got the php information", "The date is : 2025-03-14", "The time is : 10:00:00"] },
        { "a long piece, cut in the log", Ok(new string('9', 100) + "/10:00:00"), false, "2024-12-31", "23:59:58",
            ["got the php information", "The date is : " + new string('9', 64) + "…", "The time is : 10:00:00"] },
        { "a line break, blanked in the log", Ok("2025-03-14\r\nforged/10:00:00"), false, "2024-12-31", "23:59:58",
            ["got the php information", "The date is : 2025-03-14  forged", "The time is : 10:00:00"] },
        { "over 4 KiB", Ok(new string('1', TimeManager.MaxReplyBytes + 1)), false, "2024-12-31", "23:59:58",
            ["Error", "The date is : "] },
        { "a timeout", FakeHttpResponse.TimedOut, false, "2024-12-31", "23:59:58",
            ["Error", "The date is : "] },
    };

    /// <summary>
    /// The pieces are logged whether or not the reply is accepted: "2025-03-14/24:00:00" logs "got
    /// the php information" and both pieces, yet the earlier reading stays. A log line is therefore
    /// no proof that a reading succeeded; Succeeded and the kept values are.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_is_a_reading_only_when_it_succeeds_with_a_short_date_and_time(string kind, FakeHttpResponse reply, bool taken, string date, string time, string[] log)
    {
        var rig = new TimeRig(Earlier).Start();
        rig.Http.Route(TimeRig.Url, reply);
        // Leaves the start reading's lines out of LogSince, so only the second reading is
        // compared.
        rig.Mark();

        var reading = rig.Read();

        Assert.True(taken == reading.Succeeded, kind);
        Assert.Equal(date, rig.Time._currentDate);
        Assert.Equal(time, rig.Time.getCurrentTimeNow());
        // The date number is the date without its dashes: 2025-03-14 becomes 20250314.
        Assert.Equal(int.Parse(date.Replace("-", "")), rig.Time.getCurrentDateNow());
        // An accepted reply is kept whole, including what the date and time do not use: with the
        // third piece "/x" it is 21 characters long, not 19. A refused one leaves the 19
        // characters of the earlier text.
        Assert.Equal(taken ? reply.Body.Length : Earlier.Length, rig.Time._timeData!.Length);
        Assert.Equal(["connecting to php", .. log], rig.LogSince);
    }

    [Fact]
    public void The_scene_start_logs_ready_and_reads_the_configured_script()
    {
        var rig = new TimeRig("2025-03-14/10:00:00").Start();

        // Exactly one request, so the scene start takes a single reading.
        Assert.Equal([TimeRig.Url], rig.Http.Requested);
        Assert.Equal(["TimeManager script is Ready.", "connecting to php", "got the php information", "The date is : 2025-03-14", "The time is : 10:00:00"],
            rig.World.Log.Entries.Select(e => e.Message));
        Assert.Equal(20250314, rig.Time.getCurrentDateNow());
    }

    [Fact]
    public void Without_a_reading_there_is_no_date_number_and_a_failed_first_reading_keeps_none()
    {
        var rig = new TimeRig(firstReply: null).Start();   // unreachable

        Assert.Null(rig.Time._currentDate);
        Assert.Null(rig.Time.getCurrentTimeNow());
        // The two text values are null before any reading, but a number has no such empty state,
        // so asking for it throws. Callers need a reading first.
        Assert.Throws<InvalidOperationException>(() => rig.Time.getCurrentDateNow());
        Assert.Contains("Error", rig.World.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Without_an_endpoint_the_device_clock_answers_in_the_same_form()
    {
        var rig = new TimeRig(configured: false);
        // Set before Start, which already takes a reading. The single-digit month, day, hour,
        // minute and second show that each is padded to two digits.
        rig.World.Time.LocalNow = () => new DateTime(2025, 7, 4, 9, 5, 3);
        rig.Start();

        var reading = rig.Read();

        Assert.True(reading.Succeeded);
        Assert.Empty(rig.Http.Requested);
        Assert.Equal("2025-07-04/09:05:03", rig.Time._timeData);
        Assert.Equal(20250704, rig.Time.getCurrentDateNow());
        Assert.Equal("09:05:03", rig.Time.getCurrentTimeNow());
    }

    /// <summary>
    /// The order of completion decides, not the order of asking or the dates themselves: the slow
    /// reading was begun first and carries the earlier day, yet its values are the ones kept.
    /// </summary>
    [Fact]
    public void Of_two_readings_in_flight_the_one_that_completes_last_wins()
    {
        var rig = new TimeRig().Start();
        // Pumps holds this reply back. The request keeps the reply that was routed when it began,
        // so the new route below affects only the second reading.
        rig.Http.Route(TimeRig.Url, Ok("2025-03-14/10:00:00") with { Pumps = 3 });
        var slow = rig.Time.BeginReading();
        rig.Http.Route(TimeRig.Url, Ok("2025-03-15/08:00:00"));
        var quick = rig.Time.BeginReading();

        Assert.True(rig.Host.RunUntil(() => slow.IsDone && quick.IsDone, 1));

        Assert.True(slow.Succeeded && quick.Succeeded);
        Assert.Equal("2025-03-14", rig.Time._currentDate);
        Assert.Equal("10:00:00", rig.Time.getCurrentTimeNow());
    }

    [Fact]
    public void A_second_time_source_destroys_its_own_object_and_the_next_scenes_takes_over()
    {
        // The copy is created after the first source in the same scene, so it finds an instance
        // already there.
        var rig = new TimeRig(build: w => w.Create("TimeManager_Copy").AddComponent<TimeManager>());
        rig.World.Scenes.Register("Next", w => w.Create("TimeManager").AddComponent<TimeManager>());
        rig.Start();

        var first = rig.Time;
        Assert.Equal("TimeManager", first.Name);
        // The whole object goes, not just the component. The single ready line and single request
        // below show that the copy neither announced itself nor took a reading.
        Assert.Null(rig.World.Find("TimeManager_Copy"));
        Assert.Single(rig.World.Log.Messages(LogLevel.Info), "TimeManager script is Ready.");
        Assert.Single(rig.Http.Requested);

        rig.World.LoadScene("Next");
        rig.Host.Step(2);

        // The instance does not outlive its scene. The next scene's source must not take the old
        // one for a live rival, or it would destroy itself and leave no time source.
        Assert.False(first.IsAlive);
        Assert.NotSame(first, TimeManager.sharedInstance);
        Assert.True(TimeManager.sharedInstance!.IsAlive);
        Assert.Equal(2, rig.World.Log.Messages(LogLevel.Info).Count(m => m == "TimeManager script is Ready."));
    }

    /// <summary>
    /// An hour of -1 marks a text that must give null. Single digits are accepted, as in 7:05:9,
    /// but signs, spaces, a day part, a missing or extra piece and digits outside ASCII are not.
    /// </summary>
    [Theory]
    [InlineData("10:00:00", 10, 0, 0)]
    [InlineData("0:0:0", 0, 0, 0)]
    [InlineData("23:59:59", 23, 59, 59)]
    [InlineData("7:05:9", 7, 5, 9)]
    [InlineData("24:00:00", -1, 0, 0)]
    [InlineData("12:60:00", -1, 0, 0)]
    [InlineData("12:00:60", -1, 0, 0)]
    [InlineData("100:00:00", -1, 0, 0)]
    [InlineData("1.00:00:00", -1, 0, 0)]
    [InlineData("10:00", -1, 0, 0)]
    [InlineData("10:00:00:00", -1, 0, 0)]
    [InlineData("10:00:00 ", -1, 0, 0)]
    [InlineData("-1:00:00", -1, 0, 0)]
    [InlineData("+1:00:00", -1, 0, 0)]
    [InlineData("١٠:٠٠:٠٠", -1, 0, 0)]
    [InlineData("::", -1, 0, 0)]
    [InlineData("", -1, 0, 0)]
    [InlineData(null, -1, 0, 0)]
    public void The_clock_reader_takes_hours_to_23_and_minutes_and_seconds_to_59_in_ascii_digits(string? text, int h, int m, int s)
    {
        Assert.Equal(h < 0 ? null : new TimeSpan(h, m, s), ClockTime.Read(text));
    }

    [Fact]
    public void Through_the_real_client_the_server_sees_the_script_and_a_hanging_reply_ends_at_the_time_limit()
    {
        // The server holds a hanging reply far longer than the client's limit of half a second, so
        // the two causes of an ending can be told apart by time.
        using var server = new MusicServer { HoldSeconds = 20 };
        server.Set(TimeManager.ScriptPath, new(200, "2025-03-14/10:00:00"u8.ToArray()));
        var rig = new TimeRig(firstReply: null);
        // The configuration has to be in place before Boot, because the scene's start already
        // reads the time.
        GameServices.UseConfig(rig.World, GameConfig.Defaults with { TimeSourceUrl = server.BaseUrl, HttpTimeLimitSeconds = 0.5 });
        try
        {
            rig.Host.Boot(TimeRig.SceneName);
            // A real client answers in real time, so the host runs against the wall clock here
            // instead of stepping simulated frames.
            Assert.True(rig.Host.RunReal(() => rig.Time._currentDate is not null));
            Assert.Equal(["GET " + TimeManager.ScriptPath], server.Requests);
            Assert.Equal("10:00:00", rig.Time.getCurrentTimeNow());

            server.Set(TimeManager.ScriptPath, new(200, "2025-03-15/08:00:00"u8.ToArray(), Hang: true));
            rig.Mark();
            var began = DateTime.UtcNow;
            var reading = rig.Time.BeginReading();
            Assert.True(rig.Host.RunReal(() => reading.IsDone));

            // The lower bound sits just under the 0.5 second limit, and the upper one allows for a
            // slow machine while staying well below the server's 20 seconds.
            Assert.InRange((DateTime.UtcNow - began).TotalSeconds, 0.4, 10);
            Assert.False(reading.Succeeded);
            Assert.Equal(["connecting to php", "Error", "The date is : "], rig.LogSince);
            // The timeout changed nothing: the day from the first reading is still kept.
            Assert.Equal("2025-03-14", rig.Time._currentDate);
        }
        finally { rig.World.Http().Dispose(); }
    }

    [Fact]
    public void Entering_slot_1_reads_the_configured_time_server()
    {
        using var folder = new SaveFolder();
        using var server = new MusicServer();
        // The server's answer and address are set before the slot is entered, since the
        // terrarium's time source reads as soon as it starts.
        var game = TimeRig.Shell(folder, server, "2025-03-14/10:00:00");
        try
        {
            game.ToHub().EnterSlot(1);
            game.Host.RunReal(() => TimeManager.SharedIn(game.World)?._currentDate is not null);

            var log = game.World.Log.Messages(LogLevel.Info).ToList();
            int at = log.IndexOf("TimeManager script is Ready.");
            Assert.True(at >= 0);
            // The game logs other things too, so only the time source's lines after its ready
            // message are compared. Matching the full list also shows that they come from one
            // reading.
            Assert.Equal(["connecting to php", "got the php information", "The date is : 2025-03-14", "The time is : 10:00:00"],
                log.Skip(at + 1).Where(m => m is "connecting to php" or "got the php information" || m.StartsWith("The date is") || m.StartsWith("The time is")));
        }
        finally { game.World.Http().Dispose(); }
    }

    [Fact]
    public void Entering_slot_1_without_an_endpoint_reads_the_device_clock()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder) { TourDone = true }.ToHub().EnterSlot(1);

        var time = TimeManager.SharedIn(game.World)!;
        Assert.Equal("2026-01-01", time._currentDate);
        // Only the hour is compared, because the clock may have moved on by some seconds while the
        // game ran to this point.
        Assert.True(ClockTime.TryRead(time.getCurrentTimeNow(), out var t) && t.Hours == 12);
        Assert.Contains("The date is : 2026-01-01", game.World.Log.Messages(LogLevel.Info));
        // The date is logged as for a web reading, but the connecting line belongs to the HTTP
        // path alone and must be absent.
        Assert.DoesNotContain("connecting to php", game.World.Log.Messages(LogLevel.Info));
    }
}
