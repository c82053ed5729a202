/*
 * Renders a named symbol to a new picture. Paint creates a canvas measured in 100 units, runs the
 * case for the name, and returns the canvas's target. Many cases build one silhouette and hand it
 * to Glossy, then add details on top; the fire, the rainbow and the thumbs fill their layers
 * directly. Both thumbs share one routine that differs by a half turn.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Faces;

/// <summary>Emoji that are symbols rather than faces.</summary>
public static class SymbolPainter
{
    /// <summary>
    /// Each entry has a case of the same spelling in Paint. Add to both together, because a name
    /// without a case makes Paint throw.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } =
        ["ThumbsUp", "ThumbsDown", "Heart", "BrokenHeart", "Fire", "Star", "Lightning", "Trophy", "Gift", "Balloon", "Rainbow", "Sun", "Gem"];

    public static Picture Paint(string name)
    {
        var canvas = Canvas.Create(name, EmojiPainter.Size, EmojiPainter.Size, 100);
        switch (name)
        {
            case "ThumbsUp": Thumb(canvas, up: true); break;
            case "ThumbsDown": Thumb(canvas, up: false); break;
            case "Heart": Glossy(canvas, FaceShapes.Heart(new Vector2(50, 50), 80), Color32.FromHex(0xFF3B5C)); break;
            case "BrokenHeart":
                // The outline zigzags down one side and back up the other, a few units apart.
                // Inflating widens the gap, and subtracting it before Glossy lets the gloss follow
                // the broken edge.
                var crack = new Polygon(new(50, 20), new(42, 40), new(56, 52), new(44, 68), new(50, 95), new(53, 95), new(48, 68), new(60, 52), new(47, 40), new(54, 20));
                Glossy(canvas, FaceShapes.Heart(new Vector2(50, 50), 80).Minus(crack.Inflate(1.5f)), Color32.FromHex(0xE8344E)); break;
            case "Fire":
                var flame = Shape.Union(new Circle(50, 64, 28), new Polygon(new(23, 60), new(40, 8), new(52, 32), new(62, 14), new(78, 60)).Inflate(3));
                canvas.Shadow(flame, new Vector2(0, 3), 4, ArtPalette.Shadow);
                canvas.Fill(flame, LinearGradient.Vertical(flame.Bounds, Color32.FromHex(0xFF4B2B), Color32.FromHex(0xFF9A1F)));
                var core = Shape.Union(new Circle(50, 72, 15), new Polygon(new(36, 70), new(48, 38), new(64, 70)).Inflate(2));
                canvas.Fill(core, LinearGradient.Vertical(core.Bounds, ArtPalette.Gold, Color32.FromHex(0xFFF3A0))); break;
            case "Star": Glossy(canvas, Polygon.Star(new Vector2(50, 53), 44, 20).Inflate(3), ArtPalette.Gold); break;
            case "Lightning": Glossy(canvas, new Polygon(new(58, 6), new(24, 56), new(46, 56), new(38, 94), new(76, 40), new(54, 40), new(64, 6)).Inflate(2), ArtPalette.Gold); break;
            case "Trophy":
                // Clipping the box to a tall ellipse narrows the cup towards its base. The handles
                // are half circles opening inwards, centred on 180 degrees at the left and on 0 at
                // the right.
                var cup = Shape.Union(new RoundedRect(28, 12, 44, 40, 4).ClipTo(new Ellipse(50, 22, 24, 40)), new Arc(new(28, 32), 10, 90, 180, 5),
                    new Arc(new(72, 32), 10, 270, 180, 5), new RoundedRect(45, 56, 10, 16, 2), new RoundedRect(32, 72, 36, 14, 4));
                Glossy(canvas, cup, ArtPalette.Gold);
                canvas.Fill(Polygon.Star(new Vector2(50, 34), 10, 4.5f), Color32.White.Fade(0.9f)); break;
            case "Gift":
                var box = new RoundedRect(18, 44, 64, 46, 6);
                var lid = new RoundedRect(14, 32, 72, 16, 5);
                Glossy(canvas, Shape.Union(box, lid), ArtPalette.Red);
                // The ribbon runs from the lid's top at 32 to the box's bottom at 90. Each bow
                // leaves a 60-degree gap, and the two gaps mirror each other.
                canvas.Fill(Shape.Union(new RoundedRect(44, 32, 12, 58, 1), new Arc(new(40, 26), 8, 0, 300, 5), new Arc(new(60, 26), 8, 240, 300, 5)), ArtPalette.Gold); break;
            case "Balloon":
                // The string goes first so that the knot covers its upper end.
                canvas.Fill(new Capsule(50, 78, 46, 96, 1.6f), ArtPalette.Ink.Lighten(0.3f));
                Glossy(canvas, Shape.Union(new Ellipse(50, 42, 30, 36), new Polygon(new(45, 76), new(55, 76), new(50, 84))), ArtPalette.Blue); break;
            case "Rainbow":
                Color32[] bands = [ArtPalette.Red, ArtPalette.Orange, ArtPalette.Yellow, ArtPalette.Green, ArtPalette.Blue, ArtPalette.Purple];
                // Radii fall from 40 to 12.5 in steps of 5.5, less than the thickness of 6, so
                // neighbouring bands overlap and leave no gaps. The clouds follow, to cover the
                // feet of the arcs.
                for (var i = 0; i < bands.Length; i++)
                    canvas.Fill(new Arc(new(50, 72), 40 - i * 5.5f, 180, 180, 6), bands[i]);
                canvas.Fill(Shape.Union(new Circle(18, 74, 10), new Circle(28, 70, 12), new Circle(36, 76, 8)), Color32.White);
                canvas.Fill(Shape.Union(new Circle(64, 76, 8), new Circle(72, 70, 12), new Circle(82, 74, 10)), Color32.White); break;
            case "Sun":
                // Twelve rays stand 30 degrees apart and run from 32 to 44 units out, clear of the
                // disc of radius 28.
                var rays = Shape.Union(Enumerable.Range(0, 12).Select(i => (Shape)new Capsule(new Vector2(50) + Arc.Direction(i * 30f) * 32, new Vector2(50) + Arc.Direction(i * 30f) * 44, 7)).ToArray());
                canvas.Fill(rays, ArtPalette.Orange);
                Glossy(canvas, new Circle(50, 50, 28), ArtPalette.Gold); break;
            case "Gem":
                var gem = new Polygon(new(28, 22), new(72, 22), new(90, 42), new(50, 88), new(10, 42));
                Glossy(canvas, gem, ArtPalette.Teal);
                canvas.Fill(Shape.Union(new Capsule(10, 42, 90, 42, 2), new Capsule(36, 42, 50, 88, 2), new Capsule(64, 42, 50, 88, 2),
                    new Capsule(28, 22, 36, 42, 2), new Capsule(72, 22, 64, 42, 2)), Color32.White.Fade(0.5f)); break;
            default: throw new ArgumentException($"No symbol named {name}.", nameof(name));
        }
        return canvas.Target;
    }

    private static void Glossy(Canvas canvas, Shape shape, Color32 colour) => Gloss.Body(canvas, shape, colour, 3f);

    private static void Thumb(Canvas canvas, bool up)
    {
        var hand = Shape.Union(
            new RoundedRect(32, 46, 12, 40, 4),
            new RoundedRect(38, 44, 46, 44, 13),
            new Capsule(50, 48, 57, 18, 19));
        // The half turn maps (x, y) to (100 - x, 104 - y). Turning the hand before the shadow and
        // gradient keeps the shadow below and the light end on top for both thumbs.
        if (!up) hand = hand.Rotate(180, new Vector2(50, 52));
        var skin = Color32.FromHex(0xFFC93C);
        canvas.Shadow(hand, new Vector2(0, 3), 4, ArtPalette.Shadow);
        canvas.Fill(hand, LinearGradient.Vertical(hand.Bounds, skin.Lighten(0.3f), Color32.FromHex(0xFFA41C)));
        var cuff = new RoundedRect(20, 42, 18, 48, 5);
        // Cuff and finger lines must turn about the hand's pivot: pointing down, the cuff moves
        // from x = 20-38 to 62-80.
        canvas.Fill(up ? cuff : cuff.Rotate(180, new Vector2(50, 52)), ArtPalette.Blue);
        foreach (var y in new[] { 56f, 66f, 76f })
        {
            var line = new Capsule(64, y + 1, 82, y + 1, 2f);
            canvas.Fill(up ? line : line.Rotate(180, new Vector2(50, 52)), Color32.FromHex(0xD9850F).Fade(0.8f));
        }
        Gloss.Highlight(canvas, hand, 0.35f);
    }
}
