/*
 * Tests the geometry from ShapeTessellator together with the camera mathematics of ViewMath and
 * Frustum. Shape builds an unplaced mesh around the origin and Camera an eye looking at it. The
 * tests then check winding, normals, cutting into cells, texture repeats and placement on the mesh
 * data, and handedness, depth range and culling on projected points. All of it runs on the CPU, so
 * the conventions the renderer relies on are pinned without a window.
 */
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Engine;
using Gloam.Engine.Levels;

namespace Gloam.Desktop.Tests.Rendering;

public class ShapeAndViewTests
{
    static MeshData Shape(MeshKind kind, Vector3 size, float tiling = 1f)
    {
        var m = new MeshData();
        ShapeTessellator.Add(m, kind, size, Vector3.Zero, tiling, MeshData.Pack(Vector3.One, false), ShapeTessellator.Placement.Identity);
        return m;
    }

    static readonly float Aspect = 16f / 9f;

    /// <summary>A camera some way off, looking at the origin, by yaw and pitch.</summary>
    static (Vector3 Eye, Quaternion Rotation) Camera(float yaw, float pitch, float distance)
    {
        var rot = LevelBuilder.Euler(new Vector3(pitch, yaw, 0));
        // The eye steps back from the origin against its own forward direction (+Z turned by the
        // rotation), so the origin is always straight ahead.
        return (-Vector3.Transform(Vector3.UnitZ, rot) * distance, rot);
    }

    public static IEnumerable<object[]> Views()
    {
        // The pitches have both signs, so the shapes, the flat plane among them, are seen from
        // above and from below.
        foreach (var kind in Enum.GetValues<MeshKind>())
            foreach (var (yaw, pitch) in new[] { (0f, 20f), (90f, 10f), (200f, -35f), (-60f, 60f) })
                yield return new object[] { kind, yaw, pitch };
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Faces_turned_to_the_camera_wind_counter_clockwise_on_screen_so_they_survive_back_face_culling(MeshKind kind, float yaw, float pitch)
    {
        var m = Shape(kind, new Vector3(2, 1.5f, 1));
        var (eye, rot) = Camera(yaw, pitch, 6);
        var view = ViewMath.View(eye, rot);
        var proj = ViewMath.Perspective(70, Aspect, 0.05f, 100);
        int facing = 0;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
            // The triangle's own plane, turned to the outside its vertex normals name.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            // The edges' cross product is the plane's normal, with twice the triangle's area as
            // its length. A near-zero length means a collapsed triangle, which has no facing to
            // test.
            var g = Vector3.Cross(b - a, c - a);
            if (g.LengthSquared() < 1e-12f) continue;
            // Taking the side from the vertex normals makes g independent of the index order.
            // Otherwise a wrongly wound triangle would flip g as well and pass unnoticed.
            g = Vector3.Normalize(g) * MathF.Sign(Vector3.Dot(g, n));
            var toEye = eye - (a + b + c) / 3;
            // The cosine of the angle between the outward normal and the way to the eye: positive
            // means the face is turned to the camera.
            float lookedAt = Vector3.Dot(g, Vector3.Normalize(toEye));
            // 0.05 is about 3 degrees from edge-on, where rounding could decide the sign.
            if (MathF.Abs(lookedAt) < 0.05f) continue; // edge-on: either way is fine
            // Project gives null for points behind the camera. The eye is 6 away and the shape's
            // corners are within about 1.35 of the origin, so each point has a value.
            var pa = ViewMath.Project(view, proj, a)!.Value; var pb = ViewMath.Project(view, proj, b)!.Value; var pc = ViewMath.Project(view, proj, c)!.Value;
            // Twice the signed area on screen, positive when a, b, c run counter-clockwise with Y
            // up. For (0,0), (1,0), (0,1) it is 1.
            float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            if (MathF.Abs(area) < 1e-7f) continue;
            // Checks both ways: faces turned away must wind clockwise, or culling would leave them
            // in the picture.
            Assert.Equal(lookedAt > 0, area > 0);
            if (lookedAt > 0) facing++;
        }
        // Guards against a pass in which each triangle was skipped or turned away.
        Assert.True(facing > 0);
    }

    [Theory]
    [InlineData(MeshKind.Box)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Sphere)]
    public void Closed_shapes_have_outward_normals_and_the_vertex_count_the_batches_plan_for(MeshKind kind)
    {
        var m = Shape(kind, new Vector3(1, 2, 1));
        Assert.Equal(ShapeTessellator.VertexCount(kind, new Vector3(1, 2, 1), Vector3.One, ShapeTessellator.Uncut), m.VertexCount);
        // These shapes are convex and centred on the origin, so the position itself points
        // outwards and its dot product with the normal must be positive. The plane is not among
        // the cases, as its points lie at Y = 0 and would give 0.
        for (int i = 0; i < m.VertexCount; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i]) > 0, $"normal {i} points inwards");
    }

    [Theory]
    [InlineData(MeshKind.Box, 5f, 3f, 0.4f)]
    [InlineData(MeshKind.Box, 0.8f, 0.8f, 0.8f)]
    [InlineData(MeshKind.Plane, 7.5f, 0f, 2f)]
    [InlineData(MeshKind.Cylinder, 1f, 4.5f, 1f)]
    [InlineData(MeshKind.Sphere, 2f, 2f, 2f)]
    public void Faces_cut_into_cells_keep_their_surface_and_pattern_and_the_count_the_batches_plan_for(MeshKind kind, float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        var whole = Shape(kind, size);
        var cut = new MeshData();
        ShapeTessellator.Add(cut, kind, size, Vector3.Zero, 1, MeshData.Pack(Vector3.One, false), ShapeTessellator.Placement.Identity, cell: 1f);
        Assert.Equal(ShapeTessellator.VertexCount(kind, size, Vector3.One, 1f), cut.VertexCount);
        // Bounds are compared exactly, so the outermost cells must end on the very same corner
        // values as the uncut face, with no drift from adding up steps.
        Assert.Equal(whole.Positions.Aggregate(Vector3.Min), cut.Positions.Aggregate(Vector3.Min));
        Assert.Equal(whole.Positions.Aggregate(Vector3.Max), cut.Positions.Aggregate(Vector3.Max));
        Assert.Equal(whole.Uvs.Aggregate(Vector2.Max), cut.Uvs.Aggregate(Vector2.Max));
        // Areas are compared to three decimals, because summing many small triangles rounds
        // differently from summing a few large ones.
        Assert.Equal(Area(whole), Area(cut), 3);
        // A flat cell at most 1 by 1 has no edge longer than its diagonal, √2. The small extra is
        // for rounding. Round shapes are left out, as their cells follow the segments too.
        if (kind is MeshKind.Box or MeshKind.Plane)
            for (int t = 0; t < cut.Indices.Count; t += 3)
                for (int k = 0; k < 3; k++)
                    Assert.True(Vector3.Distance(cut.Positions[cut.Indices[t + k]], cut.Positions[cut.Indices[t + (k + 1) % 3]]) <= MathF.Sqrt(2) + 1e-4f, "a cell is longer than asked");
    }

    [Fact]
    public void Cutting_stops_at_a_hundred_cells_an_edge_so_a_huge_box_still_fits_one_mesh()
    {
        // Uncapped, 500 cells an edge would make 6 × 500 × 500 = 1.5 million cells for one box.
        var huge = new Vector3(500, 500, 500);
        Assert.Equal(ShapeTessellator.MaxCuts, ShapeTessellator.Cuts(500, 1));
        Assert.True(ShapeTessellator.VertexCount(MeshKind.Box, huge, Vector3.One, 1f) <= MeshData.MaxVertices);
        // A length that is no number still gives one cell, not zero, so the count stays usable as
        // a divisor and a loop bound.
        Assert.Equal(1, ShapeTessellator.Cuts(float.NaN, 1));
        Assert.Equal(1, ShapeTessellator.Cuts(3, ShapeTessellator.Uncut));
    }

    static double Area(MeshData m)
    {
        double area = 0;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            // The cross product's length is twice the triangle's area, hence the half.
            area += Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a).Length() * 0.5f;
        }
        return area;
    }

    [Fact]
    public void A_plane_shows_from_above_and_below_and_texture_repeats_follow_the_surface_size_times_tiling()
    {
        var plane = Shape(MeshKind.Plane, new Vector3(4, 0, 2), tiling: 0.5f);
        // Back faces are culled, so a flat plane needs faces pointing both ways to be seen from
        // either side.
        Assert.Contains(plane.Normals, n => n.Y > 0.99f);
        Assert.Contains(plane.Normals, n => n.Y < -0.99f);
        // Repeats are size times tiling: 4 × 0.5 = 2 along X and 2 × 0.5 = 1 along Z.
        Assert.Equal(2f, plane.Uvs.Max(u => u.X), 3);
        Assert.Equal(1f, plane.Uvs.Max(u => u.Y), 3);

        // A scaled object keeps the pattern's size on its surface: twice as long, twice the repeats.
        var m = new MeshData();
        ShapeTessellator.Add(m, MeshKind.Box, Vector3.One, Vector3.Zero, 1, 0, new ShapeTessellator.Placement(Vector3.Zero, Quaternion.Identity, new Vector3(6, 1, 1)));
        Assert.Equal(6f, m.Uvs.Max(u => u.X), 3);
        // The box is centred, so a unit box scaled by 6 ends at 3.
        Assert.Equal(3f, m.Positions.Max(p => p.X), 3);
    }

    [Fact]
    public void Placement_rotates_scales_and_moves_the_shape_with_its_offset()
    {
        var m = new MeshData();
        // The order matters: scale, then rotation, then position. The offset goes (0, 0, 1) to (0,
        // 0, 2) to (2, 0, 0) to (12, 0, 0).
        var at = new ShapeTessellator.Placement(new Vector3(10, 0, 0), LevelBuilder.Euler(new Vector3(0, 90, 0)), new Vector3(2, 2, 2));
        ShapeTessellator.Add(m, MeshKind.Box, Vector3.One, new Vector3(0, 0, 1), 1, 0, at);
        // A box's vertices lie evenly about its middle, so their mean is its centre.
        var centre = m.Positions.Aggregate(Vector3.Zero, (s, p) => s + p) / m.VertexCount;
        // The offset (0, 0, 1) doubled by the scale and turned by the yaw to +X.
        Assert.InRange(Vector3.Distance(centre, new Vector3(12, 0, 0)), 0, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 5f, true)]    // looking along +Z, +X is on the right
    [InlineData(0f, -1f, 0f, 5f, false)]
    [InlineData(90f, 0f, 0f, -1f, true)]  // looking along +X, -Z is on the right
    [InlineData(180f, -1f, 0f, -5f, true)] // turned round, -X is on the right
    public void Points_to_the_cameras_right_show_on_the_right_of_the_screen(float yaw, float x, float y, float z, bool right)
    {
        var rot = LevelBuilder.Euler(new Vector3(0, yaw, 0));
        var view = ViewMath.View(Vector3.Zero, rot);
        var proj = ViewMath.Perspective(70, Aspect, 0.05f, 100);
        var ahead = Vector3.Transform(Vector3.UnitZ, rot) * 5;
        // Shrinking the offset keeps the point well inside the view. In the first case it is (0,
        // 0, 5) + (0.2, 0, 1) = (0.2, 0, 6), slightly right of the middle.
        var p = ViewMath.Project(view, proj, ahead + new Vector3(x, y, z) * 0.2f)!.Value;
        Assert.Equal(right, p.X > 0);
        Assert.InRange(ViewMath.Project(view, proj, ahead + Vector3.UnitY)!.Value.Y, 0.01f, 1f); // up is up
    }

    [Fact]
    public void Turning_right_moves_what_was_ahead_to_the_left_and_depth_runs_from_near_to_far()
    {
        var proj = ViewMath.Perspective(70, Aspect, 0.5f, 50);
        var turned = ViewMath.View(Vector3.Zero, LevelBuilder.Euler(new Vector3(0, 10, 0)));
        Assert.True(ViewMath.Project(turned, proj, new Vector3(0, 0, 5))!.Value.X < 0);
        var straight = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        // Depth after the divide runs from -1 at the near plane to 1 at the far one, as OpenGL
        // expects by default. A 0 to 1 projection would fail here.
        Assert.Equal(-1f, ViewMath.Project(straight, proj, new Vector3(0, 0, 0.5f))!.Value.Z, 3);
        Assert.Equal(1f, ViewMath.Project(straight, proj, new Vector3(0, 0, 50))!.Value.Z, 3);
        Assert.Null(ViewMath.Project(straight, proj, new Vector3(0, 0, -3))); // behind the camera
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_view_and_drops_what_is_behind_or_beyond_the_far_plane()
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        var f = new Frustum(view * ViewMath.Perspective(70, Aspect, 0.1f, 40));
        Assert.True(f.MayContain(new Vector3(-1, -1, 4), new Vector3(1, 1, 6)));
        // No corner of this box is in view: half of them are behind the camera and the others lie
        // at depth 50, past the far plane at 40. A test of corners alone would wrongly drop it.
        Assert.True(f.MayContain(new Vector3(-50, -1, -50), new Vector3(50, 1, 50))); // around the camera
        Assert.False(f.MayContain(new Vector3(-1, -1, -6), new Vector3(1, 1, -4)));
        Assert.False(f.MayContain(new Vector3(-1, -1, 60), new Vector3(1, 1, 70)));
        // At depth 5 the view reaches no more than about 6.2 to either side, far short of the
        // sphere's near edge at 29.
        Assert.False(f.MayContainSphere(new Vector3(30, 0, 5), 1));
    }
}
