/*
 * Turns colliders into world-space shapes and answers ray, closest-point, contact and overlap
 * questions about them with plain math on the values passed in. A collider's BuildShape calls one
 * of the two WorldShape factories, which also work out the world bounds; a shape is a snapshot, so
 * it must be built again after its transform changes. The Geometry routines branch on the shape's
 * kind and reduce the harder cases to closest points: contact compares the distance between the
 * nearest points with the radius, and overlap builds on contact. Only two boxes need a different
 * method, a search for a separating axis. Nothing is stored between calls.
 */
using System.Numerics;

namespace Engine;

internal enum ShapeKind : byte { Box, Round }

/// <summary>A collider's shape in world space: an oriented box, or a segment with a radius (sphere or capsule).</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which group of fields below holds data: the factories fill Center and the bounds for
    /// both kinds and leave the other kind's fields at zero, so check it before reading axes or
    /// segment ends.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    // Box
    public Vector3 AxisX, AxisY, AxisZ, Half;
    // Round: segment A..B with a radius (A == B for a sphere)
    public Vector3 A, B;
    public float Radius;
    // World bounds
    public Vector3 Min, Max;

    public static WorldShape Box(Vector3 center, Quaternion rot, Vector3 half)
    {
        // A mirrored or negative size gives negative halves; taking the absolute value keeps -Half
        // <= Half, which the clamps in ClosestOnBox need, as Math.Clamp throws when its minimum is
        // above its maximum.
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, Half = Vector3.Abs(half) };
        s.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        // The reach along a world axis is the sum of what the three box axes contribute to it. A
        // box with halves of 1 turned 45 degrees about Y reaches 0.707 + 0.707 = 1.414 along X.
        var ext = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = center - ext; s.Max = center + ext;
        return s;
    }

    public static WorldShape Round(Vector3 a, Vector3 b, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Round, A = a, B = b, Radius = radius, Center = (a + b) * 0.5f };
        var r = new Vector3(radius);
        s.Min = Vector3.Min(a, b) - r; s.Max = Vector3.Max(a, b) + r;
        return s;
    }

    /// <summary>
    /// Dot products with the axes undo the rotation without a matrix inverse. That holds only while
    /// the axes are perpendicular and of unit length, so the box must be built from a unit
    /// quaternion.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>
    /// Rotates without adding Center, so it suits normals and other directions; ToWorld is the one
    /// for points.
    /// </summary>
    public readonly Vector3 ToWorldDir(Vector3 v) => AxisX * v.X + AxisY * v.Y + AxisZ * v.Z;
    public readonly Vector3 ToWorld(Vector3 v) => Center + ToWorldDir(v);
}

/// <summary>Ray, overlap and contact routines on world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// The comparisons are inclusive, so boxes that merely touch pass. Overlap relies on this to
    /// let exact touches reach its finer tests.
    /// </summary>
    public static bool AabbOverlap(in Vector3 minA, in Vector3 maxA, in Vector3 minB, in Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    /// <summary>Slab test of a ray against an axis-aligned box; the entry and exit distances.</summary>
    public static bool RayAabb(Vector3 o, Vector3 invDir, Vector3 min, Vector3 max, out float tEnter, out float tExit)
    {
        // invDir holds the reciprocal of each direction component. A zero component gives
        // infinities, which leave the other slabs in charge, unless the origin lies exactly on a
        // slab plane: 0 times infinity is NaN.
        float t1 = (min.X - o.X) * invDir.X, t2 = (max.X - o.X) * invDir.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * invDir.Y; t2 = (max.Y - o.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * invDir.Z; t2 = (max.Z - o.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        tEnter = tmin; tExit = tmax;
        // MathF.Min and Max pass NaN on, so such a ray is reported as a miss. An origin inside the
        // box is a hit here, with a negative tEnter; a box wholly behind the origin fails because
        // tmax is below 0.
        return !float.IsNaN(tmin) && !float.IsNaN(tmax) && tmax >= MathF.Max(tmin, 0f);
    }

    /// <summary>Ray against a shape. A ray that starts inside a shape does not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 normal)
    {
        // The direction must have unit length: t is returned as a distance, and the capsule and
        // sphere equations leave out the d·d term. Collider.CastRay normalizes before calling.
        t = 0; normal = default;
        if (s.Kind == ShapeKind.Box)
        {
            var lo = s.ToLocal(o);
            var ld = new Vector3(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
            var h = s.Half;
            if (MathF.Abs(lo.X) < h.X && MathF.Abs(lo.Y) < h.Y && MathF.Abs(lo.Z) < h.Z) return false;
            // The interval starts as the whole ray, 0 to maxDist, and each slab narrows it, so a
            // hit beyond maxDist empties it and needs no check of its own.
            float tmin = 0f, tmax = maxDist; int axis = -1; float sign = 0;
            for (int i = 0; i < 3; i++)
            {
                float oi = Comp(lo, i), di = Comp(ld, i), hi = Comp(h, i);
                // Parallel to this pair of faces: dividing would blow up, and the slab either
                // excludes the entire ray or sets no limit.
                if (MathF.Abs(di) < 1e-12f)
                {
                    if (oi < -hi || oi > hi) return false;
                    continue;
                }
                float inv = 1f / di;
                float ta = (-hi - oi) * inv, tb = (hi - oi) * inv;
                float sgn = -1f;
                if (ta > tb) { (ta, tb) = (tb, ta); sgn = 1f; }
                // The latest entry wins and names the face that was hit. With halves of 1, origin
                // (-3,0,0) and direction +X in box space, ta is 2 and tb is 4, so t becomes 2 and
                // the normal is -AxisX.
                if (ta > tmin) { tmin = ta; axis = i; sign = sgn; }
                if (tb < tmax) tmax = tb;
                if (tmin > tmax) return false;
            }
            // No slab raised the entry above 0, as when the ray starts on a face and heads inward:
            // there is no face to report, so it counts as a miss.
            if (axis < 0) return false;
            t = tmin;
            var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            normal = s.ToWorldDir(ln);
            return true;
        }
        else
        {
            float r = s.Radius;
            var ba = s.B - s.A;
            float baba = Vector3.Dot(ba, ba);
            // A segment without length is a sphere; the cylinder equation below would have only
            // zero coefficients for it.
            if (baba < 1e-12f) return RaySphere(s.A, r, o, d, maxDist, out t, out normal);
            // Starting inside: no hit.
            if (DistSqPointSegment(o, s.A, s.B) < r * r) return false;
            var oa = o - s.A;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            // Near zero when the ray runs along the capsule's axis. It can then meet only the
            // round ends, and the division by a is avoided.
            float a = baba - bard * bard;
            bool found = false;
            if (a > 1e-9f)
            {
                // Half of the usual linear coefficient, so the discriminant is b*b - a*c. For A
                // (0,0,0), B (0,2,0), radius 0.5, origin (-3,1,0) and direction +X: a = 4, b =
                // -12, c = 35, h = 4, and the distance is (12 - 2) / 4 = 2.5.
                float b = baba * rdoa - baoa * bard;
                float c = baba * oaoa - baoa * baoa - r * r * baba;
                float h = b * b - a * c;
                if (h >= 0f)
                {
                    float tt = (-b - MathF.Sqrt(h)) / a;
                    // Position of the hit along the axis, scaled by baba: 0 at A and baba at B.
                    // Outside that range the infinite cylinder was hit beyond the segment, and the
                    // end spheres decide.
                    float y = baoa + tt * bard;
                    if (y > 0f && y < baba && tt >= 0f && tt <= maxDist) { t = tt; found = true; }
                }
            }
            if (!found)
            {
                // End caps.
                float best = float.MaxValue;
                if (RaySphere(s.A, r, o, d, maxDist, out var t1, out _)) best = t1;
                if (RaySphere(s.B, r, o, d, maxDist, out var t2, out _) && t2 < best) best = t2;
                if (best == float.MaxValue) return false;
                t = best;
            }
            var p = o + d * t;
            var q = ClosestOnSegment(p, s.A, s.B);
            var n = p - q;
            // With a radius near zero the hit point lies on the segment and gives no direction, so
            // the normal faces back along the ray.
            normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
            return true;
        }
    }

    private static float Comp(in Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var oc = o - c;
        float cc = Vector3.Dot(oc, oc) - r * r;
        // The origin is inside the sphere, which is no hit, in line with Ray.
        if (cc < 0f) return false;
        float b = Vector3.Dot(oc, d);
        // The origin is outside or on the surface and the ray leads away from the centre, so both
        // roots lie behind it or at it.
        if (b > 0f) return false;
        float h = b * b - cc;
        if (h < 0f) return false;
        // The nearer root is the entry point. For radius 1 at the origin and a ray from (-3,0,0)
        // along +X: cc = 8, b = -3, h = 1 and t = 3 - 1 = 2.
        t = -b - MathF.Sqrt(h);
        if (t < 0f || t > maxDist) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = Vector3.Dot(ab, ab);
        // Guards the division below; a segment without length is treated as its first point.
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    public static float DistSqPointSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b));

    /// <summary>Closest points between segments p1q1 and p2q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-10f;
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return; }
        if (a <= eps) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have many equally near pairs, and denom goes to zero; starting
                // from s = 0 picks one of them.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // t was the best match for s on an endless line. Once it is clamped to an end, s
                // no longer fits and is solved again for that end point, without which the pair
                // would not be the nearest.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
    }

    /// <summary>Closest point of a box to a point (the point itself when inside).</summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        var h = box.Half;
        l = new Vector3(Math.Clamp(l.X, -h.X, h.X), Math.Clamp(l.Y, -h.Y, h.Y), Math.Clamp(l.Z, -h.Z, h.Z));
        return box.ToWorld(l);
    }

    /// <summary>Closest points between a segment and a box, by alternating projection (both convex).</summary>
    public static void ClosestSegmentBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSeg, out Vector3 onBox)
    {
        // The segment point nearest the box centre is a starting guess. Each round projects onto
        // one shape and then the other, which cannot increase the distance, and the loop stops
        // once the segment point moves less than 0.00001 units, or after six rounds.
        onSeg = ClosestOnSegment(box.Center, a, b);
        onBox = ClosestOnBox(box, onSeg);
        for (int i = 0; i < 6; i++)
        {
            var ns = ClosestOnSegment(onBox, a, b);
            var nb = ClosestOnBox(box, ns);
            bool done = Vector3.DistanceSquared(ns, onSeg) < 1e-10f;
            onSeg = ns; onBox = nb;
            if (done) break;
        }
    }

    /// <summary>
    /// How far a segment with a radius must move to leave a shape: the push direction and depth.
    /// False when they do not touch.
    /// </summary>
    public static bool RoundContact(Vector3 a, Vector3 b, float r, in WorldShape s, out Vector3 normal, out float depth)
    {
        // The normal points from the shape toward the capsule, so adding normal * depth to the
        // capsule's position pushes it out, as CharacterMover.Sweep does.
        normal = default; depth = 0;
        if (s.Kind == ShapeKind.Box)
        {
            ClosestSegmentBox(a, b, s, out var ps, out var pb);
            var diff = ps - pb;
            float d2 = diff.LengthSquared();
            // Below this the difference is too short to give a reliable direction, so the point is
            // handled as being inside the box.
            if (d2 > 1e-10f)
            {
                if (d2 >= r * r) return false;
                float d = MathF.Sqrt(d2);
                normal = diff / d; depth = r - d;
                return true;
            }
            // Segment point inside the box: leave through the nearest face.
            var l = s.ToLocal(ps);
            var h = s.Half;
            float fx = h.X - MathF.Abs(l.X), fy = h.Y - MathF.Abs(l.Y), fz = h.Z - MathF.Abs(l.Z);
            Vector3 ln;
            float face;
            // Ties go to the box's Y axis first, then X. The <= comparisons matter: a centred
            // point in a cube leaves through the top.
            if (fy <= fx && fy <= fz) { ln = new Vector3(0, l.Y >= 0 ? 1 : -1, 0); face = fy; }
            else if (fx <= fz) { ln = new Vector3(l.X >= 0 ? 1 : -1, 0, 0); face = fx; }
            else { ln = new Vector3(0, 0, l.Z >= 0 ? 1 : -1); face = fz; }
            // The segment point must first reach the face and then clear it by the radius: 0.2
            // below the top with radius 0.5 gives a depth of 0.7.
            normal = s.ToWorldDir(ln); depth = face + r;
            return true;
        }
        else
        {
            ClosestSegmentSegment(a, b, s.A, s.B, out var c1, out var c2);
            var diff = c1 - c2;
            float rr = r + s.Radius;
            float d2 = diff.LengthSquared();
            if (d2 >= rr * rr) return false;
            float d = MathF.Sqrt(d2);
            // Crossing or coinciding segments have no direction between them, so world up is used
            // and the depth is the full sum of the radii.
            normal = d > 1e-6f ? diff / d : Vector3.UnitY;
            depth = rr - d;
            return true;
        }
    }

    /// <summary>Whether two shapes overlap.</summary>
    public static bool Overlap(in WorldShape x, in WorldShape y)
    {
        // A cheap rejection before the exact tests; it depends on Min and Max matching the rest of
        // the shape.
        if (!AabbOverlap(x.Min, x.Max, y.Min, y.Max)) return false;
        if (x.Kind == ShapeKind.Round) return RoundContact(x.A, x.B, x.Radius, y, out _, out _) || TouchesRound(x, y);
        // Here x is a box, so the arguments swap to put the round shape first, as RoundContact
        // expects.
        if (y.Kind == ShapeKind.Round) return RoundContact(y.A, y.B, y.Radius, x, out _, out _) || TouchesRound(y, x);
        return BoxBox(x, y);
    }

    // Exactly touching counts as overlap for round shapes on box faces.
    private static bool TouchesRound(in WorldShape round, in WorldShape other)
    {
        if (other.Kind != ShapeKind.Box) return false;
        ClosestSegmentBox(round.A, round.B, other, out var ps, out var pb);
        return Vector3.DistanceSquared(ps, pb) <= round.Radius * round.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axA = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> axB = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var t = b.Center - a.Center;
        for (int i = 0; i < 3; i++) if (Separated(axA[i], a, b, t)) return false;
        for (int i = 0; i < 3; i++) if (Separated(axB[i], a, b, t)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Two boxes can miss each other edge to edge while their face axes all overlap, so
                // the nine cross products of their axes are tested as well.
                var ax = Vector3.Cross(axA[i], axB[j]);
                // Parallel axes give a cross product near zero, which cannot be normalized into a
                // usable direction.
                if (ax.LengthSquared() < 1e-8f) continue;
                if (Separated(Vector3.Normalize(ax), a, b, t)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t)
    {
        // Half the width of the box's shadow on the axis. For aligned boxes with halves of 1,
        // centres 2.5 apart exceed 1 + 1 and are separated; at exactly 2 they touch and count as
        // overlapping.
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}
