using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// A font rasterised at one size, on the processor: its glyph table (with no texture yet) and the atlas the glyphs
/// were drawn into, grey and alpha, premultiplied like every other texture so glyph edges blend correctly.
/// </summary>
internal sealed unsafe record FontAtlas(Font Font, byte[] Pixels, int Width, int Height)
{
    public const int BytesPerPixel = 2;
    // Room around each glyph, so the atlas's smaller mipmap levels do not bleed one glyph into the next.
    private const int Padding = 4;

    /// <summary>The characters of <paramref name="file"/> at <paramref name="size"/> pixels.</summary>
    public static FontAtlas Rasterise(FontFile file, int size)
    {
        var codepoints = file.Codepoints;
        if (codepoints.Length == 0) throw new InvalidDataException($"{file.Path} holds none of the characters the game draws");
        var data = file.Data;
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding };
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
            font.Glyphs = Raylib.LoadFontData(bytes, data.Length, size, wanted, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) throw new InvalidDataException($"{file.Path} is not a font the rasteriser can read");

        var cells = new (int, int)[codepoints.Length];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = (font.Glyphs[i].Image.Width + 2 * Padding, font.Glyphs[i].Image.Height + 2 * Padding);
        var placement = ShelfPacker.Pack(cells);

        // Allocated by the library, which frees it with the font.
        font.Recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * codepoints.Length));
        var pixels = new byte[placement.Width * placement.Height * BytesPerPixel];
        for (var i = 0; i < codepoints.Length; i++)
        {
            var glyph = font.Glyphs[i].Image;
            var (x, y) = (placement.Positions[i].X + Padding, placement.Positions[i].Y + Padding);
            font.Recs[i] = new Rectangle(x, y, glyph.Width, glyph.Height);
            CopyCoverage(glyph, pixels, placement.Width, x, y);
        }
        return new FontAtlas(font, pixels, placement.Width, placement.Height);
    }

    // A glyph's picture is its coverage, one byte a pixel. White text premultiplied: grey and alpha both the coverage.
    private static void CopyCoverage(Image glyph, Span<byte> atlas, int atlasWidth, int x, int y)
    {
        var coverage = new ReadOnlySpan<byte>(glyph.Data, glyph.Width * glyph.Height);
        for (var row = 0; row < glyph.Height; row++)
        {
            var line = atlas.Slice(((y + row) * atlasWidth + x) * BytesPerPixel, glyph.Width * BytesPerPixel);
            var source = coverage.Slice(row * glyph.Width, glyph.Width);
            for (var column = 0; column < source.Length; column++)
                line[2 * column] = line[2 * column + 1] = source[column];
        }
    }
}
