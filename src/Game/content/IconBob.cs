using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// Bobs its object up and down about where it was placed and turns it; optionally floats it up.
/// On the spot the renderer poses it from the clock and the object stays put; one that floats up
/// really travels, and moves itself.
/// </summary>
public sealed class IconBob : Component
{
    public float Height = 0.1f;
    public float Period = 1.5f;
    public float Spin = 45f;
    /// <summary>Units per second it drifts upward.</summary>
    public float Rise
    {
        get => rise;
        set
        {
            rise = value;
            WakeSteps();
        }
    }

    float rise;

    Vector3 home;
    float t;

    protected override void Start()
    {
        home = Transform.LocalPosition;
        if (Rise == 0f)
            new InPlaceMotion { Pivot = Transform, Bob = Height, Frequency = MathF.Tau / Period, Phase = -(float)Time.TimeExact, Spin = Spin }.ApplyTo(SceneObject);
    }

    protected override void Update()
    {
        // Bobbing in place is the shader's, from the clock: the frame step has nothing to do until it rises.
        if (rise == 0f)
        {
            SleepSteps();
            return;
        }
        t += Time.DeltaTime;
        Transform.LocalPosition = home + new Vector3(0, Height * MathF.Sin(t * MathF.Tau / Period) + Rise * t, 0);
        Transform.Rotate(new Vector3(0, Spin * Time.DeltaTime, 0));
    }
}
