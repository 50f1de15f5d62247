namespace Gloam.Desktop.Rendering;

/// <summary>
/// The grime that darkens surfaces here and there: smooth value noise over a square of <see cref="Cells"/>
/// lattice cells that wraps at its edges, a few texels per cell so that plain bilinear filtering keeps it smooth.
/// </summary>
public static class GrimeTexture
{
    public const int Cells = 64;
    public const int TexelsPerCell = 4;
    public const int Size = Cells * TexelsPerCell;

    /// <summary>The noise in RGBA, grey, row by row; values between 0 and 1 averaging one half.</summary>
    public static byte[] Generate()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                byte v = (byte)Math.Clamp((int)MathF.Round(At((float)x / TexelsPerCell, (float)y / TexelsPerCell) * 255f), 0, 255);
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = 255;
            }
        return px;
    }

    /// <summary>The noise at a point given in lattice cells, smoothstep between the corners' values.</summary>
    public static float At(float u, float v)
    {
        int i = (int)MathF.Floor(u), j = (int)MathF.Floor(v);
        float fu = Smooth(u - i), fv = Smooth(v - j);
        float a = Lattice(i, j), b = Lattice(i + 1, j), c = Lattice(i, j + 1), d = Lattice(i + 1, j + 1);
        return Lerp(Lerp(a, b, fu), Lerp(c, d, fu), fv);
    }

    static float Smooth(float f) => f * f * (3f - 2f * f);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Lattice(int i, int j)
    {
        uint h = (uint)(i & (Cells - 1)) * 73856093u ^ (uint)(j & (Cells - 1)) * 19349663u;
        h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}
