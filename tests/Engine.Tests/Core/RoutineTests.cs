/*
 * Pins down when routines resume, in what order, and what ends them. The tests build a headless
 * host, start routines on Probe components by name or from an enumerator, and advance time by
 * stepping the host. Results are read from frame numbers, from lists the routines fill, or from
 * the host's log. A routine's first step runs inside the start call, so whatever stands before its
 * first yield is recorded before any stepping.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// The expected frame is 1.6 s times the frame rate: 1.6 × 60 = 96, 1.6 × 20 = 32, 1.6 × 30 =
    /// 48. As a float, 1.6 is slightly more than 1.6, so a plain comparison of elapsed time with
    /// the wait could slip one frame late.
    /// </summary>
    [Theory]
    [InlineData(60, 96)]
    [InlineData(20, 32)]
    [InlineData(30, 48)]
    public void A_wait_lands_on_the_same_frame_every_run(int fps, long frame)
    {
        var host = new HeadlessHost(fps);
        var probe = host.World.Create("P").AddComponent<Probe>();
        probe.StartRoutine("WaitThenMark");
        Assert.Equal(new long[] { 0 }, probe.Frames);     // the first step runs inside the start call
        host.RunFor(3);
        Assert.Equal(new long[] { 0, frame }, probe.Frames);
    }

    /// <summary>
    /// Records the frame of each resumption, not of each yield, so the frame of the start call
    /// never appears in the list.
    /// </summary>
    static IEnumerator Steps(List<long> into, GameTime time, float wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return new WaitSeconds(wait);
            into.Add(time.FrameCount);
        }
    }

    [Fact]
    public void A_short_wait_lasts_exactly_one_frame_and_a_routine_advances_once_per_frame()
    {
        var host = new HeadlessHost(60);
        var probe = host.World.Create("P").AddComponent<Probe>();
        var frames = new List<long>();
        // At 60 frames per second a frame lasts about 0.0167 s, so 0.01 s is already over by the
        // next one. The loop then yields again, and that new wait must not be completed in the
        // same frame even though it is just as short.
        probe.StartRoutine(Steps(frames, host.World.Time, 0.01f, 3));
        var zero = new List<long>();
        probe.StartRoutine(Steps(zero, host.World.Time, 0f, 3));
        host.Step(5);
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
        Assert.Equal(new long[] { 1, 2, 3 }, zero);
    }

    [Fact]
    public void Due_routines_resume_in_due_time_order_then_start_order()
    {
        // Frames fall at 0.1 s and 0.2 s, so waits of 0.11 s and 0.15 s both miss the first and
        // share the second. The order within that frame then has to come from the exact due times,
        // with start order deciding between equal ones.
        var host = new HeadlessHost(10);
        var probe = host.World.Create("P").AddComponent<Probe>();
        var order = new List<string>();
        IEnumerator Waiter(string name, float seconds) { yield return new WaitSeconds(seconds); order.Add(name); }
        probe.StartRoutine(Waiter("late", 0.15f));
        probe.StartRoutine(Waiter("early", 0.11f));
        probe.StartRoutine(Waiter("tie-a", 0.15f));
        probe.StartRoutine(Waiter("tie-b", 0.15f));
        host.Step(2);                                      // all four due at 0.2 s
        Assert.Equal(new[] { "early", "late", "tie-a", "tie-b" }, order);
    }

    [Fact]
    public void Stop_by_name_stops_every_routine_of_that_name_and_a_routine_can_restart_its_own_name()
    {
        var host = new HeadlessHost();
        var probe = host.World.Create("P").AddComponent<Probe>();
        var first = probe.StartRoutine("WaitThenMark");
        var second = probe.StartRoutine("WaitThenMark");
        probe.StopRoutine("WaitThenMark");
        // Two seconds is longer than the 1.6 s wait, so a routine that had survived the stop would
        // have added a second frame number. The two zeros come from the first steps, which ran
        // before the stop.
        host.RunFor(2);
        Assert.True(first!.IsDone && second!.IsDone);
        Assert.Equal(new long[] { 0, 0 }, probe.Frames);

        probe.StartRoutine("Restarter");
        // In the first frame Restarter stops itself by name but still runs on to its next yield,
        // starting Restarter2 on the way. It is not resumed after that, so "restarter-never" stays
        // out of the journal while Restarter2 finishes a frame later.
        host.Step(4);
        Assert.Equal(new[] { "P:restarter-begin", "P:restarter2-begin", "P:restarter2-end" },
            probe.Journal.Where(j => j.Contains("restarter")));
    }

    [Fact]
    public void Starting_an_unknown_name_logs_a_warning_and_starts_nothing()
    {
        var host = new HeadlessHost();
        var probe = host.World.Create("P").AddComponent<Probe>();
        Assert.Null(probe.StartRoutine("Delete_Plot_Cor"));
        Assert.Contains(host.Log.Messages(LogLevel.Warning), m => m.Contains("Delete_Plot_Cor"));
    }

    [Fact]
    public void Waiting_on_a_routine_ends_when_its_owner_is_destroyed()
    {
        var host = new HeadlessHost();
        var server = host.World.Create("Server").AddComponent<Probe>();
        var client = host.World.Create("Client").AddComponent<Probe>();
        // Never finishes by itself, so only the destruction of its owner can release the client
        // waiting on it.
        IEnumerator Forever() { while (true) yield return null; }
        var awaited = server.StartRoutine(Forever())!;
        bool resumed = false;
        IEnumerator Client() { yield return awaited; resumed = true; }
        client.StartRoutine(Client());
        host.Step(3);
        Assert.False(resumed);
        host.World.Destroy(server.SceneObject);
        host.Step(2);
        Assert.True(resumed);
    }

    [Fact]
    public void Routines_on_persistent_objects_survive_a_scene_load()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("a", w => { var k = w.Create("Manager_Stats"); w.DontDestroyOnLoad(k); k.AddComponent<Probe>(); });
        host.World.Scenes.Register("b", w => w.Create("Other"));
        host.Boot("a");
        var probe = host.World.Find("Manager_Stats")!.GetComponent<Probe>()!;
        probe.StartRoutine("WaitThenMark");
        // The first frame number was recorded before this load. A count of two therefore shows
        // that the second half of the wait ran in the new scene.
        host.World.LoadScene("b");
        host.RunFor(2);
        Assert.Equal(2, probe.Frames.Count);
        Assert.NotNull(host.World.Find("Other"));
    }

    [Fact]
    public void A_routine_that_throws_ends_alone_with_its_error_logged()
    {
        var host = new HeadlessHost();
        var probe = host.World.Create("P").AddComponent<Probe>();
        // Yields before throwing, so the exception arises while the host is stepping and not
        // inside the start call.
        IEnumerator Faulty() { yield return null; throw new InvalidOperationException("empty reference"); }
        var r = probe.StartRoutine(Faulty())!;
        probe.StartRoutine("WaitThenMark");
        host.RunFor(2);
        Assert.True(r.IsDone);
        Assert.Equal(2, probe.Frames.Count);
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.Contains("empty reference"));
    }
}
