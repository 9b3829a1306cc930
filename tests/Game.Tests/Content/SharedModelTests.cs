/*
 * Checks that plants of one look share a model and that round meshes carry coarser levels of
 * detail. The first test builds succulents under one parent and compares their models by reference
 * and their bounds by size and place. The second follows the Coarser links of each mesh down to
 * the last level.
 */
using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Game.Tests.Content;

public class SharedModelTests
{
    [Fact]
    public void Copies_of_a_look_are_one_object_each_drawing_one_shared_model_that_keeps_its_size()
    {
        var world = new World();
        var parent = world.Create("Bed");
        var a = Flora.Succulent(parent, 3, new Vector3(1, 0, 0), 0.5f, 20f);
        var b = Flora.Succulent(parent, 3, new Vector3(-1, 0, 0), 1f);
        var other = Flora.Succulent(parent, 4, Vector3.Zero, 1f);
        // The bed and three succulents: a look adds one object, not one per leaf.
        Assert.Equal(4, world.Objects.Count);
        Assert.Equal("Succulent_3", a.Name);
        Assert.Empty(a.Transform.Children);
        var model = a.GetComponent<ModelRenderer>()!.Model!;
        Assert.Same(model, b.GetComponent<ModelRenderer>()!.Model);
        Assert.NotSame(model, other.GetComponent<ModelRenderer>()!.Model);
        // A rosette of leaves and tips, and one mesh to draw it with.
        Assert.True(model.Parts.Count > 20);
        Assert.Single(model.Drawn);

        // The halved copy measures half the other, where it stands.
        var (minA, maxA) = Parts.Bounds(a)!.Value;
        var (minB, maxB) = Parts.Bounds(b)!.Value;
        Assert.Equal((maxB - minB).Y * 0.5f, (maxA - minA).Y, 3);
        // The middle of the bounds stays near x = 1, where the copy was placed, so scaling does
        // not shift it.
        Assert.InRange((minA + maxA).X * 0.5f, 0.8f, 1.2f);
    }

    [Fact]
    public void Round_custom_shapes_come_with_coarser_levels_of_the_same_size_and_faceted_ones_stay_as_they_are()
    {
        var profile = Parts.Profile(0f, 0f, 0.3f, 0f, 0.38f, 0.45f, 0f, 0.45f);
        foreach (var mesh in new[] { MeshKit.Lathe(profile, 24), MeshKit.Disc(0.5f, 32), MeshKit.Terrain(4, 18, 64, (_, _) => 0.1f, (_, _, _) => Color.White, 0.5f, Color.Black) })
        {
            var (min, max) = mesh.Bounds;
            int levels = 0;
            // Walks the chain until a level has no coarser one, counting the steps; the full mesh
            // itself is not counted.
            for (var level = mesh; level.Coarser is { } coarser; level = coarser, levels++)
            {
                Assert.True(coarser.Triangles.Length < level.Triangles.Length);
                var (cmin, cmax) = coarser.Bounds;
                // Compared with the full mesh rather than the previous level, so small shrinkages
                // cannot add up unnoticed.
                Assert.True(Vector3.Distance(min, cmin) < 0.1f && Vector3.Distance(max, cmax) < 0.1f, "A coarser level changed size.");
            }
            Assert.InRange(levels, 1, Primitives.Levels - 1);
        }
        Assert.Null(MeshKit.Lathe(profile, 8, flat: true).Coarser);
    }
}
