using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Rasterises a font at one size into a glyph atlas, on the processor: the font's glyph table and its atlas picture,
/// premultiplied like every other texture so glyph edges blend correctly. <see cref="FontSet"/> uploads the picture.
/// </summary>
internal static unsafe class FontAtlas
{
    // Room around each glyph, so the atlas's smaller mipmap levels do not bleed one glyph into the next.
    private const int Padding = 4;
    // Rectangle packing rather than rows of the font's height: accented capitals (Vietnamese, some Cyrillic) stand
    // taller than the font size and would overlap the row above.
    private const int SkylinePacking = 1;

    /// <summary>The font at <paramref name="fontPath"/> at <paramref name="size"/> pixels; its texture is left unset.</summary>
    public static Font Rasterise(string fontPath, int size, int[] codepoints, out Image atlas)
    {
        var data = File.ReadAllBytes(fontPath);
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding };
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
            font.Glyphs = Raylib.LoadFontData(file, data.Length, size, wanted, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) throw new InvalidDataException($"{fontPath} is not a font the rasteriser can read");
        Rectangle* recs;
        atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codepoints.Length, size, Padding, SkylinePacking);
        font.Recs = recs;
        PremultiplyGrayAlpha(atlas);
        return font;
    }

    // The atlas is white with the glyphs' coverage as alpha: premultiplied, its grey is its alpha.
    private static void PremultiplyGrayAlpha(Image atlas)
    {
        var pixels = new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
        for (var i = 0; i < pixels.Length; i += 2) pixels[i] = pixels[i + 1];
    }
}
