using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Services;

/// <summary>Turns PNG or JPEG file contents into a <see cref="Picture"/>; anything else, or a broken file, gives null.</summary>
public static class PictureDecoder
{
    // Larger pictures are refused rather than filling the memory with one download.
    private const int MaxPixels = 4096 * 4096;

    public static unsafe Picture? Decode(byte[] data, string name)
    {
        if (FileType(data) is not { } type) return null;
        var image = Raylib.LoadImageFromMemory(type, data);
        if (image.Data == null) return null;
        try
        {
            if ((long)image.Width * image.Height > MaxPixels) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Picture(name, image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string? FileType(byte[] data)
    {
        if (data.Length > 8 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G') return ".png";
        if (data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ".jpg";
        return null;
    }
}
