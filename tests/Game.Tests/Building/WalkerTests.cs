/*
 * Checks first-person walking and looking by pushing on-screen sticks, keys and the mouse in a
 * running build scene, then reading the walker's and the camera's transforms. The constructor
 * gives each test its own save folder and a game already in slot 1 with touch input on; most tests
 * then call IntoFirstPerson, since the sticks exist only while walking. The long fence test starts
 * a second game of its own, because frame rate and container must be chosen before the slot is
 * entered. It measures the eye against the glass triangles gathered by Glass, using the ray test
 * in GlassDistance.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using Terrarium.Content;

namespace Game.Tests.BuildScene;

/// <summary>First-person walking in a build scene entered from the hub, switched on by the camera button.</summary>
public sealed class WalkerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so saves do not carry over from one
    /// case to the next.
    /// </summary>
    readonly SaveFolder folder = new();
    readonly ShellGame game;
    readonly CameraHandler rig;

    public WalkerTests()
    {
        game = new ShellGame(folder).EnterSlot(1, 1);
        // The on-screen sticks these tests push are there only with a touch screen.
        game.World.Input().TouchSupported = true;
        game.Host.RunFor(4.1);
        rig = game.World.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!;
    }

    public void Dispose() => folder.Dispose();

    PlayerController Walker => rig.playerCont!;
    ObjectSelector Selector => game.World.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectSelector>()!;

    /// <summary>
    /// Finds a stick by the axis it feeds. Single throws when the stick is absent, so call this
    /// after IntoFirstPerson.
    /// </summary>
    OnScreenStick Stick(string horizontalAxis) => game.World.Input().Sticks.Single(s => s.HorizontalAxis == horizontalAxis);

    /// <summary>Presses the camera button until first person is on and the walker stands on the ground.</summary>
    void IntoFirstPerson()
    {
        // Camera 1 is the stop before first person, so the button is pressed until it is reached
        // and then once more. The time after each press lets the camera change finish before the
        // next one.
        while (rig.currentCam != 1) { rig.Btn_ChangeCam(); game.Host.RunFor(3.1); }
        rig.Btn_ChangeCam();
        game.Host.RunFor(3.1);
        Assert.True(Walker.Enabled);
    }

    void LeaveFirstPerson()
    {
        rig.Btn_ChangeCam();
        game.Host.RunFor(1.1);
        Assert.False(Walker.Enabled);
    }

    [Fact]
    public void The_walk_stick_walks_the_body_on_the_ground_and_released_it_stands_still()
    {
        IntoFirstPerson();
        var body = rig.playerCharcon!;
        Assert.True(body.IsGrounded);
        var start = Walker.Transform.Position;
        Stick("Horizontal").Value = new Vector2(0, 1);
        game.Host.RunFor(0.5);
        var walked = Walker.Transform.Position - start;
        // Seven view units a second for half a second, forward (+z) at a quarter of the scene's size.
        Assert.InRange(walked.Z, 0.7f, 0.95f);
        Assert.InRange(MathF.Abs(walked.X), 0f, 0.05f);
        Stick("Horizontal").Value = Vector2.Zero;
        // Two frames pass before the resting pose is taken, so movement still under way at the
        // release is not mistaken for drift.
        game.Host.Step(2);
        var rest = Walker.Transform.Position;
        var turn = Walker.Transform.Rotation;
        game.Host.RunFor(0.5);
        Assert.True(Vector3.Distance(rest, Walker.Transform.Position) < 1e-3f);
        Assert.Equal(turn, Walker.Transform.Rotation);
    }

    /// <summary>
    /// Euler angles wrap at 360, so 50 degrees above the horizon reads as 310. A full push turns
    /// 4.2 degrees in a frame: from 0 it gives 355.8, while from 50 or 310 a push outwards changes
    /// nothing. A pitch of 90 ends at 0 and not at 355.8, so levelling uses up that frame's push.
    /// </summary>
    [Theory]
    // A pitch at a limit pushed further stays there; one set beyond the band becomes level.
    [InlineData(50f, -1f, 50f)]
    [InlineData(310f, 1f, 310f)]
    [InlineData(0f, 1f, 360f - 4.2f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(120f, 0f, 0f)]
    public void Looking_keeps_the_pitch_within_50_degrees_of_the_horizon(float pitch, float stickY, float expected)
    {
        IntoFirstPerson();
        var cam = rig.Transform;
        cam.Rotation = MathEx.Euler(pitch, cam.EulerAngles.Y, 0);
        Stick("Mouse X").Value = new Vector2(0, stickY);
        game.Host.Step();
        // The stick is let go after a single frame, so the angle read below is the result of
        // exactly one look step.
        Stick("Mouse X").Value = Vector2.Zero;
        Assert.Equal(expected, cam.EulerAngles.X, 1);
        Assert.Equal(0f, cam.EulerAngles.Z, 1);
    }

    [Fact]
    public void The_look_stick_turns_the_body_about_its_vertical_axis()
    {
        IntoFirstPerson();
        Stick("Mouse X").Value = new Vector2(1, 0);
        game.Host.Step(10);
        Stick("Mouse X").Value = Vector2.Zero;
        // Ten frames at 4.2 degrees each, starting from a body that faces +z.
        Assert.Equal(42f, Walker.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_open_menu_stops_looking_not_walking_also_after_first_person_is_left_and_entered_again()
    {
        IntoFirstPerson();
        // The second round repeats the checks after leaving and entering again, which would expose
        // a menu link lost or doubled on the way.
        for (int round = 0; round < 2; round++)
        {
            Selector.CastOnCollapseEvent(false);
            Assert.True(Walker.stopCamRotation);
            var turn = Walker.Transform.Rotation;
            var at = Walker.Transform.Position;
            // Both sticks are pushed in the same frames, so one run shows the turn blocked and the
            // walk going on. The body still faces +z, so walking shows as a larger z.
            Stick("Mouse X").Value = new Vector2(1, 0);
            Stick("Horizontal").Value = new Vector2(0, 1);
            game.Host.Step(10);
            Stick("Mouse X").Value = Stick("Horizontal").Value = Vector2.Zero;
            Assert.Equal(turn, Walker.Transform.Rotation);
            Assert.True(Walker.Transform.Position.Z > at.Z);
            Selector.CastOnCollapseEvent(true);
            Assert.False(Walker.stopCamRotation);
            LeaveFirstPerson();
            // Outside first person the menu leaves the flag to the camera.
            Selector.CastOnCollapseEvent(true);
            Assert.True(Walker.stopCamRotation);
            IntoFirstPerson();
        }
    }

    [Fact]
    public void Without_a_touch_screen_first_person_shows_no_sticks_and_a_first_touch_brings_them()
    {
        // Takes back what the constructor set, before first person is entered, so the sticks start
        // out hidden.
        game.World.Input().TouchSupported = false;
        IntoFirstPerson();
        var sticks = rig.gui_MobileControls!;
        Assert.False(sticks.ActiveSelf);
        Assert.Empty(game.World.Input().Sticks);
        game.Host.Tap(new Vector2(640, 400));
        game.Host.Step();
        Assert.True(sticks.ActiveSelf);
        Assert.Equal(2, game.World.Input().Sticks.Count);
    }

    [Fact]
    public void Going_home_in_first_person_leaves_no_stick_to_catch_the_hubs_presses()
    {
        IntoFirstPerson();
        Assert.Equal(2, game.World.Input().Sticks.Count);
        game.Load(Terrarium.Scenes.MainMenu);
        game.Host.Step();
        Assert.Empty(game.World.Input().Sticks);
    }

    /// <summary>Every biome at 60 and 20 frames a second in the bowl, and the mountains (the highest ground) in each other container.</summary>
    public static TheoryData<int, int, int> BiomesRatesAndContainers()
    {
        // Gives 2 * 4 = 8 rows with container 0, then one row per further container with biome 4,
        // where even containers run at 60 frames a second and odd ones at 20.
        var data = new TheoryData<int, int, int>();
        foreach (int fps in new[] { 60, 20 })
            for (int biome = 1; biome <= 4; biome++) data.Add(biome, fps, 0);
        for (int model = 1; model < ContainerModels.Count; model++) data.Add(4, model % 2 == 0 ? 60 : 20, model);
        return data;
    }

    /// <summary>
    /// W held for 30 s from the start of first person, turning a little over 100° with a right-button
    /// drag every 3 s, so the walker meets the fence in many places: every frame the eye stays inside
    /// the fence, inside the glass and above the ground, and it does reach the fence.
    /// </summary>
    [Theory]
    [MemberData(nameof(BiomesRatesAndContainers))]
    public void Holding_W_keeps_the_walker_inside_the_fence_and_the_glass(int biome, int fps, int container)
    {
        using var data = new SaveFolder();
        var game = new ShellGame(data, fps) { TourDone = true }.ToHub();
        // Written while still in the hub, because the slot's container has to be known when the
        // build scene is entered.
        game.Stats.Terrarium_Contain_Slot[1] = container;
        game.EnterSlot(1, biome);
        var glass = Glass(game.World);
        var host = game.Host;
        host.RunFor(ShellGame.IntroSeconds);
        var camera = game.World.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!;
        while (!camera.isCamFPS) { host.Click("Btn_Camera"); host.RunFor(1.2); }
        host.RunFor(2.5);
        Assert.True(camera.playerCont!.Enabled);

        var input = host.Input();
        var pointer = new Vector2(640, 360);
        input.SetPointer(pointer);
        input.PressKey(Key.W);
        float reached = 0;
        int frames = 30 * fps;
        for (int f = 0; f < frames; f++)
        {
            // At 60 frames a second a cycle has 180 frames, at 20 it has 60. The drag is counted
            // in frames, so it covers 24 * 10 = 240 pixels at either rate, and the button is
            // released in the frame after the last move.
            int inCycle = f % (3 * fps);
            if (inCycle == 0) input.PressMouse(1);
            if (inCycle < 24) input.SetPointer(pointer += new Vector2(10, 0));
            if (inCycle == 24) input.ReleaseMouse(1);
            host.Step();
            var eye = camera.Transform.Position;
            float r = new Vector2(eye.X, eye.Z).Length();
            reached = MathF.Max(reached, r);
            Assert.True(r < WalkingGround.FenceRadius, $"The eye left the fence at {eye} (frame {f}).");
            Assert.True(eye.Y > 0.1f && eye.Y < 2f, $"The eye left the ground at {eye} (frame {f}).");
            // Both distances run from the centre axis in the same horizontal direction, so their
            // difference is the gap between eye and glass.
            float toGlass = GlassDistance(glass, eye);
            Assert.True(toGlass - r > 0.05f, $"The eye at {eye} is {r - toGlass:0.###} beyond the glass (frame {f}).");
        }
        input.ReleaseKey(Key.W);
        // Without this, a walker that hardly moved would pass the checks in the loop.
        Assert.True(reached > WalkingGround.FenceRadius - 1f, $"The walker never reached the fence (at most {reached}).");
    }

    /// <summary>The shown container's glass as world triangles (a built-in box as its corners' twelve).</summary>
    static List<Vector3[]> Glass(World world)
    {
        var all = new List<Vector3[]>();
        var containers = world.Find("Manager_Containers")!.GetComponent<Manager_Containers>()!;
        // Single requires exactly one active container, so the triangles cannot be a mix of two.
        foreach (var r in containers.Container.Single(c => c!.ActiveSelf)!.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name == "Glass"))
        {
            var m = r.Transform.LocalToWorld;
            var (v, t) = r.Mesh.Vertices.Length > 0 ? (r.Mesh.Vertices, r.Mesh.Triangles) : (UnitBox.Vertices, UnitBox.Triangles);
            // Vertices are moved to world space here, so GlassDistance can compare them with the
            // eye directly.
            for (int i = 0; i + 2 < t.Length; i += 3) all.Add([Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m), Vector3.Transform(v[t[i + 2]], m)]);
        }
        return all;
    }

    /// <summary>
    /// The bits of the corner number choose the sides: corner 5 is binary 101, which gives (0.5,
    /// -0.5, 0.5). The index list has two triangles per face, and their winding is mixed, which
    /// GlassDistance tolerates.
    /// </summary>
    static readonly (Vector3[] Vertices, int[] Triangles) UnitBox = (
        Enumerable.Range(0, 8).Select(k => new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f)).ToArray(),
        [0, 1, 3, 0, 3, 2, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 3, 7, 1, 7, 5]);

    /// <summary>How far from the centre, level with the eye and towards it, the glass stands.</summary>
    static float GlassDistance(List<Vector3[]> glass, Vector3 eye)
    {
        var origin = new Vector3(0, eye.Y, 0);
        var flat = new Vector3(eye.X, 0, eye.Z);
        // An eye on the axis has no direction, and normalising a zero vector would give NaN.
        if (flat.LengthSquared() < 1e-6f) return float.PositiveInfinity;
        var dir = Vector3.Normalize(flat);
        float best = float.PositiveInfinity;
        foreach (var tri in glass)
        {
            var plane = Plane.CreateFromVertices(tri[0], tri[1], tri[2]);
            float denom = Vector3.Dot(plane.Normal, dir);
            // The ray runs along this plane, so the division below would have no usable result.
            if (MathF.Abs(denom) < 1e-9f) continue;
            // For a plane at z = 4 with normal (0, 0, 1) and D = -4, a ray along +z has denom 1
            // and t = -(0 - 4) / 1 = 4. Hits behind the axis or beyond the best so far are
            // dropped.
            float t = -(Vector3.Dot(plane.Normal, origin) + plane.D) / denom;
            if (t <= 0 || t >= best) continue;
            var p = origin + dir * t;
            // Inside the triangle: the same side of all three edges.
            var n = plane.Normal;
            // The normal comes from the same corner order as the edges, so either winding works.
            // Zero counts as inside, so a ray through a seam between two triangles still hits.
            if (Vector3.Dot(Vector3.Cross(tri[1] - tri[0], p - tri[0]), n) >= 0 && Vector3.Dot(Vector3.Cross(tri[2] - tri[1], p - tri[1]), n) >= 0
                && Vector3.Dot(Vector3.Cross(tri[0] - tri[2], p - tri[2]), n) >= 0) best = t;
        }
        return best;
    }

    [Fact]
    public void A_walker_pushed_outside_the_glass_or_under_the_ground_is_back_inside_the_next_frame()
    {
        IntoFirstPerson();
        var t = Walker.Transform;
        foreach (var outside in new[] { new Vector3(0, 0.5f, 5.5f), new Vector3(-4.2f, 0.5f, -1f), new Vector3(1f, -2f, 0.5f) })
        {
            // Sets the position directly, past the walker's own movement, so the single step that
            // follows has to bring it back. The first two points lie too far out, the third lies
            // below the ground.
            t.Position = outside;
            game.Host.Step();
            var eye = rig.Transform.Position;
            Assert.True(new Vector2(eye.X, eye.Z).Length() < WalkingGround.FenceRadius, $"{outside} stayed out at {eye}.");
            Assert.True(eye.Y > 0.1f, $"{outside} stayed under the ground at {eye}.");
        }
    }
}
