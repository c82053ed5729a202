namespace Quorrel.Client.Voice;

/// <summary>Capture times on the wire: milliseconds of the machine's clock, wrapping at 2³², so devices on one machine measure each other's delay.</summary>
public static class MediaClock
{
    public static uint NowMilliseconds() => (uint)DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Milliseconds from a capture time to now, across the wrap.</summary>
    public static int Since(uint captureTime) => (int)(NowMilliseconds() - captureTime);
}
