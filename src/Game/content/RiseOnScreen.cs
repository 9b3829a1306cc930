using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>Moves a world-pinned pop-up up the screen while it fades, then removes its object.</summary>
public sealed class RiseOnScreen : Component
{
    public WorldAnchor? Anchor;
    public CanvasGroup? Group;
    public float Seconds = 1.8f;
    public float Pixels = 70f;

    float age;

    protected override void Update()
    {
        age += Time.DeltaTime;
        float k = Math.Clamp(age / Seconds, 0f, 1f);
        if (Anchor is not null) Anchor.ScreenOffset = new Vector2(0, Pixels * (1f - (1f - k) * (1f - k)));
        if (Group is not null) Group.Alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        if (age >= Seconds) World.Destroy(SceneObject);
    }
}
