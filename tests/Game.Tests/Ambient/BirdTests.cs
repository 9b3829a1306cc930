/*
 * Checks bird flight and timed spawning on a headless host, measured in physics steps or host time
 * and not by the wall clock. Scene boots a world holding only what a test builds, so MovingBird
 * and SpawnOverTime can be measured alone. The last test runs the whole game to its hub and looks
 * at the birds released there.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Ambient;

/// <summary>The birds' flight and the timed spawner, in scenes of their own, and the hub's nine birds.</summary>
public sealed class BirdTests
{
    /// <summary>
    /// The builder runs when the scene boots, so objects it assigns to captured variables are ready
    /// once this returns.
    /// </summary>
    static HeadlessHost Scene(int fps, Action<World> build)
    {
        var host = new HeadlessHost(fps);
        host.World.Scenes.Register("Sky", w => build(w));
        host.Boot("Sky");
        return host;
    }

    static MovingBird Bird(World w, Vector3 at, float speed, float swingRate, float swing)
    {
        var o = w.Create("Bird");
        o.Transform.Position = at;
        return o.AddComponent(new MovingBird { horizontalSpeed = speed, verticalSpeed = swingRate, amplitude = swing });
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    [InlineData(7)]
    public void A_bird_moves_its_speed_every_physics_step_at_the_height_of_its_swing(int fps)
    {
        MovingBird a = null!, still = null!, late = null!;
        var host = Scene(fps, w =>
        {
            a = Bird(w, new Vector3(1, 7, 3), 0.5f, 2f, 1.5f);
            still = Bird(w, new Vector3(-4, 9, 0), 0f, 2f, 0f);
        });
        var physics = host.World.Physics();
        host.Step(2);
        long first = physics.StepCount;
        float x0 = a.Transform.Position.X;
        while (physics.StepCount < first + 10) host.Step();
        // The loop may end past ten, since a slow frame can hold several physics steps, so the
        // distance is checked against the steps really taken.
        long steps = physics.StepCount - first;
        Assert.Equal(x0 + 0.5 * steps, a.Transform.Position.X, 4);
        Assert.Equal(3f, a.Transform.Position.Z);
        // Placed at height 9 with no amplitude, this bird flies at 0: the swing sets the height
        // outright and does not add to where the bird was placed.
        Assert.Equal(0f, still.Transform.Position.Y);

        // A second bird of the same swing, made later and elsewhere, flies at the same height every step.
        late = Bird(host.World, new Vector3(30, -2, -8), 0.1f, 2f, 1.5f);
        // Its first step comes in the frame after the one that made it.
        while (late.Transform.Position.Y == -2f) host.Step();
        // Covers three seconds of frames. Equal heights need both birds to swing on a shared
        // clock; a phase counted from a bird's own creation would set them apart.
        for (int i = 0; i < 3 * fps; i++)
        {
            host.Step();
            Assert.Equal(a.Transform.Position.Y, late.Transform.Position.Y);
            Assert.InRange(a.Transform.Position.Y, -1.5f, 1.5f);
        }
    }

    [Theory]
    [InlineData(9, 9)]
    [InlineData(4, 4)]
    public void The_spawner_makes_a_copy_at_2_5_8_12_15_18_21_24_and_27_s_and_stops_at_a_missing_entry(int templates, int made)
    {
        var copies = new List<(double At, Vector3 Where)>();
        var host = Scene(60, w =>
        {
            var spawner = new SpawnOverTime();
            for (int k = 0; k < 9; k++)
            {
                var point = w.Create($"Point_{k}");
                point.Transform.Position = new Vector3(k, 2 * k, -k);
                spawner.wayPoints.Add(point.Transform);
                if (k < templates) spawner.prefabToSpawn.Add(new Template($"Thing_{k}", _ => { }));
            }
            w.Create("Spawner").AddComponent(spawner);
        });
        double start = host.Time;
        var seen = new HashSet<SceneObject>();
        // Runs well past 27 s, so that a copy too many would be counted; a copy's time and place
        // are taken in the frame where it first shows up.
        while (host.Time < start + 40)
        {
            host.Step();
            foreach (var o in host.World.Objects.Where(o => o.IsAlive && o.Name.StartsWith("Thing_")))
                if (seen.Add(o)) copies.Add((host.Time - start, o.Transform.Position));
        }
        double[] times = [2, 5, 8, 12, 15, 18, 21, 24, 27];
        Assert.Equal(made, copies.Count);
        for (int k = 0; k < made; k++)
        {
            // The tolerance of 0.02 s is a little more than one frame at 60 a second, 0.0167 s.
            // The gaps are 3 s, except for 4 s between the third and the fourth copy.
            Assert.Equal(times[k], copies[k].At, 0.02);
            Assert.Equal(new Vector3(k, 2 * k, -k), copies[k].Where);
        }
        Assert.Equal(made < 9 ? 1 : 0, host.Log.Messages(LogLevel.Warning).Count(m => m.Contains(nameof(SpawnOverTime))));
    }

    [Fact]
    public void The_hub_releases_nine_birds_by_27_s_and_they_cross_its_sky()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        double start = game.Host.Time;
        // Ends just past the last release at 27 s; finding nine living birds also means that the
        // earlier ones are still there.
        game.Host.RunFor(27.1);
        var birds = game.World.FindComponents<MovingBird>().Where(b => b.IsAlive).ToArray();
        Assert.Equal(9, birds.Length);
        // Each model high over its root, the first ones already over the island, heading on to +x.
        Assert.All(birds, b => Assert.True(b.Transform.GetChild(0).Position.Y > 2f));
        Assert.Contains(birds, b => MathF.Abs(b.Transform.Position.X) < 6f);
        Assert.Empty(game.Errors);
    }
}
