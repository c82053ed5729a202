/*
 * Paints pawns and the highlight ring by layering filled shapes, back to front, on a new canvas
 * whose target picture is returned. Pawn and Joint both go through DrawPawn, varying only origin,
 * scale and colour. Later fills cover earlier ones, so the order of the calls is part of the
 * design.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Pieces;

/// <summary>Glossy pin-shaped pawns, a pair of them for a joint, and the ring around a movable pawn.</summary>
public static class PawnPainter
{
    public const int Width = 96;
    public const int Height = 128;

    public static Picture Pawn(string name, Color32 colour)
    {
        // Units across equal pixels across, so one drawing unit is one pixel here and DrawPawn's
        // design sizes apply directly.
        var canvas = Canvas.Create(name, Width, Height, Width);
        DrawPawn(canvas, new Vector2(48, 0), 1f, colour);
        return canvas.Target;
    }

    /// <summary>Two pawns of one colour standing together, drawn on the same 96 × 128 frame as one pawn.</summary>
    public static Picture Joint(string name, Color32 colour)
    {
        var canvas = Canvas.Create(name, Width, Height, Width);
        // The darker pawn goes first so the front one overlaps it. At 0.78 the rimmed skirt
        // reaches about 31 units either side, so centres 33 and 63 span roughly 2 to 94 of the 96
        // available.
        DrawPawn(canvas, new Vector2(33, 10), 0.78f, colour.Darken(0.08f));
        DrawPawn(canvas, new Vector2(63, 20), 0.78f, colour);
        return canvas.Target;
    }

    /// <summary>A glowing ring drawn under and around a pawn that may move.</summary>
    public static Picture HighlightRing(string name, int size)
    {
        var canvas = Canvas.Create(name, size, size, 100);
        var centre = new Vector2(50);
        canvas.Fill(new Circle(centre, 40).Outline(14), Color32.White.Fade(0.45f), softness: 8);
        canvas.Fill(new Circle(centre, 40).Outline(7), new RadialGradient(centre, 46, Color32.White, ArtPalette.Gold));
        canvas.Stroke(new Circle(centre, 40), 2.5f, Color32.White);
        for (var i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees close the circle; the distance 40 matches the ring's
            // radius, keeping each dot centred on the band.
            var dot = centre + Arc.Direction(i * 45f) * 40;
            canvas.Fill(new Circle(dot, 3.2f), Color32.White);
        }
        return canvas.Target;
    }

    // The pawn is drawn at a design size of 96 × 128 units; origin is the top centre of that frame.
    private static void DrawPawn(Canvas canvas, Vector2 origin, float scale, Color32 colour)
    {
        Vector2 P(float x, float y) => origin + new Vector2(x * scale, y * scale);
        float S(float v) => v * scale;

        canvas.Fill(new Ellipse(P(0, 116), S(34), S(8)), ArtPalette.Shadow, softness: S(6));

        var skirt = new Ellipse(P(0, 104), S(36), S(13));
        var body = new Polygon(P(-13, 52), P(13, 52), P(30, 102), P(-30, 102)).Inflate(S(3));
        var collar = new Ellipse(P(0, 54), S(20), S(7));
        var head = new Circle(P(0, 33), S(25));
        // Merging the parts first gives one continuous rim; inflating each part separately would
        // draw rim lines across the joins.
        var silhouette = Shape.Union(skirt, body, collar, head);

        // Must precede the coloured parts: they hide its inside and leave a white border 3.5
        // design units wide.
        canvas.Fill(silhouette.Inflate(S(3.5f)), Color32.White);
        canvas.Stroke(silhouette.Inflate(S(3.5f)), S(1.6f), colour.Darken(0.45f), 0.5f);
        canvas.Fill(skirt, LinearGradient.Vertical(skirt.Bounds, colour, colour.Darken(0.35f)));
        // The ramp runs across x -30 to 30, so the stop at 0.35 puts the lightest stripe at x =
        // -9, left of centre like the head's highlight.
        canvas.Fill(body, new LinearGradient(P(-30, 0), P(30, 0), new ColourRamp(
            (0f, colour.Darken(0.1f)), (0.35f, colour.Lighten(0.3f)), (1f, colour.Darken(0.3f)))));
        canvas.Fill(collar, LinearGradient.Vertical(collar.Bounds, colour.Lighten(0.2f), colour.Darken(0.2f)));
        canvas.Fill(head, new RadialGradient(P(-8, 22), S(34), new ColourRamp(
            (0f, colour.Lighten(0.55f)), (0.45f, colour), (1f, colour.Darken(0.3f)))));
        canvas.Fill(new Ellipse(P(-8, 21), S(10), S(7)).Rotate(-30, P(-8, 21)), Color32.White.Fade(0.8f), softness: S(2));
        canvas.Fill(new Ellipse(P(-10, 80), S(4), S(14)).Rotate(12, P(-10, 80)), Color32.White.Fade(0.35f), softness: S(2));
    }
}
