/*
 * Checks the sorting of a mesh's triangles into groups by facing, which lets a draw leave out
 * groups that the eye is behind. FacingGroups.Sort fills a new index list and returns the groups
 * as ranges of it; FacesAway judges one group for an eye, and Runs joins the groups that remain
 * into byte offsets and counts for drawing. The tests hold these to three rules: no visible
 * triangle is dropped, no triangle is lost or turned, and the runs match the groups exactly.
 */
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Engine;

namespace Gloam.Desktop.Tests.Rendering;

public class FacingGroupsTests
{
    /// <summary>A few pieces as a static batch holds them: several shapes in one mesh, turned and scaled.</summary>
    static MeshData Batch(MeshKind kind, Quaternion turn, Vector3 scale)
    {
        // Three copies at different places share one mesh, so triangles of the same facing lie on
        // different planes. A group must be judged by all of its planes, not by its direction
        // alone.
        var data = new MeshData();
        foreach (var at in new[] { new Vector3(0, 0.5f, 0), new Vector3(3, 1.5f, 1), new Vector3(-2, 0.5f, 4) })
            ShapeTessellator.Add(data, kind, new Vector3(1, 1.2f, 0.8f), Vector3.Zero, 1, 0, new ShapeTessellator.Placement(at, turn, scale));
        return data;
    }

    public static TheoryData<MeshKind, float, float> Pieces => new()
    {
        { MeshKind.Box, 0, 1 },
        { MeshKind.Box, 30, 1 },
        { MeshKind.Box, 0, -1 }, // mirrored: the tessellator winds it to face out all the same
        { MeshKind.Plane, 15, 1 },
        { MeshKind.Cylinder, 0, 1 },
        { MeshKind.Cylinder, 40, 1 },
        { MeshKind.Sphere, 10, 1 },
    };

    /// <summary>The eyes to try: all around the batch, close by, far off and among its pieces.</summary>
    static IEnumerable<Vector3> Eyes()
    {
        // The fixed seed gives the same eyes on each run, so a failure can be repeated. The first
        // 200 fall within 6 m on each axis, the rest within 60 m.
        var random = new Random(7);
        for (int i = 0; i < 400; i++)
        {
            float reach = i < 200 ? 6 : 60;
            yield return new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1) * reach;
        }
    }

    /// <summary>A triangle's outward facing: the game's triangles turn clockwise about it.</summary>
    static Vector3 Facing(List<Vector3> p, List<ushort> ix, int t)
    {
        // With corners (0,0,0), (1,0,0) and (0,1,0) this gives (0, 0, -1). A triangle without area
        // would give NaN and fail the check that uses it.
        var a = p[ix[3 * t]];
        return Vector3.Normalize(Vector3.Cross(p[ix[3 * t + 2]] - a, p[ix[3 * t + 1]] - a));
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_group_is_left_out_only_when_the_eye_is_behind_every_one_of_its_triangles(MeshKind kind, float turnDegrees, float scale)
    {
        var data = Batch(kind, Quaternion.CreateFromYawPitchRoll(turnDegrees * MathF.PI / 180, turnDegrees * 0.5f * MathF.PI / 180, 0), new Vector3(scale, 1, 1));
        var sorted = new List<ushort>();
        var groups = FacingGroups.Sort(data, sorted);
        int leftOut = 0;
        foreach (var eye in Eyes())
            for (int g = 0; g < groups.Count; g++)
            {
                // The rule is one-sided: a group kept although it faces away merely costs time,
                // but one wrongly left out makes a hole.
                if (!groups.FacesAway(g, eye)) continue;
                leftOut++;
                for (int i = groups.First(g); i < groups.First(g) + groups.IndexCount(g); i += 3)
                {
                    var n = Facing(data.Positions, sorted, i / 3);
                    // Any corner would do, as the sign tells on which side of the triangle's plane
                    // the eye lies.
                    float seen = Vector3.Dot(n, eye - data.Positions[sorted[i]]);
                    Assert.True(seen < 0, $"group {g} was left out though its triangle at {i} faces the eye at {eye} ({seen})");
                }
            }
        Assert.True(leftOut > 0, "no group was ever left out, so the test proves nothing");
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Sorting_keeps_every_triangle_with_its_winding(MeshKind kind, float turnDegrees, float scale)
    {
        var data = Batch(kind, Quaternion.CreateFromYawPitchRoll(turnDegrees * MathF.PI / 180, 0, 0), new Vector3(scale, 1, 1));
        var sorted = new List<ushort>();
        var groups = FacingGroups.Sort(data, sorted);

        Assert.Equal(data.Indices.Count, sorted.Count);
        Assert.Equal(sorted.Count, groups.TotalIndices);
        // A triangle is the same whichever corner it is read from, but not when its winding is turned.
        static (int, int, int) Key(List<ushort> ix, int t)
        {
            // The corners are turned until the smallest index leads: (5, 2, 9) becomes (2, 9, 5),
            // but its mirror (9, 2, 5) becomes (2, 5, 9). The keys hold vertex numbers, so sorting
            // must not renumber vertices.
            int a = ix[3 * t], b = ix[3 * t + 1], c = ix[3 * t + 2];
            int m = Math.Min(a, Math.Min(b, c));
            return m == a ? (a, b, c) : m == b ? (b, c, a) : (c, a, b);
        }
        // Grouping changes the order of the triangles, so both lists are ordered before they are
        // compared; duplicates still count.
        var before = Enumerable.Range(0, data.TriangleCount).Select(t => Key(data.Indices, t)).Order().ToList();
        var after = Enumerable.Range(0, data.TriangleCount).Select(t => Key(sorted, t)).Order().ToList();
        Assert.Equal(before, after);
    }

    [Fact]
    public void A_box_seen_from_beyond_a_corner_sends_only_its_three_near_faces_in_one_draw()
    {
        var data = new MeshData();
        ShapeTessellator.Add(data, MeshKind.Box, Vector3.One, Vector3.Zero, 1, 0, new ShapeTessellator.Placement(Vector3.Zero, Quaternion.Identity, Vector3.One));
        var sorted = new List<ushort>();
        var groups = FacingGroups.Sort(data, sorted);
        // Sized for the worst case, in which each group makes a run of its own.
        var counts = new int[FacingGroups.MostGroups];
        var offsets = new nint[FacingGroups.MostGroups];

        // This eye is beyond the +x, +y and -z faces, half of the box. They make one to three
        // runs, depending on how many of them lie next to each other in the sorted list.
        int runs = groups.Runs(new Vector3(3, 2, -4), counts, offsets, out int indices);
        Assert.Equal(data.Indices.Count / 2, indices);
        Assert.InRange(runs, 1, 3);
        Assert.Equal(indices, counts.Take(runs).Sum());

        // From inside the box every face is behind the eye, yet the test stays safe: a face's own plane is never crossed.
        groups.Runs(Vector3.Zero, counts, offsets, out indices);
        Assert.Equal(0, indices);
        // Standing on a face's plane, that face is not left out: only a clear margin behind it counts.
        groups.Runs(new Vector3(0.5f, 0, 0), counts, offsets, out indices);
        // The eye is on the +x plane and half a metre or more behind the other five, so one face
        // in six remains.
        Assert.Equal(data.Indices.Count / 6, indices);
    }

    [Fact]
    public void The_runs_cover_exactly_the_groups_sent_neighbours_going_as_one()
    {
        var data = Batch(MeshKind.Sphere, Quaternion.Identity, Vector3.One);
        var sorted = new List<ushort>();
        var groups = FacingGroups.Sort(data, sorted);
        var counts = new int[FacingGroups.MostGroups];
        var offsets = new nint[FacingGroups.MostGroups];

        foreach (var eye in Eyes())
        {
            // The expected runs are built the slow way, group by group. An empty group is passed
            // over without ending the run, while one that faces away ends it.
            var expected = new List<(nint Offset, int Count)>();
            bool open = false;
            for (int g = 0; g < groups.Count; g++)
            {
                if (groups.IndexCount(g) == 0) continue;
                if (groups.FacesAway(g, eye)) { open = false; continue; }
                // Offsets are in bytes and counts in indices: a run starting at index 6 has offset
                // 12, as an index takes two bytes.
                if (open) expected[^1] = (expected[^1].Offset, expected[^1].Count + groups.IndexCount(g));
                else expected.Add((groups.First(g) * sizeof(ushort), groups.IndexCount(g)));
                open = true;
            }
            int runs = groups.Runs(eye, counts, offsets, out int indices);
            Assert.Equal(expected, Enumerable.Range(0, runs).Select(r => (offsets[r], counts[r])).ToList());
            Assert.Equal(expected.Sum(e => e.Count), indices);
        }
    }
}
