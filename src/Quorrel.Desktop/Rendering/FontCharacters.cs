using HarfBuzzSharp;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// The characters of a font file worth rasterising: those of the alphabets players write their names and chats in
/// (Latin with its extensions, Greek, Cyrillic) and the marks the game's texts use, as far as the font holds them.
/// Asking the rasteriser for a character the font lacks would give it an empty glyph, drawn as nothing, where a
/// missing one draws as the font's "?".
/// </summary>
internal static class FontCharacters
{
    /// <summary>First and last code point of each block looked for, in order.</summary>
    public static readonly (int First, int Last)[] Blocks =
    [
        (0x0020, 0x007E), // Basic Latin, printable
        (0x00A0, 0x024F), // Latin-1 Supplement, Latin Extended-A and -B
        (0x0250, 0x02FF), // IPA extensions and spacing modifier letters
        (0x0370, 0x03FF), // Greek
        (0x0400, 0x052F), // Cyrillic and its supplement
        (0x1E00, 0x1EFF), // Latin Extended Additional (Vietnamese, Welsh)
        (0x2000, 0x22FF), // punctuation, super- and subscripts, currency, letterlike symbols, number forms, arrows, maths
        (0xFB00, 0xFB06), // Latin ligatures
    ];

    /// <summary>The code points of <see cref="Blocks"/> that the font file <paramref name="data"/> has a glyph for.</summary>
    public static int[] Read(byte[] data)
    {
        using var blob = Blob.FromStream(new MemoryStream(data, writable: false));
        using var face = new Face(blob, 0);
        using var font = new Font(face);
        var held = new List<int>();
        foreach (var (first, last) in Blocks)
            for (var codepoint = first; codepoint <= last; codepoint++)
                if (!char.IsControl((char)codepoint) && font.TryGetGlyph((uint)codepoint, out _)) held.Add(codepoint);
        return [.. held];
    }
}
