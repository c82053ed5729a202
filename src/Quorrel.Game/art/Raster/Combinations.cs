using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quorrel.Game.Art.Raster;

/// <summary>Everything inside any of the shapes.</summary>
public sealed class Union : Shape
{
    private readonly Shape[] parts;

    public Union(params Shape[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("A union needs at least one shape.", nameof(parts));
        this.parts = parts;
        Bounds = parts.Skip(1).Aggregate(parts[0].Bounds, (b, s) => b.Union(s.Bounds));
    }

    public override Bounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var d = float.MaxValue;
        foreach (var part in parts) d = MathF.Min(d, part.Distance(p));
        return d;
    }
}

/// <summary>The first shape with the second cut out of it.</summary>
public sealed class Subtraction(Shape shape, Shape cut) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Max(shape.Distance(p), -cut.Distance(p));
    public override Bounds Bounds => shape.Bounds;
}

/// <summary>Only what lies inside both shapes.</summary>
public sealed class Intersection(Shape shape, Shape clip) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Max(shape.Distance(p), clip.Distance(p));
    public override Bounds Bounds => shape.Bounds;
}

/// <summary>The shape grown outwards (or shrunk, for a negative amount).</summary>
public sealed class Inflated(Shape shape, float amount) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => shape.Distance(p) - amount;
    public override Bounds Bounds => shape.Bounds.Inflate(MathF.Max(amount, 0f));
}

/// <summary>A band of the given width centred on the shape's edge.</summary>
public sealed class Outline(Shape shape, float width) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Abs(shape.Distance(p)) - width / 2;
    public override Bounds Bounds => shape.Bounds.Inflate(width / 2);
}
