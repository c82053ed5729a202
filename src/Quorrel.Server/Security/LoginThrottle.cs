using System.Collections.Concurrent;

namespace Quorrel.Server.Security;

/// <summary>
/// Counts failed logins in a sliding window, per account and address together and per address alone; once
/// either passes its limit, logins for it are refused until the window has passed. Keyed by the pair, so a
/// stranger's guesses from elsewhere never lock the owner out. A successful login clears its pair's count.
/// Registrations are counted per address the same way.
/// </summary>
public sealed class LoginThrottle(int maxFailures, TimeSpan window, int maxRegistrations, TimeProvider clock)
{
    private const int SweepEvery = 1024;
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _events = new();
    private int _addsSinceSweep;

    public bool IsBlocked(string account, string address) =>
        Count(PairKey(account, address)) >= maxFailures || Count("ip:" + address) >= maxFailures * 4;

    public void RecordFailure(string account, string address)
    {
        Add(PairKey(account, address));
        Add("ip:" + address);
    }

    public void RecordSuccess(string account, string address) => _events.TryRemove(PairKey(account, address), out _);

    /// <summary>Counts a registration from the address; false (nothing counted) when it has made its share in the window.</summary>
    public bool TryRegister(string address)
    {
        if (Count("register:" + address) >= maxRegistrations)
            return false;
        Add("register:" + address);
        return true;
    }

    private static string PairKey(string account, string address) => "a:" + address + "/" + account;

    private int Count(string key)
    {
        if (!_events.TryGetValue(key, out var times))
            return 0;
        lock (times)
        {
            Prune(times);
            return times.Count;
        }
    }

    private void Add(string key)
    {
        while (true)
        {
            var times = _events.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
            lock (times)
            {
                // A sweep may have taken this queue out meanwhile (under its lock); then a new one is made.
                if (!_events.TryGetValue(key, out var live) || live != times)
                    continue;
                Prune(times);
                times.Enqueue(clock.GetUtcNow());
                break;
            }
        }
        if (Interlocked.Increment(ref _addsSinceSweep) % SweepEvery == 0)
            Sweep();
    }

    // Keys whose window has passed are forgotten, so the table stays as small as the recent failures.
    private void Sweep()
    {
        foreach (var (key, times) in _events)
        {
            lock (times)
            {
                Prune(times);
                if (times.Count == 0)
                    _events.TryRemove(KeyValuePair.Create(key, times));
            }
        }
    }

    private void Prune(Queue<DateTimeOffset> times)
    {
        var horizon = clock.GetUtcNow() - window;
        while (times.Count > 0 && times.Peek() < horizon)
            times.Dequeue();
    }
}
