using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Window;

/// <summary>
/// Whether an X display can give the window the OpenGL 3.3 core context it asks for. The window library crashes
/// when that context cannot be made, so a throwaway context is made here first and a failure becomes a message.
/// </summary>
internal static unsafe class OpenGlCheck
{
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5, GlxXRenderable = 0x8012;
    private const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 0x1;

    [ThreadStatic] private static bool xErrorSeen;

    /// <summary>Null when a context can be made on <paramref name="display"/>, else what stands in the way.</summary>
    public static string? Problem(nint x11, nint display)
    {
        // The library stays loaded: it hooks the display's closing, and the window library loads it anyway.
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "the OpenGL library (libGL.so.1) is not installed";
        return ContextProblem(x11, gl, display);
    }

    private static string? ContextProblem(nint x11, nint gl, nint display)
    {
        var queryExtension = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
        var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryVersion");
        int errorBase, eventBase, major, minor;
        if (queryExtension(display, &errorBase, &eventBase) == 0) return "its X server lacks the GLX extension";
        if (queryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return $"its GLX is version {major}.{minor}, and 1.3 is needed";

        var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var xFree = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
        int* configAttributes = stackalloc int[]
        {
            GlxXRenderable, 1, GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0,
        };
        int count;
        var configs = chooseConfig(display, defaultScreen(display), configAttributes, &count);
        if (configs == null || count == 0)
        {
            if (configs != null) xFree(configs);
            return "it offers no double-buffered colour window for OpenGL";
        }
        try
        {
            return CreateContextProblem(x11, gl, display, configs[0]);
        }
        finally
        {
            xFree(configs);
        }
    }

    private static string? CreateContextProblem(nint x11, nint gl, nint display, nint config)
    {
        var getProcAddress = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        nint createAddress;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8) createAddress = getProcAddress(name);
        if (createAddress == 0) return "its OpenGL cannot make version 3.3 contexts";
        var createContext = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)createAddress;
        var destroyContext = (delegate* unmanaged<nint, nint, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");
        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        int* contextAttributes = stackalloc int[]
        {
            GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
        };

        // A refused context arrives as an X error, which by default ends the process: note it instead, for this call only.
        xErrorSeen = false;
        var previous = setErrorHandler(&NoteXError);
        var context = createContext(display, config, 0, 1, contextAttributes);
        sync(display, 0);
        setErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
        if (context != 0) destroyContext(display, context);
        return context == 0 || xErrorSeen ? "it cannot make an OpenGL 3.3 core context (the graphics driver is too old)" : null;
    }

    [UnmanagedCallersOnly]
    private static int NoteXError(nint display, nint errorEvent)
    {
        xErrorSeen = true;
        return 0;
    }
}
