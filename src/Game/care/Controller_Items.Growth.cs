using System.Collections;
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The growth looks and fertilising.
/// <para>
/// A succulent shows one of four looks, chosen by animator flags. A request waits 0.5 s, reads the
/// plant's stage and sets the flags of that stage's look. Only the care component's start and a
/// watering that takes effect ask, so a stage that ends leaves the look as it was until the plant
/// is next watered or the terrarium is entered again.
/// </para>
/// </summary>
public sealed partial class Controller_Items
{
    public const string StageFlag1 = "Growth_Stage_1";
    public const string StageFlag2 = "Growth_Stage_2";
    public const string StageFlag3 = "Growth_Stage_3";
    public const string StageFlagFinal = "Growth_Stage_Final";
    public const float LookDelay = 0.5f;

    /// <summary>
    /// The flags each look sets, in order, by stage 0, 1, 2 and 3-or-more. The first three leave
    /// the final flag alone: a plant never falls back from mature while it stands.
    /// </summary>
    static readonly (string Flag, bool On)[][] LookFlags =
    [
        [(StageFlag1, true), (StageFlag2, false), (StageFlag3, false)],
        [(StageFlag1, false), (StageFlag2, true), (StageFlag3, false)],
        [(StageFlag1, false), (StageFlag2, false), (StageFlag3, true)],
        [(StageFlagFinal, true), (StageFlag1, false), (StageFlag2, false), (StageFlag3, false)],
    ];

    void CheckCurrentStageGrowth() => StartRoutine(nameof(CheckCurrentStageGrowth_enum));

    IEnumerator CheckCurrentStageGrowth_enum()
    {
        yield return new WaitSeconds(LookDelay);
        if (!Needs("the growth look", (managerBuildSaveLoad, nameof(managerBuildSaveLoad)), ForInstances(managerTimers, nameof(managerTimers)),
                ForInstances(anim, nameof(anim)))) yield break;
        foreach (var (i, j) in Instances())
        {
            int stage = managerTimers!.Current_Stage_succ[i, j];
            if (stage < 0) continue;
            // Stages 0, 1 and 2 show their own look; 3 and past it show the final one.
            ApplyLook(Math.Min(stage, 3));
        }
    }

    void ApplyLook(int look)
    {
        foreach (var (flag, on) in LookFlags[look]) anim!.SetBool(flag, on);
    }

    /// <summary>
    /// The fertilise button: with fertiliser in stock, one unit takes <see cref="Manager_Timers.timeFert"/>
    /// seconds off this succulent's countdown (never below 0), the icon pops up, everything is
    /// saved and the panel closes. A unit is spent only on a numbered succulent, yet the icon, the
    /// saves and the close come whenever there was stock. Without stock the panel just closes.
    /// </summary>
    public void Btn_Fertilize()
    {
        if (!Needs(nameof(Btn_Fertilize), (managerStats, nameof(managerStats)), (managerBuildSaveLoad, nameof(managerBuildSaveLoad)),
                ForInstances(managerTimers, nameof(managerTimers)), (db_Effects?.effect_Gui_Fertilize, "db_Effects.effect_Gui_Fertilize"),
                (managerGUI, nameof(managerGUI)))) return;
        if (managerStats!.item_amount_fert < 1)
        {
            Close_ItemController();
            return;
        }
        foreach (var (i, j) in Instances())
        {
            ref int left = ref managerTimers!.timer_succ[i, j];
            left -= managerTimers.timeFert;
            managerStats.item_amount_fert--;
            if (left < 0) left = 0;
        }
        World.Instantiate(db_Effects!.effect_Gui_Fertilize!, Transform.Position, Quaternion.Identity);
        managerGUI!.SaveAllData();
        Close_ItemController();
    }
}
