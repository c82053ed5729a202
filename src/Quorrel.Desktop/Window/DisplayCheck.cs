using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when it finds no display, so on
/// Linux the X display is tried first and a missing one is reported as a clear error instead.
/// </summary>
public static class DisplayCheck
{
    public static unsafe bool IsAvailable(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = "there is no display (DISPLAY is not set; on a machine without a screen, run under xvfb-run -a)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var display = open(0);
            if (display == 0)
            {
                problem = $"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened";
                return false;
            }
            close(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
