namespace Quorrel.Server.Media;

/// <summary>
/// One beat shared by every media connection: a member's write loop, woken by a record, waits for the next beat
/// before it sends, so the records that reach it within one interval leave in one message. Under load this turns
/// a send and a thread wake-up per relayed frame into one per member and interval, for at most one interval of
/// added delay. One thread keeps the beat for all.
/// </summary>
public sealed class MediaFlushClock : IDisposable
{
    private readonly TimeSpan _interval;
    private readonly Thread _beat;
    private volatile bool _stopped;
    private TaskCompletionSource _next = NewBeat();

    public MediaFlushClock(MediaSettings settings)
    {
        _interval = settings.FlushInterval;
        _beat = new Thread(Beat) { IsBackground = true, Name = "Media flush clock" };
        if (IsEnabled)
            _beat.Start();
    }

    /// <summary>False when the interval is zero: every record is sent as soon as the write loop sees it.</summary>
    public bool IsEnabled => _interval > TimeSpan.Zero;

    /// <summary>Completes at the next beat (at once when the clock is off or stopped).</summary>
    public Task NextBeat => IsEnabled && !_stopped ? Volatile.Read(ref _next).Task : Task.CompletedTask;

    private void Beat()
    {
        while (!_stopped)
        {
            Thread.Sleep(_interval);
            Interlocked.Exchange(ref _next, NewBeat()).SetResult();
        }
        Volatile.Read(ref _next).TrySetResult();
    }

    // The waiting write loops continue on the thread pool, not on the beat's thread.
    private static TaskCompletionSource NewBeat() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Dispose() => _stopped = true;
}
