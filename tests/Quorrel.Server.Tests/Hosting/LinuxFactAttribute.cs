namespace Quorrel.Server.Tests.Hosting;

/// <summary>A test that reads what only Linux shows (such as /proc), skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Reads /proc, which only Linux has.";
    }
}
