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
}
