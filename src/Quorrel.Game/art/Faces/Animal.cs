using Quorrel.Engine;

namespace Quorrel.Game.Art.Faces;

public enum AnimalEars { Pointy, Round, Floppy, Long, Tufts, Big, Bumps, None }

public enum AnimalMark { None, Patches, Stripes, Mane, Beak, Bib, PigSnout, BigNose, FaceMask, Tuft, FacePatch }

/// <summary>Small touches that several animals share.</summary>
[Flags]
public enum AnimalTraits { None = 0, Whiskers = 1, PinkNose = 2, RoundHead = 4, Blush = 8 }

/// <summary>One cartoon animal head, described by its colours and a few distinguishing parts.</summary>
public sealed record Animal(string Name, uint Fur, uint Face, AnimalEars Ears, AnimalMark Mark, uint Backdrop, AnimalTraits Traits = AnimalTraits.None)
{
    public Color32 FurColour => Color32.FromHex(Fur);
    public Color32 FaceColour => Color32.FromHex(Face);
    public Color32 BackdropColour => Color32.FromHex(Backdrop);

    public bool Has(AnimalTraits trait) => (Traits & trait) == trait;
}
