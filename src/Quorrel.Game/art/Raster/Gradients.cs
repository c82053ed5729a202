using System.Runtime.CompilerServices;
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Art.Raster;

/// <summary>Colour stops along 0..1, shared by the linear and radial gradients.</summary>
public sealed class ColourRamp
{
    private readonly (float At, Color32 Colour)[] stops;

    public ColourRamp(params (float At, Color32 Colour)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A ramp needs at least one stop.", nameof(stops));
        this.stops = stops.OrderBy(s => s.At).ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public Color32 At(float t)
    {
        if (t <= stops[0].At) return stops[0].Colour;
        for (var i = 1; i < stops.Length; i++)
            if (t <= stops[i].At)
                return Color32.Lerp(stops[i - 1].Colour, stops[i].Colour,
                    (t - stops[i - 1].At) / MathF.Max(stops[i].At - stops[i - 1].At, 1e-6f));
        return stops[^1].Colour;
    }
}

/// <summary>Colours change along the line from one point to another and stay constant across it.</summary>
public sealed class LinearGradient(Vector2 from, Vector2 to, ColourRamp ramp) : Paint
{
    public LinearGradient(Vector2 from, Vector2 to, Color32 start, Color32 end) : this(from, to, new ColourRamp((0, start), (1, end))) { }

    /// <summary>Top-to-bottom gradient over a box, the usual light-from-above look.</summary>
    public static LinearGradient Vertical(Bounds box, Color32 top, Color32 bottom) =>
        new(new Vector2(box.Centre.X, box.Min.Y), new Vector2(box.Centre.X, box.Max.Y), top, bottom);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override Color32 At(Vector2 p)
    {
        var axis = to - from;
        return ramp.At(Vector2.Dot(p - from, axis) / axis.LengthSquared());
    }
}

/// <summary>Colours change with the distance from a centre.</summary>
public sealed class RadialGradient(Vector2 centre, float radius, ColourRamp ramp) : Paint
{
    public RadialGradient(Vector2 centre, float radius, Color32 inner, Color32 outer) : this(centre, radius, new ColourRamp((0, inner), (1, outer))) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override Color32 At(Vector2 p) => ramp.At(Vector2.Distance(p, centre) / radius);
}
