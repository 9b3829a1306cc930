using Engine;

namespace Terrarium;

/// <summary>
/// The stock check and the booking of a placement, over the placement table: at most
/// <see cref="ItemKindRow.Cap"/> of a type stand in a terrarium, and each takes one from the stock.
/// Both run inside one OK press, the booking only once the check has passed, and before the new
/// item exists, so its numbering reads the counter just raised.
/// </summary>
public sealed partial class ObjectPlacer
{
    /// <summary>The removal mode on this object, when the scene has one, goes off while placing.</summary>
    partial void RemoverOff();

    /// <summary>Lets the placement through when the chosen item has stock and fewer than 20 stand; never refuses by itself.</summary>
    public void CalculateResources()
    {
        if (managerStats is null || managerBuildMode is null) return;
        if (PlacementTable.Row(managerBuildMode.Gui_Tab_Selected, isPlacing_Buildable) is not var (stock, built)) return;
        if (managerStats.IntField(stock) >= 1 && managerStats.IntField(built) <= ItemKindRow.Cap - 1)
            managerBuildMode.resourcesAmountMet = true;
    }

    public const string NoStockText = "None in stock";
    public static readonly string CapText = $"{ItemKindRow.Cap} of these already stand here";

    /// <summary>
    /// Why OK would refuse the chosen item (the check of <see cref="CalculateResources"/>, read
    /// without its effect), or null when it may be booked: the confirm window says so in place of
    /// its question, and the ghost shows its no-build look.
    /// </summary>
    public string? RefusalReason()
    {
        if (managerStats is null || managerBuildMode is null) return null;
        if (PlacementTable.Row(managerBuildMode.Gui_Tab_Selected, isPlacing_Buildable) is not var (stock, built)) return null;
        if (managerStats.IntField(stock) < 1) return NoStockText;
        if (managerStats.IntField(built) > ItemKindRow.Cap - 1) return CapText;
        return null;
    }

    /// <summary>The ghost's look follows the chosen item's refusal; called whenever the choice changes.</summary>
    public void RefreshRefusal()
    {
        if (HasGhost && ghostObjInstance!.SceneObject.GetComponentInChildren<Trigger_GhostCollision>() is { } contacts)
            contacts.Refused = RefusalReason() is not null;
    }

    /// <summary>
    /// Books the placement: built counter +1 and stock −1. Succulents count only while slot 1 is
    /// built, and also put their type on the showcase and, for the first three while the tutorial
    /// runs, move it on to watering. Then the tab's challenges are tested.
    /// </summary>
    public void CalculatePlacedIemAmount()
    {
        if (managerStats is not { } stats || managerBuildMode is null) return;
        int tab = managerBuildMode.Gui_Tab_Selected, k = isPlacing_Buildable;
        if (PlacementTable.Row(tab, k) is var (stock, built))
        {
            if (tab != 1)
            {
                stats.IntField(built)++;
                stats.IntField(stock)--;
            }
            else if (stats.current_build_slot == 1)
            {
                stats.IntField(built)++;
                stats.IntField(stock)--;
                stats.displayItem_Succ[k] = 1;
                if (k <= 3 && stats.tutComplete == 0) managerTut?.Btn_Tut_Stage_6_watertheplant();
            }
        }
        PlacementChallenges.Test(stats, tab);
    }
}
