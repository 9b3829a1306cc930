using System.Collections;
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// Deleting the item: its panel's delete button and a pest that eats it both come here. The
/// routine "enum_Delete" runs in three steps.
/// <list type="number">
/// <item>At once: the item stops capturing its pose, then waits <see cref="delayDelete"/> (0.1 s; 1.15 s for a pest).</item>
/// <item>The removal sound plays where the item stands, and every instance the item is undoes its
/// bookkeeping: its saved position goes to 0, its built counter drops (never below 0), its stock
/// gets the unit back (not for a succulent a pest ate), a succulent's countdown stops and empties,
/// and its number is freed for the next placement. The panel lock opens; 0.1 s wait.</item>
/// <item>The slot's layout file and everything else are saved, and the item goes with its children.</item>
/// </list>
/// An item is removed once: a second request while one is under way (two pests, or a pest and
/// the button) is ignored, and the item opens no panel meanwhile. Leaving the scene during a wait
/// ends the routine with the item, before anything has changed or after the bookkeeping but
/// before the saves, which the way out makes itself.
/// <para>
/// A mushroom has no number to free and no position in the layout file: deleting one only gives
/// its counter and its unit back, so it neither returns on the next visit nor counts towards the
/// cap. An item with no placed-item component at all (the families nothing numbers) just goes.
/// </para>
/// </summary>
public sealed partial class Controller_Items
{
    /// <summary>How long a pest chews before the item goes.</summary>
    public const float PestDelay = 1.15f;
    /// <summary>From the bookkeeping to the saves and the destroy.</summary>
    public const float DeleteSaveDelay = 0.1f;

    /// <summary>A removal has been asked for; the item is on its way out.</summary>
    public bool IsBeingRemoved { get; private set; }

    /// <summary>The delete button: starts "enum_Delete", whose first step runs within this call.</summary>
    public void Btn_DeleteItem()
    {
        if (IsBeingRemoved) return;
        IsBeingRemoved = true;
        StartRoutine(nameof(enum_Delete));
    }

    /// <summary>
    /// A pest got the item: it goes after the pest's longer wait, and a succulent's seed is lost.
    /// An item already on its way out keeps the removal it has, refund and all.
    /// </summary>
    public void Btn_DeleteItem_Eaten()
    {
        if (IsBeingRemoved) return;
        delayDelete = PestDelay;
        canRetriveItem = false;
        Btn_DeleteItem();
    }

    /// <summary>The removal routine; see the class summary.</summary>
    public IEnumerator enum_Delete()
    {
        var placed = managerBuildSaveLoad.Alive() ? managerBuildSaveLoad : null;
        if (placed is not null) placed.canSaveData = false;
        yield return new WaitSeconds(delayDelete);
        // An item removed straight after it was placed may still be taking its number; only a
        // number it holds gives its unit back.
        if (placed is { NumberFinal: false }) yield return new WaitUntil(() => placed.NumberFinal);

        if (placed is not null) placed.canSaveData = false;
        // Every manager the bookkeeping touches, before it touches any, so a scene without one
        // leaves the item as it stood rather than half removed.
        if (!Needs("the removal", (managerStats, nameof(managerStats)), (managerBuildData, nameof(managerBuildData)),
                (managerTimers, nameof(managerTimers)), (managerDelete, nameof(managerDelete)),
                (managerBuildMode, nameof(managerBuildMode)), (managerGUI, nameof(managerGUI))))
            yield break;
        PlayRemovedSound();
        if (placed is not null) RemoveInstances(placed);
        managerBuildMode!.canShowGuiItemControl = true;
        if (placed is not null) placed.canSaveData = false;
        yield return new WaitSeconds(DeleteSaveDelay);

        placed?.SaveInProperSlot();
        canCheckforWater = false;
        managerGUI!.SaveAllData();
        World.Destroy(SceneObject);
    }

    /// <summary>The removal sound, left standing in the scene where the item was, so it outlives it.</summary>
    void PlayRemovedSound()
    {
        var sound = managerAudio?.sfx_ItemRemoved is [{ } first, ..] ? first : null;
        if (!Needs(nameof(PlayRemovedSound), (managerAudio, nameof(managerAudio)), (sound, "managerAudio.sfx_ItemRemoved[0]"))) return;
        World.Instantiate(sound!, Transform.Position, Quaternion.Identity);
    }

    /// <summary>Every key that holds a number 1..20 is an instance this item is, and each one goes.</summary>
    void RemoveInstances(Manager_BuildSaveLoad placed)
    {
        foreach (var (row, type, instance) in placed.NumberedKeys()) RemoveInstance(row, type, instance);
        for (int instance = 1; instance <= ItemKindRow.Cap; instance++)
            if (placed.IsMushroom(instance))
            {
                GiveBack(ItemKinds.Of(ItemKind.Mushroom), 1);
                break;
            }
    }

    void RemoveInstance(ItemKindRow row, int type, int instance)
    {
        managerBuildData!.ClearPosition(row.Kind, type, instance);
        GiveBack(row, type);
        if (row.Grows)
        {
            managerTimers!.CancelInvoke(GrowthNames.Tick(type, instance));
            managerTimers.Current_Stage_succ[type, instance] = 0;
            managerTimers.timer_succ[type, instance] = 0;
        }
        if (row.FreesNumber) managerDelete!.Freed(row.Kind, type, instance) = true;
    }

    /// <summary>One fewer standing, one more in stock (unless a pest ate a kind it keeps).</summary>
    void GiveBack(ItemKindRow row, int type)
    {
        ref int built = ref managerStats!.Built(row.Kind, type);
        if (built > 0) built--;
        if (canRetriveItem || row.RefundsWhenEaten) managerStats.Stock(row.Kind, type)++;
    }
}
