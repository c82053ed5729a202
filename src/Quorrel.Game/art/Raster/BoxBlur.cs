/*
 * Blurs by copying the pixels into a premultiplied float buffer, running BlurLine over rows and
 * columns three times, then dividing the alpha out again and writing back. Keeping floats between
 * passes avoids rounding to bytes each time.
 */
using System.Runtime.CompilerServices;
using Quorrel.Engine;

namespace Quorrel.Game.Art.Raster;

/// <summary>Blurs a picture in place (three box passes per axis approximate a Gaussian), on premultiplied colour.</summary>
public static class BoxBlur
{
    public static void Apply(Picture picture, int radius)
    {
        if (radius <= 0) return;
        int w = picture.Width, h = picture.Height;
        var buffer = new float[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            var a = picture.Pixels[i * 4 + 3] / 255f;
            // Weighting by alpha stops the hidden colour of transparent pixels from bleeding into
            // their neighbours.
            for (var c = 0; c < 3; c++) buffer[i * 4 + c] = picture.Pixels[i * 4 + c] * a;
            buffer[i * 4 + 3] = picture.Pixels[i * 4 + 3];
        }
        var scratch = new float[Math.Max(w, h) * 4];
        for (var pass = 0; pass < 3; pass++)
        {
            for (var y = 0; y < h; y++) BlurLine(buffer, y * w * 4, 4, w, radius, scratch);
            for (var x = 0; x < w; x++) BlurLine(buffer, x * 4, w * 4, h, radius, scratch);
        }
        for (var i = 0; i < w * h; i++)
        {
            var a = buffer[i * 4 + 3];
            // Near-zero alpha would make the division blow up, so such pixels get black. Otherwise
            // colour 200 at alpha 128 is stored as about 100.4 and returns to 200.
            var unpremultiply = a > 0.5f ? 255f / a : 0f;
            for (var c = 0; c < 3; c++) picture.Pixels[i * 4 + c] = (byte)Math.Clamp(buffer[i * 4 + c] * unpremultiply + 0.5f, 0, 255);
            picture.Pixels[i * 4 + 3] = (byte)Math.Clamp(a + 0.5f, 0, 255);
        }
    }

    // One running-sum box pass over a row or column; samples beyond the ends count as transparent.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BlurLine(float[] data, int start, int stride, int count, int radius, float[] scratch)
    {
        var window = 2 * radius + 1;
        for (var c = 0; c < 4; c++)
        {
            var sum = 0f;
            // Primes the window for sample 0, whose left half lies outside the line. With radius 1
            // the window is 3, so a lone 9 becomes 3, 3, 3.
            for (var k = 0; k <= radius && k < count; k++) sum += data[start + k * stride + c];
            for (var i = 0; i < count; i++)
            {
                // Results wait in scratch because the sum must later subtract the unblurred values
                // still in data.
                scratch[i * 4 + c] = sum / window;
                var enter = i + radius + 1;
                var leave = i - radius;
                if (enter < count) sum += data[start + enter * stride + c];
                if (leave >= 0) sum -= data[start + leave * stride + c];
            }
        }
        for (var i = 0; i < count; i++)
        for (var c = 0; c < 4; c++)
            data[start + i * stride + c] = scratch[i * 4 + c];
    }
}
