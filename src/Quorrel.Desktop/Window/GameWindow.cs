using System.Diagnostics;
using System.Numerics;
using Quorrel.Desktop.Audio;
using Quorrel.Desktop.Logging;
using Quorrel.Desktop.Rendering;
using Quorrel.Desktop.Services;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Window;

/// <summary>
/// The portrait window that shows one device: it feeds the mouse and keyboard to the device, steps it with the
/// measured frame time, draws its stage on the canvas and shows the canvas letterboxed, at 60 frames per second.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    // Longest frame the game is stepped by, so a stall (dragging the window, a breakpoint) is not one huge jump.
    private const float MaxFrameSeconds = 0.1f;

    private readonly Device device;
    private readonly DesktopHooks hooks;
    private readonly CanvasTarget canvas;
    private readonly SceneRenderer renderer;
    private readonly InputPump input = new();
    private readonly RaylibAudioBackend? audio;

    public GameWindow(Device device, DesktopHooks hooks, string title)
    {
        this.device = device;
        this.hooks = hooks;
        using (DisplayCheck.Connect(out var problem) ?? throw new InvalidOperationException(problem))
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display with OpenGL 3.3?).");
        if (!MouseButtonEvents.TryInstall(out var unheard))
            ConsoleLog.Note($"The mouse button is read once a frame, so very quick taps may be missed: {unheard}");
        FitToMonitor();
        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        canvas = new CanvasTarget(device.CanvasSize);
        renderer = new SceneRenderer(SceneRenderer.DefaultFontFolder);
        audio = RaylibAudioBackend.TryOpen();
        device.Audio.Backend = audio;
        if (audio is not null) audio.SetMasterVolume(device.Audio.MasterVolume);
    }

    public bool ShouldClose => Raylib.WindowShouldClose() || hooks.QuitRequested;

    /// <summary>Runs frames until the window is closed or <paramref name="afterFrame"/> returns an exit code.</summary>
    public int Run(Func<int?>? afterFrame = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!ShouldClose)
        {
            var now = clock.Elapsed;
            var delta = (float)Math.Min((now - last).TotalSeconds, MaxFrameSeconds);
            last = now;
            input.Pump(device.Input, new Letterbox(device.CanvasSize, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())));
            device.Step(delta);
            Render();
            if (afterFrame?.Invoke() is { } exitCode) return exitCode;
        }
        return 0;
    }

    /// <summary>Steps the device by a fixed time and draws the frame, without reading any input.</summary>
    public void StepAndRender(float delta)
    {
        device.Step(delta);
        Render();
    }

    /// <summary>Writes the last drawn frame to a PNG.</summary>
    public bool SaveFrame(string path) => canvas.SavePng(path);

    private void Render()
    {
        canvas.Begin();
        renderer.Draw(device);
        canvas.End();
        if (hooks.Captures.HasPending) hooks.Captures.SaveAll(canvas.SavePng);
        canvas.Present(hooks.Shake.Offset(device.Time.UnscaledTime));
    }

    /// <summary>Shrinks the window on screens too low for the default size, keeping the portrait shape.</summary>
    private static void FitToMonitor()
    {
        var monitorHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
        var room = (int)(monitorHeight * 0.9f);
        if (monitorHeight <= 0 || room >= DefaultHeight) return;
        Raylib.SetWindowSize(DefaultWidth * room / DefaultHeight, room);
    }

    public void Dispose()
    {
        device.Audio.Backend = null;
        audio?.Dispose();
        renderer.Dispose();
        canvas.Dispose();
        Raylib.CloseWindow();
    }
}
