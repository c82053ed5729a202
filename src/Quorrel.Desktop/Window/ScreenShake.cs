using System.Numerics;

namespace Quorrel.Desktop.Window;

/// <summary>The desktop's vibration: the picture in the window trembles briefly and settles.</summary>
public sealed class ScreenShake
{
    public const double DurationSeconds = 0.35;
    private const float AmplitudePixels = 9f;
    private const float Frequency = 38f;

    private double startedAt = double.NegativeInfinity;

    public void Start(double now) => startedAt = now;

    /// <summary>How far the picture is moved at <paramref name="now"/>, in window pixels; zero once the shake is over.</summary>
    public Vector2 Offset(double now)
    {
        var t = now - startedAt;
        if (t < 0 || t >= DurationSeconds) return Vector2.Zero;
        var fade = (float)(1 - t / DurationSeconds);
        var phase = (float)t * Frequency;
        return new Vector2(MathF.Sin(phase * 2f), MathF.Cos(phase * 1.3f)) * AmplitudePixels * fade;
    }
}
