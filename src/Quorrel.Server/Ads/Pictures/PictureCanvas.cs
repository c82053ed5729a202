using Quorrel.Server.Http;

namespace Quorrel.Server.Ads.Pictures;

/// <summary>An RGB picture being painted: gradients, soft circles, rounded boxes and block text, then a PNG.</summary>
public sealed class PictureCanvas
{
    private readonly byte[] rgb;

    public PictureCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        rgb = new byte[width * height * 3];
    }

    public int Width { get; }
    public int Height { get; }

    public byte[] ToPng() => PngEncoder.Rgb(Width, Height, rgb);

    /// <summary>Fills the whole picture from <paramref name="top"/> at the top to <paramref name="bottom"/> at the bottom.</summary>
    public void VerticalGradient(Rgb top, Rgb bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            var colour = Rgb.Mix(top, bottom, Height == 1 ? 0 : y / (float)(Height - 1));
            for (var x = 0; x < Width; x++) Blend(x, y, colour, 1f);
        }
    }

    /// <summary>A filled circle with a one-pixel soft edge, drawn with <paramref name="opacity"/>.</summary>
    public void Circle(float centreX, float centreY, float radius, Rgb colour, float opacity = 1f)
    {
        var (x0, x1) = Span(centreX - radius - 1, centreX + radius + 1, Width);
        var (y0, y1) = Span(centreY - radius - 1, centreY + radius + 1, Height);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var distance = MathF.Sqrt(Square(x + 0.5f - centreX) + Square(y + 0.5f - centreY));
                Blend(x, y, colour, opacity * Math.Clamp(radius - distance + 0.5f, 0f, 1f));
            }
    }

    /// <summary>A filled box with rounded corners; <paramref name="left"/> and <paramref name="top"/> are its top-left corner.</summary>
    public void RoundedBox(float left, float top, float width, float height, float radius, Rgb colour, float opacity = 1f)
    {
        radius = Math.Min(radius, Math.Min(width, height) / 2);
        var (x0, x1) = Span(left, left + width, Width);
        var (y0, y1) = Span(top, top + height, Height);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                // Distance outside the box shrunk by the radius: inside when at most the radius.
                var dx = Math.Max(Math.Max(left + radius - (x + 0.5f), x + 0.5f - (left + width - radius)), 0f);
                var dy = Math.Max(Math.Max(top + radius - (y + 0.5f), y + 0.5f - (top + height - radius)), 0f);
                var distance = MathF.Sqrt(dx * dx + dy * dy);
                Blend(x, y, colour, opacity * Math.Clamp(radius - distance + 0.5f, 0f, 1f));
            }
    }

    /// <summary>One line of block text centred on (<paramref name="centreX"/>, <paramref name="centreY"/>), each block <paramref name="scale"/> pixels.</summary>
    public void Text(string text, float centreX, float centreY, int scale, Rgb colour, Rgb? shadow = null)
    {
        var left = (int)MathF.Round(centreX - PixelFont.WidthOf(text) * scale / 2f);
        var top = (int)MathF.Round(centreY - PixelFont.GlyphHeight * scale / 2f);
        if (shadow is { } under) Blocks(text, left + scale / 2 + 1, top + scale / 2 + 1, scale, under);
        Blocks(text, left, top, scale, colour);
    }

    /// <summary>The largest block size, up to <paramref name="maxScale"/>, at which the text fits into <paramref name="width"/> pixels.</summary>
    public static int ScaleToFit(string text, int width, int maxScale) =>
        Math.Clamp(width / Math.Max(1, PixelFont.WidthOf(text)), 1, maxScale);

    private void Blocks(string text, int left, int top, int scale, Rgb colour)
    {
        for (var i = 0; i < text.Length; i++)
            for (var gy = 0; gy < PixelFont.GlyphHeight; gy++)
                for (var gx = 0; gx < PixelFont.GlyphWidth; gx++)
                    if (PixelFont.IsSet(text[i], gx, gy))
                        FillRect(left + (i * PixelFont.Advance + gx) * scale, top + gy * scale, scale, scale, colour);
    }

    private void FillRect(int left, int top, int width, int height, Rgb colour)
    {
        for (var y = Math.Max(0, top); y < Math.Min(Height, top + height); y++)
            for (var x = Math.Max(0, left); x < Math.Min(Width, left + width); x++) Blend(x, y, colour, 1f);
    }

    private void Blend(int x, int y, Rgb colour, float opacity)
    {
        if (opacity <= 0f) return;
        var i = (y * Width + x) * 3;
        rgb[i] = Mix(rgb[i], colour.R, opacity);
        rgb[i + 1] = Mix(rgb[i + 1], colour.G, opacity);
        rgb[i + 2] = Mix(rgb[i + 2], colour.B, opacity);
    }

    private static byte Mix(byte under, byte over, float opacity) => (byte)MathF.Round(under + (over - under) * Math.Min(opacity, 1f));

    private static (int From, int To) Span(float from, float to, int limit) =>
        (Math.Clamp((int)MathF.Floor(from), 0, limit), Math.Clamp((int)MathF.Ceiling(to), 0, limit));

    private static float Square(float v) => v * v;
}

/// <summary>A colour of 8-bit red, green and blue.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static readonly Rgb White = new(255, 255, 255);

    public static Rgb FromHex(int hex) => new((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);

    public static Rgb Mix(Rgb a, Rgb b, float t) =>
        new((byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t), (byte)MathF.Round(a.B + (b.B - a.B) * t));

    public Rgb Darken(float amount) => Mix(this, new Rgb(0, 0, 0), amount);
    public Rgb Lighten(float amount) => Mix(this, White, amount);
}
