using System.Collections;
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The water-need check and the water-needed icon. A succulent needs water once its countdown has
/// run out (below 1) at any stage of 0 or more. A check that finds the need starts the icon
/// routine: 1.2 s later the icon appears at the plant, 0.5 s after that it is hung on the plant and
/// moves with it. A plant shows one icon at most: the routine looks again when its time comes, and
/// makes none while the plant is watered, already shows one, or has one on its way.
/// </summary>
public sealed partial class Controller_Items
{
    public const string WaterIconName = "Effect_WaterReq(Clone)";
    public const float FirstCheckDelay = 1.5f;
    public const float IconDelay = 1.2f;
    public const float IconAttachDelay = 0.5f;

    /// <summary>The icon spawned and not yet hung on the plant.</summary>
    SceneObject? iconOnItsWay;

    /// <summary>The start routine: opens the poll and checks once, 1.5 s after the item starts.</summary>
    IEnumerator CheckIfWaterNeeded_enum()
    {
        yield return new WaitSeconds(FirstCheckDelay);
        canCheckforWater = true;
        CheckIfWaterNeeded();
    }

    /// <summary>
    /// Starts one icon routine for each instance of this item that needs water. It ignores the
    /// poll's gate, so the numbering and a direct call check whenever they like.
    /// </summary>
    public void CheckIfWaterNeeded()
    {
        if (!Needs(nameof(CheckIfWaterNeeded), (managerBuildSaveLoad, nameof(managerBuildSaveLoad)), ForInstances(managerTimers, nameof(managerTimers)))) return;
        foreach (var (i, j) in Instances())
            if (NeedsWater(i, j)) ShowWaterNotification();
    }

    bool NeedsWater(int type, int instance) =>
        managerTimers!.timer_succ[type, instance] < 1 && managerTimers.Current_Stage_succ[type, instance] >= 0;

    /// <summary>Whether any instance of this item needs water now.</summary>
    bool NeedsWaterNow()
    {
        if (!managerBuildSaveLoad.Alive() || !managerTimers.Alive()) return false;
        foreach (var (i, j) in Instances())
            if (NeedsWater(i, j)) return true;
        return false;
    }

    void ShowWaterNotification() => StartRoutine(nameof(ShowWaterNotification_enum));

    IEnumerator ShowWaterNotification_enum()
    {
        yield return new WaitSeconds(IconDelay);
        // Several checks may have asked in the meantime; the first to arrive shows the one icon.
        if (iconOnItsWay.Alive() || WaterIcon() is not null || !NeedsWaterNow()) yield break;
        if (!Needs("the water icon", (db_Effects?.effect_Gui_Water, "db_Effects.effect_Gui_Water"))) yield break;
        var icon = World.Instantiate(db_Effects!.effect_Gui_Water!, Transform.Position, Quaternion.Identity);
        iconOnItsWay = icon;
        yield return new WaitSeconds(IconAttachDelay);
        iconOnItsWay = null;
        if (icon.IsAlive) icon.Transform.SetParent(Transform, keepWorldPose: true);
    }

    /// <summary>The icon hanging on the plant, if there is one.</summary>
    public SceneObject? WaterIcon() => LiveChild(WaterIconName);

    /// <summary>The first child of that name not yet destroyed.</summary>
    SceneObject? LiveChild(string name)
    {
        foreach (var child in Transform.Children)
            if (child.SceneObject.Name == name && child.SceneObject.IsAlive) return child.SceneObject;
        return null;
    }

    /// <summary>Takes away every water-needed icon of the plant, the one on its way included.</summary>
    public void RemoveWaterIcons()
    {
        foreach (var child in Transform.Children.ToArray())
            if (child.SceneObject.Name == WaterIconName) World.Destroy(child.SceneObject);
        if (iconOnItsWay.Alive()) World.Destroy(iconOnItsWay);
        iconOnItsWay = null;
    }

    /// <summary>An icon still on its way belongs to the plant as much as one hung on it: it goes with it.</summary>
    protected override void OnDestroy()
    {
        if (iconOnItsWay.Alive()) World.Destroy(iconOnItsWay);
    }
}
