/*
 * Builds static pieces from JSON into a single batch and checks the light map laid out for it: how
 * charts cover triangles and texels, where vertices land, how large charts get, and which surface
 * point a texel stands for. Build runs the level's index through StaticBatches and hands back the
 * batch, whose Built meshes hold the triangles and light UVs and whose LightMap holds the charts.
 * A chart refers to its mesh by number and to its triangles by a range of indices. Most tests
 * share the Shapes level, and ChartsOf depends on the order of its pieces.
 */
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Tests.Support;

namespace Gloam.Desktop.Tests.Rendering;

public class LightMapLayoutTests
{
    /// <summary>
    /// Size, position, rotation and scale are JSON arrays given as text. The static flag and the
    /// one texture are the same for all pieces, as the tests need them to end up in one batch.
    /// </summary>
    static string Piece(string name, string mesh, string size, string position = "[0, 0, 0]", string rotation = "[0, 0, 0]", string scale = "[1, 1, 1]", float tiling = 1) =>
        $$"""{ "name": "{{name}}", "static": true, "position": {{position}}, "rotation": {{rotation}}, "scale": {{scale}}, "components": [ { "type": "MeshShape", "mesh": "{{mesh}}", "size": {{size}}, "tiling": {{tiling}}, "texture": "concrete" } ] }""";

    /// <summary>One batch of every kind of shape, turned, stretched, tiny, flat and huge.</summary>
    static readonly string Shapes = string.Join(",", [
        Piece("Box", "Box", "[1, 2, 3]", "[1, 0, 1]"),
        Piece("Turned", "Box", "[0.8, 0.8, 0.8]", "[3, 1, 2]", rotation: "[30, 45, 10]", tiling: 2.5f),
        Piece("Plane", "Plane", "[4, 1, 2]", "[5, 0, 5]"),
        Piece("Barrel", "Cylinder", "[0.6, 0.9, 0.6]", "[8, 0, 3]", scale: "[1, 2, 1]", tiling: 1.5f),
        Piece("Ball", "Sphere", "[0.5, 0.5, 0.5]", "[2, 1, 8]"),
        Piece("Tiny", "Box", "[0.01, 0.01, 0.01]", "[4, 0, 4]"),
        Piece("Sheet", "Box", "[2, 0, 2]", "[6, 0, 8]"),
        Piece("Field", "Plane", "[5000, 1, 3]", "[8, 0, 8]"),
    ]);

    /// <summary>
    /// Single is a precondition of the tests as well as a check: pieces that fell into several
    /// batches would make each caller fail here.
    /// </summary>
    static StaticBatches.Batch Build(TestLevel level)
    {
        var batches = new StaticBatches();
        batches.Update(level.Index());
        return Assert.Single(batches.All);
    }

    [Fact]
    public void Every_triangle_lands_in_one_chart_and_no_two_charts_share_a_texel()
    {
        using var level = new TestLevel(Shapes);
        var batch = Build(level);
        var map = batch.LightMap;
        for (int m = 0; m < batch.Built.Count; m++)
        {
            // The charts of a mesh follow one another over its triangles without a gap.
            int next = 0;
            foreach (var c in map.Charts.Where(c => c.Mesh == m))
            {
                // FirstIndex counts entries of the index list, not triangles. Each chart must
                // begin where the one before it ended, so the charts have to be listed in index
                // order.
                Assert.Equal(next, c.FirstIndex);
                next += c.IndexCount;
            }
            // The ranges reach the end of the index list, so no triangle is left without a chart.
            Assert.Equal(batch.Built[m].Indices.Count, next);
        }
        // One grid serves the charts of all meshes, since they share the map. A chart reaching
        // past the map's edge would fail too, by indexing outside the array.
        var taken = new bool[map.Width, map.Height];
        foreach (var c in map.Charts)
        {
            // With a single texel along a side, the first and last centres would coincide and
            // leave nothing to interpolate between.
            Assert.True(c.Width >= 2 && c.Height >= 2, "a chart of fewer than 2x2 texels");
            Assert.InRange(c.Width, 2, LightMapLayout.MaxChartSide);
            for (int x = c.X; x < c.X + c.Width; x++)
                for (int y = c.Y; y < c.Y + c.Height; y++)
                {
                    Assert.False(taken[x, y], $"texel {x},{y} in two charts");
                    taken[x, y] = true;
                }
        }
    }

    [Fact]
    public void Every_vertex_falls_between_the_centres_of_its_own_charts_edge_texels_and_the_corners_on_them()
    {
        using var level = new TestLevel(Shapes);
        var batch = Build(level);
        var map = batch.LightMap;
        foreach (var c in map.Charts)
        {
            var mesh = batch.Built[c.Mesh];
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            // Vertices are reached through the chart's own indices, as a mesh holds the vertices
            // of several charts.
            for (int t = c.FirstIndex; t < c.FirstIndex + c.IndexCount; t++)
            {
                // Light UVs are fractions of the whole map, so the product is in texels, with the
                // centre of texel k at k + 0.5. A chart at X = 10 with Width 4 may use 10.5 to
                // 13.5.
                var texel = mesh.LightUvs[mesh.Indices[t]] * new Vector2(map.Width, map.Height);
                Assert.InRange(texel.X, c.X + 0.5f - 1e-3f, c.X + c.Width - 0.5f + 1e-3f);
                Assert.InRange(texel.Y, c.Y + 0.5f - 1e-3f, c.Y + c.Height - 0.5f + 1e-3f);
                lo = Vector2.Min(lo, texel);
                hi = Vector2.Max(hi, texel);
            }
            // A face spans its chart from the first texel's centre to the last one's, so bilinear filtering stays inside.
            if (c.UvMax.X > c.UvMin.X) Assert.Equal(new Vector2(c.X + 0.5f, c.X + c.Width - 0.5f), new Vector2(lo.X, hi.X), new Vec2Tolerance(1e-2f));
            if (c.UvMax.Y > c.UvMin.Y) Assert.Equal(new Vector2(c.Y + 0.5f, c.Y + c.Height - 0.5f), new Vector2(lo.Y, hi.Y), new Vec2Tolerance(1e-2f));
        }
    }

    sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which only
        /// a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Theory]
    [InlineData("Box", 0, 3f)]        // its 3 m side, whatever the tiling
    [InlineData("Plane", 0, 4f)]
    [InlineData("Turned", 0, 0.8f)]
    [InlineData("Barrel", 0, 1.8f)]   // the mantle, 0.9 high stretched twice
    public void A_face_gets_about_four_texels_a_metre(string piece, int face, float metres)
    {
        using var level = new TestLevel(Shapes);
        var batch = Build(level);
        var charts = ChartsOf(level, batch, piece);
        var c = charts[face];
        int longest = Math.Max(c.Width, c.Height);
        // Either side of the chart may carry the face's length, hence the longer one. At four
        // texels a metre, the 3 m side must give 12 to 14 texels, and the 1.8 m mantle (7.2) must
        // give 7 to 10.
        Assert.InRange(longest, (int)(metres * LightMapLayout.TexelsPerMetre), (int)MathF.Ceiling(metres * LightMapLayout.TexelsPerMetre) + 2);
    }

    /// <summary>The charts of one piece: those whose vertices lie within its bounds.</summary>
    static List<LightMap.Chart> ChartsOf(TestLevel level, StaticBatches.Batch batch, string piece)
    {
        // This list and the counts below run parallel to Shapes, so a piece added or moved there
        // must be changed in both.
        var names = new[] { "Box", "Turned", "Plane", "Barrel", "Ball", "Tiny", "Sheet", "Field" };
        int at = Array.IndexOf(names, piece);
        // Pieces are built in their order: count their charts off (box 6, plane 2, cylinder 3, sphere 1).
        var counts = new[] { 6, 6, 2, 3, 1, 6, 6, 2 };
        // For "Barrel", at index 3, the 6 + 6 + 2 = 14 charts before it are skipped and the next 3
        // taken. An unknown name gives index -1 and throws at counts[at].
        return batch.LightMap.Charts.Skip(counts.Take(at).Sum()).Take(counts[at]).ToList();
    }

    [Fact]
    public void A_huge_face_is_capped_and_the_texture_stays_within_its_limit()
    {
        using var level = new TestLevel(Shapes);
        var batch = Build(level);
        var field = ChartsOf(level, batch, "Field");
        // The field is 5000 m long, far more than MaxChartSide texels can cover at the usual
        // density, so its charts must sit exactly at the cap.
        Assert.All(field, c => Assert.Equal(LightMapLayout.MaxChartSide, c.Width));
        Assert.InRange(batch.LightMap.Width, 2, LightMapLayout.MaxTextureSide);
        Assert.InRange(batch.LightMap.Height, 2, LightMapLayout.MaxTextureSide);
        // Pixels holds four elements for each texel.
        Assert.Equal(batch.LightMap.Width * batch.LightMap.Height * 4, batch.LightMap.Pixels.Length);
    }

    [Fact]
    public void Faces_are_no_longer_cut_for_the_lamps_near_them()
    {
        // The bulb hangs 1 m above the middle of the floor with range 6, so its light ends within
        // the 12 m plane, where a cut for it would show as extra triangles.
        using var level = new TestLevel(Piece("Floor", "Plane", "[12, 1, 12]") + """, { "name": "Bulb", "position": [0, 1, 0], "components": [ { "type": "LightSource", "range": 6 } ] }""");
        var batch = Build(level);
        Assert.Equal(4, batch.Built.Sum(m => m.TriangleCount)); // two sides, two triangles each
    }

    [Theory]
    [InlineData("Sphere", "[3, 3, 3]", 1.5f, 0.04f)]   // the texel's point on the ball, within what its flat facets leave off
    [InlineData("Cylinder", "[2, 4, 2]", 1f, 0.02f)]   // on the mantle, or on a cap's plane even beyond its round edge
    public void Every_texel_stands_for_a_point_on_the_surface_of_its_face(string mesh, string size, float radius, float tolerance)
    {
        using var level = new TestLevel(Piece("Round", mesh, size, "[2, 3, 4]"));
        var batch = Build(level);
        var surface = new ChartSurface();
        // The same position as the piece's, so that subtracting it gives coordinates about the
        // shape's own centre. The piece is not turned, so its axis stays Y.
        var centre = new Vector3(2, 3, 4);
        foreach (var chart in batch.LightMap.Charts)
        {
            // At answers for the chart last given to Begin, so this comes before the texel loops.
            surface.Begin(batch.Built[chart.Mesh], chart);
            for (int j = 0; j < chart.Height; j++)
                for (int i = 0; i < chart.Width; i++)
                {
                    var (p, n) = surface.At(LightMapLayout.UvOf(chart, i, j));
                    var d = p - centre;
                    if (mesh == "Sphere")
                    {
                        Assert.InRange(d.Length(), radius - tolerance, radius + tolerance);
                        // A dot product above 0.95 keeps the normal within about 18 degrees of the
                        // direction from the centre, and pointing outwards.
                        Assert.True(Vector3.Dot(n, Vector3.Normalize(d)) > 0.95f, $"normal {n} at {p}");
                    }
                    else if (MathF.Abs(n.Y) > 0.9f) Assert.InRange(MathF.Abs(d.Y), 2 - tolerance, 2 + tolerance);
                    else Assert.InRange(new Vector2(d.X, d.Z).Length(), radius - tolerance, radius + tolerance);
                }
        }
    }
}
