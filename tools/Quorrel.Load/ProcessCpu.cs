using System.Globalization;

namespace Quorrel.Load;

/// <summary>CPU time a process has used (user plus system), read from /proc, to report the server's cores in use.</summary>
public static class ProcessCpu
{
    public static TimeSpan? Used(int? processId)
    {
        var fields = processId is null ? null : Fields(processId.Value);
        return fields is null ? null : Time(Ticks(fields, 11) + Ticks(fields, 12));
    }

    /// <summary>
    /// CPU time of a process and its children, living or ended: a PostgreSQL server does its work in one child
    /// process per connection.
    /// </summary>
    public static TimeSpan? UsedWithChildren(int? processId)
    {
        var parent = processId is null ? null : Fields(processId.Value);
        if (parent is null)
            return null;
        // Ended children that the parent has waited for count in its own children's fields.
        var ticks = Ticks(parent, 11) + Ticks(parent, 12) + Ticks(parent, 13) + Ticks(parent, 14);
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), out var child) && Fields(child) is { } fields && Ticks(fields, 1) == processId)
                ticks += Ticks(fields, 11) + Ticks(fields, 12);
        }
        return Time(ticks);
    }

    /// <summary>The fields of /proc/PID/stat after the command name (which is in parentheses and may hold spaces), or null once it ended.</summary>
    private static string[]? Fields(int processId)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{processId}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static long Ticks(string[] fields, int index) => long.Parse(fields[index], CultureInfo.InvariantCulture);

    private static TimeSpan Time(long ticks) => TimeSpan.FromSeconds(ticks / 100.0); // USER_HZ is 100 on Linux
}
