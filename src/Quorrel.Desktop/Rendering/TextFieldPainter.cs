using System.Globalization;
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="TextField"/>: a white box unless the object has its own backing graphic, the text (masked for
/// passwords) or the placeholder in grey, and a blinking caret while focused. The text keeps its end in view.
/// </summary>
internal sealed class TextFieldPainter(FontSet fonts)
{
    private const float Padding = 24f;
    private static readonly Color32 Box = new(255, 255, 255);
    private static readonly Color32 Border = new(190, 196, 210);
    private static readonly Color32 FocusBorder = new(66, 133, 244);
    private static readonly Color32 Ink = new(40, 44, 60);
    private static readonly Color32 Placeholder = new(150, 154, 166);

    public void Draw(TextField field, ScreenObject owner, Color32 tint, float worldScale, double time)
    {
        var min = owner.LocalRectMin;
        var size = owner.Size;
        if (owner.GetComponent<Graphic>() is null)
        {
            var outline = RoundedRectOutline.Points(min, size, 16f);
            Paint.FillConvex(outline, Box.Multiply(tint), Box.Multiply(tint), min.Y, size.Y);
            var inner = RoundedRectOutline.Points(min + new Vector2(3), size - new Vector2(6), 13f);
            Paint.FillBand(outline, inner, (field.IsFocused ? FocusBorder : Border).Multiply(tint));
        }

        var font = fonts.Pick(false, field.FontSize * worldScale);
        var fontSize = MathF.Min(field.FontSize, size.Y * 0.8f);
        var showPlaceholder = field.Value.Length == 0;
        var shown = AccentComposition.Compose(showPlaceholder ? field.Placeholder : field.DisplayValue);
        var room = size.X - 2 * Padding;
        // Characters leave at the start, whole: half an emoji would draw as a stray mark.
        while (!showPlaceholder && shown.Length > 0 && FontSet.Measure(font, shown, fontSize) > room)
            shown = shown[StringInfo.GetNextTextElementLength(shown)..];

        var textMin = min + new Vector2(Padding, 0);
        var textSize = new Vector2(room, size.Y);
        var block = TextLayout.Layout(shown, fontSize, textSize, wrap: false, shrinkToFit: showPlaceholder,
            (line, s) => FontSet.Measure(font, line, s));
        TextPainter.DrawBlock(font, block, textMin, textSize, TextAlign.Left, 0.5f, (showPlaceholder ? Placeholder : Ink).Multiply(tint));

        // The caret blinks twice a second at the end of the typed text.
        if (field.IsFocused && time % 1.0 < 0.5)
        {
            var x = textMin.X + (showPlaceholder ? 0 : FontSet.Measure(font, shown, fontSize)) + 3;
            Paint.FillRect(new Vector2(x, min.Y + (size.Y - fontSize) / 2), new Vector2(3, fontSize), Ink.Multiply(tint));
        }
    }
}
