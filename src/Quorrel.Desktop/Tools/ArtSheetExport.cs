using Quorrel.Engine;

namespace Quorrel.Desktop.Tools;

/// <summary>Writes the sheet of all the game's pictures, for reviewing the art at a glance.</summary>
public static class ArtSheetExport
{
    public static int Write(string file)
    {
        if (ComposeArtSheet() is not { } sheet)
        {
            Console.Error.WriteLine("error: --art-sheet: this build has no art catalogue yet");
            return 1;
        }
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) file += ".png";
        if (!PictureFile.SavePng(sheet, file))
        {
            Console.Error.WriteLine($"error: --art-sheet: could not write {file}");
            return 1;
        }
        Console.WriteLine($"art sheet -> {file}");
        return 0;
    }

    /// <summary>The composed sheet; connects to the art catalogue's sheet composer once that is part of the game.</summary>
    private static Picture? ComposeArtSheet() => null;
}
