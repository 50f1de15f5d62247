using System.Numerics;
using System.Runtime.InteropServices;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// A static mesh's triangles sorted into groups by the way they face and where they lie, with what it takes to tell,
/// from where the eye is, that a whole group faces away. The card leaves out faces turned away from the eye anyway,
/// but a software renderer does so only after it has fetched and shaded their corners on the game's thread, at
/// about 50 ns a triangle. A field of boxes turns half its faces away from any eye, the tops of a pine's tiers are
/// all above it and the far sides of the trees around it all face away; a group found facing away is not sent.
/// <para>
/// The test is safe: a group is left out only when the eye lies behind the plane of every one of its triangles,
/// which is exactly when the card would drop them all. It is worked out from a bound: with <c>a</c> the group's
/// mean facing, <c>c</c> the middle of its corners, <c>S</c> how far its facings stray from <c>a</c> along each axis
/// and <c>H</c> how far <c>c</c> lies in front of the furthest plane, the eye <c>e</c> is behind every plane when
/// a·(e−c) + S·|e−c| + H is below zero. For faces that all point the same way (a box's sides) it is exact, and the
/// smaller the cell a group's faces come from, the nearer the eye may be for it to hold.
/// </para>
/// </summary>
public sealed class FacingGroups
{
    /// <summary>How far behind every plane the eye must be, in metres, so that rounding cannot turn a face toward it.</summary>
    public const float Margin = 0.01f;

    /// <summary>
    /// Facings are sorted by the sign of each axis, an axis counting as zero below this share: 26 ways in all, so a
    /// round side's faces fall in the group of the nearest of eight ways around, and none strays more than about
    /// 23° from its group's way.
    /// </summary>
    const float AxisShare = 0.3827f; // sin 22.5°

    /// <summary>
    /// The edge of the cubes, in metres, that a way's faces are grouped by: under a tree's spacing, so that the trees
    /// around the eye in one batch each turn their far sides away as groups of their own. On the road 4 m cells sent
    /// 18,400 static triangles a frame, 2 m 17,700 and 1 m 17,200; among the boxes, 3 m apart, 4 m sent 55,400 and
    /// 2 m 42,900.
    /// </summary>
    public const float CellSize = 2f;

    /// <summary>The most cells a mesh is cut into along an axis; a larger mesh has larger cells.</summary>
    const int MostCells = 64;

    readonly Vector3[] facing, middle, stray;
    readonly float[] ahead;
    readonly int[] first, count;

    FacingGroups(int groups)
    {
        facing = new Vector3[groups];
        middle = new Vector3[groups];
        stray = new Vector3[groups];
        ahead = new float[groups];
        first = new int[groups];
        count = new int[groups];
    }

    /// <summary>The number of groups.</summary>
    public int Count => first.Length;

    /// <summary>Where the group's triangles start in the sorted indices, in indices (three a triangle).</summary>
    public int First(int group) => first[group];

    /// <summary>The group's indices (three a triangle).</summary>
    public int IndexCount(int group) => count[group];

    /// <summary>All the indices, in the groups' order.</summary>
    public int TotalIndices => first.Length == 0 ? 0 : first[^1] + count[^1];

    /// <summary>
    /// Whether every triangle of the group faces away from an eye here, so the card would draw none of it. Triangles
    /// too thin to face any way are in a group that is always sent.
    /// </summary>
    public bool FacesAway(int group, Vector3 eye)
    {
        var off = eye - middle[group];
        return Vector3.Dot(facing[group], off) + Vector3.Dot(stray[group], Vector3.Abs(off)) + ahead[group] < -Margin;
    }

    /// <summary>
    /// The runs of indices to send to an eye here: each an offset in bytes into the sorted 16-bit indices and a
    /// number of indices, neighbouring groups that are sent going as one run. Gives the number of runs (at most
    /// <see cref="Count"/>, for which the spans must have room) and, in <paramref name="indices"/>, the indices they hold.
    /// </summary>
    public int Runs(Vector3 eye, Span<int> counts, Span<nint> offsets, out int indices)
    {
        int runs = 0;
        indices = 0;
        bool open = false;
        for (int g = 0; g < first.Length; g++)
        {
            if (count[g] == 0) continue;
            if (FacesAway(g, eye)) { open = false; continue; }
            indices += count[g];
            if (open) { counts[runs - 1] += count[g]; continue; }
            offsets[runs] = first[g] * sizeof(ushort);
            counts[runs] = count[g];
            runs++;
            open = true;
        }
        return runs;
    }

    /// <summary>
    /// Sorts a mesh's triangles into groups by facing and by cell: the indices in the groups' order go to
    /// <paramref name="sorted"/> (cleared first), and the groups are returned. A triangle faces the way it is seen
    /// from: the game's triangles turn clockwise about that way (<see cref="MeshData.AddTriangle"/>).
    /// </summary>
    public static FacingGroups Sort(MeshData data, List<ushort> sorted, float cellSize = CellSize)
    {
        const int Thin = 26;
        var p = data.Positions;
        var ix = data.Indices;
        int triangles = ix.Count / 3;
        var normal = new Vector3[triangles];
        var centre = new Vector3[triangles];
        var way = new int[triangles];
        var low = new Vector3(float.PositiveInfinity);
        var high = new Vector3(float.NegativeInfinity);
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = p[ix[3 * t]], b = p[ix[3 * t + 1]], c = p[ix[3 * t + 2]];
            var n = Vector3.Cross(c - a, b - a);
            float length = n.Length();
            bool faces = length > 1e-12f && float.IsFinite(length);
            normal[t] = faces ? n / length : Vector3.Zero;
            way[t] = faces ? WayOf(normal[t]) : Thin;
            centre[t] = (a + b + c) / 3;
            low = Vector3.Min(low, centre[t]);
            high = Vector3.Max(high, centre[t]);
        }

        // Each way's faces by cell, the cells counted from the corner of the triangles' middles; the thin ones last.
        var span = triangles > 0 ? high - low : Vector3.Zero;
        float edge = MathF.Max(cellSize, MathF.Max(span.X, MathF.Max(span.Y, span.Z)) / MostCells);
        if (!(edge > 0) || !float.IsFinite(edge)) edge = float.MaxValue;
        var key = new long[triangles];
        var order = new int[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var cell = Vector3.Clamp((centre[t] - low) / edge, Vector3.Zero, new Vector3(MostCells - 1));
            long place = float.IsFinite(cell.X + cell.Y + cell.Z) ? ((long)cell.X * MostCells + (long)cell.Y) * MostCells + (long)cell.Z : 0;
            key[t] = way[t] == Thin ? long.MaxValue : (long)way[t] * MostCells * MostCells * MostCells + place;
            order[t] = t;
        }
        Array.Sort(key, order);

        int groupCount = 0;
        for (int k = 0; k < triangles; k++) if (k == 0 || key[k] != key[k - 1]) groupCount++;
        var groups = new FacingGroups(groupCount);
        var groupOf = new int[triangles]; // by place in the order
        var corners = new (Vector3 Low, Vector3 High)[groupCount];
        int g = -1;
        for (int k = 0; k < triangles; k++)
        {
            int t = order[k];
            if (k == 0 || key[k] != key[k - 1])
            {
                g++;
                groups.first[g] = 3 * k;
                corners[g] = (new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
            }
            groupOf[k] = g;
            groups.count[g] += 3;
            groups.facing[g] += normal[t];
            for (int v = 0; v < 3; v++)
            {
                var q = p[ix[3 * t + v]];
                corners[g] = (Vector3.Min(corners[g].Low, q), Vector3.Max(corners[g].High, q));
            }
        }
        for (g = 0; g < groupCount; g++)
        {
            float length = groups.facing[g].Length();
            groups.facing[g] = length > 1e-6f ? groups.facing[g] / length : Vector3.Zero;
            groups.middle[g] = (corners[g].Low + corners[g].High) * 0.5f;
            groups.ahead[g] = float.NegativeInfinity;
        }
        // How far the facings stray from the mean, and how far the middle lies in front of the furthest plane.
        CollectionsMarshal.SetCount(sorted, 3 * triangles);
        for (int k = 0; k < triangles; k++)
        {
            int t = order[k];
            g = groupOf[k];
            if (way[t] == Thin) groups.ahead[g] = float.PositiveInfinity; // never left out
            else
            {
                groups.stray[g] = Vector3.Max(groups.stray[g], Vector3.Abs(normal[t] - groups.facing[g]));
                groups.ahead[g] = MathF.Max(groups.ahead[g], Vector3.Dot(normal[t], groups.middle[g] - p[ix[3 * t]]));
            }
            sorted[3 * k] = ix[3 * t];
            sorted[3 * k + 1] = ix[3 * t + 1];
            sorted[3 * k + 2] = ix[3 * t + 2];
        }
        return groups;
    }

    /// <summary>One of 26 ways, by the sign of each axis of a unit facing (a share of an axis below <see cref="AxisShare"/> counts as none).</summary>
    static int WayOf(Vector3 n)
    {
        int x = Sign(n.X), y = Sign(n.Y), z = Sign(n.Z);
        int cell = (x + 1) * 9 + (y + 1) * 3 + (z + 1); // 0..26, 13 being no way at all
        return cell < 13 ? cell : cell - 1;
    }

    static int Sign(float v) => v > AxisShare ? 1 : v < -AxisShare ? -1 : 0;
}
