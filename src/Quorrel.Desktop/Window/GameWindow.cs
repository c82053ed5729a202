using System.Diagnostics;
using System.Numerics;
using Quorrel.Desktop.Audio;
using Quorrel.Desktop.Logging;
using Quorrel.Desktop.Rendering;
using Quorrel.Desktop.Services;
using Quorrel.Engine;
using Quorrel.Game.Rooms;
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
    private const int FramesPerSecond = 60;
    private const double FrameSeconds = 1.0 / FramesPerSecond;
    // An unchanged picture is still shown again now and then, in case the window lost it (uncovered, restored).
    private static readonly TimeSpan RepaintInterval = TimeSpan.FromSeconds(0.25);

    private readonly Device device;
    private readonly DesktopHooks hooks;
    // What the window shows, drawn at the size it is shown: a fraction of the canvas's pixels on most screens.
    private readonly CanvasTarget view;
    // The canvas at its full size, drawn only for screenshots.
    private CanvasTarget? fullSize;
    private readonly DamageTracker damage = new();
    private readonly Stopwatch sincePresent = Stopwatch.StartNew();
    private readonly Stopwatch frameTime = Stopwatch.StartNew();
    private bool shownOnce;
    private bool minimised;
    private readonly SceneRenderer renderer;
    private readonly InputPump input = new();
    private readonly RaylibAudioBackend? audio;

    public GameWindow(Device device, DesktopHooks hooks, string title)
    {
        this.device = device;
        this.hooks = hooks;
        SoftwareRenderer.LimitThreads();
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
        Raylib.SetTargetFPS(FramesPerSecond);

        view = new CanvasTarget(WindowBox().Canvas);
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
            frameTime.Restart();
            var now = clock.Elapsed;
            var delta = (float)Math.Min((now - last).TotalSeconds, MaxFrameSeconds);
            last = now;
            input.Pump(device.Input, WindowBox());
            NoticeMinimised();
            device.Step(delta);
            Render();
            if (afterFrame?.Invoke() is { } exitCode) return exitCode;
        }
        return 0;
    }

    // The desktop's "background": a minimised window, reported to the game like a phone app's pause and resume.
    private void NoticeMinimised()
    {
        var minimised = Raylib.IsWindowMinimized();
        if (minimised == this.minimised) return;
        this.minimised = minimised;
        device.Post(() => ApplicationPause.Notify(device, minimised));
    }

    /// <summary>Steps the device by a fixed time and draws the frame, without reading any input.</summary>
    public void StepAndRender(float delta)
    {
        device.Step(delta);
        Render();
    }

    /// <summary>Writes the last drawn frame to a PNG, at the canvas's full size.</summary>
    public bool SaveFrame(string path) => DrawFullSize().SavePng(path);

    private Letterbox WindowBox() => new(device.CanvasSize, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

    private void Render()
    {
        var box = WindowBox();
        view.Resize(device.CanvasSize * box.Scale);
        view.Begin(clear: false);
        var changed = renderer.DrawChanges(device, view.Size.X / device.CanvasSize.X, view.Size, damage, view.Clear);
        view.End();
        if (hooks.Captures.HasPending) hooks.Captures.SaveAll(DrawFullSize().SavePng);

        var shake = hooks.Shake.Offset(device.Time.UnscaledTime);
        if (!changed && shake == Vector2.Zero && sincePresent.Elapsed < RepaintInterval)
        {
            // Nothing new to show: the window keeps its picture, and the frame only takes input and waits.
            Raylib.WaitTime(Math.Max(0, FrameSeconds - frameTime.Elapsed.TotalSeconds));
            Raylib.PollInputEvents();
            return;
        }
        sincePresent.Restart();
        if (!shownOnce)
        {
            shownOnce = true;
            ConsoleLog.Note($"The first frame was shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.00} s after the start.");
        }
        Raylib.BeginDrawing();
        var at = Vector2.Round(box.Offset + shake);
        // Only the bars beside the canvas are wiped: the canvas covers the rest, pixel for pixel.
        if (at != Vector2.Zero || view.Size != new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            Raylib.ClearBackground(Color.Black);
        view.CopyToWindow(at, Raylib.GetScreenHeight());
        Raylib.EndDrawing();
    }

    private CanvasTarget DrawFullSize()
    {
        fullSize ??= new CanvasTarget(device.CanvasSize);
        fullSize.Begin();
        renderer.Draw(device);
        fullSize.End();
        return fullSize;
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
        view.Dispose();
        fullSize?.Dispose();
        Raylib.CloseWindow();
    }
}
