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
        public readonly List<Patch> Patches = new();
        /// <summary>The shares, patch after patch, each row by row.</summary>
        public readonly List<float> Shares = new();
        /// <summary>The brightness the texels were last composed with.</summary>
        public Vector3 Composed;
    }

    public readonly List<Chart> Charts = new();
    public readonly List<Lamp> Lamps = new();
    public int Width, Height;
    /// <summary>The texture's texels, RGBA row by row; kept, so composing again allocates nothing.</summary>
    public byte[] Pixels = [];
    /// <summary>The light summed per texel while composing.</summary>
    public Vector3[] Sum = [];
    /// <summary>Incremented on every composition, so the uploader knows to send the texels again.</summary>
    public int Version;
    /// <summary>The bands of rows composed since the uploader last sent them (first row, rows), kept so composing allocates nothing.</summary>
    public readonly List<(int Top, int Rows)> ChangedRows = new();
    /// <summary>Compositions by changes of brightness since the texels were last summed from all lamps.</summary>
    public int Partials;
    /// <summary>Baked anew: every texel is composed next time.</summary>
    public bool Stale = true;

    /// <summary>Marks rows of the texture composed; the uploader sends them and clears the list.</summary>
    public void Changed(int top, int rows)
    {
        if (ChangedRows.Count > 0 && ChangedRows[0].Rows >= Height) return; // all of it goes anyway
        for (int i = 0; i < ChangedRows.Count; i++)
        {
            var (t, r) = ChangedRows[i];
            if (top < t || top + rows > t + r) continue;
            return; // within rows already to be sent
        }
        ChangedRows.Add((top, rows));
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
