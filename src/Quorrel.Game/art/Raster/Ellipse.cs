using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quorrel.Game.Art.Raster;

public sealed class Ellipse(Vector2 centre, float radiusX, float radiusY) : Shape
{
    public Ellipse(float x, float y, float radiusX, float radiusY) : this(new Vector2(x, y), radiusX, radiusY) { }

    // A close approximation of the true distance, exact on the axes; good enough for edges and soft shadows.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var q = p - centre;
        var k0 = new Vector2(q.X / radiusX, q.Y / radiusY).Length();
        var k1 = new Vector2(q.X / (radiusX * radiusX), q.Y / (radiusY * radiusY)).Length();
        return k1 < 1e-6f ? -MathF.Min(radiusX, radiusY) : k0 * (k0 - 1f) / k1;
    }

    public override Bounds Bounds => Bounds.Around(centre, radiusX, radiusY);
}
