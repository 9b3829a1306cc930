using System.Collections;
using System.Globalization;
using Engine;

namespace Terrarium;

/// <summary>
/// Turns experience into levels in the build scene, where experience is earned. Every frame it
/// walks the ladder from level 2 to 20: a level whose threshold the experience has reached and
/// whose <c>canLvlup_&lt;n&gt;</c> is still 0 is awarded there and then (flag, level, and the routine
/// "Start_LvlUp", whose first steps pay 150 Golden Seeds and show the panel before the next rung
/// is tested), so a jump over several thresholds pays each level once, in order. Nothing is saved
/// here: the next save of the stats record carries the level, the flags and the Golden Seeds.
/// </summary>
public sealed class Manager_Lvlup : Component
{
    public const string ObjectName = "Manager_Lvlup";
    public const string LevelUpRoutine = nameof(Start_LvlUp);
    public const int Reward = 150;
    public const float OkDelay = 3f;
    public const string RewardLine = "Here's 150 Golden Seeds:";

    /// <summary>The level-up panel, hidden until a level is reached.</summary>
    public SceneObject? Menu_LvlUp;
    public Text? Txt_CurrentLVL;
    public Text? Txt_LvlupReward;
    /// <summary>The panel's OK, shown 3 s after each level-up.</summary>
    public SceneObject? Btn_Ok;
    public Manager_Stats? managerStats;

    /// <summary>
    /// Level and the experience that reaches it: 1000 apart up to level 10, 2000 apart up to 16,
    /// then 25000, 27000, 29000 and 31000 for levels 17 to 20, the last.
    /// </summary>
    public static readonly IReadOnlyList<(int Level, int Experience)> Ladder =
        Enumerable.Range(2, 9).Select(n => (n, (n - 1) * 1000))
            .Concat(Enumerable.Range(11, 6).Select(n => (n, 9000 + (n - 10) * 2000)))
            .Concat(Enumerable.Range(17, 4).Select(n => (n, 25000 + (n - 17) * 2000)))
            .ToArray();

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        if (managerStats is null) Log.Error($"The level-up found no {Manager_Stats.ObjectName}; no level can be reached.");
    }

    protected override void Update()
    {
        var stats = managerStats;
        if (stats is null) return;
        foreach (var (level, experience) in Ladder)
        {
            if (stats.stat_exp < experience || stats.canLvlup[level] != 0) continue;
            stats.canLvlup[level] = 1;
            stats.stat_level = level;
            StartRoutine(LevelUpRoutine);
        }
    }

    IEnumerator Start_LvlUp()
    {
        Menu_LvlUp?.SetActive(true);
        if (managerStats is not null && Txt_CurrentLVL is not null)
            Txt_CurrentLVL.Value = managerStats.stat_level.ToString(CultureInfo.InvariantCulture);
        if (Txt_LvlupReward is not null) Txt_LvlupReward.Value = RewardLine;
        if (managerStats is not null) managerStats.stat_gold += Reward;
        yield return new WaitSeconds(OkDelay);
        Btn_Ok?.SetActive(true);
    }

    /// <summary>The panel's OK: the panel and the button go.</summary>
    public void Btn_Donelevelup()
    {
        Menu_LvlUp?.SetActive(false);
        Btn_Ok?.SetActive(false);
    }

    protected override Action? NamedInvoke(string name) => name == nameof(Btn_Donelevelup) ? Btn_Donelevelup : null;

    protected override IEnumerator? NamedRoutine(string name) => name == LevelUpRoutine ? Start_LvlUp() : null;
}
