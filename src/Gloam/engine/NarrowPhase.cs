/*
 * Treats a shape that is not a box as a segment with a radius, so overlap and push-out both come
 * down to the distance between two closest points found by ShapeMath. Only a pair of boxes takes
 * another route, a direct box test. Nothing is kept between calls: placements are read from the
 * volumes each time. Touching counts as contact in Overlap but needs no push in CapsulePush, so a
 * capsule pushed just clear may still overlap.
 */
using System.Numerics;

namespace Gloam.Engine;

/// <summary>Exact overlap and push-out tests between two volumes' world shapes.</summary>
public static class NarrowPhase
{
    public static bool Overlap(CollisionVolume a, CollisionVolume b)
    {
        if (a.shape == VolumeShape.Box && b.shape == VolumeShape.Box)
            return ShapeMath.BoxesOverlap(a.WorldCenter, a.Object.Rotation, a.WorldHalfExtents, b.WorldCenter, b.Object.Rotation, b.WorldHalfExtents);
        if (a.shape == VolumeShape.Box) return RoundOverlapsBox(b, a);
        if (b.shape == VolumeShape.Box) return RoundOverlapsBox(a, b);
        Segment(a, out var a0, out var a1, out var ra);
        Segment(b, out var b0, out var b1, out var rb);
        ShapeMath.ClosestPointsSegments(a0, a1, b0, b1, out var p, out var q);
        float r = ra + rb;
        return Vector3.DistanceSquared(p, q) <= r * r;
    }

    static bool RoundOverlapsBox(CollisionVolume round, CollisionVolume box)
    {
        Segment(round, out var s0, out var s1, out var r);
        var c = box.WorldCenter; var rot = box.Object.Rotation; var h = box.WorldHalfExtents;
        var p = ShapeMath.SegmentPointClosestToBox(s0, s1, c, rot, h);
        var q = ShapeMath.ClosestPointOnBox(c, rot, h, p);
        return Vector3.DistanceSquared(p, q) <= r * r;
    }

    /// <summary>
    /// A sphere becomes a segment of zero length, which lets the callers handle it and a capsule
    /// with the same code.
    /// </summary>
    static void Segment(CollisionVolume v, out Vector3 a, out Vector3 b, out float r)
    {
        if (v.shape == VolumeShape.Capsule) { v.CapsuleSegment(out a, out b, out r); return; }
        a = b = v.WorldCenter;
        r = v.WorldRadius;
    }

    /// <summary>
    /// How far a capsule (segment a-b, radius r) must move to stop overlapping a solid volume.
    /// A sphere is a capsule whose end points coincide.
    /// </summary>
    public static bool CapsulePush(Vector3 a, Vector3 b, float r, CollisionVolume other, out Vector3 push)
    {
        push = Vector3.Zero;
        Vector3 p, q;
        if (other.shape == VolumeShape.Box)
        {
            var c = other.WorldCenter; var rot = other.Object.Rotation; var h = other.WorldHalfExtents;
            p = ShapeMath.SegmentPointClosestToBox(a, b, c, rot, h);
            q = ShapeMath.ClosestPointOnBox(c, rot, h, p);
            var d = p - q;
            float dist = d.Length();
            if (dist >= r) return false;
            // The push runs from the box towards the capsule; dividing by a near-zero distance
            // would give no usable direction.
            if (dist > 1e-5f) { push = d / dist * (r - dist); return true; }
            // The segment point is inside the box: leave through the nearest face.
            var local = Vector3.Transform(p - c, Quaternion.Conjugate(rot));
            // Distance from the point to the nearer face on each axis. With h (1, 2, 3), local
            // (0.75, 0, 0) and r 0.5, the gap is (0.25, 2, 3), so the push is 0.75 along +X.
            var gap = h - Vector3.Abs(local);
            Vector3 n;
            float depth;
            if (gap.X <= gap.Y && gap.X <= gap.Z) { n = new Vector3(MathF.Sign(local.X) == 0 ? 1 : MathF.Sign(local.X), 0, 0); depth = gap.X; }
            else if (gap.Y <= gap.Z) { n = new Vector3(0, MathF.Sign(local.Y) == 0 ? 1 : MathF.Sign(local.Y), 0); depth = gap.Y; }
            else { n = new Vector3(0, 0, MathF.Sign(local.Z) == 0 ? 1 : MathF.Sign(local.Z)); depth = gap.Z; }
            push = Vector3.Transform(n, rot) * (depth + r);
            return true;
        }
        Segment(other, out var o0, out var o1, out var or);
        ShapeMath.ClosestPointsSegments(a, b, o0, o1, out p, out q);
        var dd = p - q;
        float len = dd.Length(), rr = r + or;
        if (len >= rr) return false;
        // Where the segments meet there is no direction to separate along, so the push goes
        // straight up by both radii.
        push = len > 1e-5f ? dd / len * (rr - len) : new Vector3(0, rr, 0);
        return true;
    }
}
