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

    [Theory]
    [InlineData(4)] // RGBA pictures
    [InlineData(2)] // grey and alpha glyph atlases
    public void A_smaller_level_averages_the_four_pixels_each_of_its_pixels_covers(int channels)
    {
        // 3 × 2: columns of 0, 100 and 200 in every channel, over two equal rows; the 1 × 1 level covers the first two.
        byte[] row = [.. new byte[] { 0, 100, 200 }.SelectMany(value => Enumerable.Repeat(value, channels))];
        byte[] pixels = [.. row, .. row];
        var chain = MipChain.Build(pixels, 3, 2, out var levels, channels);

        Assert.Equal(2, levels);
        Assert.Equal(pixels, chain[..pixels.Length]);
        Assert.Equal(Enumerable.Repeat((byte)50, channels), chain[pixels.Length..]);
    }
}
