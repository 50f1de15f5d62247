using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// The game's icon, drawn here rather than shipped as a file: an eye open in the dark, on a deep tile. Used for
/// the window and written out for the Linux desktop entry (--icon FILE).
/// </summary>
public static class GameIcon
{
    /// <summary>RGBA pixels, row by row from the top, of a square icon.</summary>
    public static byte[] Pixels(int size)
    {
        var rgba = new byte[size * size * 4];
        float px = 1f / size; // one pixel, for the soft edges
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Centred coordinates from -1 to 1.
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                float tile = Coverage(RoundedSquare(u, v, 0.92f, 0.28f), px);
                float eye = Coverage(MathF.Abs(Ellipse(u, v, 0.78f, 0.42f)) - 0.07f, px);
                float iris = Coverage(MathF.Sqrt(u * u + v * v) - 0.22f, px);
                float pupil = Coverage(MathF.Sqrt(u * u + v * v) - 0.08f, px);
                // Deep tile, a bone-coloured lid, a red iris with a black pupil.
                var c = Mix((18, 14, 16), (222, 208, 186), eye);
                c = Mix(c, (150, 30, 26), iris);
                c = Mix(c, (8, 6, 6), pupil);
                int i = (y * size + x) * 4;
                rgba[i] = (byte)c.R;
                rgba[i + 1] = (byte)c.G;
                rgba[i + 2] = (byte)c.B;
                rgba[i + 3] = (byte)(tile * 255);
            }
        return rgba;
    }

    /// <summary>Gives the window its icon.</summary>
    public static unsafe void SetOnWindow(int size = 64)
    {
        fixed (byte* p = Pixels(size))
            Raylib.SetWindowIcon(AsImage(p, size));
    }

    /// <summary>Writes the icon as a PNG; false when the file could not be written.</summary>
    public static unsafe bool Write(string path, int size = 256)
    {
        fixed (byte* p = Pixels(size))
            return Raylib.ExportImage(AsImage(p, size), path);
    }

    static unsafe Image AsImage(byte* p, int size) =>
        new() { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Signed distance to a square of half-width <paramref name="half"/> with rounded corners.</summary>
    static float RoundedSquare(float u, float v, float half, float radius)
    {
        float qx = MathF.Abs(u) - (half - radius), qy = MathF.Abs(v) - (half - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>Roughly the signed distance to an ellipse (exact on its axes, close enough for a 256-pixel icon).</summary>
    static float Ellipse(float u, float v, float a, float b)
    {
        float k = MathF.Sqrt(u * u / (a * a) + v * v / (b * b));
        return (k - 1) * MathF.Min(a, b);
    }

    static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / (2 * pixel), 0, 1);

    static (float R, float G, float B) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
