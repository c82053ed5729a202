using System.Numerics;
using Quorrel.Desktop.Options;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;

namespace Quorrel.Desktop.Tools;

/// <summary>Writes the sheet of all the game's pictures, each named underneath, for reviewing the art at a glance.</summary>
public static class ArtSheetExport
{
    private const int LabelHeight = 34;
    private static readonly Color32 LabelColor = Color32.FromHex(0x3B3552);

    public static int Write(string file)
    {
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) file += ".png";
        try
        {
            // Opened before the pictures are painted, so a path that cannot be written is said at once; nothing is cut short.
            if (Path.GetDirectoryName(Path.GetFullPath(file)) is { } folder) Directory.CreateDirectory(folder);
            using (File.Open(file, FileMode.OpenOrCreate, FileAccess.Write)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: --art-sheet: cannot write {file}: {e.Message}");
            return OptionsParser.UsageExitCode;
        }
        var sheet = ArtSheet.Compose(GameArt.Shared, LabelHeight);
        var saved = OffscreenRender.TrySavePng(LabelledSheet(sheet), file);
        if (!saved)
        {
            // The names need the window's font rendering; without a display the pictures alone still help.
            Console.Error.WriteLine("warning: --art-sheet: no window could be opened, so the sheet has no names");
            saved = PictureFile.SavePng(ArtSheet.Compose(GameArt.Shared).Picture, file);
        }
        if (!saved)
        {
            Console.Error.WriteLine($"error: --art-sheet: could not write {file}");
            return 1;
        }
        Console.WriteLine($"art sheet -> {file}");
        return 0;
    }

    /// <summary>A stage the size of the sheet: the sheet's picture with each cell's name in the room left under it.</summary>
    private static Device LabelledSheet(ArtSheet sheet)
    {
        var size = new Vector2(sheet.Picture.Width, sheet.Picture.Height);
        var device = new Device(new DeviceOptions { Name = "art-sheet", CanvasSize = size });
        var root = device.CreateObject("Sheet");
        root.Size = size;
        root.AddComponent(new Image { Picture = sheet.Picture });
        foreach (var cell in sheet.Cells)
        {
            var label = root.AddChild(cell.Name);
            label.Anchor = label.Pivot = Vector2.Zero;
            label.LocalPosition = new Vector2(cell.X - 4, cell.LabelY + 2);
            label.Size = new Vector2(cell.Width + 8, LabelHeight - 4);
            label.AddComponent(new Text { Value = cell.Name, FontSize = 24, Color = LabelColor });
        }
        return device;
    }
}
