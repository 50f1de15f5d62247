using System.Numerics;
using System.Runtime.InteropServices;

namespace Gloam.Engine;

public enum ContactKind { Enter, Stay, Exit }

/// <summary>What a ray hit: the volume, the object whose tag counts (the body's) and the volume's own object.</summary>
public readonly record struct RayHit(CollisionVolume Volume, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object of the body that owns the hit volume, or the volume's own object when it has no body.</summary>
    public SceneObject Object => Volume.TagObject;
    /// <summary>The object that carries the hit volume, where its behaviours live.</summary>
    public SceneObject VolumeObject => Volume.Object;
    public string Tag => Volume.TagObject.Tag;
}

/// <summary>
/// Trigger contacts, ray queries and solid-volume queries of one level. A uniform grid is the broad phase;
/// contacts are looked for around the volumes that carry a body (the player, enemies, thrown things).
/// </summary>
public sealed class PhysicsWorld
{
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycastLayer);
    const float CellSize = 4f;
    const int MaxCellsPerVolume = 512;

    readonly Scene scene;
    readonly List<CollisionVolume> live = new();
    readonly List<CollisionVolume> movers = new();
    readonly List<CollisionVolume> oversized = new();
    readonly Dictionary<long, List<CollisionVolume>> cells = new();
    readonly HashSet<long> ignored = new();
    readonly Dictionary<long, Contact> contacts = new();
    readonly List<long> contactKeys = new();
    readonly List<CollisionVolume> scratch = new();
    readonly List<PhysicsBody> dynamicBodies = new();
    int nextVolumeId;
    int stamp;
    long stepNo;

    struct Contact
    {
        public CollisionVolume A, B;
        public long LastSeen;
        public bool Entered;
    }

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    /// <summary>Whether ray queries hit trigger volumes. Off by default so zones never hide what lies behind them.</summary>
    public bool QueriesHitTriggers { get; set; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int VolumeCount => live.Count;

    // ---------------- registration ----------------

    internal void VolumeStateChanged(CollisionVolume v)
    {
        if (v.IsLive) Register(v); else Unregister(v);
    }

    internal void BodyStateChanged(PhysicsBody body, bool active)
    {
        dynamicBodies.Remove(body);
        if (active && !body.isKinematic) dynamicBodies.Add(body);
        foreach (var o in body.Object.SelfAndDescendants())
            foreach (var c in o.Components)
                if (c is CollisionVolume v && v.Registered) { Unregister(v); Register(v); }
    }

    void Register(CollisionVolume v)
    {
        if (v.Registered) return;
        if (v.Id == 0) v.Id = ++nextVolumeId;
        v.Registered = true;
        live.Add(v);
        if (v.Body != null) movers.Add(v);
        v.CachedVersion = -1;
        Refresh(v);
    }

    internal void Unregister(CollisionVolume v)
    {
        if (!v.Registered) return;
        v.Registered = false;
        live.Remove(v);
        movers.Remove(v);
        RemoveFromGrid(v);
    }

    /// <summary>Makes two volumes ignore each other: no contacts, no blocking.</summary>
    public void IgnoreCollision(CollisionVolume a, CollisionVolume b, bool ignore = true)
    {
        if (a.Id == 0) a.Id = ++nextVolumeId;
        if (b.Id == 0) b.Id = ++nextVolumeId;
        if (ignore) ignored.Add(PairKey(a, b)); else ignored.Remove(PairKey(a, b));
    }

    public bool IsIgnoring(CollisionVolume a, CollisionVolume b) => a.Id != 0 && b.Id != 0 && ignored.Contains(PairKey(a, b));

    static long PairKey(CollisionVolume a, CollisionVolume b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // ---------------- grid ----------------

    void Refresh(CollisionVolume v)
    {
        int version = v.Object.TransformVersion;
        if (version == v.CachedVersion && v.InGrid) return;
        v.CachedVersion = version;
        var b = v.ComputeBounds();
        v.CachedBounds = b;
        int x0 = Cell(b.Min.X), y0 = Cell(b.Min.Y), z0 = Cell(b.Min.Z);
        int x1 = Cell(b.Max.X), y1 = Cell(b.Max.Y), z1 = Cell(b.Max.Z);
        if (v.InGrid && x0 == v.CellMinX && y0 == v.CellMinY && z0 == v.CellMinZ && x1 == v.CellMaxX && y1 == v.CellMaxY && z1 == v.CellMaxZ) return;
        RemoveFromGrid(v);
        v.CellMinX = x0; v.CellMinY = y0; v.CellMinZ = z0; v.CellMaxX = x1; v.CellMaxY = y1; v.CellMaxZ = z1;
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        v.Oversized = count > MaxCellsPerVolume;
        if (v.Oversized) oversized.Add(v);
        else
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(cells, Key(x, y, z), out _);
                        list ??= new List<CollisionVolume>(4);
                        list.Add(v);
                    }
        v.InGrid = true;
    }

    void RemoveFromGrid(CollisionVolume v)
    {
        if (!v.InGrid) return;
        v.InGrid = false;
        if (v.Oversized) { oversized.Remove(v); return; }
        for (int x = v.CellMinX; x <= v.CellMaxX; x++)
            for (int y = v.CellMinY; y <= v.CellMaxY; y++)
                for (int z = v.CellMinZ; z <= v.CellMaxZ; z++)
                    if (cells.TryGetValue(Key(x, y, z), out var list)) list.Remove(v);
    }

    /// <summary>
    /// The grid cell of a coordinate, held within the range the cell keys can tell apart, so a loop over cells
    /// always ends however far (or not a number) the coordinate is.
    /// </summary>
    static int Cell(float f)
    {
        float c = MathF.Floor(f / CellSize);
        return float.IsNaN(c) ? 0 : (int)Math.Clamp(c, -CellRange, CellRange);
    }

    const int CellRange = (1 << 20) - 1;

    static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>Brings every volume's place in the grid up to date with its object's placement.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < live.Count; i++) Refresh(live[i]);
    }

    /// <summary>Live volumes whose bounds overlap a box; the list is filled, not cleared.</summary>
    public void QueryBounds(in Bounds b, List<CollisionVolume> into)
    {
        int s = ++stamp;
        int x0 = Cell(b.Min.X), y0 = Cell(b.Min.Y), z0 = Cell(b.Min.Z);
        int x1 = Cell(b.Max.X), y1 = Cell(b.Max.Y), z1 = Cell(b.Max.Z);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerVolume)
        {
            // A box wider than the grid is worth walking: test every live volume once instead.
            for (int i = 0; i < live.Count; i++)
            {
                var v = live[i];
                if (v.QueryStamp != s && v.InGrid && v.IsLive && v.CachedBounds.Overlaps(b)) { v.QueryStamp = s; into.Add(v); }
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var v = list[i];
                        if (v.QueryStamp == s) continue;
                        v.QueryStamp = s;
                        if (v.IsLive && v.CachedBounds.Overlaps(b)) into.Add(v);
                    }
                }
        for (int i = 0; i < oversized.Count; i++)
        {
            var v = oversized[i];
            if (v.QueryStamp != s && v.IsLive && v.CachedBounds.Overlaps(b)) { v.QueryStamp = s; into.Add(v); }
        }
    }

    // ---------------- stepping ----------------

    internal void Step(float dt)
    {
        stepNo++;
        IntegrateBodies(dt);
        SyncTransforms();
        FindContacts();
        DispatchContacts();
    }

    void FindContacts()
    {
        for (int m = 0; m < movers.Count; m++)
        {
            var a = movers[m];
            if (!a.IsLive) continue;
            scratch.Clear();
            QueryBounds(a.CachedBounds, scratch);
            var bodyA = a.Body;
            for (int i = 0; i < scratch.Count; i++)
            {
                var b = scratch[i];
                if (b == a || (!a.isTrigger && !b.isTrigger)) continue;
                if (bodyA != null && b.Body == bodyA) continue; // a body's own volumes never meet
                long key = PairKey(a, b);
                if (ignored.Contains(key)) continue;
                ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, key, out bool existed);
                if (existed && c.LastSeen == stepNo) continue;
                if (!Overlap(a, b))
                {
                    if (!existed) contacts.Remove(key);
                    continue;
                }
                if (!existed) { c.A = a; c.B = b; c.Entered = false; }
                c.LastSeen = stepNo;
            }
        }
    }

    void DispatchContacts()
    {
        contactKeys.Clear();
        foreach (var k in contacts.Keys) contactKeys.Add(k);
        var sched = scene.Scheduler;
        for (int i = 0; i < contactKeys.Count; i++)
        {
            long key = contactKeys[i];
            if (!contacts.TryGetValue(key, out var c)) continue;
            if (!c.A.IsLive || !c.B.IsLive) { contacts.Remove(key); continue; } // disabled, inactive or removed: no exit
            if (c.LastSeen != stepNo)
            {
                contacts.Remove(key);
                sched.NotifyTrigger(ContactKind.Exit, c.A, c.B);
                if (c.A.IsLive && c.B.IsLive) sched.NotifyTrigger(ContactKind.Exit, c.B, c.A);
                continue;
            }
            if (!c.Entered)
            {
                CollectionsMarshal.GetValueRefOrNullRef(contacts, key).Entered = true;
                sched.NotifyTrigger(ContactKind.Enter, c.A, c.B);
                if (c.A.IsLive && c.B.IsLive) sched.NotifyTrigger(ContactKind.Enter, c.B, c.A);
            }
            if (c.A.IsLive && c.B.IsLive) sched.NotifyTrigger(ContactKind.Stay, c.A, c.B);
            if (c.A.IsLive && c.B.IsLive) sched.NotifyTrigger(ContactKind.Stay, c.B, c.A);
        }
    }

    /// <summary>Whether two volumes' contact is current (for tools and tests).</summary>
    public bool AreTouching(CollisionVolume a, CollisionVolume b) => contacts.ContainsKey(PairKey(a, b));

    void IntegrateBodies(float dt)
    {
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var body = dynamicBodies[i];
            if (body.isKinematic || !body.Object.ActiveInHierarchy || body.Object.DestroyPending) continue;
            if (body.useGravity) body.velocity += Gravity * dt;
            var o = body.Object;
            o.Position += body.velocity * dt;
            body.Grounded = false;
            var vol = o.GetComponent<CollisionVolume>();
            if (vol == null || !vol.IsLive || vol.isTrigger) continue;
            Refresh(vol);
            var bounds = vol.CachedBounds;
            var ext = (bounds.Max - bounds.Min) * 0.5f;
            float r = MathF.Max(0.05f, MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)));
            var centre = (bounds.Min + bounds.Max) * 0.5f;
            var push = ResolveSphere(centre, r, vol);
            if (push != Vector3.Zero)
            {
                o.Position += push;
                var n = Vector3.Normalize(push);
                float into = Vector3.Dot(body.velocity, n);
                if (into < 0) body.velocity -= n * into;
                if (n.Y > 0.6f) { body.Grounded = true; body.velocity *= 0.8f; }
            }
        }
    }

    Vector3 ResolveSphere(Vector3 c, float r, CollisionVolume self)
    {
        var total = Vector3.Zero;
        scratch.Clear();
        QueryBounds(new Bounds(c - new Vector3(r), c + new Vector3(r)), scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var v = scratch[i];
            if (v == self || v.isTrigger || IsIgnoring(v, self)) continue;
            if (CapsulePush(c, c, r, v, out var p)) total += p;
        }
        return total;
    }

    // ---------------- narrow phase ----------------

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
            if (dist > 1e-5f) { push = d / dist * (r - dist); return true; }
            // The segment point is inside the box: leave through the nearest face.
            var local = Vector3.Transform(p - c, Quaternion.Conjugate(rot));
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
        push = len > 1e-5f ? dd / len * (rr - len) : new Vector3(0, rr, 0);
        return true;
    }

    // ---------------- rays ----------------

    /// <summary>The first volume a ray enters within a length. Volumes the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = DefaultRaycastMask, bool? hitTriggers = null)
    {
        hit = default;
        float dl = direction.Length();
        if (dl < 1e-9f || !(maxDistance > 0)) return false;
        var dir = direction / dl;
        var q = new RayQuery
        {
            Origin = origin, Dir = dir, Best = maxDistance, Mask = layerMask,
            Triggers = hitTriggers ?? QueriesHitTriggers, Stamp = ++stamp,
        };

        for (int i = 0; i < oversized.Count; i++) Test(ref q, oversized[i]);

        // Walk the grid cells along the ray (3D DDA), stopping once a hit lies before the next cell.
        int cx = Cell(origin.X), cy = Cell(origin.Y), cz = Cell(origin.Z);
        int stepX = dir.X > 0 ? 1 : -1, stepY = dir.Y > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        float tDeltaX = MathF.Abs(dir.X) > 1e-9f ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaY = MathF.Abs(dir.Y) > 1e-9f ? CellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(dir.Z) > 1e-9f ? CellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        float tMaxX = Boundary(origin.X, dir.X, cx), tMaxY = Boundary(origin.Y, dir.Y, cy), tMaxZ = Boundary(origin.Z, dir.Z, cz);
        float tCell = 0;
        for (int guard = 0; guard < 4096; guard++)
        {
            if (cells.TryGetValue(Key(cx, cy, cz), out var list))
                for (int i = 0; i < list.Count; i++) Test(ref q, list[i]);
            if (q.BestVolume != null && q.Best <= tCell) break;
            if (tMaxX < tMaxY && tMaxX < tMaxZ) { tCell = tMaxX; cx += stepX; tMaxX += tDeltaX; }
            else if (tMaxY < tMaxZ) { tCell = tMaxY; cy += stepY; tMaxY += tDeltaY; }
            else { tCell = tMaxZ; cz += stepZ; tMaxZ += tDeltaZ; }
            if (tCell > q.Best) break;
        }
        if (q.BestVolume == null) return false;
        hit = new RayHit(q.BestVolume, origin + dir * q.Best, q.BestNormal, q.Best);
        return true;
    }

    struct RayQuery
    {
        public Vector3 Origin, Dir, BestNormal;
        public float Best;
        public int Mask, Stamp;
        public bool Triggers;
        public CollisionVolume? BestVolume;
    }

    static void Test(ref RayQuery q, CollisionVolume v)
    {
        if (v.QueryStamp == q.Stamp) return;
        v.QueryStamp = q.Stamp;
        if (!v.IsLive || (v.isTrigger && !q.Triggers) || (q.Mask & (1 << v.Object.Layer)) == 0) return;
        if (RayVolume(q.Origin, q.Dir, v, out float t, out var n) && t <= q.Best) { q.Best = t; q.BestVolume = v; q.BestNormal = n; }
    }

    static float Boundary(float o, float d, int cell)
    {
        if (MathF.Abs(d) < 1e-9f) return float.PositiveInfinity;
        float edge = d > 0 ? (cell + 1) * CellSize : cell * CellSize;
        return (edge - o) / d;
    }

    static bool RayVolume(Vector3 o, Vector3 dir, CollisionVolume v, out float t, out Vector3 normal)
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
            default:
            {
                v.CapsuleSegment(out var a, out var b, out var r);
                bool hit = ShapeMath.RayCapsule(o, dir, a, b, r, out t);
                if (hit) { var p = o + dir * t; normal = Vector3.Normalize(p - ShapeMath.ClosestPointOnSegment(a, b, p)); }
                else normal = default;
                return hit;
            }
        }
    }

    internal void Clear()
    {
        live.Clear(); movers.Clear(); oversized.Clear(); cells.Clear(); contacts.Clear(); dynamicBodies.Clear();
    }
}
