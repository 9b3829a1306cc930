/*
 * Advances the bodies by one fixed step. Poses are synced first, which also fills each body's
 * collider list and the lists Gather searches; then constant forces are added, and each dynamic
 * body is moved and pushed out of whatever physics does not move. Overlaps between dynamic bodies
 * are settled only after all have moved, and contacts are updated last, from the final poses. The
 * passes share the candidates list, so a loop over it must not start another Gather.
 */
using System.Numerics;

namespace Engine;

public sealed partial class PhysicsSystem
{
    const int MaxSubSteps = 16;

    public override void PhysicsStep(float dt)
    {
        // Counted before the sync, which records this number; the other way round, the next query
        // would find the poses stale and sync again.
        stepCount++;
        SyncTransforms();
        ApplyConstantForces();
        var snapshot = bodies.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
        {
            var b = snapshot[i];
            // A kinematic body drops its pending acceleration, so none is saved up for when it
            // turns dynamic.
            if (b.registered && !b.IsKinematic) Integrate(b, dt);
            else { b.pendingAcceleration = Vector3.Zero; b.approachVelocity = Vector3.Zero; }
        }
        SeparateBodies(snapshot);
        UpdateContacts();
    }

    void ApplyConstantForces()
    {
        foreach (var f in forces)
        {
            var rb = f.SceneObject.GetComponent<Rigidbody>();
            if (rb is null || !rb.registered || rb.IsKinematic) continue;
            if (f.Force != Vector3.Zero) rb.AddForce(f.Force);
            if (f.RelativeForce != Vector3.Zero) rb.AddRelativeForce(f.RelativeForce);
        }
    }

    void Integrate(Rigidbody body, float dt)
    {
        var v = body.Velocity;
        if (body.UseGravity) v += Gravity * dt;
        v += body.pendingAcceleration * dt;
        body.pendingAcceleration = Vector3.Zero;
        // The clamp stops strong drag at zero speed instead of reversing the motion: drag 2 over
        // 0.02 s keeps 0.96 of the velocity.
        if (body.Drag > 0) v *= MathF.Max(0f, 1f - body.Drag * dt);
        // Kept before any push-out takes speed away.
        body.approachVelocity = v;

        var pos = body.Transform.Position;
        float thickness = float.PositiveInfinity;
        foreach (var c in body.colliders)
            if (!c.IsTrigger && c.registered) thickness = MathF.Min(thickness, c.shape.Thickness);
        if (float.IsPositiveInfinity(thickness))
        {
            // Nothing solid to stop it: it just moves.
            body.Transform.Position = pos + v * dt;
            RefreshBody(body);
            body.Velocity = v;
            return;
        }
        float travel = v.Length() * dt;
        // Each sub-step covers at most half the thinnest solid collider, until the cap is reached:
        // 20 units/s for 0.02 s is 0.4, and with thickness 0.5 that gives ceil(0.4 / 0.25) = 2
        // steps.
        int steps = thickness > 1e-4f ? Math.Clamp((int)MathF.Ceiling(travel / (0.5f * thickness)), 1, MaxSubSteps) : 1;
        float sub = dt / steps;
        for (int s = 0; s < steps; s++)
        {
            pos += v * sub;
            body.Transform.Position = pos;
            RefreshBody(body);
            ResolveAgainstFixed(body, ref pos, ref v);
        }
        body.Velocity = v;
    }

    /// <summary>Takes up to <paramref name="amount"/> off the velocity along the surface.</summary>
    static void ApplyFriction(ref Vector3 v, Vector3 normal, float amount)
    {
        if (amount <= 0) return;
        var along = v - normal * Vector3.Dot(v, normal);
        float speed = along.Length();
        // The first case also covers zero speed, which would otherwise divide by zero.
        v -= speed <= amount ? along : along * (amount / speed);
    }

    static void RefreshBody(Rigidbody body)
    {
        foreach (var c in body.colliders) c.RefreshShape();
    }

    /// <summary>Pushes a body out of the solid colliders that do not move by physics: statics, kinematic bodies, walkers.</summary>
    void ResolveAgainstFixed(Rigidbody body, ref Vector3 pos, ref Vector3 v)
    {
        // A push out of one collider can lead into another, so passes repeat until one pushes
        // nothing or the limit is reached.
        for (int iteration = 0; iteration < SolverIterations; iteration++)
        {
            bool pushed = false;
            foreach (var own in body.colliders)
            {
                if (own.IsTrigger || !own.registered) continue;
                Gather(own.shape.Bounds, candidates);
                foreach (var other in candidates)
                {
                    if (other.IsTrigger || other == own || other.SceneObject == own.SceneObject) continue;
                    var otherBody = BodyOf(other);
                    // Other dynamic bodies are left to SeparateBodies.
                    if (otherBody == body || (otherBody is not null && !otherBody.IsKinematic)) continue;
                    if (!LayersCollide(own.SceneObject.Layer, other.SceneObject.Layer)) continue;
                    if (!Geometry.Penetrate(own.shape, other.shape, 0f, out var p) || p.Depth <= 1e-5f) continue;
                    pos += p.Normal * p.Depth;
                    float into = Vector3.Dot(v, p.Normal);
                    // Only motion into the surface is removed: (3, -2, 0) on a floor becomes (3,
                    // 0, 0), and friction 0.5 then takes 2 * 0.5 = 1 off the slide, leaving (2, 0,
                    // 0).
                    if (into < 0)
                    {
                        v -= p.Normal * into;
                        ApplyFriction(ref v, p.Normal, -into * body.Friction);
                    }
                    // The next candidate must be tested against the moved shape.
                    body.Transform.Position = pos;
                    RefreshBody(body);
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
    }

    /// <summary>Moves overlapping dynamic bodies apart in proportion to their masses, without bounce.</summary>
    void SeparateBodies(Rigidbody[] snapshot)
    {
        var index = new Dictionary<Rigidbody, int>(snapshot.Length);
        for (int i = 0; i < snapshot.Length; i++) index[snapshot[i]] = i;
        var pairs = new List<(Collider A, Collider B)>();
        for (int i = 0; i < snapshot.Length; i++)
        {
            var a = snapshot[i];
            if (!a.registered || a.IsKinematic) continue;
            foreach (var own in a.colliders)
            {
                if (own.IsTrigger || !own.registered) continue;
                Gather(own.shape.Bounds, candidates);
                foreach (var other in candidates)
                {
                    if (other.IsTrigger) continue;
                    var b = BodyOf(other);
                    // Both bodies can find the same overlap; only the one earlier in the snapshot
                    // records it.
                    if (b is null || b == a || b.IsKinematic || !index.TryGetValue(b, out int j) || j < i) continue;
                    if (!LayersCollide(own.SceneObject.Layer, other.SceneObject.Layer)) continue;
                    pairs.Add((own, other));
                }
            }
        }
        foreach (var (ca, cb) in pairs)
        {
            var a = BodyOf(ca)!;
            var b = BodyOf(cb)!;
            // Tested again because earlier pairs may have moved either body.
            if (!Geometry.Penetrate(ca.shape, cb.shape, 0f, out var p) || p.Depth <= 1e-5f) continue;
            // Inverse masses share the push: with masses 1 and 3, the lighter body moves 3/4 of
            // the depth.
            float wa = 1f / a.Mass, wb = 1f / b.Mass, total = wa + wb;
            a.Transform.Position += p.Normal * (p.Depth * wa / total);
            b.Transform.Position -= p.Normal * (p.Depth * wb / total);
            float closing = Vector3.Dot(a.Velocity - b.Velocity, p.Normal);
            if (closing < 0)
            {
                // Cancels the closing speed exactly and keeps total momentum: masses 1 and 3
                // closing at 4 give j = 3, so the velocities change by 3 and 1.
                float j = -closing / total;
                a.Velocity += p.Normal * (j * wa);
                b.Velocity -= p.Normal * (j * wb);
            }
            RefreshBody(a);
            RefreshBody(b);
        }
    }
}
