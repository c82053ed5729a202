using Quorrel.Engine;

namespace Quorrel.Desktop.Window;

/// <summary>The real calendar: the desktop game lives in wall-clock time.</summary>
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
