using System.Numerics;

namespace Gloam.Engine;

/// <summary>
/// Where a widget sits on screen, in reference pixels of a 1280x720 screen that the front end scales
/// uniformly: an anchor on the screen (0..1 each way, 0,0 top left), an offset from it and a size.
/// The widget's centre is at the anchor plus the offset.
/// </summary>
public abstract class ScreenWidget : Component
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 offset;
    public Vector2 size = new(200, 40);
    /// <summary>Widgets with a higher layer are drawn over lower ones; equal layers keep level order.</summary>
    public int layer;

    public bool IsShown => IsAttached && Object.ActiveInHierarchy;

    /// <summary>The centre in reference pixels.</summary>
    public Vector2 Center => new(anchor.X * ReferenceWidth + offset.X, anchor.Y * ReferenceHeight + offset.Y);

    public bool Contains(Vector2 point)
    {
        var c = Center;
        return MathF.Abs(point.X - c.X) <= size.X / 2 && MathF.Abs(point.Y - c.Y) <= size.Y / 2;
    }
}
