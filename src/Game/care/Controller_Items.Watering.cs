using System.Collections;
using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// Watering, its shower and the rain.
/// <para>
/// A watering takes effect on a succulent only while its countdown stands at 0: the shower plays,
/// the look is refreshed, the stage's reward comes (a chest at stages 1 and 2, experience from 3
/// on), a full stage goes on the countdown, its tick starts and the water-needed icons go. Outside
/// rain every watering the player could afford uses one water, whether or not anything took
/// effect, and then saves; every watering, one refused for lack of water too, closes the panel.
/// </para>
/// </summary>
public sealed partial class Controller_Items
{
    public const string ShowerRoutine = nameof(Effect_WaterShower);
    public const string RainObjectName = "Effect_RainEffect(Clone)";
    /// <summary>How long the water falls and the panels stay shut.</summary>
    public const float ShowerPour = 5f;
    /// <summary>From the end of the pour to the clearing of the planting.</summary>
    public const float ShowerSettle = 2f;
    /// <summary>Between the two pieces of planting going.</summary>
    public const float ShowerClearGap = 0.5f;
    /// <summary>From the clearing (or, with none, from its moment) to the poll opening again.</summary>
    public const float ShowerDry = 2f;

    /// <summary>
    /// The few instances whose watering differs from the rest: 1_17 to 1_19 count as planted the
    /// moment they are watered at all, so their next shower clears the planting even if this watering
    /// did nothing; 6_17 gives a reward chest as well as the experience once mature.
    /// </summary>
    static readonly Dictionary<(int Type, int Instance), WateringQuirk> Quirks = new()
    {
        [(1, 17)] = WateringQuirk.PlantedOnAnyWatering,
        [(1, 18)] = WateringQuirk.PlantedOnAnyWatering,
        [(1, 19)] = WateringQuirk.PlantedOnAnyWatering,
        [(6, 17)] = WateringQuirk.ChestWhenMature,
    };

    [Flags]
    enum WateringQuirk { None = 0, PlantedOnAnyWatering = 1, ChestWhenMature = 2 }

    /// <summary>The water button: see the class summary for what one watering does.</summary>
    public void Btn_Water_Plant() => WaterPlant(saveAtOnce: true);

    /// <summary>
    /// One watering. The rain's waterings share one save in the frame they come in (a rain over a
    /// full terrarium reaches hundreds of items in one physics step, each of which would write
    /// four files); the button's saves at once. The files end the same.
    /// </summary>
    void WaterPlant(bool saveAtOnce)
    {
        if (!Needs("the watering", (managerBuildMode, nameof(managerBuildMode)), (managerStats, nameof(managerStats)),
                (managerBuildSaveLoad, nameof(managerBuildSaveLoad)), ForInstances(managerTimers, nameof(managerTimers)),
                (managerGUI, nameof(managerGUI)))) return;
        managerBuildMode!.canShowGuiItemControl = false;
        if (managerStats!.item_amount_water > 0 || managerStats.isCurrentlyRaining)
        {
            foreach (var (i, j) in Instances()) WaterInstance(i, j);
            if (!managerStats.isCurrentlyRaining) managerStats.item_amount_water--;
            if (saveAtOnce) managerGUI!.SaveAllData();
            else managerGUI!.SaveAllDataShared();
            if (managerStats.tutComplete == 0) AdvanceTutorial();
        }
        managerBuildMode.Gui_CloseItemController();
    }

    /// <summary>
    /// One instance's four tests, planted, stage 1, stage 2 and mature, each reading the countdown
    /// and the stage afresh. The first that holds fills the countdown, so one watering takes effect
    /// once at most.
    /// </summary>
    void WaterInstance(int type, int instance)
    {
        var timers = managerTimers!;
        var quirk = Quirks.GetValueOrDefault((type, instance));
        if (quirk.HasFlag(WateringQuirk.PlantedOnAnyWatering)) destroyWateronGrowthStart = true;
        ref int left = ref timers.timer_succ[type, instance];
        ref int stage = ref timers.Current_Stage_succ[type, instance];

        if (left == 0 && stage == 0)
        {
            destroyWateronGrowthStart = true;
            TakeEffect(type, instance, reward: null);
        }
        if (left == 0 && stage is 1 or 2) TakeEffect(type, instance, CheckForRewards);
        if (left == 0 && stage >= 3)
            TakeEffect(type, instance, quirk.HasFlag(WateringQuirk.ChestWhenMature) ? () => { CheckForRewards(); GiveXP(); } : GiveXP, mature: true);
    }

    /// <summary>
    /// What every test that holds does: shower, look, reward, a full stage and its tick, no more
    /// icons. A mature plant stays mature: stage 4 (due) goes back to 3 for its next round.
    /// </summary>
    void TakeEffect(int type, int instance, Action? reward, bool mature = false)
    {
        StartRoutine(ShowerRoutine);
        CheckCurrentStageGrowth();
        reward?.Invoke();
        managerTimers!.timer_succ[type, instance] = managerTimers.time_stagegrowth;
        if (mature) managerTimers.Current_Stage_succ[type, instance] = 3;
        managerTimers.StartGrowth(type, instance);
        // Every icon goes, the one still on its way included: a watered plant never shows thirst.
        RemoveWaterIcons();
    }

    /// <summary>The tutorial's next page, on fertiliser, after the first watering.</summary>
    void AdvanceTutorial() => managerTut?.Btn_Tut_Stage_7_tellaboutfert();

    /// <summary>
    /// The shower: five seconds of water on the plant with the panels shut, then two seconds to
    /// settle; a plant watered at planting then loses its dug soil and, half a second later, its
    /// seed label, whichever of the two is still there. Two seconds after that (or after the settle,
    /// with nothing to clear) the poll opens again. A missing effect or reference skips its own
    /// step only, so the panels and the poll always come back.
    /// </summary>
    IEnumerator Effect_WaterShower()
    {
        canCheckforWater = false;
        var at = Transform.Position;
        if (db_Effects is { } effects)
        {
            if (effects.effect_WaterShower is { } shower) World.Instantiate(shower, at, Quaternion.Identity, Transform);
            if (effects.effect_SoilWet is { } soil) World.Instantiate(soil, at, Quaternion.Identity);
        }
        // The shower goes on without its effects, so the panels and the poll still come back.
        else Needs("the shower's effects", (db_Effects, nameof(db_Effects)));
        if (managerAudio?.sfx_Water is [{ } splash, ..]) World.Instantiate(splash, at, Quaternion.Identity);
        if (effectWater_Part.Alive())
        {
            // The one shower of the scene falls where this plant stands.
            effectWater_Part!.Transform.Position = at;
            effectWater_Part.Play();
        }
        if (managerWater.Alive())
        {
            managerWater!.Target = Transform;
            managerWater.Enabled = true;
        }
        if (managerGUI.Alive()) managerGUI!.canShowGui_ItemCont = false;

        yield return new WaitSeconds(ShowerPour);
        if (managerGUI.Alive()) managerGUI!.canShowGui_ItemCont = true;
        if (effectWater_Part.Alive()) effectWater_Part!.Stop();
        if (managerWater.Alive()) managerWater!.Enabled = false;
        if (managerBuildMode.Alive()) managerBuildMode!.canShowGuiItemControl = true;

        yield return new WaitSeconds(ShowerSettle);
        if (destroyWateronGrowthStart)
        {
            DestroyChild(PlantLooks.SoilName);
            yield return new WaitSeconds(ShowerClearGap);
            DestroyChild(PlantLooks.TagName);
        }
        yield return new WaitSeconds(ShowerDry);
        canCheckforWater = true;
    }

    void DestroyChild(string name)
    {
        if (LiveChild(name) is { } child) World.Destroy(child);
    }

    /// <summary>The rain of the Wand of Rain waters whatever it reaches while it falls, and costs no water.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name != RainObjectName) return;
        if (managerStats is { isCurrentlyRaining: true }) WaterPlant(saveAtOnce: false);
    }
}
