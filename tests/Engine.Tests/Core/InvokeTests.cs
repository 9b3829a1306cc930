/*
 * Checks timed calls by method name: repeating ticks keep their count at any of three frame rates,
 * a callback may cancel or re-invoke itself while running, and an unknown name is logged as a
 * warning instead of throwing.
 */
using Engine;

namespace Engine.Tests.Core;

public class InvokeTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    [InlineData(7)]
    public void A_once_a_second_tick_counts_the_same_at_any_frame_rate(int fps)
    {
        var host = new HeadlessHost(fps);
        var probe = host.World.Create("P").AddComponent<Probe>();
        probe.InvokeRepeating("Tick", 1f, 1f);
        // The extra 0.0001 s keeps the tenth tick, due at 10 s, inside the run despite rounding.
        host.RunFor(10.0001);
        Assert.Equal(10, probe.Ticks);
        Assert.True(probe.IsInvoking("Tick"));
        probe.CancelInvoke("Tick");
        Assert.False(probe.IsInvoking("Tick"));
        // Cancelling a name that is not scheduled does nothing.
        probe.CancelInvoke("NotRunning");
    }

    [Fact]
    public void A_repeating_invoke_can_cancel_itself_and_delay_zero_is_never_reentrant()
    {
        var host = new HeadlessHost();
        var probe = host.World.Create("P").AddComponent<Probe>();
        probe.InvokeRepeating("TickAndCancel", 0.5f, 0.5f);
        host.RunFor(3);
        Assert.Equal(1, probe.Ticks);

        var again = host.World.Create("Q").AddComponent<Probe>();
        again.Invoke("Reentrant", 0);
        host.Step();
        // A call made with delay 0 from inside the callback must not run in the same pump, or the
        // count would already be higher.
        Assert.Equal(1, again.Ticks);                      // each re-invoke waits for the next pump
        host.Step(10);
        Assert.Equal(5, again.Ticks);
    }

    [Fact]
    public void Invoke_of_an_unknown_method_warns()
    {
        var host = new HeadlessHost();
        host.World.Create("P").AddComponent<Probe>().Invoke("Nope", 1);
        Assert.Contains(host.Log.Messages(LogLevel.Warning), m => m.Contains("Nope"));
    }
}
