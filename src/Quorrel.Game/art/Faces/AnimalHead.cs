/*
 * Paints one cartoon animal head onto a canvas supplied by the caller. Draw is the entry point and
 * layers the parts from back to front, so the order of its calls decides what hides what. Each
 * part reads the same animal, centre and scale, and places itself with P for points and S for
 * lengths, in design units with y growing downwards. Ears, Markings and Nose choose their shapes
 * from the animal's Ears and Mark values, and a value without a case in one of them adds nothing
 * there or is handled in another step.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Faces;

/// <summary>
/// Draws one animal head, part by part, on a 100-unit design centred at a point and scaled by a factor
/// (the avatar and the emoji use the same design at different sizes).
/// </summary>
internal sealed class AnimalHead(Canvas canvas, Animal animal, Vector2 centre, float scale)
{
    /// <summary>
    /// The tones from here to PinkNose are shared by all animals, while fur and face colours come
    /// from the Animal record.
    /// </summary>
    private static readonly Color32 Ink = ArtPalette.Ink;
    private static readonly Color32 PatchBlack = Color32.FromHex(0x2E2A3A);
    private static readonly Color32 InnerEar = Color32.FromHex(0xFFB3C1);
    private static readonly Color32 DarkNose = Color32.FromHex(0x3A3550);
    private static readonly Color32 PinkNose = Color32.FromHex(0xFF7F9E);

    /// <summary>
    /// Converted once here, because FurColour works the colour out from its hex value on each read.
    /// </summary>
    private readonly Color32 fur = animal.FurColour;

    public void Draw()
    {
        // The mane goes first so that both ears and head cover its middle and leave only the outer
        // ring visible.
        if (animal.Mark == AnimalMark.Mane) Mane();
        Ears();
        // The round head is a circle of radius 30; the usual one is wider than tall, 31 by 28.
        // Both are centred 2 units below the design centre.
        var head = animal.Has(AnimalTraits.RoundHead) ? (Shape)new Ellipse(P(0, 2), S(30), S(30)) : new Ellipse(P(0, 2), S(31), S(28));
        canvas.Shadow(head, new Vector2(0, S(2)), S(3), ArtPalette.Shadow);
        Fur(head);
        // Floppy ears hang in front of the head, so they are painted a second time after it. This
        // copy is slightly smaller, lower and lighter than the one from Ears, which leaves a
        // darker edge showing around it.
        if (animal.Ears == AnimalEars.Floppy)
            canvas.Fill(Pair(x => new Ellipse(P(x * 29, 4), S(8), S(19)).Rotate(-x * 20, P(x * 29, 4))), fur.Darken(0.3f));
        // Markings come before eyes and nose because patches and face areas cover the places where
        // those features sit.
        Markings(head);
        Eyes();
        Nose();
        if (animal.Has(AnimalTraits.Blush))
            canvas.Fill(Pair(x => new Ellipse(P(x * 20, 10), S(5), S(3))), ArtPalette.Pink.Fade(0.55f), softness: S(2));
        if (animal.Has(AnimalTraits.Whiskers))
            canvas.Fill(Pair(x => Shape.Union(new Capsule(P(x * 14, 11), P(x * 30, 8), S(1.2f)), new Capsule(P(x * 14, 14), P(x * 30, 15), S(1.2f)))), Ink.Fade(0.6f));
        Gloss.Highlight(canvas, head, 0.25f);
    }

    /// <summary>
    /// Turns a design offset into canvas coordinates. With centre (50, 56) and scale 1, P(0, -40)
    /// gives (50, 16); with centre (50, 54) and scale 1.25 it gives (50, 4).
    /// </summary>
    private Vector2 P(float x, float y) => centre + new Vector2(x * scale, y * scale);

    /// <summary>
    /// Every radius, thickness and softness must pass through here, or it would keep its size while
    /// the positions from P scale.
    /// </summary>
    private float S(float v) => v * scale;

    /// <summary>The same part on the left (x = -1) and the right (x = +1).</summary>
    private static Shape Pair(Func<float, Shape> part) => Shape.Union(part(-1), part(1));

    private void Fur(Shape shape)
    {
        // The gradient spans the bounds of the given shape, so head and ears each run from light
        // to dark on their own.
        canvas.Fill(shape, LinearGradient.Vertical(shape.Bounds, fur.Lighten(0.25f), fur.Darken(0.12f)));
        canvas.Stroke(shape, S(1.2f), fur.Darken(0.4f), 0.5f);
    }

    private void Mane()
    {
        // Twelve circles, one every 30 degrees, form the ring. Neighbouring centres are about 15.5
        // units apart and the radius is 12, so they overlap without gaps. The ring reaches 30 + 12
        // = 42 units, just inside the gradient's 44.
        var mane = Shape.Union(Enumerable.Range(0, 12).Select(i => (Shape)new Circle(P(0, 0) + Arc.Direction(i * 30f) * S(30), S(12))).ToArray());
        canvas.Fill(mane, new RadialGradient(P(0, 0), S(44), Color32.FromHex(0xE0782A), Color32.FromHex(0xB4501A)));
    }

    private void Ears()
    {
        // Each ear is described for one side, with x as -1 or +1, and Pair mirrors both position
        // and rotation. Bumps are the bulges that carry the eyes, so their centre (15, -20) must
        // match the one in Eyes.
        Shape? ears = animal.Ears switch
        {
            AnimalEars.Pointy => Pair(x => new Polygon(P(x * 30, -6), P(x * 24, -38), P(x * 6, -26)).Inflate(S(3))),
            AnimalEars.Round => Pair(x => new Circle(P(x * 22, -22), S(11))),
            AnimalEars.Big => Pair(x => new Circle(P(x * 28, -14), S(15))),
            AnimalEars.Long => Pair(x => new Ellipse(P(x * 12, -40), S(8), S(22)).Rotate(x * 10, P(x * 12, -40))),
            AnimalEars.Tufts => Pair(x => new Polygon(P(x * 28, -12), P(x * 30, -36), P(x * 10, -24)).Inflate(S(2))),
            AnimalEars.Bumps => Pair(x => new Circle(P(x * 15, -20), S(13))),
            AnimalEars.Floppy => Pair(x => new Ellipse(P(x * 28, 2), S(9), S(20)).Rotate(-x * 20, P(x * 28, 2))),
            _ => null,
        };
        if (ears is null) return;
        // Floppy and patched ears take a flat colour and return early, so they get neither fur
        // shading nor an inner ear.
        if (animal.Ears == AnimalEars.Floppy) { canvas.Fill(ears, fur.Darken(0.35f)); return; }
        if (animal.Mark == AnimalMark.Patches) { canvas.Fill(ears, PatchBlack); return; }
        Fur(ears);
        // The inner shapes repeat the outer centres with smaller sizes, so moving an ear means
        // changing both switches. For Big, radius 9 inside 15 leaves a 6-unit rim of fur. Tufts
        // and Bumps have no inner part.
        Shape? inner = animal.Ears switch
        {
            AnimalEars.Pointy => Pair(x => new Polygon(P(x * 24, -10), P(x * 22, -30), P(x * 10, -22))),
            AnimalEars.Round => Pair(x => new Circle(P(x * 22, -22), S(6))),
            AnimalEars.Big => Pair(x => new Circle(P(x * 28, -14), S(9))),
            AnimalEars.Long => Pair(x => new Ellipse(P(x * 12, -40), S(4), S(16)).Rotate(x * 10, P(x * 12, -40))),
            _ => null,
        };
        if (inner is not null) canvas.Fill(inner, InnerEar);
    }

    private void Markings(Shape head)
    {
        var face = animal.FaceColour;
        // Mane is painted in Draw, and Tuft, PigSnout and BigNose in Nose, so they have no case
        // here.
        switch (animal.Mark)
        {
            case AnimalMark.Patches:
                canvas.Fill(Pair(x => new Ellipse(P(x * 11, 0), S(8), S(10)).Rotate(-x * 30, P(x * 11, 0))), PatchBlack); break;
            case AnimalMark.Stripes:
                foreach (var x in new[] { -6f, 0f, 6f }) canvas.Fill(new Polygon(P(x - 2.5f, -26), P(x + 2.5f, -26), P(x, -14)), Ink.Fade(0.8f));
                canvas.Fill(Pair(x => Shape.Union(new Capsule(P(x * 31, -2), P(x * 22, 0), S(3.5f)), new Capsule(P(x * 30, 8), P(x * 22, 7), S(3.5f)))), Ink.Fade(0.8f));
                break;
            case AnimalMark.FaceMask:
                // The mask is cut to the head outline so that its wide cheeks cannot spill past
                // the fur.
                canvas.Fill(Pair(x => new Ellipse(P(x * 12, 14), S(15), S(12))).ClipTo(head), face); break;
            case AnimalMark.FacePatch:
                canvas.Fill(Shape.Union(Pair(x => new Circle(P(x * 10, -1), S(12))), new Ellipse(P(0, 12), S(20), S(14))), face); break;
            case AnimalMark.Bib:
                canvas.Fill(Shape.Union(Pair(x => new Circle(P(x * 11, 2), S(13))), new Ellipse(P(0, 14), S(20), S(14))), face); break;
            case AnimalMark.Beak:
                canvas.Fill(Pair(x => new Circle(P(x * 11, 0), S(12))), face); break;
        }
    }

    // Large glossy eyes for birds and the frog, friendly dots for the rest.
    private void Eyes()
    {
        // The size follows Mark and Ears, so a Tuft animal keeps the small dots.
        var big = animal.Mark is AnimalMark.Beak or AnimalMark.Bib || animal.Ears == AnimalEars.Bumps;
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = animal.Ears == AnimalEars.Bumps ? P(side * 15, -20) : P(side * 11, 0);
            if (big)
            {
                canvas.Fill(new Circle(eye, S(7.5f)), Color32.White);
                canvas.Fill(new Circle(eye + new Vector2(0, S(1)), S(4.5f)), Ink);
            }
            else
            {
                canvas.Fill(new Ellipse(eye, S(3.8f), S(4.6f)), Ink);
            }
            // The glint shifts to the upper left on both eyes instead of being mirrored, as if lit
            // from one side.
            canvas.Fill(new Circle(eye + new Vector2(-S(1.4f), -S(1.6f)), S(big ? 1.8f : 1.4f)), Color32.White);
        }
    }

    private void Nose()
    {
        // Mark is tested before the Bumps ears, so a Bumps animal with a beak or snout would get
        // that instead of the plain mouth.
        switch (animal.Mark)
        {
            case AnimalMark.Beak or AnimalMark.Bib:
                var beak = new Polygon(P(-6, 8), P(6, 8), P(0, 17)).Inflate(S(1.5f));
                canvas.Fill(beak, LinearGradient.Vertical(beak.Bounds, ArtPalette.Orange.Lighten(0.3f), ArtPalette.Orange)); break;
            case AnimalMark.Tuft:
                canvas.Fill(new Polygon(P(-6, 8), P(6, 8), P(0, 15)).Inflate(S(1.5f)), ArtPalette.Orange);
                // The two hair tufts belong to the same mark as this beak, and being painted this
                // late they lie over the top of the head.
                canvas.Fill(Shape.Union(new Ellipse(P(-3, -30), S(3), S(8)).Rotate(-20, P(-3, -30)), new Ellipse(P(3, -31), S(3), S(8)).Rotate(20, P(3, -31))), fur.Darken(0.1f)); break;
            case AnimalMark.PigSnout:
                canvas.Fill(new Ellipse(P(0, 12), S(10), S(7)), fur.Darken(0.12f));
                canvas.Fill(Pair(x => new Ellipse(P(x * 3.5f, 12), S(1.8f), S(3))), fur.Darken(0.5f)); break;
            case AnimalMark.BigNose:
                canvas.Fill(new Ellipse(P(0, 10), S(6), S(8)), DarkNose);
                canvas.Fill(new Ellipse(P(-2, 6), S(2), S(1.5f)), Color32.White.Fade(0.6f)); break;
            case var _ when animal.Ears == AnimalEars.Bumps:
                canvas.Fill(new Arc(P(0, 0), S(16), 30, 120, S(3)), Ink); break;
            default:
                // FaceMask has already coloured the muzzle area in Markings, so no second muzzle
                // is laid over it.
                if (animal.Mark != AnimalMark.FaceMask) canvas.Fill(new Ellipse(P(0, 13), S(12), S(9)), animal.FaceColour);
                // Only this default branch reads the PinkNose trait; the marks with their own nose
                // or beak ignore it.
                canvas.Fill(new Ellipse(P(0, 9), S(4.5f), S(3.2f)), animal.Has(AnimalTraits.PinkNose) ? PinkNose : DarkNose);
                canvas.Fill(Shape.Union(new Arc(P(-3.5f, 12), S(3.5f), 0, 160, S(1.6f)), new Arc(P(3.5f, 12), S(3.5f), 20, 160, S(1.6f))), Ink);
                break;
        }
    }
}
