using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Ui;

/// <summary>
/// Full-screen backdrops for the portrait canvas, painted at half the canvas size (540 × 960): their soft
/// gradients and faint decorations stay smooth when stretched to the full screen.
/// </summary>
public static class BackgroundPainter
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>The menus: a bright violet sky with faint stars, dice and pawns floating in it.</summary>
    public static Picture Menu() => Paint("MenuBackground", Color32.FromHex(0x8B6CFF), Color32.FromHex(0x3A1F9E), 17);

    /// <summary>The game table: a calmer deep blue, so the board and the seats stand out.</summary>
    public static Picture Game() => Paint("GameBackground", Color32.FromHex(0x3C8DFF), Color32.FromHex(0x1B2A7A), 29);

    private static Picture Paint(string name, Color32 light, Color32 dark, int seed)
    {
        var canvas = Canvas.Create(name, Width, Height, Width);
        var screen = new RoundedRect(0, 0, Width, Height, 0);
        canvas.Fill(screen, new RadialGradient(new Vector2(Width / 2f, Height * 0.35f), Height * 0.8f, light, dark));
        // Wide translucent rays from the upper middle.
        for (var i = 0; i < 16; i++)
        {
            var from = new Vector2(Width / 2f, Height * 0.35f);
            var a = from + Arc.Direction(i * 22.5f) * Height * 1.2f;
            var b = from + Arc.Direction(i * 22.5f + 10f) * Height * 1.2f;
            canvas.Fill(new Polygon(from, a, b).ClipTo(screen), Color32.White.Fade(0.045f));
        }
        var random = new SeededRandom(seed);
        for (var i = 0; i < 26; i++)
        {
            var at = new Vector2(random.Range(0f, Width), random.Range(0f, Height));
            var size = random.Range(10f, 34f);
            var angle = random.Range(0f, 90f);
            Shape decoration = (i % 3) switch
            {
                0 => Polygon.Star(at, size, size * 0.45f, 5, angle),
                1 => new RoundedRect(at.X - size * 0.7f, at.Y - size * 0.7f, size * 1.4f, size * 1.4f, size * 0.35f).Rotate(angle, at),
                _ => Shape.Union(new Circle(at + new Vector2(0, -size * 0.45f), size * 0.42f),
                    new Polygon(at + new Vector2(-size * 0.25f, -size * 0.1f), at + new Vector2(size * 0.25f, -size * 0.1f),
                        at + new Vector2(size * 0.6f, size * 0.75f), at + new Vector2(-size * 0.6f, size * 0.75f)).Inflate(size * 0.06f)),
            };
            canvas.Fill(decoration, Color32.White.Fade(random.Range(0.05f, 0.12f)), softness: size * 0.05f);
        }
        return canvas.Target;
    }
}
