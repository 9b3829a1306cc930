using Engine;

namespace Terrarium.Content;

/// <summary>Breathes its object's size across between two scales; the renderer works it out from the clock.</summary>
public sealed class Pulse : Component
{
    public float Period = 1.5f;
    public float From = 0.9f;
    public float To = 1.1f;

    protected override void Start() =>
        new InPlaceMotion { Pivot = Transform, Frequency = MathF.Tau / Period, Phase = -(float)Time.TimeExact, PulseFrom = From, PulseTo = To }.ApplyTo(SceneObject);
}
