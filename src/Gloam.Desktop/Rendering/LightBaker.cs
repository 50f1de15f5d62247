using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Bakes the fixed lights (<see cref="FixedLights"/>) into the static batches' light maps. Baking finds the
/// point of the surface under every texel and keeps, for every fixed lamp that reaches the batch, its share there
/// (how much of it falls on the point, without colour) for the charts it lights. Composing multiplies the shares by
/// the lamps' colour and intensity of the frame and sums them into the texels; it runs only for a batch where a
/// lamp that reaches it changed brightness, so a flicker shows in the very frame it happens while still lamps cost
/// nothing. A batch is baked all over when its pieces are rebuilt; when a light is fixed or freed within reach of
/// it, only that lamp's shares are dropped or found, over the charts it reaches.
/// </summary>
public sealed class LightBaker
{
    readonly List<Vector3> positions = new(), normals = new();
    readonly List<float> shares = new();
    readonly ChartSurface surface = new();

    readonly List<StaticBatches.Batch> rebuilt = new();
    /// <summary>Texels to bake at once above which the batches are baked on several threads.</summary>
    const long ParallelTexels = 100_000;

    /// <summary>Bakes every batch that was rebuilt or lies in a changed region; true when any was.</summary>
    public bool Update(StaticBatches batches, FixedLights lights)
    {
        bool any = false;
        rebuilt.Clear();
        foreach (var batch in batches.All)
        {
            if (batch.BakedGeneration != batch.Generation) rebuilt.Add(batch);
            else if (Touched(batch, lights.Changed)) Rebake(batch, lights.Fixed);
            else continue;
            any = true;
        }
        // A level's first frame bakes all its batches: side by side, while the card has nothing to draw yet. A patch
        // rebuilt in play is baked here alone, which spares the threads' bookkeeping (and its garbage).
        long texels = 0;
        foreach (var batch in rebuilt) texels += (long)batch.LightMap.Width * batch.LightMap.Height;
        if (rebuilt.Count > 1 && texels >= ParallelTexels)
        {
            BakeSideBySide(rebuilt, lights.Fixed);
            TakeRoomFor(rebuilt);
        }
        else
            foreach (var batch in rebuilt) Bake(batch, lights.Fixed);
        return any;
    }

    // Apart from Update, whose every frame would otherwise pay for the lambdas' captured state.
    static void BakeSideBySide(List<StaticBatches.Batch> batches, List<FixedLights.Entry> fixedLights) =>
        Parallel.ForEach(batches, () => new LightBaker(), (batch, _, worker) => { worker.Bake(batch, fixedLights); return worker; }, _ => { });

    /// <summary>
    /// After batches were baked on other threads, this baker takes the room their largest chart needs, so a lamp
    /// that settles in the middle of play (baked here, chart by chart) grows no list.
    /// </summary>
    void TakeRoomFor(List<StaticBatches.Batch> batches)
    {
        int most = 0;
        foreach (var batch in batches)
            foreach (var chart in batch.LightMap.Charts)
            {
                surface.Begin(batch.Built[chart.Mesh], chart);
                most = Math.Max(most, chart.Width * chart.Height);
            }
        positions.EnsureCapacity(most);
        normals.EnsureCapacity(most);
        shares.EnsureCapacity(most);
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
        positions.Clear();
        normals.Clear();
        Array.Fill(map.Pixels, (byte)255);
        foreach (var chart in map.Charts) Surface(map, batch.Built[chart.Mesh], chart, grime: true);
        map.DropAllLamps();
        foreach (var e in fixedLights)
        {
            if (!e.Reaches(batch.Min, batch.Max)) continue;
            var lamp = map.NewLamp(e.Index, e.Geometry);
            for (int c = 0; c < map.Charts.Count; c++)
                if (e.Reaches(map.Charts[c].Min, map.Charts[c].Max)) AddPatch(lamp, c, map.Charts[c], map.Charts[c].FirstTexel);
            if (lamp.Patches.Count > 0) map.Lamps.Add(lamp);
            else map.Drop(lamp);
        }
        map.KeepOneSpare();
        batch.BakedGeneration = batch.Generation;
        batch.BakeVersion++;
        map.Stale = true;
    }

    /// <summary>
    /// Brings a batch's lamps up to the fixed lights after some were fixed or freed: drops those no longer fixed
    /// where and as they were baked, and finds the shares of new ones over the charts they reach, the surface
    /// found again only under those charts.
    /// </summary>
    public void Rebake(StaticBatches.Batch batch, List<FixedLights.Entry> fixedLights)
    {
        var map = batch.LightMap;
        bool composed = !map.Stale;
        for (int i = map.Lamps.Count - 1; i >= 0; i--)
        {
            var gone = map.Lamps[i];
            if (StillBaked(gone, fixedLights)) continue;
            // Its light leaves the texels it lit; a new lamp comes in dark and is added when next composed.
            if (composed && !AddShares(map, gone, -gone.Composed)) map.Stale = true;
            map.Drop(gone);
        }
        if (composed)
        {
            StoreTouched(map);
            map.Version++;
        }
        foreach (var e in fixedLights)
        {
            if (!e.Reaches(batch.Min, batch.Max) || Known(map, e)) continue;
            var lamp = map.NewLamp(e.Index, e.Geometry);
            for (int c = 0; c < map.Charts.Count; c++)
            {
                var chart = map.Charts[c];
                if (!e.Reaches(chart.Min, chart.Max)) continue;
                positions.Clear();
                normals.Clear();
                Surface(map, batch.Built[chart.Mesh], chart, grime: false);
                AddPatch(lamp, c, chart, 0);
            }
            if (lamp.Patches.Count > 0) map.Lamps.Add(lamp);
            else map.Drop(lamp);
        }
        batch.BakeVersion++;
    }

    static bool StillBaked(LightMap.Lamp lamp, List<FixedLights.Entry> fixedLights)
    {
        foreach (var e in fixedLights)
            if (e.Index == lamp.Index && Same(e.Geometry, lamp.Geometry)) return true;
        return false;
    }

    static bool Known(LightMap map, FixedLights.Entry e)
    {
        foreach (var lamp in map.Lamps)
            if (lamp.Index == e.Index && Same(e.Geometry, lamp.Geometry)) return true;
        return false;
    }

    static bool Same(in ShaderLight a, in ShaderLight b) =>
        a.PositionKind == b.PositionKind && a.DirectionCone == b.DirectionCone && a.ColorRange == b.ColorRange;

    /// <summary>The lamp's shares over the part of a chart it lights, if it lights any.</summary>
    // Run once per bake over every texel: compiled fully at once rather than first slowly, so a level's first frame does not wait.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void AddPatch(LightMap.Lamp lamp, int c, LightMap.Chart chart, int firstTexel)
    {
        var geometry = lamp.Geometry;
        shares.Clear();
        int x0 = chart.Width, y0 = chart.Height, x1 = -1, y1 = -1;
        for (int j = 0; j < chart.Height; j++)
            for (int i = 0; i < chart.Width; i++)
            {
                int t = firstTexel + j * chart.Width + i;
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


    /// <summary>
    /// Partial compositions a light map takes before it is summed anew from all its lamps, so the rounding of
    /// adding and taking away brightness never adds up to anything one could see.
    /// </summary>
    public const int PartialsBeforeWhole = 3600;

    /// <summary>Whether <see cref="Compose"/> would change the map: it is to be summed anew, or a lamp's brightness changed.</summary>
    public static bool NeedsComposing(LightMap map, ReadOnlySpan<Vector3> brightness)
    {
        if (map.Stale || map.Partials >= PartialsBeforeWhole) return true;
        foreach (var lamp in map.Lamps)
            if (!lamp.Composed.Equals(BrightnessOf(lamp, brightness))) return true;
        return false;
    }

    static Vector3 BrightnessOf(LightMap.Lamp lamp, ReadOnlySpan<Vector3> brightness) =>
        lamp.Index < brightness.Length ? brightness[lamp.Index] : Vector3.Zero;

    /// <summary>
    /// Brings the texels up to the lamps' brightness: after a bake every texel is summed from all lamps; else a
    /// lamp whose brightness changed adds the change times its shares over its patches, and only those are stored.
    /// </summary>
    public static bool Compose(LightMap map, ReadOnlySpan<Vector3> brightness)
    {
        // One thread composes a map as one band of all its rows.
        if (!BeginBands(map, brightness))
        {
            // Summed anew, or a change that is no number and could never be taken away again.
            foreach (var lamp in map.Lamps) lamp.Composed = BrightnessOf(lamp, brightness);
            ComposeWhole(map);
            return true;
        }
        bool any = map.BandChanges.Count > 0;
        ComposeBand(map, 0, map.Height);
        EndBands(map);
        return any;
    }

    /// <summary>
    /// Adds a change of a lamp's brightness times its shares to the sums of the texels it lights, noting them to be
    /// stored; false for a change that is no number, which cannot be taken away again (everything must be summed anew).
    /// </summary>
    // Hot from the first frames a lamp flickers in: compiled fully at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool AddShares(LightMap map, LightMap.Lamp lamp, Vector3 change) => AddShares(map, lamp, change, 0, int.MaxValue, touch: true);

    /// <summary>
    /// <see cref="AddShares(LightMap, LightMap.Lamp, Vector3)"/> for the map's rows from <paramref name="top"/> to
    /// before <paramref name="bottom"/> alone, noting the texels touched only where <paramref name="touch"/>: bands
    /// of rows apart from each other may be summed side by side, once the texels were noted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool AddShares(LightMap map, LightMap.Lamp lamp, Vector3 change, int top, int bottom, bool touch)
    {
        if (!float.IsFinite(change.X + change.Y + change.Z)) return false;
        if (change == Vector3.Zero) return true;
        var shares = CollectionsMarshal.AsSpan(lamp.Shares);
        var sum = MemoryMarshal.Cast<Vector3, float>(map.Sum.AsSpan());
        // The change by channel, not as a Vector3: one held across the call below is spilled and read back in
        // every step of the loop in a way that stalls the processor, three times as slow.
        float r = change.X, g = change.Y, b = change.Z;
        foreach (var p in CollectionsMarshal.AsSpan(lamp.Patches))
        {
            var chart = map.Charts[p.Chart];
            int firstRow = chart.Y + p.Y;
            int from = Math.Max(0, top - firstRow), to = Math.Min(p.Height, bottom - firstRow);
            int at = (firstRow + from) * map.Width + chart.X + p.X;
            for (int j = from; j < to; j++, at += map.Width)
            {
                var row = sum.Slice(at * 3, p.Width * 3);
                var lit = shares.Slice(p.FirstShare + j * p.Width, p.Width);
                for (int i = 0, c = 0; i < lit.Length; i++, c += 3)
                {
                    float share = lit[i];
                    row[c] += r * share;
                    row[c + 1] += g * share;
                    row[c + 2] += b * share;
                }
            }
            if (touch) map.Touch(chart.X + p.X, chart.Y + p.Y, p.Width, p.Height);
        }
        return true;
    }

    /// <summary>
    /// Stores the texels whose sums changed since they were last stored and marks them to be sent: rows a few apart
    /// go together, a call to send texels costing more than a few rows more in it, each band as wide as the texels
    /// changed in its rows.
    /// </summary>
    static void StoreTouched(LightMap map)
    {
        var (first, last) = map.TouchedRows;
        StoreTouched(map, first, last + 1);
        NoteTouchedAreas(map);
        map.ClearTouched();
    }

    /// <summary>Stores the touched texels of the rows from <paramref name="top"/> to before <paramref name="bottom"/>.</summary>
    static void StoreTouched(LightMap map, int top, int bottom)
    {
        var (first, last) = map.TouchedRows;
        for (int y = Math.Max(first, top); y <= last && y < bottom; y++)
        {
            var (from, to) = map.TouchedIn(y);
            if (from < to) Store(map, y * map.Width + from, to - from);
        }
    }

    /// <summary>Marks the touched texels to be sent, rows a few apart together (see <see cref="StoreTouched(LightMap)"/>).</summary>
    static void NoteTouchedAreas(LightMap map)
    {
        const int rowsApartSentTogether = 4;
        var (first, last) = map.TouchedRows;
        int bandTop = -1, bandBottom = -1, bandLeft = 0, bandRight = 0;
        for (int y = first; y <= last; y++)
        {
            var (from, to) = map.TouchedIn(y);
            if (from >= to) continue;
            if (bandTop >= 0 && y - bandBottom > rowsApartSentTogether)
            {
                map.Changed(bandLeft, bandTop, bandRight - bandLeft, bandBottom + 1 - bandTop);
                bandTop = -1;
            }
            if (bandTop < 0) (bandTop, bandLeft, bandRight) = (y, from, to);
            bandBottom = y;
            bandLeft = Math.Min(bandLeft, from);
            bandRight = Math.Max(bandRight, to);
        }
        if (bandTop >= 0) map.Changed(bandLeft, bandTop, bandRight - bandLeft, bandBottom + 1 - bandTop);
    }

    /// <summary>
    /// Begins composing a map in bands of rows side by side (<see cref="ComposeBand"/>, then <see cref="EndBands"/>):
    /// takes each lamp's change of brightness and notes the texels it lights. False, with nothing done, where the
    /// map is to be summed anew from all its lamps instead, as <see cref="Compose(LightMap, ReadOnlySpan{Vector3})"/>
    /// then does: it was baked anew or composed in parts long enough, or a change is no number.
    /// </summary>
    public static bool BeginBands(LightMap map, ReadOnlySpan<Vector3> brightness)
    {
        if (map.Stale || map.Partials >= PartialsBeforeWhole) return false;
        foreach (var lamp in map.Lamps)
        {
            var change = BrightnessOf(lamp, brightness) - lamp.Composed;
            if (!float.IsFinite(change.X + change.Y + change.Z)) return false;
        }
        map.BandChanges.Clear();
        map.BandChanges.EnsureCapacity(map.Lamps.Count); // every lamp changing at once allocates nothing after the first time
        foreach (var lamp in map.Lamps)
        {
            var b = BrightnessOf(lamp, brightness);
            if (lamp.Composed.Equals(b)) continue;
            map.BandChanges.Add((lamp, b - lamp.Composed));
            lamp.Composed = b;
            foreach (var p in lamp.Patches)
            {
                var chart = map.Charts[p.Chart];
                map.Touch(chart.X + p.X, chart.Y + p.Y, p.Width, p.Height);
            }
        }
        return true;
    }

    /// <summary>Sums the changes taken by <see cref="BeginBands"/> into the rows from <paramref name="top"/> to before <paramref name="bottom"/>, and stores them.</summary>
    public static void ComposeBand(LightMap map, int top, int bottom)
    {
        foreach (var (lamp, change) in map.BandChanges) AddShares(map, lamp, change, top, bottom, touch: false);
        StoreTouched(map, top, bottom);
    }

    /// <summary>Ends composing a map in bands: marks what changed to be sent.</summary>
    public static void EndBands(LightMap map)
    {
        if (map.BandChanges.Count > 0)
        {
            NoteTouchedAreas(map);
            map.Partials++;
            map.Version++;
        }
        map.ClearTouched();
        map.BandChanges.Clear();
    }

    /// <summary>Every texel summed from every lamp at the brightness it was last composed with.</summary>
    // Run once per bake over every texel: compiled fully at once rather than first slowly, so a level's first frame does not wait.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        map.ClearTouched();
        map.ChangedAll();
        map.Stale = false;
        map.Partials = 0;
        map.Version++;
    }

    /// <summary>The summed light of a run of texels, encoded into the texture's colour (<see cref="LightMap.Encode"/>), the grime in alpha kept.</summary>
    // Hot from the first frames a lamp flickers in: compiled fully at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void Store(LightMap map, int first, int count)
    {
        if (first < 0 || count <= 0 || first + count > map.Sum.Length) return;
        fixed (Vector3* sums = map.Sum)
        fixed (byte* pixels = map.Pixels)
        {
            int i = first, end = first + count;
            // Four texels at a time: their twelve channels fill three vectors exactly.
            if (Vector128.IsHardwareAccelerated)
                for (; i + 4 <= end; i += 4)
                {
                    float* s = (float*)(sums + i);
                    var bytes = Vector128.Narrow(
                        Vector128.Narrow(Encoded(Vector128.Load(s)), Encoded(Vector128.Load(s + 4))),
                        Vector128.Narrow(Encoded(Vector128.Load(s + 8)), Vector128<int>.Zero));
                    // r0 g0 b0 r1 g1 b1 ... as r g b _ per texel; byte 15 is zero, and alpha comes from the texels.
                    var rgb = Vector128.Shuffle(bytes.AsByte(), Vector128.Create((byte)0, 1, 2, 15, 3, 4, 5, 15, 6, 7, 8, 15, 9, 10, 11, 15)).AsUInt32();
                    uint* texels = (uint*)(pixels + i * 4);
                    (Vector128.Load(texels) & Vector128.Create(0xFF000000u) | rgb).Store(texels);
                }
            for (; i < end; i++)
            {
                var c = Vector3.SquareRoot(Vector3.Clamp(sums[i] * (1f / LightMap.MaxLight), Vector3.Zero, Vector3.One)) * 255f + new Vector3(0.5f);
                pixels[i * 4] = (byte)c.X;
                pixels[i * 4 + 1] = (byte)c.Y;
                pixels[i * 4 + 2] = (byte)c.Z;
            }
        }
    }

    /// <summary>Four channels' sums as stored: the square root of their share of the brightest, in 256 steps, rounded.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<int> Encoded(Vector128<float> sums) =>
        Vector128.ConvertToInt32(Vector128.Sqrt(Vector128.Min(Vector128.Max(sums * (1f / LightMap.MaxLight), Vector128<float>.Zero), Vector128<float>.One))
                                 * 255f + Vector128.Create(0.5f));

    /// <summary>The point and normal under every texel of a chart, added to <see cref="positions"/>, with its bounds, and the grime there into the texels' alpha.</summary>
    // Run once per bake over every texel: compiled fully at once rather than first slowly.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Surface(LightMap map, MeshData mesh, LightMap.Chart chart, bool grime)
    {
        surface.Begin(mesh, chart);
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
                if (grime) map.Pixels[((chart.Y + j) * map.Width + chart.X + i) * 4 + 3] = Grime(p);
            }
        chart.Min = min;
        chart.Max = max;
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
