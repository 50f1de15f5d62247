/*
 * Checks the simplified shapes that stand in for static geometry as occluders.
 * OccluderBuilder.Inside turns a shape's size into the size to lay down: smaller for round shapes,
 * unchanged for boxes and planes, and null when too little would remain. The first tests feed that
 * size to ShapeTessellator and compare the result with the full cut, while the last ones look at
 * the Occluder meshes of whole batches.
 */
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Tests.Support;
using Gloam.Engine;

namespace Gloam.Desktop.Tests.Rendering;

public class OccluderBuilderTests
{
    /// <summary>
    /// Each row is a kind, a size and a scale.
    /// </summary>
    public static TheoryData<MeshKind, Vector3, Vector3> RoundShapes => new()
    {
        { MeshKind.Cylinder, new(3, 1.4f, 3), new(1.25f, 1.25f, 1.25f) },  // a pine's lowest needles: the full round
        { MeshKind.Cylinder, new(0.38f, 6, 0.38f), Vector3.One },          // its trunk
        { MeshKind.Cylinder, new(0.6f, 0.9f, 0.6f), new(1, 2, 3) },        // an oval barrel
        { MeshKind.Cylinder, new(0.05f, 1, 0.05f), Vector3.One },          // a rod
        { MeshKind.Cylinder, new(2, 1, 2), new(-1, 1, 1) },                // mirrored
        { MeshKind.Sphere, new(1.6f, 1.6f, 1.6f), Vector3.One },
        { MeshKind.Sphere, new(0.3f, 0.3f, 0.3f), Vector3.One },            // cut at the fewest segments
        { MeshKind.Sphere, new(1, 1, 1), new(3, 0.5f, 1) },                // squashed
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void Every_corner_of_the_coarse_cut_lies_inside_the_fine_one_by_the_margin(MeshKind kind, Vector3 size, Vector3 scale)
    {
        // With no offset or turn, both cuts stay centred on the origin, which the plane test below
        // relies on.
        var at = new ShapeTessellator.Placement(Vector3.Zero, Quaternion.Identity, scale);
        var fine = new MeshData();
        ShapeTessellator.Add(fine, kind, size, Vector3.Zero, 1, 0, at);
        var inside = OccluderBuilder.Inside(kind, size, scale);
        Assert.NotNull(inside);
        var coarse = new MeshData();
        // The shrunken size goes through the same placement as the full one, so Inside must return
        // it as it is before scaling.
        ShapeTessellator.Add(coarse, kind, inside.Value, Vector3.Zero, 1, 0, at, ShapeTessellator.Uncut, OccluderBuilder.Tolerance);
        Assert.True(coarse.TriangleCount <= fine.TriangleCount);
        // Both are convex about the origin: inside means behind the plane of every fine triangle.
        float closest = float.PositiveInfinity;
        for (int t = 0; t < fine.Indices.Count; t += 3)
        {
            var a = fine.Positions[fine.Indices[t]];
            var n = Vector3.Cross(fine.Positions[fine.Indices[t + 1]] - a, fine.Positions[fine.Indices[t + 2]] - a);
            // A triangle without area has no usable normal, and normalising a zero vector would
            // yield NaN.
            if (n.LengthSquared() < 1e-14f) continue;
            // A mirrored scale reverses the winding, so the normal is turned to point away from
            // the origin whichever way the corners run.
            n = Vector3.Normalize(Vector3.Dot(n, a) < 0 ? -n : n);
            // Positive when the corner lies behind the plane, by that distance. The smallest value
            // over all planes and corners decides, so one corner poking out fails the shape.
            foreach (var p in coarse.Positions) closest = MathF.Min(closest, Vector3.Dot(a - p, n));
        }
        Assert.True(closest >= OccluderBuilder.Margin * 0.9f, $"a corner of the coarse cut lies {closest} inside the fine one");
    }

    /// <summary>
    /// The NaN row matters because comparisons with NaN are false, so a plain "smaller than the
    /// limit" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(MeshKind.Cylinder, 0.01f, 1f)]  // too thin to draw in
    [InlineData(MeshKind.Cylinder, 1f, 0.005f)] // too flat
    [InlineData(MeshKind.Sphere, 0.01f, 1f)]
    [InlineData(MeshKind.Cylinder, float.NaN, 1f)]
    public void A_round_shape_too_small_to_draw_in_is_left_out(MeshKind kind, float diameter, float height) =>
        Assert.Null(OccluderBuilder.Inside(kind, new Vector3(diameter, height, diameter), Vector3.One));

    [Fact]
    public void Boxes_and_planes_are_laid_down_as_the_lit_pass_draws_them()
    {
        var size = new Vector3(1, 2, 3);
        Assert.Equal(size, OccluderBuilder.Inside(MeshKind.Box, size, new Vector3(2, 1, 1)));
        Assert.Equal(size, OccluderBuilder.Inside(MeshKind.Plane, size, Vector3.One));
    }

    /// <summary>
    /// Both cylinders share one axis: the trunk runs from y = 0 to 6 and the needles surround it
    /// from 1.9 to 3.3.
    /// </summary>
    static string Pine(int i, float x) => string.Join(",", [
        $$"""{ "name": "Trunk{{i}}", "static": true, "position": [{{x}}, 3, 2], "components": [ { "type": "MeshShape", "mesh": "Cylinder", "size": [0.38, 6, 0.38], "texture": "noise" } ] }""",
        $$"""{ "name": "Needles{{i}}", "static": true, "position": [{{x}}, 2.6, 2], "components": [ { "type": "MeshShape", "mesh": "Cylinder", "size": [3, 1.4, 3], "texture": "noise" } ] }""",
    ]);

    [Fact]
    public void A_stand_of_pines_lays_down_little_more_than_half_its_triangles_and_its_crate_as_it_is()
    {
        using var level = new TestLevel(Pine(0, 1) + "," + Pine(1, 5) + "," + Pine(2, 9) +
            """, { "name": "Crate", "static": true, "position": [4, 0.5, 9], "rotation": [0, 30, 0], "components": [ { "type": "MeshShape", "mesh": "Box", "texture": "noise" } ] }""");
        var batches = new StaticBatches();
        batches.Update(level.Index());
        var batch = Assert.Single(batches.All);
        Assert.True(batch.Occluder.Sum(m => m.TriangleCount) < 0.6f * batch.Built.Sum(m => m.TriangleCount));
        // The set compares positions exactly, so a crate corner that moved by even a rounding
        // error would be missed.
        var laid = batch.Occluder.SelectMany(m => m.Positions).ToHashSet();
        // The crate stands at z = 9, while the pines at z = 2 reach only to 3.5, so z > 8 picks
        // out the crate alone.
        var crate = batch.Built.SelectMany(m => m.Positions).Where(p => p.Z > 8).ToList();
        // Six faces with four corners each. The count also makes sure that the check after it does
        // not pass on an empty list.
        Assert.Equal(24, crate.Count);
        Assert.All(crate, p => Assert.Contains(p, laid));
    }

    [Fact]
    public void A_batch_of_boxes_lays_down_its_full_detail()
    {
        using var level = new TestLevel("""{ "name": "Crate", "static": true, "components": [ { "type": "MeshShape", "mesh": "Box" } ] }""");
        var batches = new StaticBatches();
        batches.Update(level.Index());
        // An empty Occluder means that there is no simplified version and the batch's own meshes
        // serve, which spares a second copy of the same triangles.
        Assert.Empty(Assert.Single(batches.All).Occluder);
    }
}
