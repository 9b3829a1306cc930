/*
 * Walks a capsule character over a course of flat ground, ramp and plateau, and checks where it
 * ends up and whether it is grounded. Course builds the mesh and the walker, WalkEast makes one
 * SimpleMove per host step, and single tests add walls or ledges to the course. After placing an
 * object or moving the walker by hand, a test steps the host once before it walks. Heights are
 * those of the capsule's centre, 1 above the surface it stands on.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>Flat ground up to x 5, then a ramp rising at <paramref name="slopeDegrees"/> to height 3, then a plateau; a wall across z at 12.</summary>
    static (HeadlessHost Host, CharacterController Walker) Course(float slopeDegrees)
    {
        var host = new HeadlessHost();
        var w = host.World;
        // The length of a ramp that rises 3: about 8.24 at 20 degrees, so its top is at x 13.24,
        // and about 1.4 at 65 degrees.
        float run = 3 / MathF.Tan(slopeDegrees * MathEx.Deg2Rad);
        var course = w.Create("Course");
        var verts = new[]
        {
            new Vector3(-20, 0, -10), new Vector3(-20, 0, 10), new Vector3(5, 0, 10), new Vector3(5, 0, -10),
            new Vector3(5 + run, 3, 10), new Vector3(5 + run, 3, -10), new Vector3(40, 3, 10), new Vector3(40, 3, -10),
        };
        // Two triangles each for the flat, the ramp and the plateau. All are wound the same way,
        // so that the cross product of the first two edges points up; keep that order when adding
        // some.
        course.AddComponent(new MeshCollider()).SetTriangles(verts, new[] { 0, 1, 2, 0, 2, 3, 3, 2, 4, 3, 4, 5, 5, 4, 6, 5, 6, 7 });
        var player = w.Create("PlayerController");
        // Half the height of 2 puts the feet exactly on the ground at 0.
        player.Transform.Position = new Vector3(0, 1, 0);
        var walker = player.AddComponent(new CharacterController { Height = 2, Radius = 0.5f });
        host.Step();
        return (host, walker);
    }

    /// <summary>
    /// Timed by the world's clock, not by a count of steps, so the length of a step does not
    /// matter. A negative speed walks west.
    /// </summary>
    static void WalkEast(HeadlessHost host, CharacterController walker, float seconds, float speed = 4)
    {
        long end = host.World.Time.Ticks + GameTime.ToTicks(seconds);
        while (host.World.Time.Ticks < end)
        {
            walker.SimpleMove(new Vector3(speed, 0, 0));
            host.Step();
        }
    }

    [Fact]
    public void A_walker_stands_on_the_ground_and_walks_up_a_shallow_slope_onto_the_plateau()
    {
        var (host, walker) = Course(20);
        // Even standing still takes a move before IsGrounded is read.
        walker.SimpleMove(Vector3.Zero);
        Assert.True(walker.IsGrounded);
        Assert.Equal(1, walker.Transform.Position.Y, 3);

        WalkEast(host, walker, 5);
        var p = walker.Transform.Position;
        Assert.True(p.X > 5 + 3 / MathF.Tan(20 * MathEx.Deg2Rad), $"reached x {p.X}");
        // The plateau's 3 plus half the capsule's height.
        Assert.Equal(4, p.Y, 1);
        Assert.True(walker.IsGrounded);
    }

    [Fact]
    public void Walking_down_the_slope_and_off_the_plateau_edge_ends_on_the_ground_below()
    {
        var (host, walker) = Course(20);
        walker.Transform.Position = new Vector3(20, 4, 0);
        host.Step();
        // Four seconds at 4 are 16 units, enough to get from x 20 past the foot of the ramp at 5.
        WalkEast(host, walker, 4, speed: -4);
        Assert.True(MathF.Abs(walker.Transform.Position.Y - 1) < 0.01f, $"at {walker.Transform.Position}");
        Assert.True(walker.IsGrounded);

        // Off the far edge of the course there is nothing: it falls.
        walker.Transform.Position = new Vector3(39, 4, 0);
        host.Step();
        // The course ends at x 40, one unit ahead, and this walk covers up to 6.
        WalkEast(host, walker, 1.5f);
        Assert.True(walker.Transform.Position.Y < 0, $"still at {walker.Transform.Position}");
        Assert.False(walker.IsGrounded);
    }

    [Fact]
    public void A_slope_steeper_than_the_limit_stops_the_walker_at_its_foot()
    {
        var (host, walker) = Course(65);
        WalkEast(host, walker, 4);
        var p = walker.Transform.Position;
        // The foot is at x 5. A capsule of radius 0.5 meets the ramp about there, so the range
        // allows for half a unit either way and a little more.
        Assert.InRange(p.X, 4.5f, 5.6f);
        Assert.True(p.Y < 1.6f, $"climbed to {p.Y}");
    }

    [Fact]
    public void A_wall_stops_the_walker_and_it_slides_along_it()
    {
        var (host, walker) = Course(20);
        var w = host.World;
        // 40 long in z, so the walker cannot get round its end.
        Build.Box(w, "Wall", new Vector3(3, 2, 0), new Vector3(1, 4, 40));
        host.Step();
        for (int i = 0; i < 120; i++)
        {
            walker.SimpleMove(new Vector3(4, 0, 2));
            host.Step();
        }
        var p = walker.Transform.Position;
        // The wall's near face is at 2.5 and the capsule's radius keeps its centre 0.5 before
        // that.
        Assert.Equal(3 - 0.5f - 0.5f, p.X, 2);
        // Only the part of the move into the wall is lost; the part along z must go on.
        Assert.True(p.Z > 3, $"slid only to z {p.Z}");
        Assert.True((walker.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.Equal(1, p.Y, 2);
    }

    [Fact]
    public void A_low_ledge_is_stepped_onto_and_a_high_one_is_not()
    {
        var (host, walker) = Course(20);
        var w = host.World;
        // The kerb rises 0.2 and the block 1. They stand at different z, so each walk meets only
        // one of them.
        Build.Box(w, "Kerb", new Vector3(2, 0.1f, 0), new Vector3(1, 0.2f, 4));
        Build.Box(w, "Block", new Vector3(2, 0.5f, -6), new Vector3(1, 1, 4));
        host.Step();
        WalkEast(host, walker, 0.5f);                       // onto the kerb, not yet off its far side
        Assert.True(walker.Transform.Position.X > 1.6f, $"stuck at {walker.Transform.Position}");
        // The standing height of 1 plus the kerb's 0.2.
        Assert.Equal(1.2f, walker.Transform.Position.Y, 2);

        walker.Transform.Position = new Vector3(0, 1, -6);
        host.Step();
        WalkEast(host, walker, 1.5f);
        // The block's face is at 1.5, less the radius of 0.5.
        Assert.Equal(1, walker.Transform.Position.X, 2);
    }

    [Fact]
    public void A_disabled_walker_does_not_move_and_its_capsule_is_not_in_the_way()
    {
        var (host, walker) = Course(20);
        walker.Enabled = false;
        // Move is called directly and the position compared exactly, so not even a small
        // correction is allowed.
        walker.Move(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(0, 1, 0), walker.Transform.Position);
        // The ray may well hit the ground; the test fails only if what it hits is the walker.
        Assert.False(host.World.Physics().Raycast(new Vector3(0, 10, 0), -MathEx.Up, out var hit, 100) && hit.Collider == walker);
    }
}
