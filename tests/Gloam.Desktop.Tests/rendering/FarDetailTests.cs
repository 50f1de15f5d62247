/*
 * Checks the coarser copies of a static batch that stand in for it at a distance. StaticBatches
 * builds them with the batch, each straying further from the true shape than the one before, and
 * FarDetail picks one from the distance and the angle a pixel spans. The first tests give Pick and
 * PixelAngle plain numbers; the later ones build a small grove and compare its copies with the
 * full detail. The copies share one light map with it, so their faces and light coordinates must
 * agree.
 */
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Tests.Support;

namespace Gloam.Desktop.Tests.Rendering;

public class FarDetailTests
{
    /// <summary>
    /// Size, position and scale are pasted in as ready JSON arrays. The shared default texture lets
    /// pieces of one patch fall into one batch.
    /// </summary>
    static string Piece(string name, string mesh, string size, string position, string scale = "[1, 1, 1]", string texture = "noise") =>
        $$"""{ "name": "{{name}}", "static": true, "position": {{position}}, "scale": {{scale}}, "components": [ { "type": "MeshShape", "mesh": "{{mesh}}", "size": {{size}}, "texture": "{{texture}}" } ] }""";

    /// <summary>A pine's layers, a stretched post, a ball and a box, in one patch.</summary>
    static readonly string Grove = string.Join(",", [
        Piece("Needles", "Cylinder", "[3, 1.4, 3]", "[2, 2.6, 2]", scale: "[1.25, 1.25, 1.25]"),
        Piece("Trunk", "Cylinder", "[0.38, 6, 0.38]", "[2, 3, 2]"),
        Piece("Post", "Cylinder", "[0.3, 2, 0.3]", "[6, 1, 3]", scale: "[1, 1, 4]"),
        Piece("Ball", "Sphere", "[1.6, 1.6, 1.6]", "[9, 1, 9]"),
        Piece("Crate", "Box", "[1, 1, 1]", "[4, 0.5, 9]"),
    ]);

    /// <summary>
    /// Ordered from fine to coarse, as a batch's own copies are. Picking needs just the tolerance,
    /// so no meshes are given.
    /// </summary>
    static readonly StaticBatches.FarCopy[] Copies = [new() { Tolerance = 0.02f }, new() { Tolerance = 0.05f }, new() { Tolerance = 0.12f }];

    /// <summary>
    /// A copy serves once its tolerance is at most distance x 0.001 / 2: 0.02 from 40 m, 0.05 from
    /// 100 m and 0.12 from 240 m. The answer 0 means full detail and n the nth copy. Distances that
    /// are not finite fall back to full detail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(5f, 0)]
    [InlineData(39.9f, 0)]   // 2 cm is just over half a pixel of 1 mm at 40 m
    [InlineData(40f, 1)]
    [InlineData(99f, 1)]
    [InlineData(100f, 2)]
    [InlineData(240f, 3)]
    [InlineData(1e6f, 3)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void A_batch_is_drawn_from_the_coarsest_copy_that_strays_at_most_half_a_pixel(float distance, int copy) =>
        Assert.Equal(copy, FarDetail.Pick(Copies, distance, pixelAngle: 0.001f));

    [Fact]
    public void Without_far_copies_a_batch_keeps_its_full_detail_however_far() =>
        Assert.Equal(0, FarDetail.Pick([], 1e5f, 0.001f));

    [Fact]
    public void A_pixel_spans_what_the_field_of_view_spreads_over_the_picture_height()
    {
        // The 70 degrees are the vertical field of view, so half of it, 35, gives the picture's
        // half height at distance 1.
        var projection = ViewMath.Perspective(70, 16f / 9f, 0.05f, 200);
        Assert.Equal(2 * MathF.Tan(35 * MathF.PI / 180) / 720, FarDetail.PixelAngle(projection, 720), 1e-6f);
        // A picture drawn at half the size has pixels twice as wide, so the far copies come twice as near.
        Assert.Equal(2 * FarDetail.PixelAngle(projection, 720), FarDetail.PixelAngle(projection, 360), 1e-6f);
        // A minimised window can have a height of 0; the angle must still come out positive, as a
        // division by zero or a zero angle would upset the choice of copy.
        Assert.True(FarDetail.PixelAngle(projection, 0) > 0);
    }

    static StaticBatches.Batch Build(TestLevel level, string texture = "noise")
    {
        // One update is enough to have the batch, its light map layout and its far copies; no
        // lamps or baking are needed here.
        var batches = new StaticBatches();
        batches.Update(level.Index());
        return batches.All.Single(b => b.Texture == SurfaceTextures.IndexOf(texture));
    }

    static int Triangles(List<MeshData> meshes) => meshes.Sum(m => m.TriangleCount);
    static int Vertices(List<MeshData> meshes) => meshes.Sum(m => m.VertexCount);

    static int Faces(List<MeshData> meshes)
    {
        // Lays the charts out anew in an empty map simply to count them, which works for any set
        // of meshes, with or without a light map of its own.
        var faces = new LightMap();
        for (int m = 0; m < meshes.Count; m++) LightMapLayout.AddCharts(faces, m, meshes[m], 0);
        return faces.Charts.Count;
    }

    [Fact]
    public void Each_far_copy_spares_a_tenth_of_the_vertices_of_the_one_before_and_keeps_the_same_faces()
    {
        using var level = new TestLevel(Grove);
        var batch = Build(level);
        Assert.NotEmpty(batch.Far);
        // Each copy is measured against the one before it and not against the full detail, so a
        // copy that barely differs from its neighbour fails.
        int previous = Vertices(batch.Built);
        float tolerance = RoundDetail.Tolerance;
        foreach (var copy in batch.Far)
        {
            Assert.True(copy.Tolerance > tolerance);
            Assert.True(Vertices(copy.Meshes) <= previous * (1 - FarCopyBuilder.LeastSaving), $"the copy within {copy.Tolerance} m saves too little");
            Assert.Equal(batch.LightMap.Charts.Count, Faces(copy.Meshes));
            Assert.All(copy.Meshes, m => Assert.True(m.HasLightUvs));
            previous = Vertices(copy.Meshes);
            tolerance = copy.Tolerance;
        }
        // The coarsest copy still holds every piece, the crate as it was.
        Assert.True(Vertices(batch.Far[^1].Meshes) > 24);
    }

    [Fact]
    public void A_batch_with_nothing_round_to_spare_gets_no_far_copy()
    {
        // The crate has no round side, and the peg is so thin that its few sides leave nothing
        // worth sparing.
        using var level = new TestLevel(Piece("Crate", "Box", "[1, 1, 1]", "[1, 0, 1]") + "," + Piece("Peg", "Cylinder", "[0.01, 1, 0.01]", "[3, 0, 1]"));
        Assert.Empty(Build(level).Far);
    }

    [Fact]
    public void Switching_a_piece_off_rebuilds_the_far_copies_without_it()
    {
        using var level = new TestLevel(Grove);
        var index = level.Index();
        var batches = new StaticBatches();
        batches.Update(index);
        var batch = batches.All.Single(b => b.Texture == SurfaceTextures.IndexOf("noise"));
        // ToArray counts the triangles now. Left lazy, the query would read the copies after the
        // rebuild and compare them with themselves.
        var before = batch.Far.Select(c => Triangles(c.Meshes)).ToArray();

        level.Obj("Needles").SetActive(false);
        // The return value tells that something was rebuilt. The batch reference taken earlier
        // must show the new copies.
        Assert.True(batches.Update(index));
        Assert.Equal(batch.LightMap.Charts.Count, Faces(batch.Far[0].Meshes));
        Assert.All(batch.Far.Zip(before), pair => Assert.True(Triangles(pair.First.Meshes) < pair.Second));
    }

    static (int, int, int, int, int, int, int, int) Place(MeshData m, int v)
    {
        // Rounding to a ten-thousandth lets tiny float differences still give equal keys: 1.23456
        // becomes 12346.
        static int R(float f) => (int)MathF.Round(f * 1e4f);
        var (p, n, uv) = (m.Positions[v], m.Normals[v], m.Uvs[v]);
        // Position alone is not enough: a cap and a side meet at the same points with different
        // normals, and the two ends of a round side's seam differ only in texture coordinates.
        return (R(p.X), R(p.Y), R(p.Z), R(n.X), R(n.Y), R(n.Z), R(uv.X), R(uv.Y));
    }

    [Fact]
    public void A_vertex_a_far_copy_shares_with_the_full_detail_reads_the_same_texel_of_the_light_map()
    {
        using var level = new TestLevel(Grove);
        var batch = Build(level);
        // Maps each vertex of the full detail to its place in the light map. Vertices with equal
        // keys overwrite one another, so they are taken to read the same texel.
        var full = new Dictionary<(int, int, int, int, int, int, int, int), Vector2>();
        foreach (var m in batch.Built)
            for (int v = 0; v < m.VertexCount; v++) full[Place(m, v)] = m.LightUvs[v];
        int shared = 0;
        foreach (var copy in batch.Far)
            foreach (var m in copy.Meshes)
                for (int v = 0; v < m.VertexCount; v++)
                {
                    // Every copy keeps the seam of each round side, the centres of its caps and the box whole.
                    if (!full.TryGetValue(Place(m, v), out var expected)) continue;
                    // The copies have no light map of their own, so a shifted coordinate would
                    // show as light sliding over the surface when the batch changes copy.
                    Assert.True(Vector2.Distance(expected, m.LightUvs[v]) < 1e-5f,
                        $"the copy within {copy.Tolerance} m puts its vertex at {m.Positions[v]} facing {m.Normals[v]} at {m.LightUvs[v]} of the light map, the full detail at {expected}");
                    shared++;
                }
        // Vertices without a match are skipped above, so this guards against a test that passes
        // because nothing was compared.
        Assert.True(shared > 40 * batch.Far.Count, $"only {shared} vertices shared: too few to tell");
    }
}
