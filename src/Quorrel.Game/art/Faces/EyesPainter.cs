/*
 * Draws the eyes of one emoji face straight onto the caller's canvas. Paint picks a case from the
 * FaceEyes value and layers fills and strokes from back to front, so statement order within a case
 * decides what covers what. Cases with plain pupils go through DotEye, and the heart outline comes
 * from FaceShapes. The caller's ink colours the pupils, brows and lines, while hearts, stars,
 * coins and sunglasses bring their own colours. A value with no case leaves the canvas untouched.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Faces;

/// <summary>The eyes of the emoji faces, on a 100-unit square with the face centred at (50, 52).</summary>
public static class EyesPainter
{
    public static void Paint(Canvas canvas, FaceEyes eyes, Color32 ink)
    {
        // Eye centres sit 15 units either side of x = 50 and 8 above the face centre. Sunglasses,
        // Sleepy, Single and the brows use literal coordinates, so moving these two points does
        // not move them.
        Vector2 left = new(35, 44), right = new(65, 44);
        switch (eyes)
        {
            case FaceEyes.Dots:
                DotEye(canvas, left, ink); DotEye(canvas, right, ink); break;
            case FaceEyes.Happy:
                // The arc runs from 200 to 340 degrees, centred on 270, which is up because y
                // grows downwards. Lowering its centre by 5 puts the crown at 44 + 5 - 8 = 41,
                // close to the eye line.
                canvas.Fill(new Arc(left + new Vector2(0, 5), 8, 200, 140, 4.5f), ink);
                canvas.Fill(new Arc(right + new Vector2(0, 5), 8, 200, 140, 4.5f), ink); break;
            case FaceEyes.Closed:
                canvas.Fill(new Arc(left - new Vector2(0, 3), 8, 20, 140, 4.5f), ink);
                canvas.Fill(new Arc(right - new Vector2(0, 3), 8, 20, 140, 4.5f), ink); break;
            case FaceEyes.Hearts:
                foreach (var at in new[] { left, right })
                {
                    var heart = FaceShapes.Heart(at + new Vector2(0, -1), 18);
                    canvas.Fill(heart, LinearGradient.Vertical(heart.Bounds, FaceColours.HeartRed.Lighten(0.3f), FaceColours.HeartRed.Darken(0.1f)));
                    canvas.Fill(new Circle(at + new Vector2(-4, -4), 2), Color32.White.Fade(0.8f));
                }
                break;
            case FaceEyes.Stars:
                foreach (var at in new[] { left, right })
                {
                    // Inflating before Bounds is read makes the gradient span the enlarged star
                    // rather than its core.
                    var star = Polygon.Star(at, 11, 5).Inflate(1);
                    canvas.Fill(star, LinearGradient.Vertical(star.Bounds, ArtPalette.Gold.Lighten(0.5f), ArtPalette.Orange));
                    canvas.Stroke(star, 1.2f, ArtPalette.Orange.Darken(0.3f));
                }
                break;
            case FaceEyes.Wink:
                DotEye(canvas, left, ink);
                canvas.Fill(new Arc(right + new Vector2(0, 5), 8, 200, 140, 4.5f), ink); break;
            case FaceEyes.Sunglasses:
                // One union of lenses, bridge and arms gives a single gradient across the whole
                // pair. The bridge runs from x = 44 to 56 and so overlaps the lenses, which end at
                // 46 and start at 54.
                var lens = Shape.Union(new RoundedRect(20, 36, 26, 17, 7), new RoundedRect(54, 36, 26, 17, 7), new Capsule(44, 40, 56, 40, 4),
                    new Capsule(13, 38, 22, 39, 3.5f), new Capsule(78, 39, 87, 38, 3.5f));
                canvas.Fill(lens, LinearGradient.Vertical(lens.Bounds, Color32.FromHex(0x4A4A66), Color32.FromHex(0x15152A)));
                canvas.Fill(new Capsule(25, 41, 31, 39, 2.5f), Color32.White.Fade(0.7f));
                canvas.Fill(new Capsule(59, 41, 65, 39, 2.5f), Color32.White.Fade(0.7f)); break;
            case FaceEyes.Wide:
            case FaceEyes.Rolling:
                foreach (var at in new[] { left, right })
                {
                    canvas.Fill(new Ellipse(at, 9, 11), Color32.White);
                    canvas.Stroke(new Ellipse(at, 9, 11), 1.5f, ink.Fade(0.5f));
                    // Rolling lifts the pupil by 5. For the left eye it lands at (36, 39) with its
                    // top at 34.5, still inside the white, whose top is 44 - 11 = 33.
                    var pupil = at + (eyes == FaceEyes.Rolling ? new Vector2(1, -5) : new Vector2(0, 1));
                    canvas.Fill(new Circle(pupil, 4.5f), ink);
                    canvas.Fill(new Circle(pupil + new Vector2(-1.5f, -1.5f), 1.4f), Color32.White);
                }
                break;
            case FaceEyes.Crossed:
                foreach (var at in new[] { left, right })
                    canvas.Fill(Shape.Union(new Capsule(at - new Vector2(6), at + new Vector2(6), 4.5f),
                        new Capsule(at + new Vector2(6, -6), at + new Vector2(-6, 6), 4.5f)), ink);
                break;
            case FaceEyes.Frowning:
                // Dropping the pupils by 3 makes room for the brows, whose inner ends slope down
                // to y = 37.
                DotEye(canvas, left + new Vector2(0, 3), ink); DotEye(canvas, right + new Vector2(0, 3), ink);
                canvas.Fill(new Capsule(24, 30, 42, 37, 5), ink);
                canvas.Fill(new Capsule(76, 30, 58, 37, 5), ink); break;
            case FaceEyes.Worried:
                DotEye(canvas, left + new Vector2(0, 3), ink); DotEye(canvas, right + new Vector2(0, 3), ink);
                canvas.Fill(new Capsule(25, 35, 41, 29, 4), ink);
                canvas.Fill(new Capsule(75, 35, 59, 29, 4), ink); break;
            case FaceEyes.Sleepy:
                canvas.Fill(new Capsule(27, 46, 43, 46, 4.5f), ink);
                canvas.Fill(new Capsule(57, 46, 73, 46, 4.5f), ink); break;
            case FaceEyes.Glasses:
                DotEye(canvas, left, ink); DotEye(canvas, right, ink);
                var frames = Shape.Union(new Circle(left, 12).Outline(3.5f), new Circle(right, 12).Outline(3.5f), new Arc(new(50, 46), 5, 200, 140, 3));
                canvas.Fill(frames, ArtPalette.Ink); break;
            case FaceEyes.Coins:
                foreach (var at in new[] { left, right })
                {
                    var coin = new Circle(at, 10);
                    canvas.Fill(coin, LinearGradient.Vertical(coin.Bounds, ArtPalette.Gold.Lighten(0.4f), ArtPalette.Orange));
                    canvas.Stroke(coin.Inflate(-3), 2, ArtPalette.Orange.Darken(0.2f));
                }
                break;
            case FaceEyes.Single:
                var eye = new Circle(50, 42, 15);
                canvas.Fill(eye, Color32.White);
                canvas.Stroke(eye, 2, ink.Fade(0.5f));
                canvas.Fill(new Circle(52, 43, 7), ink);
                canvas.Fill(new Circle(49, 40, 2.2f), Color32.White); break;
        }
    }

    private static void DotEye(Canvas canvas, Vector2 at, Color32 ink)
    {
        canvas.Fill(new Ellipse(at, 5.5f, 7.5f), ink);
        // The glint shifts up and left for both eyes alike, not mirrored, so the light seems to
        // come from one side.
        canvas.Fill(new Circle(at + new Vector2(-1.8f, -2.8f), 2f), Color32.White.Fade(0.9f));
    }
}
