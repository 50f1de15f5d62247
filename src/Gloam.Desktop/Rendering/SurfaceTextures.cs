namespace Gloam.Desktop.Rendering;

/// <summary>
/// The game's surface patterns, drawn in code: seamless square tiles in RGBA, bright on average so that the
/// colour a level gives a piece shows through. Unknown names get the plain surface.
/// </summary>
public static class SurfaceTextures
{
    public const int Size = 256;

    public static readonly string[] Names = { "plain", "wood", "concrete", "wallpaper", "noise", "metal", "tiles", "dirt", "fabric" };

    public static int IndexOf(string? name)
    {
        int i = name == null ? -1 : Array.IndexOf(Names, name);
        return i < 0 ? 0 : i;
    }

    /// <summary>Every pattern, in the order of <see cref="Names"/>, made side by side on the worker threads.</summary>
    public static byte[][] GenerateAll(int size = Size) => MakeAll(size, mipmapped: false);

    /// <summary>
    /// Every pattern with its smaller levels below it (<see cref="MipChain"/>), as the card takes it: the driver
    /// then has no mipmap pass of its own to run, which under a software renderer is a shader compile at start-up.
    /// </summary>
    public static byte[][] GenerateAllMipmapped(int size = Size) => MakeAll(size, mipmapped: true);

    static byte[][] MakeAll(int size, bool mipmapped)
    {
        var all = new byte[Names.Length][];
        Parallel.For(0, Names.Length, i =>
        {
            var top = Generate(Names[i], size);
            all[i] = mipmapped ? MipChain.Build(top, size, size, 4) : top;
        });
        return all;
    }

    /// <summary>The pattern's pixels, row by row from the top, four bytes each.</summary>
    public static byte[] Generate(string name, int size = Size)
    {
        var px = new byte[size * size * 4];
        var noise = new TileNoise(size, Seed(name));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                var (r, g, b) = name switch
                {
                    "wood" => Wood(noise, u, v),
                    "concrete" => Grey(Concrete(noise, u, v)),
                    "wallpaper" => Wallpaper(noise, u, v),
                    "noise" => Grey(0.78f + 0.22f * noise.Fbm(u, v, 8, 4)),
                    "metal" => Grey(Metal(noise, u, v)),
                    "tiles" => Grey(Tiles(noise, u, v)),
                    "dirt" => Dirt(noise, u, v),
                    "fabric" => Grey(Fabric(noise, u, v)),
                    _ => (1f, 1f, 1f),
                };
                int i = (y * size + x) * 4;
                px[i] = ToByte(r);
                px[i + 1] = ToByte(g);
                px[i + 2] = ToByte(b);
                px[i + 3] = 255;
            }
        return px;
    }

    static int Seed(string name)
    {
        int h = 17;
        foreach (char c in name) h = h * 31 + c;
        return h;
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    static (float, float, float) Grey(float f) => (f, f, f);
    static float Frac(float f) => f - MathF.Floor(f);

    /// <summary>Four planks across the tile, each with its own shade, grain lines and a dark seam.</summary>
    static (float, float, float) Wood(TileNoise n, float u, float v)
    {
        float planks = v * 4f;
        int plank = (int)MathF.Floor(planks);
        float across = Frac(planks);
        float shade = 0.82f + 0.16f * n.Lattice(plank * 7 + 3);
        float warp = n.Fbm(u, v, 4, 3) * 3f;
        float grain = 0.5f + 0.5f * MathF.Sin((across * 9f + warp + plank * 1.7f) * MathF.PI * 2f);
        float f = shade * (0.78f + 0.22f * grain) * (0.9f + 0.1f * n.Fbm(u, v, 16, 2));
        float seam = MathF.Min(across, 1 - across);
        if (seam < 0.03f) f *= 0.45f;
        // Knots here and there.
        float knot = n.Fbm(u, v, 16, 1);
        if (knot > 0.9f) f *= 0.78f;
        return (f, f * 0.88f, f * 0.74f);
    }

    static float Concrete(TileNoise n, float u, float v)
    {
        float f = 0.72f + 0.2f * n.Fbm(u, v, 4, 5);
        float speck = n.Fbm(u, v, 64, 1);
        if (speck > 0.78f) f -= 0.12f;
        else if (speck < 0.12f) f += 0.06f;
        float stain = n.Fbm(u, v, 1, 4);
        f *= 0.9f + 0.1f * stain;
        return f;
    }

    /// <summary>Faded stripes with a small repeated motif, water stains and a dirty lower edge.</summary>
    static (float, float, float) Wallpaper(TileNoise n, float u, float v)
    {
        float stripe = Frac(u * 8f);
        float f = stripe < 0.5f ? 0.9f : 0.8f;
        float cx = Frac(u * 8f) - 0.5f, cy = Frac(v * 8f + (MathF.Floor(u * 8f) % 2) * 0.5f) - 0.5f;
        float motif = MathF.Sqrt(cx * cx * 4f + cy * cy);
        if (motif < 0.18f && motif > 0.1f) f -= 0.14f;
        f *= 0.85f + 0.15f * n.Fbm(u, v, 8, 4);
        float stain = n.Fbm(u, v + 0.5f, 2, 4);
        if (stain > 0.6f) f *= 1f - (stain - 0.6f) * 1.1f;
        return (f, f * 0.95f, f * 0.82f);
    }

    static float Metal(TileNoise n, float u, float v)
    {
        float brushed = n.Fbm(0.37f, v, 128, 2) * 0.6f + n.Fbm(u, v, 8, 2) * 0.4f;
        float f = 0.7f + 0.18f * brushed;
        float rust = n.Fbm(u, v, 4, 4);
        if (rust > 0.66f) f *= 0.75f;
        // Rivets along the edges of the plate.
        float ex = MathF.Min(u, 1 - u), ey = MathF.Min(v, 1 - v);
        float rx = Frac(v * 4f) - 0.5f, ry = Frac(u * 4f) - 0.5f;
        if ((ex < 0.06f && MathF.Abs(rx) < 0.05f && MathF.Abs(ex - 0.03f) < 0.02f) ||
            (ey < 0.06f && MathF.Abs(ry) < 0.05f && MathF.Abs(ey - 0.03f) < 0.02f)) f = 0.95f;
        if (ex < 0.008f || ey < 0.008f) f *= 0.6f;
        return f;
    }

    static float Tiles(TileNoise n, float u, float v)
    {
        float tu = u * 4f, tv = v * 4f;
        int ix = (int)MathF.Floor(tu), iy = (int)MathF.Floor(tv);
        float gx = Frac(tu), gy = Frac(tv);
        float grout = MathF.Min(MathF.Min(gx, 1 - gx), MathF.Min(gy, 1 - gy));
        if (grout < 0.035f) return 0.45f + 0.1f * n.Fbm(u, v, 32, 2);
        float f = 0.86f + 0.1f * n.Lattice(ix * 13 + iy * 7) + 0.04f * n.Fbm(u, v, 32, 2);
        float crack = n.Fbm(u, v, 8, 3);
        if (MathF.Abs(crack - 0.5f) < 0.008f) f *= 0.6f;
        return f;
    }

    static (float, float, float) Dirt(TileNoise n, float u, float v)
    {
        float f = 0.6f + 0.3f * n.Fbm(u, v, 8, 5);
        float pebble = n.Fbm(u, v, 32, 1);
        if (pebble > 0.8f) f += 0.15f;
        return (f, f * 0.9f, f * 0.75f);
    }

    static float Fabric(TileNoise n, float u, float v)
    {
        float wu = MathF.Sin(u * MathF.PI * 2 * 64), wv = MathF.Sin(v * MathF.PI * 2 * 64);
        bool over = ((int)MathF.Floor(u * 64) + (int)MathF.Floor(v * 64)) % 2 == 0;
        float thread = over ? 0.5f + 0.5f * MathF.Abs(wv) : 0.5f + 0.5f * MathF.Abs(wu);
        return (0.72f + 0.16f * thread) * (0.85f + 0.15f * n.Fbm(u, v, 4, 3));
    }

    /// <summary>Value noise that wraps at the tile's edges, so the pattern repeats without a seam.</summary>
    sealed class TileNoise
    {
        readonly float[] table = new float[1024];

        public TileNoise(int size, int seed)
        {
            var rng = new System.Random(seed);
            for (int i = 0; i < table.Length; i++) table[i] = (float)rng.NextDouble();
        }

        public float Lattice(int i) => table[i & (1023)];

        float Cell(int x, int y, int period)
        {
            int wx = (x % period + period) % period, wy = (y % period + period) % period;
            return Lattice((wx * 73856093) ^ (wy * 19349663) ^ (period * 83492791));
        }

        /// <summary>Smooth noise with <paramref name="period"/> cells across the tile.</summary>
        public float Value(float u, float v, int period)
        {
            float x = u * period, y = v * period;
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            float a = Cell(x0, y0, period), b = Cell(x0 + 1, y0, period);
            float c = Cell(x0, y0 + 1, period), d = Cell(x0 + 1, y0 + 1, period);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        /// <summary>Octaves of noise, each twice as fine; the result stays within 0..1.</summary>
        public float Fbm(float u, float v, int period, int octaves)
        {
            float sum = 0, amp = 0.5f, norm = 0;
            int p = Math.Max(1, period);
            for (int o = 0; o < octaves; o++)
            {
                sum += Value(u, v, p) * amp;
                norm += amp;
                amp *= 0.5f;
                p *= 2;
            }
            return sum / norm;
        }
    }
}
