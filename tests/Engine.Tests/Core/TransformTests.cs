/*
 * Fixes the rotation conventions and the parent and child arithmetic that the rest of the engine
 * relies on. The first tests check the angle helpers alone by turning unit axes, and the later
 * ones apply the same conventions through scene transforms. Forward is +Z, right is +X and up is
 * +Y, and positive yaw turns forward towards right.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations built from sines and cosines leave small rounding
    /// errors in each component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // positive yaw turns clockwise seen from above: forward goes right
    [InlineData(90, 0, 0, 0, -1, 0)]     // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]      // roll leaves forward alone
    public void Euler_angles_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(MathEx.Forward, MathEx.Euler(x, y, z)));

    [Fact]
    public void Roll_applies_before_pitch_and_yaw()
    {
        // z first, then x, then y: the right axis after (0,90,90) points up... rolled up, then yawed.
        var q = MathEx.Euler(0, 90, 90);
        // Roll takes right (1,0,0) up to (0,1,0), and yaw about the vertical leaves it there. With
        // yaw first, right would go to (0,0,-1) and the roll would not move it, so this line tells
        // the two orders apart.
        Near(new Vector3(0, 1, 0), Vector3.Transform(MathEx.Right, q));
        Near(new Vector3(1, 0, 0), Vector3.Transform(MathEx.Forward, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(45, 0, 0)]
    [InlineData(0, 0, 359)]
    [InlineData(300, 123, 200)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        // Different angle triples can describe one rotation, so the angles read back need not
        // equal those put in. The test checks their range, then rebuilds the rotation and measures
        // how far it lies from the first.
        var e = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Assert.InRange(e.X, 0, 360); Assert.InRange(e.Y, 0, 360); Assert.InRange(e.Z, 0, 360);
        Assert.True(MathEx.Angle(MathEx.Euler(x, y, z), MathEx.Euler(e)) < 0.05f, $"{e}");
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_values()
    {
        var host = new HeadlessHost();
        var parent = host.World.Create("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var a = host.World.Create("A");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        // The parent is scaled by two, so a world scale of one means that the child's local scale
        // was halved when it was attached.
        Near(Vector3.One, a.Transform.LossyScale);

        var b = host.World.Create("B");
        b.Transform.Position = new Vector3(0, 0, 1);
        b.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // The local offset (0,0,1) is doubled to (0,0,2), turned by the parent's yaw to (2,0,0),
        // then added to the parent's (10,0,0).
        Near(new Vector3(12, 0, 0), b.Transform.Position);  // 1 forward of a parent turned right and doubled
        Assert.Same(b.Transform, parent.Transform.GetChild(1));
        Assert.Same(a.Transform, parent.Transform.Find("A"));
        Near(new Vector3(0, 0, -1), b.Transform.Right);
    }

    [Fact]
    public void LookAt_Translate_and_Rotate()
    {
        var host = new HeadlessHost();
        var t = host.World.Create("Cam").Transform;
        t.LookAt(new Vector3(5, 0, 0));
        Near(new Vector3(1, 0, 0), t.Forward);
        Near(new Vector3(0, 1, 0), t.Up);
        // Without a space argument the move follows the object's own axes: it faces +X after
        // LookAt, so two units forward give (2,0,0). The next call names world space and adds to Z
        // instead.
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.Position);
        // LookAt already left a yaw of 90 degrees, so another 90 gives 180 and forward points to
        // -Z.
        t.Rotate(new Vector3(0, 90, 0));
        Near(new Vector3(0, 0, -1), t.Forward);
        Assert.Equal(180f, t.EulerAngles.Y, 2);
    }
}
