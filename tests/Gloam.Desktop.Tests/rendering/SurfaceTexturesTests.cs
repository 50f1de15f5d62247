/*
 * Checks the generated surface patterns and the grime texture as raw RGBA bytes, with no window or
 * graphics device involved in the tests themselves. Brightness is read through helpers that wrap
 * their coordinates, so the texel beyond the last column is the first one, as when the texture
 * tiles. The batch generators are then held byte for byte to the single-pattern generator, which
 * serves as the reference.
 */
using Gloam.Desktop.Rendering;

namespace Gloam.Desktop.Tests.Rendering;

public class SurfaceTexturesTests
{
    public static IEnumerable<object[]> Patterns() => SurfaceTextures.Names.Select(n => new object[] { n });

    /// <summary>
    /// Averages red, green and blue into 0 to 1. Coordinates wrap by remainder, so with size 128 an
    /// x of 128 reads column 0; they must not be negative, because C# keeps the sign of a
    /// remainder.
    /// </summary>
    static float Lum(byte[] px, int size, int x, int y)
    {
        int i = ((y % size) * size + (x % size)) * 4;
        return (px[i] + px[i + 1] + px[i + 2]) / (3f * 255f);
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Each_pattern_repeats_without_a_seam_and_stays_bright_enough_for_the_level_colour_to_show(string name)
    {
        const int size = 128;
        var px = SurfaceTextures.Generate(name, size);
        Assert.Equal(size * size * 4, px.Length);
        float mean = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) mean += Lum(px, size, x, y);
        mean /= size * size;
        Assert.InRange(mean, 0.5f, 1f);

        // The step from the last column to the first is no bigger than the biggest step between two columns inside
        // (planks and stripes draw lines on purpose), and likewise for rows.
        float Step(int a, int b, bool columns)
        {
            // The difference is averaged over the whole line, so a single stray texel at the edge
            // weighs only 1/size of its own step.
            float d = 0;
            for (int i = 0; i < size; i++)
                d += columns ? MathF.Abs(Lum(px, size, a, i) - Lum(px, size, b, i)) : MathF.Abs(Lum(px, size, i, a) - Lum(px, size, i, b));
            return d / size;
        }
        foreach (bool columns in new[] { true, false })
        {
            float inside = 0;
            for (int k = 0; k < size - 1; k++) inside = MathF.Max(inside, Step(k, k + 1, columns));
            float seam = Step(size - 1, 0, columns);
            // The margin is a tenth plus 0.01: an inside step of 0.05 allows a seam of 0.065. The
            // fixed part keeps a nearly flat pattern, whose inside step is close to 0, from
            // failing on rounding.
            Assert.True(seam <= inside * 1.1f + 0.01f, $"{name}: the seam across {(columns ? "x" : "y")} steps {seam:0.000}, inside at most {inside:0.000}");
        }
        Assert.All(Enumerable.Range(0, size * size), i => Assert.Equal(255, px[i * 4 + 3]));
    }

    [Fact]
    public void Patterns_differ_and_an_unknown_name_falls_back_to_plain()
    {
        // Arrays compare by reference, so the bytes become text that Distinct can compare by
        // content.
        var all = SurfaceTextures.Names.Select(n => Convert.ToBase64String(SurfaceTextures.Generate(n, 32))).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(0, SurfaceTextures.IndexOf("velvet"));
        Assert.Equal(0, SurfaceTextures.IndexOf(null));
        Assert.Equal("plain", SurfaceTextures.Names[0]);
        Assert.Equal(SurfaceTextures.Names.Length - 1, SurfaceTextures.IndexOf(SurfaceTextures.Names[^1]));
    }

    [Fact]
    public void Grime_tiles_without_a_seam_stays_smooth_and_averages_one_half()
    {
        var px = GrimeTexture.Generate();
        int size = GrimeTexture.Size;
        Assert.Equal(size * size * 4, px.Length);
        // Only the red channel is read here; green, blue and alpha are not looked at.
        float Grey(int x, int y) => px[((y % size) * size + x % size) * 4] / 255f;
        float mean = 0, largestStep = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                mean += Grey(x, y);
                // across the wrap too: the tile repeats over the whole level
                largestStep = MathF.Max(largestStep, MathF.Max(MathF.Abs(Grey(x + 1, y) - Grey(x, y)), MathF.Abs(Grey(x, y + 1) - Grey(x, y))));
            }
        mean /= size * size;
        Assert.InRange(mean, 0.4f, 0.6f);
        Assert.InRange(largestStep, 0.01f, 0.45f); // it varies, but never jumps from dark to light between texels
        // Moving one whole period forward in x and one back in y must land on the same value, to
        // five decimals because the float additions round.
        Assert.Equal(GrimeTexture.At(3.3f, 7.9f), GrimeTexture.At(3.3f + GrimeTexture.Cells, 7.9f - GrimeTexture.Cells), 5);
    }

    [Fact]
    public void Patterns_made_side_by_side_are_the_bytes_made_one_by_one()
    {
        var all = SurfaceTextures.GenerateAll(64);

        Assert.Equal(SurfaceTextures.Names.Length, all.Length);
        for (int i = 0; i < all.Length; i++)
            Assert.True(all[i].AsSpan().SequenceEqual(SurfaceTextures.Generate(SurfaceTextures.Names[i], 64)), $"\"{SurfaceTextures.Names[i]}\" differs");
    }

    [Fact]
    public void Mipmapped_patterns_start_with_the_pattern_and_hold_every_smaller_level()
    {
        var all = SurfaceTextures.GenerateAllMipmapped(64);

        for (int i = 0; i < all.Length; i++)
        {
            var top = SurfaceTextures.Generate(SurfaceTextures.Names[i], 64);
            // The expected bytes are the full chain built from a 64 by 64 pattern with 4 bytes a
            // texel, so order and length of the levels count too.
            Assert.Equal(MipChain.Build(top, 64, 64, 4), all[i]);
            Assert.True(all[i].AsSpan(0, top.Length).SequenceEqual(top), $"\"{SurfaceTextures.Names[i]}\" lost its full-size level");
        }
    }
}
