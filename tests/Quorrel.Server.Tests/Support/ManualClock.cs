namespace Quorrel.Server.Tests.Support;

/// <summary>A clock that moves only when the test sets it: timestamps in milliseconds.</summary>
public sealed class ManualClock : TimeProvider
{
    public long Now { get; set; }
    public override long TimestampFrequency => 1000;
    public override long GetTimestamp() => Now;
}
