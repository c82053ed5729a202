/*
 * Describes a circle by its signed distance: negative inside, zero on the edge, positive outside.
 * For radius 5, a point 3 from the centre gives -2.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quorrel.Game.Art.Raster;

public sealed class Circle(Vector2 centre, float radius) : Shape
{
    public Circle(float x, float y, float radius) : this(new Vector2(x, y), radius) { }

    public Vector2 Centre { get; } = centre;
    public float Radius { get; } = radius;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p) => Vector2.Distance(p, Centre) - Radius;

    public override Bounds Bounds => Bounds.Around(Centre, Radius, Radius);
}
