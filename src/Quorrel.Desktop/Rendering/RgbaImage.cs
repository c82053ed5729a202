using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>Lends an RGBA pixel buffer to the window library as an image, for as long as one call needs it.</summary>
internal static class RgbaImage
{
    public static unsafe T Use<T>(byte[] rgba, int width, int height, Func<Image, T> use)
    {
        fixed (byte* data = rgba)
        {
            return use(new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
