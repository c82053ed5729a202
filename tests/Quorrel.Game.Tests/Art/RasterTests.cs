/*
 * Tests the software painter beneath the game art, from shapes up to effects. A shape gives a
 * signed distance that is negative inside it; a canvas fills shapes with colour into a target
 * picture, with opacity, clipping and scaled pictures; gradients give a colour for a point, and
 * the blur works on a finished picture. The pixel tests use small canvases and read single pixels
 * back, with some tolerance where edges are soft or values are rounded.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;

namespace Quorrel.Game.Tests.Art;

public class RasterTests
{
    private static readonly Color32 Red = new(255, 0, 0);

    /// <summary>
    /// Points are chosen close to where a wrong formula would show. The corner point (0.5, 0.5)
    /// lies about 4.95 from the corner's centre at (4, 4), beyond its radius of 4. The bar reaches
    /// 10 along x but 1 along y, so (0, 8) is inside only after the turn.
    /// </summary>
    public static TheoryData<string, Shape, float, float, bool> InsideCases() => new()
    {
        { "circle centre", new Circle(10, 10, 5), 10, 10, true },
        { "beyond circle", new Circle(10, 10, 5), 16, 10, false },
        { "ellipse long axis", new Ellipse(10, 10, 8, 3), 17, 10, true },
        { "ellipse short axis", new Ellipse(10, 10, 8, 3), 10, 14, false },
        { "rounded rect cut corner", new RoundedRect(0, 0, 10, 10, 4), 0.5f, 0.5f, false },
        { "rounded rect middle", new RoundedRect(0, 0, 10, 10, 4), 5, 5, true },
        { "star centre", Polygon.Star(new Vector2(10), 8, 3), 10, 10, true },
        { "between star points", Polygon.Star(new Vector2(10), 8, 3), 10 + 5 * MathF.Sin(MathF.PI / 5), 10 - 5 * MathF.Cos(MathF.PI / 5), false },
        { "capsule end cap", new Capsule(0, 0, 10, 0, 4), 11.5f, 0, true },
        { "arc on its sweep", new Arc(new Vector2(0), 10, 0, 90, 2), 0, 10, true },
        { "arc outside its sweep", new Arc(new Vector2(0), 10, 0, 90, 2), 0, -10, false },
        { "hole of a ring", new Circle(0, 0, 10).Minus(new Circle(0, 0, 5)), 0, 0, false },
        { "rotated bar", new RoundedRect(-10, -1, 20, 2, 0).Rotate(90, Vector2.Zero), 0, 8, true },
    };

    [Theory]
    [MemberData(nameof(InsideCases))]
    public void Shapes_know_their_inside(string what, Shape shape, float x, float y, bool inside)
    {
        // The less-than binds tighter than the equality, so this compares "distance is negative"
        // with the expected answer.
        Assert.True(shape.Distance(new Vector2(x, y)) < 0 == inside, what);
    }

    [Fact]
    public void A_filled_circle_is_solid_inside_empty_outside_and_soft_on_its_rim()
    {
        var canvas = Canvas.Create("c", 40, 40, 40);
        canvas.Fill(new Circle(20, 20, 10.5f), Red);
        Assert.Equal(Red, canvas.Target.GetPixel(20, 20));
        Assert.Equal(0, canvas.Target.GetPixel(2, 2).A);
        // The rim lies at x = 30.5, in the middle of pixel 30, so that pixel is partly covered.
        // The softness goes into alpha while red stays at 255, which shows that colour is not
        // multiplied by alpha.
        var rim = canvas.Target.GetPixel(30, 20);
        Assert.InRange(rim.A, 1, 254);
        Assert.Equal(255, rim.R);
    }

    [Fact]
    public void Half_transparent_paint_over_an_opaque_colour_mixes_them()
    {
        var canvas = Canvas.Create("c", 4, 4, 4);
        canvas.Clear(new Color32(0, 0, 255));
        // The rectangle reaches past the canvas on all sides, so its soft edges stay out of the
        // pixel that is read. Half of 255 is 127.5, and the range leaves room for rounding.
        canvas.Fill(new RoundedRect(-1, -1, 6, 6, 0), Red, opacity: 0.5f);
        var mixed = canvas.Target.GetPixel(1, 1);
        Assert.InRange(mixed.R, 126, 129);
        Assert.InRange(mixed.B, 126, 129);
        Assert.Equal(255, mixed.A);
    }

    [Fact]
    public void A_picture_drawn_at_twice_its_size_covers_twice_the_area()
    {
        var source = Canvas.Create("s", 8, 8, 8);
        source.Clear(Red);
        var target = Canvas.Create("t", 32, 32, 32);
        // The bounds are two corners, 4 and 20, so the 8 pixel source is stretched to 16 on each
        // side and pixel 22 stays empty.
        target.DrawPicture(source.Target, new Bounds(new Vector2(4), new Vector2(20)));
        Assert.Equal(Red, target.Target.GetPixel(12, 12));
        Assert.True(target.Target.GetPixel(5, 5).A > 200);
        Assert.True(target.Target.GetPixel(18, 18).A > 200);
        Assert.Equal(0, target.Target.GetPixel(22, 22).A);
    }

    [Fact]
    public void A_clip_keeps_a_fill_inside_the_clip_shape()
    {
        var canvas = Canvas.Create("c", 40, 40, 40);
        canvas.Clip = new RoundedRect(0, 0, 20, 40, 0);
        canvas.Fill(new Circle(20, 20, 15), Red);
        Assert.Equal(Red, canvas.Target.GetPixel(12, 20));
        // This pixel is inside the circle, which spans 5 to 35, but right of the clip's edge at
        // 20. The same fill reaches it once the clip is gone.
        Assert.Equal(0, canvas.Target.GetPixel(28, 20).A);
        canvas.Clip = null;
        canvas.Fill(new Circle(20, 20, 15), Red);
        Assert.Equal(Red, canvas.Target.GetPixel(28, 20));
    }

    [Fact]
    public void Gradients_run_from_their_start_colour_to_their_end_colour()
    {
        var gradient = new LinearGradient(new Vector2(0, 0), new Vector2(0, 10), Color32.Black, Color32.White);
        // Points before the start or past the end get the end colours and are not extrapolated.
        // The x value has no effect, as this gradient runs along y.
        Assert.Equal(Color32.Black, gradient.At(new Vector2(3, -2)));
        Assert.Equal(Color32.White, gradient.At(new Vector2(3, 12)));
        Assert.InRange(gradient.At(new Vector2(3, 5)).R, 120, 135);
        var radial = new RadialGradient(Vector2.Zero, 10, Color32.White, Color32.Black);
        Assert.Equal(Color32.White, radial.At(Vector2.Zero));
        Assert.Equal(Color32.Black, radial.At(new Vector2(0, 20)));
    }

    [Fact]
    public void Blurring_spreads_an_edge_without_changing_a_flat_middle()
    {
        var canvas = Canvas.Create("b", 64, 64, 64);
        canvas.Fill(new RoundedRect(4, 4, 32, 56, 0), Red);
        BoxBlur.Apply(canvas.Target, 2);
        Assert.Equal(255, canvas.Target.GetPixel(20, 32).A);
        // The rectangle ends at x = 36, so this pixel was empty and gets its alpha from the blur.
        // Its red must still be 255, since mixing in the colour of empty pixels would leave a dark
        // fringe.
        Assert.InRange(canvas.Target.GetPixel(36, 32).A, 60, 200);
        Assert.Equal(255, canvas.Target.GetPixel(36, 32).R);
        Assert.Equal(0, canvas.Target.GetPixel(56, 32).A);
    }
}
