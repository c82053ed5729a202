using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quorrel.Game.Art.Raster;

/// <summary>A shape moved, rotated or uniformly scaled by a matrix.</summary>
public sealed class Transformed : Shape
{
    private readonly Shape shape;
    private readonly Matrix3x2 inverse;
    private readonly float scale;

    private Transformed(Shape shape, Matrix3x2 transform)
    {
        this.shape = shape;
        Matrix3x2.Invert(transform, out inverse);
        scale = new Vector2(transform.M11, transform.M12).Length();
        var b = shape.Bounds;
        var corners = new[] { b.Min, b.Max, new Vector2(b.Min.X, b.Max.Y), new Vector2(b.Max.X, b.Min.Y) }
            .Select(c => Vector2.Transform(c, transform)).ToArray();
        Bounds = new Bounds(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>The transform must keep angles (translation, rotation, uniform scale) so distances stay true.</summary>
    public static Shape By(Shape shape, Matrix3x2 transform) => new Transformed(shape, transform);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p) => shape.Distance(Vector2.Transform(p, inverse)) * scale;

    public override Bounds Bounds { get; }
}
