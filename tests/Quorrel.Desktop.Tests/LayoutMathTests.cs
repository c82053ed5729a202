using System.Numerics;
using Quorrel.Desktop.Rendering;
using Quorrel.Desktop.Window;

namespace Quorrel.Desktop.Tests;

public class LayoutMathTests
{
    private static readonly Vector2 Canvas = new(1080, 1920);

    /// <summary>
    /// The smaller of the two ratios wins. For 1000 × 960 these are 0.93 and 0.5, so the canvas is
    /// 540 wide and the remaining 460 is split into bars of 230.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1000, 960, 0.5f, 230, 0)]
    [InlineData(540, 1200, 0.5f, 0, 120)]
    [InlineData(2160, 3840, 2f, 0, 0)]
    public void TheCanvasIsCentredAndScaledToFit(float width, float height, float scale, float offsetX, float offsetY)
    {
        var box = new Letterbox(Canvas, new Vector2(width, height));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), box.Offset);
        // A click on the canvas's bottom-right corner maps back to that corner.
        var corner = box.CanvasToWindow(Canvas);
        Assert.Equal(Canvas.X, box.WindowToCanvas(corner).X, 3);
        Assert.Equal(Canvas.Y, box.WindowToCanvas(corner).Y, 3);
    }

    [Theory]
    [InlineData(518, 921)]
    [InlineData(700, 921)]
    [InlineData(900, 700)]
    [InlineData(1280, 800)]
    [InlineData(540, 1000)]
    public void TheCopyOfTheCanvasLandsInTheWindowPixelForPixelWhereTheLetterboxPutsIt(int width, int height)
    {
        var box = new Letterbox(Canvas, new Vector2(width, height));
        var view = Vector2.Round(Canvas * box.Scale);
        var at = Vector2.Round(box.Offset);

        var to = FramebufferCorners.FromTopLeft(at, view, height);

        Assert.Equal(view, new Vector2(to.X1 - to.X0, to.Y1 - to.Y0));
        // Counted from the bottom: the bar below is as high as the one above (none beside a wide window).
        Assert.Equal((at.X, height - at.Y), (to.X0, to.Y1));
        Assert.Equal(height - to.Y1, to.Y0, 1f);
    }

    [Fact]
    public void ClicksOnTheBarsFallOutsideTheCanvas()
    {
        var box = new Letterbox(Canvas, new Vector2(1000, 960));
        // The canvas covers window x from 230 to 770 here. The mapping doesn't clamp: 100 becomes
        // (100 - 230) / 0.5 = -260, and 900 becomes 1340, beyond 1080.
        Assert.True(box.WindowToCanvas(new Vector2(100, 480)).X < 0);
        Assert.True(box.WindowToCanvas(new Vector2(900, 480)).X > Canvas.X);
    }

    [Fact]
    public void ARadialFillSweepsClockwiseFromTwelveOClock()
    {
        Assert.Empty(RadialFillFan.Points(0f));

        var quarter = RadialFillFan.Points(0.25f);
        Assert.Equal(new Vector2(0.5f, 0f), quarter[0]);
        // The fan follows the edge of the square, not a circle. Without a point in the corner, a
        // straight line would cut that corner off the picture.
        Assert.Contains(quarter, p => Vector2.Distance(p, new Vector2(1f, 0f)) < 1e-4f);
        AssertNear(new Vector2(1f, 0.5f), quarter[^1], "a quarter ends at three o'clock");
        Assert.All(quarter, p => Assert.True(p.X >= 0.5f - 1e-4f, "a quarter stays on the right half"));

        var full = RadialFillFan.Points(1f);
        AssertNear(full[0], full[^1], "a full fill closes the circle");
        Vector2[] corners = [new(1, 0), new(1, 1), new(0, 1), new(0, 0)];
        Assert.All(corners, c => Assert.Contains(full, p => Vector2.Distance(p, c) < 1e-4f));
    }

    [Fact]
    public void ARoundedOutlineStaysInsideItsRectangleAndLimitsTheRadius()
    {
        // A height of 40 caps the radius of 500 at 20, which puts the leftmost point of the
        // outline at (10, 40).
        var points = RoundedRectOutline.Points(new Vector2(10, 20), new Vector2(100, 40), radius: 500);
        Assert.All(points, p => Assert.InRange(p.X, 10 - 1e-3f, 110 + 1e-3f));
        Assert.All(points, p => Assert.InRange(p.Y, 20 - 1e-3f, 60 + 1e-3f));
        // The radius is capped at half the height, so the ends are half circles touching top and bottom.
        Assert.Contains(points, p => MathF.Abs(p.X - 10) < 1e-3f && MathF.Abs(p.Y - 40) < 1e-3f);
        // The number of points depends on neither size nor radius; even a radius of 0 gives as
        // many.
        Assert.Equal(RoundedRectOutline.Points(Vector2.Zero, Vector2.One, 0).Length, points.Length);
    }

    [Fact]
    public void TheShakeMovesThePictureBrieflyThenSettles()
    {
        var shake = new ScreenShake();
        Assert.Equal(Vector2.Zero, shake.Offset(5));
        shake.Start(10);
        Assert.NotEqual(Vector2.Zero, shake.Offset(10.05));
        Assert.True(shake.Offset(10.05).Length() <= 9f);
        // Sampled 0.01 s after the end, where the offset must be exactly zero, as it was before
        // the first start.
        Assert.Equal(Vector2.Zero, shake.Offset(10.01 + ScreenShake.DurationSeconds));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
}
