namespace Quorrel.Game.Art.Faces;

public enum FaceSkin { Sunny, Angry, Sick, Cold, Devil, Ghost, Robot, Pumpkin, Alien }

public enum FaceEyes { Dots, Happy, Closed, Hearts, Stars, Wink, Sunglasses, Wide, Crossed, Frowning, Worried, Sleepy, Rolling, Glasses, Coins, Single }

public enum FaceMouth { Smile, Grin, Laugh, Frown, Flat, Open, Kiss, Tongue, Teeth, Wavy, Smirk, Tiny, Jagged }

public enum FaceExtra { None, Tears, Streams, Blush, Sweat, Halo, Horns, Sleep, Hearts, PartyHat, Crown, Antennae, Mask }

/// <summary>One emoji face as a combination of parts, so the table of faces reads like a list of expressions.</summary>
public sealed record EmojiFace(string Name, FaceSkin Skin, FaceEyes Eyes, FaceMouth Mouth, FaceExtra Extra = FaceExtra.None);
