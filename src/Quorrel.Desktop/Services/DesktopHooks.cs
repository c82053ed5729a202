using Quorrel.Desktop.Window;

namespace Quorrel.Desktop.Services;

/// <summary>What the device services need from the window: the shake, the screenshot queue, the clipboard and quitting.</summary>
public sealed class DesktopHooks(string screenshotFolder, Action<string> copyToClipboard)
{
    public ScreenShake Shake { get; } = new();
    public FrameCaptures Captures { get; } = new();
    public string ScreenshotFolder { get; } = screenshotFolder;
    public Action<string> CopyToClipboard { get; } = copyToClipboard;
    // Set by the game or, on a signal's thread, by Ctrl+C; read by the window's loop.
    private volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    public void RequestQuit() => quitRequested = true;
}
