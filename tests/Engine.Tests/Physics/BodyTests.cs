/*
 * Runs small scenes in a headless host and checks where rigid bodies end up: pushed by a constant
 * force, dropped on terrain, shoved by a kinematic body or hit by a heavier one. Each test builds
 * a world of its own, steps it for a set time and then reads positions, velocities and the contact
 * log. Expected positions follow from collider sizes, so changing a size in a scene means changing
 * the numbers asserted for it.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>A pest: a ball body pushed along -x by a constant force, on flat ground, with a wall ahead.</summary>
    static (HeadlessHost Host, SceneObject Pest, ContactLog Log) PestRun(float wallX = -10)
    {
        var host = new HeadlessHost();
        var w = host.World;
        Build.Ground(w);
        // The wall is 1 thick, so the face towards the pest is at wallX + 0.5, which is -9.5 by
        // default.
        Build.Box(w, "Wall", new Vector3(wallX, 1, 0), new Vector3(1, 2, 10), tag: "Foundation");
        var pest = Build.Sphere(w, "Pest", new Vector3(0, 0.5f, 0), 0.5f);
        pest.AddComponent(new Rigidbody { Mass = 1, Drag = 1 });
        // The force also lifts a little, yet the tests expect the ball to stay on the ground.
        pest.AddComponent(new ConstantForce { Force = new Vector3(-12, 1.5f, 0) });
        var log = pest.AddComponent<ContactLog>();
        return (host, pest, log);
    }

    [Fact]
    public void A_body_under_a_constant_force_slides_along_the_ground_and_stops_against_a_wall()
    {
        var (host, pest, log) = PestRun();
        host.RunFor(1);
        var p = pest.Transform.Position;
        Assert.InRange(p.X, -9, -1);                      // well on its way, not yet at the wall
        Assert.Equal(0.5f, p.Y, 2);                       // on the ground, neither sunk nor lifted
        Assert.Equal(0, p.Z, 4);
        host.RunFor(4);
        p = pest.Transform.Position;
        // The centre stops one radius short of the face: -9.5 + 0.5 = -9.
        Assert.Equal(-9.5f + 0.5f, p.X, 2);               // the wall's face is at -9.5
        Assert.Equal(0.5f, p.Y, 2);
        // The force still pushes, so the contact has to cancel the speed too; a position held
        // while speed builds up would fail here.
        Assert.True(MathF.Abs(pest.GetComponent<Rigidbody>()!.Velocity.X) < 0.01f);
        Assert.Contains("Pest:collision-enter:Wall", log.Events);
        // A ball that bounced off the wall and met it again would log a second enter.
        Assert.Single(log.Events, e => e == "Pest:collision-enter:Wall");
    }

    [Fact]
    public void A_constant_force_set_to_zero_lets_drag_bring_the_body_to_rest()
    {
        // With the wall far off at -40, it is drag and not a contact that stops the body.
        var (host, pest, _) = PestRun(wallX: -40);
        host.RunFor(1);
        pest.GetComponent<ConstantForce>()!.Force = Vector3.Zero;
        host.RunFor(6);
        var x = pest.Transform.Position.X;
        host.RunFor(1);
        // After six seconds of drag the body may creep at most 0.05 further in a second, and only
        // along -x, the way it was going.
        Assert.InRange(pest.Transform.Position.X - x, -0.05f, 0f);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_in_the_same_place_to_the_bit()
    {
        // Each call builds a fresh host, so the two runs share no world state.
        Vector3 Run()
        {
            var (host, pest, _) = PestRun();
            // Starting in the air and off the axis makes the run cover a fall and a landing as
            // well as the slide.
            pest.Transform.Position = new Vector3(3, 4, 0.3f);
            host.RunFor(3);
            return pest.Transform.Position;
        }
        // Compared without a tolerance: a difference in the last bit of one component fails.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void A_body_dropped_fast_onto_bumpy_terrain_lands_on_it(string shape)
    {
        var host = new HeadlessHost();
        var w = host.World;
        var terrain = w.Create("Terrain");
        // The height varies along both axes. Below the drop point (1.3, 2.1) it is about 0.8 *
        // sin(0.52) + 0.21 = 0.61.
        terrain.AddComponent(new MeshCollider { Mesh = Build.Terrain(16, 2, (x, z) => MathF.Sin(x * 0.4f) * 0.8f + z * 0.1f) });
        var o = w.Create("Item");
        o.Transform.Position = new Vector3(1.3f, 30, 2.1f);
        switch (shape)
        {
            case "sphere": o.AddComponent(new SphereCollider { Radius = 0.3f }); break;
            case "capsule": o.AddComponent(new CapsuleCollider { Radius = 0.25f, Height = 1 }); break;
            default: o.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) }); break;
        }
        // At 40 units a second a step of 0.02 s covers 0.8, more than the sphere's diameter of
        // 0.6, so a check at the end of each step alone could miss the surface.
        o.AddComponent(new Rigidbody()).Velocity = new Vector3(0, -40, 0);
        host.RunFor(3);
        Assert.True(o.Transform.Position.Y > -2, $"{shape} at {o.Transform.Position}");
        // Cast from high above, so the item must be hit before the terrain; the reverse order
        // would mean that it sank through.
        Assert.True(w.Physics().Raycast(new Vector3(o.Transform.Position.X, 50, o.Transform.Position.Z), -MathEx.Up, out var ground, 100, includeTriggers: false)
            && ground.SceneObject == o, "the item is the first thing seen from above");
        // This ray starts inside the item's own collider and must still report the terrain, not
        // the item.
        Assert.True(w.Physics().Raycast(o.Transform.Position, -MathEx.Up, out var below, 10) && below.SceneObject == terrain, "the terrain is below it");
        // Measured from the item's centre, so the bound has to leave room for the shape itself; a
        // corner of the box is 0.52 from its centre.
        Assert.True(below.Distance < 1.2f, $"it rests on the terrain, {below.Distance} above it");
    }

    [Fact]
    public void A_kinematic_body_stays_where_code_puts_it_and_pushes_dynamic_ones()
    {
        var host = new HeadlessHost();
        var w = host.World;
        Build.Ground(w);
        var pusher = Build.Box(w, "Pusher", new Vector3(-2, 1, 0), new Vector3(1, 2, 1));
        pusher.AddComponent(new Rigidbody { IsKinematic = true });
        var ball = Build.Sphere(w, "Ball", new Vector3(0, 0.5f, 0), 0.5f);
        ball.AddComponent<Rigidbody>();
        var log = ball.AddComponent<ContactLog>();
        for (int i = 0; i < 60; i++)
        {
            // 60 moves of 0.05 carry the pusher 3 units, from x -2 to 1, through the place where
            // the ball starts.
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            host.Step();
        }
        // The body is kinematic, so neither gravity nor the ball may change its height.
        Assert.Equal(1, pusher.Transform.Position.Y, 4);
        // Half the pusher plus the ball's radius is 1. The slack of 0.06 is just over one move, as
        // the ball may lag by a step.
        Assert.True(ball.Transform.Position.X >= pusher.Transform.Position.X + 0.5f + 0.5f - 0.06f, $"ball at {ball.Transform.Position.X}");
        Assert.Contains("Ball:collision-enter:Pusher", log.Events);
    }

    [Fact]
    public void Dynamic_bodies_that_meet_are_pushed_apart_by_their_masses()
    {
        var host = new HeadlessHost();
        var w = host.World;
        Build.Ground(w);
        var heavy = Build.Sphere(w, "Heavy", new Vector3(-1, 0.5f, 0), 0.5f);
        // The surfaces start 1 apart, so at speed 3 they meet after about a third of a second.
        // Friction is zero to keep the ground from slowing either ball.
        heavy.AddComponent(new Rigidbody { Mass = 9, Friction = 0 }).Velocity = new Vector3(3, 0, 0);
        var light = Build.Sphere(w, "Light", new Vector3(1, 0.5f, 0), 0.5f);
        light.AddComponent(new Rigidbody { Mass = 1, Friction = 0 });
        var log = light.AddComponent<ContactLog>();
        host.RunFor(1);
        Assert.True(light.Transform.Position.X - heavy.Transform.Position.X >= 1 - 0.02f);
        // Momentum is 9 * 3 = 27. Shared by a total mass of 10 with no bounce it gives both balls
        // 2.7, so 2.5 leaves some room for losses.
        Assert.True(light.GetComponent<Rigidbody>()!.Velocity.X > 2.5f);
        Assert.Contains("Light:collision-enter:Heavy", log.Events);
    }
}
