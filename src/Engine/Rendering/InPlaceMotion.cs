namespace Engine;

/// <summary>
/// A motion a mesh makes on the spot, about a pivot, worked out where it is drawn from the game
/// clock: the renderer poses it afresh each frame while its object's transform stays as it is, so
/// nothing is moved, tracked or stored for it. At clock time t, with s = t + <see cref="Phase"/>:
/// <list type="bullet">
/// <item>scaled across (x and z) about the pivot by m - h·cos(<see cref="Frequency"/>·s), where m and h
/// are the middle and half the span of <see cref="PulseFrom"/> .. <see cref="PulseTo"/>;</item>
/// <item>turned about the vertical through the pivot by <see cref="Spin"/>·s + <see cref="Sway"/>·sin(<see cref="SwayFrequency"/>·s) degrees;</item>
/// <item>lifted by <see cref="Bob"/>·sin(<see cref="Frequency"/>·s).</item>
/// </list>
/// A mesh that moves so casts no shadow (a hovering shadow that stood still would look wrong, and
/// one that followed would redraw the shadow map every frame). One motion is shared by the
/// renderers of a group that moves as one.
/// </summary>
public sealed class InPlaceMotion
{
    public required Transform Pivot { get; init; }
    public float Bob { get; init; }
    /// <summary>Radians a second, of the bob and the pulse.</summary>
    public float Frequency { get; init; }
    /// <summary>Seconds added to the clock.</summary>
    public float Phase { get; init; }
    /// <summary>Degrees a second.</summary>
    public float Spin { get; init; }
    /// <summary>Degrees each way.</summary>
    public float Sway { get; init; }
    /// <summary>Radians a second.</summary>
    public float SwayFrequency { get; init; }
    /// <summary>
    /// So slow that a picture of it stays good for a while (a dome of stars turning a fraction of
    /// a degree a second): the renderer keeps it in the kept frame, posed at the clock that frame
    /// was drawn at, and draws the frame afresh about once a second while it is in it, instead of
    /// drawing it again every frame.
    /// </summary>
    public bool MayBeKept { get; init; }
    public float PulseFrom { get; init; } = 1f;
    public float PulseTo { get; init; } = 1f;

    /// <summary>The largest factor by which the motion takes a point further from the pivot across.</summary>
    public float MaxPulse => Math.Max(1f, Math.Max(Math.Abs(PulseFrom), Math.Abs(PulseTo)));

    /// <summary>Degrees turned about the vertical through the pivot at clock time <paramref name="time"/>.</summary>
    public float TurnAt(double time)
    {
        float s = (float)time + Phase;
        return Spin * s + Sway * MathF.Sin(SwayFrequency * s);
    }

    /// <summary>Hands this motion to every mesh renderer at or under <paramref name="root"/>.</summary>
    public void ApplyTo(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Motion = this;
    }
}
