/*
 * Gives the physics tests their means of observing and building: a component that writes each
 * callback into a list of strings, and helpers that create boxes, spheres and ground. Tests attach
 * the log to an object, step the world and compare the list, whose order is the order of the
 * calls. The helpers add a collider but no Rigidbody, so what they build is not a moving body
 * until a test adds one.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Writes down every contact and pointer callback it hears, as "owner:event:other".</summary>
public sealed class ContactLog : Component
{
    public List<string> Events = new();
    /// <summary>
    /// Filled on collision enter only, for tests that look at the normal, the speed or the other
    /// object.
    /// </summary>
    public List<Collision> Collisions = new();

    /// <summary>
    /// Starts with the owner's name, so entries from several logs can be told apart:
    /// "Ghost:trigger-enter:ItemA".
    /// </summary>
    void Note(string what, string other) => Events.Add($"{Name}:{what}:{other}");

    protected internal override void OnTriggerEnter(Collider other) => Note("trigger-enter", other.Name);
    protected internal override void OnTriggerStay(Collider other) => Note("trigger-stay", other.Name);
    protected internal override void OnTriggerExit(Collider other) => Note("trigger-exit", other.Name);
    protected internal override void OnCollisionEnter(Collision c) { Collisions.Add(c); Note("collision-enter", c.Name); }
    protected internal override void OnCollisionStay(Collision c) => Note("collision-stay", c.Name);
    protected internal override void OnCollisionExit(Collision c) => Note("collision-exit", c.Name);
    /// <summary>
    /// Pointer callbacks have no other side, so their entries end in the colon.
    /// </summary>
    protected internal override void OnPointerDown() => Note("down", "");
    protected internal override void OnPointerUp() => Note("up", "");
    protected internal override void OnPointerUpAsButton() => Note("tap", "");

    /// <summary>
    /// Drops entries that contain the text anywhere, names included: "stay" removes both
    /// trigger-stay and collision-stay. It is evaluated when enumerated, so it sees events added
    /// after the call.
    /// </summary>
    public IEnumerable<string> Without(string kind) => Events.Where(e => !e.Contains(kind));
}

/// <summary>Small builders for physics scenes (the terrain grid in TerrainGrid.cs).</summary>
public static partial class Build
{
    /// <summary>
    /// The size is the full width along each axis, centred on the position: a size of 1 at x 0
    /// spans -0.5 to 0.5.
    /// </summary>
    public static SceneObject Box(World w, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string tag = SceneObject.Untagged)
    {
        var o = w.Create(name);
        o.Layer = layer;
        o.Tag = tag;
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    public static SceneObject Sphere(World w, string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var o = w.Create(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        return o;
    }

    /// <summary>A square of ground, <paramref name="size"/> wide, as a two-triangle mesh at height 0.</summary>
    public static SceneObject Ground(World w, float size = 100, string name = "Ground")
    {
        var o = w.Create(name);
        float h = size / 2;
        var collider = o.AddComponent(new MeshCollider());
        // Centred on the origin: a size of 100 spans -50 to 50 in x and z. Both triangles are
        // wound so that the cross product of the first two edges points up. The mesh has no
        // thickness.
        collider.SetTriangles(
            new[] { new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return o;
    }
}
