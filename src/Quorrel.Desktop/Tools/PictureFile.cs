using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Tools;

/// <summary>Writes a <see cref="Picture"/> as a PNG file (no window needed).</summary>
public static class PictureFile
{
    public static bool SavePng(Picture picture, string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        return RgbaImage.Use(picture.Pixels, picture.Width, picture.Height, image => (bool)Raylib.ExportImage(image, path));
    }
}
