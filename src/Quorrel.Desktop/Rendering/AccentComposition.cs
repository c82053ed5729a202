using System.Globalization;
using System.Text;
using HarfBuzzSharp;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Joins letters and the accents written after them as characters of their own ("e" and U+0301, as some systems
/// store names) into the single characters Unicode has for them ("é"): the glyph atlases hold such letters, not
/// the accents alone. An accent with no such letter stays as it is.
/// </summary>
internal static class AccentComposition
{
    public static string Compose(string text)
    {
        if (!HasAccent(text)) return text;
        var composed = new StringBuilder(text.Length);
        Rune? pending = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (pending is { } letter && Rune.GetUnicodeCategory(rune) == UnicodeCategory.NonSpacingMark
                && UnicodeFunctions.Default.TryCompose((uint)letter.Value, (uint)rune.Value, out var joined))
            {
                pending = new Rune(joined);
                continue;
            }
            if (pending is { } done) composed.Append(done.ToString());
            pending = rune;
        }
        if (pending is { } last) composed.Append(last.ToString());
        return composed.ToString();
    }

    // Text fields are drawn every frame: the common text, with no accent of its own, costs one pass and nothing more.
    private static bool HasAccent(string text)
    {
        foreach (var c in text)
            if (char.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) return true;
        return false;
    }
}
