using Quorrel.Desktop.Rendering;
using Raylib_cs;

namespace Quorrel.Desktop.Tests;

/// <summary>The game's own font files, rasterised on the processor as the window does before it uploads them.</summary>
public unsafe class FontAtlasTests
{
    private static readonly string FontFolder = SceneRenderer.DefaultFontFolder;

    [Theory]
    [InlineData("Comfortaa-Regular.ttf")]
    [InlineData("Comfortaa-Bold.ttf")]
    public void NamesInLatinGreekAndCyrillicGetTheirOwnGlyphs(string file)
    {
        var path = Path.Combine(FontFolder, file);
        var font = FontAtlas.Rasterise(path, 36, FontCharacters.Read(path), out var atlas);
        try
        {
            foreach (var name in new[] { "Łukasz Wiśniewski", "Jiří Dvořák", "Çağrı Yılmaz İsmail", "Ζωή", "Дмитрий", "Nguyễn" })
            {
                foreach (var rune in name.EnumerateRunes())
                {
                    var glyph = font.Glyphs[Raylib.GetGlyphIndex(font, rune.Value)];
                    Assert.True(glyph.Value == rune.Value, $"{rune} of {name} draws as U+{glyph.Value:X4}");
                    Assert.True(rune.Value == ' ' || glyph.Image.Width > 0, $"{rune} of {name} has no picture");
                    // Laid out with the letter's own width, not that of the "?" it used to draw as.
                    Assert.Equal(glyph.AdvanceX, FontSet.Measure(font, rune.ToString(), 36), 0.01f);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFont(font);
        }
    }

    [Fact]
    public void CharactersTheFontLacksFallBackToOneQuestionMarkEach()
    {
        var path = Path.Combine(FontFolder, "Comfortaa-Regular.ttf");
        var codepoints = FontCharacters.Read(path);
        Assert.DoesNotContain(0x4E2D, codepoints); // 中
        Assert.Contains('?', codepoints);
        var font = FontAtlas.Rasterise(path, 36, codepoints, out var atlas);
        try
        {
            // An emoji (two UTF-16 units) and a CJK letter each take the width of one "?", so layout stays sound.
            Assert.Equal(FontSet.Measure(font, "Ana??", 36), FontSet.Measure(font, "Ana😀中", 36), 0.01f);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFont(font);
        }
    }
}
