using Engine;

namespace Terrarium;

/// <summary>Removes its object after a while.</summary>
public sealed class SelfDestruct : Component
{
    public float After = 1f;

    protected override void Start() => World.Destroy(SceneObject, After);
}
