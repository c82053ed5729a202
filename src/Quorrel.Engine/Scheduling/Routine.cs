/*
 * Drives an iterator through a stack, so a step can yield another iterator and go on once that one
 * ends. Scheduler calls Advance when the routine starts and then once per frame; each call moves
 * the top iterator until a yield has to wait or the stack is empty. Stop only clears a flag, which
 * Advance reads before each move.
 */
using System.Collections;

namespace Quorrel.Engine;

/// <summary>A running timed step: an iterator resumed by the scheduler whenever what it yielded is over.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> frames = new();
    private object? waitingOn;
    /// <summary>
    /// Earliest frame count at which the steps may go on. A wait begun in frame 10 is first checked
    /// in frame 11, even if Advance is called again in frame 10.
    /// </summary>
    private long resumableFrame;

    internal Routine(IEnumerator steps, object? owner)
    {
        frames.Push(steps);
        Owner = owner;
    }

    public object? Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Runs until the next wait that is not over yet.</summary>
    internal void Advance(Device device)
    {
        if (!IsRunning || device.Time.FrameCount < resumableFrame) return;
        if (!WaitIsOver(device)) return;
        waitingOn = null;
        while (IsRunning && frames.Count > 0)
        {
            var top = frames.Peek();
            if (!top.MoveNext())
            {
                frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    resumableFrame = device.Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    // The nested iterator starts in this same frame, and its parent resumes
                    // without a frame's delay once it is popped.
                    frames.Push(nested);
                    continue;
                case Wait wait:
                    wait.Begin(device);
                    waitingOn = wait;
                    resumableFrame = device.Time.FrameCount + 1;
                    return;
                case Routine other:
                    waitingOn = other;
                    resumableFrame = device.Time.FrameCount + 1;
                    return;
                default:
                    throw new InvalidOperationException($"A timed step cannot wait on {top.Current.GetType().Name}.");
            }
        }
        // Reached with an empty stack or after a Stop from inside the step; routines waiting on
        // this one go on once it is false.
        IsRunning = false;
    }

    private bool WaitIsOver(Device device) => waitingOn switch
    {
        null => true,
        Wait wait => wait.IsOver(device),
        Routine other => !other.IsRunning,
        _ => true,
    };
}
