/*
 * Draws one mouth onto the caller's canvas, below the face centre, choosing the shapes from the
 * FaceMouth value. Open mouths are layered as cavity, then tongue or teeth clipped to it, then an
 * ink outline; closed ones are plain ink strokes. Colours come from FaceColours and the heart from
 * FaceShapes. A value with no case paints nothing.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Faces;

/// <summary>The mouths of the emoji faces, on a 100-unit square with the face centred at (50, 52).</summary>
public static class MouthPainter
{
    public static void Paint(Canvas canvas, FaceMouth mouth, Color32 ink)
    {
        switch (mouth)
        {
            case FaceMouth.Smile:
                // Angles 25 to 155 are centred on 90, straight down, so the lowest point is at 56
                // + 17 = 73.
                canvas.Fill(new Arc(new(50, 56), 17, 25, 130, 5), ink); break;
            case FaceMouth.Grin:
            case FaceMouth.Laugh:
            {
                var big = mouth == FaceMouth.Laugh;
                // Clip first, inflate second: the flat top left by the clip then grows by 1.5 as
                // well, to y = 60.5. The braces keep these locals out of the scope shared by the
                // other cases.
                var open = new Ellipse(50, 62, big ? 22 : 18, big ? 20 : 15).ClipTo(new RoundedRect(0, 62, 100, 40, 0)).Inflate(1.5f);
                canvas.Fill(open, FaceColours.MouthInside);
                canvas.Fill(new Ellipse(50, 62 + (big ? 17 : 13), big ? 12 : 9, 7).ClipTo(open), FaceColours.Tongue);
                canvas.Fill(new RoundedRect(30, 61, 40, 6, 2).ClipTo(open), Color32.White);
                canvas.Stroke(open, 2.5f, ink);
                break;
            }
            case FaceMouth.Frown:
                // Frown uses the upper part of a circle centred low at y = 80, so its crown is at
                // 65.
                canvas.Fill(new Arc(new(50, 80), 15, 205, 130, 5), ink); break;
            case FaceMouth.Flat:
                canvas.Fill(new Capsule(38, 69, 62, 69, 5), ink); break;
            case FaceMouth.Open:
                canvas.Fill(new Ellipse(50, 70, 8, 10), FaceColours.MouthInside);
                canvas.Stroke(new Ellipse(50, 70, 8, 10), 2.5f, ink); break;
            case FaceMouth.Kiss:
                canvas.Fill(Shape.Union(new Arc(new(50, 64), 4.5f, 270, 180, 3.5f), new Arc(new(50, 73), 4.5f, 270, 180, 3.5f)), ink);
                var heart = FaceShapes.Heart(new Vector2(74, 70), 13);
                canvas.Fill(heart, FaceColours.HeartRed); break;
            case FaceMouth.Tongue:
                canvas.Fill(new Ellipse(55, 72, 8, 10).ClipTo(new RoundedRect(0, 66, 100, 40, 0)), FaceColours.Tongue);
                canvas.Fill(new Capsule(55, 70, 55, 78, 1.5f), FaceColours.Tongue.Darken(0.2f));
                canvas.Fill(new Arc(new(50, 54), 16, 30, 120, 5), ink); break;
            case FaceMouth.Teeth:
                var teeth = new RoundedRect(30, 62, 40, 15, 6);
                canvas.Fill(teeth, Color32.White);
                canvas.Fill(Shape.Union(new Capsule(30, 69.5f, 70, 69.5f, 1.5f), new Capsule(40, 62, 40, 77, 1.5f),
                    new Capsule(50, 62, 50, 77, 1.5f), new Capsule(60, 62, 60, 77, 1.5f)).ClipTo(teeth), ink.Fade(0.5f));
                canvas.Stroke(teeth, 2.5f, ink); break;
            case FaceMouth.Wavy:
                canvas.Fill(Shape.Union(new Arc(new(38, 70), 5, 180, 180, 4), new Arc(new(48, 70), 5, 0, 180, 4), new Arc(new(58, 70), 5, 180, 180, 4)), ink); break;
            case FaceMouth.Smirk:
                canvas.Fill(new Arc(new(46, 52), 20, 40, 60, 5), ink);
                canvas.Fill(new Capsule(36, 68, 52, 71, 5), ink); break;
            case FaceMouth.Tiny:
                canvas.Fill(new Circle(50, 70, 4), ink); break;
            case FaceMouth.Jagged:
                var mouthBox = new RoundedRect(30, 62, 40, 14, 4);
                canvas.Fill(mouthBox, FaceColours.MouthInside);
                // The lower edge alternates between y = 68 and 63, giving four points at x = 65,
                // 55, 45 and 35; the clip rounds the outer corners to match the box.
                canvas.Fill(new Polygon(new(30, 62), new(70, 62), new(65, 68), new(60, 63), new(55, 68), new(50, 63), new(45, 68), new(40, 63), new(35, 68)).ClipTo(mouthBox), Color32.White);
                canvas.Stroke(mouthBox, 2.5f, ink); break;
        }
    }
}
