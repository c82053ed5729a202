namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Places rectangles (glyph pictures with their padding) side by side in rows, tallest first, on a sheet as wide as
/// the smallest power of two that could hold them all and only as tall as the rows need: a glyph atlas then takes
/// about the glyphs' own area instead of a square sized for a row of the font's full height per glyph.
/// </summary>
internal static class ShelfPacker
{
    /// <summary>The longest side a texture may have on the graphics cards the game supports.</summary>
    public const int MaxSide = 4096;

    public readonly record struct Placement(int Width, int Height, (int X, int Y)[] Positions);

    public static Placement Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        var area = sizes.Sum(s => (long)s.Width * s.Height);
        var widest = sizes.Count == 0 ? 1 : sizes.Max(s => s.Width);
        var width = (int)Math.Min(MaxSide, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, Math.Ceiling(Math.Sqrt(area)))));
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width);

        var positions = new (int X, int Y)[sizes.Count];
        int x = 0, y = 0, rowHeight = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            positions[i] = (x, y);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        var height = Math.Max(1, y + rowHeight);
        if (height > MaxSide || widest > MaxSide)
            throw new InvalidOperationException($"{sizes.Count} glyphs need more than a {MaxSide}x{MaxSide} atlas");
        return new Placement(width, height, positions);
    }
}
