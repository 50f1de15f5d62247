using System.Numerics;
using Gloam.Engine;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// How many segments a cylinder or sphere is cut into around: as few as keep every chord within
/// <see cref="Tolerance"/> of the true surface, so a thin bough costs a handful of triangles and a fat tank its
/// full round. The software renderer of an old laptop pays for every vertex, and a road lined with trees is
/// mostly their round sides.
/// </summary>
public static class RoundDetail
{
    /// <summary>
    /// The largest gap between a chord and the round surface it stands for, in metres: a barrel seen from a step
    /// away keeps a round lid at half a centimetre and shows its corners at one.
    /// </summary>
    public const float Tolerance = 0.005f;
    /// <summary>Fewer than this and a post reads as a prism even when it is thin.</summary>
    public const int MinSegments = 8;
    public const int MaxSegments = ShapeTessellator.RoundSegments;

    /// <summary>
    /// The segments around a circle of this radius, its chords within <paramref name="tolerance"/> of it: even, so a
    /// sphere's rings meet at its equator and a wheel looks the same from either side.
    /// </summary>
    public static int Segments(float radius, float tolerance = Tolerance)
    {
        if (!(tolerance > 0) || !float.IsFinite(tolerance)) tolerance = Tolerance;
        if (!(radius > tolerance)) return MinSegments; // any chord of so small a circle stays within the tolerance; NaN too
        if (!float.IsFinite(radius)) return MaxSegments;
        // A chord over an angle of 2a strays r (1 - cos a) from the circle at its middle.
        double half = Math.Acos(1 - tolerance / (double)radius);
        int n = (int)Math.Min(Math.Ceiling(Math.PI / half - 1e-9), MaxSegments);
        return Math.Clamp(n + (n & 1), MinSegments, MaxSegments);
    }

    /// <summary>A sphere's rings from pole to pole: half its segments, so its cells are as tall as they are wide.</summary>
    public static int Rings(int segments) => segments / 2;

    /// <summary>The gap between a chord and the circle when a circle of this radius is cut into this many segments.</summary>
    public static float Gap(float radius, int segments) => radius * (1 - MathF.Cos(MathF.PI / segments));

    /// <summary>
    /// The segments of a round shape of this size under this scale: from its largest radius in the world, because a
    /// squashed circle is a stretched one and strays no further from its chords than its widest way does. A sphere's
    /// cells are curved both ways, so the diagonal across one sinks twice as deep as its edges: it is cut as a circle
    /// of twice its radius would be.
    /// </summary>
    public static int For(MeshKind kind, Vector3 size, Vector3 scale, float tolerance = Tolerance)
    {
        var s = Vector3.Abs(scale);
        if (kind == MeshKind.Sphere) return Segments(MathF.Abs(size.X) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), tolerance);
        return Segments(MathF.Abs(size.X) * 0.5f * MathF.Max(s.X, s.Z), tolerance);
    }
}
