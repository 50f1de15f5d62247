/*
 * Tests how finely round shapes are cut. RoundDetail.Segments picks a segment count from a radius
 * and a tolerance, and RoundDetail.For derives the radius from a shape's size and scale. The first
 * tests check those numbers alone. The later ones build meshes with ShapeTessellator.Add and
 * compare them with the planned vertex count and with the true curved surface, so a change to
 * either class that breaks their agreement shows here.
 */
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Engine;

namespace Gloam.Desktop.Tests.Rendering;

public class RoundDetailTests
{
    [Theory]
    [InlineData(0.02f)]  // a chair leg
    [InlineData(0.05f)]  // a thin bough
    [InlineData(0.1f)]   // a lamp post
    [InlineData(0.2f)]   // a tree trunk
    [InlineData(0.35f)]  // a wheel
    [InlineData(0.5f)]  // a big barrel, nearly the full round
    public void Chords_stay_within_the_tolerance_with_as_few_segments_as_that_takes(float radius)
    {
        int n = RoundDetail.Segments(radius);
        Assert.InRange(n, RoundDetail.MinSegments, RoundDetail.MaxSegments);
        // Counts are even, so the next coarser choice tried below is n - 2, not n - 1.
        Assert.Equal(0, n % 2);
        Assert.True(RoundDetail.Gap(radius, n) <= RoundDetail.Tolerance, $"{n} segments stray {RoundDetail.Gap(radius, n)} from a circle of {radius}");
        // Two fewer would stray too far, unless the floor holds it up.
        if (n > RoundDetail.MinSegments) Assert.True(RoundDetail.Gap(radius, n - 2) > RoundDetail.Tolerance);
    }

    [Theory]
    [InlineData(0.2f, 0.02f)]
    [InlineData(1.5f, 0.02f)]
    [InlineData(1.5f, 0.05f)]
    [InlineData(2.3f, 0.12f)]
    [InlineData(30f, 0.3f)]
    [InlineData(0.3f, 0.3f)]   // coarser than the circle is wide: the floor
    public void A_coarser_tolerance_takes_as_few_segments_as_keep_within_it(float radius, float tolerance)
    {
        int n = RoundDetail.Segments(radius, tolerance);
        // The default-tolerance count is the upper bound: asking for a coarser fit must not cost
        // more segments.
        Assert.InRange(n, RoundDetail.MinSegments, RoundDetail.Segments(radius));
        Assert.Equal(0, n % 2);
        // At the ceiling the gap may exceed the tolerance, because no more segments are to be had,
        // so the check applies below it.
        if (n < RoundDetail.MaxSegments) Assert.True(RoundDetail.Gap(radius, n) <= tolerance);
        if (n > RoundDetail.MinSegments) Assert.True(RoundDetail.Gap(radius, n - 2) > tolerance);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_broken_tolerance_is_taken_as_the_usual_one(float tolerance) =>
        Assert.Equal(RoundDetail.Segments(0.2f), RoundDetail.Segments(0.2f, tolerance));

    [Theory]
    [InlineData(0f, RoundDetail.MinSegments)]
    [InlineData(0.001f, RoundDetail.MinSegments)]
    [InlineData(-3f, RoundDetail.MinSegments)]
    [InlineData(float.NaN, RoundDetail.MinSegments)]
    [InlineData(5f, RoundDetail.MaxSegments)]   // a silo: the full round, a little coarser than the tolerance
    [InlineData(1e30f, RoundDetail.MaxSegments)]
    [InlineData(float.PositiveInfinity, RoundDetail.MaxSegments)]
    public void Tiny_broken_and_huge_radii_keep_to_the_floor_and_the_ceiling(float radius, int segments) =>
        Assert.Equal(segments, RoundDetail.Segments(radius));

    /// <summary>
    /// The size holds diameters, so 0.4 is a radius of 0.2, and a Z scale of 5 makes it 0.2 × 5 =
    /// 1. The sphere's 2 is that same radius of 1 doubled: a cell's diagonal is about √2 times its
    /// edge, and a chord's gap grows with the square of its length, so the diagonal needs the
    /// detail of twice the radius.
    /// </summary>
    [Fact]
    public void The_scale_counts_and_a_squashed_shape_takes_its_widest_way()
    {
        var thin = new Vector3(0.4f, 2, 0.4f);
        Assert.Equal(RoundDetail.Segments(0.2f), RoundDetail.For(MeshKind.Cylinder, thin, Vector3.One));
        Assert.Equal(RoundDetail.Segments(1f), RoundDetail.For(MeshKind.Cylinder, thin, new Vector3(1, 1, 5)));
        Assert.Equal(RoundDetail.Segments(0.2f), RoundDetail.For(MeshKind.Cylinder, thin, new Vector3(1, 5, 1))); // only taller
        // A sphere is round up and down too, and cut as finely across its cells' diagonals as along their edges.
        Assert.Equal(RoundDetail.Segments(2f), RoundDetail.For(MeshKind.Sphere, thin, new Vector3(1, -5, 1)));
    }

    /// <summary>
    /// Gives each mesh kind 4 sizes × 3 scales × 3 cell settings = 36 cases, among them a mirrored
    /// scale and a strongly oval one.
    /// </summary>
    public static IEnumerable<object[]> Shapes()
    {
        var sizes = new[] { new Vector3(0.1f, 1, 0.1f), new Vector3(0.4f, 3.2f, 0.4f), new Vector3(1.3f, 0.3f, 1.3f), new Vector3(6, 4, 6) };
        var scales = new[] { Vector3.One, new Vector3(2, 0.5f, 3), new Vector3(-1, 1, 0.2f) };
        foreach (var kind in Enum.GetValues<MeshKind>())
            foreach (var size in sizes)
                foreach (var scale in scales)
                    foreach (var cell in new[] { ShapeTessellator.Uncut, 1f, 0.3f })
                        yield return new object[] { kind, size, scale, cell };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_vertices_planned_for_a_shape_are_the_vertices_it_gets(MeshKind kind, Vector3 size, Vector3 scale, float cell)
    {
        var m = new MeshData();
        ShapeTessellator.Add(m, kind, size, Vector3.Zero, 1, 0, new ShapeTessellator.Placement(Vector3.Zero, Quaternion.Identity, scale), cell);
        // VertexCount works from kind, size, scale and cell without a mesh, so it has to choose
        // the same segments and cuts as Add. Changing one without the other fails here.
        Assert.Equal(ShapeTessellator.VertexCount(kind, size, scale, cell), m.VertexCount);
    }

    [Theory]
    [InlineData(MeshKind.Cylinder, 0.4f, 1f, 1f)]
    [InlineData(MeshKind.Cylinder, 0.4f, 2.5f, 1f)] // scaled up to a radius of 0.5
    [InlineData(MeshKind.Cylinder, 0.3f, 1f, 3f)]   // an oval
    [InlineData(MeshKind.Cylinder, 0.08f, 1f, 1f)]
    [InlineData(MeshKind.Sphere, 0.3f, 1f, 1f)]
    [InlineData(MeshKind.Sphere, 0.25f, 2f, 2f)]
    public void No_edge_of_the_emitted_surface_strays_from_the_true_one_beyond_the_tolerance(MeshKind kind, float diameter, float scaleX, float scaleZ)
    {
        var scale = new Vector3(scaleX, 1, scaleZ);
        var m = new MeshData();
        ShapeTessellator.Add(m, kind, new Vector3(diameter, 1, diameter), Vector3.Zero, 1, 0, new ShapeTessellator.Placement(Vector3.Zero, Quaternion.Identity, scale));
        // Half-axes of the true surface after scaling. A sphere takes the diameter for its height
        // too, whatever the size's Y says. The cylinder's Y is a placeholder that Inside replaces
        // before dividing by it.
        var radii = diameter * 0.5f * (kind == MeshKind.Sphere ? scale : new Vector3(scaleX, 0, scaleZ));
        float worst = 0;
        // Looks at the midpoint of each triangle edge, since a chord strays furthest from its arc
        // there.
        for (int t = 0; t < m.Indices.Count; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = m.Positions[m.Indices[t + k]];
                var b = m.Positions[m.Indices[t + (k + 1) % 3]];
                var mid = (a + b) * 0.5f;
                // What remains for a cylinder is the rim: edges whose ends share a height and both
                // lie off the axis. Spokes of a cap run through the inside by design and would
                // count as huge gaps.
                if (kind == MeshKind.Cylinder && (MathF.Abs(a.Y - b.Y) > 1e-4f || Flat(a) < 1e-4f || Flat(b) < 1e-4f)) continue; // up the side or across a cap
                worst = MathF.Max(worst, Inside(mid, radii, kind == MeshKind.Cylinder));
            }
        // The lower bound proves that some curved edge was really measured, as worst stays 0 if
        // all are skipped. The 1% above the tolerance allows for float rounding.
        Assert.InRange(worst, 0.001f, RoundDetail.Tolerance * 1.01f);
    }

    static float Flat(Vector3 p) => new Vector2(p.X, p.Z).Length();

    /// <summary>How far a point lies inside the surface, along the line from the centre (or the axis) through it.</summary>
    static float Inside(Vector3 p, Vector3 radii, bool aroundAxis)
    {
        // Flattens the point onto the ground plane. Its Y is now 0, so the 1 merely avoids
        // dividing 0 by 0.
        if (aroundAxis) { p.Y = 0; radii.Y = 1; }
        // The fraction of the way from the centre to the surface at which p lies. With a radius of
        // 0.5 and p 0.45 out, it is 0.9, and the gap is 0.45 × (1 / 0.9 - 1) = 0.05.
        float along = (p / radii).Length();
        // At the centre itself no direction is defined and the division would blow up, so it
        // counts as 0.
        return along < 1e-6f ? 0 : p.Length() * (1 / along - 1);
    }
}
