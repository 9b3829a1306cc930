using Engine;

namespace Terrarium;

/// <summary>
/// On a placed item: a ghost resting in it takes away the board's leave to place; leave comes
/// back when a contact with a "BuiltByPlayer" object ends. OK grants leave itself right before it
/// places, so on that path these writes decide nothing.
/// </summary>
public sealed class Manager_BuiltItem : Component
{
    public const string BuiltTag = "BuiltByPlayer";

    public Manager_BuildMode? managerBuildMode;

    protected override void Start() =>
        managerBuildMode = World.Find<Manager_BuildMode>(Manager_BuildMode.ObjectName);

    protected override void OnTriggerStay(Collider other)
    {
        if (managerBuildMode is not null && other.CompareTag(Catalogue.GhostTag)) managerBuildMode.canPlaceItem = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (managerBuildMode is not null && other.CompareTag(BuiltTag)) managerBuildMode.canPlaceItem = true;
    }
}
