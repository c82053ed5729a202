using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorrel.Desktop.Window;

/// <summary>
/// The left mouse button as the window library reports it, press by press. Reading the button's state once a frame
/// loses a tap whose press and release fall in one frame (a touchpad tap, a quick click); the library's own button
/// callback sees both. Its setter is not exported by the native library, so it is found in the library's symbol
/// table; where that fails, the window falls back to reading the state once a frame.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;
    // An exported function whose offset in the file gives the address the library was loaded at.
    private const string Anchor = "InitWindow";
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string CurrentContext = "glfwGetCurrentContext";

    private static readonly Queue<(bool Down, Vector2 Position)> events = new();
    private static delegate* unmanaged<nint, int, int, int, void> libraryCallback;

    public static bool Installed { get; private set; }

    /// <summary>Puts the button callback in front of the library's own, which it still calls; once the window is open.</summary>
    public static bool TryInstall(out string problem)
    {
        problem = "";
        if (Installed) return true;
        if (!OperatingSystem.IsLinux())
        {
            problem = "only found on Linux";
            return false;
        }
        try
        {
            var library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, Anchor);
            if (MappedFile(anchor) is not { } file)
            {
                problem = "the window library's file was not found";
                return false;
            }
            var offsets = ElfSymbols.Find(file, [Anchor, SetCallback, CurrentContext]);
            if (offsets.Count != 3)
            {
                problem = $"{file} does not name {SetCallback}";
                return false;
            }
            var loadedAt = anchor - (nint)offsets[Anchor];
            var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
                (loadedAt + (nint)offsets[SetCallback]);
            var currentContext = (delegate* unmanaged<nint>)(loadedAt + (nint)offsets[CurrentContext]);
            if (MappedFile(loadedAt + (nint)offsets[SetCallback]) != file)
            {
                problem = $"{SetCallback} does not lie in {file}";
                return false;
            }
            var window = currentContext();
            if (window == 0)
            {
                problem = "the window has no current context";
                return false;
            }
            libraryCallback = setCallback(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The next press (down) or release of the left button since the last call, with the window position.</summary>
    public static bool TryTake(out bool down, out Vector2 windowPosition)
    {
        var taken = events.TryDequeue(out var next);
        (down, windowPosition) = next;
        return taken;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The library keeps its own button state from this callback; the position it reports is already this event's.
        if (libraryCallback != null) libraryCallback(window, button, action, mods);
        if (button == LeftButton && action is Press or Release) events.Enqueue((action == Press, Raylib.GetMousePosition()));
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6) continue;
            var range = fields[0].Split('-');
            if (range.Length != 2
                || !ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) continue;
            if ((ulong)address >= start && (ulong)address < end) return fields[5].Trim();
        }
        return null;
    }
}
