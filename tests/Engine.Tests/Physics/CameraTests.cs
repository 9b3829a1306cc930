/*
 * Checks that the camera's conversions between world, screen and viewport agree with each other
 * and with its matrices, and how cameras are found in a world. The expected numbers rest on a 1280
 * by 720 screen whose y grows upwards. Most conversion checks are round trips from a moved and
 * turned camera, run in perspective and orthographic, because a mistake in one direction then
 * shows up in the other.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class CameraTests
{
    /// <summary>
    /// Moved and turned about two axes, so a swapped axis or a missing rotation cannot go
    /// unnoticed.
    /// </summary>
    static Camera MakeCamera(HeadlessHost host, bool orthographic = false)
    {
        var o = host.World.Create("Cam");
        o.Transform.Position = new Vector3(3, 14, -2);
        o.Transform.EulerAngles = new Vector3(45, 30, 0);
        return o.AddComponent(new Camera { Orthographic = orthographic, OrthographicSize = 6, FieldOfView = 50 });
    }

    [Fact]
    public void World_to_screen_puts_the_view_centre_mid_screen_and_the_edge_of_the_field_of_view_at_the_top()
    {
        var host = new HeadlessHost();
        var cam = host.World.Create("Cam").AddComponent(new Camera { FieldOfView = 60 });
        // An untouched camera sits at the origin looking along +z, so this point is mid-screen;
        // the third value is its depth, 10.
        Assert.Equal(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // Half of the 60 degree field gives 10 * tan(30°) = 5.77 up at depth 10; the aspect ratio
        // widens that to 10.26 sideways.
        float up = 10 * MathF.Tan(30 * MathEx.Deg2Rad);
        var top = cam.WorldToScreenPoint(new Vector3(up * 1280f / 720f, up, 10));
        Assert.Equal(1280, top.X, 2);
        Assert.Equal(720, top.Y, 2);
        // 640 / 1280 = 0.5 and 180 / 720 = 0.25, while the depth passes through unchanged.
        Assert.Equal(new Vector3(0.5f, 0.25f, 3), cam.ScreenToViewportPoint(new Vector3(640, 180, 3)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_ray_passes_through_the_points_that_show_at_that_pixel(bool orthographic)
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host, orthographic);
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(640, 360), new Vector2(1280, 720), new Vector2(100, 650) })
        {
            var ray = cam.ScreenPointToRay(pixel);
            // Points near and far along the ray must land on the same pixel; one distance alone
            // would not show a wrong direction.
            foreach (float along in new[] { 1f, 7f, 40f })
            {
                var screen = cam.WorldToScreenPoint(ray.GetPoint(along));
                Assert.Equal(pixel.X, screen.X, 1);
                Assert.Equal(pixel.Y, screen.Y, 1);
            }
            var world = cam.ScreenToWorldPoint(new Vector3(pixel, 12));
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(12, back.Z, 3);
            Assert.Equal(pixel.X, back.X, 1);
        }
        Assert.Equal(cam.Transform.Forward.X, cam.ScreenPointToRay(new Vector2(640, 360)).Direction.X, 4);
    }

    [Fact]
    public void The_projection_matrix_agrees_with_world_to_viewport()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host);
        var p = new Vector3(4, 3, 8);
        // The vector stands on the left, so the world-to-camera matrix comes first and the
        // projection second.
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(p, 1), cam.WorldToCameraMatrix), cam.ProjectionMatrix);
        var viewport = cam.WorldToViewportPoint(p);
        // Dividing by W gives -1 to 1, which is shifted and halved into the viewport's 0 to 1.
        Assert.Equal(viewport.X, (clip.X / clip.W + 1) / 2, 4);
        Assert.Equal(viewport.Y, (clip.Y / clip.W + 1) / 2, 4);
        // Depth after the divide runs from 0 to 1, not from -1 to 1.
        Assert.InRange(clip.Z / clip.W, 0f, 1f);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_all_cameras_come_by_depth()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var a = w.Create("A").AddComponent(new Camera { Depth = 2 });
        var b = w.Create("B").AddComponent(new Camera { Depth = -1 });
        var c = w.Create("C").AddComponent(new Camera { Depth = 2 });
        // With no camera tagged, the one with the lowest depth is expected.
        Assert.Same(b, Camera.Main(w));
        c.SceneObject.Tag = "MainCamera";
        Assert.Same(c, Camera.Main());
        // Cameras of equal depth keep their order of creation, a before c, and c's tag does not
        // move it forward.
        Assert.Equal(new[] { b, a, c }, Camera.All(w));
    }
}
