namespace Gloam.Desktop.Rendering;

/// <summary>
/// A texture's smaller levels worked out on the CPU, each texel the average of the 2x2 above it, as a driver's own
/// mipmap pass would. Under a software renderer that pass costs a shader compile per pixel format the first time
/// it runs; handing the driver the whole chain spares it, and the chain can be made on a worker thread.
/// </summary>
public static class MipChain
{
    /// <summary>The levels down to 1x1: the widths and heights halve, never below one.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// The texels of every level one after another, the first a copy of <paramref name="top"/>, in the layout
    /// raylib uploads a many-level image from.
    /// </summary>
    /// <param name="channels">Bytes per texel, each averaged on its own.</param>
    public static byte[] Build(ReadOnlySpan<byte> top, int width, int height, int channels)
    {
        if (width < 1 || height < 1 || channels < 1)
            throw new ArgumentOutOfRangeException(nameof(width), "a texture has at least one texel of one byte");
        if (top.Length != width * height * channels)
            throw new ArgumentException($"{width}x{height} texels of {channels} bytes are {width * height * channels} bytes, not {top.Length}", nameof(top));
        var all = new byte[TexelCount(width, height) * channels];
        top.CopyTo(all);
        int from = 0, to = top.Length;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            Halve(all.AsSpan(from, width * height * channels), width, height, all.AsSpan(to, w * h * channels), w, h, channels);
            from = to;
            to += w * h * channels;
            width = w;
            height = h;
        }
        return all;
    }

    /// <summary>The texels of every level together.</summary>
    static int TexelCount(int width, int height)
    {
        int total = width * height;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            total += width * height;
        }
        return total;
    }

    /// <summary>One level from the one above; a side that is already one texel keeps its single row or column.</summary>
    static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels)
    {
        int dx = sw > 1 ? 1 : 0, dy = sh > 1 ? 1 : 0;
        for (int y = 0; y < dh; y++)
        {
            int row0 = y * 2 * dy, row1 = row0 + dy;
            for (int x = 0; x < dw; x++)
            {
                int col0 = x * 2 * dx, col1 = col0 + dx;
                int a = (row0 * sw + col0) * channels, b = (row0 * sw + col1) * channels;
                int c = (row1 * sw + col0) * channels, d = (row1 * sw + col1) * channels;
                int o = (y * dw + x) * channels;
                for (int k = 0; k < channels; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
