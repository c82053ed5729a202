/*
 * Gives the signed distance to a rectangle with rounded corners, by folding the point into one
 * quadrant and measuring from a core inset by the radius.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quorrel.Game.Art.Raster;

public sealed class RoundedRect(Vector2 min, Vector2 max, float cornerRadius) : Shape
{
    public RoundedRect(float x, float y, float width, float height, float cornerRadius)
        : this(new Vector2(x, y), new Vector2(x + width, y + height), cornerRadius) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        // Capped at half the shorter side: a 20 by 10 box with radius 40 uses 5 and gets fully
        // round ends.
        var r = MathF.Min(cornerRadius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public override Bounds Bounds => new(min, max);
}
