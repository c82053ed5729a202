using System.Globalization;
using System.Numerics;

namespace Quorrel.Desktop.Rendering;

/// <summary>Lines of a text at the font size they are drawn with.</summary>
public sealed record TextBlock(float FontSize, IReadOnlyList<string> Lines)
{
    public float LineHeight => FontSize * TextLayout.LineSpacing;
    public float Height => Lines.Count * LineHeight;
}

/// <summary>
/// Breaks a text into lines for a rectangle: explicit line breaks always, word wrap when asked, and when shrinking
/// is allowed, smaller font sizes until everything fits. Widths come from <c>measure(text, fontSize)</c>.
/// </summary>
public static class TextLayout
{
    public const float LineSpacing = 1.2f;
    private const float ShrinkStep = 0.92f;
    private const float SmallestFontSize = 10f;

    public static TextBlock Layout(string text, float fontSize, Vector2 box, bool wrap, bool shrinkToFit, Func<string, float, float> measure)
    {
        text = AccentComposition.Compose(text);
        var block = Break(text, fontSize, box.X, wrap, measure);
        while (shrinkToFit && !Fits(block, box, measure) && block.FontSize * ShrinkStep >= SmallestFontSize)
            block = Break(text, block.FontSize * ShrinkStep, box.X, wrap, measure);
        return block;
    }

    private static bool Fits(TextBlock block, Vector2 box, Func<string, float, float> measure) =>
        block.Height <= box.Y + 0.5f && block.Lines.All(line => measure(line, block.FontSize) <= box.X + 0.5f);

    private static TextBlock Break(string text, float fontSize, float width, bool wrap, Func<string, float, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrap) WrapParagraph(paragraph, fontSize, width, measure, lines);
            else lines.Add(paragraph);
        }
        return new TextBlock(fontSize, lines);
    }

    private static void WrapParagraph(string paragraph, float fontSize, float width, Func<string, float, float> measure, List<string> lines)
    {
        var line = "";
        foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate, fontSize) <= width)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            // A word wider than the whole line is cut where it overflows, between characters as the user sees them.
            while (StringInfo.GetNextTextElementLength(line) < line.Length && measure(line, fontSize) > width)
            {
                var fit = LongestFittingPrefix(line, fontSize, width, measure);
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        lines.Add(line);
    }

    // In UTF-16 units: at least the first character, and never the whole word (which does not fit).
    private static int LongestFittingPrefix(string word, float fontSize, float width, Func<string, float, float> measure)
    {
        var length = StringInfo.GetNextTextElementLength(word);
        while (true)
        {
            var next = length + StringInfo.GetNextTextElementLength(word, length);
            if (next >= word.Length || measure(word[..next], fontSize) > width) return length;
            length = next;
        }
    }
}
