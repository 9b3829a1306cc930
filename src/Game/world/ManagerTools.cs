using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>
/// The tools on "PlayerController": at the scene's start the tools bar shows the tools the player
/// owns, and each tool's button runs it. Magical Growth scatters flowers at the walker's feet every
/// 2 s; the Wands of Growth, Sun and Moon run the day 55 times faster for 6 s (Sun only from dusk,
/// 0.76, on; Moon only up to it); the Wand of Rain brings 48 s of rain that waters what it reaches
/// and makes watering free. Sun, Moon and Rain never overlap; a refused use does nothing at all.
/// <para>
/// Nothing here is saved. Leaving the scene mid-cast ends the cast's routine before its last steps,
/// so this component's end puts the rain flag and the music's pitch back itself; and Magical Growth
/// runs one chain per scene, whose flowers wilt away after a while.
/// </para>
/// </summary>
public sealed class ManagerTools : Component
{
    public const string ObjectName = PlayerController.ObjectName;
    public const string EquipParameter = "equipTool";
    public const string GrowthRoutine = nameof(Tool_MagicGrowth_RandomRoll_enum);
    /// <summary>How long each of the three clock wands runs, and how fast.</summary>
    public const float WandSeconds = 6f, WandMultiplier = 55f;
    /// <summary>The Sun may be cast from this time of day on, the Moon up to it.</summary>
    public const float Dusk = 0.76f;
    /// <summary>The rain's two waits: the wand held up, then the rest of the rain.</summary>
    public const float RainRaise = 3f, RainRest = 45f;
    public static readonly Vector3 RainPosition = new(0, 125, 0);

    /// <summary>False while a Wand of Sun, Moon or Rain runs.</summary>
    public bool canUseTool = true;
    /// <summary>The last Magical Growth roll, 0 to 6.</summary>
    public float random_growth;
    public Animator? animToolWand;
    /// <summary>Marker at the walker's feet, where the flowers come up.</summary>
    public SceneObject? mapPosition_feet;
    /// <summary>The three flowers of Magical Growth.</summary>
    public readonly Template?[] prefab_Tool_MagicGrowth = new Template?[3];
    public Manager_Stats? managerStats;
    public DayAndNightControl? managerDayNightC;
    public Manager_Audio? managerAudio;
    public Manager_GUI? managerGUI;
    /// <summary>The effects holder with the rain; given by the scene, not looked up.</summary>
    public DB_Effects? managerEffects;

    Routine? growthChain;

    protected override void Awake()
    {
        managerDayNightC = World.Find<DayAndNightControl>(DayAndNightControl.ObjectName);
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        managerAudio = World.Find<Manager_Audio>(Manager_Audio.ObjectName);
        managerGUI = World.Find<Manager_GUI>(Manager_GUI.ObjectName);
    }

    protected override void Start() => ShowOwnedTools();

    /// <summary>The tools bar: 1 shows the tool's button, 0 hides it, any other value leaves it as the scene has it.</summary>
    public void ShowOwnedTools()
    {
        if (managerStats is null || managerGUI is null) return;
        var gui = managerGUI;
        (int Owned, Action Show, Action Hide)[] tools =
        [
            (managerStats.item_tool_magicgrowth, gui.Enable_Tool_MagicGrowth, gui.Disable_Tool_MagicGrowth),
            (managerStats.item_tool_wandofsun, gui.Enable_Tool_Wandofsun, gui.Disable_Tool_Wandofsun),
            (managerStats.item_tool_wandofmoon, gui.Enable_Tool_Wandofmoon, gui.Disable_Tool_Wandofmoon),
            (managerStats.item_tool_wandofrain, gui.Enable_Tool_Wandofrain, gui.Disable_Tool_Wandofrain),
            (managerStats.item_tool_camera, gui.Enable_Tool_Camera, gui.Disable_Tool_Camera),
        ];
        foreach (var (owned, show, hide) in tools)
        {
            if (owned == 1) show();
            else if (owned == 0) hide();
        }
    }

    // ---- Magical Growth ----

    /// <summary>Whether a press on Magical Growth would start its chain now: owned, and not running yet.</summary>
    public bool GrowthCanStart => managerStats is { item_tool_magicgrowth: 1 } && growthChain is not { IsRunning: true };

    /// <summary>Starts the flower chain, once: a press while it runs is ignored.</summary>
    public void Btn_Tool_MagicGrowth()
    {
        if (!GrowthCanStart) return;
        growthChain = StartRoutine(GrowthRoutine);
    }

    public IEnumerator Tool_MagicGrowth_RandomRoll_enum()
    {
        yield return new WaitSeconds(2f);
        Tool_MagicGrowth_RandomRoll();
    }

    /// <summary>One roll: 0, 1 or 2 brings up that flower at the walker's feet, 3 to 6 nothing; then the chain goes on.</summary>
    public void Tool_MagicGrowth_RandomRoll()
    {
        int roll = Random.Range(0, 7);
        random_growth = roll;
        if (roll <= 2)
        {
            if (prefab_Tool_MagicGrowth[roll] is { } flower && mapPosition_feet is not null)
                World.Instantiate(flower, mapPosition_feet.Transform.Position, Quaternion.Identity);
            else Log.Error($"Magical Growth has no flower {roll} or no feet marker.");
        }
        growthChain = StartRoutine(GrowthRoutine);
    }

    // ---- the clock wands ----

    /// <summary>Runs the day fast for 6 s, whatever else runs; it tests and changes nothing else.</summary>
    public void Btn_Tool_WandofGrowth() => StartRoutine(nameof(tool_WandofGrowth));

    public IEnumerator tool_WandofGrowth()
    {
        SetMultiplier(WandMultiplier);
        animToolWand?.SetInteger(EquipParameter, 1);
        yield return new WaitSeconds(WandSeconds);
        animToolWand?.SetInteger(EquipParameter, 0);
        SetMultiplier(1f);
    }

    /// <summary>Whether a press on the Wand of Sun would cast now: from dusk (0.76) on, while no other wand runs.</summary>
    public bool SunCanCast => canUseTool && managerDayNightC is { } day && day.currentTime >= Dusk;

    /// <summary>Whether a press on the Wand of Moon would cast now: up to dusk (0.76), while no other wand runs.</summary>
    public bool MoonCanCast => canUseTool && managerDayNightC is { } day && day.currentTime <= Dusk;

    /// <summary>Night turns to day, when <see cref="SunCanCast"/>.</summary>
    public void Btn_Tool_WandofSun()
    {
        if (!SunCanCast) return;
        StartRoutine(nameof(tool_WandofSun));
    }

    /// <summary>Day turns to night, when <see cref="MoonCanCast"/>.</summary>
    public void Btn_Tool_WandofMoon()
    {
        if (!MoonCanCast) return;
        StartRoutine(nameof(tool_WandofMoon));
    }

    public const string WandBusy = "Another wand is still at work";
    public const string SunRefused = "The Wand of Sun works from dusk until midnight";
    public const string MoonRefused = "The Wand of Moon works only before dusk";

    /// <summary>Why the Wand of Sun would refuse a press now, or null when it would cast.</summary>
    public string? WhySunRefuses() =>
        !canUseTool ? WandBusy : managerDayNightC is { } day && day.currentTime < Dusk ? SunRefused : null;

    /// <summary>Why the Wand of Moon would refuse a press now, or null when it would cast.</summary>
    public string? WhyMoonRefuses() =>
        !canUseTool ? WandBusy : managerDayNightC is { } day && day.currentTime > Dusk ? MoonRefused : null;

    public IEnumerator tool_WandofSun() => ClockWand(2);

    public IEnumerator tool_WandofMoon() => ClockWand(3);

    IEnumerator ClockWand(int look)
    {
        canUseTool = false;
        WandSound();
        SetMusicPitch(1.5f);
        SetMultiplier(WandMultiplier);
        animToolWand?.SetInteger(EquipParameter, look);
        yield return new WaitSeconds(WandSeconds);
        animToolWand?.SetInteger(EquipParameter, 0);
        SetMultiplier(1f);
        SetMusicPitch(1f);
        canUseTool = true;
    }

    // ---- the rain ----

    /// <summary>Whether the rain would be cast now: no wand runs and it does not rain already.</summary>
    public bool RainCanCast => canUseTool && managerStats is { isCurrentlyRaining: false };

    /// <summary>Casts the rain when <see cref="RainCanCast"/>; true when it cast.</summary>
    public bool Btn_Tool_WandofRain()
    {
        if (!RainCanCast) return false;
        StartRoutine(nameof(tool_WandofRain));
        return true;
    }

    public IEnumerator tool_WandofRain()
    {
        managerStats!.isCurrentlyRaining = true;
        canUseTool = false;
        WandSound();
        if (managerEffects?.effect_Rain is [{ } rain, ..])
            World.Instantiate(rain, Transform.Position, Quaternion.Identity).Transform.Position = RainPosition;
        else Log.Error("The Wand of Rain has no rain to spawn.");
        animToolWand?.SetInteger(EquipParameter, 4);
        yield return new WaitSeconds(RainRaise);
        animToolWand?.SetInteger(EquipParameter, 0);
        yield return new WaitSeconds(RainRest);
        canUseTool = true;
        managerStats.isCurrentlyRaining = false;
    }

    /// <summary>The camera tool does nothing.</summary>
    public void Btn_Tool_Camera() { }

    // ---- shared steps ----

    void WandSound()
    {
        if (managerAudio?.sfx_MagicalWand is [{ } sound, ..]) World.Instantiate(sound, Transform.Position, Quaternion.Identity);
    }

    void SetMultiplier(float multiplier)
    {
        if (managerDayNightC.Alive()) managerDayNightC!.timeMultiplier = multiplier;
    }

    /// <summary>The music source on the central state's own object: the one the wands speed up.</summary>
    AudioPlayer? MusicSource => managerStats.Alive() ? managerStats!.GetComponent<AudioPlayer>() : null;

    void SetMusicPitch(float pitch)
    {
        if (MusicSource is { } music) music.Pitch = pitch;
    }

    // The rain flag and the music live on the central state, which outlives this scene: a cast cut
    // short by leaving would otherwise leave every later watering free and the music fast.
    protected override void OnDestroy()
    {
        if (canUseTool) return;
        if (managerStats.Alive()) managerStats!.isCurrentlyRaining = false;
        SetMusicPitch(1f);
    }
}
