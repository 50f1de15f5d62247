using System.Numerics;

namespace Gloam.Engine;

public enum LightKind { Point, Spot, Directional }

/// <summary>A scene light. It shines while its object is active; behaviours change its intensity.</summary>
public sealed class LightSource : Component
{
    public LightKind kind = LightKind.Point;
    public Vector3 color = Vector3.One;
    public float intensity = 1f;
    /// <summary>Reach of a point or spot light in units.</summary>
    public float range = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float spotAngle = 45f;

    public bool IsShining => IsAttached && Object.ActiveInHierarchy && intensity > 0;
}
