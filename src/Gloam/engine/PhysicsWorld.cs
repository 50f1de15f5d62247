using System.Numerics;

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

    readonly Scene scene;
    readonly PhysicsGrid grid = new();
    readonly ContactTracker contacts;
    readonly BodyIntegrator bodies;
    readonly RayCaster rays;
    readonly List<CollisionVolume> live = new();
    readonly List<CollisionVolume> movers = new();
    readonly List<CollisionVolume> moved = new();
    readonly HashSet<long> ignored = new();
    int nextVolumeId;
    long stepNo;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        contacts = new ContactTracker(this, grid);
        bodies = new BodyIntegrator(this, grid);
        rays = new RayCaster(grid);
    }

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
        bodies.SetFalling(body, active && !body.isKinematic);
        foreach (var o in body.Object.SelfAndDescendants())
            foreach (var c in o.Components)
                if (c is CollisionVolume v && v.Registered) { Unregister(v); Register(v); }
    }

    void Register(CollisionVolume v)
    {
        if (v.Registered) return;
        if (v.Id == 0) v.Id = ++nextVolumeId;
        v.Registered = true;
        v.LiveIndex = live.Count;
        live.Add(v);
        v.Object.VolumesInPhysics++;
        if (v.Body != null) movers.Add(v);
        v.CachedVersion = -1;
        grid.Refresh(v);
    }

    internal void Unregister(CollisionVolume v)
    {
        if (!v.Registered) return;
        v.Registered = false;
        // The last volume takes the leaver's place, so that a level of thousands unloads in linear time.
        var last = live[^1];
        live[v.LiveIndex] = last;
        last.LiveIndex = v.LiveIndex;
        live.RemoveAt(live.Count - 1);
        v.LiveIndex = -1;
        v.Object.VolumesInPhysics--;
        ReferenceList.Remove(movers, v);
        grid.Remove(v);
    }

    /// <summary>Makes two volumes ignore each other: no contacts, no blocking.</summary>
    public void IgnoreCollision(CollisionVolume a, CollisionVolume b, bool ignore = true)
    {
        if (a.Id == 0) a.Id = ++nextVolumeId;
        if (b.Id == 0) b.Id = ++nextVolumeId;
        if (ignore) ignored.Add(PairKey(a, b)); else ignored.Remove(PairKey(a, b));
    }

    public bool IsIgnoring(CollisionVolume a, CollisionVolume b) => a.Id != 0 && b.Id != 0 && ignored.Contains(PairKey(a, b));

    internal bool IsIgnoredPair(long key) => ignored.Contains(key);

    internal static long PairKey(CollisionVolume a, CollisionVolume b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // ---------------- queries ----------------

    /// <summary>An object with volumes in the grid moved (or its parent did): they are looked at on the next sync.</summary>
    internal void ObjectMoved(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CollisionVolume { Registered: true, AwaitingSync: false } v)
            {
                v.AwaitingSync = true;
                moved.Add(v);
            }
    }

    /// <summary>Brings the grid up to date with the volumes whose objects moved since the last sync.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            var v = moved[i];
            v.AwaitingSync = false;
            if (v.Registered) grid.Refresh(v);
        }
        moved.Clear();
    }

    /// <summary>Live volumes whose bounds overlap a box; the list is filled, not cleared.</summary>
    public void QueryBounds(in Bounds b, List<CollisionVolume> into) => grid.QueryBounds(b, into);

    /// <summary>The first volume a ray enters within a length. Volumes the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = DefaultRaycastMask, bool? hitTriggers = null) =>
        rays.Raycast(origin, direction, maxDistance, out hit, layerMask, hitTriggers ?? QueriesHitTriggers);

    /// <summary>Whether two volumes' contact is current (for tools and tests).</summary>
    public bool AreTouching(CollisionVolume a, CollisionVolume b) => contacts.AreTouching(a, b);

    public static bool Overlap(CollisionVolume a, CollisionVolume b) => NarrowPhase.Overlap(a, b);

    /// <inheritdoc cref="NarrowPhase.CapsulePush"/>
    public static bool CapsulePush(Vector3 a, Vector3 b, float r, CollisionVolume other, out Vector3 push) =>
        NarrowPhase.CapsulePush(a, b, r, other, out push);

    // ---------------- stepping ----------------

    internal void Step(float dt)
    {
        stepNo++;
        bodies.Integrate(dt, Gravity);
        SyncTransforms();
        contacts.Find(movers, stepNo);
        contacts.Dispatch(scene.Scheduler, stepNo);
    }

    internal void Clear()
    {
        foreach (var v in moved) v.AwaitingSync = false;
        foreach (var v in live) { v.LiveIndex = -1; v.Registered = false; v.InGrid = false; v.Object.VolumesInPhysics = 0; }
        live.Clear(); movers.Clear(); moved.Clear(); grid.Clear(); contacts.Clear(); bodies.Clear();
    }
}
