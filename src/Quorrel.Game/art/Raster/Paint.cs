using System.Runtime.CompilerServices;
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Art.Raster;

/// <summary>The colour a fill puts at each point: a solid colour or a gradient.</summary>
public abstract class Paint
{
    public abstract Color32 At(Vector2 p);

    public static implicit operator Paint(Color32 colour) => new SolidPaint(colour);
}

public sealed class SolidPaint(Color32 colour) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color32 At(Vector2 p) => colour;
}
