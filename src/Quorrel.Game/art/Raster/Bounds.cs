using System.Numerics;

namespace Quorrel.Game.Art.Raster;

/// <summary>An axis-aligned box in drawing units, used to limit which pixels a shape can touch.</summary>
public readonly record struct Bounds(Vector2 Min, Vector2 Max)
{
    public static Bounds Around(Vector2 centre, float halfWidth, float halfHeight) =>
        new(centre - new Vector2(halfWidth, halfHeight), centre + new Vector2(halfWidth, halfHeight));

    public Bounds Inflate(float amount) => new(Min - new Vector2(amount), Max + new Vector2(amount));

    public Bounds Union(Bounds other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    public Bounds Offset(Vector2 by) => new(Min + by, Max + by);

    public Vector2 Centre => (Min + Max) / 2;
    public Vector2 Size => Max - Min;
}
