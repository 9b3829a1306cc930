using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// What the walker stands on: the biome's ground, made solid the first time first person starts,
/// and a low fence inside its ring of bushes that stands only while the walker walks, so nothing else meets it.
/// <para>
/// The fence is the walker's wall, but a wall met by a sweep can be missed (a long frame, a push
/// out of a placed item towards the rim), and a walker outside the glass shows the player the sky
/// and the table's underside with no way back but the View button. So after every walking frame
/// the walker is also kept inside the fence's circle and on the ground, and the eye in its head.
/// </para>
/// </summary>
public sealed class WalkingGround : Component
{
    /// <summary>
    /// The inner face of the fence, from the biome's centre, in world units: inside the ring of
    /// bushes and trees, where the ground still rises ahead towards the rim. Nearer the rim, an eye
    /// this low looks over it through the clear glass at nothing but sky and table, as if it stood
    /// outside the terrarium.
    /// </summary>
    public const float FenceRadius = 2.8f;

    /// <summary>How far inside the glass the eye stays, so the camera's near plane never reaches it.</summary>
    public const float GlassClearance = 0.2f;
    const int Directions = 72;

    PlayerController? walker;
    CharacterController? body;
    SceneObject? fence;
    readonly List<Collider> ground = new();
    /// <summary>Per direction round the centre, how far from it the walker may stand: the fence, or nearer where the glass curves in.</summary>
    float[]? reach;

    protected override void Start()
    {
        walker = World.Find<PlayerController>(PlayerController.ObjectName);
        body = walker?.GetComponent<CharacterController>();
    }

    protected override void Update()
    {
        bool walking = walker is { Enabled: true };
        if (walking == (fence is { ActiveSelf: true })) return;
        if (walking) SolidGround();
        reach ??= Reach();
        fence ??= Fence();
        fence.SetActive(walking);
    }

    // After the walker's own frame step, before anything is drawn.
    protected override void LateUpdate()
    {
        if (walker is { Enabled: true } && body is { Enabled: true }) KeepInside(walker.Transform, body);
    }

    void KeepInside(Transform t, CharacterController capsule)
    {
        var p = t.Position;
        var scale = t.LossyScale;
        float radius = MathF.Abs(capsule.Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var flat = new Vector2(p.X, p.Z);
        float limit = FenceRadius - radius;
        if (reach is not null && flat.LengthSquared() > 1e-8f)
        {
            // The nearer of the two directions either side, so no point between them is missed.
            float at = (MathF.Atan2(flat.X, flat.Y) / MathF.Tau + 1f) % 1f * Directions;
            int i = (int)at % Directions;
            limit = MathF.Min(limit, MathF.Min(reach[i], reach[(i + 1) % Directions]) - radius);
        }
        bool moved = false;
        if (flat.LengthSquared() > limit * limit)
        {
            flat *= limit / flat.Length();
            (p.X, p.Z) = (flat.X, flat.Y);
            moved = true;
        }
        // Feet below the ground (the ground was missed, or the walker was pushed under it): stand it back on top.
        float feet = p.Y + capsule.Center.Y * scale.Y - MathF.Abs(capsule.Height * scale.Y) * 0.5f;
        if (GroundHeight(p.X, p.Z) is float h && feet < h - capsule.SkinWidth)
        {
            p.Y += h - feet;
            moved = true;
        }
        if (moved) t.Position = p;
        if (walker!.cam is { } eye && eye.Parent == t && eye.LocalPosition != Vector3.Zero) eye.LocalPosition = Vector3.Zero;
    }

    /// <summary>The top of the solid ground under a point, or null off the ground.</summary>
    float? GroundHeight(float x, float z)
    {
        const float above = 50f;
        var ray = new Ray(new Vector3(x, above, z), -Vector3.UnitY);
        float? best = null;
        foreach (var c in ground)
            if (c.IsActiveAndEnabled && c.Raycast(ray, out var hit, 2 * above) && (best is null || hit.Point.Y > best))
                best = hit.Point.Y;
        return best;
    }

    void SolidGround()
    {
        ground.Clear();
        foreach (var o in World.Objects)
        {
            if (!o.IsAlive || o.Name != "Terrain" || !o.Transform.Root.SceneObject.Name.StartsWith("Biome_")) continue;
            if (o.GetComponent<MeshCollider>() is null && o.GetComponent<MeshRenderer>() is { } look)
                o.AddComponent(new MeshCollider { Mesh = look.Mesh });
            if (o.GetComponent<MeshCollider>() is { } solid) ground.Add(solid);
        }
    }

    /// <summary>
    /// The walker's reach in each direction: the fence's radius, or less where the shown container's
    /// glass stands nearer at any height the eye can have (a pyramid's sloping sides, a narrow drop).
    /// </summary>
    float[] Reach()
    {
        var glass = GlassTriangles();
        var result = new float[Directions];
        for (int i = 0; i < Directions; i++)
        {
            float a = MathF.Tau * i / Directions;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float nearest = FenceRadius;
            for (float y = 0.2f; y <= 1.8f; y += 0.2f)
                foreach (var (p0, p1, p2) in glass)
                    if (RayTriangle(new Vector3(0, y, 0), dir, p0, p1, p2) is float t && t < nearest) nearest = t;
            result[i] = MathF.Max(nearest - GlassClearance, 0.5f);
        }
        return result;
    }

    /// <summary>The shown container's glass as world triangles; a built-in box as its twelve.</summary>
    List<(Vector3, Vector3, Vector3)> GlassTriangles()
    {
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        var containers = World.Find<Manager_Containers>("Manager_Containers");
        if (containers is null) return triangles;
        foreach (var c in containers.Container)
        {
            if (c is not { ActiveSelf: true }) continue;
            foreach (var r in c.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.SceneObject.Name != "Glass") continue;
                var m = r.Transform.LocalToWorld;
                var mesh = r.Mesh;
                if (mesh.Vertices.Length == 0)
                {
                    var (lo, hi) = mesh.Shape == MeshShape.Box ? (new Vector3(-0.5f), new Vector3(0.5f)) : mesh.Bounds;
                    Vector3 Corner(int k) => Vector3.Transform(new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z), m);
                    foreach (var (a, b, d, e) in new[] { (0, 1, 3, 2), (4, 5, 7, 6), (0, 1, 5, 4), (2, 3, 7, 6), (0, 2, 6, 4), (1, 3, 7, 5) })
                    {
                        triangles.Add((Corner(a), Corner(b), Corner(d)));
                        triangles.Add((Corner(a), Corner(d), Corner(e)));
                    }
                    continue;
                }
                var v = mesh.Vertices;
                var tris = mesh.Triangles;
                for (int i = 0; i + 2 < tris.Length; i += 3)
                    triangles.Add((Vector3.Transform(v[tris[i]], m), Vector3.Transform(v[tris[i + 1]], m), Vector3.Transform(v[tris[i + 2]], m)));
            }
            break;
        }
        return triangles;
    }

    /// <summary>How far along the ray it meets the triangle, either face, or null.</summary>
    static float? RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return null;
        var s = origin - a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0 || u > 1) return null;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(dir, q) / det;
        if (w < 0 || u + w > 1) return null;
        float t = Vector3.Dot(e2, q) / det;
        return t > 0 ? t : null;
    }

    SceneObject Fence()
    {
        var ring = World.Create("WalkFence");
        ring.Layer = LayerMask.IgnoreRaycastLayer;
        const int posts = 24;
        float r = FenceRadius;
        for (int i = 0; i < posts; i++)
        {
            float a = MathF.Tau * i / posts;
            var post = new SceneObject(World, "Fence", ring.Transform) { Layer = LayerMask.IgnoreRaycastLayer };
            post.Transform.Position = new Vector3(MathF.Sin(a) * (r + 0.2f), 0.5f, MathF.Cos(a) * (r + 0.2f));
            post.Transform.Rotation = MathEx.Euler(0, a * MathEx.Rad2Deg, 0);
            post.AddComponent(new BoxCollider { Size = new Vector3(MathF.Tau * r / posts * 1.2f, 2f, 0.4f) });
        }
        return ring;
    }
}
