/*
 * Computes two square RGBA masks on the CPU, white in every texel with the shape held in alpha
 * alone, so that a tint at draw time supplies the colour. Vignette derives alpha directly from a
 * texel's distance to the centre, while Blood gathers overlapping blobs in a float array and turns
 * it into bytes at the end. Both work in fractions of the size and finish in Set, which fixes the
 * byte layout. They share no changing state, so PicturePainter can run them on two worker threads
 * at once.
 */
namespace Gloam.Desktop.Ui;

/// <summary>The interface pictures that are images rather than shapes, drawn in code as white-on-alpha masks to be tinted.</summary>
public static class PictureImages
{
    /// <summary>Every picture the widget layer draws; "panel" (and any other name) is a plain coloured rectangle.</summary>
    public static readonly string[] Names = { "panel", "lock", "hand", "crosshair", "phone", "vignette", "blood", "frame", "level-card" };

    /// <summary>Clear in the middle, thickening to full at the corners.</summary>
    public static byte[] Vignette(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Dividing by the root of 2 puts the corners near 1 and the middle of a side near
                // 0.71, where the final alpha comes to about 0.45.
                float r = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                float a = Smooth(0.35f, 1f, r);
                Set(px, size, x, y, a * a * 0.5f + a * 0.5f);
            }
        return px;
    }

    /// <summary>Splashes and drips gathered towards the edges, the middle left clear to see through.</summary>
    public static byte[] Blood(int size, int seed = 13)
    {
        var alpha = new float[size * size];
        // One seeded sequence feeds every blob, so adding, dropping or reordering a draw changes
        // all the splashes after it.
        var rng = new Random(seed);
        for (int i = 0; i < 70; i++)
        {
            // Blobs sit near an edge.
            float t = (float)rng.NextDouble();
            int side = rng.Next(4);
            // Squaring favours shallow depths: a draw of 0.5 gives 0.075, not 0.15.
            float depth = (float)Math.Pow(rng.NextDouble(), 2) * 0.3f;
            float cx = side switch { 0 => t, 1 => t, 2 => depth, _ => 1 - depth };
            float cy = side switch { 0 => depth, 1 => 1 - depth, 2 => t, _ => t };
            float radius = 0.02f + (float)rng.NextDouble() * 0.09f;
            Blob(alpha, size, cx, cy, radius, rng);
            if (side == 0 && rng.NextDouble() < 0.6)
            {
                float len = 0.1f + (float)rng.NextDouble() * 0.35f;
                float w = radius * 0.25f;
                // Steps of 0.004 are about one texel at size 256, so the dots join into a drip
                // that narrows to 40% of its width.
                for (float d = 0; d < len; d += 0.004f)
                    Blob(alpha, size, cx, cy + d, w * (1 - d / len * 0.6f), null);
            }
        }
        var px = new byte[size * size * 4];
        for (int i = 0; i < alpha.Length; i++) Set(px, size, i % size, i / size, MathF.Min(1, alpha[i]));
        return px;
    }

    static void Blob(float[] alpha, int size, float cx, float cy, float radius, Random? rng)
    {
        // The outline reaches at most 1.37 radii (1 + 0.25 + 0.12), so a box of 1.6 never cuts it.
        int x0 = (int)((cx - radius * 1.6f) * size), x1 = (int)((cx + radius * 1.6f) * size);
        int y0 = (int)((cy - radius * 1.6f) * size), y1 = (int)((cy + radius * 1.6f) * size);
        float wobble = rng == null ? 0 : (float)rng.NextDouble() * 6f;
        for (int y = Math.Max(0, y0); y <= Math.Min(size - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(size - 1, x1); x++)
            {
                float dx = (x + 0.5f) / size - cx, dy = (y + 0.5f) / size - cy;
                float ang = MathF.Atan2(dy, dx);
                float edge = radius * (1 + 0.25f * MathF.Sin(ang * 5 + wobble) + 0.12f * MathF.Sin(ang * 11 + wobble * 2));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = 1 - Smooth(edge * 0.8f, edge, d);
                int i = y * size + x;
                // Taking the maximum keeps overlaps at 0.92 or less; adding would turn the closely
                // spaced drip dots solid.
                alpha[i] = MathF.Max(alpha[i], a * 0.92f);
            }
    }

    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    static void Set(byte[] px, int size, int x, int y, float a)
    {
        int i = (y * size + x) * 4;
        px[i] = px[i + 1] = px[i + 2] = 255;
        px[i + 3] = (byte)Math.Clamp((int)(a * 255), 0, 255);
    }
}
