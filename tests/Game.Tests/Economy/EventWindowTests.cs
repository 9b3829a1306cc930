/*
 * Checks how DailyEventTimer turns server readings into a label and a button state, using the fake
 * HTTP service behind TimeRig. Scene builds and boots a small scene holding the button, the label
 * and the timer; each test then runs frames until a check or countdown ends. A route answers each
 * request until it is replaced, so a test changes the server's time by routing again before the
 * next check. Request counts include the reading TimeManager takes at its own start, which comes
 * on top of the timer's checks.
 */
using Engine;
using Engine.Net;

namespace Game.Tests.Economy;

/// <summary>The event window timer in a scene of its own: a window from 09:00:00 to 17:00:00, its button and label.</summary>
public sealed class EventWindowTests
{
    /// <summary>
    /// The build callback runs only when the scene is loaded, so the timer is null until Boot has
    /// returned; the tuple must be made after it.
    /// </summary>
    static (TimeRig rig, DailyEventTimer timer) Scene(string serverTime, string start = "09:00:00", string end = "17:00:00", string? label = null)
    {
        DailyEventTimer? timer = null;
        var rig = new TimeRig("2025-03-14/" + serverTime, build: w =>
        {
            var button = w.Create("EventButton").AddComponent<Button>();
            var text = w.Create("EventLabel").AddComponent<Text>();
            text.Value = label ?? "";
            timer = w.Create("EventTimer").AddComponent(new DailyEventTimer { timerButton = button, timeLabel = text, StartTime = start, EndTime = end });
        });
        rig.Host.Boot(TimeRig.SceneName);
        return (rig, timer!);
    }

    static string Label(DailyEventTimer t) => t.timeLabel!.Value;
    static bool Open(DailyEventTimer t) => t.timerButton!.Interactable;

    /// <summary>
    /// The server time stays fixed while the countdown runs on frames. One hour before the start
    /// therefore already reads 00:59:59, because a little time has passed and the rest is cut to
    /// whole seconds.
    /// </summary>
    [Theory]
    [InlineData("08:00:00", "Starting Soon : 00:59:59", false)]
    [InlineData("09:00:00", "Event Started! Time Remaining : 07:59:59", true)]
    [InlineData("16:59:58", "Event Started! Time Remaining : 00:00:01", true)]
    [InlineData("18:00:00", "Event is over, comeback tomorrow", false)]
    public void The_first_frame_after_a_check_shows_where_the_server_time_stands_against_the_window(string now, string label, bool open)
    {
        var (rig, timer) = Scene(now);

        Assert.True(rig.Host.RunUntil(() => timer.timerSet, 1));
        // timerSet turns true when the check is decided; the label follows in the next frame,
        // hence one more step.
        rig.Host.Step();

        Assert.Equal(label, Label(timer));
        Assert.Equal(open, Open(timer));
        Assert.Contains("==> Time check complete!", rig.World.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void After_the_window_the_timer_stays_over_and_asks_nothing_more()
    {
        var (rig, timer) = Scene("18:00:00");
        rig.Host.RunFor(5);

        Assert.Equal("Event is over, comeback tomorrow", Label(timer));
        Assert.True(timer.timerSet);
        Assert.Equal(2, rig.Http.Requested.Count);   // the time source's own start reading and the one check
    }

    /// <summary>
    /// The end is inclusive: at 17:00:00 nothing is left to count, so the countdown ends at once
    /// and asks for a new check.
    /// </summary>
    [Fact]
    public void A_server_time_at_the_windows_end_is_inside_and_checks_again_at_once_from_00_00_00()
    {
        var (rig, timer) = Scene("17:00:00");
        Assert.True(rig.Host.RunUntil(() => timer.timerSet, 1));
        // Must be routed before the next request goes out. An answer of 17:00:00 again would start
        // another round, and the state between the two could not be examined.
        rig.Http.Route(TimeRig.Url, FakeHttpResponse.Hanging);   // the next check waits
        Assert.True(rig.Host.RunUntil(() => rig.Http.Requested.Count == 3, 1));

        // The last frame of the countdown opened the button on 00:00:00; the new check has taken the label.
        Assert.True(Open(timer));
        Assert.Equal("00:00:00", timer.Timeformat);
        Assert.Equal(DailyEventTimer.CheckingText, Label(timer));
        Assert.False(timer.countIsReady2);
        Assert.Contains("==> Validating time to make sure no speed hack!", rig.World.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_countdown_to_the_start_runs_out_into_a_check_that_opens_the_window()
    {
        var (rig, timer) = Scene("08:59:58");
        Assert.True(rig.Host.RunUntil(() => Label(timer).StartsWith("Starting Soon"), 1));
        Assert.Equal("Starting Soon : 00:00:01", Label(timer));
        // The countdown has about two seconds left, so this reply is in place for the check at its
        // end. With the old reply that check would read 08:59:58 and count down again.
        rig.Http.Route(TimeRig.Url, "2025-03-14/09:00:00");
        var shown = new List<string>();

        // The condition is evaluated repeatedly while running, so it also records the label each
        // time.
        Assert.True(rig.Host.RunUntil(() => { shown.Add(Label(timer)); return Open(timer); }, 3));

        double at = rig.Host.Time;
        // Two seconds of countdown from 08:59:58, with a margin for the frames the readings take.
        Assert.InRange(at, 2.0, 2.2);
        Assert.Equal("Event Started! Time Remaining : 07:59:59", Label(timer));
        // Distinct folds repeated labels into one each, and SkipLast drops the final "Event
        // Started" text checked above.
        Assert.Equal(["Starting Soon : 00:00:01", "Starting Soon : 00:00:00", DailyEventTimer.CheckingText], shown.Distinct().SkipLast(1));
    }

    [Fact]
    public void The_countdown_text_never_runs_below_00_00_00()
    {
        var (_, timer) = Scene("08:00:00");

        Assert.Equal("00:00:00", timer.GetRemainingTime(-1500));
        Assert.Equal("00:00:00", timer.Timeformat);
        // One millisecond short of 24 hours: the remainder is cut, not rounded up to 24:00:00.
        Assert.Equal("23:59:59", timer.GetRemainingTime(86_399_999));
    }

    [Fact]
    public void A_check_whose_reading_fails_keeps_checking_the_time_and_runs_no_countdown()
    {
        var (rig, timer) = Scene("16:59:58");
        Assert.True(rig.Host.RunUntil(() => Label(timer).StartsWith("Event Started"), 1));
        // The body alone would be a good reading inside the window; only the status makes it fail.
        rig.Http.Route(TimeRig.Url, "2025-03-14/17:00:00", status: 503);

        rig.Host.RunFor(5);

        // The countdown ran out at 2 s and its check failed: no decision on the older reading.
        Assert.Equal(DailyEventTimer.CheckingText, Label(timer));
        Assert.True(Open(timer));   // the button stays as it was
        Assert.False(timer.countIsReady || timer.countIsReady2 || timer.timerSet);
        // The start reading, the first check and the failed one: a failure is not retried in the
        // seconds that remain.
        Assert.Equal(3, rig.Http.Requested.Count);
        Assert.Single(rig.World.Log.Messages(LogLevel.Info), "==> Time check complete!");
    }

    [Fact]
    public void With_the_server_unreachable_from_the_start_the_timer_only_says_it_is_checking()
    {
        var (rig, timer) = Scene("10:00:00");
        rig.Http.Route(TimeRig.Url, FakeHttpResponse.Unreachable);
        // Closed by hand, so the assertion below would notice a failed check that opened it.
        timer.timerButton!.Interactable = false;

        rig.Host.RunFor(3);

        Assert.Equal(DailyEventTimer.CheckingText, Label(timer));
        Assert.False(Open(timer));
        Assert.Equal(2, rig.Http.Requested.Count);
        Assert.DoesNotContain("==> Time check complete!", rig.World.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The first case spoils the start and the second the end. Either one is enough to stop the
    /// timer before its first check, with a single warning.
    /// </summary>
    [Theory]
    [InlineData("24:00:00", "17:00:00")]
    [InlineData("09:00:00", "5pm")]
    public void A_window_end_that_does_not_read_leaves_the_label_and_checks_nothing(string start, string end)
    {
        var (rig, timer) = Scene("10:00:00", start, end, label: "Daily event");
        rig.Host.RunFor(1);

        Assert.Equal("Daily event", Label(timer));
        Assert.Single(rig.Http.Requested);   // only the time source's own
        Assert.Single(rig.World.Log.Messages(LogLevel.Warning));
    }
}
