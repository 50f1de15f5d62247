using Gloam.Engine;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Builds a static batch's far copies (<see cref="FarDetail"/>): its shown pieces cut again at each coarser
/// tolerance, their faces lit from the charts the full detail was given, so a far copy shows the same light.
/// A tolerance that would spare less than <see cref="LeastSaving"/> of the vertices of the copy before it makes no
/// copy: it would cost its build and its room on the card for next to nothing.
/// </summary>
public static class FarCopyBuilder
{
    /// <summary>A shown piece of the batch and the charts its faces got in the full detail.</summary>
    public readonly record struct Shown(MeshShape Shape, int FirstChart, int Charts);

    public const float LeastSaving = 0.1f;

    /// <param name="spare">Meshes to reuse, and where the old copies' meshes go.</param>
    public static void Build(StaticBatches.Batch batch, IReadOnlyList<Shown> pieces, Stack<MeshData> spare)
    {
        foreach (var copy in batch.Far) StaticBatches.Recycle(copy.Meshes, spare);
        batch.Far.Clear();
        int previous = VertexCount(pieces, RoundDetail.Tolerance);
        foreach (float tolerance in FarDetail.Tolerances)
        {
            int vertices = VertexCount(pieces, tolerance);
            if (vertices > previous * (1 - LeastSaving)) continue;
            var copy = new StaticBatches.FarCopy { Tolerance = tolerance };
            if (!Cut(batch.LightMap, pieces, tolerance, copy, spare))
            {
                StaticBatches.Recycle(copy.Meshes, spare);
                return; // a shape the charts cannot be matched to: the batch keeps what it has
            }
            batch.Far.Add(copy);
            previous = vertices;
        }
    }

    static int VertexCount(IReadOnlyList<Shown> pieces, float tolerance)
    {
        int sum = 0;
        foreach (var p in pieces)
            sum += ShapeTessellator.VertexCount(p.Shape.mesh, p.Shape.size, p.Shape.Object.LossyScale, ShapeTessellator.Uncut, tolerance);
        return sum;
    }

    static bool Cut(LightMap map, IReadOnlyList<Shown> pieces, float tolerance, StaticBatches.FarCopy copy, Stack<MeshData> spare)
    {
        MeshData? current = null;
        foreach (var (s, firstChart, charts) in pieces)
        {
            var o = s.Object;
            var scale = o.LossyScale;
            int need = ShapeTessellator.VertexCount(s.mesh, s.size, scale, ShapeTessellator.Uncut, tolerance);
            current = StaticBatches.WithRoom(copy.Meshes, current, need, spare);
            int firstIndex = current.Indices.Count;
            ShapeTessellator.Add(current, s.mesh, s.size, s.offset, s.tiling, MeshData.Pack(s.color, s.emissive),
                new ShapeTessellator.Placement(o.Position, o.Rotation, scale), ShapeTessellator.Uncut, tolerance);
            if (!LightMapLayout.ShareCharts(map, firstChart, charts, current, firstIndex)) return false;
        }
        return true;
    }
}
