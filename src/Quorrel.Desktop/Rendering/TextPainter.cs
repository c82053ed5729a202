/*
 * Draw and Extent both obtain their lines from Layout, which picks a font for the on-screen size
 * and reuses the text's stored block while its key still matches. Draw then hands the block to the
 * static DrawBlock, which holds no state and also serves text fields that lay out their own lines.
 * The scene renderer uses Extent for an object's redraw bounds, so Extent has to cover whatever
 * DrawBlock paints; a change to placement or outline in one must be matched in the other.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="Text"/> in its rectangle: laid out, aligned, optionally outlined. Layouts are kept per text
/// until something that shapes them changes, since shrinking to fit measures the text many times.
/// </summary>
internal sealed class TextPainter(FontSet fonts)
{
    /// <summary>
    /// Record equality compares every member, so a new input to the layout must be added here or
    /// stale lines are reused. Colours and alignment are absent because DrawBlock applies them
    /// afterwards.
    /// </summary>
    private sealed record LayoutKey(string Value, float FontSize, Vector2 Box, bool Wrap, bool Shrink, int AtlasSize, bool Bold);

    private sealed record CachedLayout(LayoutKey Key, TextBlock Block);

    /// <summary>
    /// Keys are held weakly and matched by reference, so a layout does not keep its text alive.
    /// </summary>
    private readonly ConditionalWeakTable<Text, CachedLayout> layouts = [];

    /// <summary>
    /// Diagonals use 0.7 so that their length, about 0.99, matches the straight directions.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f)];

    public void Draw(Text text, ScreenObject owner, Color32 tint, float worldScale)
    {
        if (text.Value.Length == 0) return;
        var block = Layout(text, owner, worldScale, out var font);
        var color = text.Color.Multiply(tint);
        DrawBlock(font, block, owner.LocalRectMin, owner.Size, text.Align, text.VerticalAlign, color,
            text.OutlineColor?.Multiply(tint));
    }

    /// <summary>The local rectangle the text covers: its box, widened where a line or the outline runs past it.</summary>
    public (Vector2 Min, Vector2 Max) Extent(Text text, ScreenObject owner, float worldScale)
    {
        var min = owner.LocalRectMin;
        var max = min + owner.Size;
        if (text.Value.Length == 0) return (min, max);
        var block = Layout(text, owner, worldScale, out var font);
        var widest = block.Lines.Count == 0 ? 0 : block.Lines.Max(line => FontSet.Measure(font, line, block.FontSize));
        // The full excess goes on both sides because alignment decides where it lands: a 130-wide
        // line in a 100-wide box sticks out 30 to the left when right-aligned, 30 to the right
        // when left-aligned.
        var spill = new Vector2(MathF.Max(0, widest - owner.Size.X), MathF.Max(0, block.Height - owner.Size.Y))
            + new Vector2(OutlineThickness(block.FontSize));
        return (min - spill, max + spill);
    }

    private TextBlock Layout(Text text, ScreenObject owner, float worldScale, out Font font)
    {
        var picked = fonts.Pick(text.Bold, text.FontSize * worldScale);
        // The lambda below captures the local, since an out parameter cannot be captured.
        font = picked;
        var key = new LayoutKey(text.Value, text.FontSize, owner.Size, text.Wrap, text.ShrinkToFit, picked.BaseSize, text.Bold);
        if (!layouts.TryGetValue(text, out var cached) || cached.Key != key)
        {
            cached = new CachedLayout(key, TextLayout.Layout(text.Value, text.FontSize, owner.Size, text.Wrap, text.ShrinkToFit,
                (line, size) => FontSet.Measure(picked, line, size)));
            layouts.AddOrUpdate(text, cached);
        }
        return cached.Block;
    }

    private static float OutlineThickness(float fontSize) => MathF.Max(2f, fontSize * 0.07f);

    /// <summary>Draws laid-out lines in a rectangle; also used by text fields.</summary>
    public static void DrawBlock(Font font, TextBlock block, Vector2 min, Vector2 size, TextAlign align, float verticalAlign,
        Color32 color, Color32? outline = null)
    {
        var spacing = FontSet.Spacing(block.FontSize);
        // Spare height is shared out by verticalAlign, then half the line gap centres the glyphs:
        // box 100, two lines at size 20 (48 high), align 0.5 gives 26 + 2 = 28.
        var y = min.Y + (size.Y - block.Height) * verticalAlign + (block.LineHeight - block.FontSize) / 2;
        foreach (var line in block.Lines)
        {
            var width = FontSet.Measure(font, line, block.FontSize);
            var x = align switch
            {
                TextAlign.Left => min.X,
                TextAlign.Right => min.X + size.X - width,
                _ => min.X + (size.X - width) / 2,
            };
            var position = new Vector2(x, y);
            if (outline is { } outlineColor)
            {
                var thickness = OutlineThickness(block.FontSize);
                // Offset copies go down first so that the text itself covers their middle.
                foreach (var direction in OutlineDirections)
                    Raylib.DrawTextEx(font, line, position + direction * thickness, block.FontSize, spacing, Paint.Premultiplied(outlineColor));
            }
            Raylib.DrawTextEx(font, line, position, block.FontSize, spacing, Paint.Premultiplied(color));
            y += block.LineHeight;
        }
    }
}
