/*
 * Builds outlines for hearts and drops from overlapping circles and polygons, returning them
 * unpainted so callers can cut, inflate or fill them.
 */
using System.Numerics;
using Quorrel.Game.Art.Raster;

namespace Quorrel.Game.Art.Faces;

/// <summary>Small shapes the emoji reuse: hearts and drops.</summary>
public static class FaceShapes
{
    public static Shape Heart(Vector2 centre, float size)
    {
        // With size 80, s is 40: lobes of radius 22 sit 20 either side, and the point falls 42
        // below.
        var s = size / 2;
        return Shape.Union(new Circle(centre + new Vector2(-s * 0.5f, -s * 0.2f), s * 0.55f),
            new Circle(centre + new Vector2(s * 0.5f, -s * 0.2f), s * 0.55f),
            new Polygon(centre + new Vector2(-s * 1.0f, 0), centre + new Vector2(s * 1.0f, 0), centre + new Vector2(0, s * 1.05f)).Inflate(s * 0.02f));
    }

    public static Shape Drop(Vector2 tip, float size) => Shape.Union(
        new Circle(tip + new Vector2(0, size * 0.62f), size * 0.4f),
        new Polygon(tip, tip + new Vector2(size * 0.37f, size * 0.5f), tip + new Vector2(-size * 0.37f, size * 0.5f)));
}
