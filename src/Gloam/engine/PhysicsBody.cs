using System.Numerics;

namespace Gloam.Engine;

/// <summary>
/// An object's rigid body. A kinematic body is moved by its behaviours; a dynamic one falls under gravity
/// and comes to rest on solid volumes. The volumes of an object with a body (or under one) are the ones
/// that meet trigger volumes.
/// </summary>
public sealed class PhysicsBody : Component
{
    public bool isKinematic = true;
    public bool freezeRotation;
    public bool useGravity = true;
    public Vector3 velocity;

    /// <summary>Whether the world moves the body now: it is in the list of falling bodies.</summary>
    internal bool Falling;

    /// <summary>True while a dynamic body rests on something solid.</summary>
    public bool Grounded { get; internal set; }

    /// <summary>Turns the body kinematic (moved by behaviours) or dynamic (falls and rests), taking effect at once.</summary>
    public void SetKinematic(bool kinematic)
    {
        isKinematic = kinematic;
        if (IsAttached) Object.Scene.Physics.BodyStateChanged(this, Object.ActiveInHierarchy);
    }

    internal override void OnActiveChanged(bool active)
    {
        if (IsAttached) Object.Scene.Physics.BodyStateChanged(this, active);
    }

    internal override void OnRemoved()
    {
        if (IsAttached) Object.Scene.Physics.BodyStateChanged(this, false);
    }
}
