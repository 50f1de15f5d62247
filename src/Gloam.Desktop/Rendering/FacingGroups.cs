using System.Numerics;
using System.Runtime.InteropServices;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// A static mesh's triangles sorted into groups by the way they face, with what it takes to tell, from where the
/// eye is, that a whole group faces away. The card leaves out faces turned away from the eye anyway, but a software
/// renderer does so only after it has fetched and shaded their corners on the game's thread, some 20 to 50 ns a
/// triangle. A field of boxes turns half its faces away from any eye, and the tops of a pine's tiers are all above
/// it; a group found facing away is not sent at all.
/// <para>
/// The test is safe: a group is left out only when the eye lies behind the plane of every one of its triangles,
/// which is exactly when the card would drop them all. It is worked out from a bound: with <c>a</c> the group's
/// mean facing, <c>c</c> the middle of its corners, <c>S</c> how far its facings stray from <c>a</c> along each axis
/// and <c>H</c> how far <c>c</c> lies in front of the furthest plane, the eye <c>e</c> is behind every plane when
/// a·(e−c) + S·|e−c| + H is below zero. For faces that all point the same way (a box's sides) it is exact.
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

    /// <summary>The most groups a mesh is sorted into: one for each way and one for the thin triangles.</summary>
    public const int MostGroups = 27;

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

    /// <summary>The number of groups; the last holds the triangles too thin to face any way, which are always sent.</summary>
    public int Count => first.Length;

    /// <summary>Where the group's triangles start in the sorted indices, in indices (three a triangle).</summary>
    public int First(int group) => first[group];

    /// <summary>The group's indices (three a triangle).</summary>
    public int IndexCount(int group) => count[group];

    /// <summary>All the indices, in the groups' order.</summary>
    public int TotalIndices => first.Length == 0 ? 0 : first[^1] + count[^1];

    /// <summary>Whether every triangle of the group faces away from an eye here, so the card would draw none of it.</summary>
    public bool FacesAway(int group, Vector3 eye)
    {
        if (group == first.Length - 1) return false; // the thin ones
        var off = eye - middle[group];
        return Vector3.Dot(facing[group], off) + Vector3.Dot(stray[group], Vector3.Abs(off)) + ahead[group] < -Margin;
    }

    /// <summary>
    /// The runs of indices to send to an eye here: each an offset in bytes into the sorted 16-bit indices and a
    /// number of indices, neighbouring groups that are sent going as one run. Gives the number of runs (at most
    /// <see cref="Count"/>) and, in <paramref name="indices"/>, the indices they hold.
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
    /// Sorts a mesh's triangles into groups by facing: the indices in the groups' order go to
    /// <paramref name="sorted"/> (cleared first), and the groups are returned. A triangle faces the way it is seen
    /// from: the game's triangles turn clockwise about that way (<see cref="MeshData.AddTriangle"/>).
    /// </summary>
    public static FacingGroups Sort(MeshData data, List<ushort> sorted)
    {
        const int Ways = MostGroups, Thin = MostGroups - 1; // 26 ways, and the thin triangles last
        var p = data.Positions;
        var ix = data.Indices;
        int triangles = ix.Count / 3;
        Span<int> sizes = stackalloc int[Ways];
        sizes.Clear();
        var way = new byte[triangles];
        var normal = new Vector3[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var a = p[ix[3 * t]];
            var n = Vector3.Cross(p[ix[3 * t + 2]] - a, p[ix[3 * t + 1]] - a);
            float length = n.Length();
            int w = Thin;
            if (length > 1e-12f && float.IsFinite(length))
            {
                n /= length;
                w = WayOf(n);
            }
            normal[t] = n;
            way[t] = (byte)w;
            sizes[w]++;
        }

        int used = 0;
        for (int w = 0; w < Thin; w++) if (sizes[w] > 0) used++;
        var groups = new FacingGroups(used + 1);
        Span<int> groupOf = stackalloc int[Ways];
        int g = 0, at = 0;
        for (int w = 0; w < Ways; w++)
        {
            if (sizes[w] == 0 && w != Thin) { groupOf[w] = -1; continue; }
            groupOf[w] = g;
            groups.first[g] = at;
            groups.count[g] = 3 * sizes[w];
            at += 3 * sizes[w];
            g++;
        }

        // The groups' mean facings and the middles of their corners.
        var sum = new Vector3[groups.Count];
        var low = new Vector3[groups.Count];
        var high = new Vector3[groups.Count];
        Array.Fill(low, new Vector3(float.PositiveInfinity));
        Array.Fill(high, new Vector3(float.NegativeInfinity));
        for (int t = 0; t < triangles; t++)
        {
            int k = groupOf[way[t]];
            sum[k] += normal[t];
            for (int v = 0; v < 3; v++)
            {
                var q = p[ix[3 * t + v]];
                low[k] = Vector3.Min(low[k], q);
                high[k] = Vector3.Max(high[k], q);
            }
        }
        for (int k = 0; k < groups.Count; k++)
        {
            float length = sum[k].Length();
            groups.facing[k] = length > 1e-6f ? sum[k] / length : Vector3.Zero;
            groups.middle[k] = groups.count[k] > 0 ? (low[k] + high[k]) * 0.5f : Vector3.Zero;
            groups.ahead[k] = float.NegativeInfinity;
        }
        // How far the facings stray from the mean, and how far the middle lies in front of the furthest plane.
        for (int t = 0; t < triangles; t++)
        {
            int k = groupOf[way[t]];
            groups.stray[k] = Vector3.Max(groups.stray[k], Vector3.Abs(normal[t] - groups.facing[k]));
            float front = Vector3.Dot(normal[t], groups.middle[k] - p[ix[3 * t]]);
            groups.ahead[k] = MathF.Max(groups.ahead[k], front);
        }

        CollectionsMarshal.SetCount(sorted, 3 * triangles);
        Span<int> next = stackalloc int[groups.Count];
        for (int k = 0; k < groups.Count; k++) next[k] = groups.first[k];
        for (int t = 0; t < triangles; t++)
        {
            int k = groupOf[way[t]];
            int to = next[k];
            next[k] += 3;
            sorted[to] = ix[3 * t];
            sorted[to + 1] = ix[3 * t + 1];
            sorted[to + 2] = ix[3 * t + 2];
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
