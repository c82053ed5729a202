using System.Numerics;

namespace Quorrel.Desktop.Rendering;

/// <summary>The outline of a rounded rectangle as a clockwise (on screen) polygon, for filling as a fan and for borders.</summary>
public static class RoundedRectOutline
{
    private const int SegmentsPerCorner = 8;

    /// <summary>Points around the rectangle; the radius is limited to half the shorter side.</summary>
    public static Vector2[] Points(Vector2 min, Vector2 size, float radius)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(size.X, size.Y) / 2f);
        var max = min + size;
        // Corner centres from top-left clockwise, each sweeping its quarter (angles in screen space, y down).
        (Vector2 Centre, float Start)[] corners =
        [
            (new Vector2(min.X + radius, min.Y + radius), MathF.PI),
            (new Vector2(max.X - radius, min.Y + radius), 1.5f * MathF.PI),
            (new Vector2(max.X - radius, max.Y - radius), 0f),
            (new Vector2(min.X + radius, max.Y - radius), 0.5f * MathF.PI),
        ];
        // Always the same number of points, so an outline and its inset can be joined point by point.
        const int segments = SegmentsPerCorner;
        var points = new Vector2[corners.Length * (segments + 1)];
        var n = 0;
        foreach (var (centre, start) in corners)
            for (var s = 0; s <= segments; s++)
            {
                var angle = start + MathF.PI / 2 * s / segments;
                points[n++] = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        return points;
    }
}
