using Quorrel.Engine;

namespace Quorrel.Game.Art.Faces;

/// <summary>
/// The emoji table: 6 packs of 12, pack 0 free. Emoji k of pack p is entry 12 × p + k.
/// Pack 0 holds the everyday expressions, 1 more moods, 2 characters, 3 symbols, 4 animals, 5 wild moods.
/// </summary>
public static class EmojiTable
{
    public const int PackCount = 6;
    public const int PerPack = 12;
    public const int Count = PackCount * PerPack;

    private static readonly EmojiFace[] Pack0 =
    [
        new("Happy", FaceSkin.Sunny, FaceEyes.Dots, FaceMouth.Smile),
        new("Laughing", FaceSkin.Sunny, FaceEyes.Happy, FaceMouth.Laugh, FaceExtra.Tears),
        new("Love", FaceSkin.Sunny, FaceEyes.Hearts, FaceMouth.Grin),
        new("Cool", FaceSkin.Sunny, FaceEyes.Sunglasses, FaceMouth.Smirk),
        new("Surprised", FaceSkin.Sunny, FaceEyes.Wide, FaceMouth.Open),
        new("Sad", FaceSkin.Sunny, FaceEyes.Worried, FaceMouth.Frown),
        new("Crying", FaceSkin.Sunny, FaceEyes.Closed, FaceMouth.Frown, FaceExtra.Streams),
        new("Angry", FaceSkin.Angry, FaceEyes.Frowning, FaceMouth.Frown),
        new("Wink", FaceSkin.Sunny, FaceEyes.Wink, FaceMouth.Tongue),
    ];

    private static readonly EmojiFace[] Pack0Rest =
    [
        new("Kiss", FaceSkin.Sunny, FaceEyes.Closed, FaceMouth.Kiss, FaceExtra.Blush),
        new("Grin", FaceSkin.Sunny, FaceEyes.Happy, FaceMouth.Teeth),
    ];

    private static readonly EmojiFace[] Pack1 =
    [
        new("Cheeky", FaceSkin.Sunny, FaceEyes.Dots, FaceMouth.Tongue),
        new("Shy", FaceSkin.Sunny, FaceEyes.Happy, FaceMouth.Smile, FaceExtra.Blush),
        new("Sleepy", FaceSkin.Sunny, FaceEyes.Sleepy, FaceMouth.Tiny, FaceExtra.Sleep),
        new("Dizzy", FaceSkin.Sunny, FaceEyes.Crossed, FaceMouth.Wavy),
        new("Sick", FaceSkin.Sick, FaceEyes.Closed, FaceMouth.Wavy, FaceExtra.Sweat),
        new("Freezing", FaceSkin.Cold, FaceEyes.Worried, FaceMouth.Teeth),
        new("Devil", FaceSkin.Devil, FaceEyes.Frowning, FaceMouth.Smirk, FaceExtra.Horns),
        new("Angel", FaceSkin.Sunny, FaceEyes.Closed, FaceMouth.Smile, FaceExtra.Halo),
        new("StarStruck", FaceSkin.Sunny, FaceEyes.Stars, FaceMouth.Grin),
        new("Neutral", FaceSkin.Sunny, FaceEyes.Dots, FaceMouth.Flat),
        new("Smirk", FaceSkin.Sunny, FaceEyes.Sleepy, FaceMouth.Smirk),
        new("EyeRoll", FaceSkin.Sunny, FaceEyes.Rolling, FaceMouth.Flat),
    ];

    private static readonly EmojiFace[] Pack2 =
    [
        new("Ghost", FaceSkin.Ghost, FaceEyes.Dots, FaceMouth.Open),
        new("Alien", FaceSkin.Alien, FaceEyes.Sunglasses, FaceMouth.Smile, FaceExtra.Antennae),
        new("Robot", FaceSkin.Robot, FaceEyes.Wide, FaceMouth.Teeth),
        new("Pumpkin", FaceSkin.Pumpkin, FaceEyes.Frowning, FaceMouth.Jagged),
        new("Monster", FaceSkin.Sick, FaceEyes.Single, FaceMouth.Jagged, FaceExtra.Horns),
        new("Nerd", FaceSkin.Sunny, FaceEyes.Glasses, FaceMouth.Teeth),
        new("Party", FaceSkin.Sunny, FaceEyes.Happy, FaceMouth.Grin, FaceExtra.PartyHat),
        new("Rich", FaceSkin.Sunny, FaceEyes.Coins, FaceMouth.Laugh),
        new("Ninja", FaceSkin.Sunny, FaceEyes.Dots, FaceMouth.Flat, FaceExtra.Mask),
        new("King", FaceSkin.Sunny, FaceEyes.Sunglasses, FaceMouth.Grin, FaceExtra.Crown),
        new("Nervous", FaceSkin.Sunny, FaceEyes.Wide, FaceMouth.Teeth, FaceExtra.Sweat),
        new("InLove", FaceSkin.Sunny, FaceEyes.Happy, FaceMouth.Smile, FaceExtra.Hearts),
    ];

    private static readonly EmojiFace[] Pack5 =
    [
        new("Furious", FaceSkin.Angry, FaceEyes.Frowning, FaceMouth.Jagged, FaceExtra.Horns),
        new("Shocked", FaceSkin.Cold, FaceEyes.Wide, FaceMouth.Open, FaceExtra.Sweat),
        new("Sobbing", FaceSkin.Sunny, FaceEyes.Closed, FaceMouth.Laugh, FaceExtra.Streams),
        new("HappyRobot", FaceSkin.Robot, FaceEyes.Happy, FaceMouth.Smile),
        new("WinkingAlien", FaceSkin.Alien, FaceEyes.Wink, FaceMouth.Tongue, FaceExtra.Antennae),
        new("SillyGhost", FaceSkin.Ghost, FaceEyes.Wink, FaceMouth.Tongue),
        new("HappyPumpkin", FaceSkin.Pumpkin, FaceEyes.Happy, FaceMouth.Jagged),
        new("Imp", FaceSkin.Devil, FaceEyes.Happy, FaceMouth.Grin, FaceExtra.Horns),
        new("Frozen", FaceSkin.Cold, FaceEyes.Crossed, FaceMouth.Flat),
        new("Queasy", FaceSkin.Sick, FaceEyes.Rolling, FaceMouth.Frown),
        new("Boiling", FaceSkin.Angry, FaceEyes.Sleepy, FaceMouth.Teeth, FaceExtra.Sweat),
        new("Starry", FaceSkin.Devil, FaceEyes.Stars, FaceMouth.Laugh),
    ];

    /// <summary>All 72 emoji in table order.</summary>
    public static IReadOnlyList<Picture> Paint()
    {
        var pack0 = Pack0.Select(EmojiPainter.Face).Append(SymbolPainter.Paint("ThumbsUp")).Concat(Pack0Rest.Select(EmojiPainter.Face));
        var pack1 = Pack1.Select(EmojiPainter.Face);
        var pack2 = Pack2.Select(EmojiPainter.Face);
        var pack3 = SymbolPainter.Names.Skip(1).Select(SymbolPainter.Paint);
        var pack4 = AnimalPainter.Animals.Take(PerPack).Select(a => AnimalPainter.Emoji(a, EmojiPainter.Size));
        var pack5 = Pack5.Select(EmojiPainter.Face);
        return pack0.Concat(pack1).Concat(pack2).Concat(pack3).Concat(pack4).Concat(pack5).ToArray();
    }
}
