using Engine;

namespace Terrarium;

/// <summary>Shows its target only while the placer has a ghost following the pointer.</summary>
public sealed class ShowWhilePlacing : Component
{
    public ObjectPlacer? Placer;
    public SceneObject? Target;

    protected override void LateUpdate()
    {
        if (Target is null || Placer is null) return;
        bool show = Placer.IsPlacing;
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }
}
