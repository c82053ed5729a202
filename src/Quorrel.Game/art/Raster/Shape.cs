using System.Numerics;

namespace Quorrel.Game.Art.Raster;

/// <summary>
/// A filled region described by its signed distance: negative inside, positive outside, in drawing units.
/// Distances give anti-aliasing, outlines, soft shadows and boolean combinations for free.
/// The per-pixel methods are marked for full optimisation at once: the art is drawn once at start-up,
/// before tiered compilation would have optimised them.
/// </summary>
public abstract class Shape
{
    public abstract float Distance(Vector2 p);

    /// <summary>A box that contains every point with a negative distance.</summary>
    public abstract Bounds Bounds { get; }

    public Shape Offset(float dx, float dy) => Transformed.By(this, Matrix3x2.CreateTranslation(dx, dy));

    public Shape Rotate(float degrees, Vector2 about) =>
        Transformed.By(this, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, about));

    public Shape Scale(float factor, Vector2 about) => Transformed.By(this, Matrix3x2.CreateScale(factor, about));

    /// <summary>Grows (positive) or shrinks (negative) the shape by a distance.</summary>
    public Shape Inflate(float amount) => new Inflated(this, amount);

    public Shape Outline(float width) => new Outline(this, width);

    public Shape Minus(Shape other) => new Subtraction(this, other);

    public Shape ClipTo(Shape other) => new Intersection(this, other);

    public static Shape Union(params Shape[] shapes) => new Union(shapes);
}
