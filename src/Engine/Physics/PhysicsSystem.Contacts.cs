namespace Engine;

public sealed partial class PhysicsSystem
{
    sealed class Contact
    {
        public Collider A = null!, B = null!;   // A is the older collider
        public bool Trigger;
        public Penetration P;
        public long Key;
        public long Seen;
        public bool Live;
        // What P was worked out from: the side that tested, both shapes' rebuild counts and the margin.
        // While all of them stand, the same test gives the same answer, so a pair at rest is not tested again.
        public bool TestedFromA;
        public int StampA, StampB;
        public float Margin;
    }

    /// <summary>A touching pair found this step, before it is matched with the contacts of the last.</summary>
    struct Found
    {
        public Collider A, B;
        public Contact? Old;
        // The watcher's still pairs this one is remembered among, and where, to note the contact it becomes.
        public StillPairs? Still;
        public int StillIndex;
        public bool Trigger, TestedFromA;
        public Penetration P;
        public long Key;
    }

    enum Phase { Enter, Stay, Exit }

    readonly record struct StillKey(int TreeBuilds, int ShapesChanged, int Rules, int Bodies, int Id, int Stamp, float Margin);

    /// <summary>A watcher's pairs with still colliders as its last pass found them, each with the contact it became.</summary>
    sealed class StillPairs
    {
        public StillKey Key;
        public readonly List<(Found Pair, Contact? Contact)> Pairs = new();

        /// <summary>Every contact is still the one the pass made (none ended meanwhile).</summary>
        public bool AllLive()
        {
            foreach (var (_, c) in Pairs)
                if (c is null || !c.Live) return false;
            return true;
        }
    }

    /// <summary>Tests the watcher against the candidates and adds the touching pairs to this step's list (remembered among its still pairs when given).</summary>
    void Pair(Collider a, Rigidbody? bodyA, List<Collider> candidates, float margin, StillPairs? still)
    {
        foreach (var b in candidates)
        {
            if (b == a || b.SceneObject == a.SceneObject) continue;
            var bodyB = BodyOf(b);
            // A pair of two watchers is looked at from its older side only.
            if ((b.IsTrigger || bodyB is not null) && b.id < a.id) continue;
            if (bodyA is not null && bodyA == bodyB) continue;
            if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) continue;
            bool trigger = a.IsTrigger || b.IsTrigger;
            var (first, second) = a.id < b.id ? (a, b) : (b, a);
            long key = KeyOf(a, b);
            Penetration p;
            if (contactMap.TryGetValue(key, out var old) && old.Trigger == trigger && old.TestedFromA == (first == a)
                && old.StampA == first.shapeStamp && old.StampB == second.shapeStamp && old.Margin == margin)
                p = old.P;
            else
            {
                if (!Geometry.Penetrate(a.shape, b.shape, margin, out p)) continue;
                if (first != a) p.Normal = -p.Normal;
            }
            var f = new Found { A = first, B = second, Old = old, Trigger = trigger, TestedFromA = first == a, P = p, Key = key };
            if (still is not null)
            {
                f.Still = still;
                f.StillIndex = still.Pairs.Count;
                still.Pairs.Add((f, null));
            }
            foundScratch.Add(f);
        }
    }

    readonly Dictionary<long, Contact> contactMap = new();
    List<Contact> contactList = new();
    List<Contact> spareContactList = new();
    readonly List<Found> foundScratch = new();
    long[] foundKeys = Array.Empty<long>();
    int[] foundOrder = Array.Empty<int>();
    readonly List<Collider> contactCandidates = new();
    readonly List<Contact> deferredExits = new();
    readonly List<Contact> exitScratch = new(), enterScratch = new(), stayScratch = new();
    int dispatching;

    /// <summary>Contacts that lasted through the last step (for tests and tools).</summary>
    public int ContactCount => contactList.Count;

    static long KeyOf(Collider a, Collider b) => ((long)Math.Min(a.id, b.id) << 32) | (uint)Math.Max(a.id, b.id);

    void UpdateContacts()
    {
        var found = foundScratch;
        found.Clear();
        long stamp = stepCount;
        float margin = ContactOffset;
        for (int i = 0; i < watchers.Count; i++)
        {
            var a = watchers[i];
            if (!a.registered) continue;
            // A layer that touches nothing (a tap target that only the pointer meets) looks for no contacts.
            if (layerCollides[LayerIndex(a.SceneObject.Layer)] == 0) continue;
            var bodyA = BodyOf(a);
            if (!a.IsTrigger && bodyA is null) continue;
            var box = a.shape.Bounds.Expand(margin);
            // Its pairs with still colliders are those of the last pass while neither the tree of
            // still colliders, any shape in it, this one's shape, the bodies nor the rules changed:
            // the same query and the same tests would find the same pairs with the same answers.
            var still = a.stillPairs as StillPairs;
            var key = new StillKey(stillTreeBuilds, stillShapesChanged, rulesChanged, bodyVersion, a.id, a.shapeStamp, margin);
            if (still is not null && still.Key == key && still.AllLive())
            {
                foreach (var (pair, contact) in still.Pairs)
                {
                    var f = pair;
                    f.Old = contact;
                    f.Still = still;
                    found.Add(f);
                }
                GatherMoving(box, contactCandidates);
                Pair(a, bodyA, contactCandidates, margin, null);
            }
            else
            {
                if (still is null) a.stillPairs = still = new StillPairs();
                still.Pairs.Clear();
                still.Key = key;
                GatherStill(box, contactCandidates);
                Pair(a, bodyA, contactCandidates, margin, still);
                GatherMoving(box, contactCandidates);
                Pair(a, bodyA, contactCandidates, margin, null);
            }
        }
        // Candidates come from a tree; order the pairs so that callbacks run in the same order every
        // run: by key, which no two pairs share (sorting the keys with the pairs' places moves less).
        int n = found.Count;
        if (foundKeys.Length < n)
        {
            foundKeys = new long[Math.Max(n, foundKeys.Length * 2)];
            foundOrder = new int[foundKeys.Length];
        }
        for (int k = 0; k < n; k++)
        {
            foundKeys[k] = found[k].Key;
            foundOrder[k] = k;
        }
        Array.Sort(foundKeys, foundOrder, 0, n);

        // A step run from inside a contact callback (a tool's, never the frame's) has lists of its own.
        bool nested = dispatching > 0;
        var exits = nested ? new List<Contact>() : exitScratch;
        var enters = nested ? new List<Contact>() : enterScratch;
        var stays = nested ? new List<Contact>() : stayScratch;
        var next = nested ? new List<Contact>(found.Count) : spareContactList;
        // A callback that throws is caught where it is called, so the last pass always got here.
        exits.Clear();
        enters.Clear();
        stays.Clear();
        next.Clear();
        for (int k = 0; k < n; k++)
        {
            var f = found[foundOrder[k]];
            var old = f.Old;
            Contact c;
            if (old is not null && old.Trigger == f.Trigger)
            {
                c = old;
                c.Seen = stamp;
                stays.Add(c);
            }
            else
            {
                if (old is not null) { old.Live = false; exits.Add(old); }
                c = new Contact { A = f.A, B = f.B, Trigger = f.Trigger, Key = f.Key, Seen = stamp, Live = true };
                contactMap[f.Key] = c;
                enters.Add(c);
            }
            c.P = f.P;
            c.TestedFromA = f.TestedFromA;
            c.StampA = f.A.shapeStamp;
            c.StampB = f.B.shapeStamp;
            c.Margin = margin;
            next.Add(c);
            if (f.Still is { } still && still.Pairs[f.StillIndex].Contact != c) still.Pairs[f.StillIndex] = (still.Pairs[f.StillIndex].Pair, c);
        }
        foreach (var c in contactList)
        {
            if (!c.Live || c.Seen == stamp) continue;
            c.Live = false;
            if (contactMap.TryGetValue(c.Key, out var current) && current == c) contactMap.Remove(c.Key);
            exits.Add(c);
        }
        if (!nested) spareContactList = contactList;
        contactList = next;

        foreach (var c in exits) Dispatch(c, Phase.Exit);
        foreach (var c in enters) if (c.Live) Dispatch(c, Phase.Enter);
        foreach (var c in stays) if (c.Live) Dispatch(c, Phase.Stay);
    }

    /// <summary>Ends every contact of a collider that leaves the simulation, reporting each end.</summary>
    void EndContactsOf(Collider collider)
    {
        List<Contact>? ended = null;
        foreach (var c in contactList)
        {
            if (!c.Live || (c.A != collider && c.B != collider)) continue;
            c.Live = false;
            contactMap.Remove(c.Key);
            (ended ??= new()).Add(c);
        }
        if (ended is null) return;
        contactList.RemoveAll(c => !c.Live);
        // Switched off from inside a callback: both sides hear the callback under way first.
        if (dispatching > 0) deferredExits.AddRange(ended);
        else foreach (var c in ended) Dispatch(c, Phase.Exit);
    }

    void Dispatch(Contact c, Phase phase)
    {
        dispatching++;
        try
        {
            if (c.Trigger)
            {
                Send(c.A, c.B, phase, null);
                Send(c.B, c.A, phase, null);
            }
            else
            {
                var va = VelocityOf(c.A);
                var vb = VelocityOf(c.B);
                Send(c.A, c.B, phase, new Collision(c.B, c.A, c.P.Point, c.P.Normal, va - vb));
                Send(c.B, c.A, phase, new Collision(c.A, c.B, c.P.Point, -c.P.Normal, vb - va));
            }
        }
        finally
        {
            dispatching--;
        }
        while (dispatching == 0 && deferredExits.Count > 0)
        {
            var batch = deferredExits.ToArray();
            deferredExits.Clear();
            foreach (var e in batch) Dispatch(e, Phase.Exit);
        }
    }

    System.Numerics.Vector3 VelocityOf(Collider c)
    {
        if (c is CharacterController cc) return cc.Velocity;
        var body = c.registered ? BodyOf(c) : c.body;
        // The speed at which it came in, not the rest it was brought to: a landing reports its impact.
        return body is not null && !body.IsKinematic ? body.approachVelocity : System.Numerics.Vector3.Zero;
    }

    /// <summary>Calls the callback on every live component of the collider's object and, when the body sits higher up, of the body's object.</summary>
    void Send(Collider self, Collider other, Phase phase, Collision? collision)
    {
        var owner = self.SceneObject;
        Deliver(owner, other, phase, collision);
        var body = self.body;
        if (body is not null && body.SceneObject != owner && body.SceneObject.IsAlive) Deliver(body.SceneObject, other, phase, collision);
    }

    void Deliver(SceneObject target, Collider other, Phase phase, Collision? collision)
    {
        if (!target.IsAlive) return;
        // Only components that override this callback hear it (the others' are empty). The object's
        // contact handlers are kept until its components change; a callback that adds or removes
        // one makes a new list, so this walk goes on over the components there were when it began.
        int bit = 1 << ((int)phase + (collision is null ? 0 : 3));
        var listeners = target.contactListeners ??= ContactListeners(target);
        for (int i = 0; i < listeners.Length; i++)
            if ((listeners[i].traits.ContactCallbacks & bit) != 0) Call(listeners[i], other, phase, collision);
    }

    static Component[] ContactListeners(SceneObject target)
    {
        int count = 0;
        foreach (var c in target.components) if (c.traits.ContactCallbacks != 0) count++;
        if (count == 0) return Array.Empty<Component>();
        var listeners = new Component[count];
        int n = 0;
        foreach (var c in target.components) if (c.traits.ContactCallbacks != 0) listeners[n++] = c;
        return listeners;
    }

    void Call(Component component, Collider other, Phase phase, Collision? collision)
    {
        if (!component.IsAlive) return;
        try
        {
            if (collision is null)
            {
                switch (phase)
                {
                    case Phase.Enter: component.OnTriggerEnter(other); break;
                    case Phase.Stay: component.OnTriggerStay(other); break;
                    default: component.OnTriggerExit(other); break;
                }
            }
            else
            {
                switch (phase)
                {
                    case Phase.Enter: component.OnCollisionEnter(collision); break;
                    case Phase.Stay: component.OnCollisionStay(collision); break;
                    default: component.OnCollisionExit(collision); break;
                }
            }
        }
        catch (Exception e)
        {
            string name = collision is null ? $"OnTrigger{phase}" : $"OnCollision{phase}";
            World.Log.Error($"Exception in {name} of {component}: {e}");
        }
    }
}
