using System.Diagnostics;

namespace Quorrel.Client.Voice;

/// <summary>
/// Runs a step a fixed number of times per second on a background task, by the wall clock: after a late wake-up
/// the missed steps run at once (up to a quarter of a second of them; older ones are skipped), so a source
/// produces on average exactly its rate.
/// </summary>
internal sealed class PacedLoop : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly Task running;

    public PacedLoop(int perSecond, Action step)
    {
        var period = TimeSpan.FromSeconds(1.0 / perSecond);
        var maxBehind = Math.Max(1, perSecond / 4);
        running = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(period);
            var clock = Stopwatch.StartNew();
            long done = 0;
            try
            {
                while (await timer.WaitForNextTickAsync(stop.Token))
                {
                    var due = (long)(clock.Elapsed.TotalSeconds * perSecond);
                    if (due - done > maxBehind) done = due - maxBehind;
                    for (; done < due && !stop.IsCancellationRequested; done++) step();
                }
            }
            catch (OperationCanceledException)
            {
                // Stopped.
            }
        });
    }

    public void Dispose()
    {
        stop.Cancel();
        running.Wait(TimeSpan.FromSeconds(1));
        stop.Dispose();
    }
}
