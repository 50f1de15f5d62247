using System.Numerics;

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
            {
                if (!e.Reaches(chartBounds[c].Min, chartBounds[c].Max)) continue;
                var chart = map.Charts[c];
                int start = lamp.Shares.Count;
                bool lit = false;
                for (int t = chart.FirstTexel; t < chart.FirstTexel + chart.Texels; t++)
                {
                    float share = LightMath.Amount(geometry, positions[t], normals[t]);
                    lamp.Shares.Add(share);
                    lit |= share > 0;
                }
                if (lit) lamp.Charts.Add(c);
                else lamp.Shares.RemoveRange(start, chart.Texels);
            }
            if (lamp.Charts.Count > 0) map.Lamps.Add(lamp);
        }
        batch.BakedGeneration = batch.Generation;
        batch.BakeVersion++;
        Compose(map, ReadOnlySpan<Vector3>.Empty, force: true);
    }

    /// <summary>Composes again every batch where a lamp that reaches it changed brightness; true when any did.</summary>
    public bool Compose(StaticBatches batches, ReadOnlySpan<Vector3> brightness)
    {
        bool any = false;
        foreach (var batch in batches.All) any |= Compose(batch.LightMap, brightness, force: false);
        return any;
    }

    /// <summary>Sums share times brightness over the lamps into every texel, when a lamp's brightness changed or when forced.</summary>
    public static bool Compose(LightMap map, ReadOnlySpan<Vector3> brightness, bool force)
    {
        if (!force && !Changed(map, brightness)) return false;
        Array.Clear(map.Sum);
        foreach (var lamp in map.Lamps)
        {
            var b = lamp.Index < brightness.Length ? brightness[lamp.Index] : Vector3.Zero;
            lamp.Composed = b;
            if (b == Vector3.Zero) continue;
            int share = 0;
            foreach (int c in lamp.Charts)
            {
                var chart = map.Charts[c];
                for (int j = 0; j < chart.Height; j++)
                {
                    int row = (chart.Y + j) * map.Width + chart.X;
                    for (int i = 0; i < chart.Width; i++) map.Sum[row + i] += b * lamp.Shares[share++];
                }
            }
        }
        var px = map.Pixels;
        for (int p = 0; p < map.Sum.Length; p++)
        {
            var light = map.Sum[p];
            px[p * 4] = LightMap.Encode(light.X);
            px[p * 4 + 1] = LightMap.Encode(light.Y);
            px[p * 4 + 2] = LightMap.Encode(light.Z);
        }
        map.Version++;
        return true;
    }

    static bool Changed(LightMap map, ReadOnlySpan<Vector3> brightness)
    {
        foreach (var lamp in map.Lamps)
            if (!lamp.Composed.Equals(lamp.Index < brightness.Length ? brightness[lamp.Index] : Vector3.Zero)) return true;
        return false;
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
            var mesh = meshes[chart.Mesh];
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int j = 0; j < chart.Height; j++)
                for (int i = 0; i < chart.Width; i++)
                {
                    var (p, n) = ChartSurface.At(mesh, chart, LightMapLayout.UvOf(chart, i, j));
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
