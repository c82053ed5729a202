/*
 * Builds each symbol by joining simple shapes with Shape.Union and cutting parts away with Minus.
 * Nothing is drawn here: a painter fills the returned shape in whatever colour it needs. The
 * methods share no state, but some build on others: SoundOn and SoundOff extend Speaker, while
 * MicrophoneOff and CameraOff send the plain symbol through Crossed. Y grows downwards, and arc
 * angles start at the right and turn clockwise.
 */
using System.Numerics;
using Quorrel.Game.Art.Raster;

namespace Quorrel.Game.Art.Ui;

/// <summary>White symbols for the round icons, on a 100-unit square centred at (50, 48).</summary>
public static class IconSymbols
{
    public static Shape Close() => Shape.Union(new Capsule(34, 32, 66, 64, 11), new Capsule(66, 32, 34, 64, 11));

    public static Shape Back() => Shape.Union(new Capsule(32, 48, 68, 48, 11), new Capsule(32, 48, 48, 32, 11), new Capsule(32, 48, 48, 64, 11));

    public static Shape Check() => Shape.Union(new Capsule(30, 50, 44, 63, 11), new Capsule(44, 63, 70, 34, 11));

    public static Shape Gear()
    {
        var centre = new Vector2(50, 48);
        // One tooth above the centre spans y 17 to 33 and is turned in 45-degree steps. The disc's
        // top is at y 26, so a tooth stands out 9 units and overlaps by 7, leaving no seam.
        var teeth = Enumerable.Range(0, 8)
            .Select(i => new RoundedRect(44, 17, 12, 16, 3).Rotate(i * 45f, centre)).ToArray<Shape>();
        return Shape.Union([new Circle(centre, 22), .. teeth]).Minus(new Circle(centre, 9));
    }

    public static Shape Share()
    {
        Vector2 a = new(36, 48), b = new(63, 33), c = new(63, 63);
        return Shape.Union(new Capsule(a, b, 6), new Capsule(a, c, 6), new Circle(a, 9), new Circle(b, 9), new Circle(c, 9));
    }

    public static Shape Friends()
    {
        // The clip cuts the body ellipse off flat. With y 33 and s 1 the ellipse spans y 45 to 69
        // but is kept only down to 65, and the head ends at 42, leaving a neck gap of 3.
        Shape Person(float x, float y, float s) => Shape.Union(
            new Circle(x, y, 9 * s),
            new Ellipse(x, y + 24 * s, 17 * s, 12 * s).ClipTo(new RoundedRect(x - 20 * s, y + 12 * s, 40 * s, 20 * s, 0)));
        var front = Person(60, 33, 1f);
        // A thin gap around the front figure keeps the two people apart.
        return Shape.Union(Person(39, 36, 0.85f).Minus(front.Inflate(3)), front);
    }

    public static Shape Speaker() => Shape.Union(
        new RoundedRect(26, 39, 14, 18, 3),
        new Polygon(new(36, 40), new(52, 27), new(52, 69), new(36, 56)).Inflate(2));

    public static Shape SoundOn() => Shape.Union(Speaker(),
        new Arc(new(52, 48), 12, -45, 90, 6), new Arc(new(52, 48), 23, -45, 90, 6));

    public static Shape SoundOff() => Shape.Union(Speaker(), new Capsule(60, 39, 76, 57, 7), new Capsule(76, 39, 60, 57, 7));

    public static Shape Plus() => Shape.Union(new Capsule(50, 28, 50, 68, 12), new Capsule(30, 48, 70, 48, 12));

    public static Shape Minus() => new Capsule(30, 48, 70, 48, 12);

    /// <summary>
    /// The dots are cut from the joined bubble and tail, so the icon's own colour shows through
    /// them.
    /// </summary>
    public static Shape Chat() => Shape.Union(new RoundedRect(24, 26, 52, 36, 12),
            new Polygon(new(34, 58), new(48, 58), new(32, 72)).Inflate(2))
        .Minus(Shape.Union(new Circle(38, 44, 4), new Circle(50, 44, 4), new Circle(62, 44, 4)));

    /// <summary>
    /// The arc sweeps from 20 to 160 degrees, passing below the capsule; its lowest point, 42 + 15
    /// = 57, is where the stem starts.
    /// </summary>
    public static Shape Microphone() => Shape.Union(new RoundedRect(41, 22, 18, 32, 9),
        new Arc(new(50, 42), 15, 20, 140, 5), new Capsule(50, 57, 50, 68, 5), new Capsule(40, 70, 60, 70, 5));

    public static Shape MicrophoneOff() => Crossed(Microphone());

    public static Shape Camera() => Shape.Union(new RoundedRect(22, 34, 38, 28, 7),
        new Polygon(new(60, 46), new(78, 34), new(78, 62)).Inflate(2));

    public static Shape CameraOff() => Crossed(Camera());

    public static Shape AddFriend()
    {
        var person = Shape.Union(new Circle(42, 35, 11),
            new Ellipse(42, 66, 20, 15).ClipTo(new RoundedRect(18, 50, 48, 20, 0)));
        // The plus is cut out in a larger size before the real one is added; cutting after the
        // union would remove the plus too.
        return Shape.Union(person.Minus(Shape.Union(new Capsule(68, 36, 68, 60, 15), new Capsule(56, 48, 80, 48, 15))),
            new Capsule(68, 38, 68, 58, 7), new Capsule(58, 48, 78, 48, 7));
    }

    /// <summary>
    /// The bars differ in height but share a base line at y 70: 30 + 40, 44 + 26 and 52 + 18.
    /// </summary>
    public static Shape Leaderboard() => Shape.Union(new RoundedRect(40, 30, 20, 40, 3), new RoundedRect(18, 44, 20, 26, 3),
        new RoundedRect(62, 52, 20, 18, 3));

    public static Shape Play() => new Polygon(new(40, 28), new(70, 48), new(40, 68)).Inflate(4);

    /// <summary>
    /// Only the door frame is hollowed, so the arrow stays whole where it starts inside the
    /// opening.
    /// </summary>
    public static Shape Exit() => Shape.Union(
        new RoundedRect(24, 24, 30, 48, 5).Minus(new RoundedRect(30, 30, 18, 36, 2)),
        new Capsule(44, 48, 74, 48, 8), new Capsule(74, 48, 64, 38, 8), new Capsule(74, 48, 64, 58, 8));

    public static Shape Info() => Shape.Union(new Circle(50, 28, 6.5f), new Capsule(50, 42, 50, 68, 11));

    public static Shape Shop() => Shape.Union(new RoundedRect(24, 38, 52, 36, 7),
        new Arc(new(50, 38), 12, 180, 180, 5)).Minus(Shape.Union(new Circle(40, 46, 2.5f), new Circle(60, 46, 2.5f)));

    // A slash through a symbol, with a gap cut around it so it reads at small sizes.
    private static Shape Crossed(Shape symbol) =>
        Shape.Union(symbol.Minus(new Capsule(26, 24, 74, 72, 14)), new Capsule(26, 24, 74, 72, 7));
}
