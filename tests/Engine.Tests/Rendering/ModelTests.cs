/*
 * Checks generated meshes by measuring their geometry. The first class takes each primitive shape
 * through its levels of detail and compares volume, bounds, normals and triangle counts with those
 * of the ideal shape. The second builds a small tree of objects, turns it into a Model and checks
 * the merged meshes that the model draws, down to their winding and their coarser levels.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class PrimitiveTests
{
    /// <summary>Signed volume of a closed mesh: positive when its front faces look outward (clockwise from outside).</summary>
    static float Volume(Mesh m)
    {
        float v = 0;
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]];
            var b = m.Vertices[m.Triangles[i + 1]];
            var c = m.Vertices[m.Triangles[i + 2]];
            // Each triangle forms a tetrahedron with the origin. Faces turned away from the origin
            // add volume and faces turned towards it subtract, so for a closed mesh the sum is its
            // volume wherever the origin lies.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return v;
    }

    /// <summary>
    /// The volumes follow from shapes one unit across. The cylinder has radius 0.5 and height 1,
    /// and the cone is a third of it. The capsule has radius 0.25 and a straight part of 0.5. The
    /// torus has a ring radius of 0.35 and a tube radius of 0.15, which also gives its height of
    /// 0.3 below.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Box, 1f)]
    [InlineData(MeshShape.Sphere, MathF.PI / 6)]
    [InlineData(MeshShape.Cylinder, MathF.PI / 4)]
    [InlineData(MeshShape.Cone, MathF.PI / 12)]
    [InlineData(MeshShape.Capsule, MathF.PI * 0.0625f * 0.5f + MathF.PI * 4 / 3 * 0.015625f)]
    [InlineData(MeshShape.Torus, 2 * MathF.PI * MathF.PI * 0.35f * 0.0225f)]
    public void Every_level_is_a_closed_unit_shape_facing_out_and_coarser_levels_have_fewer_triangles(MeshShape shape, float volume)
    {
        int previous = int.MaxValue;
        for (int level = 0; level < Primitives.Levels; level++)
        {
            var mesh = Primitives.Get(shape, level);
            float v = Volume(mesh);
            // Facets cut inside the round outline: the coarsest are a good deal smaller.
            // (The coarsest, for a few pixels on screen, is about an octahedron.)
            float least = level == Primitives.Levels - 1 ? 0.2f : level == Primitives.Levels - 2 && shape == MeshShape.Torus ? 0.3f : 0.55f;
            // Flat facets cannot exceed the round shape, so the upper limit leaves room only for
            // rounding. For the coarsest sphere the lower limit is 0.2 of 0.524, about 0.105.
            Assert.InRange(v, volume * least, volume * 1.001f);
            var (min, max) = mesh.Bounds;
            float height = shape == MeshShape.Torus ? 0.3f : 1f;
            Assert.InRange(max.Y - min.Y, height * 0.85f, height * 1.01f);
            Assert.InRange(max.X - min.X, shape == MeshShape.Capsule ? 0.45f : 0.8f, 1.01f);
            // Normals point away from the middle, as the faces do.
            for (int i = 0; i < mesh.Vertices.Length; i++)
                if (shape != MeshShape.Torus) Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) > -1e-4f, $"{shape} level {level}: normal {i} points in.");
            int triangles = mesh.Triangles.Length / 3;
            Assert.True(triangles <= previous, $"{shape} level {level} has more triangles than the level before.");
            previous = triangles;
            // The box has no coarser mesh at any level. For the other shapes each level must link
            // to the very instance that Get returns for the next, and the last links to null.
            if (shape == MeshShape.Box) Assert.Null(mesh.Coarser);
            else Assert.Same(level + 1 < Primitives.Levels ? Primitives.Get(shape, level + 1) : null, mesh.Coarser);
        }
    }

    [Fact]
    public void Straight_sides_are_one_band_so_a_fine_cylinder_is_92_triangles()
    {
        // A second band up the side would add two triangles per side facet, so the exact count
        // catches it.
        Assert.Equal(92, Primitives.Get(MeshShape.Cylinder).Triangles.Length / 3);
        Assert.Equal(12, Primitives.Get(MeshShape.Box).Triangles.Length / 3);
        Assert.Equal(2, Primitives.Get(MeshShape.Plane).Triangles.Length / 3);
    }
}

public class ModelTests
{
    [Fact]
    public void A_tree_of_parts_becomes_one_mesh_per_set_of_flags_with_colours_poses_and_mirrors_baked_in()
    {
        var world = new World();
        var root = world.Create("Root");
        root.Transform.Position = new Vector3(5, 0, 0);
        SceneObject Part(string name, Transform parent, Mesh mesh, Color colour, Vector3 at, Vector3 scale)
        {
            var o = world.Create(name, parent);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = scale;
            o.AddComponent(new MeshRenderer { Mesh = mesh, Color = colour });
            return o;
        }
        var red = new Color(1, 0, 0);
        Part("Body", root.Transform, Mesh.Box, red, new Vector3(0, 1, 0), Vector3.One);
        // A negative scale on one axis reverses the winding. If the merge copied the triangle
        // indices unchanged, the faces of this box would look inward.
        var mirrored = Part("Mirror", root.Transform, Mesh.Box, new Color(0, 0, 1), new Vector3(2, 0, 0), new Vector3(-1, 1, 1));
        Part("Glow", mirrored.Transform, Mesh.Sphere, Color.White, Vector3.Zero, Vector3.One).GetComponent<MeshRenderer>()!.Unlit = true;
        Part("Glass", root.Transform, Mesh.Sphere, new Color(1, 1, 1, 0.3f), Vector3.Zero, Vector3.One);
        Part("Hidden", root.Transform, Mesh.Box, red, Vector3.Zero, Vector3.One).SetActive(false);

        var model = Model.FromTree("Thing", root);
        // Body, Mirror, Glow and Glass count; the inactive Hidden is left out.
        Assert.Equal(4, model.Parts.Count);
        // The root's own place is not the model's: the body sits one up from the model's origin.
        Assert.Equal(new Vector3(0, 1, 0), model.Parts[0].Pose.Translation);

        var drawn = model.Drawn;
        // The two boxes are both lit and opaque and share one mesh. The unlit Glow and the
        // transparent Glass each get their own.
        Assert.Equal(3, drawn.Count);
        var lit = drawn.Single(p => !p.Unlit && !p.Transparent);
        // A box has 24 vertices, four for each of six faces, so that each face can keep its own
        // normals.
        Assert.Equal(24 * 2, lit.Mesh.Vertices.Length);
        Assert.Contains(red, lit.Mesh.Colors!);
        Assert.Contains(new Color(0, 0, 1), lit.Mesh.Colors!);
        // The first 24 vertices are Body's, because the merge keeps the order of the parts. Its
        // centre at y 1 puts the lowest corner at y 0.5.
        Assert.Equal(new Vector3(-0.5f, 0.5f, -0.5f), lit.Mesh.Vertices.Take(24).Aggregate(Vector3.Min));
        // Every face of the merged boxes, the mirrored one too, still faces out of its own box.
        for (int i = 0; i < lit.Mesh.Triangles.Length; i += 3)
        {
            var a = lit.Mesh.Vertices[lit.Mesh.Triangles[i]];
            var b = lit.Mesh.Vertices[lit.Mesh.Triangles[i + 1]];
            var c = lit.Mesh.Vertices[lit.Mesh.Triangles[i + 2]];
            // A box has 12 triangles, or 36 indices, so indices below 36 belong to Body and the
            // rest to Mirror.
            var centre = i < 36 ? new Vector3(0, 1, 0) : new Vector3(2, 0, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - centre) > 0, $"Triangle {i / 3} faces in.");
            Assert.True(Vector3.Dot(lit.Mesh.Normals[lit.Mesh.Triangles[i]], (a + b + c) / 3 - centre) > 0, $"Triangle {i / 3}'s normal points in.");
        }
        // Each level of the merge is built from the parts' own levels.
        var unlit = drawn.Single(p => p.Unlit).Mesh;
        Assert.Equal(Primitives.Get(MeshShape.Sphere, 1).Triangles.Length, unlit.Coarser!.Triangles.Length);
        // Glass is alone in its group and has no offset or scale of its own, so the shared sphere
        // is drawn as it is, without a baked copy.
        Assert.True(drawn.Single(p => p.Transparent).Mesh == Mesh.Sphere);
        // A second read must return the same list, so the merge is not repeated each time.
        Assert.Same(drawn, model.Drawn);
    }
}
