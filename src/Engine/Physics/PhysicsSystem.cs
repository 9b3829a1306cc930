using System.Numerics;

namespace Engine;

/// <summary>
/// The world's physics: small, deterministic, ours. Once per physics step, after the components'
/// physics-step callbacks, it
/// 1. takes the colliders' poses from their transforms (objects moved by code included);
/// 2. applies constant forces, gravity and drag to the bodies and moves them, pushing them out of
///    the solid colliders they run into (sub-steps keep fast bodies from passing through);
/// 3. separates bodies that overlap each other;
/// 4. finds the touching pairs and reports them: first every contact that ended, then every new
///    one, then every lasting one (so a thing that moves from one neighbour onto the next in one
///    step ends up flagged by the new contact, not cleared by the old one).
///
/// Which pairs report: a trigger with any other collider; two solid colliders when at least one
/// has a body (kinematic included). Two colliders of the same object or the same body never do.
/// Queries see the poses taken at the last step or at the first query of the frame; call
/// <see cref="SyncTransforms"/> after moving things when a query in the same frame must see it.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    /// <summary>Steps a collider must stand still before it joins the tree of still colliders.</summary>
    const int StillSyncsForStatic = 25;

    /// <summary>
    /// Still colliders wider than this stay out of the tree: one terrain-sized box in it would make
    /// every branch above it as wide as the world. They are few and tested first, which also
    /// shortens most rays before the tree is walked.
    /// </summary>
    const float BigSize = 24f;

    readonly List<Collider> colliders = new();
    // Per place in colliders: a still collider with no body that is no trigger, which nothing stirred
    // since a sync found it so. Such a one adds nothing to any list and changes no state, so the sync passes it by.
    bool[] quiet = new bool[64];
    int quietBodyVersion = -1;
    readonly List<Collider> moving = new();
    // The colliders that look for contacts (triggers and those with a body), in collider order, as
    // the last sync found them: nothing between a step's sync and its contact pass changes that.
    readonly List<Collider> watchers = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<ConstantForce> forces = new();
    readonly uint[] layerCollides = new uint[32];
    readonly AabbTree staticTree = new();
    Collider[] staticItems = Array.Empty<Collider>();
    Aabb[] staticBounds = Array.Empty<Aabb>();
    readonly List<Collider> bigStatics = new();
    readonly AabbTree movingTree = new();
    Collider[] movingItems = Array.Empty<Collider>();
    Aabb[] movingBounds = Array.Empty<Aabb>();
    internal int shapesChanged;
    // Counts the rebuilds of the still colliders' tree, the shapes rebuilt of colliders in it, and
    // the changes of what decides which pairs report (trigger flags, layers, the layer table).
    int stillTreeBuilds;
    internal int stillShapesChanged;
    int rulesChanged;

    /// <summary>A trigger flag, an object's layer or the layer table changed.</summary>
    internal void RulesChanged() => rulesChanged++;
    int movingTreeStamp = -1;
    /// <summary>Below this many moving colliders a ray tests them one by one.</summary>
    const int MovingTreeThreshold = 16;
    bool staticDirty;
    bool collidersRemoved;
    int nextId;
    int bodyVersion;
    long syncFrame = -1;
    long syncStep = -1;
    long stepCount;
    readonly List<int> treeHits = new();
    readonly List<Collider> candidates = new();

    public PhysicsSystem()
    {
        Array.Fill(layerCollides, uint.MaxValue);
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether queries hit triggers when the caller does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Shapes closer than this count as touching, so a body resting on the ground keeps its contact.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Push-out passes per body and sub-step.</summary>
    public int SolverIterations { get; set; } = 4;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount => stepCount;

    /// <summary>Registered colliders (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count - (collidersRemoved ? colliders.Count(c => !c.registered) : 0);

    // ---- layers ----

    /// <summary>Stops (or restores) contacts and pushes between two layers; queries are not affected.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or >= 32 || b is < 0 or >= 32) throw new ArgumentOutOfRangeException(a is < 0 or >= 32 ? nameof(a) : nameof(b));
        if (ignore) { layerCollides[a] &= ~(1u << b); layerCollides[b] &= ~(1u << a); }
        else { layerCollides[a] |= 1u << b; layerCollides[b] |= 1u << a; }
        RulesChanged();
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a, b);

    internal bool LayersCollide(int a, int b) => (layerCollides[LayerIndex(a)] & (1u << LayerIndex(b))) != 0;

    static int LayerIndex(int layer) => (uint)layer < 32 ? layer : 0;

    static bool InMask(Collider c, int mask) => (mask & (1 << LayerIndex(c.SceneObject.Layer))) != 0;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.registered) return;
        c.system = this;
        c.registered = true;
        c.id = nextId++;
        c.inStatic = false;
        c.stillSyncs = StillSyncsForStatic;   // a new collider that stays put joins the tree at once
        c.bodyVersion = -1;
        c.RefreshShape();
        if (!c.listed)
        {
            c.listed = true;
            c.listPlace = colliders.Count;
            colliders.Add(c);
            if (quiet.Length < colliders.Count) Array.Resize(ref quiet, quiet.Length * 2);
        }
        Stir(c);
        AddMoving(c);
        shapesChanged++;
    }

    internal void Unregister(Collider c, bool reportExits)
    {
        if (!c.registered) return;
        c.registered = false;
        Stir(c);
        if (c.inStatic) { c.inStatic = false; staticDirty = true; }
        // It stays in the moving list, where every reader skips what is unregistered, until the next
        // sync rebuilds the list: taking it out one at a time made unloading a scene quadratic.
        shapesChanged++;
        collidersRemoved = true;
        if (reportExits) EndContactsOf(c);
    }

    internal void RegisterBody(Rigidbody b)
    {
        if (b.registered) return;
        b.registered = true;
        bodies.Add(b);
        bodyVersion++;
    }

    /// <summary>True for a collider that has left, which is no longer listed from here on.</summary>
    static bool Unlisted(Collider c)
    {
        if (c.registered) return false;
        c.listed = false;
        c.listPlace = -1;
        return true;
    }

    /// <summary>The next sync looks at this collider again.</summary>
    internal void Stir(Collider c)
    {
        int at = c.listPlace;
        if ((uint)at < (uint)colliders.Count && colliders[at] == c) quiet[at] = false;
    }

    void AddMoving(Collider c)
    {
        if (c.inMoving) return;
        c.inMoving = true;
        moving.Add(c);
    }

    internal void UnregisterBody(Rigidbody b)
    {
        if (!b.registered) return;
        b.registered = false;
        bodies.Remove(b);
        b.colliders.Clear();
        bodyVersion++;
    }

    internal void RegisterForce(ConstantForce f)
    {
        if (f.registered) return;
        f.registered = true;
        forces.Add(f);
    }

    internal void UnregisterForce(ConstantForce f)
    {
        if (!f.registered) return;
        f.registered = false;
        forces.Remove(f);
    }

    internal Rigidbody? BodyOf(Collider c)
    {
        if (c.bodyVersion != bodyVersion)
        {
            c.body = null;
            for (var t = c.Transform; t is not null; t = t.Parent)
            {
                var rb = t.SceneObject.GetComponent<Rigidbody>();
                if (rb is not null && rb.registered) { c.body = rb; break; }
            }
            c.bodyVersion = bodyVersion;
        }
        return c.body;
    }

    public override void ObjectDestroying(SceneObject o)
    {
        // Report the ends of this object's contacts while all its components can still answer.
        foreach (var component in o.Components.ToArray())
            if (component is Collider c && c.registered) Unregister(c, reportExits: true);
        if (pressTarget == o) pressTarget = null;
    }

    // ---- poses and the broad phase ----

    /// <summary>Takes every collider's pose from its transform now.</summary>
    public void SyncTransforms()
    {
        syncFrame = World.Time.FrameCount;
        syncStep = stepCount;
        if (collidersRemoved)
        {
            colliders.RemoveAll(Unlisted);
            collidersRemoved = false;
            // The places moved: every flag is dropped and found again.
            for (int i = 0; i < colliders.Count; i++) colliders[i].listPlace = i;
            Array.Clear(quiet);
        }
        // A body came or went somewhere: which collider it moves is asked of every one again.
        if (quietBodyVersion != bodyVersion)
        {
            Array.Clear(quiet);
            quietBodyVersion = bodyVersion;
        }
        foreach (var c in moving) c.inMoving = false;
        moving.Clear();
        foreach (var b in bodies) b.colliders.Clear();
        watchers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            if (quiet[i]) continue;
            var c = colliders[i];
            bool changed = c.RefreshShape();
            if (changed) c.bodyVersion = -1;   // it may have moved under another parent
            var body = BodyOf(c);
            bool dynamic = body is not null && !body.IsKinematic;
            if (body is not null) body.colliders.Add(c);
            if (body is not null || c.IsTrigger) watchers.Add(c);
            if (changed) c.stillSyncs = 0;
            else if (c.stillSyncs < StillSyncsForStatic) c.stillSyncs++;
            bool shouldBeStatic = !dynamic && !changed && c.stillSyncs >= StillSyncsForStatic;
            if (shouldBeStatic != c.inStatic)
            {
                c.inStatic = shouldBeStatic;
                staticDirty = true;
            }
            if (!c.inStatic) AddMoving(c);
            else if (body is null && !c.IsTrigger && c.registered && c.stillSyncs >= StillSyncsForStatic && !c.ContentMayChange) quiet[i] = true;
        }
        if (staticDirty) RebuildStaticTree();
        shapesChanged++;
    }

    /// <summary>The tree over moving colliders, rebuilt when any shape changed since it was built.</summary>
    void EnsureMovingTree()
    {
        if (movingTreeStamp == shapesChanged) return;
        if (movingItems.Length < moving.Count)
        {
            movingItems = new Collider[Math.Max(moving.Count, movingItems.Length * 2)];
            movingBounds = new Aabb[movingItems.Length];
        }
        for (int i = 0; i < moving.Count; i++)
        {
            movingItems[i] = moving[i];
            movingBounds[i] = moving[i].shape.Bounds;
        }
        Array.Clear(movingItems, moving.Count, movingItems.Length - moving.Count);
        movingTree.Build(movingBounds, moving.Count);
        movingTreeStamp = shapesChanged;
    }

    void RebuildStaticTree()
    {
        staticDirty = false;
        stillTreeBuilds++;
        bigStatics.Clear();
        int count = 0;
        foreach (var c in colliders)
        {
            if (!c.inStatic) continue;
            var size = c.shape.Bounds.Size;
            c.big = c is MeshCollider || MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > BigSize;
            if (c.big) bigStatics.Add(c);
            else count++;
        }
        if (staticItems.Length < count)
        {
            staticItems = new Collider[Math.Max(count, staticItems.Length * 2)];
            staticBounds = new Aabb[staticItems.Length];
        }
        int n = 0;
        foreach (var c in colliders)
        {
            if (!c.inStatic || c.big) continue;
            staticItems[n] = c;
            staticBounds[n] = c.shape.Bounds;
            n++;
        }
        Array.Clear(staticItems, n, staticItems.Length - n);
        staticTree.Build(staticBounds, n);
    }

    internal void SyncIfStale() => EnsureSynced();

    /// <summary>Solid colliders near a walker that it cannot pass: not its own, not triggers, not pushed bodies.</summary>
    internal void GatherSolids(in Aabb box, Collider self, List<Collider> into)
    {
        Gather(box, into);
        into.RemoveAll(c => c.IsTrigger || c == self || c.Transform.IsChildOf(self.Transform)
            || !LayersCollide(self.SceneObject.Layer, c.SceneObject.Layer)
            || BodyOf(c) is { IsKinematic: false });
        into.Sort((x, y) => x.id.CompareTo(y.id));
    }

    void EnsureSynced()
    {
        if (syncFrame != World.Time.FrameCount || syncStep != stepCount) SyncTransforms();
    }

    /// <summary>Registered colliders whose bounds overlap the box, in no particular order.</summary>
    void Gather(in Aabb box, List<Collider> into)
    {
        GatherStill(box, into);
        foreach (var c in moving)
            if (c.registered && c.shape.Bounds.Overlaps(box)) into.Add(c);
    }

    /// <summary>The moving registered colliders whose bounds overlap the box.</summary>
    void GatherMoving(in Aabb box, List<Collider> into)
    {
        into.Clear();
        foreach (var c in moving)
            if (c.registered && c.shape.Bounds.Overlaps(box)) into.Add(c);
    }

    /// <summary>The still registered colliders whose bounds overlap the box: those in the tree, then the big ones.</summary>
    void GatherStill(in Aabb box, List<Collider> into)
    {
        into.Clear();
        treeHits.Clear();
        staticTree.Query(box, treeHits);
        foreach (int i in treeHits)
        {
            var c = staticItems[i];
            if (c is not null && c.registered && c.inStatic) into.Add(c);
        }
        foreach (var c in bigStatics)
            if (c.registered && c.inStatic && c.shape.Bounds.Overlaps(box)) into.Add(c);
    }

    // ---- queries ----

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null)
    {
        hit = default;
        var ray = new Ray(origin, direction);
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0)) return false;
        EnsureSynced();
        var visitor = new NearestVisitor
        {
            Items = staticItems, Origin = ray.Origin, Dir = ray.Direction, Mask = layerMask,
            Triggers = includeTriggers ?? QueriesHitTriggers, Best = float.PositiveInfinity, Triangle = -1,
        };
        var inv = AabbTree.InverseDirection(ray.Direction);
        float reach = maxDistance;
        visitor.RequireStatic = true;
        TestList(bigStatics, ref visitor, ref reach, inv);
        staticTree.Raycast(ray.Origin, ray.Direction, reach, ref visitor);
        reach = MathF.Min(reach, visitor.Best);
        visitor.RequireStatic = false;
        if (moving.Count < MovingTreeThreshold) TestList(moving, ref visitor, ref reach, inv);
        else
        {
            EnsureMovingTree();
            visitor.Items = movingItems;
            movingTree.Raycast(ray.Origin, ray.Direction, reach, ref visitor);
        }
        if (visitor.Hit is null) return false;
        hit = new RaycastHit
        {
            Point = ray.GetPoint(visitor.Best), Normal = visitor.Normal, Distance = visitor.Best,
            Collider = visitor.Hit, TriangleIndex = visitor.Triangle,
        };
        return true;
    }

    static void TestList(List<Collider> list, ref NearestVisitor visitor, ref float reach, Vector3 inv)
    {
        foreach (var c in list)
        {
            if (!c.registered || c.inStatic != visitor.RequireStatic || !InMask(c, visitor.Mask) || (c.IsTrigger && !visitor.Triggers)) continue;
            if (!c.shape.Bounds.IntersectsRay(visitor.Origin, inv, reach, out _)) continue;
            if (Geometry.Raycast(c.shape, visitor.Origin, visitor.Dir, reach, out float t, out var n, out int tri) && Better(t, c, visitor.Best, visitor.Hit))
            {
                visitor.Best = t; visitor.Hit = c; visitor.Normal = n; visitor.Triangle = tri;
                reach = t;
            }
        }
    }

    // Equal distances go to the older collider, so results do not depend on the tree's layout.
    static bool Better(float t, Collider c, float best, Collider? current) =>
        t < best || (t == best && current is not null && c.id < current.id);

    struct NearestVisitor : IRayVisitor
    {
        public Collider[] Items;
        public Vector3 Origin, Dir, Normal;
        public int Mask, Triangle;
        public bool Triggers, RequireStatic;
        public float Best;
        public Collider? Hit;

        public float Visit(int item, float maxDistance)
        {
            var c = Items[item];
            if (c is null || !c.registered || c.inStatic != RequireStatic || !InMask(c, Mask) || (c.IsTrigger && !Triggers)) return maxDistance;
            if (Geometry.Raycast(c.shape, Origin, Dir, maxDistance, out float t, out var n, out int tri) && Better(t, c, Best, Hit))
            {
                Best = t; Hit = c; Normal = n; Triangle = tri;
                return t;
            }
            return maxDistance;
        }
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, includeTriggers);

    /// <summary>Every collider on the ray within reach, nearest first (one hit per collider).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null)
    {
        var ray = new Ray(origin, direction);
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0)) return Array.Empty<RaycastHit>();
        EnsureSynced();
        var visitor = new AllVisitor
        {
            Items = staticItems, Ray = ray, Mask = layerMask, Triggers = includeTriggers ?? QueriesHitTriggers,
            Hits = new List<RaycastHit>(),
        };
        staticTree.Raycast(ray.Origin, ray.Direction, maxDistance, ref visitor);
        foreach (var c in bigStatics)
            if (c.inStatic) visitor.Visit(c, maxDistance);
        foreach (var c in moving)
            visitor.Visit(c, maxDistance);
        visitor.Hits.Sort((x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Collider.id.CompareTo(y.Collider.id));
        return visitor.Hits.ToArray();
    }

    struct AllVisitor : IRayVisitor
    {
        public Collider[] Items;
        public Ray Ray;
        public int Mask;
        public bool Triggers;
        public List<RaycastHit> Hits;

        public float Visit(int item, float maxDistance)
        {
            var c = Items[item];
            if (c is not null && c.inStatic) Visit(c, maxDistance);
            return maxDistance;
        }

        public void Visit(Collider c, float maxDistance)
        {
            if (!c.registered || !InMask(c, Mask) || (c.IsTrigger && !Triggers)) return;
            if (Geometry.Raycast(c.shape, Ray.Origin, Ray.Direction, maxDistance, out float t, out var n, out int tri))
                Hits.Add(new RaycastHit { Point = Ray.GetPoint(t), Normal = n, Distance = t, Collider = c, TriangleIndex = tri });
        }
    }

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, includeTriggers);

    /// <summary>Colliders that a ball overlaps or touches, oldest first.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool? includeTriggers = null) =>
        Overlap(WorldShape.Sphere(center, radius), layerMask, includeTriggers, firstOnly: false);

    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null) =>
        Overlap(WorldShape.Sphere(center, radius), layerMask, includeTriggers, firstOnly: true).Length > 0;

    /// <summary>Colliders that a box (half extents, rotation) overlaps or touches, oldest first.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = LayerMask.Everything, bool? includeTriggers = null) =>
        Overlap(WorldShape.Box(center, rotation, Vector3.Abs(halfExtents)), layerMask, includeTriggers, firstOnly: false);

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = LayerMask.Everything, bool? includeTriggers = null) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, layerMask, includeTriggers);

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null) =>
        Overlap(WorldShape.Box(center, rotation, Vector3.Abs(halfExtents)), layerMask, includeTriggers, firstOnly: true).Length > 0;

    /// <summary>Colliders that a capsule between two points overlaps or touches, oldest first.</summary>
    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = LayerMask.Everything, bool? includeTriggers = null) =>
        Overlap(WorldShape.Capsule(point0, point1, radius), layerMask, includeTriggers, firstOnly: false);

    Collider[] Overlap(WorldShape probe, int layerMask, bool? includeTriggers, bool firstOnly)
    {
        EnsureSynced();
        bool triggers = includeTriggers ?? QueriesHitTriggers;
        var found = new List<Collider>();
        Gather(probe.Bounds, candidates);
        foreach (var c in candidates)
        {
            if (!InMask(c, layerMask) || (c.IsTrigger && !triggers)) continue;
            if (Geometry.Penetrate(probe, c.shape, 0f, out var p) && p.Depth >= 0) found.Add(c);
        }
        found.Sort((x, y) => x.id.CompareTo(y.id));
        if (firstOnly && found.Count > 1) found.RemoveRange(1, found.Count - 1);
        return found.ToArray();
    }
}

public static class PhysicsWorldExtensions
{
    sealed class Slot { public PhysicsSystem? System; }

    /// <summary>The world's physics; added on first use when the world has none.</summary>
    public static PhysicsSystem Physics(this World world)
    {
        var slot = world.Context<Slot>();
        return slot.System ??= world.GetSystem<PhysicsSystem>() ?? world.AddSystem(new PhysicsSystem());
    }
}
