/*
 * Computes the signed distance from a point to a closed polygon, and builds triangles, stars and
 * regular polygons as corner lists. The factories only place corners and hand them to the
 * constructor, which works out Bounds once. Distance then walks the edges on each call, tracking
 * the nearest one and whether the point is inside.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quorrel.Game.Art.Raster;

/// <summary>A closed polygon (convex or not) given by its corners in order.</summary>
public sealed class Polygon : Shape
{
    private readonly Vector2[] points;

    public Polygon(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three corners.", nameof(points));
        // The array is kept, not copied, so corners changed later would no longer match Bounds.
        this.points = points;
        Bounds = new Bounds(points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));
    }

    public override Bounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var d = Vector2.DistanceSquared(p, points[0]);
        var inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is covered too.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var e = points[j] - points[i];
            var w = p - points[i];
            // The clamp keeps the nearest point on the edge itself rather than on its endless
            // line; b runs from there to p.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Even-odd crossing test decides the sign.
            if ((points[i].Y > p.Y) != (points[j].Y > p.Y) &&
                p.X < (points[j].X - points[i].X) * (p.Y - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }

    public static Polygon Triangle(Vector2 a, Vector2 b, Vector2 c) => new(a, b, c);

    /// <summary>A star with its first point straight up when rotation is 0.</summary>
    public static Polygon Star(Vector2 centre, float outerRadius, float innerRadius, int points = 5, float rotationDegrees = 0)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            // Five points give 10 corners 36 degrees apart, even ones on outerRadius and odd ones
            // on innerRadius.
            var radius = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = centre + Arc.Direction(-90f + rotationDegrees + i * 180f / points) * radius;
        }
        return new Polygon(corners);
    }

    /// <summary>A regular polygon with a corner straight up when rotation is 0.</summary>
    public static Polygon Regular(Vector2 centre, float radius, int sides, float rotationDegrees = 0) =>
        new(Enumerable.Range(0, sides)
            .Select(i => centre + Arc.Direction(-90f + rotationDegrees + i * 360f / sides) * radius).ToArray());
}
