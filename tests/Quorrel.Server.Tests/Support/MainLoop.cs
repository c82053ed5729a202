using System.Collections.Concurrent;

namespace Quorrel.Server.Tests.Support;

/// <summary>
/// Stands in for a device's main loop: one thread that runs posted actions in order. Tests read client state
/// on it and wait for conditions with a deadline that names what was awaited.
/// </summary>
public sealed class MainLoop : IDisposable
{
    private readonly BlockingCollection<Action> _queue = [];
    private readonly Thread _thread;

    public MainLoop()
    {
        _thread = new Thread(() =>
        {
            foreach (var action in _queue.GetConsumingEnumerable())
                action();
        }) { IsBackground = true, Name = "test main loop" };
        _thread.Start();
    }

    public void Post(Action action) => _queue.Add(action);

    /// <summary>Runs on the loop; what it throws fails the returned task, never the loop.</summary>
    public Task<T> Run<T>(Func<T> read)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                result.SetResult(read());
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
        return result.Task;
    }

    public Task Run(Action action) => Run(() =>
    {
        action();
        return true;
    });

    public async Task Until(Func<bool> condition, string awaited, int timeoutMilliseconds = 30_000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMilliseconds);
        while (!await Run(condition))
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Timed out waiting for: {awaited}");
            await Task.Delay(10);
        }
    }

    public void Dispose() => _queue.CompleteAdding();
}
