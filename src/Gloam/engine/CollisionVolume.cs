using System.Numerics;

namespace Gloam.Engine;

public enum VolumeShape { Box, Sphere, Capsule }

/// <summary>
/// A collision volume of an object: a box, sphere or capsule about a local centre. Solid volumes block
/// the player and bodies; trigger volumes block nothing and report contacts.
/// </summary>
public class CollisionVolume : Component
{
    bool enabled = true;

    public VolumeShape shape = VolumeShape.Box;
    /// <summary>Centre in the object's local frame.</summary>
    public Vector3 center;
    /// <summary>Box edge lengths in the object's local frame.</summary>
    public Vector3 size = Vector3.One;
    public float radius = 0.5f;
    /// <summary>Capsule length along the local up axis, end caps included.</summary>
    public float height = 2f;
    public bool isTrigger;

    internal int Id;
    internal int QueryStamp;
    internal int CachedVersion = -1;
    internal bool Registered;
    internal Bounds CachedBounds;
    internal int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;
    internal bool Oversized;
    internal bool InGrid;
    internal bool AwaitingSync;
    internal int LiveIndex = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached) World?.VolumeStateChanged(this);
        }
    }

    /// <summary>True when the volume takes part in contacts and queries right now.</summary>
    public bool IsLive => enabled && IsAttached && Object.ActiveInHierarchy && !Object.DestroyPending && !Object.IsDestroyed;

    internal PhysicsWorld? World => IsAttached ? Object.Scene.Physics : null;

    /// <summary>The body that carries this volume: on its own object or the nearest ancestor.</summary>
    public PhysicsBody? Body
    {
        get
        {
            for (var o = Object; o != null; o = o.Parent)
                if (o.GetComponent<PhysicsBody>() is { } b) return b;
            return null;
        }
    }

    /// <summary>The object whose tag a hit reports: the body's object, or the volume's own.</summary>
    public SceneObject TagObject => Body?.Object ?? Object;

    internal override void OnActiveChanged(bool active) => World?.VolumeStateChanged(this);
    internal override void OnRemoved() => World?.Unregister(this);

    // ---------------- world-space shape ----------------

    internal Vector3 WorldCenter => Object.TransformPoint(center);

    internal Vector3 WorldHalfExtents
    {
        get
        {
            var s = Vector3.Abs(Object.LossyScale);
            return size * 0.5f * s;
        }
    }

    internal float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Object.LossyScale);
            return shape == VolumeShape.Capsule ? radius * MathF.Max(s.X, s.Z) : radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    /// <summary>End points of the capsule's inner segment.</summary>
    internal void CapsuleSegment(out Vector3 a, out Vector3 b, out float r)
    {
        r = WorldRadius;
        float half = MathF.Max(0f, height * MathF.Abs(Object.LossyScale.Y) * 0.5f - r);
        var up = Object.Up;
        var c = WorldCenter;
        a = c - up * half;
        b = c + up * half;
    }

    internal Bounds ComputeBounds()
    {
        switch (shape)
        {
            case VolumeShape.Sphere:
                {
                    var r = new Vector3(WorldRadius);
                    var c = WorldCenter;
                    return new Bounds(c - r, c + r);
                }
            case VolumeShape.Capsule:
                {
                    CapsuleSegment(out var a, out var b, out var r);
                    var rv = new Vector3(r);
                    return new Bounds(Vector3.Min(a, b) - rv, Vector3.Max(a, b) + rv);
                }
            default:
                {
                    var h = WorldHalfExtents;
                    var rot = Object.Rotation;
                    var ax = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0, 0), rot));
                    var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, h.Y, 0), rot));
                    var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, h.Z), rot));
                    var e = ax + ay + az;
                    var c = WorldCenter;
                    return new Bounds(c - e, c + e);
                }
        }
    }
}

/// <summary>A collision volume with the trigger flag set: it blocks nothing and reports enter, stay and exit.</summary>
public sealed class TriggerVolume : CollisionVolume
{
    public TriggerVolume() => isTrigger = true;
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public bool Overlaps(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}
