using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The fortune wheel's free-spin clock. The last free spin is a count of ticks of the device's local time,
/// kept in the preference "LastFreeTurnTimeTicks" and in the record; the next free spin comes one waiting
/// period later. The device clock decides: set forward, the spin is due early; set back behind the last spin,
/// the wait starts again from now rather than growing beyond one period.
/// </summary>
public static class FreeSpinTime
{
    /// <summary>The stored tick count as a time, or null when it is missing, not a number or outside the calendar.</summary>
    public static DateTime? Parse(string? ticks) =>
        long.TryParse(ticks, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value <= DateTime.MaxValue.Ticks
            ? new DateTime(value)
            : null;

    public static string Ticks(DateTime time) => time.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>The last free spin as this device knows it: the preference, else the record, else now.</summary>
    public static DateTime LastSpin(Preferences preferences, MyPlayerData record, DateTime now) =>
        Parse(preferences.GetString(PreferenceKeys.LastFreeTurnTimeTicks, ""))
        ?? Parse(record.data?.GetValueOrDefault(MyPlayerData.FortuneWheelLastFreeKey))
        ?? now;

    /// <summary>
    /// One period after <paramref name="lastSpin"/>. A last spin that lies in the device's future (the clock was
    /// set back) counts as now, so the wait is never longer than one period.
    /// </summary>
    public static DateTime NextFree(DateTime lastSpin, TimeSpan period, DateTime now)
    {
        var from = lastSpin > now ? now : lastSpin;
        return DateTime.MaxValue - from < period ? DateTime.MaxValue : from + period;
    }

    /// <summary>
    /// Whole hours (modulo 24), minutes and seconds left until <paramref name="next"/>, each truncated toward zero;
    /// all three are zero or negative once it is due.
    /// </summary>
    public static (int Hours, int Minutes, int Seconds) Remaining(DateTime next, DateTime now)
    {
        var left = next - now;
        return (left.Hours, left.Minutes, left.Seconds);
    }

    public static bool IsDue((int Hours, int Minutes, int Seconds) left) => left is { Hours: <= 0, Minutes: <= 0, Seconds: <= 0 };

    /// <summary>The countdown as the wheel shows it, such as 02:05:09.</summary>
    public static string Format((int Hours, int Minutes, int Seconds) left) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds);
}
