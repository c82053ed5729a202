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
}
