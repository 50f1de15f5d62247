using System.Numerics;
using Gloam.Engine;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Builds what a static batch lays down in the depth pass before it is lit (<see cref="StaticBatches.Batch.Occluder"/>):
/// its boxes and planes as they are, its round pieces cut as coarsely as <see cref="Tolerance"/> and drawn in a little,
/// so that every cut lies inside the finely cut shape the lit pass draws. The depth pass then hides what lies behind
/// a pine much as it did, for about half its triangles, and can never hide the pine itself: the lit pass's surface
/// is always in front. A shape too small to draw in is left out, which only lets a little more through.
/// </summary>
public static class OccluderBuilder
{
    public const float Tolerance = 0.05f;
    /// <summary>How far inside the finely cut shape the coarse one stays, in metres: well above what the depth buffer tells apart near the eye.</summary>
    public const float Margin = 0.004f;

    /// <param name="spare">Meshes to reuse, and where the old occluder's meshes go.</param>
    public static void Build(StaticBatches.Batch batch, IReadOnlyList<FarCopyBuilder.Shown> pieces, Stack<MeshData> spare)
    {
        StaticBatches.Recycle(batch.Occluder, spare);
        int full = 0, coarse = 0;
        foreach (var p in pieces)
        {
            var s = p.Shape;
            var scale = s.Object.LossyScale;
            full += ShapeTessellator.VertexCount(s.mesh, s.size, scale, ShapeTessellator.Uncut);
            if (Inside(s.mesh, s.size, scale) is { } size) coarse += ShapeTessellator.VertexCount(s.mesh, size, scale, ShapeTessellator.Uncut, Tolerance);
        }
        if (coarse > full * (1 - FarCopyBuilder.LeastSaving)) return; // the full detail serves the depth pass as well
        MeshData? current = null;
        foreach (var p in pieces)
        {
            var s = p.Shape;
            var o = s.Object;
            var scale = o.LossyScale;
            if (Inside(s.mesh, s.size, scale) is not { } size) continue;
            bool round = s.mesh is MeshKind.Cylinder or MeshKind.Sphere;
            float tolerance = round ? Tolerance : RoundDetail.Tolerance;
            int need = ShapeTessellator.VertexCount(s.mesh, size, scale, ShapeTessellator.Uncut, tolerance);
            current = StaticBatches.WithRoom(batch.Occluder, current, need, spare);
            ShapeTessellator.Add(current, s.mesh, size, s.offset, s.tiling, 0, new ShapeTessellator.Placement(o.Position, o.Rotation, scale),
                ShapeTessellator.Uncut, tolerance);
        }
    }

    /// <summary>
    /// The size to cut a shape at so that its coarse cut lies inside its fine one: a box or plane as it is; a round
    /// shape drawn in to the circle its fine chords touch (or, for a sphere, the ball its facets clear), less the
    /// margin; null for a round shape too small for that.
    /// </summary>
    public static Vector3? Inside(MeshKind kind, Vector3 size, Vector3 scale)
    {
        if (kind is not (MeshKind.Cylinder or MeshKind.Sphere)) return size;
        var s = Vector3.Abs(scale);
        int n = RoundDetail.For(kind, size, scale);
        if (kind == MeshKind.Sphere)
        {
            // A facet spans half a segment each way around and along, so its corners lie within the diagonal of
            // that from its middle, and its plane that far in from the ball.
            float narrowest = MathF.Abs(size.X) * 0.5f * MathF.Min(s.X, MathF.Min(s.Y, s.Z));
            float f = MathF.Cos(MathF.Sqrt(2) * MathF.PI / n) - Margin / MathF.Max(narrowest, 1e-6f);
            return narrowest > 4 * Margin && f > 0 && float.IsFinite(narrowest) ? size with { X = size.X * f } : null;
        }
        float radius = MathF.Abs(size.X) * 0.5f * MathF.Min(s.X, s.Z);
        float height = MathF.Abs(size.Y) * s.Y;
        float r = MathF.Cos(MathF.PI / n) - Margin / MathF.Max(radius, 1e-6f);
        if (!(radius > 4 * Margin) || !(height > 4 * Margin) || r <= 0 || !float.IsFinite(height)) return null;
        return new Vector3(size.X * r, MathF.Sign(size.Y) * (height - 2 * Margin) / s.Y, size.Z);
    }
}
