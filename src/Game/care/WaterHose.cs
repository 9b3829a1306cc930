using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The scene's watering can, on "HoseMobile", shared by every plant. While it is enabled it hangs
/// beside the plant being watered, on the camera's side, tips in and pours harder as it goes;
/// disabled, it is put away and pours nothing. A shower enables it for its first five seconds.
/// </summary>
public sealed class WaterHose : Component
{
    /// <summary>The plant to pour on; set by the shower that enables the hose.</summary>
    public Transform? Target;
    /// <summary>What shows of the can while it pours.</summary>
    public SceneObject? Can;
    /// <summary>The water from the spout.</summary>
    public ParticleSystem? Jet;
    /// <summary>How far beside and above the plant the can hangs.</summary>
    public float Beside = 0.62f, Above = 0.85f;
    /// <summary>How far toward the camera, so the can never hides behind the plant.</summary>
    public float Toward = 0.25f;
    /// <summary>Seconds to tip in fully; the jet's emission follows the tilt.</summary>
    public float TipSeconds = 0.6f;
    public float TiltDegrees = 38f;
    public float FullRate = 110f;

    /// <summary>0 when just taken up, 1 when pouring fully.</summary>
    public float Power { get; private set; }

    protected override void OnEnable()
    {
        Power = 0f;
        Can?.SetActive(true);
        Follow();
        Jet?.Play();
    }

    protected override void Update()
    {
        Power = MathF.Min(1f, Power + Time.DeltaTime / MathF.Max(TipSeconds, 0.01f));
        Follow();
        if (Jet is not null) Jet.EmissionRate = FullRate * Power;
    }

    protected override void OnDisable()
    {
        Jet?.Stop();
        Can?.SetActive(false);
    }

    /// <summary>Beside the plant on the camera's right, its spout turned to the plant and tipped by the power.</summary>
    void Follow()
    {
        if (Target is null || !Target.SceneObject.IsAlive) return;
        var camera = Camera.Main(World);
        var side = Flat(camera is null ? MathEx.Right : camera.Transform.Right, MathEx.Right);
        var toward = -Flat(camera is null ? MathEx.Forward : camera.Transform.Forward, MathEx.Forward);
        Transform.Position = Target.Position + side * Beside + toward * Toward + MathEx.Up * Above;
        var facing = MathEx.LookRotation(-side, MathEx.Up);
        Transform.Rotation = facing * Quaternion.CreateFromAxisAngle(MathEx.Right, TiltDegrees * Power * MathEx.Deg2Rad);
    }

    static Vector3 Flat(Vector3 v, Vector3 otherwise)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : otherwise;
    }
}
