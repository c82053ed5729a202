using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Ui;

/// <summary>
/// The fortune wheel. Sector i (from 0) is centred (360 / N) × (i + 1) degrees clockwise from the top, so
/// turning the wheel counter-clockwise by that angle brings sector i under the pointer at the top.
/// The sector values are drawn by the screen as texts over the wheel.
/// </summary>
public static class WheelPainter
{
    public const int Size = 512;
    public const int SectorCount = 8;

    private static readonly Color32[] SectorColours =
        [ArtPalette.Red, ArtPalette.Orange, ArtPalette.Yellow, ArtPalette.Green, ArtPalette.Teal, ArtPalette.Blue, ArtPalette.Purple, ArtPalette.Pink];

    /// <summary>Clockwise angle from the top of the centre of sector i, in degrees.</summary>
    public static float SectorCentreDegrees(int sector, int sectorCount = SectorCount) => 360 / sectorCount * (sector + 1);

    public static Color32 SectorColour(int sector) => SectorColours[sector % SectorColours.Length];

    public static Picture Wheel(Picture coin)
    {
        var canvas = Canvas.Create("FortuneWheel", Size, Size, 100);
        var centre = new Vector2(50);
        var rim = new Circle(centre, 48);
        canvas.Shadow(rim, new Vector2(0, 1.5f), 2, ArtPalette.Shadow);
        canvas.Fill(rim, LinearGradient.Vertical(rim.Bounds, ArtPalette.Gold.Lighten(0.3f), ArtPalette.Orange.Darken(0.2f)));
        const float half = 180f / SectorCount;
        for (var i = 0; i < SectorCount; i++)
        {
            // Screen angles start at "right"; the top is -90 degrees.
            var mid = SectorCentreDegrees(i) - 90f;
            var wedge = Wedge(centre, 42, mid - half, mid + half);
            var colour = SectorColour(i);
            canvas.Fill(wedge, new RadialGradient(centre, 42, colour.Lighten(0.35f), colour.Darken(0.1f)));
            var iconAt = centre + Arc.Direction(mid) * 31;
            var iconSize = 11f;
            canvas.DrawPicture(coin, Matrix3x2.CreateTranslation(-coin.Width / 2f, -coin.Height / 2f) *
                Matrix3x2.CreateScale(iconSize / coin.Width) * Matrix3x2.CreateRotation((mid + 90f) * MathF.PI / 180f) *
                Matrix3x2.CreateTranslation(iconAt));
        }
        for (var i = 0; i < SectorCount; i++)
        {
            var edge = SectorCentreDegrees(i) - 90f + half;
            canvas.Fill(new Capsule(centre, centre + Arc.Direction(edge) * 42, 1.1f), Color32.White.Fade(0.9f));
        }
        canvas.Stroke(new Circle(centre, 42.5f), 1.6f, Color32.White);
        for (var i = 0; i < SectorCount * 2; i++)
        {
            var bulb = centre + Arc.Direction(i * 180f / SectorCount) * 45.3f;
            canvas.Fill(new Circle(bulb, 1.9f), Color32.White.Fade(0.5f), softness: 1.5f);
            canvas.Fill(new Circle(bulb, 1.3f), i % 2 == 0 ? Color32.White : ArtPalette.Cream);
        }
        var hub = new Circle(centre, 9);
        Gloss.Body(canvas, hub, ArtPalette.Purple, 1f);
        canvas.Fill(Polygon.Star(centre, 5.5f, 2.5f), Color32.White);
        return canvas.Target;
    }

    /// <summary>The pointer that stands above the wheel, tip down.</summary>
    public static Picture Pointer()
    {
        var canvas = Canvas.Create("WheelPointer", 96, 128, 96);
        var pin = Shape.Union(new Circle(48, 38, 30), new Polygon(new(24, 54), new(72, 54), new(48, 118)).Inflate(4));
        Gloss.Body(canvas, pin, ArtPalette.Red);
        canvas.Fill(new Circle(48, 38, 11), Color32.White);
        return canvas.Target;
    }

    private static Shape Wedge(Vector2 centre, float radius, float fromDegrees, float toDegrees)
    {
        var points = new List<Vector2> { centre };
        const int steps = 16;
        for (var k = 0; k <= steps; k++) points.Add(centre + Arc.Direction(fromDegrees + (toDegrees - fromDegrees) * k / steps) * radius * 1.02f);
        return new Polygon(points.ToArray()).ClipTo(new Circle(centre, radius));
    }
}
