/*
 * Checks MipChain, which puts a texture and its successively halved levels into one byte array,
 * largest first. LevelCount gives the number of levels and Build the bytes, each level averaged
 * from the one before it.
 */
using Gloam.Desktop.Rendering;

namespace Gloam.Desktop.Tests.Rendering;

public class MipChainTests
{
    /// <summary>
    /// Halves round down but not below 1: 6x3 goes to 3x1 and then 1x1, which makes 18 + 3 + 1
    /// texels.
    /// </summary>
    public static TheoryData<int, int, int, int> Sizes => new()
    {
        // width, height, levels, texels in all levels
        { 1, 1, 1, 1 },
        { 2, 2, 2, 5 },
        { 4, 1, 3, 4 + 2 + 1 },
        { 1024, 1024, 11, 1398101 },
        { 2048, 1024, 12, 2048 * 1024 + 1024 * 512 + 512 * 256 + 256 * 128 + 128 * 64 + 64 * 32 + 32 * 16 + 16 * 8 + 8 * 4 + 4 * 2 + 2 * 1 + 1 },
        { 6, 3, 3, 18 + 3 + 1 },
    };

    [Theory, MemberData(nameof(Sizes))]
    public void Every_level_down_to_one_texel_is_there_in_the_layout_raylib_uploads(int width, int height, int levels, int texels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(texels * 2, MipChain.Build(new byte[width * height * 2], width, height, 2).Length);
    }

    [Fact]
    public void Each_texel_is_the_rounded_average_of_the_two_by_two_above_it_channel_by_channel()
    {
        // 4x2, two channels: the left block's first channel averages 0,10,20,31 to 15.25, the second stays 255.
        byte[] top =
        {
            0, 255, 10, 255, 100, 0, 200, 0,
            20, 255, 31, 255, 0, 0, 100, 0,
        };
        var all = MipChain.Build(top, 4, 2, 2);

        Assert.Equal(top, all[..16]);
        Assert.Equal(new byte[] { 15, 255, 100, 0 }, all[16..20]); // 2x1
        Assert.Equal(new byte[] { 58, 128 }, all[20..22]); // 1x1: (15+100)/2 and (255+0)/2, rounded
    }

    [Fact]
    public void A_single_row_halves_along_its_length_only()
    {
        var all = MipChain.Build(new byte[] { 10, 20, 30, 41 }, 4, 1, 1);
        // Each level is averaged from the rounded one above: 35.5 becomes 36, then (15 + 36) / 2 =
        // 25.5 becomes 26. The mean of the four original values, 25.25, would have given 25.
        Assert.Equal(new byte[] { 10, 20, 30, 41, 15, 36, 26 }, all);
    }

    /// <summary>
    /// The first case is one byte short of 16. In the other two the byte count does match the
    /// product, zero, so the zero itself has to be refused.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 1, 15)]
    [InlineData(0, 4, 1, 0)]
    [InlineData(2, 2, 0, 0)]
    public void Texels_that_do_not_fit_the_size_are_refused(int width, int height, int channels, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => MipChain.Build(new byte[bytes], width, height, channels));
    }
}
