/*
 * Checks the physics queries, rays and overlaps alike, against scenes whose distances can be
 * worked out by hand. Scene lines up three colliders along z for the simpler tests, while the
 * others build their own world. A host step follows the building before the first query is made.
 * The last ray test has no hand-made answers: it compares the system's nearest hit with a plain
 * loop over the colliders.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Layers are bit positions, not masks: layer 8 has to be written 1 &lt;&lt; 8, which is 256,
    /// before a query can take it as a mask.
    /// </summary>
    const int GroundLayer = 8;
    const int ItemLayer = 9;

    /// <summary>
    /// Along +z from the origin the ray meets the trigger Zone at 2 - 0.5 = 1.5, Near at 5 - 0.5 =
    /// 4.5 and Far at 10 - 0.5 = 9.5. The expected distances come from these faces, so moving or
    /// resizing an object here changes the cases too.
    /// </summary>
    static (HeadlessHost Host, PhysicsSystem Physics) Scene()
    {
        var host = new HeadlessHost();
        var w = host.World;
        Build.Box(w, "Near", new Vector3(0, 0, 5), Vector3.One, ItemLayer);
        Build.Box(w, "Far", new Vector3(0, 0, 10), new Vector3(4, 4, 1), GroundLayer);
        Build.Sphere(w, "Zone", new Vector3(0, 0, 2), 0.5f, ItemLayer, trigger: true);
        host.Step();
        return (host, w.Physics());
    }

    /// <summary>
    /// A null for triggers leaves the choice to the system, and the first row shows that triggers
    /// then count. The reaches 9.4 and 4.4 stop 0.1 short of the faces at 9.5 and 4.5, and layer 3
    /// holds no collider.
    /// </summary>
    public static TheoryData<int, float, bool?, string?, float> Cases => new()
    {
        // mask, reach, triggers, expected object, expected distance
        { LayerMask.Everything, 100, null, "Zone", 1.5f },
        { LayerMask.Everything, 100, false, "Near", 4.5f },
        { 1 << GroundLayer, 100, null, "Far", 9.5f },
        { 1 << ItemLayer, 100, false, "Near", 4.5f },
        { 1 << GroundLayer, 9.4f, null, null, 0 },
        { LayerMask.Everything, 4.4f, false, null, 0 },
        { 1 << 3, 100, null, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ray_finds_the_nearest_collider_in_its_mask_and_reach(int mask, float reach, bool? triggers, string? expected, float distance)
    {
        var (_, physics) = Scene();
        bool hit = physics.Raycast(Vector3.Zero, MathEx.Forward, out var h, reach, mask, triggers);
        Assert.Equal(expected is not null, hit);
        // A miss ends here, so the distance of 0 in the miss rows is not compared with anything.
        if (expected is null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 4);
        // The ray starts at the origin and runs along z, so the z of the hit point equals the
        // distance.
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-MathEx.Forward, h.Normal);
    }

    [Fact]
    public void Raycast_all_lists_every_collider_on_the_ray_nearest_first()
    {
        var (_, physics) = Scene();
        var hits = physics.RaycastAll(Vector3.Zero, MathEx.Forward, 100);
        Assert.Equal(new[] { "Zone", "Near", "Far" }, hits.Select(h => h.SceneObject.Name));
        // The opposite ray leaves all three colliders behind it and must give an empty result, not
        // null.
        Assert.Empty(physics.RaycastAll(Vector3.Zero, -MathEx.Forward, 100));
    }

    [Fact]
    public void Rays_miss_what_they_start_in_and_what_is_disabled_or_inactive()
    {
        var (host, physics) = Scene();
        Assert.True(physics.Raycast(new Vector3(0, 0, 5), MathEx.Forward, out var h, 100, includeTriggers: false));
        Assert.Equal("Far", h.SceneObject.Name);   // the ray starts inside "Near"

        // One collider is disabled as a component and the other through its object. No step
        // follows, so the next ray must already pass both. Triggers count in that ray, so Zone
        // would be hit first if it were still active.
        host.World.Find("Near")!.GetComponent<BoxCollider>()!.Enabled = false;
        host.World.Find("Zone")!.SetActive(false);
        Assert.True(physics.Raycast(Vector3.Zero, MathEx.Forward, out h, 100));
        Assert.Equal("Far", h.SceneObject.Name);
    }

    [Fact]
    public void A_collider_switched_off_and_on_within_a_frame_is_hit_once_and_a_destroyed_one_not_at_all()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var near = Build.Box(w, "Near", new Vector3(0, 0, 5), Vector3.One).GetComponent<BoxCollider>()!;
        var far = Build.Box(w, "Far", new Vector3(0, 0, 10), Vector3.One);
        host.Step();
        var physics = w.Physics();
        // No step runs between the toggles and the query. A collider that was registered twice
        // would show up as a second "Near", and a lost one would be missing from the list.
        near.Enabled = false;
        near.Enabled = true;
        Assert.Equal(new[] { "Near", "Far" }, physics.RaycastAll(Vector3.Zero, MathEx.Forward, 100).Select(h => h.SceneObject.Name));

        // Again no step follows: the destroyed collider must be gone from the very next query.
        w.DestroyImmediate(near.SceneObject);
        Assert.Equal(new[] { "Far" }, physics.RaycastAll(Vector3.Zero, MathEx.Forward, 100).Select(h => h.SceneObject.Name));
        Assert.True(physics.Raycast(Vector3.Zero, MathEx.Forward, out var hit, 100));
        Assert.Same(far, hit.SceneObject);
    }

    [Fact]
    public void A_collider_follows_its_transform_with_rotation_and_scale()
    {
        var host = new HeadlessHost();
        var parent = host.World.Create("Parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = Build.Box(host.World, "Box", Vector3.Zero, Vector3.One);
        box.Transform.SetParent(parent.Transform, false);
        box.Transform.LocalPosition = new Vector3(0, 0, 3);           // world z 6, half size 1
        box.Transform.LocalRotation = MathEx.Euler(0, 45, 0);
        host.Step();
        var physics = host.World.Physics();
        Assert.True(physics.Raycast(new Vector3(0, 0, 0), MathEx.Forward, out var h, 100));
        // The parent's scale makes the box 2 wide. Turned by 45 degrees, its corner lies half a
        // diagonal, √2 or about 1.414, from the centre, so the ray travels about 4.586.
        Assert.Equal(6 - MathF.Sqrt(2), h.Distance, 3);                // a corner points at the ray

        // Only the parent moves, so the collider has to pick up a change made higher in the tree.
        // The ray along the old line must miss as well, which shows that no copy stayed behind.
        parent.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        Assert.False(physics.Raycast(Vector3.Zero, MathEx.Forward, out _, 100));
        Assert.True(physics.Raycast(new Vector3(10, 0, 0), MathEx.Forward, out h, 100));
        Assert.Equal("Box", h.SceneObject.Name);
    }

    [Fact]
    public void Terrain_mesh_is_hit_from_above_with_an_upward_normal_and_round_shapes_report_their_surface()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var terrain = w.Create("Terrain");
        // The grid spans -20 to 20 on both axes and rises 0.25 for each unit of x. At x 2 the
        // surface is therefore at y 0.5, with a normal along (-0.25, 1, 0).
        terrain.AddComponent(new MeshCollider { Mesh = Build.Terrain(20, 2, (x, z) => 0.25f * x) });
        var capsule = w.Create("Capsule");
        capsule.Transform.Position = new Vector3(5, 20, 0);
        capsule.AddComponent(new CapsuleCollider { Radius = 1, Height = 4, Direction = CapsuleDirection.X });
        host.Step();
        var physics = w.Physics();

        Assert.True(physics.Raycast(new Vector3(2, 50, 3), -MathEx.Up, out var h, 100));
        Assert.Equal("Terrain", h.SceneObject.Name);
        Assert.Equal(0.5f, h.Point.Y, 4);
        Assert.Equal(Vector3.Normalize(new Vector3(-0.25f, 1, 0)).X, h.Normal.X, 4);
        Assert.True(h.Normal.Y > 0.9f);
        Assert.True(h.TriangleIndex >= 0);
        // From below the face still counts, facing the ray.
        Assert.True(physics.Raycast(new Vector3(2, -50, 3), MathEx.Up, out h, 100));
        Assert.True(h.Normal.Y < -0.9f);

        // The capsule lies along x from 4 to 6 (ends round): a ray down at x 6.5 meets the round end.
        Assert.True(physics.Raycast(new Vector3(6.5f, 50, 0), -MathEx.Up, out h, 100));
        Assert.Equal("Capsule", h.SceneObject.Name);
        // x 6.5 is 0.5 past the centre of the round end at x 6, so the surface there is √(1 -
        // 0.5²), about 0.866, above the axis at y 20.
        Assert.Equal(20 + MathF.Sqrt(1 - 0.25f), h.Point.Y, 3);
        Assert.True(physics.Raycast(new Vector3(5, 50, 0), -MathEx.Up, out h, 100));
        Assert.Equal(21, h.Point.Y, 4);
    }

    [Fact]
    public void The_broad_phase_gives_the_same_nearest_hits_as_testing_every_collider()
    {
        var host = new HeadlessHost(seed: 7);
        var w = host.World;
        // The fixed seed makes each run build the same scene and rays. Adding, removing or
        // reordering a call to R changes every value drawn after it.
        var rng = new Random(3);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var all = new List<Collider>();
        for (int i = 0; i < 600; i++)
        {
            var o = w.Create($"C{i}");
            o.Transform.Position = new Vector3(R(-50, 50), R(0, 10), R(-50, 50));
            o.Transform.Rotation = MathEx.Euler(R(0, 360), R(0, 360), R(0, 360));
            // Shapes repeat every 3 and layers every 4, so each shape occurs on each layer. The
            // mask 0b0101 used below picks layers 0 and 2, half of the colliders.
            o.Layer = i % 4;
            Collider c = (i % 3) switch
            {
                0 => o.AddComponent(new BoxCollider { Size = new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3)) }),
                1 => o.AddComponent(new SphereCollider { Radius = R(0.1f, 2) }),
                _ => o.AddComponent(new CapsuleCollider { Radius = R(0.1f, 1), Height = R(0.5f, 4), Direction = (CapsuleDirection)(i % 3) }),
            };
            all.Add(c);
        }
        host.Step();
        // Some colliders move every frame, so both halves of the broad phase are exercised.
        for (int i = 0; i < 50; i++) all[i].Transform.Position += new Vector3(1, 0, 0);
        host.Step();
        var physics = w.Physics();
        int hits = 0;
        for (int k = 0; k < 400; k++)
        {
            var origin = new Vector3(R(-60, 60), R(-5, 15), R(-60, 60));
            var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
            int mask = k % 5 == 0 ? 0b0101 : LayerMask.Everything;
            bool got = physics.Raycast(origin, dir, out var hit, 80, mask);
            // Infinity stands for no hit. The loop applies the same mask and the same reach of 80
            // as the query, otherwise the two answers could not be compared.
            float best = float.PositiveInfinity;
            foreach (var c in all)
                if ((mask & (1 << c.Layer)) != 0 && c.Raycast(new Ray(origin, dir), out var ch, 80) && ch.Distance < best) best = ch.Distance;
            Assert.Equal(!float.IsPositiveInfinity(best), got);
            // Distances are compared rather than colliders, so two colliders at an equal distance
            // cannot fail the test.
            if (got) { Assert.Equal(best, hit.Distance, 4); hits++; }
        }
        // If nearly all the rays missed, both sides would agree without proving much, so a minimum
        // number of hits is required.
        Assert.True(hits > 50, $"only {hits} rays hit; the fixture is too sparse to mean much");
    }

    [Fact]
    public void Overlap_queries_find_what_a_ball_or_box_touches()
    {
        var (_, physics) = Scene();
        // From z 4 a radius of 0.6 reaches 4.6, past Near's face at 4.5, while 0.4 stops at 4.4.
        Assert.Equal(new[] { "Near" }, physics.OverlapSphere(new Vector3(0, 0, 4), 0.6f).Select(c => c.Name));
        Assert.Empty(physics.OverlapSphere(new Vector3(0, 0, 4), 0.4f));
        // The second vector holds half sizes: the box runs from z 5 to 10 and so touches both.
        // Read as full sizes it would run from 6.25 to 8.75 and touch neither.
        Assert.Equal(new[] { "Near", "Far" }, physics.OverlapBox(new Vector3(0, 0, 7.5f), new Vector3(0.5f, 0.5f, 2.5f)).Select(c => c.Name));
        Assert.True(physics.CheckSphere(new Vector3(0, 0, 2), 0.1f));
        Assert.False(physics.CheckSphere(new Vector3(0, 0, 2), 0.1f, includeTriggers: false));
    }
}
