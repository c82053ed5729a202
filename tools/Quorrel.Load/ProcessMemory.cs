using System.Diagnostics;
using System.Globalization;

namespace Quorrel.Load;

/// <summary>Resident memory of a process, read from /proc, to report the server's memory under load.</summary>
public static class ProcessMemory
{
    /// <summary>VmRSS in bytes, null when the process is not known or not readable.</summary>
    public static long? Resident(int? processId)
    {
        if (processId is null || !File.Exists($"/proc/{processId}/status"))
            return null;
        foreach (var line in File.ReadLines($"/proc/{processId}/status"))
        {
            if (!line.StartsWith("VmRSS:", StringComparison.Ordinal))
                continue;
            var kilobytes = line["VmRSS:".Length..].Trim().Split(' ')[0];
            return long.Parse(kilobytes, CultureInfo.InvariantCulture) * 1024;
        }
        return null;
    }

    /// <summary>Resident memory at the start and the largest seen every half second until <paramref name="end"/> (a Stopwatch timestamp).</summary>
    public static async Task<(long Start, long Peak)> SamplePeakAsync(int? processId, long end)
    {
        var first = Resident(processId) ?? 0;
        var peak = first;
        while (Stopwatch.GetTimestamp() < end)
        {
            await Task.Delay(500);
            peak = Math.Max(peak, Resident(processId) ?? 0);
        }
        return (first, peak);
    }
}
