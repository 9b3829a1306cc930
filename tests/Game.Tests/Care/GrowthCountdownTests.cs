/*
 * Checks the countdowns that carry a succulent through its stages, kept in arrays indexed by type
 * and instance. A test writes a cell of timer_succ, starts its countdown through StartGrowth or a
 * starter's name, and lets the rig's host run. The first call comes at once and the rest a second
 * apart; the call that ends a stage raises Current_Stage_succ, sets checkForWater_succ and stops.
 * Countdowns are stopped from outside by the name of their tick, so the exact names matter.
 */
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Care;

public sealed class GrowthCountdownTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    TimersRig Started(int fps)
    {
        var rig = new TimersRig(folder, fps);
        // One frame is run first so that the timers have started before a test writes to their
        // cells.
        rig.Host.Step();
        return rig;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_watered_stage_ends_on_its_600th_call_599_s_later_and_asks_for_water_once(int fps)
    {
        var rig = Started(fps);
        var timers = rig.Timers;
        timers.timer_succ[3, 7] = timers.time_stagegrowth;
        timers.StartGrowth(3, 7);
        // A short neighbour of the same type, which ends after 4 s and must not disturb the long
        // countdown.
        timers.timer_succ[3, 8] = 5;
        timers.StartGrowth(3, 8);
        double start = rig.Host.Time;

        Assert.True(rig.Host.RunUntil(() => timers.Current_Stage_succ[3, 8] == 1, 10));
        Assert.True(timers.IsGrowing(3, 7), "the end of one countdown stopped another");
        Assert.True(rig.Host.RunUntil(() => timers.Current_Stage_succ[3, 7] == 1, 700));
        // The first of the 600 calls comes at 0 s, so the last comes at 599 s; the upper bound
        // allows one frame and a little rounding.
        Assert.InRange(rig.Host.Time - start, 599, 599 + 1.0 / fps + 1e-9);
        Assert.True(timers.checkForWater_succ[3, 7]);
        Assert.Equal(0, timers.timer_succ[3, 7]);
        Assert.False(timers.IsGrowing(3, 7));

        // Three more seconds would show a tick that had not stopped, as a second stage or a second
        // log line.
        rig.Host.RunFor(3);
        Assert.Equal(1, timers.Current_Stage_succ[3, 7]);
        Assert.Equal(0, timers.timer_succ[3, 7]);
        Assert.Equal(1, rig.Lines("Succ 3-7 timer finished"));
        Assert.Equal(1, rig.Lines("Succ 3-8 timer finished"));
        // The flag is set for the finished plant only, not for the instance beside it.
        Assert.False(timers.checkForWater_succ[3, 6]);
    }

    [Theory]
    [InlineData(0, -1, 60)]     // started at 0: the first call ends it
    [InlineData(-4, -1, 20)]    // below 0 too, and 0 is stored
    [InlineData(600, 10, 60)]   // fertiliser took a running countdown to 0 after 10 s: the next call ends it
    [InlineData(600, 10, 20)]
    public void A_countdown_at_0_or_below_ends_on_the_next_call_with_the_stage_one_higher(int startAt, double fertiliseAfter, int fps)
    {
        var rig = Started(fps);
        var timers = rig.Timers;
        timers.Current_Stage_succ[5, 2] = 2;
        timers.timer_succ[5, 2] = startAt;
        timers.StartGrowth(5, 2);
        // A negative value marks the rows without fertiliser, where a single frame is enough for
        // the first call.
        if (fertiliseAfter > 0)
        {
            rig.Host.RunFor(fertiliseAfter);
            Assert.Equal(2, timers.Current_Stage_succ[5, 2]);
            timers.timer_succ[5, 2] = 0;
            // Calls are a second apart, so one second is sure to contain the next one, which finds
            // 0.
            rig.Host.RunFor(1);
        }
        else
        {
            rig.Host.Step();
        }

        Assert.Equal(3, timers.Current_Stage_succ[5, 2]);
        Assert.Equal(0, timers.timer_succ[5, 2]);
        Assert.True(timers.checkForWater_succ[5, 2]);
        Assert.False(timers.IsGrowing(5, 2));
        rig.Host.RunFor(2);
        Assert.Equal(3, timers.Current_Stage_succ[5, 2]);
    }

    /// <summary>
    /// Type 1, instances 1 and 2, have names ending in _Stage_1 and the others tested do not.
    /// Cancelling by the wrong form stops nothing, so those rows run to the end of the stage.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "InvokeTimer_Succ_1_1_Stage_1", "Succ_1_1", false, "Succ 1-1 timer finished")]
    [InlineData(1, 1, "InvokeTimer_Succ_1_1_Stage_1", "Succ_1_1_Stage_1", true, "Succ 1-1 timer finished")]
    [InlineData(1, 2, "InvokeTimer_Succ_1_2_Stage_1", "Succ_1_2", false, "Succ 1-2 timer finished")]
    [InlineData(1, 2, "InvokeTimer_Succ_1_2_Stage_1", "Succ_1_2_Stage_1", true, "Succ 1-2 timer finished")]
    [InlineData(1, 3, "InvokeTimer_Succ_1_3", "Succ_1_3", true, "Succ 1-3 timer finished")]
    [InlineData(10, 20, "InvokeTimer_Succ_10_20", "Succ_10_20", true, "Succ 10-20 timer finished")]
    [InlineData(10, 20, "InvokeTimer_Succ_10_20", "Succ_10_20_Stage_1", false, "Succ 10-20 timer finished")]
    public void Starters_and_ticks_answer_to_their_names(int type, int instance, string starter, string cancel, bool stops, string endLine)
    {
        var rig = Started(20);
        var timers = rig.Timers;
        timers.timer_succ[type, instance] = 3;
        Assert.True(timers.Call(starter));
        // By half a second only the first call has run and taken 3 to 2. A cancel that works
        // leaves it there; otherwise the calls at 1 s and 2 s bring it to 0 and end the stage.
        rig.Host.RunFor(0.5);
        Assert.True(timers.IsInvoking(GrowthNames.Tick(type, instance)));
        timers.CancelInvoke(cancel);     // as the item removal does
        rig.Host.RunFor(4);

        Assert.Equal(stops ? 0 : 1, timers.Current_Stage_succ[type, instance]);
        Assert.Equal(stops ? 2 : 0, timers.timer_succ[type, instance]);
        Assert.Equal(stops ? 0 : 1, rig.Lines(endLine));
        Assert.False(timers.IsInvoking(GrowthNames.Tick(type, instance)));
    }

    [Fact]
    public void An_unknown_name_is_refused_with_a_warning_and_the_engine_reaches_starters_by_name()
    {
        var rig = Started(60);
        var timers = rig.Timers;
        // Refused because instances stop at 20; the next is refused because the starter for 1-1
        // needs its _Stage_1 ending.
        Assert.False(timers.Call("InvokeTimer_Succ_1_21"));
        Assert.False(timers.Call("InvokeTimer_Succ_1_1"));
        Assert.Equal(2, rig.World.Log.Messages(Engine.LogLevel.Warning).Count());

        timers.timer_succ[4, 4] = 10;
        // Delayed by half a second, the calls fall at about 0.5 s and 1.5 s, so two seconds take
        // 10 down to about 8.
        timers.Invoke("InvokeTimer_Succ_4_4", 0.5f);
        rig.Host.RunFor(2);
        Assert.True(timers.IsInvoking("Succ_4_4"));
        Assert.InRange(timers.timer_succ[4, 4], 8, 9);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Watering_in_the_second_after_fertiliser_emptied_a_countdown_keeps_one_call_a_second(int fps)
    {
        var rig = Started(fps);
        var timers = rig.Timers;
        timers.timer_succ[2, 9] = 600;
        timers.StartGrowth(2, 9);
        // Stopping between two calls puts the old beat half a second off the new one, so a
        // leftover tick would add its own calls to the count.
        rig.Host.RunFor(5.5);
        timers.timer_succ[2, 9] = 0;                       // fertilised to 0 ...
        timers.timer_succ[2, 9] = timers.time_stagegrowth; // ... and watered before its next call
        timers.StartGrowth(2, 9);
        rig.Host.RunFor(10);

        // A call on the watering's beat and one a second after it, the tenth second included: eleven.
        // A second tick left running would have made it twenty-one.
        Assert.Equal(589, timers.timer_succ[2, 9]);
        Assert.Equal(0, timers.Current_Stage_succ[2, 9]);
    }

    [Fact]
    public void Removal_stops_a_countdown_by_its_name_and_leaves_the_water_flag()
    {
        var rig = Started(60);
        var timers = rig.Timers;
        timers.checkForWater_succ[1, 2] = true;
        timers.timer_succ[1, 2] = 100;
        timers.Current_Stage_succ[1, 2] = 2;
        timers.StartGrowth(1, 2);
        rig.Host.RunFor(2);

        // Without the cancel, the next call would find the cleared countdown at 0, end the stage
        // and put the removed plant's cell at stage 1.
        timers.CancelInvoke(GrowthNames.Tick(1, 2));
        timers.Current_Stage_succ[1, 2] = 0;
        timers.timer_succ[1, 2] = 0;
        rig.Host.RunFor(3);

        Assert.Equal(0, timers.timer_succ[1, 2]);
        Assert.Equal(0, timers.Current_Stage_succ[1, 2]);
        // Neither the cancel nor the clearing touches the flag, so it stays set for whatever uses
        // this cell next.
        Assert.True(timers.checkForWater_succ[1, 2]);
        Assert.Equal(0, rig.Lines("Succ 1-2 timer finished"));
    }
}
