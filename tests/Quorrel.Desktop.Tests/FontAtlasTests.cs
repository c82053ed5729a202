using Quorrel.Desktop.Rendering;
using Raylib_cs;

namespace Quorrel.Desktop.Tests;

/// <summary>The game's own font files, rasterised on the processor as the window does before it uploads them.</summary>
public unsafe class FontAtlasTests
{
    private static readonly string[] Names = ["Łukasz Wiśniewski", "Jiří Dvořák", "Çağrı Yılmaz İsmail", "Ζωή", "Дмитрий", "Nguyễn"];

    [Theory]
    [InlineData("Comfortaa-Regular.ttf", 36)]
    [InlineData("Comfortaa-Bold.ttf", 36)]
    [InlineData("Comfortaa-Bold.ttf", 144)]
    public void NamesInLatinGreekAndCyrillicDrawWithTheirOwnGlyphsFromOneSoundAtlas(string file, int size)
    {
        var atlas = FontAtlas.Rasterise(new FontFile(Path.Combine(SceneRenderer.DefaultFontFolder, file)), size);
        var font = atlas.Font;
        try
        {
            Assert.InRange(atlas.Width, 1, ShelfPacker.MaxSide);
            Assert.InRange(atlas.Height, 1, ShelfPacker.MaxSide);
            var pixels = atlas.Pixels;
            AssertCellsApartAndInside(atlas);
            foreach (var name in Names)
            {
                foreach (var rune in name.EnumerateRunes())
                {
                    var index = Raylib.GetGlyphIndex(font, rune.Value);
                    var glyph = font.Glyphs[index];
                    Assert.True(glyph.Value == rune.Value, $"{rune} of {name} draws as U+{glyph.Value:X4}");
                    Assert.True(rune.Value == ' ' || Coverage(pixels, atlas.Width, font.Recs[index]) > 0, $"{rune} of {name} is blank in the atlas");
                    // Laid out with the letter's own width, not that of the "?" it used to draw as.
                    Assert.Equal(glyph.AdvanceX, FontSet.Measure(font, rune.ToString(), size), 0.01f);
                }
            }
            // White text, premultiplied: every pixel's grey is its alpha.
            for (var i = 0; i < pixels.Length; i += 2) Assert.True(pixels[i] == pixels[i + 1], $"pixel {i / 2} is not premultiplied");
        }
        finally
        {
            Raylib.UnloadFont(font);
        }
    }

    [Fact]
    public void CharactersTheFontLacksFallBackToOneQuestionMarkEach()
    {
        var file = new FontFile(Path.Combine(SceneRenderer.DefaultFontFolder, "Comfortaa-Regular.ttf"));
        var codepoints = file.Codepoints;
        Assert.DoesNotContain(0x4E2D, codepoints); // 中
        Assert.Contains('?', codepoints);
        var font = FontAtlas.Rasterise(file, 36).Font;
        try
        {
            // An emoji (two UTF-16 units) and a CJK letter each take the width of one "?", so layout stays sound.
            Assert.Equal(FontSet.Measure(font, "Ana??", 36), FontSet.Measure(font, "Ana😀中", 36), 0.01f);
        }
        finally
        {
            Raylib.UnloadFont(font);
        }
    }

    [Fact]
    public void AFileThatIsNoFontIsRefusedWithItsName()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory().FullName, "Broken.ttf");
        File.WriteAllText(path, "not a font");
        var file = new FontFile(path);
        Assert.Empty(file.Codepoints);
        var refusal = Assert.Throws<InvalidDataException>(() => FontAtlas.Rasterise(file, 36));
        Assert.Contains(path, refusal.Message);
    }

    // Each glyph with its padding lies inside the atlas, and no two overlap (mipmaps would blend them).
    private static void AssertCellsApartAndInside(FontAtlas atlas)
    {
        var font = atlas.Font;
        var cells = Enumerable.Range(0, font.GlyphCount).Select(i => font.Recs[i]).Select(r => (
            X0: r.X - font.GlyphPadding, Y0: r.Y - font.GlyphPadding,
            X1: r.X + r.Width + font.GlyphPadding, Y1: r.Y + r.Height + font.GlyphPadding)).ToArray();
        foreach (var c in cells) Assert.True(c.X0 >= 0 && c.Y0 >= 0 && c.X1 <= atlas.Width && c.Y1 <= atlas.Height, $"{c} outside");
        for (var i = 0; i < cells.Length; i++)
            for (var j = i + 1; j < cells.Length; j++)
                Assert.False(cells[i].X0 < cells[j].X1 && cells[j].X0 < cells[i].X1 && cells[i].Y0 < cells[j].Y1 && cells[j].Y0 < cells[i].Y1,
                    $"glyphs {i} and {j} overlap");
    }

    private static int Coverage(byte[] pixels, int width, Rectangle rec)
    {
        var sum = 0;
        for (var y = (int)rec.Y; y < rec.Y + rec.Height; y++)
            for (var x = (int)rec.X; x < rec.X + rec.Width; x++) sum += pixels[(y * width + x) * 2 + 1];
        return sum;
    }
}
