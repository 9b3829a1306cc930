/*
 * Plays the game from the hub into slot 1's build scene and checks what the camera rig does with
 * pointer, wheel, touch and button input. Most tests first call Enter, which runs the intro out,
 * then set input or press the camera button, advance the host by steps or seconds, and compare the
 * rig's pose, field of view or flags. Input and scene changes count only once the host has
 * stepped, so the order of set, step and assert matters. xUnit builds a new instance for each test
 * case, so the save folder and game are not shared between cases.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.BuildScene;

/// <summary>The build camera in a build scene entered from the hub: pan, zoom, the intro, the camera button's modes, the lift zones, effects and clouds.</summary>
public sealed class CameraTests : IDisposable
{
    readonly SaveFolder folder = new();
    readonly ShellGame game;

    public CameraTests() => game = new ShellGame(folder);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Looked up afresh on each read, so it follows the loaded scene. It needs the build scene:
    /// where no rig object is found, the read throws.
    /// </summary>
    CameraHandler Rig => game.World.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!;
    Camera Cam => Rig.cam!;
    InputSystem Input => game.World.InputSystem();

    /// <summary>Enters slot 1 and lets the intro end.</summary>
    CameraHandler Enter(Action<Manager_Stats>? before = null)
    {
        game.ToHub();
        // Runs at the hub, before the slot is entered, so the build scene already loads with the
        // changed stats.
        before?.Invoke(game.Stats);
        game.EnterSlot(1, 1);
        // Just past the four seconds of the intro, so the tests start with the view in its resting
        // state.
        game.Host.RunFor(4.1);
        return Rig;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(9)]
    public void At_the_intros_end_the_whole_container_fills_the_view_between_the_bars(int model)
    {
        Enter(stats => stats.Terrarium_Contain_Slot[1] = model);
        var points = Scenes.ShownContainerPoints(game.World);
        Assert.NotEmpty(points);
        // Started at the opposite ends so that the first point replaces both. The bounds below
        // allow a span of at most 0.87 - 0.18 = 0.69, and the last assertion wants more than 0.52
        // of it.
        float low = 1, high = 0;
        foreach (var p in points)
        {
            var v = Cam.WorldToViewportPoint(p);
            // A point behind the camera can still project to X and Y inside the view, hence the
            // check on Z.
            Assert.True(v.Z > 0 && v.X >= 0.07f && v.X <= 0.93f && v.Y >= 0.18f && v.Y <= 0.87f, $"Container {model}: {p} shows at {v}.");
            (low, high) = (MathF.Min(low, v.Y), MathF.Max(high, v.Y));
        }
        // Near enough that the container, and what grows in it, is not lost in the table.
        Assert.True(high - low > 0.52f, $"Container {model} spans only {high - low:0.00} of the view's height.");
    }

    /// <summary>
    /// The tolerance bounds the straight distance over the three axes together. Used on Euler
    /// angles it does not wrap: 359.99 against 0 counts as far apart.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, was {actual}.");

    /// <summary>
    /// Steps after each change so that the game sees a press at the start point, a move with the
    /// button held, and a release as three separate frames.
    /// </summary>
    void MouseDrag(Vector2 from, Vector2 to)
    {
        Input.SetPointer(from);
        Input.PressMouse();
        game.Host.Step();
        Input.SetPointer(to);
        game.Host.Step();
        Input.ReleaseMouse();
        game.Host.Step();
    }

    /// <summary>
    /// 128 pixels across and 72 pixels up both move the camera 1.8 units, so the pan per pixel
    /// differs by axis. The far drags give the rectangle: x from -120 to 100, z from -178 to 80. A
    /// null leaves that axis unchecked.
    /// </summary>
    [Theory]
    // A drag right moves the camera toward -x (the ground follows the pointer); far drags stop at the rectangle.
    [InlineData(false, 128f, 0f, -1.8f, 0f)]
    [InlineData(false, 0f, 72f, 0f, -1.8f)]
    [InlineData(false, 1e6f, 0f, -120f, null)]
    [InlineData(false, -1e6f, 0f, 100f, null)]
    [InlineData(false, 0f, -1e6f, null, 80f)]
    [InlineData(true, 0f, 1e6f, null, -178f)]
    [InlineData(true, -128f, 0f, 1.8f, 0f)]
    public void A_drag_pans_over_the_ground_inside_the_rectangle_at_the_same_height(bool touch, float dx, float dy, float? x, float? z)
    {
        var rig = Enter();
        var start = rig.ViewPosition;
        var from = new Vector2(640, 360);
        if (touch) game.Host.Drag(from, from + new Vector2(dx, dy), 1);
        else MouseDrag(from, from + new Vector2(dx, dy));
        var moved = rig.ViewPosition;
        Assert.Equal(start.Y, moved.Y, 4);
        // Relative figures are moves from the start; the rectangle's edges are where the camera stops.
        if (x is { } ex) Assert.Equal(Math.Abs(ex) >= 100 ? ex : start.X + ex, moved.X, 3);
        // The size of the number decides its meaning: -1.8 is added to the start, while 80 and
        // -178 are taken as positions. A new row with a relative z move must therefore stay under
        // 80, and one with a relative x move under 100.
        if (z is { } ez) Assert.Equal(Math.Abs(ez) >= 80 ? ez : start.Z + ez, moved.Z, 3);
    }

    [Fact]
    public void The_wheel_zooms_within_10_to_95_degrees_and_a_still_wheel_changes_nothing()
    {
        Enter();
        float fov = Cam.FieldOfView;
        game.Host.Scroll(1);
        Assert.Equal(fov * 0.9f, Cam.FieldOfView, 3);
        // Five notches bring the view half as close again; five back undo them.
        for (int i = 0; i < 4; i++) game.Host.Scroll(1);
        // Five notches in all leave 0.9^5 = 0.59 of the angle, a ratio of about 1.69.
        Assert.InRange(fov / Cam.FieldOfView, 1.5f, 1.8f);
        for (int i = 0; i < 5; i++) game.Host.Scroll(-1);
        // Holds only if a notch back divides by 0.9. Multiplying by 1.1 would end at about 0.95 of
        // the starting angle.
        Assert.Equal(fov, Cam.FieldOfView, 2);
        // From 95 to 10 degrees takes 22 notches at 0.9 each, so 200 are sure to reach the limit
        // from any angle in range.
        for (int i = 0; i < 200; i++) game.Host.Scroll(1);
        Assert.Equal(10f, Cam.FieldOfView);
        for (int i = 0; i < 200; i++) game.Host.Scroll(-1);
        Assert.Equal(95f, Cam.FieldOfView);
        // Out of bounds (set by something else) stays so while the wheel rests: only a turn clamps.
        Cam.FieldOfView = 120f;
        game.Host.Step(5);
        Assert.Equal(120f, Cam.FieldOfView);
    }

    [Fact]
    public void A_pinch_zooms_from_its_second_frame_and_a_finger_left_down_pans_only_when_it_began_the_pan()
    {
        var rig = Enter();
        float fov = Cam.FieldOfView;
        Input.TouchDown(0, new Vector2(540, 360));
        Input.TouchDown(1, new Vector2(740, 360));
        game.Host.Step();
        // The first frame with two fingers has no earlier gap to compare with, so the angle must
        // stay put.
        Assert.Equal(fov, Cam.FieldOfView);
        Input.TouchMove(0, new Vector2(490, 360));
        Input.TouchMove(1, new Vector2(790, 360));
        game.Host.Step();
        // The gap grows from 200 to 300 pixels, and each pixel takes 0.15 degrees off: 15 degrees
        // narrower.
        Assert.Equal(fov - 100 * 0.15f, Cam.FieldOfView, 3);
        // Finger 1 stays down and moves; the pan began with no finger yet, so panFingerId is 0, not 1.
        var at = rig.ViewPosition;
        // Lifted in a frame of its own, so that the later move is made by finger 1 alone.
        Input.TouchUp(0);
        game.Host.Step();
        Input.TouchMove(1, new Vector2(900, 300));
        game.Host.Step();
        AssertNear(at, rig.ViewPosition);
        Input.TouchUp(1);
        game.Host.Step();
    }

    [Fact]
    public void The_camera_button_cycles_overhead_first_person_and_low_view_with_a_click_each_press()
    {
        var rig = Enter();
        var walker = rig.playerCont!;
        Assert.False(walker.Enabled);
        Assert.False(rig.playerCharcon!.Enabled);
        var sound = game.Sound;
        var shutter = game.World.Find(Manager_Audio.ObjectName)!.GetComponent<Manager_Audio>()!.clip_BtnPress[1];

        rig.Btn_ChangeCam();
        game.Host.Step();
        AssertNear(new Vector3(0, 14, 0), rig.ViewPosition);
        AssertNear(new Vector3(45, 0, 0), rig.Transform.EulerAngles, 0.01f);
        // The pose changes at once, but the index moves on only about a second later. Until then
        // it still names the mode just started.
        Assert.Equal(0, rig.currentCam);
        game.Host.RunFor(1.0);
        Assert.Equal(1, rig.currentCam);

        rig.Btn_ChangeCam();
        game.Host.Step();
        Assert.True(rig.isCamFPS);
        Assert.False(rig.canCameraMove);
        // With keys and a mouse the walker's on-screen sticks stay hidden.
        Assert.False(rig.gui_MobileControls!.ActiveSelf);
        // First person takes longer than the other modes: the walker is on after about two
        // seconds, and the index moves on a second after that.
        game.Host.RunFor(2.1);
        Assert.True(walker.Enabled);
        Assert.True(rig.playerCharcon.Enabled);
        Assert.False(walker.stopCamRotation);
        Assert.Equal(1, rig.currentCam);
        game.Host.RunFor(1.0);
        Assert.Equal(2, rig.currentCam);

        rig.Btn_ChangeCam();
        game.Host.Step();
        Assert.False(rig.isCamFPS);
        Assert.True(rig.canCameraMove);
        Assert.False(rig.gui_MobileControls.ActiveSelf);
        Assert.False(walker.Enabled);
        Assert.False(rig.playerCharcon.Enabled);
        Assert.True(walker.stopCamRotation);
        AssertNear(new Vector3(0, 8, 0), rig.ViewPosition);
        AssertNear(new Vector3(20, 0, 0), rig.Transform.EulerAngles, 0.01f);
        game.Host.RunFor(1.0);
        // The low view is the last mode, so the index wraps to 0 and the next press would give the
        // overhead view.
        Assert.Equal(0, rig.currentCam);

        Assert.Equal(3, sound.Started.Count(v => v.Clip == shutter));
        // Out of range the button only clicks.
        rig.currentCam = 7;
        var pose = rig.ViewPosition;
        rig.Btn_ChangeCam();
        game.Host.RunFor(1.5);
        Assert.Equal(7, rig.currentCam);
        AssertNear(pose, rig.ViewPosition);
        Assert.Equal(4, sound.Started.Count(v => v.Clip == shutter));
    }

    [Fact]
    public void A_second_press_while_a_mode_waits_starts_the_same_mode_again()
    {
        var rig = Enter();
        rig.Btn_ChangeCam();
        game.Host.RunFor(0.5);
        // Moved off the overhead pose, so that finding it there again proves the second press
        // applied the pose anew.
        rig.ViewPosition = new Vector3(3, 14, 3);
        rig.Btn_ChangeCam();
        game.Host.Step();
        AssertNear(new Vector3(0, 14, 0), rig.ViewPosition);
        game.Host.RunFor(1.0);
        // The index is 1 and not 2: the two presses together advance the cycle once.
        Assert.Equal(1, rig.currentCam);
    }

    [Fact]
    public void The_intro_hides_the_home_camera_and_tabs_for_four_seconds_once_the_tutorial_is_done()
    {
        game.ToHub();
        game.Stats.tutComplete = 1;
        game.EnterSlot(1, 1);
        var gui = Rig.managerGui!;
        // Checked right after entry, before any time is run, while the intro still plays.
        Assert.All(new[] { gui.btn_Home, gui.btn_Camera, gui.menuTabs }, o => Assert.False(o!.ActiveSelf));
        Assert.True(Rig.anim!.GetBool(CameraHandler.IntroParameter));
        game.Host.RunFor(4.1);
        Assert.All(new[] { gui.btn_Home, gui.btn_Camera, gui.menuTabs }, o => Assert.True(o!.ActiveSelf));
        Assert.False(Rig.anim.Enabled);
    }

    [Fact]
    public void At_the_intros_end_the_whole_container_is_in_view()
    {
        foreach (int model in new[] { 0, 4, 5, 9 })
        {
            // Each model gets its own folder and game, so nothing saved for one model reaches the
            // next. The folder is disposed at the end of each pass.
            using var data = new SaveFolder();
            var run = new ShellGame(data).ToHub();
            run.Stats.Terrarium_Contain_Slot[1] = model;
            run.EnterSlot(1, 2);
            run.Host.RunFor(4.1);
            var cam = run.World.Find(CameraHandler.ObjectName)!.GetComponent<Camera>()!;
            // Every point of the glass and its soil, not the corners of their box, which stand
            // outside a round container.
            var points = Scenes.ShownContainerPoints(run.World);
            Assert.NotEmpty(points);
            foreach (var point in points)
            {
                var v = cam.WorldToViewportPoint(point);
                // The message counts containers from one, so index 4 is reported as container 5,
                // unlike the theory above, which prints the index itself.
                Assert.True(v.Z > 0 && v.X is > 0.05f and < 0.95f && v.Y is > 0.15f and < 0.9f, $"Container {model + 1}'s point {point} is at {v} on screen.");
            }
        }
    }

    /// <summary>A lift zone the test places round a point, tagged as the scene's are.</summary>
    SceneObject Zone(Vector3 at, Vector3 target)
    {
        var zone = game.World.Create("Zone_Test");
        zone.Tag = CameraHandler.MoveCamUpTag;
        zone.Transform.Position = target;
        // The object stands at the target while its trigger sphere sits round the other point.
        // With a target 5 above the point, the centre is (0, -5, 0) from the object.
        zone.AddComponent(new SphereCollider { Radius = 0.5f, Center = at - target, IsTrigger = true });
        return zone;
    }

    [Fact]
    public void A_lift_zone_lifts_the_low_view_toward_its_object_until_height_9_and_leaving_drops_it()
    {
        var rig = Enter();
        // Three presses go through overhead and first person to the low view. Each waits 3.1
        // seconds because first person needs that long before the index moves on.
        for (int i = 0; i < 3; i++) { rig.Btn_ChangeCam(); game.Host.RunFor(3.1); }
        Assert.Equal(0, rig.currentCam);
        rig.ViewPosition = new Vector3(60, 8, 60);
        game.Host.Step(3);
        // Colliders live in world space, while the rig's positions here are in view coordinates,
        // so both points are converted first.
        var world = rig.FromView(new Vector3(60, 8, 60));
        var zone = Zone(world, rig.FromView(new Vector3(60, 20, 60)));
        game.Host.Step(3);
        Assert.True(rig.canCamMoveUp);
        Assert.Same(zone.Transform, rig.target);
        game.Host.RunFor(1.0);
        Assert.False(rig.canCamMoveUp);
        // Zero decimals accept anything that rounds to 9. With the next line the height must lie
        // from 9 to about 9.5, which leaves room for the last frame's overshoot.
        Assert.Equal(9f, rig.ViewPosition.Y, 0);
        Assert.True(rig.ViewPosition.Y >= 9f);
        // Out of the zone: the lift is cut and a second later the camera drops 1.5 along its own up, which leans back 20 degrees.
        rig.ViewPosition = new Vector3(-60, rig.ViewPosition.Y, -60);
        float y = rig.ViewPosition.Y;
        game.Host.Step(3);
        game.Host.RunFor(1.0);
        // The drop in height is 1.5 × cos 20° = about 1.41, not the full 1.5, because the low view
        // is pitched by 20 degrees.
        Assert.Equal(y - 1.5f * MathF.Cos(20 * MathEx.Deg2Rad), rig.ViewPosition.Y, 3);
    }

    [Fact]
    public void In_first_person_the_lift_zones_change_nothing()
    {
        var rig = Enter();
        rig.Btn_ChangeCam();
        game.Host.RunFor(1.1);
        rig.Btn_ChangeCam();
        game.Host.RunFor(3.1);
        Assert.True(rig.isCamFPS);
        var world = rig.Transform.Position;
        // Placed round the camera's own world position, so the zone really is entered and the
        // unchanged flags mean it was ignored.
        Zone(world, world + new Vector3(0, 5, 0));
        game.Host.Step(3);
        Assert.False(rig.canCamMoveUp);
        Assert.Null(rig.target);
    }

    /// <summary>
    /// The rows vary both settings: effects start at level 4 whatever the clouds are, and clouds
    /// follow their own option at low and high levels alike.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false, true)]
    [InlineData(3, 0, false, false)]
    [InlineData(4, 1, true, true)]
    [InlineData(5, 0, true, false)]
    public void The_graphics_level_turns_the_image_effects_on_and_clouds_off_removes_the_clouds(int level, int clouds, bool effects, bool cloudsShown)
    {
        Enter(s => (s.optionG_Graphicslvl, s.option_Clouds) = (level, clouds));
        var look = game.World.RenderSettings.Effects;
        Assert.Equal((effects, effects, effects, effects), (look.Vignette.Enabled, look.ColorCurves.Enabled, look.SunShafts.Enabled, look.GlobalFog.Enabled));
        var system = game.World.Find(CloudSystem.ObjectName);
        Assert.Equal(cloudsShown, system is not null);
        Assert.Equal(cloudsShown, game.World.FindWithTag(CloudSystem.DayTag) is not null);
        // Back at the hub no effect is left on.
        game.Load(Terrarium.Scenes.MainMenu);
        game.Host.Step();
        // Reads the effects object fetched in the build scene, so the effects switched on there
        // must have been switched off on it.
        Assert.False(look.Any);
    }
}
