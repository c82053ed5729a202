using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Faces;

/// <summary>Draws animal heads for the avatars (framed) and for an emoji pack (unframed).</summary>
public static class AnimalPainter
{
    public const int AvatarSize = 256;

    public static IReadOnlyList<Animal> Animals { get; } =
    [
        new("Cat", 0xFFA24C, 0xFFE3C2, AnimalEars.Pointy, AnimalMark.None, 0x6EC6FF, AnimalTraits.Whiskers | AnimalTraits.PinkNose | AnimalTraits.Blush),
        new("Dog", 0xC98A55, 0xF5DEC4, AnimalEars.Floppy, AnimalMark.None, 0xFFD166),
        new("Bear", 0xA86B3C, 0xE8C29A, AnimalEars.Round, AnimalMark.None, 0x7EE081),
        new("Panda", 0xFFFFFF, 0xFFFFFF, AnimalEars.Round, AnimalMark.Patches, 0xFF8FB8),
        new("Fox", 0xFF7A2E, 0xFFFFFF, AnimalEars.Pointy, AnimalMark.FaceMask, 0x8FE3C8),
        new("Rabbit", 0xF2EEF8, 0xFFFFFF, AnimalEars.Long, AnimalMark.None, 0xB99CFF, AnimalTraits.PinkNose | AnimalTraits.Blush),
        new("Frog", 0x6CD66A, 0xB8F0A0, AnimalEars.Bumps, AnimalMark.None, 0xFFB35C, AnimalTraits.Blush),
        new("Pig", 0xFFB3C7, 0xFFD3DE, AnimalEars.Pointy, AnimalMark.PigSnout, 0x7CD4FF),
        new("Owl", 0x9C7357, 0xF3E2C8, AnimalEars.Tufts, AnimalMark.Beak, 0xFFE066, AnimalTraits.RoundHead),
        new("Lion", 0xFFC94D, 0xFFE7A8, AnimalEars.Round, AnimalMark.Mane, 0xFF7D7D),
        new("Monkey", 0x9A6440, 0xF2CFA6, AnimalEars.Big, AnimalMark.FacePatch, 0x9BE88E),
        new("Penguin", 0x3B4B7A, 0xFFFFFF, AnimalEars.None, AnimalMark.Bib, 0x86D8FF, AnimalTraits.RoundHead),
        new("Koala", 0xA8B0C4, 0xE6E9F2, AnimalEars.Big, AnimalMark.BigNose, 0xFFB0D0),
        new("Mouse", 0xB8BDCC, 0xF1E6EE, AnimalEars.Big, AnimalMark.None, 0xFFC46B, AnimalTraits.Whiskers | AnimalTraits.PinkNose | AnimalTraits.Blush),
        new("Tiger", 0xFF9A2E, 0xFFF1DE, AnimalEars.Round, AnimalMark.Stripes, 0x7FA8FF),
        new("Chick", 0xFFD83A, 0xFFE98A, AnimalEars.None, AnimalMark.Tuft, 0xFF9AD0, AnimalTraits.RoundHead | AnimalTraits.Blush),
    ];

    /// <summary>A round-framed avatar: coloured backdrop, white rim, the animal's head.</summary>
    public static Picture Avatar(Animal animal)
    {
        var canvas = Canvas.Create(animal.Name, AvatarSize, AvatarSize, 100);
        var disc = new Circle(50, 50, 46);
        canvas.Fill(disc.Inflate(3), Color32.White);
        canvas.Fill(disc, new RadialGradient(new Vector2(50, 35), 60, animal.BackdropColour.Lighten(0.45f), animal.BackdropColour.Darken(0.1f)));
        // Ears and manes stay inside the frame.
        canvas.Clip = disc;
        Head(canvas, animal, new Vector2(50, 56), 1f);
        canvas.Clip = null;
        canvas.Stroke(disc, 1.2f, animal.BackdropColour.Darken(0.3f), 0.5f);
        return canvas.Target;
    }

    /// <summary>The head alone, for the animal emoji pack.</summary>
    public static Picture Emoji(Animal animal, int size)
    {
        var canvas = Canvas.Create(animal.Name, size, size, 100);
        Head(canvas, animal, new Vector2(50, 54), 1.25f);
        return canvas.Target;
    }

    private static void Head(Canvas canvas, Animal a, Vector2 c, float s)
    {
        Vector2 P(float x, float y) => c + new Vector2(x * s, y * s);
        float S(float v) => v * s;
        var fur = a.FurColour;
        var ink = ArtPalette.Ink;
        Paint FurPaint(Shape shape) => LinearGradient.Vertical(shape.Bounds, fur.Lighten(0.25f), fur.Darken(0.12f));
        void Fur(Shape shape) { canvas.Fill(shape, FurPaint(shape)); canvas.Stroke(shape, S(1.2f), fur.Darken(0.4f), 0.5f); }

        if (a.Mark == AnimalMark.Mane)
        {
            var mane = Shape.Union(Enumerable.Range(0, 12).Select(i => (Shape)new Circle(P(0, 0) + Arc.Direction(i * 30f) * S(30), S(12))).ToArray());
            canvas.Fill(mane, new RadialGradient(P(0, 0), S(44), Color32.FromHex(0xE0782A), Color32.FromHex(0xB4501A)));
        }
        var earColour = a.Mark == AnimalMark.Patches ? Color32.FromHex(0x2E2A3A) : fur;
        Shape? ears = a.Ears switch
        {
            AnimalEars.Pointy => Shape.Union(new Polygon(P(-30, -6), P(-24, -38), P(-6, -26)).Inflate(S(3)), new Polygon(P(30, -6), P(24, -38), P(6, -26)).Inflate(S(3))),
            AnimalEars.Round => Shape.Union(new Circle(P(-22, -22), S(11)), new Circle(P(22, -22), S(11))),
            AnimalEars.Big => Shape.Union(new Circle(P(-28, -14), S(15)), new Circle(P(28, -14), S(15))),
            AnimalEars.Long => Shape.Union(new Ellipse(P(-12, -40), S(8), S(22)).Rotate(-10, P(-12, -40)), new Ellipse(P(12, -40), S(8), S(22)).Rotate(10, P(12, -40))),
            AnimalEars.Tufts => Shape.Union(new Polygon(P(-28, -12), P(-30, -36), P(-10, -24)).Inflate(S(2)), new Polygon(P(28, -12), P(30, -36), P(10, -24)).Inflate(S(2))),
            AnimalEars.Bumps => Shape.Union(new Circle(P(-15, -20), S(13)), new Circle(P(15, -20), S(13))),
            _ => null,
        };
        if (ears is not null)
        {
            if (earColour == fur) Fur(ears); else canvas.Fill(ears, earColour);
            var inner = a.Ears switch
            {
                AnimalEars.Pointy => Shape.Union(new Polygon(P(-24, -10), P(-22, -30), P(-10, -22)), new Polygon(P(24, -10), P(22, -30), P(10, -22))),
                AnimalEars.Round or AnimalEars.Big => Shape.Union(new Circle(P(a.Ears == AnimalEars.Big ? -28 : -22, a.Ears == AnimalEars.Big ? -14 : -22), S(a.Ears == AnimalEars.Big ? 9 : 6)),
                    new Circle(P(a.Ears == AnimalEars.Big ? 28 : 22, a.Ears == AnimalEars.Big ? -14 : -22), S(a.Ears == AnimalEars.Big ? 9 : 6))),
                AnimalEars.Long => Shape.Union(new Ellipse(P(-12, -40), S(4), S(16)).Rotate(-10, P(-12, -40)), new Ellipse(P(12, -40), S(4), S(16)).Rotate(10, P(12, -40))),
                _ => null,
            };
            if (inner is not null && a.Mark != AnimalMark.Patches) canvas.Fill(inner, Color32.FromHex(0xFFB3C1));
        }
        if (a.Ears == AnimalEars.Floppy)
        {
            var flaps = Shape.Union(new Ellipse(P(-28, 2), S(9), S(20)).Rotate(20, P(-28, 2)), new Ellipse(P(28, 2), S(9), S(20)).Rotate(-20, P(28, 2)));
            canvas.Fill(flaps, fur.Darken(0.35f));
        }

        var head = a.Has(AnimalTraits.RoundHead) ? (Shape)new Ellipse(P(0, 2), S(30), S(30)) : new Ellipse(P(0, 2), S(31), S(28));
        canvas.Shadow(head, new Vector2(0, S(2)), S(3), ArtPalette.Shadow);
        Fur(head);
        if (a.Ears == AnimalEars.Floppy)
            canvas.Fill(Shape.Union(new Ellipse(P(-29, 4), S(8), S(19)).Rotate(20, P(-29, 4)), new Ellipse(P(29, 4), S(8), S(19)).Rotate(-20, P(29, 4))), fur.Darken(0.3f));

        var face = a.FaceColour;
        switch (a.Mark)
        {
            case AnimalMark.Patches:
                canvas.Fill(new Ellipse(P(-11, 0), S(8), S(10)).Rotate(30, P(-11, 0)), Color32.FromHex(0x2E2A3A));
                canvas.Fill(new Ellipse(P(11, 0), S(8), S(10)).Rotate(-30, P(11, 0)), Color32.FromHex(0x2E2A3A)); break;
            case AnimalMark.Stripes:
                foreach (var x in new[] { -6f, 0f, 6f }) canvas.Fill(new Polygon(P(x - 2.5f, -26), P(x + 2.5f, -26), P(x, -14)), ink.Fade(0.8f));
                foreach (var side in new[] { -1f, 1f })
                {
                    canvas.Fill(new Capsule(P(side * 31, -2), P(side * 22, 0), S(3.5f)), ink.Fade(0.8f));
                    canvas.Fill(new Capsule(P(side * 30, 8), P(side * 22, 7), S(3.5f)), ink.Fade(0.8f));
                }
                break;
            case AnimalMark.FaceMask:
                canvas.Fill(Shape.Union(new Ellipse(P(-12, 14), S(15), S(12)), new Ellipse(P(12, 14), S(15), S(12))).ClipTo(head), face); break;
            case AnimalMark.FacePatch:
                canvas.Fill(Shape.Union(new Circle(P(-10, -1), S(12)), new Circle(P(10, -1), S(12)), new Ellipse(P(0, 12), S(20), S(14))), face); break;
            case AnimalMark.Bib:
                canvas.Fill(Shape.Union(new Circle(P(-11, 2), S(13)), new Circle(P(11, 2), S(13)), new Ellipse(P(0, 14), S(20), S(14))), face); break;
            case AnimalMark.Beak:
                canvas.Fill(Shape.Union(new Circle(P(-11, 0), S(12)), new Circle(P(11, 0), S(12))), face); break;
        }

        // Eyes: large glossy ones for birds, friendly dots for the rest.
        var bigEyes = a.Mark is AnimalMark.Beak or AnimalMark.Bib || a.Ears == AnimalEars.Bumps;
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = a.Ears == AnimalEars.Bumps ? P(side * 15, -20) : P(side * 11, 0);
            if (bigEyes)
            {
                canvas.Fill(new Circle(eye, S(7.5f)), Color32.White);
                canvas.Fill(new Circle(eye + new Vector2(0, S(1)), S(4.5f)), ink);
            }
            else
            {
                canvas.Fill(new Ellipse(eye, S(3.8f), S(4.6f)), ink);
            }
            canvas.Fill(new Circle(eye + new Vector2(-S(1.4f), -S(1.6f)), S(bigEyes ? 1.8f : 1.4f)), Color32.White);
        }

        switch (a.Mark)
        {
            case AnimalMark.Beak or AnimalMark.Bib:
                var beak = new Polygon(P(-6, 8), P(6, 8), P(0, 17)).Inflate(S(1.5f));
                canvas.Fill(beak, LinearGradient.Vertical(beak.Bounds, ArtPalette.Orange.Lighten(0.3f), ArtPalette.Orange)); break;
            case AnimalMark.Tuft:
                var chickBeak = new Polygon(P(-6, 8), P(6, 8), P(0, 15)).Inflate(S(1.5f));
                canvas.Fill(chickBeak, ArtPalette.Orange);
                canvas.Fill(Shape.Union(new Ellipse(P(-3, -30), S(3), S(8)).Rotate(-20, P(-3, -30)), new Ellipse(P(3, -31), S(3), S(8)).Rotate(20, P(3, -31))), fur.Darken(0.1f)); break;
            case AnimalMark.PigSnout:
                var snout = new Ellipse(P(0, 12), S(10), S(7));
                canvas.Fill(snout, fur.Darken(0.12f));
                canvas.Fill(new Ellipse(P(-3.5f, 12), S(1.8f), S(3)), fur.Darken(0.5f));
                canvas.Fill(new Ellipse(P(3.5f, 12), S(1.8f), S(3)), fur.Darken(0.5f)); break;
            case AnimalMark.BigNose:
                canvas.Fill(new Ellipse(P(0, 10), S(6), S(8)), Color32.FromHex(0x3A3550));
                canvas.Fill(new Ellipse(P(-2, 6), S(2), S(1.5f)), Color32.White.Fade(0.6f)); break;
            default:
                if (a.Ears == AnimalEars.Bumps)
                {
                    canvas.Fill(new Arc(P(0, 0), S(16), 30, 120, S(3)), ink);
                    break;
                }
                var muzzleOn = a.Mark != AnimalMark.FaceMask;
                if (muzzleOn) canvas.Fill(new Ellipse(P(0, 13), S(12), S(9)), face);
                canvas.Fill(new Ellipse(P(0, 9), S(4.5f), S(3.2f)), Color32.FromHex(a.Has(AnimalTraits.PinkNose) ? 0xFF7F9Eu : 0x3A3550u));
                canvas.Fill(Shape.Union(new Arc(P(-3.5f, 12), S(3.5f), 0, 160, S(1.6f)), new Arc(P(3.5f, 12), S(3.5f), 20, 160, S(1.6f))), ink);
                break;
        }
        if (a.Has(AnimalTraits.Blush))
        {
            canvas.Fill(new Ellipse(P(-20, 10), S(5), S(3)), ArtPalette.Pink.Fade(0.55f), softness: S(2));
            canvas.Fill(new Ellipse(P(20, 10), S(5), S(3)), ArtPalette.Pink.Fade(0.55f), softness: S(2));
        }
        if (a.Has(AnimalTraits.Whiskers))
            foreach (var side in new[] { -1f, 1f })
            {
                canvas.Fill(new Capsule(P(side * 14, 11), P(side * 30, 8), S(1.2f)), ink.Fade(0.6f));
                canvas.Fill(new Capsule(P(side * 14, 14), P(side * 30, 15), S(1.2f)), ink.Fade(0.6f));
            }
        Gloss.Highlight(canvas, head, 0.25f);
    }
}
