using System.Numerics;

namespace Gloam.Engine;

public enum MeshKind { Box, Plane, Cylinder, Sphere }

/// <summary>
/// What the renderer draws for an object: a box, plane, cylinder or sphere with a colour and a
/// procedural surface. Drawn while the object is active.
/// </summary>
public sealed class MeshShape : Component
{
    public MeshKind mesh = MeshKind.Box;
    /// <summary>Box edges; plane width and depth (x, z); cylinder diameter and height (x, y); sphere diameter (x).</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Centre in the object's local frame.</summary>
    public Vector3 offset;
    public Vector3 color = new(0.6f, 0.6f, 0.6f);
    /// <summary>Surface pattern: "plain", "wood", "concrete", "wallpaper", "noise", "metal", "tiles", "dirt", "fabric".</summary>
    public string texture = "plain";
    /// <summary>Texture repeats per unit of surface.</summary>
    public float tiling = 1f;
    /// <summary>Glows by itself, unaffected by light (screens, lamps, eyes).</summary>
    public bool emissive;
}
