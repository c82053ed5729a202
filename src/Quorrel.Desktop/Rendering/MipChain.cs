namespace Quorrel.Desktop.Rendering;

/// <summary>
/// A picture and its smaller copies down to one pixel, each half the size of the one before (rounded down), laid
/// out one after another as the window library uploads them. Averaging here costs less than asking a software
/// renderer to do it, which compiles a shader for every new kind of texture.
/// </summary>
internal static class MipChain
{
    /// <summary>
    /// The levels of premultiplied <paramref name="pixels"/> of <paramref name="channels"/> bytes each (RGBA unless
    /// told), level 0 first; <paramref name="levels"/> says how many.
    /// </summary>
    public static byte[] Build(byte[] pixels, int width, int height, out int levels, int channels = 4)
    {
        levels = 1;
        var total = pixels.Length;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            total += w * h * channels;
        }
        var chain = new byte[total];
        pixels.CopyTo(chain, 0);
        var source = 0;
        var target = pixels.Length;
        for (int w = width, h = height, level = 1; level < levels; level++)
        {
            var (halfW, halfH) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            Halve(chain, channels, source, w, h, target, halfW, halfH);
            source = target;
            target += halfW * halfH * channels;
            (w, h) = (halfW, halfH);
        }
        return chain;
    }

    /// <summary>Each pixel of the smaller level is the mean of the (up to) four it covers.</summary>
    private static void Halve(byte[] data, int channels, int source, int width, int height, int target, int halfWidth, int halfHeight)
    {
        for (var y = 0; y < halfHeight; y++)
        {
            var y0 = Math.Min(2 * y, height - 1);
            var y1 = Math.Min(2 * y + 1, height - 1);
            for (var x = 0; x < halfWidth; x++)
            {
                var x0 = Math.Min(2 * x, width - 1);
                var x1 = Math.Min(2 * x + 1, width - 1);
                int a = source + (y0 * width + x0) * channels, b = source + (y0 * width + x1) * channels;
                int c = source + (y1 * width + x0) * channels, d = source + (y1 * width + x1) * channels;
                var o = target + (y * halfWidth + x) * channels;
                for (var channel = 0; channel < channels; channel++)
                    data[o + channel] = (byte)((data[a + channel] + data[b + channel] + data[c + channel] + data[d + channel] + 2) >> 2);
            }
        }
    }
}
