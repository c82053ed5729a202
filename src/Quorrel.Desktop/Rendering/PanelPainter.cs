/*
 * Fills the rounded outline with the gradient, then lays the border band over its edge, so a
 * translucent border shows the fill beneath.
 */
using Quorrel.Engine;

namespace Quorrel.Desktop.Rendering;

/// <summary>Draws a <see cref="Panel"/>: a rounded rectangle with a vertical gradient and a border inside its edge.</summary>
internal static class PanelPainter
{
    public static void Draw(Panel panel, ScreenObject owner, Color32 tint)
    {
        var min = owner.LocalRectMin;
        var size = owner.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var outline = RoundedRectOutline.Points(min, size, panel.CornerRadius);
        var top = panel.Color.Multiply(tint);
        var bottom = (panel.BottomColor ?? panel.Color).Multiply(tint);
        Paint.FillConvex(outline, top, bottom, min.Y, size.Y);

        // A border wider than half the shorter side would give the inner rectangle a negative
        // size.
        var width = MathF.Min(panel.BorderWidth, MathF.Min(size.X, size.Y) / 2);
        if (width <= 0 || panel.BorderColor.A == 0) return;
        var inset = new System.Numerics.Vector2(width);
        // FillBand joins the outlines index by index, so both need equally many points.
        var inner = RoundedRectOutline.Points(min + inset, size - 2 * inset, panel.CornerRadius - width);
        Paint.FillBand(outline, inner, panel.BorderColor.Multiply(tint));
    }
}
