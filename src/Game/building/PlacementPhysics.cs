using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The colliders placement works with: the biome's ground on its own layer, which is all the
/// placement ray looks at; a solid box round every placed item, tagged "Foundation", which a
/// ghost may not touch (and a tap on which opens the item's panel); and a see-through trigger box
/// round every ghost that reports what it touches. Boxes are fitted to the model once, when the
/// object is made.
/// </summary>
public static class PlacementPhysics
{
    public const int GroundLayer = 8;
    public const string GroundLayerName = "Ground";

    /// <summary>The ghost's box is a little narrower than its model, so items may stand close without the ghost going red.</summary>
    const float GhostWidth = 0.8f;

    static PlacementPhysics() => LayerMask.Define(GroundLayer, GroundLayerName);

    /// <summary>The layers the placement ray can hit.</summary>
    public static LayerMask Ground => LayerMask.Of(GroundLayer);

    /// <summary>Makes a biome's terrain the ground items are placed on.</summary>
    public static void MakeGround(SceneObject terrain, Mesh mesh)
    {
        _ = Ground;
        terrain.Layer = GroundLayer;
        terrain.AddComponent(new MeshCollider { Mesh = mesh });
    }

    /// <summary>
    /// Water and the like: a flat disc of <paramref name="radius"/> (in its own units) that nothing
    /// may be placed in. The zone is a trigger box over the disc, a little shy of its edge so an
    /// item may stand on the bank.
    /// </summary>
    public static void NoBuildZone(SceneObject disc, float radius)
    {
        disc.Tag = Trigger_GhostCollision.NoBuildZoneTag;
        // Out of the pointer's way: a tap aimed past the water at an item or a pest reaches it.
        disc.Layer = LayerMask.IgnoreRaycastLayer;
        float side = radius * 2 * 0.85f;
        disc.AddComponent(new BoxCollider { Center = new Vector3(0, 0.15f, 0), Size = new Vector3(side, 0.4f, side), IsTrigger = true });
    }

    /// <summary>
    /// A placed item's solid box and the component that takes leave to place away from a ghost
    /// inside it. The box is fitted to what the item shows: a seedling's, not its grown look's.
    /// </summary>
    public static void PlacedItem(SceneObject item)
    {
        if (LocalBox(item, shownOnly: true) is var (centre, size)) item.AddComponent(new BoxCollider { Center = centre, Size = size });
        item.AddComponent<Manager_BuiltItem>();
    }

    /// <summary>Fits a placed item's box again to what it shows now, as a succulent's look changes when it grows.</summary>
    public static void FitPlacedBox(SceneObject item)
    {
        if (item.GetComponent<BoxCollider>() is not { IsTrigger: false } box || LocalBox(item, shownOnly: true) is not var (centre, size)) return;
        if (box.Center != centre) box.Center = centre;
        if (box.Size != size) box.Size = size;
    }

    /// <summary>A ghost's trigger box and the component that judges its contacts.</summary>
    public static void Ghost(SceneObject ghost, bool stackable = false)
    {
        if (LocalBox(ghost) is var (centre, size))
            ghost.AddComponent(new BoxCollider { Center = centre, Size = size * new Vector3(GhostWidth, 1, GhostWidth), IsTrigger = true });
        ghost.AddComponent(new Trigger_GhostCollision { isTypeStackable = stackable });
    }

    /// <summary>
    /// The model's box in the object's own axes, or null for an object that draws nothing. With
    /// <paramref name="shownOnly"/> only its parts switched on count, and nothing hung on it from
    /// outside (the care icons and effects, the item's panel).
    /// </summary>
    static (Vector3 Centre, Vector3 Size)? LocalBox(SceneObject o, bool shownOnly = false)
    {
        // Measured upright at the origin; the object takes its pose after it is built.
        var (position, rotation, scale) = (o.Transform.Position, o.Transform.Rotation, o.Transform.LocalScale);
        o.Transform.Position = Vector3.Zero;
        o.Transform.Rotation = Quaternion.Identity;
        o.Transform.LocalScale = Vector3.One;
        var bounds = shownOnly ? ShownBounds(o) : MeshRenderer.WorldBounds(o);
        (o.Transform.Position, o.Transform.Rotation, o.Transform.LocalScale) = (position, rotation, scale);
        if (bounds is not var (min, max)) return null;
        return ((min + max) / 2, Vector3.Max(max - min, new Vector3(0.05f)));
    }

    /// <summary>The world box of the parts of <paramref name="root"/> that are switched on, skipping what is hung on it from outside.</summary>
    static (Vector3 Min, Vector3 Max)? ShownBounds(SceneObject root)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            foreach (var child in t.Children)
                if (child.SceneObject.ActiveSelf && !HungOn(child.SceneObject)) stack.Push(child);
            var m = t.LocalToWorld;
            if (t.SceneObject.GetComponent<MeshRenderer>() is { Enabled: true } r) Grow(r.Mesh.Bounds, m);
            else if (t.SceneObject.GetComponent<ModelRenderer>() is { Enabled: true, Model: { } model })
                foreach (var part in model.Parts) Grow(part.Mesh.Bounds, part.Pose * m);
        }
        return any ? (min, max) : null;

        void Grow((Vector3 Min, Vector3 Max) box, Matrix4x4 m)
        {
            MeshRenderer.Enclose(box, m, ref min, ref max);
            any = true;
        }
    }

    /// <summary>Effects, icons and panels come and go on an item; none of them is part of its body.</summary>
    static bool HungOn(SceneObject o) => o.Name.StartsWith("Effect_", StringComparison.Ordinal) || o.GetComponent<Canvas>() is not null;
}
