/*
 * Paints each reward or marker on a fresh canvas and returns the canvas's target picture.
 * Coordinates are laid out on 100 units, independent of the pixel size. Later fills cover earlier
 * ones, so the order of calls in each method decides what lies in front: shadows and backing parts
 * first, details last. Most of the bodies go through Gloss.Body, while Coin layers its own
 * gradients and Crown adds its stones with Gem.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Art.Text;

namespace Quorrel.Game.Art.Ui;

/// <summary>Rewards and markers: place badges, crown, coin, star, the home-lock padlock, the turn arrow.</summary>
public static class MedalPainter
{
    public const int Size = 128;

    private static readonly Color32[] PlaceColours =
        [ArtPalette.Gold, ArtPalette.Silver, ArtPalette.Bronze, Color32.FromHex(0x8C9BC4)];

    /// <summary>Badge for place 1 to 4: gold, silver, bronze, then plain.</summary>
    public static Picture PlaceBadge(int place)
    {
        var canvas = Canvas.Create($"Place{place}", Size, Size, 100);
        // Place must be 1 to 4, as it indexes the four colours from zero; 0 or 5 throws.
        var colour = PlaceColours[place - 1];
        // Place 4 gets the darker blue, place 1 red, and places 2 and 3 the plain blue.
        var ribbon = place == 4 ? ArtPalette.Blue.Darken(0.2f) : place == 1 ? ArtPalette.Red : ArtPalette.Blue;
        // The ribbon tails start at y 52 and are painted before the disc, which reaches down to 44
        // + 34 = 78 and hides their upper ends.
        canvas.Fill(new Polygon(new(30, 52), new(46, 60), new(40, 94), new(31, 86), new(22, 90)), ribbon.Darken(0.15f));
        canvas.Fill(new Polygon(new(70, 52), new(54, 60), new(60, 94), new(69, 86), new(78, 90)), ribbon);
        var disc = new Circle(50, 44, 34);
        Gloss.Body(canvas, disc, colour);
        canvas.Stroke(new Circle(50, 44, 26), 2.5f, colour.Darken(0.25f), 0.6f);
        var digit = place.ToString();
        var width = StrokeFont.Measure(digit, 30, 8);
        // Half the measured width is taken off 50 to centre the digit. Its top at 29 and height of
        // 30 put its middle at 44, the disc's centre.
        var glyph = StrokeFont.Text(digit, new Vector2(50 - width / 2, 29), 30, 8);
        canvas.Fill(glyph.Inflate(3.5f), colour.Darken(0.5f));
        canvas.Fill(glyph, Color32.White);
        return canvas.Target;
    }

    public static Picture Crown()
    {
        var canvas = Canvas.Create("Crown", Size, Size, 100);
        var body = new Polygon(new(16, 36), new(34, 56), new(50, 24), new(66, 56), new(84, 36), new(78, 78), new(22, 78)).Inflate(3);
        // The balls sit on the three upper points of the body and are joined to it before
        // painting, so crown and tips are shaded as one shape.
        var tips = Shape.Union(new Circle(16, 34, 6), new Circle(50, 22, 6.5f), new Circle(84, 34, 6));
        var crown = Shape.Union(body, tips);
        Gloss.Body(canvas, crown, ArtPalette.Gold);
        // The band's gradient covers exactly its own height, y 66 to 78; the gems below are
        // centred on its middle, 72.
        canvas.Fill(new RoundedRect(21, 66, 58, 12, 4), LinearGradient.Vertical(new Bounds(new(0, 66), new(0, 78)), ArtPalette.Gold.Darken(0.05f), ArtPalette.Gold.Darken(0.3f)));
        Gem(canvas, new Vector2(50, 72), 4.5f, ArtPalette.Red);
        Gem(canvas, new Vector2(34, 72), 3.5f, ArtPalette.Blue);
        Gem(canvas, new Vector2(66, 72), 3.5f, ArtPalette.Green);
        return canvas.Target;
    }

    /// <summary>
    /// Name and size change only the picture's name and resolution; the design stays on 100 units,
    /// so a coin of another size keeps its proportions.
    /// </summary>
    public static Picture Coin(string name = "Coin", int size = Size)
    {
        var canvas = Canvas.Create(name, size, size, 100);
        var rim = new Circle(50, 48, 42);
        canvas.Shadow(rim, new Vector2(0, 4), 5, ArtPalette.Shadow);
        // A dark copy 4 units lower, painted before the rim, remains visible below it as the
        // coin's thickness.
        canvas.Fill(rim.Offset(0, 4), ArtPalette.Gold.Darken(0.45f));
        canvas.Fill(rim, LinearGradient.Vertical(rim.Bounds, ArtPalette.Gold.Lighten(0.35f), ArtPalette.Orange));
        var face = new Circle(50, 48, 32);
        // This gradient runs from orange to gold, the reverse of the rim's, which makes the face
        // look sunk into the coin.
        canvas.Fill(face, LinearGradient.Vertical(face.Bounds, ArtPalette.Orange.Lighten(0.1f), ArtPalette.Gold.Lighten(0.2f)));
        var star = Polygon.Star(new Vector2(50, 49), 21, 9.5f);
        canvas.Fill(star.Offset(0, 2), ArtPalette.Orange.Darken(0.35f));
        canvas.Fill(star, LinearGradient.Vertical(star.Bounds, Color32.White, ArtPalette.Gold.Lighten(0.4f)));
        Gloss.Highlight(canvas, rim, 0.5f);
        return canvas.Target;
    }

    public static Picture Star()
    {
        var canvas = Canvas.Create("Star", Size, Size, 100);
        var star = Polygon.Star(new Vector2(50, 52), 44, 20).Inflate(3);
        Gloss.Body(canvas, star, ArtPalette.Gold);
        return canvas.Target;
    }

    /// <summary>The marker over a home column that stays locked until its player has captured a pawn.</summary>
    public static Picture HomeLock()
    {
        var canvas = Canvas.Create("HomeLock", Size, Size, 100);
        // The half circle runs over the top from x 50 - 18 = 32 to 68, exactly where the two legs
        // begin.
        var shackle = new Arc(new Vector2(50, 40), 18, 180, 180, 9).ClipTo(new RoundedRect(0, 0, 100, 60, 0));
        var legs = Shape.Union(new Capsule(32, 40, 32, 56, 9), new Capsule(68, 40, 68, 56, 9));
        canvas.Shadow(Shape.Union(shackle, legs), new Vector2(0, 3), 4, ArtPalette.Shadow);
        canvas.Fill(Shape.Union(shackle, legs), LinearGradient.Vertical(new Bounds(new(0, 16), new(0, 56)), Color32.FromHex(0xE8ECF4), Color32.FromHex(0x8A94AD)));
        // The legs reach down to y 56 and the body starts at 48, so painting it after them hides
        // their ends.
        var body = new RoundedRect(20, 48, 60, 42, 10);
        Gloss.Body(canvas, body, ArtPalette.Gold);
        var keyhole = Shape.Union(new Circle(50, 64, 6), new Polygon(new(46, 66), new(54, 66), new(56, 80), new(44, 80)).Inflate(1));
        canvas.Fill(keyhole, ArtPalette.Ink.Lighten(0.1f));
        return canvas.Target;
    }

    /// <summary>The bouncing arrow that points at the dice when it is the local player's turn to roll.</summary>
    public static Picture TurnArrow()
    {
        var canvas = Canvas.Create("TurnArrow", Size, Size, 100);
        var arrow = new Polygon(new(36, 10), new(64, 10), new(64, 46), new(82, 46), new(50, 86), new(18, 46), new(36, 46)).Inflate(4);
        Gloss.Body(canvas, arrow, ArtPalette.Green);
        canvas.Stroke(arrow.Inflate(2), 3, Color32.White);
        return canvas.Target;
    }

    private static void Gem(Canvas canvas, Vector2 at, float radius, Color32 colour)
    {
        // The gradient runs diagonally, light at the upper left: radius 4.5 at (50, 72) gives
        // (45.5, 67.5) to (54.5, 76.5).
        var gem = Polygon.Regular(at, radius, 4);
        canvas.Fill(gem, new LinearGradient(at - new Vector2(radius), at + new Vector2(radius), colour.Lighten(0.5f), colour.Darken(0.2f)));
    }
}
