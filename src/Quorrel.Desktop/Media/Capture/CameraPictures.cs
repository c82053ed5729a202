namespace Quorrel.Desktop.Media.Capture;

/// <summary>Turns a camera's pictures into the RGBA portrait pictures the voice chat sends.</summary>
internal static class CameraPictures
{
    /// <summary>
    /// Converts a packed 4:2:2 picture (Y0 U Y1 V, studio range, BT.601) to RGBA of <paramref name="width"/> ×
    /// <paramref name="height"/>: the middle of the picture cut to the target's shape, each target pixel the average
    /// of the source pixels it covers.
    /// </summary>
    public static byte[] PortraitFromYuyv(ReadOnlySpan<byte> yuyv, int sourceWidth, int sourceHeight, int bytesPerLine, int width, int height)
    {
        // The widest (or tallest) middle part of the source with the target's shape.
        var cropWidth = Math.Min(sourceWidth, sourceHeight * width / height);
        var cropHeight = Math.Min(sourceHeight, sourceWidth * height / width);
        var left = (sourceWidth - cropWidth) / 2;
        var top = (sourceHeight - cropHeight) / 2;
        var rgba = new byte[width * height * 4];
        for (var ty = 0; ty < height; ty++)
        {
            var y0 = top + ty * cropHeight / height;
            var y1 = Math.Max(y0 + 1, top + (ty + 1) * cropHeight / height);
            for (var tx = 0; tx < width; tx++)
            {
                var x0 = left + tx * cropWidth / width;
                var x1 = Math.Max(x0 + 1, left + (tx + 1) * cropWidth / width);
                int sumY = 0, sumU = 0, sumV = 0, count = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    var line = sy * bytesPerLine;
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var pair = line + (sx & ~1) * 2;
                        sumY += yuyv[pair + (sx & 1) * 2];
                        sumU += yuyv[pair + 1];
                        sumV += yuyv[pair + 3];
                        count++;
                    }
                }
                var i = (ty * width + tx) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2]) = ToRgb(sumY / count, sumU / count, sumV / count);
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    /// <summary>BT.601 studio range (luma 16 to 235, chroma 16 to 240) to full-range RGB.</summary>
    public static (byte R, byte G, byte B) ToRgb(int y, int u, int v)
    {
        var c = 1.164 * (y - 16);
        var d = u - 128;
        var e = v - 128;
        return (Clamp(c + 1.596 * e), Clamp(c - 0.392 * d - 0.813 * e), Clamp(c + 2.017 * d));
    }

    private static byte Clamp(double value) => (byte)Math.Clamp(Math.Round(value), 0, 255);
}
