using Engine;

namespace Terrarium;

/// <summary>
/// Marks the pivot parent "Temp_Ghost_Pivot_Parent" that holds a ghost whose own origin is not at
/// its base, so moving the parent to a surface point sets the ghost's base on it.
/// </summary>
public sealed class PivotHelper : Component
{
    public const string ObjectName = "Temp_Ghost_Pivot_Parent";

    /// <summary>Hands the ghost back, unparented where it stands, and removes the parent 0.1 s later.</summary>
    public Transform? DeletePivot()
    {
        if (Transform.ChildCount == 0) return null;
        var ghost = Transform.GetChild(0);
        ghost.SetParent(null, true);
        World.Destroy(SceneObject, 0.1f);
        return ghost;
    }
}
