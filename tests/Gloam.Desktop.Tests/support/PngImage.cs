/*
 * Decodes a PNG into plain RGB bytes so that tests can compare and measure screenshots. Read walks
 * the chunks, joins the compressed image data, inflates it and undoes the row filters from the top
 * down, because each row may be predicted from the one above. The finished picture is then read
 * through the indexer, which the comparison and luminance methods build on.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gloam.Desktop.Tests.Support;

/// <summary>Reads the game's screenshots: 8-bit RGB or RGBA PNGs without interlacing.</summary>
public sealed class PngImage
{
    PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Three bytes a pixel, rows from the top.</summary>
    public byte[] Rgb { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        // Only the array's own bounds are checked: an x equal to Width reads the first pixel of
        // the next row, and only an index outside the whole picture throws.
        get { int i = (y * Width + x) * 3; return (Rgb[i], Rgb[i + 1], Rgb[i + 2]); }
    }

    /// <summary>
    /// The pixels that differ from another picture of the same size, and those of this one brighter than
    /// <paramref name="litAbove"/> (the sum of the channels), which tells whether the picture shows anything.
    /// </summary>
    public (int Differ, int Lit) Against(PngImage other, int litAbove = 150)
    {
        int differ = 0, lit = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = this[x, y];
                if (p != other[x, y]) differ++;
                // The limit itself is not lit: with 150, a grey of 50, 50, 50 does not count and
                // 51, 50, 50 does.
                if (p.R + p.G + p.B > litAbove) lit++;
            }
        return (differ, lit);
    }

    public float Luminance(int x, int y)
    {
        var (r, g, b) = this[x, y];
        // Rec. 709 weights applied to the stored bytes without undoing gamma, so the result runs
        // from 0 to 255.
        return 0.2126f * r + 0.7152f * g + 0.0722f * b;
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
            throw new InvalidDataException($"{path} is not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // In the header, byte 8 is the bit depth, 9 the colour type and 12 the interlace
                // method.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]} is not read") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Besides its body a chunk has 4 bytes each of length, type and checksum; the checksum
            // is skipped unread.
            pos += 12 + len;
        }
        // The image data is one zlib stream that may be split over several chunks, so it can be
        // inflated only once they are all joined.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by a byte naming its filter: 100 by 2 pixels in RGB take 301 * 2 =
        // 602 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rgb = new byte[width * height * 3];
        // Starts as zeros, which is what the format prescribes as the row above the first.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left, above, and above
                // left; those outside the picture count as 0.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int pred = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
                // Filters work modulo 256, and the cast keeps the low byte: 200 + 100 gives 44.
                line[i] = (byte)(src[i] + pred);
            }
            // Alpha is dropped only here, since the next row's prediction needs the full line,
            // which the swap then makes the previous one.
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 3; k++) rgb[(y * width + x) * 3 + k] = line[x * channels + k];
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgb);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 15
        // the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
