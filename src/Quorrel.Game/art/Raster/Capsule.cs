/*
 * Measures the distance to the nearest point of a segment, less half the width, which rounds both
 * ends.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quorrel.Game.Art.Raster;

/// <summary>A thick line with round ends.</summary>
public sealed class Capsule(Vector2 from, Vector2 to, float width) : Shape
{
    public Capsule(float x0, float y0, float x1, float y1, float width)
        : this(new Vector2(x0, y0), new Vector2(x1, y1), width) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var pa = p - from;
        var ba = to - from;
        var lengthSquared = ba.LengthSquared();
        // Clamping holds the nearest point between the ends; a segment of almost no length uses
        // its start, avoiding division by zero, and becomes a dot.
        var h = lengthSquared < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / lengthSquared, 0f, 1f);
        return (pa - ba * h).Length() - width / 2;
    }

    public override Bounds Bounds => new Bounds(Vector2.Min(from, to), Vector2.Max(from, to)).Inflate(width / 2);
}
