using Engine;

namespace Terrarium;

/// <summary>
/// The placer on "PlayerController", beside the selector: it holds the entry to place and the
/// number of the chosen item within its tab, answers its own toggle key, and learns from the
/// selector whether the pointer is over the menu. The ghost itself hooks in through
/// <see cref="CreateGhostObject"/> and <see cref="DestroyGhostObject"/>.
/// </summary>
public sealed partial class ObjectPlacer : Component
{
    /// <summary>Item number k (position + 1) of the chosen entry within the selected tab; the accounting reads it.</summary>
    public int isPlacing_Buildable;
    public BuildItem? objectToPlace;
    /// <summary>Switches placing on and off; the selector copies it as its own menu key.</summary>
    public Key toggleKey = Key.E;
    public bool isActive = true;
    /// <summary>Placing mode: the ghost follows the pointer and the confirm window may open.</summary>
    public bool canPlace;
    /// <summary>Written by the selector every physics step while its menu is open.</summary>
    public bool mouseIsNotOnUI = true;

    public Key ToggleKey() => toggleKey;
    public bool IsActive() => isActive;

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey) && isActive) Toggle(!canPlace);
    }

    public void Toggle() => Toggle(!canPlace);

    public void Toggle(bool val)
    {
        canPlace = val;
        if (val) CreateGhostObject();
        else DestroyGhostObject();
    }

    public void Enable(bool val)
    {
        isActive = val;
        Toggle(false);
    }

    /// <summary>Keeps <paramref name="item"/> as the entry to place when it is valid; otherwise the previous one stays.</summary>
    public void SetObjectToPlace(BuildItem? item)
    {
        if (item is not null && item.isValid(Log)) objectToPlace = item;
        else Log.Info("Invalid item!");
    }

    /// <summary>Makes a valid entry the one to place and gives it a ghost; an invalid one changes nothing.</summary>
    public void SetObjectToPlaceAndCreateGhost(BuildItem? item)
    {
        if (item is null || !item.isValid(Log))
        {
            Log.Info("invalid Item!");
            return;
        }
        SetObjectToPlace(item);
        CreateGhostObject();
    }

    public void SetIsMouseNotOnUI(bool val) => mouseIsNotOnUI = val;

    partial void CreateGhostObject();
    partial void DestroyGhostObject();
}
