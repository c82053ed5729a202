using System.Numerics;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// The part of a rectangle swept clockwise from twelve o'clock by a fill amount, as fan points around the centre
/// (each in 0..1 of the rectangle, y down). Consecutive points with the centre form the filled triangles.
/// </summary>
public static class RadialFillFan
{
    private const int SweepSteps = 72;

    public static List<Vector2> Points(float fillAmount)
    {
        var sweep = Math.Clamp(fillAmount, 0f, 1f) * 2f * MathF.PI;
        if (sweep <= 0) return [];
        var angles = new SortedSet<float>();
        for (var i = 0; i <= SweepSteps; i++) angles.Add(2f * MathF.PI * i / SweepSteps);
        // The corners must be points of the fan or the filled shape would cut them off.
        for (var corner = 0; corner < 4; corner++) angles.Add(MathF.PI / 4 + corner * MathF.PI / 2);
        var points = new List<Vector2>();
        foreach (var angle in angles)
        {
            if (angle > sweep) break;
            points.Add(OnBorder(angle));
        }
        if (!angles.Contains(sweep)) points.Add(OnBorder(sweep));
        return points;
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> (clockwise from up) leaves the unit square.</summary>
    private static Vector2 OnBorder(float angle)
    {
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return new Vector2(0.5f, 0.5f) + direction * reach;
    }
}
