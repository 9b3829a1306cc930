using Engine;
using Engine.Saves;

namespace Terrarium;

/// <summary>
/// The growth countdowns of the succulents, their stages and water-check flags, the stored pest
/// countdown and the resource countdowns, on the build scene's object "MANAGER_Timers".
/// <list type="bullet">
/// <item>A countdown counts calls of its once-a-second tick, not time: a 600 s stage ends on its
/// 600th call, 599 s after it starts. The tick that takes it to 0 raises the stage, sets the
/// water-check flag for the plant's care, logs "Succ 3-7 timer finished" and cancels itself.</item>
/// <item>Watering puts <see cref="time_stagegrowth"/> into a countdown and calls
/// <see cref="StartGrowth"/>; item removal cancels <see cref="GrowthNames.Tick"/>.</item>
/// <item>Every starter and tick of the families answers to its own name (<see cref="Call"/>, and the
/// engine's invoke and cancel by name).</item>
/// <item>When it starts it loads the timers file of the slot being built and restarts the countdowns
/// that were running (<see cref="StartupLoad"/> says when that is done); <see cref="SaveAllTimers"/>
/// writes the file at the game's save points.</item>
/// </list>
/// Families are tables indexed by the numbers in their names: <c>timer_succ[3, 7]</c> is
/// <c>timer_succ_3_7</c>, <c>timer_sage[4]</c> is <c>timer_sage4</c>.
/// </summary>
public sealed partial class Manager_Timers : Component
{
    public const string ObjectName = "MANAGER_Timers";

    /// <summary>The pest countdown the build scene starts with until a timers file says otherwise.</summary>
    public const int SceneBugInvasion = 300;

    /// <summary>Set when a stage ends; the plant's care clears it and asks for water. Never saved.</summary>
    public readonly BoolGrid checkForWater_succ = new("checkForWater_succ_<i>_<j>", 1, 10, 1, 20);

    // Flags kept beside the resource countdowns; nothing reads or writes them.
    public int isTimerTree1;
    public int isTimer_Mushroom_red;
    public int isTimer_sage;
    public int isTimer_Mushroom_chamomile;

    /// <summary>Seconds of one growth stage: what watering puts into a countdown.</summary>
    public int time_stagegrowth = 600;

    /// <summary>Seconds one fertiliser takes off a countdown.</summary>
    public int timeFert = 120;

    /// <summary>
    /// Full scale of the growth bar. Half a stage, so the bar stays full through the first half of
    /// a fresh stage and then drains.
    /// </summary>
    public float timersuccMax = 300f;

    /// <summary>The growth bar's last value, written by the item panel. Never saved.</summary>
    public float fillAmountTimer;

    /// <summary>Whole seconds left in the current stage of succulent i, j; 0 while idle.</summary>
    public readonly IntGrid timer_succ = new("timer_succ_<i>_<j>", 1, 10, 1, 20);

    /// <summary>The growth stage of succulent i, j: 0 planted, 1 and 2 growing, 3 mature, 4 mature and due.</summary>
    public readonly IntGrid Current_Stage_succ = new("Current_Stage_succ_<i>_<j>", 1, 10, 1, 20);

    public readonly IntFamily timerTree = IntFamily.Numbered("timerTree_<i>", 1, 20);
    public readonly IntFamily timer_ore_iron = IntFamily.Numbered("timer_ore_iron<i>", 1, 20);
    public readonly IntFamily timer_crystal1 = IntFamily.Numbered("timer_crystal1_<i>", 1, 20);
    public readonly IntFamily timer_mushroombrown = IntFamily.Numbered("timer_mushroombrown<i>", 1, 20);
    public readonly IntFamily timer_mushroom_red = IntFamily.Numbered("timer_mushroom_red<i>", 1, 20);
    public readonly IntFamily timer_chamomile = IntFamily.Numbered("timer_chamomile<i>", 1, 20);
    public readonly IntFamily timer_raspberry = IntFamily.Numbered("timer_raspberry<i>", 1, 20);
    public readonly IntFamily timer_sage = IntFamily.Numbered("timer_sage<i>", 1, 20);
    public readonly IntFamily timer_blueginseng = IntFamily.Numbered("timer_blueginseng<i>", 1, 20);

    public readonly BoolFamily isTimerTrees = new("isTimerTrees<i>", 1, 5);
    public readonly BoolFamily isTimer_Mushroom = new("isTimer_Mushroom<i>", 1, 7);
    public readonly BoolFamily isTimerOreIron = new("isTimerOreIron<i>", 1, 2);

    /// <summary>Seconds until the next pest invasion. The pests count it; it is kept here so it travels in the timers file.</summary>
    public int timer_buginvasion;

    Manager_Stats? managerStatsscript;

    StepAlarm? waterCheckRaised;

    /// <summary>
    /// Rings while a water-check flag is up (or these timers are gone): the items' water polls,
    /// which find nothing to do while every flag is down, sleep on it.
    /// </summary>
    internal StepAlarm WaterCheckRaised => waterCheckRaised ??= new StepAlarm(() => !IsAlive || AnyWaterCheck());

    /// <summary>Whether any water-check flag is up.</summary>
    internal bool AnyWaterCheck() => checkForWater_succ.Values.Contains(true);

    /// <summary>Puts the timers into the build scene, with the scene's own pest countdown.</summary>
    public static Manager_Timers CreateIn(World world) =>
        world.Create(ObjectName).AddComponent(new Manager_Timers { timer_buginvasion = SceneBugInvasion });

    protected override void Awake() =>
        managerStatsscript = World.Find<Manager_Stats>(Manager_Stats.ObjectName);

    // ---- growth ----

    /// <summary>
    /// The starter <c>InvokeTimer_Succ_&lt;i&gt;_&lt;j&gt;</c>: the tick of succulent i, j runs at once and then
    /// every second. A tick of that name still running is cancelled first, so watering in the second
    /// after fertiliser emptied the countdown cannot make it run at double speed.
    /// </summary>
    public void StartGrowth(int type, int instance)
    {
        string tick = GrowthNames.Tick(type, instance);
        CancelInvoke(tick);
        InvokeRepeating(tick, () => GrowthTick(type, instance), 0f, 1f);
    }

    /// <summary>Whether the countdown of succulent i, j is ticking.</summary>
    public bool IsGrowing(int type, int instance) => IsInvoking(GrowthNames.Tick(type, instance));

    void GrowthTick(int type, int instance)
    {
        ref int left = ref timer_succ[type, instance];
        left--;
        if (left > 0) return;
        // Fertiliser can leave it at 0 before this call, and a start at 0 or below ends here too.
        checkForWater_succ[type, instance] = true;
        waterCheckRaised?.Ring();
        Current_Stage_succ[type, instance]++;
        Log.Info(GrowthNames.EndLine(type, instance));
        CancelInvoke(GrowthNames.Tick(type, instance));
        left = 0;
    }

    // ---- resource countdowns ----

    void StartResource(ResourceCountdown family, int n) =>
        InvokeRepeating(family.Tick(n), () => ResourceTick(family, n), 0f, 1f);

    void ResourceTick(ResourceCountdown family, int n)
    {
        ref int left = ref family.Of(this)[n];
        left--;
        if (left > 0) return;
        // Unlike a growth countdown it stays where it ended, below 0 if it started there.
        Log.Info(ResourceCountdowns.EndLine);
        CancelInvoke(family.Tick(n));
    }

    void StartShared() => InvokeRepeating(ResourceCountdowns.SharedTick, SharedTick, 0f, 1f);

    /// <summary>The tree and the first five brown mushrooms count down together and stop when any one is out.</summary>
    void SharedTick()
    {
        timerTree[1]--;
        for (int n = 1; n <= 5; n++) timer_mushroombrown[n]--;
        if (timerTree[1] <= 0) EndShared();
        for (int n = 1; n <= 5; n++)
            if (timer_mushroombrown[n] <= 0) EndShared();
    }

    void EndShared()
    {
        Log.Info(ResourceCountdowns.EndLine);
        CancelInvoke(ResourceCountdowns.SharedTick);
    }

    // ---- by name ----

    /// <summary>
    /// The starters and ticks of every countdown, the shared one's, and the slots' saves and loads,
    /// by the names the scene and the other managers call them.
    /// </summary>
    static readonly NameTable<Manager_Timers> Operations = new NameTable<Manager_Timers>()
        .Rows(GrowthNames.All().SelectMany(g => new[] { (g.Item1, g.Item2, Tick: false), (g.Item1, g.Item2, Tick: true) }),
            r => r.Tick ? GrowthNames.Tick(r.Item1, r.Item2) : GrowthNames.Starter(r.Item1, r.Item2),
            (timers, r) => { if (r.Tick) timers.GrowthTick(r.Item1, r.Item2); else timers.StartGrowth(r.Item1, r.Item2); })
        .Rows(ResourceCountdowns.All.SelectMany(f => Enumerable.Range(1, ResourceCountdown.Count).SelectMany(n => new[] { (f, n, Tick: false), (f, n, Tick: true) })),
            r => r.Tick ? r.f.Tick(r.n) : r.f.Starter(r.n),
            (timers, r) => { if (r.Tick) timers.ResourceTick(r.f, r.n); else timers.StartResource(r.f, r.n); })
        .Add(ResourceCountdowns.SharedStarter, timers => timers.StartShared())
        .Add(ResourceCountdowns.SharedTick, timers => timers.SharedTick())
        .Family("Save_Timers_Slot_<i>", 1, 4, (timers, slot) => timers.Save_Timers_Slot(slot))
        .Family("Load_Timers_Slot_<i>", 1, 4, (timers, slot) => timers.Load_Timers_Slot(slot));

    /// <summary>Whether this component has a starter, tick or slot operation of that name.</summary>
    public static bool Knows(string name) => Operations.Has(name);

    /// <summary>
    /// Runs the operation of that name at once: <c>InvokeTimer_Succ_3_7</c>, <c>InvokeTimer_respawn_Sage4</c>,
    /// <c>Save_Timers_Slot_2</c>, a tick. False, with a warning, for a name it does not have.
    /// </summary>
    public bool Call(string name)
    {
        var call = NamedInvoke(name);
        if (call is null)
        {
            Log.Warning($"{ObjectName} has no operation '{name}'.");
            return false;
        }
        call();
        return true;
    }

    protected override Action? NamedInvoke(string name) => Operations.For(this, name);
}
