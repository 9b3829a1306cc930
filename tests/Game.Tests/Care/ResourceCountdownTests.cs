/*
 * Runs one resource countdown at a time on a TimersRig and checks its fields early and after it
 * has run out. Each row names the starter to call, the tick it schedules and the fields as
 * "name=value" text, which Parse turns into pairs for Set and AssertFields. A second countdown,
 * sage 20, runs alongside to show that stopping one leaves the other scheduled.
 */
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Care;

public sealed class ResourceCountdownTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    static void Set(Manager_Timers timers, string fields)
    {
        foreach (var (name, value) in Parse(fields)) timers.IntField(name) = value;
    }

    /// <summary>
    /// Reads each named field back and puts its name in the failure message, since one row can
    /// check six fields.
    /// </summary>
    static void AssertFields(Manager_Timers timers, string fields)
    {
        foreach (var (name, value) in Parse(fields)) Assert.True(value == timers.IntField(name), $"{name}: expected {value}, found {timers.IntField(name)}");
    }

    /// <summary>
    /// Splits on spaces, then on "=": "timer_sage7=1" gives ("timer_sage7", 1). Negative values
    /// parse too; an entry without "=" would throw.
    /// </summary>
    static IEnumerable<(string, int)> Parse(string fields) =>
        fields.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(f => f.Split('=')).Select(p => (p[0], int.Parse(p[1])));

    const string Brown = "timer_mushroombrown1={0} timer_mushroombrown2={0} timer_mushroombrown3={0} timer_mushroombrown4={0} timer_mushroombrown5={0}";

    /// <summary>
    /// The first tick comes at once, so 2.45 s holds three: iron goes 5, 4, 3, 2. A count begun at
    /// 0 still ticks once, to -1, before it stops. In the shared respawn tick the browns stop at 7
    /// because the tree ran out; when all six start at 0, each logs its own end line, hence 6.
    /// </summary>
    public static TheoryData<string, string, string, string, string, int> Countdowns => new()
    {
        // starter, its tick, fields at the start, at 2.5 s, at the end, end lines
        { "InvokeTimer_respawn_OreIron3", "Respawn_Ore3", "timer_ore_iron3=5", "timer_ore_iron3=2", "timer_ore_iron3=0", 1 },
        { "InvokeTimer_respawn_Sage7", "Respawn_Sage_7", "timer_sage7=1", "timer_sage7=0", "timer_sage7=0", 1 },
        { "InvokeTimer_respawn_Mushroom_Red1", "Respawn_Mushroom_Red1", "timer_mushroom_red1=2", "timer_mushroom_red1=0", "timer_mushroom_red1=0", 1 },
        { "InvokeTimer_respawn_Chamomile2", "Respawn_Chamomile_2", "timer_chamomile2=0", "timer_chamomile2=-1", "timer_chamomile2=-1", 1 },
        { "InvokeTimer_respawn_Crystal1_20", "Respawn_Crystal1_20", "timer_crystal1_20=-3", "timer_crystal1_20=-4", "timer_crystal1_20=-4", 1 },
        { "InvokeTimer_respawn", "CountDown_To_Respawn", "timerTree_1=3 " + string.Format(Brown, 10), "timerTree_1=0 " + string.Format(Brown, 7), "timerTree_1=0 " + string.Format(Brown, 7), 1 },
        { "InvokeTimer_respawn", "CountDown_To_Respawn", "timerTree_1=0 " + string.Format(Brown, 0), "timerTree_1=-1 " + string.Format(Brown, -1), "timerTree_1=-1 " + string.Format(Brown, -1), 6 },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void A_resource_countdown_ticks_once_a_second_until_out_then_logs_and_stops_alone(
        string starter, string tick, string start, string midway, string end, int lines)
    {
        var rig = new TimersRig(folder, fps: 20);
        rig.Host.Step();
        var timers = rig.Timers;
        Set(timers, start);
        // 100 outlasts the 8.45 s run, so sage 20 adds no end line to the count.
        timers.timer_sage[20] = 100;
        timers.Call("InvokeTimer_respawn_Sage20");
        Assert.True(timers.Call(starter));

        // Stopping between the ticks at 2 s and 3 s keeps the tick count clear of frame rounding.
        rig.Host.RunFor(2.45);
        AssertFields(timers, midway);
        rig.Host.RunFor(6);
        AssertFields(timers, end);
        Assert.False(timers.IsInvoking(tick));
        Assert.Equal(lines, rig.Lines("Count down finished"));
        Assert.True(timers.IsInvoking("Respawn_Sage_20"), "another countdown of the family stopped with it");
    }
}
