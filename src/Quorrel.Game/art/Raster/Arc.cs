/*
 * Gives the signed distance to a thick arc, negative inside the band, which a canvas turns into
 * edge coverage. Direction converts degrees to a unit vector, and also places the two end points
 * used for the round caps.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quorrel.Game.Art.Raster;

/// <summary>
/// A thick circular arc with round ends. Angles are in degrees, 0 pointing right and growing clockwise
/// (screen coordinates, y down).
/// </summary>
public sealed class Arc(Vector2 centre, float radius, float startDegrees, float sweepDegrees, float width) : Shape
{
    private readonly Vector2 startPoint = centre + Direction(startDegrees) * radius;
    private readonly Vector2 endPoint = centre + Direction(startDegrees + sweepDegrees) * radius;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var q = p - centre;
        var angle = MathF.Atan2(q.Y, q.X) * 180f / MathF.PI;
        var from = sweepDegrees >= 0 ? startDegrees : startDegrees + sweepDegrees;
        // The remainder keeps the sign of its left operand, hence the added turn. With from 300
        // and sweep 90, a point at 10 degrees gives -290, then 70, which is within.
        var within = ((angle - from) % 360f + 360f) % 360f <= MathF.Abs(sweepDegrees);
        if (within) return MathF.Abs(q.Length() - radius) - width / 2;
        return MathF.Min(Vector2.Distance(p, startPoint), Vector2.Distance(p, endPoint)) - width / 2;
    }

    public override Bounds Bounds => Bounds.Around(centre, radius + width / 2, radius + width / 2);

    public static Vector2 Direction(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }
}
