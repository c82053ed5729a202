using System.Globalization;

namespace Quorrel.Load;

/// <summary>CPU time a process has used (user plus system), read from /proc, to report the server's cores in use.</summary>
public static class ProcessCpu
{
    public static TimeSpan? Used(int? processId)
    {
        if (processId is null || !File.Exists($"/proc/{processId}/stat"))
            return null;
        var stat = File.ReadAllText($"/proc/{processId}/stat");
        // Fields after the command name, which is in parentheses and may hold spaces.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / 100.0); // USER_HZ is 100 on Linux
    }
}
