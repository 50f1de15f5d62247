/*
 * Answers geometric queries from plain vectors and quaternions, keeping no state between calls.
 * Boxes are given as centre, rotation and half extents, capsules as a segment plus a radius. The
 * box routines either turn the query into the box's own axes and back, or project both boxes onto
 * candidate separating axes. The ray tests report the first entry from outside as a multiple of
 * the direction, and the capsule test is put together from the sphere test and a cylinder test.
 */
using System.Numerics;

namespace Gloam.Engine;

/// <summary>Overlap, distance and ray tests for boxes, spheres and capsules in world space.</summary>
static class ShapeMath
{
    /// <summary>
    /// Projects p onto the line and clamps to the ends: with a = (0,0,0), b = (10,0,0), p =
    /// (12,3,0), t is 120/100 = 1.2, clamped to 1, giving b. A segment of almost no length returns
    /// a, which avoids dividing by zero.
    /// </summary>
    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Solves for the fractions s and t along the two segments that minimise their distance; a
    /// segment shorter than about 1e-6 is treated as its start point.
    /// </summary>
    public static void ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Parallel segments make denom zero and have no single best s, so s starts at 0
                // and t follows from it.
                s = denom != 0 ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer fits, so s is solved again
                // for that end point.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
    }

    /// <summary>Closest point of an oriented box to a point.</summary>
    public static Vector3 ClosestPointOnBox(Vector3 center, Quaternion rot, Vector3 half, Vector3 p)
    {
        // The conjugate undoes the rotation only if rot has unit length.
        var inv = Quaternion.Conjugate(rot);
        var local = Vector3.Transform(p - center, inv);
        // A point inside the box is left as it is, so its distance to the box comes out as about
        // zero.
        var clamped = Vector3.Clamp(local, -half, half);
        return center + Vector3.Transform(clamped, rot);
    }

    /// <summary>Point of a segment closest to a box, found by ternary search (the distance is convex along the segment).</summary>
    public static Vector3 SegmentPointClosestToBox(Vector3 a, Vector3 b, Vector3 center, Quaternion rot, Vector3 half)
    {
        float lo = 0, hi = 1;
        // Each round keeps two thirds of the range, so 28 rounds narrow it to about 0.00001 of the
        // segment.
        for (int i = 0; i < 28; i++)
        {
            float m1 = lo + (hi - lo) / 3, m2 = hi - (hi - lo) / 3;
            var p1 = Vector3.Lerp(a, b, m1); var p2 = Vector3.Lerp(a, b, m2);
            float d1 = Vector3.DistanceSquared(p1, ClosestPointOnBox(center, rot, half, p1));
            float d2 = Vector3.DistanceSquared(p2, ClosestPointOnBox(center, rot, half, p2));
            if (d1 <= d2) hi = m2; else lo = m1;
        }
        return Vector3.Lerp(a, b, (lo + hi) * 0.5f);
    }

    /// <summary>
    /// Separating axis test over up to 15 directions: three face normals of each box and the nine
    /// cross products of their edges. One separating axis proves the boxes apart.
    /// </summary>
    public static bool BoxesOverlap(Vector3 ca, Quaternion ra, Vector3 ha, Vector3 cb, Quaternion rb, Vector3 hb)
    {
        Span<Vector3> axA = stackalloc Vector3[3];
        Span<Vector3> axB = stackalloc Vector3[3];
        axA[0] = Vector3.Transform(Vector3.UnitX, ra); axA[1] = Vector3.Transform(Vector3.UnitY, ra); axA[2] = Vector3.Transform(Vector3.UnitZ, ra);
        axB[0] = Vector3.Transform(Vector3.UnitX, rb); axB[1] = Vector3.Transform(Vector3.UnitY, rb); axB[2] = Vector3.Transform(Vector3.UnitZ, rb);
        var d = cb - ca;
        for (int i = 0; i < 3; i++) if (Separated(axA[i], axA, ha, axB, hb, d)) return false;
        for (int i = 0; i < 3; i++) if (Separated(axB[i], axA, ha, axB, hb, d)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var ax = Vector3.Cross(axA[i], axB[j]);
                // Near-parallel edges give a cross product too short to normalise; the face
                // normals cover that case.
                if (ax.LengthSquared() < 1e-8f) continue;
                if (Separated(Vector3.Normalize(ax), axA, ha, axB, hb, d)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the sum of both projected half widths.
    /// Touching counts as overlap: half widths 1 and 1 with centres 2 apart give 2 &gt; 2, not
    /// separated.
    /// </summary>
    static bool Separated(Vector3 axis, ReadOnlySpan<Vector3> axA, Vector3 ha, ReadOnlySpan<Vector3> axB, Vector3 hb, Vector3 d)
    {
        float ra = MathF.Abs(Vector3.Dot(axA[0], axis)) * ha.X + MathF.Abs(Vector3.Dot(axA[1], axis)) * ha.Y + MathF.Abs(Vector3.Dot(axA[2], axis)) * ha.Z;
        float rb = MathF.Abs(Vector3.Dot(axB[0], axis)) * hb.X + MathF.Abs(Vector3.Dot(axB[1], axis)) * hb.Y + MathF.Abs(Vector3.Dot(axB[2], axis)) * hb.Z;
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }

    // ---------------- rays ----------------

    /// <summary>Entry distance of a ray into a box; false when it misses or starts inside.</summary>
    public static bool RayBox(Vector3 o, Vector3 dir, Vector3 center, Quaternion rot, Vector3 half, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - center, inv);
        var ld = Vector3.Transform(dir, inv);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(lo, i), di = Get(ld, i), hi = Get(half, i);
            // A ray parallel to this pair of faces either misses outright or is not limited by
            // them.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) { t = 0; normal = default; return false; }
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            // The latest entry over the three axes is where the ray enters the box, and its axis
            // and sign give the face normal. From x = -5 along +X into a half extent of 1, t1 is
            // 4, t2 is 6 and the normal is -X.
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { t = 0; normal = default; return false; }
        }
        t = tmin;
        // Here t may be negative, so it means something only when the result is true.
        if (axis < 0 || tmin < 0) { normal = default; return false; }
        var n = Vector3.Zero;
        if (axis == 0) n.X = sign; else if (axis == 1) n.Y = sign; else n.Z = sign;
        normal = Vector3.Transform(n, rot);
        return true;
    }

    /// <summary>
    /// Needs dir of unit length, as the quadratic leaves out its squared length. From 5 away
    /// straight at a radius of 1: b = -5, cc = 24, disc = 1, t = 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 dir, Vector3 c, float r, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, dir), cc = m.LengthSquared() - r * r;
        t = 0;
        if (cc <= 0) return false; // starts inside
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    /// <summary>
    /// On a miss t stays at positive infinity. The end spheres need a unit dir here too.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 dir, Vector3 a, Vector3 b, float r, out float t)
    {
        t = float.PositiveInfinity;
        if (Vector3.DistanceSquared(o, ClosestPointOnSegment(a, b, o)) <= r * r) return false; // starts inside
        bool hit = false;
        if (RaySphere(o, dir, a, r, out var ta)) { t = ta; hit = true; }
        if (RaySphere(o, dir, b, r, out var tb) && tb < t) { t = tb; hit = true; }
        var axis = b - a; float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = o - a;
            // Dropping the parts along the axis reduces the side to a ray against a circle; a ray
            // parallel to the axis leaves qa near zero and can only hit the ends.
            var dp = dir - u * Vector3.Dot(dir, u);
            var mp = m - u * Vector3.Dot(m, u);
            float qa = dp.LengthSquared(), qb = 2 * Vector3.Dot(dp, mp), qc = mp.LengthSquared() - r * r;
            float disc = qb * qb - 4 * qa * qc;
            if (qa > 1e-12f && disc >= 0)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                if (tc >= 0)
                {
                    // The cylinder is endless in the quadratic, so a hit counts only between the
                    // two end points.
                    float along = Vector3.Dot(o + dir * tc - a, u);
                    if (along >= 0 && along <= len && tc < t) { t = tc; hit = true; }
                }
            }
        }
        return hit;
    }

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
