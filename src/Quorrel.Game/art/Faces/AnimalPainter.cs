/*
 * Holds the list of animals and turns one into a picture, either framed as an avatar or bare as an
 * emoji. Both methods create a canvas with 100-unit coordinates, let AnimalHead draw on it and
 * return the canvas's target. They differ in centre, scale and frame, so a change to the head
 * design shows up in both.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Faces;

/// <summary>Draws animal heads for the avatars (framed) and for an emoji pack (unframed).</summary>
public static class AnimalPainter
{
    /// <summary>
    /// Affects only the size of the output, since Avatar places everything in 100-unit coordinates.
    /// </summary>
    public const int AvatarSize = 256;

    /// <summary>
    /// Order matters: EmojiTable takes the first twelve, Cat to Penguin, as its animal pack.
    /// Inserting or moving an entry among them changes which emoji sits at which index, while
    /// adding at the end leaves that pack alone.
    /// </summary>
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
        // The rim is a white disc of radius 49 beneath the backdrop's 46, so 3 units of it stay
        // visible.
        canvas.Fill(disc.Inflate(3), Color32.White);
        // The light centre lies 15 units above the disc's centre. The bottom edge is 61 units
        // away, just past the radius of 60, so the backdrop is darkest there.
        canvas.Fill(disc, new RadialGradient(new Vector2(50, 35), 60, animal.BackdropColour.Lighten(0.45f), animal.BackdropColour.Darken(0.1f)));
        // Ears and manes stay inside the frame.
        canvas.Clip = disc;
        // Placed 6 units below the middle to leave room for ears. Long ears still reach to about y
        // = -6, above the disc's top at 4, and the clip trims them.
        new AnimalHead(canvas, animal, new Vector2(50, 56), 1f).Draw();
        // The clip must be lifted before the outline, or the part of the line outside the disc
        // would be cut off.
        canvas.Clip = null;
        canvas.Stroke(disc, 1.2f, animal.BackdropColour.Darken(0.3f), 0.5f);
        return canvas.Target;
    }

    /// <summary>The head alone, for the animal emoji pack.</summary>
    public static Picture Emoji(Animal animal, int size)
    {
        var canvas = Canvas.Create(animal.Name, size, size, 100);
        // At 1.25 the usual head is 77.5 units wide and fills most of the canvas, as there is no
        // frame to fit.
        new AnimalHead(canvas, animal, new Vector2(50, 54), 1.25f).Draw();
        return canvas.Target;
    }
}
