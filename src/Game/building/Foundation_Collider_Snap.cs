using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// One edge of a placed town-builder tile, a trigger child tagged by its side ("Snap_L", "Snap_R",
/// "Snap_U", "Snap_D"). A following tile that touches it is pulled against that side, one tile's
/// size away from this tile, and marked snapped; an edge with any other tag marks it snapped where
/// it is. A vertical wall's edges also switch its fill pieces.
/// </summary>
public sealed class Foundation_Collider_Snap : Component
{
    public Foundation? foundationScript;
    /// <summary>The size of the parent tile's collider bounds: how far a neighbour lands from its centre.</summary>
    public Vector3 sizeOfFoundation;
    public SceneObject? Wall_V_Fill_L;
    public SceneObject? Wall_V_Fill_R;
    public int isFenceObj;
    public int isWall_H_Obj;
    /// <summary>1 on a vertical wall's edges: only then do the fill operations act.</summary>
    public int isWall_V_Obj;

    /// <summary>Where each side puts the tile it pulls in, from the parent's position and size; null leaves it where it is.</summary>
    static Vector3? Offset(string side, Vector3 size) => side switch
    {
        "Snap_L" => new Vector3(-size.X, 0, 0),
        "Snap_R" => new Vector3(size.X, 0, 0),
        "Snap_U" => new Vector3(0, 0, size.Z),
        "Snap_D" => new Vector3(0, 0, -size.Z),
        _ => null,
    };

    protected override void Start()
    {
        var parent = Transform.Parent?.SceneObject;
        foundationScript = parent?.GetComponent<Foundation>();
        if (parent?.GetComponent<Collider>() is { } body) sizeOfFoundation = body.Bounds.Size;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Build.isBuilding || !other.SceneObject.CompareTag(Trigger_GhostCollision.FoundationTag)) return;
        if (foundationScript is not { isPlaced: true } own) return;
        // A tile's own collider touches its own edges; only another tile is pulled in.
        if (other.SceneObject.GetComponent<Foundation>() is not { isSnapped: false } tile || tile == own) return;
        tile.isSnapped = true;
        tile.mousePosX = Input.GetAxis("Mouse X");
        tile.mousePosY = Input.GetAxis("Mouse Y");
        var p = own.Transform.Position;
        if (Offset(Tag, sizeOfFoundation) is { } offset)
            tile.Transform.Position = new Vector3(p.X + offset.X, 0, p.Z + offset.Z);
    }

    public void Set_Fill_R() => SetFill(right: true);
    public void Set_Fill_L() => SetFill(right: false);

    void SetFill(bool right)
    {
        if (isWall_V_Obj != 1) return;
        Wall_V_Fill_R?.SetActive(right);
        Wall_V_Fill_L?.SetActive(!right);
    }
}
