/*
 * Drives a camera and an avatar with scripted wheel, mouse and key input and checks where they end
 * up. The constructor registers one scene with both objects, boots it and runs a frame, so a test
 * begins with live components and the camera at (0, 2, -5). What a test sets on Input takes effect
 * in the next host.Step(). At 20 frames a second a frame lasts 0.05 s, and the expected pan
 * distance depends on that.
 */
using System.Numerics;
using Engine;
using Terrarium;

namespace Game.Tests.Ambient;

/// <summary>The free camera and the avatar's turning, in a scene of their own (no shipped scene carries them).</summary>
public sealed class FreeCameraTests
{
    readonly HeadlessHost host = new(20);
    Transform camera = null!, avatar = null!;
    InputSystem Input => host.Input();

    public FreeCameraTests()
    {
        host.World.Scenes.Register("Free", w =>
        {
            var c = w.Create("Camera");
            c.Transform.Position = new Vector3(0, 2, -5);
            c.AddComponent<CameraControl>();
            camera = c.Transform;
            var a = w.Create("Avatar");
            a.AddComponent<AvaterRotate>();
            avatar = a.Transform;
        });
        host.Boot("Free");
        host.Step();
    }

    [Fact]
    public void The_wheel_moves_the_camera_along_its_view()
    {
        camera.Rotation = MathEx.Euler(30, 40, 0);
        var forward = camera.Forward;
        // Ten notches make an axis value of 1.
        host.Scroll(10);
        Assert.True(Vector3.Distance(new Vector3(0, 2, -5) + forward, camera.Position) < 1e-5f);
    }

    [Fact]
    public void A_middle_drag_pans_after_its_anchor_frame_and_a_right_drag_turns_in_place()
    {
        Input.SetPointer(new Vector2(300, 200));
        host.Step();
        // Button and pointer both change before the same frame, so the jump from (300, 200) to
        // (340, 180) becomes the anchor and not a pan.
        Input.PressMouse(2);
        Input.SetPointer(new Vector2(340, 180));
        host.Step();
        Assert.Equal(new Vector3(0, 2, -5), camera.Position);   // the press anchors: nothing moves

        Input.SetPointer(new Vector2(350, 190));
        host.Step();
        // −d × frame time × 0.3 along the camera's own axes: d = (10, 10), 1/20 s.
        Assert.True(Vector3.Distance(new Vector3(-0.15f, 2 - 0.15f, -5), camera.Position) < 1e-5f, $"{camera.Position}");
        // With the right button held as well it still pans and does not turn.
        Input.PressMouse(1);
        // This frame takes in the second button with the pointer at rest, so the next move is
        // judged with both buttons held.
        host.Step();
        Input.SetPointer(new Vector2(360, 190));
        host.Step();
        Assert.Equal(Quaternion.Identity, camera.Rotation);
        Input.ReleaseMouse(2);
        Input.ReleaseMouse(1);
        host.Step();

        var at = camera.Position;
        Input.PressMouse(1);
        host.Step();
        Input.SetPointer(new Vector2(370, 200));   // right 10 px and up 10 px: 3° right, 3° up
        host.Step();
        Assert.Equal(at, camera.Position);
        var euler = camera.EulerAngles;
        // Turning up is a negative X angle and the angles read back between 0 and 360, so 3° up
        // comes out as 360 − 3 = 357.
        Assert.Equal(357f, euler.X, 3);
        Assert.Equal(3f, euler.Y, 3);
    }

    [Fact]
    public void Moves_below_a_hundred_thousandth_of_a_pixel_leave_the_anchor_and_add_up()
    {
        Input.SetPointer(Vector2.Zero);
        Input.PressMouse(2);
        host.Step();
        for (int i = 1; i <= 2; i++)
        {
            // The pointer stands at 4e-6 and then 8e-6, both under the 1e-5 limit when measured
            // from the anchor at 0. If the anchor followed the pointer, the last move to 1.2e-5
            // would count as 4e-6 again and no pan would come.
            Input.SetPointer(new Vector2(4e-6f * i, 0));
            host.Step();
            Assert.Equal(new Vector3(0, 2, -5), camera.Position);
        }
        Input.SetPointer(new Vector2(1.2e-5f, 0));
        host.Step();
        Assert.True(camera.Position.X < 0, "three small moves did not add up to a pan");
    }

    [Theory]
    [InlineData(true, false, 5f)]
    [InlineData(false, true, -5f)]
    [InlineData(true, true, 0f)]
    public void The_arrow_keys_turn_the_avatar_5_degrees_a_frame(bool left, bool right, float perFrame)
    {
        if (left) Input.PressKey(Key.Left);
        if (right) Input.PressKey(Key.Right);
        host.Step(3);
        float yaw = avatar.EulerAngles.Y;
        // Left gives 15°, right gives −15° which wraps to 345°, and both together give 360 % 360 =
        // 0.
        Assert.Equal((3 * perFrame + 360) % 360, yaw, 3);
    }
}
