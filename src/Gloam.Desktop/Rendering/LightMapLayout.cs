using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Lays out a static batch's light map: every face of its pieces (a box's side, a plane's side, a cylinder's
/// mantle or cap, a sphere) becomes a chart of about <see cref="TexelsPerMetre"/> texels a metre, laid over the
/// face along its texture coordinates, and the charts are packed in rows into one texture. A face's corners sit
/// on the centres of its chart's corner texels, so bilinear filtering never reaches into a neighbour's texels.
/// </summary>
public static class LightMapLayout
{
    public const float TexelsPerMetre = 4f;
    /// <summary>Texels along one side of a chart at most: a huge floor gets coarser texels rather than a huge texture.</summary>
    public const int MaxChartSide = 512;
    /// <summary>The texture's side at most; a batch whose charts do not fit gets coarser texels all over.</summary>
    public const int MaxTextureSide = 4096;
    const float CoarsestTexelsPerMetre = 0.05f;

    /// <summary>
    /// Adds a chart for every face among the triangles from <paramref name="firstIndex"/> on. The tessellator
    /// gives every face vertices of its own, made just before its triangles, so a face ends where a triangle
    /// starts using only vertices made after it.
    /// </summary>
    public static void AddCharts(LightMap map, int meshIndex, MeshData mesh, int firstIndex)
    {
        int t = firstIndex;
        while (NextFace(mesh, ref t, out int faceIndex, out int firstVertex, out int lastVertex))
        {
            var chart = new LightMap.Chart { Mesh = meshIndex, FirstIndex = faceIndex, FirstVertex = firstVertex, IndexCount = t - faceIndex };
            map.Charts.Add(chart);
            Finish(chart, mesh, lastVertex);
        }
    }

    /// <summary>
    /// The next face among a mesh's triangles from <paramref name="t"/> on, which is moved past it: a face ends where
    /// a triangle uses only vertices made after it, as the tessellator adds face after face. False when none is left.
    /// </summary>
    static bool NextFace(MeshData mesh, ref int t, out int faceIndex, out int firstVertex, out int lastVertex)
    {
        faceIndex = t;
        firstVertex = int.MaxValue;
        lastVertex = -1;
        for (; t + 2 < mesh.Indices.Count; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            int low = Math.Min(a, Math.Min(b, c)), high = Math.Max(a, Math.Max(b, c));
            if (lastVertex >= 0 && low > lastVertex) break;
            firstVertex = Math.Min(firstVertex, low);
            lastVertex = Math.Max(lastVertex, high);
        }
        return lastVertex >= 0;
    }

    /// <summary>The face's extent in texture coordinates, and how many metres of surface a unit of them spans.</summary>
    static void Finish(LightMap.Chart chart, MeshData mesh, int lastVertex)
    {
        chart.VertexCount = lastVertex - chart.FirstVertex + 1;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int v = chart.FirstVertex; v <= lastVertex; v++)
        {
            min = Vector2.Min(min, mesh.Uvs[v]);
            max = Vector2.Max(max, mesh.Uvs[v]);
        }
        double metres = 0, uv = 0;
        for (int t = chart.FirstIndex; t < chart.FirstIndex + chart.IndexCount; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = mesh.Indices[t + k], b = mesh.Indices[t + (k + 1) % 3];
                metres += Vector3.Distance(mesh.Positions[a], mesh.Positions[b]);
                uv += Vector2.Distance(mesh.Uvs[a], mesh.Uvs[b]);
            }
        chart.UvMin = min;
        chart.UvMax = max;
        float ratio = uv > 1e-9 ? (float)(metres / uv) : 0f;
        chart.MetresPerUv = float.IsFinite(ratio) ? ratio : 0f;
    }

    /// <summary>Sizes and packs the charts, then gives every vertex its place in the texture.</summary>
    public static void Pack(LightMap map, List<MeshData> meshes)
    {
        float density = TexelsPerMetre;
        while (!TryPack(map, density) && density > CoarsestTexelsPerMetre) density *= 0.7f;
        int texel = 0;
        foreach (var chart in map.Charts)
        {
            chart.FirstTexel = texel;
            texel += chart.Texels;
        }
        foreach (var mesh in meshes)
        {
            mesh.LightUvs.Clear();
            for (int v = 0; v < mesh.VertexCount; v++) mesh.LightUvs.Add(Vector2.Zero);
        }
        foreach (var chart in map.Charts)
        {
            var mesh = meshes[chart.Mesh];
            for (int v = chart.FirstVertex; v < chart.FirstVertex + chart.VertexCount; v++) mesh.LightUvs[v] = LightUvOf(map, chart, mesh.Uvs[v]);
        }
        map.Allocate();
        map.Stale = true;
    }

    /// <summary>Where a point of a face, given by its texture coordinates, falls in the packed light map.</summary>
    public static Vector2 LightUvOf(LightMap map, LightMap.Chart chart, Vector2 uv)
    {
        var at = TexelOf(chart, uv);
        return new Vector2((chart.X + 0.5f + at.X) / map.Width, (chart.Y + 0.5f + at.Y) / map.Height);
    }

    /// <summary>
    /// Places the vertices of a coarser copy of some faces in the charts the finer faces got: the faces among the
    /// triangles from <paramref name="firstIndex"/> on take the charts from <paramref name="firstChart"/> on, in
    /// order. A face's texture coordinates follow its true surface however finely it is cut, so a point of the copy
    /// reads the light the finer face has there. False when the copy has not as many faces as there are charts.
    /// </summary>
    public static bool ShareCharts(LightMap map, int firstChart, int charts, MeshData copy, int firstIndex)
    {
        if (firstChart < 0 || firstChart + charts > map.Charts.Count) return false;
        while (copy.LightUvs.Count < copy.VertexCount) copy.LightUvs.Add(Vector2.Zero);
        int t = firstIndex, face = 0;
        while (NextFace(copy, ref t, out _, out int firstVertex, out int lastVertex))
        {
            if (face >= charts) return false;
            Place(map, map.Charts[firstChart + face++], copy, firstVertex, lastVertex);
        }
        return face == charts;
    }

    static void Place(LightMap map, LightMap.Chart chart, MeshData mesh, int firstVertex, int lastVertex)
    {
        for (int v = firstVertex; v <= lastVertex; v++) mesh.LightUvs[v] = LightUvOf(map, chart, mesh.Uvs[v]);
    }

    /// <summary>Where a point of a face, given by its texture coordinates, falls in its chart: 0 at the first texel's centre.</summary>
    public static Vector2 TexelOf(LightMap.Chart chart, Vector2 uv)
    {
        var extent = chart.UvMax - chart.UvMin;
        float x = extent.X > 0 ? (uv.X - chart.UvMin.X) / extent.X * (chart.Width - 1) : 0;
        float y = extent.Y > 0 ? (uv.Y - chart.UvMin.Y) / extent.Y * (chart.Height - 1) : 0;
        return new Vector2(Math.Clamp(x, 0, chart.Width - 1), Math.Clamp(y, 0, chart.Height - 1));
    }

    /// <summary>The texture coordinates of a chart's texel centre, the inverse of <see cref="TexelOf"/>.</summary>
    public static Vector2 UvOf(LightMap.Chart chart, int i, int j)
    {
        var extent = chart.UvMax - chart.UvMin;
        return chart.UvMin + new Vector2(chart.Width > 1 ? extent.X * i / (chart.Width - 1) : 0, chart.Height > 1 ? extent.Y * j / (chart.Height - 1) : 0);
    }

    /// <summary>Texels along a side of this many metres: a texel at each end and about one every 1/density between.</summary>
    static int Side(float metres, float density)
    {
        float texels = metres * density;
        return float.IsFinite(texels) && texels > 0 ? (int)Math.Clamp(MathF.Ceiling(texels - 1e-3f) + 1, 2, MaxChartSide) : 2;
    }

    /// <summary>Packs the charts in rows, tallest first; false when they do not fit a texture at this density.</summary>
    static bool TryPack(LightMap map, float density)
    {
        long area = 0;
        int widest = 2;
        foreach (var c in map.Charts)
        {
            var extent = (c.UvMax - c.UvMin) * c.MetresPerUv;
            c.Width = Side(extent.X, density);
            c.Height = Side(extent.Y, density);
            area += c.Texels;
            widest = Math.Max(widest, c.Width);
        }
        int width = Math.Clamp(Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area * 1.1f))), 2, MaxTextureSide);
        var order = Enumerable.Range(0, map.Charts.Count).OrderByDescending(i => map.Charts[i].Height).ThenBy(i => i);
        int x = 0, y = 0, row = 0;
        foreach (int i in order)
        {
            var c = map.Charts[i];
            if (x + c.Width > width)
            {
                y += row;
                x = row = 0;
            }
            c.X = x;
            c.Y = y;
            x += c.Width;
            row = Math.Max(row, c.Height);
        }
        map.Width = width;
        map.Height = Math.Max(2, y + row);
        return map.Height <= MaxTextureSide;
    }
}
