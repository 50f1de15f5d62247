/*
 * Finds the nearest collision volume that a ray meets within a distance. Raycast normalizes the
 * direction and keeps its state in a RayQuery, which Test updates by reference for each candidate
 * volume. Oversized volumes are tried first, then those listed in the grid cells the ray crosses,
 * with RayVolume doing the shape arithmetic. Best is both the search limit and the nearest
 * distance so far, so each accepted hit shortens the rest of the walk.
 */
using System.Numerics;

namespace Gloam.Engine;

/// <summary>Ray queries: a walk of the grid cells along the ray, nearest entry first.</summary>
sealed class RayCaster
{
    /// <summary>
    /// Bounds the walk on very long rays; when it runs out, the best hit found so far is returned.
    /// </summary>
    const int MaxCellsWalked = 4096;

    readonly PhysicsGrid grid;

    internal RayCaster(PhysicsGrid grid) => this.grid = grid;

    struct RayQuery
    {
        public Vector3 Origin, Dir, BestNormal;
        public float Best;
        public int Mask, Stamp;
        public bool Triggers;
        public CollisionVolume? BestVolume;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask, bool hitTriggers)
    {
        hit = default;
        float dl = direction.Length();
        // The negated comparison also turns away a NaN distance; positive infinity passes.
        if (dl < 1e-9f || !(maxDistance > 0)) return false;
        var dir = direction / dl;
        var q = new RayQuery
        {
            Origin = origin,
            Dir = dir,
            Best = maxDistance,
            Mask = layerMask,
            Triggers = hitTriggers,
            Stamp = grid.NextStamp(),
        };

        // These are tested before the bounds check below, which may return without visiting a
        // cell.
        var oversized = grid.Oversized;
        for (int i = 0; i < oversized.Count; i++) Test(ref q, oversized[i]);

        // Walk the grid cells along the ray (3D DDA), stopping once a hit lies before the next cell, and only
        // through the part of the ray that crosses cells holding volumes.
        if (!grid.OccupiedBounds(out var occupied) || !ClipToBox(origin, dir, occupied, out float tEnter, out float tExit) || tEnter > q.Best)
            return Found(q, origin, dir, out hit);
        float tEnd = MathF.Min(q.Best, tExit);
        var start = origin + dir * tEnter;
        const float size = PhysicsGrid.CellSize;
        int cx = PhysicsGrid.Cell(start.X), cy = PhysicsGrid.Cell(start.Y), cz = PhysicsGrid.Cell(start.Z);
        int stepX = dir.X > 0 ? 1 : -1, stepY = dir.Y > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        // Ray length between two X borders: with dir.X = 0.5 it is twice the cell size. Infinity
        // keeps an axis the ray doesn't move along from being chosen for a step.
        float tDeltaX = MathF.Abs(dir.X) > 1e-9f ? size / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaY = MathF.Abs(dir.Y) > 1e-9f ? size / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(dir.Z) > 1e-9f ? size / MathF.Abs(dir.Z) : float.PositiveInfinity;
        // Measured from origin, not start, so that these compare directly with tEnter, tExit and
        // Best.
        float tMaxX = Boundary(origin.X, dir.X, cx), tMaxY = Boundary(origin.Y, dir.Y, cy), tMaxZ = Boundary(origin.Z, dir.Z, cz);
        float tCell = tEnter;
        for (int walked = 0; walked < MaxCellsWalked; walked++)
        {
            if (grid.TryGetCell(cx, cy, cz, out var list))
                for (int i = 0; i < list.Count; i++) Test(ref q, list[i]);
            // A volume may span several cells and be hit beyond this one, so a hit alone can't end
            // the walk: a later cell may hold something nearer.
            if (q.BestVolume != null && q.Best <= tCell) break;
            // Steps over the nearest border. On a tie such as 2, 2, 5, Y steps first and X next,
            // both at distance 2.
            if (tMaxX < tMaxY && tMaxX < tMaxZ) { tCell = tMaxX; cx += stepX; tMaxX += tDeltaX; }
            else if (tMaxY < tMaxZ) { tCell = tMaxY; cy += stepY; tMaxY += tDeltaY; }
            else { tCell = tMaxZ; cz += stepZ; tMaxZ += tDeltaZ; }
            if (tCell > q.Best || tCell > tEnd) break;
        }
        return Found(q, origin, dir, out hit);
    }

    static bool Found(in RayQuery q, Vector3 origin, Vector3 dir, out RayHit hit)
    {
        hit = default;
        // Best starts as the maximum distance, so BestVolume alone tells whether anything was hit.
        if (q.BestVolume == null) return false;
        hit = new RayHit(q.BestVolume, origin + dir * q.Best, q.BestNormal, q.Best);
        return true;
    }

    /// <summary>Where a ray from its origin onwards is inside a box: from tEnter (0 when it starts inside) to tExit.</summary>
    static bool ClipToBox(Vector3 o, Vector3 d, in Bounds b, out float tEnter, out float tExit)
    {
        tEnter = 0;
        tExit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = b.Min[axis], hi = b.Max[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            // With lo 2, hi 4, origin 5 and direction -1 this gives 3 and 1, swapped to enter at 1
            // and leave at 3.
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            tEnter = MathF.Max(tEnter, t0);
            tExit = MathF.Min(tExit, t1);
            if (tEnter > tExit) return false;
        }
        return true;
    }

    static void Test(ref RayQuery q, CollisionVolume v)
    {
        // A volume listed in several cells is tested once per query, which needs a fresh stamp for
        // each Raycast.
        if (v.QueryStamp == q.Stamp) return;
        v.QueryStamp = q.Stamp;
        if (!v.IsLive || (v.isTrigger && !q.Triggers) || (q.Mask & (1 << v.Object.Layer)) == 0) return;
        // A hit exactly at the limit counts, and of two equal distances the later tested wins.
        if (RayVolume(q.Origin, q.Dir, v, out float t, out var n) && t <= q.Best) { q.Best = t; q.BestVolume = v; q.BestNormal = n; }
    }

    static float Boundary(float o, float d, int cell)
    {
        if (MathF.Abs(d) < 1e-9f) return float.PositiveInfinity;
        float edge = d > 0 ? (cell + 1) * PhysicsGrid.CellSize : cell * PhysicsGrid.CellSize;
        return (edge - o) / d;
    }

    /// <summary>
    /// Looks at shape alone; the live, trigger and layer checks are in Test.
    /// </summary>
    internal static bool RayVolume(Vector3 o, Vector3 dir, CollisionVolume v, out float t, out Vector3 normal)
    {
        switch (v.shape)
        {
            case VolumeShape.Box:
                return ShapeMath.RayBox(o, dir, v.WorldCenter, v.Object.Rotation, v.WorldHalfExtents, out t, out normal);
            case VolumeShape.Sphere:
                {
                    var c = v.WorldCenter;
                    bool hit = ShapeMath.RaySphere(o, dir, c, v.WorldRadius, out t);
                    normal = hit ? Vector3.Normalize(o + dir * t - c) : default;
                    return hit;
                }
            // Any shape other than box or sphere is treated as a capsule.
            default:
                {
                    v.CapsuleSegment(out var a, out var b, out var r);
                    bool hit = ShapeMath.RayCapsule(o, dir, a, b, r, out t);
                    // The closest point on the segment serves both the side and the round ends,
                    // where it is an end point.
                    if (hit) { var p = o + dir * t; normal = Vector3.Normalize(p - ShapeMath.ClosestPointOnSegment(a, b, p)); }
                    else normal = default;
                    return hit;
                }
        }
    }
}
