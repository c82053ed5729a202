using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;

namespace Quorrel.Game.Art.Catalogue;

/// <summary>Where one picture sits on the sheet, in sheet pixels, and the room left under it for its label.</summary>
public readonly record struct ArtSheetCell(string Name, int X, int Y, int Width, int Height, int LabelY);

/// <summary>All pictures of the catalogue laid out on one picture, for reviewing the art at a glance.</summary>
public sealed class ArtSheet
{
    private const int SheetWidth = 2048;
    private const int Gap = 16;
    private const int LargestSide = 512;
    private static readonly Color32 Background = Color32.FromHex(0xD8D4E2);
    private static readonly Color32 CellBackground = Color32.FromHex(0xEEEBF4);

    private ArtSheet(Picture picture, IReadOnlyList<ArtSheetCell> cells)
    {
        Picture = picture;
        Cells = cells;
    }

    public Picture Picture { get; }

    /// <summary>Each picture's place; a renderer with a font writes the names at <see cref="ArtSheetCell.LabelY"/>.</summary>
    public IReadOnlyList<ArtSheetCell> Cells { get; }

    /// <summary>
    /// Lays the pictures out in rows on a neutral background; pictures larger than 512 pixels are shown
    /// scaled down. <paramref name="labelHeight"/> reserves that many pixels under each picture for a label.
    /// </summary>
    public static ArtSheet Compose(GameArt art, int labelHeight = 0)
    {
        var cells = new List<ArtSheetCell>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var (name, picture) in art.AllPictures)
        {
            var scale = MathF.Min(1f, LargestSide / (float)Math.Max(picture.Width, picture.Height));
            var w = (int)(picture.Width * scale);
            var h = (int)(picture.Height * scale);
            if (x + w + Gap > SheetWidth)
            {
                x = Gap;
                y += rowHeight + labelHeight + Gap;
                rowHeight = 0;
            }
            cells.Add(new ArtSheetCell(name, x, y, w, h, y + h));
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        var canvas = Canvas.Create("ArtSheet", SheetWidth, y + rowHeight + labelHeight + Gap, SheetWidth);
        canvas.Clear(Background);
        var pictures = art.AllPictures.ToDictionary(p => p.Name, p => p.Picture);
        foreach (var cell in cells)
        {
            var box = new Bounds(new Vector2(cell.X, cell.Y), new Vector2(cell.X + cell.Width, cell.Y + cell.Height));
            canvas.Fill(new RoundedRect(box.Min - new Vector2(6), box.Max + new Vector2(6, 6 + labelHeight), 10), CellBackground);
            canvas.DrawPicture(pictures[cell.Name], box);
        }
        return new ArtSheet(canvas.Target, cells);
    }
}
