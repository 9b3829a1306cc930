using Engine;

namespace Terrarium;

/// <summary>
/// Keeps the showcase on the table of the container shown, and its stand shown only while a pot
/// stands on it.
/// </summary>
public sealed class Showcase : Component
{
    public SceneObject? Stand;
    public Manager_Containers? Containers;

    protected override void LateUpdate()
    {
        if (Stand is null) return;
        bool any = false;
        foreach (var child in Transform.Children)
            if (child.SceneObject != Stand && child.SceneObject.ActiveSelf) { any = true; break; }
        Stand.SetActive(any);
        if (Containers is null) return;
        foreach (var c in Containers.Container)
            if (c is { ActiveSelf: true } && c.GetComponent<ShowcaseSeat>() is { } seat)
            {
                Transform.Position = seat.At;
                break;
            }
    }
}
