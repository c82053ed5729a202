/*
 * Stateless arithmetic on rectangles held as a corner plus a size: the scissor stack narrows
 * nested clips with Intersect, and the scene renderer skips objects whose bounds do not Overlap
 * the region being redrawn.
 */
using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>Rectangles in target pixels: overlap, union, intersection, growth and whole-pixel edges.</summary>
internal static class RectMath
{
    /// <summary>
    /// Strict comparisons: rectangles that merely share an edge do not overlap.
    /// </summary>
    public static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public static bool IsEmpty(Rectangle r) => r.Width <= 0 || r.Height <= 0;

    public static Rectangle Inflate(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    public static Rectangle Union(Rectangle a, Rectangle b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    public static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        // Disjoint inputs give size zero, not a negative one: spans 0..10 and 20..30 yield x 20,
        // width max(0, 10 - 20) = 0.
        return new Rectangle(x, y, MathF.Max(0, MathF.Min(a.X + a.Width, b.X + b.Width) - x),
            MathF.Max(0, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y));
    }

    /// <summary>The smallest rectangle of whole pixels that covers <paramref name="r"/>.</summary>
    public static Rectangle ToWholePixels(Rectangle r)
    {
        var x = MathF.Floor(r.X);
        var y = MathF.Floor(r.Y);
        // The far edge is rounded, not the width: X 1.5 with width 2 ends at 3.5, so the result
        // spans 1..4.
        return new Rectangle(x, y, MathF.Ceiling(r.X + r.Width) - x, MathF.Ceiling(r.Y + r.Height) - y);
    }
}
