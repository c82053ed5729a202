/*
 * Checks how YUYV camera frames become portrait RGBA pictures. The first test covers the colour
 * formula by itself; the second builds a frame in memory, using colours from the first, and checks
 * which part of it survives cropping and scaling.
 */
using Quorrel.Desktop.Media.Capture;

namespace Quorrel.Desktop.Tests.Media;

public sealed class CameraPicturesTests
{
    [Theory]
    [InlineData(16, 128, 128, 0, 0, 0)]
    [InlineData(235, 128, 128, 255, 255, 255)]
    [InlineData(81, 90, 240, 255, 0, 0)]
    [InlineData(145, 54, 34, 0, 255, 0)]
    [InlineData(41, 240, 110, 0, 0, 255)]
    public void Studio_range_colours_convert_to_their_rgb(int y, int u, int v, int r, int g, int b)
    {
        // In studio range, Y runs from 16 for black to 235 for white, and 128 in U and V means no
        // colour. The tolerance of 2 allows for rounding.
        var (cr, cg, cb) = CameraPictures.ToRgb(y, u, v);
        Assert.True(Math.Abs(cr - r) <= 2 && Math.Abs(cg - g) <= 2 && Math.Abs(cb - b) <= 2, $"({cr}, {cg}, {cb}) against ({r}, {g}, {b})");
    }

    private static readonly (byte Y, byte U, byte V) Red = (81, 90, 240), Green = (145, 54, 34), Blue = (41, 240, 110);

    [Fact]
    public void A_landscape_picture_keeps_its_middle_in_the_portrait_shape()
    {
        // 640 × 480 with padded lines: the middle 300 columns are red above and blue below, the sides green.
        const int width = 640, height = 480, stride = 1344;
        // A line holds 640 × 2 = 1280 bytes of pixels and 64 of padding. A reader that took the
        // width for the stride would slip by 64 bytes per line.
        var yuyv = new byte[stride * height];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x += 2)
        {
            // At full height, the 100 : 160 shape is 480 × 100 / 160 = 300 columns wide, and (640
            // - 300) / 2 = 170 columns go on either side.
            var middle = x >= 170 && x < 470;
            var colour = !middle ? Green : y < height / 2 ? Red : Blue;
            // Four bytes carry two pixels, which share one U and one V; hence the step of 2 and
            // two bytes per column.
            var at = y * stride + x * 2;
            (yuyv[at], yuyv[at + 1], yuyv[at + 2], yuyv[at + 3]) = (colour.Y, colour.U, colour.Y, colour.V);
        }

        var rgba = CameraPictures.PortraitFromYuyv(yuyv, width, height, stride, 100, 160);

        Assert.Equal(100 * 160 * 4, rgba.Length);
        (byte, byte, byte, byte) Pixel(int x, int y) => (rgba[(y * 100 + x) * 4], rgba[(y * 100 + x) * 4 + 1], rgba[(y * 100 + x) * 4 + 2], rgba[(y * 100 + x) * 4 + 3]);
        // A crop that is too wide shows green at column 0 or 99. Rows 79 and 80 lie on either side
        // of the colour change.
        foreach (var x in new[] { 0, 50, 99 })
        {
            Assert.Equal((255, 0, 0, 255), Near(Pixel(x, 0)));
            Assert.Equal((255, 0, 0, 255), Near(Pixel(x, 79)));
            Assert.Equal((0, 0, 255, 255), Near(Pixel(x, 80)));
            Assert.Equal((0, 0, 255, 255), Near(Pixel(x, 159)));
        }
    }

    // Rounds a colour channel to 0 or 255 when it is within a few steps of it.
    private static (int, int, int, int) Near((byte R, byte G, byte B, byte A) p)
    {
        // Other values pass through unchanged, so a failed assertion shows the real channel.
        static int Snap(byte c) => c <= 3 ? 0 : c >= 252 ? 255 : c;
        return (Snap(p.R), Snap(p.G), Snap(p.B), p.A);
    }
}
