using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Window;

/// <summary>
/// Where OpenGL runs on the processor (Mesa's llvmpipe, as under Xvfb), it starts a drawing thread per core. For a
/// window of this size the threads cost more in waking each other, every frame, than they save: two are plenty.
/// </summary>
internal static partial class SoftwareRenderer
{
    private const string ThreadsVariable = "LP_NUM_THREADS";
    private const string Threads = "2";

    /// <summary>Caps the software renderer's threads, unless the user chose a number; before OpenGL is loaded.</summary>
    public static void LimitThreads()
    {
        // The renderer reads the process's own environment, which the runtime's copy does not reach.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(ThreadsVariable) is null)
            _ = SetEnvironment(ThreadsVariable, Threads, 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
