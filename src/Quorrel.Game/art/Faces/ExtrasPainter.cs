/*
 * Adds the optional decoration of an emoji face in two passes, because some parts must lie behind
 * the head and others in front. EmojiPainter.Face calls BehindHead before it paints the head and
 * OnTop after eyes and mouth. Each extra is handled in just one of the two, and None paints
 * nothing in either. Positions are fixed in the 100-unit square and do not adapt to the head's
 * shape.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Faces;

/// <summary>What some emoji add to a face: tears, blush, halo, horns, hats and more.</summary>
public static class ExtrasPainter
{
    /// <summary>Extras drawn before the head (behind it).</summary>
    public static void BehindHead(Canvas canvas, FaceExtra extra)
    {
        if (extra == FaceExtra.Horns)
        {
            // Both base corners of each horn lie within the round head's radius of 43, at about 39
            // and 41 units from its centre, so the head painted later hides them and the horns
            // seem to grow out of it.
            var horns = Shape.Union(new Polygon(new(18, 30), new(30, 16), new(12, 4)).Inflate(2), new Polygon(new(82, 30), new(70, 16), new(88, 4)).Inflate(2));
            canvas.Fill(horns, LinearGradient.Vertical(horns.Bounds, Color32.FromHex(0xFF7A7A), ArtPalette.Red.Darken(0.2f)));
        }
        else if (extra == FaceExtra.Antennae)
        {
            // The stalks start at y = 16, below the top edge of the alien head at that point, so
            // that the head covers their lower ends.
            canvas.Fill(Shape.Union(new Capsule(38, 16, 30, 4, 3), new Capsule(62, 16, 70, 4, 3)), Color32.FromHex(0x4CC38A).Darken(0.2f));
            canvas.Fill(new Circle(30, 5, 4.5f), ArtPalette.Pink);
            canvas.Fill(new Circle(70, 5, 4.5f), ArtPalette.Pink);
        }
    }

    /// <summary>Extras drawn over the face.</summary>
    public static void OnTop(Canvas canvas, FaceExtra extra, Color32 ink)
    {
        switch (extra)
        {
            case FaceExtra.Tears:
                // The gradient covers the drop from its position to position plus size, 48 + 14 =
                // 62. Moving or resizing the drop means changing these bounds too; Sweat follows
                // the same pattern with 20 + 16 = 36.
                canvas.Fill(FaceShapes.Drop(new Vector2(24, 48), 14), LinearGradient.Vertical(new Bounds(new(0, 48), new(0, 62)), FaceColours.Tear.Lighten(0.4f), FaceColours.Tear));
                canvas.Fill(FaceShapes.Drop(new Vector2(76, 48), 14), LinearGradient.Vertical(new Bounds(new(0, 48), new(0, 62)), FaceColours.Tear.Lighten(0.4f), FaceColours.Tear)); break;
            case FaceExtra.Streams:
                // The clip repeats the round head's circle to keep tears on the face. At the
                // present length the lowest outer corner is about 41 units from the centre, within
                // the radius of 43.
                canvas.Fill(new RoundedRect(30, 50, 9, 38, 4.5f).ClipTo(new Circle(50, 52, 43)), FaceColours.Tear.Fade(0.9f));
                canvas.Fill(new RoundedRect(61, 50, 9, 38, 4.5f).ClipTo(new Circle(50, 52, 43)), FaceColours.Tear.Fade(0.9f)); break;
            case FaceExtra.Blush:
                canvas.Fill(new Ellipse(25, 60, 8, 5), ArtPalette.Pink.Fade(0.6f), softness: 3);
                canvas.Fill(new Ellipse(75, 60, 8, 5), ArtPalette.Pink.Fade(0.6f), softness: 3); break;
            case FaceExtra.Sweat:
                canvas.Fill(FaceShapes.Drop(new Vector2(80, 20), 16), LinearGradient.Vertical(new Bounds(new(0, 20), new(0, 36)), FaceColours.Tear.Lighten(0.5f), FaceColours.Tear)); break;
            case FaceExtra.Halo:
                canvas.Fill(new Ellipse(50, 9, 26, 7).Outline(5), ArtPalette.Gold.Lighten(0.3f));
                // A wider, faint and soft ring over the sharp one makes the glow.
                canvas.Fill(new Ellipse(50, 9, 26, 7).Outline(9), ArtPalette.Gold.Fade(0.35f), softness: 3); break;
            case FaceExtra.Sleep:
                var z = Shape.Union(new Capsule(70, 10, 82, 10, 3), new Capsule(82, 10, 70, 22, 3), new Capsule(70, 22, 82, 22, 3));
                // The enlarged white copy goes first and remains visible as a border around the
                // letter.
                canvas.Fill(z.Inflate(1.5f), Color32.White);
                canvas.Fill(z, ArtPalette.Blue);
                // The small letter is shrunk around the first one's centre (76, 16) and then
                // moved, which puts its centre at (90, 10).
                canvas.Fill(z.Scale(0.6f, new Vector2(76, 16)).Offset(14, -6), ArtPalette.Blue); break;
            case FaceExtra.Hearts:
                foreach (var (at, size) in new[] { (new Vector2(18, 18), 16f), (new Vector2(84, 26), 12f), (new Vector2(80, 84), 13f) })
                {
                    var heart = FaceShapes.Heart(at, size);
                    canvas.Fill(heart.Inflate(1.5f), Color32.White);
                    canvas.Fill(heart, FaceColours.HeartRed);
                }
                break;
            case FaceExtra.PartyHat:
                var hat = new Polygon(new(50, 14), new(80, 26), new(84, 2)).Inflate(1.5f);
                canvas.Fill(hat, new LinearGradient(new(50, 20), new(84, 2), new ColourRamp((0f, ArtPalette.Blue), (0.5f, ArtPalette.Purple), (1f, ArtPalette.Pink))));
                // Clipping to the hat trims the stripe ends, so they can be drawn longer than the
                // hat is wide.
                canvas.Fill(Shape.Union(new Capsule(60, 18, 78, 12, 2.5f), new Capsule(70, 23, 82, 16, 2.5f)).ClipTo(hat), ArtPalette.Gold);
                canvas.Fill(new Circle(84, 4, 5), ArtPalette.Gold);
                canvas.Fill(new Capsule(12, 66, 24, 74, 3), ArtPalette.Green);
                canvas.Fill(new Circle(86, 70, 3), ArtPalette.Red);
                canvas.Fill(new Circle(12, 46, 2.5f), ArtPalette.Blue); break;
            case FaceExtra.Crown:
                // The points run from the left base corner over three peaks to the right one,
                // mirrored around x = 50.
                var crown = new Polygon(new(30, 20), new(36, 6), new(44, 15), new(50, 2), new(56, 15), new(64, 6), new(70, 20)).Inflate(1.5f);
                canvas.Fill(crown, LinearGradient.Vertical(crown.Bounds, ArtPalette.Gold.Lighten(0.4f), ArtPalette.Orange));
                canvas.Stroke(crown, 1.5f, ArtPalette.Orange.Darken(0.3f)); break;
            case FaceExtra.Mask:
                // The band is drawn across the full width and cut to the round head, so its ends
                // follow the curve of the face.
                var band = new RoundedRect(0, 32, 100, 22, 4).ClipTo(new Circle(50, 52, 43));
                canvas.Fill(band, Color32.FromHex(0x2B2440));
                // The face's own eyes were painted earlier and the band hides whatever lies
                // beneath it, so whites and pupils are drawn anew here. The pupils sit one unit
                // towards the nose, at 37 and 63 against 36 and 64.
                canvas.Fill(new Ellipse(36, 44, 8, 4.5f), Color32.White);
                canvas.Fill(new Ellipse(64, 44, 8, 4.5f), Color32.White);
                canvas.Fill(new Circle(37, 44, 3), ink);
                canvas.Fill(new Circle(63, 44, 3), ink); break;
        }
    }
}
