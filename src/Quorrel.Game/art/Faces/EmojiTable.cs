/*
 * Lists which emoji exist, in which pack and in what order, and how each one is painted. Packs
 * stores functions rather than pictures: building the table paints nothing, and Paint runs them
 * all in order, so each call paints the whole set again. The helpers Face, Symbol and Animal wrap
 * the three painters in the same function type, which lets one pack mix them. An emoji's index
 * follows from its position, so inserting, removing or moving an entry shifts others. For example,
 * Pumpkin is emoji 3 of pack 2 and therefore entry 12 × 2 + 3 = 27.
 */
using Quorrel.Engine;

namespace Quorrel.Game.Art.Faces;

/// <summary>
/// The emoji table: 6 packs of 12, pack 0 free. Emoji k of pack p is entry 12 × p + k.
/// </summary>
public static class EmojiTable
{
    /// <summary>
    /// Packs is written out by hand and does not follow this number, so adding a pack means
    /// changing both.
    /// </summary>
    public const int PackCount = 6;
    /// <summary>
    /// The index formula holds only while every pack has exactly this many entries. The animal pack
    /// follows this value through Take, the handwritten packs do not, and the symbol pack gets its
    /// length from SymbolPainter.Names, less the first name.
    /// </summary>
    public const int PerPack = 12;
    /// <summary>
    /// Calculated from the two constants, 6 × 12 = 72, not counted from Packs. It equals the length
    /// of Paint's result only as long as the packs keep to those sizes.
    /// </summary>
    public const int Count = PackCount * PerPack;

    /// <summary>How to paint each emoji, pack by pack.</summary>
    public static IReadOnlyList<IReadOnlyList<Func<Picture>>> Packs { get; } =
    [
        // Pack 0, free: the everyday expressions.
        [
            Face("Happy", FaceSkin.Sunny, FaceEyes.Dots, FaceMouth.Smile),
            Face("Laughing", FaceSkin.Sunny, FaceEyes.Happy, FaceMouth.Laugh, FaceExtra.Tears),
            Face("Love", FaceSkin.Sunny, FaceEyes.Hearts, FaceMouth.Grin),
            Face("Cool", FaceSkin.Sunny, FaceEyes.Sunglasses, FaceMouth.Smirk),
            Face("Surprised", FaceSkin.Sunny, FaceEyes.Wide, FaceMouth.Open),
            Face("Sad", FaceSkin.Sunny, FaceEyes.Worried, FaceMouth.Frown),
            Face("Crying", FaceSkin.Sunny, FaceEyes.Closed, FaceMouth.Frown, FaceExtra.Streams),
            Face("Angry", FaceSkin.Angry, FaceEyes.Frowning, FaceMouth.Frown),
            Face("Wink", FaceSkin.Sunny, FaceEyes.Wink, FaceMouth.Tongue),
            Symbol("ThumbsUp"),
            Face("Kiss", FaceSkin.Sunny, FaceEyes.Closed, FaceMouth.Kiss, FaceExtra.Blush),
            Face("Grin", FaceSkin.Sunny, FaceEyes.Happy, FaceMouth.Teeth),
        ],
        // Pack 1: more moods.
        [
            Face("Cheeky", FaceSkin.Sunny, FaceEyes.Dots, FaceMouth.Tongue),
            Face("Shy", FaceSkin.Sunny, FaceEyes.Happy, FaceMouth.Smile, FaceExtra.Blush),
            Face("Sleepy", FaceSkin.Sunny, FaceEyes.Sleepy, FaceMouth.Tiny, FaceExtra.Sleep),
            Face("Dizzy", FaceSkin.Sunny, FaceEyes.Crossed, FaceMouth.Wavy),
            Face("Sick", FaceSkin.Sick, FaceEyes.Closed, FaceMouth.Wavy, FaceExtra.Sweat),
            Face("Freezing", FaceSkin.Cold, FaceEyes.Worried, FaceMouth.Teeth),
            Face("Devil", FaceSkin.Devil, FaceEyes.Frowning, FaceMouth.Smirk, FaceExtra.Horns),
            Face("Angel", FaceSkin.Sunny, FaceEyes.Closed, FaceMouth.Smile, FaceExtra.Halo),
            Face("StarStruck", FaceSkin.Sunny, FaceEyes.Stars, FaceMouth.Grin),
            Face("Neutral", FaceSkin.Sunny, FaceEyes.Dots, FaceMouth.Flat),
            Face("Smirk", FaceSkin.Sunny, FaceEyes.Sleepy, FaceMouth.Smirk),
            Face("EyeRoll", FaceSkin.Sunny, FaceEyes.Rolling, FaceMouth.Flat),
        ],
        // Pack 2: characters.
        [
            Face("Ghost", FaceSkin.Ghost, FaceEyes.Dots, FaceMouth.Open),
            Face("Alien", FaceSkin.Alien, FaceEyes.Sunglasses, FaceMouth.Smile, FaceExtra.Antennae),
            Face("Robot", FaceSkin.Robot, FaceEyes.Wide, FaceMouth.Teeth),
            Face("Pumpkin", FaceSkin.Pumpkin, FaceEyes.Frowning, FaceMouth.Jagged),
            Face("Monster", FaceSkin.Sick, FaceEyes.Single, FaceMouth.Jagged, FaceExtra.Horns),
            Face("Nerd", FaceSkin.Sunny, FaceEyes.Glasses, FaceMouth.Teeth),
            Face("Party", FaceSkin.Sunny, FaceEyes.Happy, FaceMouth.Grin, FaceExtra.PartyHat),
            Face("Rich", FaceSkin.Sunny, FaceEyes.Coins, FaceMouth.Laugh),
            Face("Ninja", FaceSkin.Sunny, FaceEyes.Dots, FaceMouth.Flat, FaceExtra.Mask),
            Face("King", FaceSkin.Sunny, FaceEyes.Sunglasses, FaceMouth.Grin, FaceExtra.Crown),
            Face("Nervous", FaceSkin.Sunny, FaceEyes.Wide, FaceMouth.Teeth, FaceExtra.Sweat),
            Face("InLove", FaceSkin.Sunny, FaceEyes.Happy, FaceMouth.Smile, FaceExtra.Hearts),
        ],
        // Pack 3: symbols.
        [
            .. SymbolPainter.Names.Skip(1).Select(Symbol),
        ],
        // Pack 4: animals.
        [
            .. AnimalPainter.Animals.Take(PerPack).Select(Animal),
        ],
        // Pack 5: wild moods.
        [
            Face("Furious", FaceSkin.Angry, FaceEyes.Frowning, FaceMouth.Jagged, FaceExtra.Horns),
            Face("Shocked", FaceSkin.Cold, FaceEyes.Wide, FaceMouth.Open, FaceExtra.Sweat),
            Face("Sobbing", FaceSkin.Sunny, FaceEyes.Closed, FaceMouth.Laugh, FaceExtra.Streams),
            Face("HappyRobot", FaceSkin.Robot, FaceEyes.Happy, FaceMouth.Smile),
            Face("WinkingAlien", FaceSkin.Alien, FaceEyes.Wink, FaceMouth.Tongue, FaceExtra.Antennae),
            Face("SillyGhost", FaceSkin.Ghost, FaceEyes.Wink, FaceMouth.Tongue),
            Face("HappyPumpkin", FaceSkin.Pumpkin, FaceEyes.Happy, FaceMouth.Jagged),
            Face("Imp", FaceSkin.Devil, FaceEyes.Happy, FaceMouth.Grin, FaceExtra.Horns),
            Face("Frozen", FaceSkin.Cold, FaceEyes.Crossed, FaceMouth.Flat),
            Face("Queasy", FaceSkin.Sick, FaceEyes.Rolling, FaceMouth.Frown),
            Face("Boiling", FaceSkin.Angry, FaceEyes.Sleepy, FaceMouth.Teeth, FaceExtra.Sweat),
            Face("Starry", FaceSkin.Devil, FaceEyes.Stars, FaceMouth.Laugh),
        ],
    ];

    /// <summary>All 72 emoji in table order.</summary>
    public static IReadOnlyList<Picture> Paint() => Packs.SelectMany(pack => pack).Select(paint => paint()).ToArray();

    /// <summary>
    /// Captures the parts and builds the EmojiFace only when the function runs. The name becomes
    /// the name of the canvas, and leaving out the extra gives a face without one.
    /// </summary>
    private static Func<Picture> Face(string name, FaceSkin skin, FaceEyes eyes, FaceMouth mouth, FaceExtra extra = FaceExtra.None) =>
        () => EmojiPainter.Face(new EmojiFace(name, skin, eyes, mouth, extra));

    /// <summary>
    /// The name is plain text that reaches SymbolPainter only at painting time, so the compiler
    /// does not catch a misspelt one and building the table does not look it up.
    /// </summary>
    private static Func<Picture> Symbol(string name) => () => SymbolPainter.Paint(name);

    /// <summary>
    /// Shares its name with the Animal record: as a parameter type the word means the record, and
    /// in Select(Animal) it means this method. The size comes from EmojiPainter so that animals and
    /// faces match within the table.
    /// </summary>
    private static Func<Picture> Animal(Animal animal) => () => AnimalPainter.Emoji(animal, EmojiPainter.Size);
}
