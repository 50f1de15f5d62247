using System.Numerics;
using System.Runtime.InteropServices;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Bakes the fixed lights (<see cref="FixedLights"/>) into the static batches' light maps. Baking finds the
/// point of the surface under every texel and keeps, for every fixed lamp that reaches the batch, its share there
/// (how much of it falls on the point, without colour) for the charts it lights. Composing multiplies the shares by
/// the lamps' colour and intensity of the frame and sums them into the texels; it runs only for a batch where a
/// lamp that reaches it changed brightness, so a flicker shows in the very frame it happens while still lamps cost
/// nothing. A batch is baked again when its pieces are rebuilt or when a light is fixed or freed within reach of it.
/// </summary>
public sealed class LightBaker
{
    readonly List<Vector3> positions = new(), normals = new();
    readonly List<(Vector3 Min, Vector3 Max)> chartBounds = new();
    readonly List<float> shares = new();
    readonly ChartSurface surface = new();

    /// <summary>Bakes every batch that was rebuilt or lies in a changed region; true when any was.</summary>
    public bool Update(StaticBatches batches, FixedLights lights)
    {
        bool any = false;
        foreach (var batch in batches.All)
        {
            if (batch.BakedGeneration == batch.Generation && !Touched(batch, lights.Changed)) continue;
            Bake(batch, lights.Fixed);
            any = true;
        }
        return any;
    }

    static bool Touched(StaticBatches.Batch batch, List<FixedLights.Region> changed)
    {
        for (int i = 0; i < changed.Count; i++)
            if (changed[i].Touches(batch.Min, batch.Max)) return true;
        return false;
    }

    /// <summary>Finds the surface under every texel, its grime, and the share there of every fixed light that reaches the batch.</summary>
    public void Bake(StaticBatches.Batch batch, List<FixedLights.Entry> fixedLights)
    {
        var map = batch.LightMap;
        Surface(map, batch.Built);
        map.Lamps.Clear();
        foreach (var e in fixedLights)
        {
            if (!e.Reaches(batch.Min, batch.Max)) continue;
            var lamp = new LightMap.Lamp { Index = e.Index };
            var geometry = e.Geometry;
            for (int c = 0; c < map.Charts.Count; c++)
                if (e.Reaches(chartBounds[c].Min, chartBounds[c].Max)) AddPatch(lamp, c, map.Charts[c], geometry);
            if (lamp.Patches.Count > 0) map.Lamps.Add(lamp);
        }
        batch.BakedGeneration = batch.Generation;
        batch.BakeVersion++;
        map.Stale = true;
    }

    /// <summary>The lamp's shares over the part of a chart it lights, if it lights any.</summary>
    void AddPatch(LightMap.Lamp lamp, int c, LightMap.Chart chart, in ShaderLight geometry)
    {
        shares.Clear();
        int x0 = chart.Width, y0 = chart.Height, x1 = -1, y1 = -1;
        for (int j = 0; j < chart.Height; j++)
            for (int i = 0; i < chart.Width; i++)
            {
                int t = chart.FirstTexel + j * chart.Width + i;
                float share = LightMath.Amount(geometry, positions[t], normals[t]);
                shares.Add(share);
                if (share <= 0) continue;
                x0 = Math.Min(x0, i); x1 = Math.Max(x1, i);
                y0 = Math.Min(y0, j); y1 = Math.Max(y1, j);
            }
        if (x1 < 0) return;
        var patch = new LightMap.Patch(c, x0, y0, x1 - x0 + 1, y1 - y0 + 1, lamp.Shares.Count);
        for (int j = y0; j <= y1; j++)
            for (int i = x0; i <= x1; i++) lamp.Shares.Add(shares[j * chart.Width + i]);
        lamp.Patches.Add(patch);
    }

    /// <summary>Composes again every batch where a lamp that reaches it changed brightness; true when any did.</summary>
    public bool Compose(StaticBatches batches, ReadOnlySpan<Vector3> brightness)
    {
        bool any = false;
        foreach (var batch in batches.All) any |= Compose(batch.LightMap, brightness);
        return any;
    }

    /// <summary>
    /// Partial compositions a light map takes before it is summed anew from all its lamps, so the rounding of
    /// adding and taking away brightness never adds up to anything one could see.
    /// </summary>
    public const int PartialsBeforeWhole = 3600;

    /// <summary>
    /// Brings the texels up to the lamps' brightness: after a bake every texel is summed from all lamps; else a
    /// lamp whose brightness changed adds the change times its shares over its patches, and only those are stored.
    /// </summary>
    public static bool Compose(LightMap map, ReadOnlySpan<Vector3> brightness)
    {
        if (map.Stale || map.Partials >= PartialsBeforeWhole)
        {
            foreach (var lamp in map.Lamps) lamp.Composed = lamp.Index < brightness.Length ? brightness[lamp.Index] : Vector3.Zero;
            ComposeWhole(map);
            return true;
        }
        bool any = false;
        foreach (var lamp in map.Lamps)
        {
            var b = lamp.Index < brightness.Length ? brightness[lamp.Index] : Vector3.Zero;
            if (lamp.Composed.Equals(b)) continue;
            var change = b - lamp.Composed;
            lamp.Composed = b;
            if (!float.IsFinite(change.X + change.Y + change.Z))
            {
                // A brightness that is no number cannot be taken away again: sum everything anew.
                ComposeWhole(map);
                return true;
            }
            var shares = CollectionsMarshal.AsSpan(lamp.Shares);
            foreach (var p in lamp.Patches)
            {
                var chart = map.Charts[p.Chart];
                for (int j = 0; j < p.Height; j++)
                {
                    int at = (chart.Y + p.Y + j) * map.Width + chart.X + p.X;
                    var row = map.Sum.AsSpan(at, p.Width);
                    var from = shares.Slice(p.FirstShare + j * p.Width, p.Width);
                    for (int i = 0; i < row.Length; i++) row[i] += change * from[i];
                    Store(map, at, p.Width);
                }
                map.Changed(chart.Y + p.Y, p.Height);
            }
            any = true;
        }
        if (any)
        {
            map.Partials++;
            map.Version++;
        }
        return any;
    }

    /// <summary>Every texel summed from every lamp at the brightness it was last composed with.</summary>
    static void ComposeWhole(LightMap map)
    {
        Array.Clear(map.Sum);
        foreach (var lamp in map.Lamps)
        {
            var b = lamp.Composed;
            if (b == Vector3.Zero || !float.IsFinite(b.X + b.Y + b.Z)) continue;
            var shares = CollectionsMarshal.AsSpan(lamp.Shares);
            foreach (var p in lamp.Patches)
            {
                var chart = map.Charts[p.Chart];
                for (int j = 0; j < p.Height; j++)
                {
                    var row = map.Sum.AsSpan((chart.Y + p.Y + j) * map.Width + chart.X + p.X, p.Width);
                    var from = shares.Slice(p.FirstShare + j * p.Width, p.Width);
                    for (int i = 0; i < row.Length; i++) row[i] += b * from[i];
                }
            }
        }
        Store(map, 0, map.Sum.Length);
        map.ChangedRows.Clear();
        map.ChangedRows.Add((0, map.Height));
        map.Stale = false;
        map.Partials = 0;
        map.Version++;
    }

    /// <summary>The summed light of a run of texels, encoded into the texture's colour.</summary>
    static void Store(LightMap map, int first, int count)
    {
        var px = map.Pixels;
        var sum = map.Sum;
        // LightMap.Encode for three channels at once; the sums are finite, as only finite brightness is added.
        for (int i = first; i < first + count; i++)
        {
            var c = Vector3.SquareRoot(Vector3.Clamp(sum[i] * (1f / LightMap.MaxLight), Vector3.Zero, Vector3.One)) * 255f + new Vector3(0.5f);
            px[i * 4] = (byte)c.X;
            px[i * 4 + 1] = (byte)c.Y;
            px[i * 4 + 2] = (byte)c.Z;
        }
    }

    /// <summary>The point and normal under every texel, chart after chart, and the grime there into the texels' alpha.</summary>
    void Surface(LightMap map, List<MeshData> meshes)
    {
        positions.Clear();
        normals.Clear();
        chartBounds.Clear();
        Array.Fill(map.Pixels, (byte)255);
        foreach (var chart in map.Charts)
        {
            surface.Begin(meshes[chart.Mesh], chart);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int j = 0; j < chart.Height; j++)
                for (int i = 0; i < chart.Width; i++)
                {
                    var (p, n) = surface.At(LightMapLayout.UvOf(chart, i, j));
                    positions.Add(p);
                    normals.Add(n);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                    map.Pixels[((chart.Y + j) * map.Width + chart.X + i) * 4 + 3] = Grime(p);
                }
            chartBounds.Add((min, max));
        }
    }

    /// <summary>The grime factor at a point, as the shader of moving pieces reads it from the grime texture, in a byte.</summary>
    public static byte Grime(Vector3 p)
    {
        var q = p * 0.8f;
        // The texture's texel k holds the noise at k / TexelsPerCell and sits at k + 0.5: half a texel's shift.
        const float shift = 0.5f / GrimeTexture.TexelsPerCell;
        float g = GrimeTexture.At(q.X + q.Y * 0.37f - shift, q.Z + q.Y * 0.71f - shift);
        float factor = 0.68f + 0.32f * (float.IsFinite(g) ? g : 0.5f);
        return (byte)Math.Clamp((int)MathF.Round(factor * 255f), 0, 255);
    }
}
