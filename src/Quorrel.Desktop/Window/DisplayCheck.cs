using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when it finds no display or no
/// usable OpenGL, so on Linux the X display and its OpenGL are tried first and a problem is reported as a clear error.
/// </summary>
public static class DisplayCheck
{
    /// <summary>
    /// Opens a connection to the display and keeps it until the result is disposed; null, with the reason, when
    /// there is no display. Keep it open until the window has its own connection: an X server with no client left
    /// resets itself, and a window library connecting during that reset fails (or crashes) at random.
    /// </summary>
    public static unsafe IDisposable? Connect(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) return new Connection(0, 0, null);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = "there is no display (DISPLAY is not set; on a machine without a screen, run under xvfb-run -a)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return null;
        }
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var display = open(0);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (display == 0) problem = $"the display '{name}' cannot be opened";
        else if (OpenGlCheck.Problem(x11, display) is { } glProblem)
        {
            problem = $"the display '{name}' cannot show OpenGL: {glProblem}";
            close(display);
        }
        else return new Connection(x11, display, close);
        NativeLibrary.Free(x11);
        return null;
    }

    private sealed unsafe class Connection(nint library, nint display, delegate* unmanaged<nint, int> close) : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            if (closed || library == 0) return;
            closed = true;
            close(display);
            NativeLibrary.Free(library);
        }
    }
}
