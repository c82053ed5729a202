using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;

namespace Quorrel.Game.Art.Style;

/// <summary>
/// The house style for a solid object: a soft drop shadow, a light-to-dark body, a darker rim and a glossy
/// highlight across the top. Used by pawns, buttons, badges and icons so they all look alike.
/// </summary>
public static class Gloss
{
    public static void Body(Canvas canvas, Shape shape, Color32 colour, float shadowDepth = -1f, bool rim = true)
    {
        var box = shape.Bounds;
        var size = MathF.Min(box.Size.X, box.Size.Y);
        if (shadowDepth < 0) shadowDepth = size * 0.06f;
        if (shadowDepth > 0) canvas.Shadow(shape, new Vector2(0, shadowDepth), shadowDepth * 1.6f, ArtPalette.Shadow);
        canvas.Fill(shape, LinearGradient.Vertical(box, colour.Lighten(0.28f), colour.Darken(0.18f)));
        if (rim) canvas.Stroke(shape.Inflate(-size * 0.015f), size * 0.03f, colour.Darken(0.3f), 0.55f);
        Highlight(canvas, shape);
    }

    /// <summary>A soft white sheen on the upper part of a shape.</summary>
    public static void Highlight(Canvas canvas, Shape shape, float strength = 0.55f)
    {
        var box = shape.Bounds;
        var sheen = new Ellipse(box.Centre.X, box.Min.Y + box.Size.Y * 0.22f, box.Size.X * 0.42f, box.Size.Y * 0.2f)
            .ClipTo(shape.Inflate(-MathF.Min(box.Size.X, box.Size.Y) * 0.06f));
        canvas.Fill(sheen, new LinearGradient(new Vector2(0, box.Min.Y), new Vector2(0, box.Min.Y + box.Size.Y * 0.45f),
            Color32.White.Fade(strength), Color32.White.Fade(0f)));
    }
}
