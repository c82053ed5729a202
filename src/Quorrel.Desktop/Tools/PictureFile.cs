using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Tools;

/// <summary>Writes a <see cref="Picture"/> as a PNG file (no window needed).</summary>
public static class PictureFile
{
    public static unsafe bool SavePng(Picture picture, string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        fixed (byte* data = picture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.ExportImage(image, path);
        }
    }
}
