/*
 * Builds the features of an emoji face in separate layers that the caller stacks around its own
 * head shape. BehindHead has to run before the head is painted, then Eyes and Mouth, and OnTop
 * last, since its mask hides the eyes beneath it. Heart and Drop only return shapes, which the
 * painting methods then fill. Nothing is kept between calls: the canvas carries the result, and
 * enum values without a case draw nothing. Within each case later fills cover earlier ones.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Faces;

/// <summary>Eyes, mouths and extras of the emoji faces, on a 100-unit square with the face centred at (50, 52).</summary>
public static class FaceParts
{
    /// <summary>
    /// Painting methods here take their ink as a parameter and do not read this field; it is public
    /// so that a caller can pass it in.
    /// </summary>
    public static readonly Color32 FeatureInk = Color32.FromHex(0x5A3418);
    /// <summary>
    /// The private colours hold the same values as the fields of those names in FaceColours, but
    /// are separate: changing one class leaves the other as it was.
    /// </summary>
    private static readonly Color32 Tongue = Color32.FromHex(0xFF6F8E);
    private static readonly Color32 MouthInside = Color32.FromHex(0x8A2E2E);
    private static readonly Color32 Tear = Color32.FromHex(0x59C3FF);
    private static readonly Color32 HeartRed = Color32.FromHex(0xFF3B5C);

    /// <summary>
    /// Two round lobes and a downward triangle, all scaled from half the size. With size 16, s is
    /// 8: the lobes sit 4 either side of the centre with radius 4.4, so they overlap in the middle,
    /// and the point lies 8.4 below. The lobes rise only 6 above the centre, so the heart hangs low
    /// around it.
    /// </summary>
    public static Shape Heart(Vector2 centre, float size)
    {
        var s = size / 2;
        return Shape.Union(new Circle(centre + new Vector2(-s * 0.5f, -s * 0.2f), s * 0.55f),
            new Circle(centre + new Vector2(s * 0.5f, -s * 0.2f), s * 0.55f),
            new Polygon(centre + new Vector2(-s * 1.0f, 0), centre + new Vector2(s * 1.0f, 0), centre + new Vector2(0, s * 1.05f)).Inflate(s * 0.02f));
    }

    /// <summary>
    /// The point is at the top and the bulb hangs below it. The triangle's base, 0.37 of the size
    /// to each side, ends just inside the circle's edge at that height (about 0.38), so the sides
    /// run into the bulb without a corner. The bottom lies 1.02 sizes below the tip.
    /// </summary>
    public static Shape Drop(Vector2 tip, float size) => Shape.Union(
        new Circle(tip + new Vector2(0, size * 0.62f), size * 0.4f),
        new Polygon(tip, tip + new Vector2(size * 0.37f, size * 0.5f), tip + new Vector2(-size * 0.37f, size * 0.5f)));

    public static void Eyes(Canvas canvas, FaceEyes eyes, Color32 ink)
    {
        Vector2 left = new(35, 44), right = new(65, 44);
        switch (eyes)
        {
            case FaceEyes.Dots:
                DotEye(canvas, left, ink); DotEye(canvas, right, ink); break;
            case FaceEyes.Happy:
                canvas.Fill(new Arc(left + new Vector2(0, 5), 8, 200, 140, 4.5f), ink);
                canvas.Fill(new Arc(right + new Vector2(0, 5), 8, 200, 140, 4.5f), ink); break;
            case FaceEyes.Closed:
                // Closed mirrors Happy: 20 to 160 degrees is centred on 90, the bottom of the
                // circle, and raising the centre by 3 puts the lowest point at 49.
                canvas.Fill(new Arc(left - new Vector2(0, 3), 8, 20, 140, 4.5f), ink);
                canvas.Fill(new Arc(right - new Vector2(0, 3), 8, 20, 140, 4.5f), ink); break;
            case FaceEyes.Hearts:
                foreach (var at in new[] { left, right })
                {
                    // A heart reaches further below its centre than above, so it is raised by 1 to
                    // look level with the other eyes.
                    var heart = Heart(at + new Vector2(0, -1), 18);
                    canvas.Fill(heart, LinearGradient.Vertical(heart.Bounds, HeartRed.Lighten(0.3f), HeartRed.Darken(0.1f)));
                    canvas.Fill(new Circle(at + new Vector2(-4, -4), 2), Color32.White.Fade(0.8f));
                }
                break;
            case FaceEyes.Stars:
                foreach (var at in new[] { left, right })
                {
                    var star = Polygon.Star(at, 11, 5).Inflate(1);
                    canvas.Fill(star, LinearGradient.Vertical(star.Bounds, ArtPalette.Gold.Lighten(0.5f), ArtPalette.Orange));
                    canvas.Stroke(star, 1.2f, ArtPalette.Orange.Darken(0.3f));
                }
                break;
            case FaceEyes.Wink:
                DotEye(canvas, left, ink);
                canvas.Fill(new Arc(right + new Vector2(0, 5), 8, 200, 140, 4.5f), ink); break;
            case FaceEyes.Sunglasses:
                var lens = Shape.Union(new RoundedRect(20, 36, 26, 17, 7), new RoundedRect(54, 36, 26, 17, 7), new Capsule(44, 40, 56, 40, 4),
                    new Capsule(13, 38, 22, 39, 3.5f), new Capsule(78, 39, 87, 38, 3.5f));
                canvas.Fill(lens, LinearGradient.Vertical(lens.Bounds, Color32.FromHex(0x4A4A66), Color32.FromHex(0x15152A)));
                canvas.Fill(new Capsule(25, 41, 31, 39, 2.5f), Color32.White.Fade(0.7f));
                canvas.Fill(new Capsule(59, 41, 65, 39, 2.5f), Color32.White.Fade(0.7f)); break;
            case FaceEyes.Wide:
            case FaceEyes.Rolling:
                foreach (var at in new[] { left, right })
                {
                    // White goes first, then its outline, pupil and glint; in another order the
                    // white would cover the rest.
                    canvas.Fill(new Ellipse(at, 9, 11), Color32.White);
                    canvas.Stroke(new Ellipse(at, 9, 11), 1.5f, ink.Fade(0.5f));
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
                DotEye(canvas, left + new Vector2(0, 3), ink); DotEye(canvas, right + new Vector2(0, 3), ink);
                // Brows are mirrored about x = 50, as in 24 and 76 or 42 and 58. Their inner ends
                // are lower than the outer ones, which gives the angry slant.
                canvas.Fill(new Capsule(24, 30, 42, 37, 5), ink);
                canvas.Fill(new Capsule(76, 30, 58, 37, 5), ink); break;
            case FaceEyes.Worried:
                DotEye(canvas, left + new Vector2(0, 3), ink); DotEye(canvas, right + new Vector2(0, 3), ink);
                // Here the slant is reversed: the inner ends rise to y = 29 while the outer ones
                // stay at 35.
                canvas.Fill(new Capsule(25, 35, 41, 29, 4), ink);
                canvas.Fill(new Capsule(75, 35, 59, 29, 4), ink); break;
            case FaceEyes.Sleepy:
                canvas.Fill(new Capsule(27, 46, 43, 46, 4.5f), ink);
                canvas.Fill(new Capsule(57, 46, 73, 46, 4.5f), ink); break;
            case FaceEyes.Glasses:
                DotEye(canvas, left, ink); DotEye(canvas, right, ink);
                // The frames leave a gap from x = 47 to 53. The bridge arc reaches from about 45.3
                // to 54.7, so it joins both rims.
                var frames = Shape.Union(new Circle(left, 12).Outline(3.5f), new Circle(right, 12).Outline(3.5f), new Arc(new(50, 46), 5, 200, 140, 3));
                canvas.Fill(frames, ArtPalette.Ink); break;
            case FaceEyes.Coins:
                foreach (var at in new[] { left, right })
                {
                    var coin = new Circle(at, 10);
                    canvas.Fill(coin, LinearGradient.Vertical(coin.Bounds, ArtPalette.Gold.Lighten(0.4f), ArtPalette.Orange));
                    // A negative inflate shrinks the coin's radius from 10 to 7, placing the rim
                    // line inside the edge.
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

    public static void Mouth(Canvas canvas, FaceMouth mouth, Color32 ink)
    {
        switch (mouth)
        {
            case FaceMouth.Smile:
                canvas.Fill(new Arc(new(50, 56), 17, 25, 130, 5), ink); break;
            case FaceMouth.Grin:
            case FaceMouth.Laugh:
            {
                var big = mouth == FaceMouth.Laugh;
                // The ellipse is centred on y = 62 and the clip keeps what lies below that,
                // leaving a flat-topped half. Inflating after the clip grows the flat edge too, so
                // a laugh spans y = 60.5 to 83.5.
                var open = new Ellipse(50, 62, big ? 22 : 18, big ? 20 : 15).ClipTo(new RoundedRect(0, 62, 100, 40, 0)).Inflate(1.5f);
                canvas.Fill(open, MouthInside);
                // For a laugh the tongue is centred at y = 79 with radius 7, reaching 86, beyond
                // the mouth's bottom. Clipping to the open shape trims it to the lip line.
                canvas.Fill(new Ellipse(50, 62 + (big ? 17 : 13), big ? 12 : 9, 7).ClipTo(open), Tongue);
                canvas.Fill(new RoundedRect(30, 61, 40, 6, 2).ClipTo(open), Color32.White);
                // Stroking last lays the outline over the clipped edges of tongue and teeth.
                canvas.Stroke(open, 2.5f, ink);
                break;
            }
            case FaceMouth.Frown:
                canvas.Fill(new Arc(new(50, 80), 15, 205, 130, 5), ink); break;
            case FaceMouth.Flat:
                canvas.Fill(new Capsule(38, 69, 62, 69, 5), ink); break;
            case FaceMouth.Open:
                canvas.Fill(new Ellipse(50, 70, 8, 10), MouthInside);
                canvas.Stroke(new Ellipse(50, 70, 8, 10), 2.5f, ink); break;
            case FaceMouth.Kiss:
                // Two right-hand half circles, from 270 through 0 to 90 degrees, are stacked 9
                // apart. That is twice their radius, so they meet at y = 68.5 and form puckered
                // lips.
                canvas.Fill(Shape.Union(new Arc(new(50, 64), 4.5f, 270, 180, 3.5f), new Arc(new(50, 73), 4.5f, 270, 180, 3.5f)), ink);
                var heart = Heart(new Vector2(74, 70), 13);
                canvas.Fill(heart, HeartRed); break;
            case FaceMouth.Tongue:
                // The clip cuts the tongue off above y = 66, and the smile is drawn last so that
                // it covers the place where the tongue starts.
                canvas.Fill(new Ellipse(55, 72, 8, 10).ClipTo(new RoundedRect(0, 66, 100, 40, 0)), Tongue);
                canvas.Fill(new Capsule(55, 70, 55, 78, 1.5f), Tongue.Darken(0.2f));
                canvas.Fill(new Arc(new(50, 54), 16, 30, 120, 5), ink); break;
            case FaceMouth.Teeth:
                var teeth = new RoundedRect(30, 62, 40, 15, 6);
                canvas.Fill(teeth, Color32.White);
                // Lines at x = 40, 50 and 60 split the 40-unit width into four, and 69.5 is half
                // the height. Clipping stops them crossing the rounded corners.
                canvas.Fill(Shape.Union(new Capsule(30, 69.5f, 70, 69.5f, 1.5f), new Capsule(40, 62, 40, 77, 1.5f),
                    new Capsule(50, 62, 50, 77, 1.5f), new Capsule(60, 62, 60, 77, 1.5f)).ClipTo(teeth), ink.Fade(0.5f));
                canvas.Stroke(teeth, 2.5f, ink); break;
            case FaceMouth.Wavy:
                // Half circles of radius 5 with centres 10 apart join end to end at x = 43 and 53,
                // going up, down and up again.
                canvas.Fill(Shape.Union(new Arc(new(38, 70), 5, 180, 180, 4), new Arc(new(48, 70), 5, 0, 180, 4), new Arc(new(58, 70), 5, 180, 180, 4)), ink); break;
            case FaceMouth.Smirk:
                canvas.Fill(new Arc(new(46, 52), 20, 40, 60, 5), ink);
                canvas.Fill(new Capsule(36, 68, 52, 71, 5), ink); break;
            case FaceMouth.Tiny:
                canvas.Fill(new Circle(50, 70, 4), ink); break;
            case FaceMouth.Jagged:
                var mouthBox = new RoundedRect(30, 62, 40, 14, 4);
                canvas.Fill(mouthBox, MouthInside);
                canvas.Fill(new Polygon(new(30, 62), new(70, 62), new(65, 68), new(60, 63), new(55, 68), new(50, 63), new(45, 68), new(40, 63), new(35, 68)).ClipTo(mouthBox), Color32.White);
                canvas.Stroke(mouthBox, 2.5f, ink); break;
        }
    }

    /// <summary>Extras drawn before the head (behind it).</summary>
    public static void BehindHead(Canvas canvas, FaceExtra extra)
    {
        // Both extras start inside the radius-43 circle around (50, 52), so a head of that size
        // painted afterwards hides their roots. Other values draw nothing here.
        if (extra == FaceExtra.Horns)
        {
            var horns = Shape.Union(new Polygon(new(18, 30), new(30, 16), new(12, 4)).Inflate(2), new Polygon(new(82, 30), new(70, 16), new(88, 4)).Inflate(2));
            canvas.Fill(horns, LinearGradient.Vertical(horns.Bounds, Color32.FromHex(0xFF7A7A), ArtPalette.Red.Darken(0.2f)));
        }
        else if (extra == FaceExtra.Antennae)
        {
            canvas.Fill(Shape.Union(new Capsule(38, 16, 30, 4, 3), new Capsule(62, 16, 70, 4, 3)), Color32.FromHex(0x4CC38A).Darken(0.2f));
            canvas.Fill(new Circle(30, 5, 4.5f), ArtPalette.Pink);
            canvas.Fill(new Circle(70, 5, 4.5f), ArtPalette.Pink);
        }
    }

    /// <summary>Extras drawn over the face.</summary>
    public static void OnTop(Canvas canvas, FaceExtra extra, Color32 ink)
    {
        // These cases leave out Horns and Antennae, so a caller can hand the same extra to
        // BehindHead and OnTop without drawing it twice.
        switch (extra)
        {
            case FaceExtra.Tears:
                // The gradient runs from the tip at 48 to 48 + 14 = 62. Changing the drop's
                // position or size means changing these bounds as well.
                canvas.Fill(Drop(new Vector2(24, 48), 14), LinearGradient.Vertical(new Bounds(new(0, 48), new(0, 62)), Tear.Lighten(0.4f), Tear));
                canvas.Fill(Drop(new Vector2(76, 48), 14), LinearGradient.Vertical(new Bounds(new(0, 48), new(0, 62)), Tear.Lighten(0.4f), Tear)); break;
            case FaceExtra.Streams:
                // The clip holds the stream within the face circle. At its present length, ending
                // at y = 88, it already fits; the clip matters once it is made longer or moved
                // outwards.
                canvas.Fill(new RoundedRect(30, 50, 9, 38, 4.5f).ClipTo(new Circle(50, 52, 43)), Tear.Fade(0.9f));
                canvas.Fill(new RoundedRect(61, 50, 9, 38, 4.5f).ClipTo(new Circle(50, 52, 43)), Tear.Fade(0.9f)); break;
            case FaceExtra.Blush:
                canvas.Fill(new Ellipse(25, 60, 8, 5), ArtPalette.Pink.Fade(0.6f), softness: 3);
                canvas.Fill(new Ellipse(75, 60, 8, 5), ArtPalette.Pink.Fade(0.6f), softness: 3); break;
            case FaceExtra.Sweat:
                canvas.Fill(Drop(new Vector2(80, 20), 16), LinearGradient.Vertical(new Bounds(new(0, 20), new(0, 36)), Tear.Lighten(0.5f), Tear)); break;
            case FaceExtra.Halo:
                canvas.Fill(new Ellipse(50, 9, 26, 7).Outline(5), ArtPalette.Gold.Lighten(0.3f));
                canvas.Fill(new Ellipse(50, 9, 26, 7).Outline(9), ArtPalette.Gold.Fade(0.35f), softness: 3); break;
            case FaceExtra.Sleep:
                var z = Shape.Union(new Capsule(70, 10, 82, 10, 3), new Capsule(82, 10, 70, 22, 3), new Capsule(70, 22, 82, 22, 3));
                // The enlarged white copy goes down first and shows as a rim around the blue
                // letter.
                canvas.Fill(z.Inflate(1.5f), Color32.White);
                canvas.Fill(z, ArtPalette.Blue);
                // Scaling about the letter's own middle (76, 16) keeps it in place, so the offset
                // alone moves the small copy, to a centre at (90, 10).
                canvas.Fill(z.Scale(0.6f, new Vector2(76, 16)).Offset(14, -6), ArtPalette.Blue); break;
            case FaceExtra.Hearts:
                foreach (var (at, size) in new[] { (new Vector2(18, 18), 16f), (new Vector2(84, 26), 12f), (new Vector2(80, 84), 13f) })
                {
                    var heart = Heart(at, size);
                    canvas.Fill(heart.Inflate(1.5f), Color32.White);
                    canvas.Fill(heart, HeartRed);
                }
                break;
            case FaceExtra.PartyHat:
                // Hat and ball turn by the same angle about the same pivot; changing one without
                // the other pulls them apart. The gradient's end points are set directly, and the
                // loose confetti below is not turned.
                var hat = new Polygon(new(36, 16), new(66, 12), new(58, -18)).Inflate(1).Rotate(15, new Vector2(50, 14));
                canvas.Fill(hat, new LinearGradient(new(30, 0), new(70, 20), new ColourRamp((0f, ArtPalette.Blue), (0.5f, ArtPalette.Purple), (1f, ArtPalette.Pink))));
                canvas.Fill(new Circle(66, -2, 5).Rotate(15, new Vector2(50, 14)), ArtPalette.Gold);
                canvas.Fill(new Capsule(18, 70, 32, 78, 3), ArtPalette.Green);
                canvas.Fill(new Circle(82, 68, 3), ArtPalette.Red);
                canvas.Fill(new Circle(14, 52, 2.5f), ArtPalette.Blue); break;
            case FaceExtra.Crown:
                var crown = new Polygon(new(30, 20), new(36, 6), new(44, 15), new(50, 2), new(56, 15), new(64, 6), new(70, 20)).Inflate(1.5f);
                canvas.Fill(crown, LinearGradient.Vertical(crown.Bounds, ArtPalette.Gold.Lighten(0.4f), ArtPalette.Orange));
                canvas.Stroke(crown, 1.5f, ArtPalette.Orange.Darken(0.3f)); break;
            case FaceExtra.Mask:
                // The band is wider than the face, and the clip trims its ends to the face circle.
                // It covers y = 32 to 54, hiding eyes drawn at 44, so this case paints its own and
                // is the one place where OnTop uses ink.
                var band = new RoundedRect(0, 32, 100, 22, 4).ClipTo(new Circle(50, 52, 43));
                canvas.Fill(band, Color32.FromHex(0x2B2440));
                canvas.Fill(new Ellipse(36, 44, 8, 4.5f), Color32.White);
                canvas.Fill(new Ellipse(64, 44, 8, 4.5f), Color32.White);
                canvas.Fill(new Circle(37, 44, 3), ink);
                canvas.Fill(new Circle(63, 44, 3), ink); break;
        }
    }

    private static void DotEye(Canvas canvas, Vector2 at, Color32 ink)
    {
        canvas.Fill(new Ellipse(at, 5.5f, 7.5f), ink);
        // Drawn after the ellipse so it stays visible; for the left eye the glint lands at (33.2,
        // 41.2).
        canvas.Fill(new Circle(at + new Vector2(-1.8f, -2.8f), 2f), Color32.White.Fade(0.9f));
    }
}
