using System.Diagnostics;
using System.Numerics;
using Quorrel.Client.Rooms;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Table;

namespace Quorrel.Desktop.Automation;

public enum AutomationState
{
    /// <summary>
    /// Steps remain, so Advance has to be called again after the next frame.
    /// </summary>
    Running,
    /// <summary>All steps ran; the window stays open for the person at it.</summary>
    Ended,
    /// <summary>A quit step ran.</summary>
    Quit,
    /// <summary>
    /// Final: once Failure is set, every later Advance returns this again.
    /// </summary>
    Failed,
}

/// <summary>
/// Plays a script against a device, one step at a time between frames. Steps that give input leave a frame for it
/// to be handled; waits time out in device time. A step that cannot be done, or a fault of the game code, fails the run.
/// </summary>
public sealed class AutomationRunner(Device device, IReadOnlyList<AutomationStep> steps, Action<string, Action<string?>> captureScreenshot)
{
    private readonly int faultsAtStart = device.Faults.Count;
    private readonly Stack<(RepeatStep Step, double StartedAt)> repeats = new();
    private int index;
    private double stepStartedAt = device.Time.UnscaledTime;
    private ScreenshotStep? screenshotRequested;
    private bool? screenshotWritten;
    // Wall-clock frame times for the mark step: the runner is called once after every frame.
    private readonly Stopwatch frameClock = Stopwatch.StartNew();
    private TimeSpan lastFrameEnd;
    private TimeSpan longestFrame;

    /// <summary>Why the run failed, naming the script line.</summary>
    public string? Failure { get; private set; }

    /// <summary>Runs as many steps as can be done now; call once after every frame.</summary>
    public AutomationState Advance()
    {
        var now = frameClock.Elapsed;
        if (now - lastFrameEnd > longestFrame) longestFrame = now - lastFrameEnd;
        lastFrameEnd = now;
        if (Failure is not null) return AutomationState.Failed;
        if (device.Faults.Count > faultsAtStart) return Fail(null, $"the game code failed: {device.Faults[faultsAtStart].Message}");
        while (index < steps.Count)
        {
            if (LeaveFinishedRepeats()) continue;
            if (Failure is not null) return AutomationState.Failed;
            var step = steps[index];
            var outcome = Execute(step);
            if (outcome == Outcome.Pending) return AutomationState.Running;
            if (Failure is not null) return AutomationState.Failed;
            if (outcome != Outcome.Jumped) index++;
            stepStartedAt = device.Time.UnscaledTime;
            if (step is QuitStep) return AutomationState.Quit;
            if (outcome is Outcome.DoneAfterFrame or Outcome.Jumped) return AutomationState.Running;
        }
        return AutomationState.Ended;
    }

    private enum Outcome
    {
        Done,
        DoneAfterFrame,
        Pending,
        /// <summary>The step set the next step itself (a repeat going round); the rest waits for the next frame.</summary>
        Jumped,
    }

    private double Elapsed => device.Time.UnscaledTime - stepStartedAt;

    private Outcome Execute(AutomationStep step)
    {
        switch (step)
        {
            case ClickStep click:
                if (Tappable(click.Path, out var problem) is { } target)
                {
                    device.Input.Tap(target);
                    return Outcome.DoneAfterFrame;
                }
                if (Elapsed < click.TimeoutSeconds) return Outcome.Pending;
                return FailStep(step, problem);
            case ScrollStep scroll:
                if (Tappable(scroll.Path, out var hidden) is not { } list) return FailStep(step, hidden);
                device.Input.Wheel(Vector2.Transform(list.LocalRectMin + list.Size / 2, list.WorldMatrix), scroll.Pixels);
                return Outcome.DoneAfterFrame;
            case TypeStep type:
                if (Tappable(new ObjectPattern(type.Path), out var missing) is not { } fieldObject) return FailStep(step, missing);
                if (fieldObject.GetComponent<TextField>() is null) return FailStep(step, $"{type.Path} is not a text field");
                device.Input.Tap(fieldObject);
                device.Input.TypeText(type.Text);
                return Outcome.DoneAfterFrame;
            case KeyStep key:
                Press(key.Key);
                return Outcome.DoneAfterFrame;
            case WaitStep wait:
                if (Active(wait.Path) is not null) return Outcome.Done;
                if (Elapsed < wait.TimeoutSeconds) return Outcome.Pending;
                return FailStep(step, $"{wait.Path} did not appear within {wait.TimeoutSeconds:0.##} s");
            case WaitClickableStep waitClickable:
                if (Tappable(waitClickable.Path, out var notYet) is not null) return Outcome.Done;
                if (Elapsed < waitClickable.TimeoutSeconds) return Outcome.Pending;
                return FailStep(step, $"{waitClickable.Path} could not be tapped within {waitClickable.TimeoutSeconds:0.##} s: {notYet}");
            case PlayStep play:
                if (Active(play.Path) is not null) return Outcome.Done;
                if (Elapsed >= play.TimeoutSeconds) return FailStep(step, $"{play.Path} did not appear within {play.TimeoutSeconds:0.##} s of play");
                // One tap a frame at most, the way the window's input arrives.
                if (device.FindComponent<GameGUIController>() is { } table)
                    using (device.Enter()) LocalPlayerTaps.Tap(table);
                return Outcome.Pending;
            case SignalStep signal:
                try
                {
                    File.WriteAllText(signal.File, "");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return FailStep(step, $"cannot write {signal.File}: {e.Message}");
                }
                return Outcome.Done;
            case AwaitFileStep wait:
                if (File.Exists(wait.File)) return Outcome.Done;
                return Elapsed < wait.TimeoutSeconds ? Outcome.Pending : FailStep(step, $"{wait.File} did not appear within {wait.TimeoutSeconds:0.##} s");
            case MarkStep mark:
                var sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Console.WriteLine($"mark {mark.Name}: {sinceLaunch.TotalSeconds:0.000} s after launch, longest frame since the last mark {longestFrame.TotalMilliseconds:0} ms");
                longestFrame = TimeSpan.Zero;
                return Outcome.Done;
            case SleepStep sleep:
                return Elapsed >= sleep.Seconds ? Outcome.Done : Outcome.Pending;
            case ScreenshotStep shot:
                return Screenshot(shot);
            case RepeatStep repeat:
                repeats.Push((repeat, device.Time.UnscaledTime));
                return Outcome.Done;
            case EndStep end:
                index = end.Start + 1;
                return Outcome.Jumped;
            case CutRoomStep cut:
                if (device.Services.TryGet<IRoomService>() is not RoomServiceClient { InRoom: true } rooms)
                    return FailStep(step, "there is no room connection to cut (the window is in no room of a server)");
                rooms.DropConnection(TimeSpan.FromSeconds(cut.Seconds));
                return Outcome.Done;
            case QuitStep:
                return Outcome.Done;
            default:
                return FailStep(step, "unsupported step");
        }
    }

    /// <summary>
    /// Leaves every repeat whose object has appeared, even in the middle of a step that waits; true when it jumped.
    /// A repeat that has run out of time fails the run.
    /// </summary>
    private bool LeaveFinishedRepeats()
    {
        var left = false;
        foreach (var (repeat, startedAt) in repeats.ToArray())
        {
            if (Active(repeat.Until) is not null)
            {
                while (!ReferenceEquals(repeats.Pop().Step, repeat)) { }
                index = repeat.End + 1;
                stepStartedAt = device.Time.UnscaledTime;
                screenshotRequested = null;
                left = true;
            }
            else if (device.Time.UnscaledTime - startedAt >= repeat.TimeoutSeconds)
            {
                FailStep(repeat, $"{repeat.Until} did not appear within {repeat.TimeoutSeconds:0.##} s");
                return false;
            }
        }
        return left;
    }

    private Outcome Screenshot(ScreenshotStep step)
    {
        if (!ReferenceEquals(screenshotRequested, step))
        {
            screenshotRequested = step;
            screenshotWritten = null;
            captureScreenshot(step.File, written => screenshotWritten = written is not null);
        }
        if (screenshotWritten is not { } written) return Outcome.Pending;
        screenshotRequested = null;
        return written ? Outcome.Done : FailStep(step, $"could not write {step.File}");
    }

    private ScreenObject? Active(ObjectPattern path) => path.Matches(device).FirstOrDefault(o => o.ActiveInHierarchy);

    /// <summary>The first object of <paramref name="path"/> that a tap in its middle would reach, or why there is none.</summary>
    private ScreenObject? Tappable(ObjectPattern path, out string problem)
    {
        problem = $"there is no active object at {path}";
        var first = true;
        foreach (var target in path.Matches(device))
        {
            if (!target.ActiveInHierarchy) continue;
            var reason = WhyNotTappable(target);
            if (reason is null) return target;
            if (first) problem = reason;
            first = false;
        }
        return null;
    }

    private string? WhyNotTappable(ScreenObject target)
    {
        var control = target.GetComponent<Selectable>();
        if (control is { Interactable: false }) return $"{target.Path} is not interactable";
        var centre = Vector2.Transform(target.LocalRectMin + target.Size / 2, target.WorldMatrix);
        var hit = device.Input.HitTest(centre);
        var reached = control is not null
            ? ReferenceEquals(hit?.GetComponentInParent<Selectable>(), control)
            : hit is not null && IsWithin(hit, target);
        return reached ? null : $"{target.Path} is covered by {hit?.Path ?? "nothing that takes clicks"}";
    }

    private static bool IsWithin(ScreenObject obj, ScreenObject ancestor)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (ReferenceEquals(node, ancestor)) return true;
        return false;
    }

    private void Press(ScriptKey key)
    {
        switch (key)
        {
            case ScriptKey.Escape: device.Input.Back(); break;
            case ScriptKey.Enter: device.Input.Press(Key.Enter); break;
            case ScriptKey.Backspace: device.Input.Press(Key.Backspace); break;
            case ScriptKey.Tab: device.Input.Press(Key.Tab); break;
        }
    }

    private Outcome FailStep(AutomationStep step, string problem)
    {
        Fail(step, problem);
        return Outcome.Done;
    }

    private AutomationState Fail(AutomationStep? step, string problem)
    {
        Failure = step is null ? problem : $"line {step.Line}: {step.Source}: {problem}";
        return AutomationState.Failed;
    }
}
