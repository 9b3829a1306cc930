using System.Collections;
using Engine;

namespace Terrarium;

/// <summary>
/// The pest invasions of the build scene. The countdown is the growth timers' <see cref="Manager_Timers.timer_buginvasion"/>,
/// so it travels in the slot's timers file; this component only counts it and resets it.
/// <list type="bullet">
/// <item>At start, once the timers file's load has marked its end, "BugInvasion" ticks at once and
/// then every second while the countdown was above 0; a countdown of 0 or below means no
/// invasion this visit.</item>
/// <item>The tick that reaches 0 begins an invasion: the warning ("Gui_Open": Home locked 30 s,
/// the panel open 7 s), a pest every <see cref="spawnTime"/> seconds until <see cref="spawnLength"/>
/// ("Spawn", "SpawnEnd"), and the countdown back at <see cref="timebuginvasion"/>, ticking again at
/// once, so the next invasion comes 299 s later.</item>
/// </list>
/// </summary>
public sealed class ManagerSpawnEnemies : Component
{
    public const string ObjectName = "ManagerSpawnEnemies";
    public const string InvasionLogLine = "Bug Invasion Begins";
    public const string OpenParameter = "Open";

    public Template? enemy_type_1;
    public int timebuginvasion = 300;
    public float spawnTime = 3f;
    public float spawnLength = 10f;
    public readonly List<Transform> spawnPoints = new();
    public Animator? animGui;
    public Manager_Timers? managerTimers;
    public Manager_GUI? managerGUI;

    // Further pest kinds the scene may fill; every spawn still comes from the first.
    public Template? enemy_type_2;
    public Template? enemy_type_3;
    public Template? enemy_type_4;
    public Template? enemy_type_5;
    /// <summary>Drawn (0 to 3) before every spawn; no kind depends on it yet.</summary>
    public int random_enemy_roll;

    bool saidNoSpawnPoints;

    protected override void Awake()
    {
        managerTimers = World.Find<Manager_Timers>(Manager_Timers.ObjectName);
        managerGUI = World.Find<Manager_GUI>(Manager_GUI.ObjectName);
    }

    protected override void Start()
    {
        if (managerTimers is null)
        {
            Log.Error($"{nameof(ManagerSpawnEnemies)}: no {Manager_Timers.ObjectName}; no invasion this visit.");
            return;
        }
        // The timers load their file at their own start; the countdown is read once that is done.
        if (managerTimers.StartupLoad is not null) Begin();
        else StartRoutine(nameof(WaitForTimers), WaitForTimers());
    }

    IEnumerator WaitForTimers()
    {
        yield return new WaitUntil(() => managerTimers is not { IsAlive: true } || managerTimers.StartupLoad is not null);
        if (managerTimers is { IsAlive: true }) Begin();
    }

    void Begin()
    {
        if (managerTimers!.timer_buginvasion > 0) InvokeTimer_BugInvasion();
    }

    public void InvokeTimer_BugInvasion() => InvokeRepeating(nameof(BugInvasion), BugInvasion, 0f, 1f);

    /// <summary>One second of the countdown; the one that reaches 0 begins the invasion.</summary>
    public void BugInvasion()
    {
        if (managerTimers is not { IsAlive: true }) return;
        managerTimers.timer_buginvasion--;
        if (managerTimers.timer_buginvasion > 0) return;

        StartRoutine(nameof(Gui_Open));
        Log.Info(InvasionLogLine);
        CancelInvoke(nameof(BugInvasion));
        InvokeRepeating(nameof(Spawn), Spawn, spawnTime, spawnTime);
        StartRoutine(nameof(SpawnEnd));
        managerTimers.timer_buginvasion = timebuginvasion;
        InvokeTimer_BugInvasion();
    }

    /// <summary>The warning: Home locked for 30 s, the panel open for the first 7.</summary>
    public IEnumerator Gui_Open()
    {
        managerGUI?.Disable_Btn_Home();
        animGui?.SetBool(OpenParameter, true);
        yield return new WaitSeconds(7f);
        animGui?.SetBool(OpenParameter, false);
        yield return new WaitSeconds(23f);
        managerGUI?.Enable_Btn_Home();
    }

    /// <summary>One pest at a spawn point drawn at random, facing as the point does.</summary>
    public void Spawn()
    {
        random_enemy_roll = Random.Range(0, 4);
        if (spawnPoints.Count == 0 || enemy_type_1 is null)
        {
            if (!saidNoSpawnPoints)
                Log.Error($"{nameof(ManagerSpawnEnemies)}: {(enemy_type_1 is null ? "no pest template" : "no spawn points")}; the invasion spawns nothing.");
            saidNoSpawnPoints = true;
            return;
        }
        var at = spawnPoints[Random.Range(0, spawnPoints.Count)];
        World.Instantiate(enemy_type_1, at.Position, at.Rotation);
    }

    public IEnumerator SpawnEnd()
    {
        yield return new WaitSeconds(spawnLength);
        CancelInvoke(nameof(Spawn));
    }
}
