namespace Quorrel.Engine;

public static class ClockExtensions
{
    /// <summary>The device's time in the machine's local time zone, for values stored as local tick counts.</summary>
    public static DateTime LocalNow(this IClock clock) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc), TimeZoneInfo.Local);
}
