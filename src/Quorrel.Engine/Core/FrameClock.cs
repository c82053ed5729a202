namespace Quorrel.Engine;

/// <summary>A clock that starts at a fixed moment and advances only with the device's unscaled frame time.</summary>
public sealed class FrameClock(DateTime startUtc) : IClock
{
    private double elapsedSeconds;

    public DateTime UtcNow => startUtc.AddSeconds(elapsedSeconds);

    public void Advance(double seconds) => elapsedSeconds += seconds;

    /// <summary>Jumps the calendar forward, e.g. to test waiting periods that span days.</summary>
    public void Skip(TimeSpan span) => elapsedSeconds += span.TotalSeconds;
}
