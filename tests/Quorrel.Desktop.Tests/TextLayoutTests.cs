using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quorrel.Desktop.Rendering;

namespace Quorrel.Desktop.Tests;

public class TextLayoutTests
{
    // Every character as the user sees it is half as wide as the font is high.
    private static float Measure(string text, float size) => new StringInfo(text).LengthInTextElements * size * 0.5f;

    [Fact]
    public void WrapsAtSpacesAndKeepsExplicitBreaks()
    {
        // At size 10 a character is 5 wide, so a line holds ten: "one two" takes 35, while adding
        // "three" would take 65.
        var block = TextLayout.Layout("one two three\nfour", 10, new Vector2(50, 1000), wrap: true, shrinkToFit: false, Measure);
        Assert.Equal(["one two", "three", "four"], block.Lines);
        Assert.Equal(10, block.FontSize);
    }

    [Theory]
    [InlineData("abcdefghijkl", new[] { "abcde", "fghij", "kl" })]
    // Emoji are two UTF-16 units each, and an accent after a letter that has no accented form is a unit of its own:
    // neither is split.
    [InlineData("😀😀😀😀😀😀😀", new[] { "😀😀😀😀😀", "😀😀" })]
    [InlineData("x\u0301x\u0301x\u0301x\u0301x\u0301x\u0301", new[] { "x\u0301x\u0301x\u0301x\u0301x\u0301", "x\u0301" })]
    public void CutsAWordLongerThanTheLineBetweenWholeCharacters(string word, string[] lines)
    {
        var block = TextLayout.Layout(Regex.Unescape(word), 10, new Vector2(25, 1000), wrap: true, shrinkToFit: false, Measure);
        Assert.Equal(lines.Select(Regex.Unescape), block.Lines);
    }

    [Theory]
    [InlineData("Rene\u0301 Zoe\u0308 Z\u030Cofie", "Ren\u00E9 Zo\u00EB \u017Dofie")]
    [InlineData("Nguye\u0302\u0303n", "Nguy\u1EC5n")] // two accents on one letter, one after the other
    [InlineData("x\u0301", "x\u0301")] // no letter holds that accent: it stays
    public void AccentsTypedAfterTheirLettersAreLaidOutAsTheLettersTheFontHolds(string text, string shown)
    {
        var block = TextLayout.Layout(Regex.Unescape(text), 10, new Vector2(1000, 1000), wrap: true, shrinkToFit: false, Measure);
        Assert.Equal([Regex.Unescape(shown)], block.Lines);
    }

    [Fact]
    public void ACharacterWiderThanTheLineStandsAloneWithoutAnEmptyLine()
    {
        var block = TextLayout.Layout("😀", 10, new Vector2(3, 1000), wrap: true, shrinkToFit: false, Measure);
        Assert.Equal(["😀"], block.Lines);
    }

    [Fact]
    public void WithoutWrapALongLineStaysWhole()
    {
        var block = TextLayout.Layout("one two three", 10, new Vector2(20, 1000), wrap: false, shrinkToFit: false, Measure);
        Assert.Equal(["one two three"], block.Lines);
    }

    [Theory]
    [InlineData("Quorrel", 100, 200, false)]
    [InlineData("a long sentence that needs several lines", 60, 130, true)]
    public void ShrinksUntilTheTextFits(string text, float fontSize, float width, bool wrap)
    {
        // "Quorrel" at size 100 is 350 wide in a box of 200, so its size must drop to about 57.
        // The half unit below allows for rounding.
        var box = new Vector2(width, 80);
        var block = TextLayout.Layout(text, fontSize, box, wrap, shrinkToFit: true, Measure);
        Assert.True(block.FontSize < fontSize);
        Assert.True(block.Height <= box.Y + 0.5f);
        Assert.All(block.Lines, line => Assert.True(Measure(line, block.FontSize) <= box.X + 0.5f, line));
    }

    [Fact]
    public void TextThatFitsKeepsItsSize()
    {
        var block = TextLayout.Layout("Play", 40, new Vector2(400, 100), wrap: false, shrinkToFit: true, Measure);
        Assert.Equal(40, block.FontSize);
    }
}
