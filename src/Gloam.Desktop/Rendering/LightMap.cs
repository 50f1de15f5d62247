using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// One static batch's light map: its faces as charts of texels packed into one texture (<see cref="LightMapLayout"/>),
/// the share of each fixed lamp that reaches it over the patches of charts it lights (<see cref="LightBaker"/>), and
/// the texels as last composed from those shares and the lamps' brightness. RGB holds the lamps' light,
/// <see cref="Encode"/>d for precision in the dark; alpha holds the grime of the surface there.
/// </summary>
public sealed class LightMap
{
    /// <summary>The brightest light a texel holds; a surface lit more than this is as bright as it can show anyway.</summary>
    public const float MaxLight = 4f;

    /// <summary>One face's texels: where its triangles are in the batch's meshes and where its texels are in the texture.</summary>
    public sealed class Chart
    {
        public int Mesh, FirstIndex, IndexCount, FirstVertex, VertexCount;
        /// <summary>The lowest texture coordinates of the face, and metres per unit of them.</summary>
        public Vector2 UvMin, UvMax;
        public float MetresPerUv;
        /// <summary>The texels' rectangle in the texture.</summary>
        public int X, Y, Width, Height;
        /// <summary>Bounds of the surface under its texels, found when baked.</summary>
        public Vector3 Min, Max;
        /// <summary>The face's first texel in <see cref="LightMap"/>'s chart order (chart after chart, row by row).</summary>
        public int FirstTexel;
        public int Texels => Width * Height;
    }

    /// <summary>The texels of one chart a lamp lights: a rectangle of it, at <see cref="X"/>, <see cref="Y"/> within the chart.</summary>
    public readonly record struct Patch(int Chart, int X, int Y, int Width, int Height, int FirstShare);

    /// <summary>A lamp that reaches the batch: its place among the fixed lights and its share at the texels it lights.</summary>
    public sealed class Lamp
    {
        public int Index;
        /// <summary>Where it fell when baked: a lamp fixed again elsewhere is another lamp.</summary>
        public ShaderLight Geometry;
        public readonly List<Patch> Patches = new();
        /// <summary>The shares, patch after patch, each row by row.</summary>
        public readonly List<float> Shares = new();
        /// <summary>The brightness the texels were last composed with.</summary>
        public Vector3 Composed;
    }

    public readonly List<Chart> Charts = new();
    public readonly List<Lamp> Lamps = new();
    /// <summary>Lamps dropped from the map, their lists kept for the next lamp baked in: a lamp settling in the game allocates nothing.</summary>
    readonly Stack<Lamp> spare = new();

    /// <summary>A lamp to bake in, with no patches yet and dark.</summary>
    public Lamp NewLamp(int index, in ShaderLight geometry)
    {
        var lamp = spare.Count > 0 ? spare.Pop() : new Lamp();
        lamp.Index = index;
        lamp.Geometry = geometry;
        lamp.Composed = Vector3.Zero;
        lamp.Patches.Clear();
        lamp.Shares.Clear();
        return lamp;
    }

    /// <summary>Takes a lamp out of the map (or one never put in), keeping it for <see cref="NewLamp"/>.</summary>
    public void Drop(Lamp lamp)
    {
        Lamps.Remove(lamp);
        spare.Push(lamp);
    }

    /// <summary>
    /// Keeps one lamp spare with room for as many shares and patches as the largest lamp baked in now, so the first
    /// lamp to settle here in the middle of play (a monster's glow when it stops) finds its lists made.
    /// </summary>
    public void KeepOneSpare()
    {
        if (spare.Count > 0) return;
        int shares = 0, patches = 0;
        foreach (var lamp in Lamps)
        {
            shares = Math.Max(shares, lamp.Shares.Count);
            patches = Math.Max(patches, lamp.Patches.Count);
        }
        var kept = new Lamp();
        kept.Shares.Capacity = shares;
        kept.Patches.Capacity = patches;
        spare.Push(kept);
    }

    public void DropAllLamps()
    {
        foreach (var lamp in Lamps) spare.Push(lamp);
        Lamps.Clear();
    }
    public int Width, Height;
    /// <summary>The texture's texels, RGBA row by row; kept, so composing again allocates nothing.</summary>
    public byte[] Pixels = [];
    /// <summary>The light summed per texel while composing.</summary>
    public Vector3[] Sum = [];
    /// <summary>Incremented on every composition, so the uploader knows to send the texels again.</summary>
    public int Version;
    /// <summary>
    /// The rectangles of texels composed since the uploader last sent them, kept so composing allocates nothing:
    /// with room for a lamp's patches from the start, as a lamp settling in play brings areas never seen here.
    /// </summary>
    public readonly List<(int Left, int Top, int Width, int Rows)> ChangedAreas = new(32);
    /// <summary>The lamps' changes of brightness being composed in bands of rows side by side (<see cref="LightBaker.BeginBands"/>).</summary>
    public readonly List<(Lamp Lamp, Vector3 Change)> BandChanges = new(8);
    /// <summary>Compositions by changes of brightness since the texels were last summed from all lamps.</summary>
    public int Partials;
    /// <summary>Baked anew: every texel is composed next time.</summary>
    public bool Stale = true;

    /// <summary>Marks a rectangle of the texture composed; the uploader sends it and clears the list.</summary>
    public void Changed(int left, int top, int width, int rows)
    {
        for (int i = 0; i < ChangedAreas.Count; i++)
        {
            var (l, t, w, r) = ChangedAreas[i];
            if (left < l || top < t || left + width > l + w || top + rows > t + r) continue;
            return; // within an area already to be sent (the whole map, after it was summed anew)
        }
        ChangedAreas.Add((left, top, width, rows));
    }

    /// <summary>Marks every texel composed, as after summing the map anew.</summary>
    public void ChangedAll()
    {
        ChangedAreas.Clear();
        ChangedAreas.Add((0, 0, Width, Height));
    }

    /// <summary>
    /// Per row, the first texel and one past the last whose sum changed since the texels were last stored, so that
    /// several lamps changing over the same texels store each texel once; sized with the texture.
    /// </summary>
    int[] touchedFrom = [], touchedTo = [];
    int touchedTop = int.MaxValue, touchedBottom = -1;

    /// <summary>Sizes the texels, their sums and the rows' record of changed sums for <see cref="Width"/> by <see cref="Height"/>.</summary>
    public void Allocate()
    {
        int pixels = Width * Height;
        if (Pixels.Length != pixels * 4) Pixels = new byte[pixels * 4];
        if (Sum.Length != pixels) Sum = new Vector3[pixels];
        if (touchedFrom.Length != Height)
        {
            touchedFrom = new int[Height];
            touchedTo = new int[Height];
            Array.Fill(touchedFrom, int.MaxValue);
            Array.Fill(touchedTo, int.MinValue);
            (touchedTop, touchedBottom) = (int.MaxValue, -1);
        }
        ClearTouched();
    }

    /// <summary>Records that the sums of a rectangle of texels changed and are to be stored.</summary>
    public void Touch(int left, int top, int width, int rows)
    {
        touchedTop = Math.Min(touchedTop, top);
        touchedBottom = Math.Max(touchedBottom, top + rows - 1);
        for (int y = top; y < top + rows; y++)
        {
            touchedFrom[y] = Math.Min(touchedFrom[y], left);
            touchedTo[y] = Math.Max(touchedTo[y], left + width);
        }
    }

    /// <summary>The rows holding texels touched since <see cref="ClearTouched"/>, first and last; none when last &lt; first.</summary>
    public (int First, int Last) TouchedRows => (touchedTop, touchedBottom);

    /// <summary>The texels of a row touched since <see cref="ClearTouched"/>, from the first to one past the last; empty when From ≥ To.</summary>
    public (int From, int To) TouchedIn(int row) => (touchedFrom[row], touchedTo[row]);

    public void ClearTouched()
    {
        for (int y = touchedTop; y <= touchedBottom; y++) (touchedFrom[y], touchedTo[y]) = (int.MaxValue, int.MinValue);
        (touchedTop, touchedBottom) = (int.MaxValue, -1);
    }

    /// <summary>
    /// A texel's light as stored: the square root of its share of <see cref="MaxLight"/>, so the dark gets most of
    /// the 256 steps, much as the screen's own gamma spends them.
    /// </summary>
    public static byte Encode(float light)
    {
        float x = float.IsFinite(light) ? Math.Clamp(light / MaxLight, 0f, 1f) : 0f;
        return (byte)MathF.Round(MathF.Sqrt(x) * 255f);
    }

    /// <summary>What the shader reads back from <see cref="Encode"/>.</summary>
    public static float Decode(byte stored)
    {
        float c = stored / 255f;
        return c * c * MaxLight;
    }

    /// <summary>The light of a texel of a chart, as the shader reads it at the texel's centre.</summary>
    public Vector3 LightAt(Chart chart, int i, int j)
    {
        int p = ((chart.Y + j) * Width + chart.X + i) * 4;
        return new Vector3(Decode(Pixels[p]), Decode(Pixels[p + 1]), Decode(Pixels[p + 2]));
    }
}
