using System.Collections.Concurrent;

namespace Quorrel.Server.Security;

/// <summary>
/// Counts failed logins per account and per address in a sliding window; once either passes the limit, logins
/// for it are refused until the window has passed. A successful login clears the account's count.
/// </summary>
public sealed class LoginThrottle(int maxFailures, TimeSpan window, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _failures = new();

    public bool IsBlocked(string account, string address) => Count("a:" + account) >= maxFailures || Count("ip:" + address) >= maxFailures * 4;

    public void RecordFailure(string account, string address)
    {
        Add("a:" + account);
        Add("ip:" + address);
    }

    public void RecordSuccess(string account) => _failures.TryRemove("a:" + account, out _);

    private int Count(string key)
    {
        if (!_failures.TryGetValue(key, out var times))
            return 0;
        lock (times)
        {
            Prune(times);
            return times.Count;
        }
    }

    private void Add(string key)
    {
        var times = _failures.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
        lock (times)
        {
            Prune(times);
            times.Enqueue(clock.GetUtcNow());
        }
    }

    private void Prune(Queue<DateTimeOffset> times)
    {
        var horizon = clock.GetUtcNow() - window;
        while (times.Count > 0 && times.Peek() < horizon)
            times.Dequeue();
    }
}
