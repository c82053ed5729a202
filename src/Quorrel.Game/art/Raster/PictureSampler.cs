/*
 * Blends the four pixels around a position, where whole coordinates mean pixel centres. Accumulate
 * sums colour times alpha, and Bilinear divides by the summed alpha.
 */
using System.Runtime.CompilerServices;
using Quorrel.Engine;

namespace Quorrel.Game.Art.Raster;

/// <summary>Reads a picture between pixel centres, weighting colour by alpha so transparent edges do not darken.</summary>
public static class PictureSampler
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color32 Bilinear(Picture picture, float x, float y)
    {
        // Floor, not a plain cast, keeps the fraction in 0 to 1 for negatives: -0.5 gives x0 = -1
        // and fx = 0.5.
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        float r = 0, g = 0, b = 0, a = 0;
        Accumulate(picture, x0, y0, (1 - fx) * (1 - fy), ref r, ref g, ref b, ref a);
        Accumulate(picture, x0 + 1, y0, fx * (1 - fy), ref r, ref g, ref b, ref a);
        Accumulate(picture, x0, y0 + 1, (1 - fx) * fy, ref r, ref g, ref b, ref a);
        Accumulate(picture, x0 + 1, y0 + 1, fx * fy, ref r, ref g, ref b, ref a);
        if (a <= 0f) return Color32.Transparent;
        // Halfway between opaque red and a transparent pixel, a is 127.5 and red stays 255.
        return new Color32((byte)(r / a + 0.5f), (byte)(g / a + 0.5f), (byte)(b / a + 0.5f), (byte)Math.Min(255f, a + 0.5f));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void Accumulate(Picture picture, int x, int y, float weight, ref float r, ref float g, ref float b, ref float a)
    {
        // Pixels outside the picture add nothing, so they count as transparent and the borders
        // fade out.
        if (weight <= 0f || x < 0 || y < 0 || x >= picture.Width || y >= picture.Height) return;
        var i = (y * picture.Width + x) * 4;
        var alpha = picture.Pixels[i + 3] * weight;
        r += picture.Pixels[i] * alpha;
        g += picture.Pixels[i + 1] * alpha;
        b += picture.Pixels[i + 2] * alpha;
        a += alpha;
    }
}
