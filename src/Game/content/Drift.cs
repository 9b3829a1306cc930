/*
 * Loops an object along a short swaying climb from the position it had at Start; height, sway and
 * size all come from one clock that wraps at Seconds.
 */
using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>A music note climbing from the horn, swaying, and starting again from the bottom.</summary>
public sealed class Drift : Component
{
    public float Phase;
    public float Climb = 1.1f;
    public float Seconds = 2.4f;

    Vector3 home;
    float t;

    protected override void Start()
    {
        home = Transform.LocalPosition;
        // Phase 0.5 with 2.4 seconds starts the clock at 1.2, halfway up.
        t = Phase * Seconds;
    }

    protected override void Update()
    {
        t = (t + Time.DeltaTime) % Seconds;
        float k = t / Seconds;
        Transform.LocalPosition = home + new Vector3(0.25f * MathF.Sin(k * MathF.Tau + Phase * 5f), Climb * k, 0.1f * MathF.Cos(k * MathF.Tau));
        // The sine returns to zero at k = 0.83, so the last sixth of the climb is spent at size
        // 0.02.
        Transform.LocalScale = new Vector3(0.22f * MathF.Sin(MathF.PI * MathF.Min(1f, k * 1.2f)) + 0.02f);
    }
}
