using System.Runtime.InteropServices;

namespace Quorrel.Server.Tests.Support;

/// <summary>
/// Finds this process's threads by name and interrupts them with a signal the runtime handles, as the runtime's own
/// signals and a child's exit do now and then: a thread blocked in a system call at that moment sees it fail with
/// "interrupted" unless the caller retries.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class ThreadSignals
{
    private const int SignalWindowChanged = 28; // SIGWINCH: ignored unless handled, so it changes nothing else here

    /// <summary>The kernel ids of the threads whose name starts with <paramref name="prefix"/> (the system keeps 15 characters).</summary>
    public static IReadOnlySet<int> Named(string prefix) =>
        Directory.GetDirectories("/proc/self/task")
            .Select(task => (Id: int.Parse(Path.GetFileName(task)), Name: ReadName(task)))
            .Where(thread => thread.Name.StartsWith(prefix, StringComparison.Ordinal))
            .Select(thread => thread.Id)
            .ToHashSet();

    /// <summary>
    /// Sends each thread the signal a few times, a handler installed meanwhile so that the signal interrupts. A thread
    /// that ended is passed over (an interrupted one may end; another test's may end on its own).
    /// </summary>
    public static async Task InterruptAsync(IEnumerable<int> threads)
    {
        using var handled = PosixSignalRegistration.Create(PosixSignal.SIGWINCH, context => context.Cancel = true);
        var tgkill = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 131 : 234;
        var delivered = 0;
        for (var round = 0; round < 5; round++)
        {
            foreach (var thread in threads)
                delivered += syscall(tgkill, Environment.ProcessId, thread, SignalWindowChanged) == 0 ? 1 : 0;
            // Long enough for an idle receiving thread to be back in its blocking receive.
            await Task.Delay(20);
        }
        Assert.True(delivered > 0, "no thread was signalled");
    }

    private static string ReadName(string task)
    {
        try
        {
            return File.ReadAllText(Path.Combine(task, "comm")).TrimEnd();
        }
        catch (IOException)
        {
            return ""; // the thread ended meanwhile
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern long syscall(long number, long process, long thread, long signal);
}
