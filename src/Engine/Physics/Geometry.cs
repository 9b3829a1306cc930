/*
 * Places colliders in the world as WorldShape values and answers what the physics asks of them:
 * where a ray enters, which point is nearest, and how to push one shape off another. The
 * WorldShape factories fill the fields their kind uses, plus world bounds, and Geometry picks a
 * test by kind. Rounded shapes reduce to the distance between a core and the other shape, less the
 * radius, while box pairs compare projections on candidate axes. Mesh queries go to TriangleMesh,
 * and AgainstTriangle tests a shape against a single triangle.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A new kind needs its own case wherever kinds are told apart. Without one, Raycast would take it
/// for a mesh, Penetrate for a box, and ClosestPoint, ProjectedRadius and Thickness for a rounded
/// shape.
/// </summary>
internal enum ShapeKind { Sphere, Capsule, Box, Mesh }

/// <summary>
/// A collider's shape placed in the world. Spheres and capsules are a core (a point or a segment
/// from <see cref="P0"/> to <see cref="P1"/>) grown by <see cref="Radius"/>; a box is a centre, three
/// unit axes and half extents; a mesh is its baked world triangles.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// Equal to each other for a sphere. Boxes and meshes leave both at zero, so read them only
    /// when IsRounded holds.
    /// </summary>
    public Vector3 P0, P1;
    public float Radius;
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>
    /// No component may be negative: ClosestOnBox clamps between -Half and Half, and Math.Clamp
    /// throws when the lower limit exceeds the upper.
    /// </summary>
    public Vector3 Half;
    public TriangleMesh? Mesh;
    /// <summary>
    /// Must enclose the shape as the other fields describe it, because Penetrate rejects a pair on
    /// these bounds before it looks at anything else.
    /// </summary>
    public Aabb Bounds;

    public bool IsRounded => Kind is ShapeKind.Sphere or ShapeKind.Capsule;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = radius,
        Bounds = Aabb.FromCenter(center, new Vector3(radius)),
    };

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) => new()
    {
        Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, P0 = a, P1 = b, Radius = radius,
        Bounds = new Aabb(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius)),
    };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        // The rotation has to be a unit quaternion, since the tests read dot products with these
        // axes as world distances.
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Each world axis collects the reach of all three box axes. A box with half extents of 1,
        // turned 45 degrees about Z, reaches 0.707 + 0.707 = 1.414 along X.
        var extent = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box, Center = center, AxisX = ax, AxisY = ay, AxisZ = az, Half = half,
            Bounds = Aabb.FromCenter(center, extent),
        };
    }

    public static WorldShape FromMesh(TriangleMesh mesh) => new()
    {
        Kind = ShapeKind.Mesh, Mesh = mesh, Bounds = mesh.Bounds, Center = mesh.Bounds.Center,
    };

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>Half the shape's extent along a unit direction (its support radius).</summary>
    public float ProjectedRadius(Vector3 n) => Kind switch
    {
        ShapeKind.Box => MathF.Abs(Vector3.Dot(AxisX, n)) * Half.X + MathF.Abs(Vector3.Dot(AxisY, n)) * Half.Y + MathF.Abs(Vector3.Dot(AxisZ, n)) * Half.Z,
        ShapeKind.Mesh => Vector3.Dot(Vector3.Abs(n), Bounds.Extents),
        _ => MathF.Abs(Vector3.Dot(P1 - P0, n)) * 0.5f + Radius,
    };

    /// <summary>The smallest half size of the shape, which bounds how far it may move per sub-step.</summary>
    public float Thickness => Kind switch
    {
        ShapeKind.Box => MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)),
        ShapeKind.Mesh => 0,
        _ => Radius,
    };
}

/// <summary>How two shapes overlap: push the first along <see cref="Normal"/> by <see cref="Depth"/>.</summary>
internal struct Penetration
{
    public Vector3 Normal;
    public float Depth;
    /// <summary>
    /// Where it lies depends on the pair: on the second shape for two rounded ones, on the box for
    /// a rounded shape and a box, on the triangle for a rounded shape and a triangle. When a box
    /// meets a box or a triangle, it is measured out from the centre of the first box.
    /// </summary>
    public Vector3 Point;
}

/// <summary>The shape tests the physics is made of. Pure functions of world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// A length below which a direction is too short to normalize. RayCapsule compares a squared
    /// length, hence the square there.
    /// </summary>
    const float Epsilon = 1e-6f;

    // ---- rays ----

    /// <summary>Ray against a shape; a ray that starts inside a solid shape does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal, out int triangle)
    {
        // Stays -1 unless a mesh sets it. The direction must have unit length: the sphere and
        // capsule equations leave out its squared length, and only then is t a distance.
        triangle = -1;
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(origin, dir, s.Center, s.Radius, maxDistance, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(origin, dir, s.P0, s.P1, s.Radius, maxDistance, out t, out normal);
            case ShapeKind.Box: return RayBox(origin, dir, s, maxDistance, out t, out normal);
            default: return s.Mesh!.Raycast(origin, dir, maxDistance, out t, out normal, out triangle);
        }
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var m = o - c;
        // Zero or less means the origin is on or inside the sphere. From (0, 0, -5) along +Z at a
        // unit sphere in the origin, cc is 24, b is -5 and disc is 1, so t is 5 - 1 = 4.
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0) return false;
        float b = Vector3.Dot(m, d);
        // An origin outside and heading away has the sphere behind it. Past this test b is at most
        // zero and disc is below b * b, so the smaller root, the entry point, cannot be negative.
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    public static bool RayBox(Vector3 o, Vector3 d, in WorldShape box, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var rel = o - box.Center;
        // The box is the overlap of three slabs, one per axis. The ray is inside it from the
        // latest entry, tmin, to the earliest exit, tmax; once tmin passes tmax there is no common
        // stretch left.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int minAxis = -1;
        float minSign = 0;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float e = box.HalfOf(i);
            float p = Vector3.Dot(rel, axis);
            float q = Vector3.Dot(d, axis);
            // An origin exactly on a face counts as outside, so a ray going in from there can
            // still hit at distance 0.
            if (MathF.Abs(p) >= e) inside = false;
            // Parallel to this slab, the ray is either within it for its whole length or never,
            // and dividing by q would blow up.
            if (MathF.Abs(q) < 1e-12f)
            {
                if (p < -e || p > e) return false;
                continue;
            }
            float t1 = (-e - p) / q, t2 = (e - p) / q;
            // The ray enters through the negative face when it runs along the axis and through the
            // positive one when it runs against it. The sign makes the normal point out of the
            // face entered.
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tmin) { tmin = t1; minAxis = i; minSign = sign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // A negative tmin means the entry lies behind the origin; a negative minAxis means no axis
        // gave an entry at all.
        if (inside || minAxis < 0 || tmin < 0 || tmin > maxDistance) return false;
        t = tmin;
        normal = box.Axis(minAxis) * minSign;
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var ab = b - a;
        float abLen2 = Vector3.Dot(ab, ab);
        // Both ends coincide, so there is no axis to build a cylinder around and the capsule is a
        // sphere.
        if (abLen2 < Epsilon * Epsilon) return RaySphere(o, d, a, r, maxDistance, out t, out normal);
        // Starting inside: no hit, as for other solids.
        ClosestOnSegment(o, a, b, out var nearest);
        if (Vector3.DistanceSquared(o, nearest) <= r * r) return false;

        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        // The side: solve |(o + d t - a) x ab|^2 = r^2 |ab|^2, restricted to the segment.
        var ao = o - a;
        float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
        // Near zero when the ray runs along the capsule's axis. It then never crosses the side at
        // a usable angle, and only the round ends are tried. As qb is half the usual linear term,
        // the discriminant needs no factor of 4.
        float qa = abLen2 - abd * abd;
        float qb = abLen2 * Vector3.Dot(ao, d) - abao * abd;
        float qc = abLen2 * Vector3.Dot(ao, ao) - abao * abao - r * r * abLen2;
        if (qa > 1e-12f)
        {
            float disc = qb * qb - qa * qc;
            if (disc >= 0)
            {
                float tt = (-qb - MathF.Sqrt(disc)) / qa;
                // The hit's place along the axis, scaled by the squared length, so 0 is end a and
                // abLen2 is end b. Outside that range the infinite cylinder was hit beyond the
                // segment, where only the end spheres count.
                float s = abao + tt * abd;
                if (tt >= 0 && s >= 0 && s <= abLen2)
                {
                    best = tt;
                    var p = o + d * tt;
                    var axisPoint = a + ab * (s / abLen2);
                    bestNormal = Vector3.Normalize(p - axisPoint);
                }
            }
        }
        // Passing best as the distance limit lets an end sphere replace the side hit only when it
        // is nearer.
        if (RaySphere(o, d, a, r, best, out float ta, out var na) && ta < best) { best = ta; bestNormal = na; }
        if (RaySphere(o, d, b, r, best, out float tb, out var nb) && tb < best) { best = tb; bestNormal = nb; }
        if (best > maxDistance) return false;
        t = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>Two-sided ray against a triangle; the normal faces the ray.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The ray is parallel to the triangle's plane, or the triangle has no area; either way the
        // division below has no meaning.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        // u and v are the weights of corners b and c at the crossing, and a has what remains. The
        // point is in the triangle when none of the three is negative, which the two range checks
        // ensure.
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0 || t > maxDistance) return false;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(normal, d) > 0) normal = -normal;
        return true;
    }

    // ---- closest points ----

    public static float ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out Vector3 closest)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        // A segment with no length gives its start rather than a division by zero.
        float t = len2 < 1e-12f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        closest = a + ab * t;
        return t;
    }

    /// <summary>The closest points of two segments (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f)
        {
            // The first segment is a point: only the place on the second is left to find.
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and the clamps
                // below settle it. For (0,0,0)-(4,0,0) and (2,1,0)-(6,1,0), t comes out as -0.5
                // and is clamped to 0, then s becomes 8 / 16 = 0.5, giving (2,0,0) and (2,1,0).
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so the best s for the old t no
                // longer fits and is solved again for the end chosen.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnBox(Vector3 p, in WorldShape box)
    {
        var rel = p - box.Center;
        // Clamping each local coordinate on its own is enough because the box axes are at right
        // angles. A point inside is left unchanged, which gives distance 0 and lets RoundedBox
        // detect a core inside the box.
        float x = Math.Clamp(Vector3.Dot(rel, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(rel, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(rel, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    /// <summary>The closest point of a triangle to a point (Ericson 5.1.5).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Corner regions are tested before the edges, and edges before the face. The order
        // matters: the later formulas assume the point has not already been claimed by an earlier
        // region.
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // The nearest point is within the face. va, vb and vc are unscaled corner weights, and
        // dividing by their sum makes them add up to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>The closest point of a segment to a box, by golden-section search (the distance is convex along the segment).</summary>
    static Vector3 ClosestOfSegmentToBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        if (Vector3.DistanceSquared(a, b) < 1e-12f) return a;
        const float g = 0.618034f;
        float lo = 0, hi = 1;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = DistanceToBox2(Vector3.Lerp(a, b, x1), box), f2 = DistanceToBox2(Vector3.Lerp(a, b, x2), box);
        // Each pass keeps 0.618 of the interval and reuses one of the two distances, so it
        // measures only one new point. After 28 passes the interval is about 1.4 millionths of the
        // segment.
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = DistanceToBox2(Vector3.Lerp(a, b, x1), box); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = DistanceToBox2(Vector3.Lerp(a, b, x2), box); }
        }
        float t = (lo + hi) * 0.5f;
        // The ends are candidates too: the search cannot reach them exactly.
        var best = Vector3.Lerp(a, b, t);
        float fb = DistanceToBox2(best, box);
        if (DistanceToBox2(a, box) < fb) { best = a; fb = DistanceToBox2(a, box); }
        if (DistanceToBox2(b, box) < fb) best = b;
        return best;
    }

    static float DistanceToBox2(Vector3 p, in WorldShape box) => Vector3.DistanceSquared(p, ClosestOnBox(p, box));

    public static bool SegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 hit)
    {
        hit = default;
        var d = q - p;
        float len = d.Length();
        if (len < 1e-9f) return false;
        // The direction is normalized and the length passed as the limit, so a crossing beyond q
        // is rejected.
        if (!RayTriangle(p, d / len, a, b, c, len, out float t, out _)) return false;
        hit = p + d / len * t;
        return true;
    }

    /// <summary>Closest points of a segment (or point) and a triangle: on the segment, on the triangle.</summary>
    public static void ClosestSegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSegment, out Vector3 onTriangle)
    {
        // A crossing has distance 0 and must be looked for first, as the end and edge checks below
        // would miss a segment that passes through the middle of the face. Without one, the
        // nearest pair involves an end of the segment or an edge of the triangle.
        if (SegmentTriangle(p, q, a, b, c, out var cross)) { onSegment = cross; onTriangle = cross; return; }
        onSegment = p;
        onTriangle = ClosestOnTriangle(p, a, b, c);
        float best = Vector3.DistanceSquared(onSegment, onTriangle);
        // A sphere's core is a single point, so the first end already gave the answer.
        if (Vector3.DistanceSquared(p, q) < 1e-12f) return;
        Consider(q, ClosestOnTriangle(q, a, b, c), ref onSegment, ref onTriangle, ref best);
        ClosestSegmentSegment(p, q, a, b, out var s1, out var t1); Consider(s1, t1, ref onSegment, ref onTriangle, ref best);
        ClosestSegmentSegment(p, q, b, c, out var s2, out var t2); Consider(s2, t2, ref onSegment, ref onTriangle, ref best);
        ClosestSegmentSegment(p, q, c, a, out var s3, out var t3); Consider(s3, t3, ref onSegment, ref onTriangle, ref best);

        static void Consider(Vector3 s, Vector3 t, ref Vector3 os, ref Vector3 ot, ref float best)
        {
            float d = Vector3.DistanceSquared(s, t);
            if (d < best) { best = d; os = s; ot = t; }
        }
    }

    /// <summary>The point of a shape nearest to <paramref name="p"/> (the point itself when inside a solid).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return ClosestOnBox(p, s);
            case ShapeKind.Mesh: return s.Mesh!.ClosestPoint(p);
            default:
                ClosestOnSegment(p, s.P0, s.P1, out var core);
                var off = p - core;
                float d = off.Length();
                // With a radius of zero or more, the test also catches d = 0, so the division is
                // reached only with a real direction.
                return d <= s.Radius ? p : core + off / d * s.Radius;
        }
    }

    // ---- penetration ----

    /// <summary>
    /// The push that separates <paramref name="a"/> from <paramref name="b"/>. The depth is positive
    /// when they overlap and negative (a separation, or a lower bound of it) when apart; the result
    /// is whether the depth exceeds -<paramref name="margin"/>.
    /// </summary>
    public static bool Penetrate(in WorldShape a, in WorldShape b, float margin, out Penetration result)
    {
        result = default;
        // A cheap rejection. The result is then left at its default, and a false return further
        // down may still leave a negative depth in it, so callers should go by the return value.
        if (!a.Bounds.Expand(margin).Overlaps(b.Bounds)) return false;
        // Two meshes are never tested against each other and report no contact.
        if (a.Kind == ShapeKind.Mesh && b.Kind == ShapeKind.Mesh) return false;
        if (b.Kind == ShapeKind.Mesh) return b.Mesh!.Penetrate(a, margin, out result);
        // The mesh pushes the other shape off itself, but the caller wants the push for a, so the
        // normal is reversed. The point stays where it is.
        if (a.Kind == ShapeKind.Mesh)
        {
            if (!a.Mesh!.Penetrate(b, margin, out result)) return false;
            Flip(ref result);
            return true;
        }
        if (a.IsRounded && b.IsRounded) RoundedRounded(a, b, out result);
        else if (a.IsRounded) RoundedBox(a, b, out result);
        else if (b.IsRounded) { RoundedBox(b, a, out result); Flip(ref result); }
        else BoxBox(a, b, out result);
        // The comparison is strict: with a margin of 0, shapes that just touch do not count. With
        // a margin of 0.08, a gap of 0.05 has depth -0.05 and is reported, while one of 0.1 is
        // not.
        return result.Depth > -margin;
    }

    static void Flip(ref Penetration p) => p.Normal = -p.Normal;

    static void RoundedRounded(in WorldShape a, in WorldShape b, out Penetration r)
    {
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        var delta = ca - cb;
        float d = delta.Length();
        // Cores that meet give no direction, so the line between the centres is used, or straight
        // up if those coincide too. Radii of 0.5 and 1 with cores 1.2 apart give a depth of 0.3.
        var n = d > Epsilon ? delta / d : Fallback(a.Center - b.Center);
        r = new Penetration { Normal = n, Depth = a.Radius + b.Radius - d, Point = cb + n * b.Radius };
    }

    static void RoundedBox(in WorldShape a, in WorldShape box, out Penetration r)
    {
        var core = a.Kind == ShapeKind.Sphere ? a.Center : ClosestOfSegmentToBox(a.P0, a.P1, box);
        var q = ClosestOnBox(core, box);
        var delta = core - q;
        float d = delta.Length();
        if (d > Epsilon)
        {
            r = new Penetration { Normal = delta / d, Depth = a.Radius - d, Point = q };
            return;
        }
        // The core is inside the box: leave through the nearest face.
        var rel = core - box.Center;
        // The face with the least distance to go wins; a tie keeps the earlier axis.
        float bestPen = float.PositiveInfinity;
        Vector3 n = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            float l = Vector3.Dot(rel, box.Axis(i));
            float pen = box.HalfOf(i) - MathF.Abs(l);
            if (pen < bestPen) { bestPen = pen; n = box.Axis(i) * (l >= 0 ? 1 : -1); }
        }
        // The core must first reach the face and then clear it by the radius: 0.1 below a face
        // with radius 0.5 gives a depth of 0.6.
        r = new Penetration { Normal = n, Depth = a.Radius + bestPen, Point = core + n * bestPen };
    }

    static void BoxBox(in WorldShape a, in WorldShape b, out Penetration r)
    {
        var delta = a.Center - b.Center;
        // Two boxes are apart if some axis separates their projections, and the candidates are the
        // three axes of each and the nine cross products of their edges. The smallest overlap
        // becomes the push; a negative one means a gap.
        float best = float.PositiveInfinity;
        Vector3 bestAxis = Vector3.UnitY;
        for (int i = 0; i < 3; i++) TryAxis(a.Axis(i), a, b, delta, ref best, ref bestAxis, 1f);
        for (int i = 0; i < 3; i++) TryAxis(b.Axis(i), a, b, delta, ref best, ref bestAxis, 1f);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Parallel edges give a cross product near zero, which has no usable direction and
                // adds nothing to the face axes, so it is skipped.
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = axis.Length();
                // Edge axes only win clearly, so resting boxes keep their face normals.
                if (len > 1e-4f) TryAxis(axis / len, a, b, delta, ref best, ref bestAxis, 1.05f);
            }
        r = new Penetration { Normal = bestAxis, Depth = best, Point = a.Center - bestAxis * a.ProjectedRadius(bestAxis) };

        static void TryAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 delta, ref float best, ref Vector3 bestAxis, float bias)
        {
            float dist = Vector3.Dot(delta, axis);
            float overlap = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(dist);
            // The bias affects only the comparison, and the true overlap is stored. Against a best
            // of 0.105, an edge axis with bias 1.05 has to overlap by less than 0.1 to win.
            if (overlap * bias < best)
            {
                best = overlap;
                // delta runs from b to a, so the chosen sign pushes a away from b.
                bestAxis = dist >= 0 ? axis : -axis;
            }
        }
    }

    /// <summary>A shape against one triangle; the normal pushes the shape off the triangle.</summary>
    public static void AgainstTriangle(in WorldShape a, Vector3 t0, Vector3 t1, Vector3 t2, Vector3 faceNormal, out Penetration r)
    {
        if (a.IsRounded)
        {
            ClosestSegmentTriangle(a.P0, a.P1, t0, t1, t2, out var onSeg, out var onTri);
            var delta = onSeg - onTri;
            float d = delta.Length();
            if (d > Epsilon)
            {
                r = new Penetration { Normal = delta / d, Depth = a.Radius - d, Point = onTri };
                return;
            }
            // The core crosses the triangle: leave to the side where most of the core lies.
            var n = faceNormal;
            float side = Vector3.Dot(a.Center - t0, n);
            if (side < 0) n = -n;
            // The end furthest behind the face sets the depth, so that the whole core comes out.
            // With ends at 0.3 and -0.2 along n and a radius of 0.5, the depth is 0.5 + 0.2 = 0.7.
            float deepest = MathF.Min(Vector3.Dot(a.P0 - t0, n), Vector3.Dot(a.P1 - t0, n));
            r = new Penetration { Normal = n, Depth = a.Radius - deepest, Point = onTri };
            return;
        }
        BoxTriangle(a, t0, t1, t2, faceNormal, out r);
    }

    static void BoxTriangle(in WorldShape box, Vector3 t0, Vector3 t1, Vector3 t2, Vector3 faceNormal, out Penetration r)
    {
        float best = float.PositiveInfinity;
        Vector3 bestAxis = faceNormal;
        // The face normal goes first and without bias, while box axes need an overlap about 5%
        // smaller and edge axes about 10%. Overlapping boxes thus tend to be pushed straight off
        // the surface rather than sideways.
        TryAxis(faceNormal, box, t0, t1, t2, ref best, ref bestAxis, 1f);
        for (int i = 0; i < 3; i++) TryAxis(box.Axis(i), box, t0, t1, t2, ref best, ref bestAxis, 1.05f);
        Span<Vector3> edges = stackalloc Vector3[] { t1 - t0, t2 - t1, t0 - t2 };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(box.Axis(i), edges[j]);
                float len = axis.Length();
                if (len > 1e-4f) TryAxis(axis / len, box, t0, t1, t2, ref best, ref bestAxis, 1.1f);
            }
        r = new Penetration { Normal = bestAxis, Depth = best, Point = box.Center - bestAxis * box.ProjectedRadius(bestAxis) };

        static void TryAxis(Vector3 axis, in WorldShape box, Vector3 t0, Vector3 t1, Vector3 t2, ref float best, ref Vector3 bestAxis, float bias)
        {
            float c = Vector3.Dot(box.Center, axis);
            float rad = box.ProjectedRadius(axis);
            float p0 = Vector3.Dot(t0, axis), p1 = Vector3.Dot(t1, axis), p2 = Vector3.Dot(t2, axis);
            float tmin = MathF.Min(p0, MathF.Min(p1, p2)), tmax = MathF.Max(p0, MathF.Max(p1, p2));
            // A triangle need not lie evenly around its centre, so each direction is measured
            // separately and the shorter push wins. With the box centre at 0, rad 1 and a flat
            // triangle at -0.8, up is 0.2 and down is 1.8, so the box moves 0.2 along +axis.
            float up = tmax - (c - rad);    // push along +axis
            float down = (c + rad) - tmin;  // push along -axis
            float overlap = MathF.Min(up, down);
            if (overlap * bias < best)
            {
                best = overlap;
                bestAxis = up <= down ? axis : -axis;
            }
        }
    }

    static Vector3 Fallback(Vector3 v)
    {
        // Gives a unit vector even for a zero input, so no NaN from a division by zero gets into a
        // contact normal.
        float l = v.Length();
        return l > Epsilon ? v / l : Vector3.UnitY;
    }
}
