/*
 * Checks the chain of ever smaller copies of an RGBA picture, stored one after another in a single
 * array with the full size first.
 */
using Quorrel.Desktop.Rendering;

namespace Quorrel.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1024, 1024, 11)]
    [InlineData(640, 224, 10)]
    [InlineData(96, 128, 8)]
    [InlineData(1, 1, 1)]
    public void Levels_halve_down_to_one_pixel_and_follow_each_other(int width, int height, int expectedLevels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out var levels);
        Assert.Equal(expectedLevels, levels);
        var expectedBytes = 0;
        // The longer side sets the number of levels. For 640 × 224 the height reaches 1 after 7
        // halvings and stays there, while the width needs 9, which makes 10 levels.
        for (int w = width, h = height, level = 0; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            expectedBytes += w * h * 4;
        Assert.Equal(expectedBytes, chain.Length);
    }

    [Fact]
    public void A_smaller_level_averages_the_four_pixels_each_of_its_pixels_covers()
    {
        // 3 × 2: columns of 0, 100 and 200 in every channel, over two equal rows; the 1 × 1 level covers the first two.
        byte[] rgba = [.. Enumerable.Repeat(new byte[] { 0, 0, 0, 0, 100, 100, 100, 100, 200, 200, 200, 200 }, 2).SelectMany(row => row)];
        var chain = MipChain.Build(rgba, 3, 2, out var levels);

        // 3 × 2 halves to 1 × 1. The first 24 bytes are the picture itself, the last 4 the average
        // (0 + 100 + 0 + 100) / 4 = 50; the column of 200 is left out.
        Assert.Equal(2, levels);
        Assert.Equal(rgba, chain[..24]);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, chain[24..]);
    }
}
