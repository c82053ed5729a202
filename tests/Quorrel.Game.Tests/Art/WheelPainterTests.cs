/*
 * Checks that the painted fortune wheel agrees with the sector angles WheelPainter reports, by
 * sampling the shared wheel image at each sector's centre and by pinning the angles themselves.
 */
using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Art.Ui;

namespace Quorrel.Game.Tests.Art;

public class WheelPainterTests
{
    [Fact]
    public void Each_sector_is_drawn_where_the_spin_stops_for_it()
    {
        var wheel = GameArt.Shared.FortuneWheel;
        for (var sector = 0; sector < WheelPainter.SectorCount; sector++)
        {
            // Clockwise from the top: x grows with sin, y shrinks with cos.
            var radians = WheelPainter.SectorCentreDegrees(sector) * MathF.PI / 180f;
            var radius = wheel.Width * 0.2f;
            var pixel = wheel.GetPixel((int)(wheel.Width / 2f + MathF.Sin(radians) * radius), (int)(wheel.Height / 2f - MathF.Cos(radians) * radius));
            // The nearest palette colour by squared RGB distance is taken, not an exact match, so
            // shading is tolerated as long as the sector's own colour stays closest.
            var nearest = Enumerable.Range(0, WheelPainter.SectorCount).MinBy(s => Distance(WheelPainter.SectorColour(s), pixel));
            Assert.Equal(sector, nearest);
        }
    }

    [Fact]
    public void Sector_angles_follow_the_spin_rule_for_eight_sectors()
    {
        // Sector i is centred at (i + 1) * 45 degrees, so the last one sits at the top.
        Assert.Equal([45f, 90f, 135f, 180f, 225f, 270f, 315f, 360f], Enumerable.Range(0, 8).Select(i => WheelPainter.SectorCentreDegrees(i)));
    }

    private static double Distance(Color32 a, Color32 b) =>
        Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2);
}
