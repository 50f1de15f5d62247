using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Finds the point of a face under a place in its chart: the face's triangle that holds that place in texture
/// coordinates, or the one nearest to it (a cap's round edge leaves the corners of its square chart bare), with
/// the position carried on along that triangle's plane and the normal taken at its nearest point. The triangles
/// are sorted into a grid over the chart first, so a sphere of hundreds of triangles is searched a few at a time.
/// </summary>
public sealed class ChartSurface
{
    const int MaxGrid = 64;

    MeshData mesh = new();
    LightMap.Chart chart = new();
    int gridWidth, gridHeight;
    Vector2 origin, cellSize;
    /// <summary>The grid's cells: where each one's triangles start in <see cref="items"/>, and the triangles (first index of each).</summary>
    readonly List<int> starts = new(), items = new(), counts = new();

    /// <summary>Sorts the chart's triangles into the grid; the points asked for next are of this chart.</summary>
    public void Begin(MeshData of, LightMap.Chart face)
    {
        mesh = of;
        chart = face;
        int triangles = face.IndexCount / 3;
        int side = Math.Clamp((int)MathF.Sqrt(triangles), 1, MaxGrid);
        gridWidth = gridHeight = side;
        origin = face.UvMin;
        var extent = face.UvMax - face.UvMin;
        cellSize = new Vector2(extent.X > 0 ? extent.X / side : 1, extent.Y > 0 ? extent.Y / side : 1);
        counts.Clear();
        for (int i = 0; i < side * side; i++) counts.Add(0);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                starts.Clear();
                int sum = 0;
                for (int i = 0; i < counts.Count; i++) { starts.Add(sum); sum += counts[i]; counts[i] = 0; }
                items.Clear();
                for (int i = 0; i < sum; i++) items.Add(0);
            }
            for (int t = face.FirstIndex; t < face.FirstIndex + face.IndexCount; t += 3)
            {
                var (x0, y0, x1, y1) = CellsOf(t);
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = y * gridWidth + x;
                        if (pass == 1) items[starts[cell] + counts[cell]] = t;
                        counts[cell]++;
                    }
            }
        }
    }

    (int X0, int Y0, int X1, int Y1) CellsOf(int t)
    {
        var a = mesh.Uvs[mesh.Indices[t]];
        var b = mesh.Uvs[mesh.Indices[t + 1]];
        var c = mesh.Uvs[mesh.Indices[t + 2]];
        var (x0, y0) = Cell(Vector2.Min(a, Vector2.Min(b, c)));
        var (x1, y1) = Cell(Vector2.Max(a, Vector2.Max(b, c)));
        return (x0, y0, x1, y1);
    }

    (int X, int Y) Cell(Vector2 uv)
    {
        var at = (uv - origin) / cellSize;
        int x = float.IsFinite(at.X) ? (int)Math.Clamp(MathF.Floor(at.X), 0, gridWidth - 1) : 0;
        int y = float.IsFinite(at.Y) ? (int)Math.Clamp(MathF.Floor(at.Y), 0, gridHeight - 1) : 0;
        return (x, y);
    }

    /// <summary>The point and normal of the face begun under the place <paramref name="uv"/> of its texture.</summary>
    public (Vector3 Position, Vector3 Normal) At(Vector2 uv)
    {
        var (x, y) = Cell(uv);
        int cell = y * gridWidth + x;
        var (found, weights, inside) = Best(uv, starts[cell], counts[cell], fromItems: true);
        // Not within any triangle of its cell (the bare corners of a cap, a sphere's poles): the nearest of all.
        if (inside < -1e-4f) (found, weights, _) = Best(uv, chart.FirstIndex, chart.IndexCount / 3, fromItems: false);
        if (found < 0)
        {
            // A face flat to nothing in its texture: the light of its first corner.
            int v = chart.FirstIndex < mesh.Indices.Count ? mesh.Indices[chart.FirstIndex] : chart.FirstVertex;
            return (mesh.Positions[v], mesh.Normals[v]);
        }
        int a = mesh.Indices[found], b = mesh.Indices[found + 1], c = mesh.Indices[found + 2];
        var near = Vector3.Max(weights, Vector3.Zero);
        near /= MathF.Max(near.X + near.Y + near.Z, 1e-6f);
        // Beyond a flat triangle its plane goes on as the face does; beyond a curved one (a sphere's pole) it would
        // leave the surface, so the point stays on the triangle's nearest edge.
        bool flat = Vector3.Dot(mesh.Normals[a], mesh.Normals[b]) > 0.9999f && Vector3.Dot(mesh.Normals[a], mesh.Normals[c]) > 0.9999f;
        var at = flat ? weights : near;
        var position = mesh.Positions[a] * at.X + mesh.Positions[b] * at.Y + mesh.Positions[c] * at.Z;
        var normal = mesh.Normals[a] * near.X + mesh.Normals[b] * near.Y + mesh.Normals[c] * near.Z;
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : mesh.Normals[a];
        return (position, normal);
    }

    /// <summary>Of <paramref name="count"/> triangles, the one that holds the place most within it.</summary>
    (int Triangle, Vector3 Weights, float Inside) Best(Vector2 uv, int first, int count, bool fromItems)
    {
        float best = float.NegativeInfinity;
        Vector3 weights = default;
        int found = -1;
        for (int k = 0; k < count; k++)
        {
            int t = fromItems ? items[first + k] : first + 3 * k;
            if (!Barycentric(mesh.Uvs[mesh.Indices[t]], mesh.Uvs[mesh.Indices[t + 1]], mesh.Uvs[mesh.Indices[t + 2]], uv, out var w)) continue;
            float inside = MathF.Min(w.X, MathF.Min(w.Y, w.Z));
            if (inside <= best) continue;
            best = inside;
            weights = w;
            found = t;
            if (inside >= 0) break;
        }
        return (found, weights, best);
    }

    /// <summary>The weights of a point against a triangle in the plane; false for a triangle with no area.</summary>
    static bool Barycentric(Vector2 a, Vector2 b, Vector2 c, Vector2 p, out Vector3 w)
    {
        var ab = b - a;
        var ac = c - a;
        float d = ab.X * ac.Y - ab.Y * ac.X;
        if (MathF.Abs(d) < 1e-12f || !float.IsFinite(d))
        {
            w = default;
            return false;
        }
        var ap = p - a;
        float v = (ap.X * ac.Y - ap.Y * ac.X) / d;
        float u = (ab.X * ap.Y - ab.Y * ap.X) / d;
        w = new Vector3(1 - v - u, v, u);
        return true;
    }
}
