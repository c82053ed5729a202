using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Lends a pixel buffer, RGBA unless told otherwise, to the window library as an image, for as long as one call
/// needs it.
/// </summary>
internal static class RgbaImage
{
    /// <param name="mipmaps">How many levels <paramref name="rgba"/> holds, the full size first (see <see cref="MipChain"/>).</param>
    public static unsafe T Use<T>(byte[] rgba, int width, int height, Func<Image, T> use, int mipmaps = 1,
        PixelFormat format = PixelFormat.UncompressedR8G8B8A8)
    {
        fixed (byte* data = rgba)
        {
            return use(new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = mipmaps,
                Format = format,
            });
        }
    }
}
