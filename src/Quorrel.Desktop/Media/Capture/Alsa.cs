using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Media.Capture;

/// <summary>The few calls of the system's sound library (libasound) that capturing the microphone needs.</summary>
internal static partial class Alsa
{
    private const string Library = "libasound.so.2";

    public const int StreamCapture = 1;
    public const int ModeNonBlocking = 1;
    public const int FormatS16LittleEndian = 2;
    public const int AccessReadWriteInterleaved = 3;
    public const int ErrorAgain = -11;

    [LibraryImport(Library, EntryPoint = "snd_pcm_open", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(out nint pcm, string name, int stream, int mode);

    [LibraryImport(Library, EntryPoint = "snd_pcm_set_params")]
    public static partial int SetParameters(nint pcm, int format, int access, uint channels, uint rate, int softResample, uint latencyMicroseconds);

    [LibraryImport(Library, EntryPoint = "snd_pcm_prepare")]
    public static partial int Prepare(nint pcm);

    [LibraryImport(Library, EntryPoint = "snd_pcm_start")]
    public static partial int Start(nint pcm);

    [LibraryImport(Library, EntryPoint = "snd_pcm_wait")]
    public static partial int Wait(nint pcm, int timeoutMilliseconds);

    [LibraryImport(Library, EntryPoint = "snd_pcm_readi")]
    public static unsafe partial nint ReadInterleaved(nint pcm, short* buffer, nuint frames);

    [LibraryImport(Library, EntryPoint = "snd_pcm_recover")]
    public static partial int Recover(nint pcm, int error, int silent);

    [LibraryImport(Library, EntryPoint = "snd_pcm_drop")]
    public static partial int Drop(nint pcm);

    [LibraryImport(Library, EntryPoint = "snd_pcm_close")]
    public static partial int Close(nint pcm);

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static unsafe partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The console is kept quiet (not --verbose): the library never prints its errors, not only around one call.
    private static bool silenced;

    /// <summary>Turns the library's own error printing off for the rest of the run; nothing happens without the library.</summary>
    public static unsafe void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetErrorHandler(&IgnoreError);
            silenced = true;
        }
        catch (DllNotFoundException)
        {
        }
    }

    /// <summary>
    /// Runs <paramref name="open"/> with the library's own error printing off: it would write several lines to the
    /// error stream for a machine without a sound card, where the caller logs one line with the reason.
    /// </summary>
    public static unsafe T Quietly<T>(Func<T> open)
    {
        SetErrorHandler(&IgnoreError);
        try
        {
            return open();
        }
        finally
        {
            if (!silenced) SetErrorHandler(null);
        }
    }

    // The library's handler type takes a format and its arguments; they are not read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreError(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport(Library, EntryPoint = "snd_strerror")]
    private static partial nint ErrorText(int error);

    public static string Describe(int error) => Marshal.PtrToStringUTF8(ErrorText(error)) ?? $"error {error}";
}
