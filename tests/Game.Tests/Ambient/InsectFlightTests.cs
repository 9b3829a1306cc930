/*
 * Flies a single insect in a scene built by Rig and checks its timing, its bounds and its facing.
 * A test makes a Rig, which registers and boots the scene, then steps the host and reads the
 * position through At and the leg through the public fields of Flight. The scene callback fills
 * Flight and Centre, so both depend on the boot in the constructor. Timing is counted in frames,
 * which is why the frame rate is a parameter of the Rig.
 */
using System.Numerics;
using Engine;
using Terrarium;

namespace Game.Tests.Ambient;

/// <summary>A firefly's flight with the values at creation, in a scene of its own: the centre of the map and one insect.</summary>
public sealed class InsectFlightTests
{
    sealed class Rig
    {
        public readonly HeadlessHost Host;
        public InsectFlight Flight = null!;
        public Transform Centre = null!;

        /// <summary>
        /// The values callback runs before the flight is attached, so ranges changed there are in
        /// place when the component starts. With withCentre false, Centre stays null and must not
        /// be read.
        /// </summary>
        public Rig(int fps = 60, Vector3? at = null, Vector3? centre = null, bool withCentre = true, Action<InsectFlight>? values = null)
        {
            Host = new HeadlessHost(fps);
            Host.World.Scenes.Register("Flight", w =>
            {
                if (withCentre)
                {
                    Centre = w.Create(InsectFlight.CenterName).Transform;
                    Centre.Position = centre ?? new Vector3(0, 4, 0);
                }
                var insect = w.Create("Insect");
                insect.Transform.Position = at ?? new Vector3(0, 2, 0);
                insect.AddComponent<Animator>();
                Flight = new InsectFlight();
                values?.Invoke(Flight);
                insect.AddComponent(Flight);
            });
            Host.Boot("Flight");
        }

        public Vector3 At => Flight.Transform.Position;
    }

    [Theory]
    [InlineData(60, 13)]
    [InlineData(20, 5)]
    public void The_first_move_comes_after_the_0_2_s_pause_and_legs_and_pauses_take_0_2_s_each(int fps, int firstMoveAfter)
    {
        var rig = new Rig(fps);
        rig.Host.Step();
        Assert.True(rig.Flight.anim!.GetBool("Firefly_Start"));
        var start = rig.At;
        // Frame by frame: whether the insect moved in it.
        var moved = new List<bool>();
        var last = start;
        for (int i = 0; i < 3 * fps; i++)
        {
            rig.Host.Step();
            moved.Add(rig.At != last);
            last = rig.At;
        }
        // IndexOf counts from 0, so the 1 makes this a frame number. A pause of 0.2 s is 12 frames
        // at 60 a second and 4 at 20, which puts the first move in frame 13 or 5, give or take
        // one. If nothing moved, first is 0 and the range check fails.
        int first = moved.IndexOf(true) + 1;
        Assert.InRange(first, firstMoveAfter - 1, firstMoveAfter + 1);
        // Runs of moving frames (legs) and still frames (the leg's last frame and the pause), each about 0.2 s.
        var runs = new List<(bool Moving, int Frames)>();
        foreach (bool m in moved.Skip(first - 1))
            if (runs.Count > 0 && runs[^1].Moving == m) runs[^1] = (m, runs[^1].Frames + 1);
            else runs.Add((m, 1));
        // The recording stops in the middle of a leg or pause, so the last run is cut short and
        // cannot be measured.
        runs.RemoveAt(runs.Count - 1);
        Assert.True(runs.Count >= 6, $"only {runs.Count} legs and pauses in 3 s");
        // At 20 frames a second this allows 3 to 5 moving frames and 3 to 6 still ones. The still
        // runs get one frame more because the last frame of a leg does not move the insect. The
        // 1.01 leaves room for rounding at the edge of a frame.
        foreach (var (moving, frames) in runs)
            Assert.InRange(frames / (double)fps, 0.2 - 1.01 / fps, 0.2 + 1.01 / fps + (moving ? 0 : 1.0 / fps));
    }

    [Fact]
    public void A_leg_with_no_offset_on_an_axis_ends_in_its_first_flying_frame_without_a_move()
    {
        // Just the x range is pinned to zero; y and z keep their values from creation, so a single
        // empty axis is enough to end the leg.
        var rig = new Rig(values: f => { f.minX = f.maxX = 0; });
        rig.Host.Step();
        var start = rig.At;
        rig.Host.RunFor(2);
        Assert.Equal(start, rig.At);
        Assert.Equal(0f, rig.Flight.moveX);
    }

    /// <summary>Where the insect starts, where the centre stands, and where the insect is a frame later.</summary>
    [Theory]
    [InlineData(0f, 8.5f, 0f, true)]     // above 8
    [InlineData(0f, 0.5f, 0f, true)]     // below 1
    [InlineData(150f, 4f, 0f, true)]     // 150 away across: past the distance allowed
    [InlineData(0f, 4f, 150f, false)]    // 150 away along z alone: the distance is measured on x and y
    public void Past_the_height_band_or_too_far_on_x_and_y_it_is_back_at_the_centre(float x, float y, float z, bool toCentre)
    {
        var rig = new Rig(at: new Vector3(x, y, z));
        // One frame is still inside the opening pause, so no leg has shifted the insect and the
        // position can be compared exactly.
        rig.Host.Step();
        Assert.Equal(toCentre ? rig.Centre.Position : new Vector3(x, y, z), rig.At);
    }

    [Fact]
    public void Climbing_it_passes_8_and_is_at_the_centre_that_frame_and_keeps_its_leg()
    {
        // The x and z offsets are 0.5 and not 0, because a leg with an empty axis would end at
        // once and never climb past 8.
        var rig = new Rig(at: new Vector3(0, 7.9f, 0), values: f => { f.minY = f.maxY = 3; f.minX = f.maxX = f.minZ = f.maxZ = 0.5f; });
        Assert.True(rig.Host.RunUntil(() => rig.At == rig.Centre.Position, 1));
        var leg = (rig.Flight.moveY, rig.Flight.movedY);
        Assert.True(leg.movedY > 0);
        rig.Host.Step();
        Assert.Equal(leg.moveY, rig.Flight.moveY);
        Assert.True(rig.At.Y > rig.Centre.Position.Y, "the leg went on from the centre");
    }

    [Fact]
    public void It_faces_along_its_leg()
    {
        var rig = new Rig();
        // Waiting for the first movement ensures a leg has been chosen; normalising a zero leg
        // would give NaN.
        Assert.True(rig.Host.RunUntil(() => rig.At != new Vector3(0, 2, 0), 1));
        var f = rig.Flight;
        var forward = Vector3.Transform(Vector3.UnitZ, f.Transform.Rotation);
        // Height is left out of the leg, so the dot product comes near 1 only if the insect also
        // stays level while climbing or sinking.
        var leg = Vector3.Normalize(new Vector3(f.moveX, 0, f.moveZ));
        Assert.True(Vector3.Dot(forward, leg) > 0.9999f, $"faces {forward}, flies {leg}");
    }

    [Fact]
    public void Without_a_centre_it_says_so_once_and_flies_on()
    {
        // A start at 9 is above the height band, so the return to the centre is due from the start
        // while there is no centre to return to.
        var rig = new Rig(withCentre: false, at: new Vector3(0, 9, 0));
        rig.Host.RunFor(1);
        Assert.Single(rig.Host.Log.Messages(LogLevel.Warning), m => m.Contains(InsectFlight.CenterName));
        Assert.Empty(rig.Host.Log.Messages(LogLevel.Error));
        Assert.NotEqual(new Vector3(0, 9, 0), rig.At);
    }
}
