using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// Moves a waiting panel from its corner to the reading spot while an item is being placed, so
/// the rotate buttons and the confirm window that come up in that corner stay free, and back after;
/// with <see cref="ClearOfSlotMenu"/>, a hub panel moves aside while a slot's menu shows instead.
/// </summary>
public sealed class TutorialPanelAside : Component
{
    public (Vector2 Anchor, Vector2 At) Home, Aside;
    public bool ClearOfSlotMenu;
    ObjectPlacer? placer;
    Manager_Hub? hub;

    protected override void Start()
    {
        if (ClearOfSlotMenu) hub = World.Find<Manager_Hub>(Manager_Hub.ObjectName);
        else placer = World.Find<ObjectPlacer>(ObjectSelector.ObjectName);
    }

    protected override void LateUpdate()
    {
        bool placing = placer is not null
            && (placer.IsPlacing || placer.GUI_menu_Confirmation is { ActiveInHierarchy: true })
            || hub?.slotMenu is { ActiveInHierarchy: true };
        var (anchor, at) = placing ? Aside : Home;
        var rect = SceneObject.Rect();
        if (rect.AnchoredPosition != at || rect.Pivot != anchor) rect.Place(anchor, at, rect.SizeDelta);
    }
}
