using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Logging;

/// <summary>
/// The Linux sound library writes a few dozen lines to the console while it looks for a sound device that a machine
/// without one does not have. Its error handler is replaced by one that writes nothing.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        // The library stays loaded: the sound device is opened through it later.
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
    }

    // The handler is variadic in C; the arguments after the format are not read, which that calling convention allows.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
