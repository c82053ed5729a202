using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quorrel.Load.Udp;

/// <summary>
/// Threads that serve the UDP load clients: each owns a share of them, waits on their sockets with epoll, receives
/// and answers at once when one is ready, sends each client's timed events when due (flushed at once, so the load tool
/// adds no beat of its own to the measured delay), and updates every client every 10 ms (or as given) for the
/// transport's pings, acknowledgements and resends.
/// </summary>
internal sealed class UdpLoadWorkers : IDisposable
{
    private readonly Worker[] _workers;
    private readonly CancellationTokenSource _stop = new();

    /// <param name="updateIntervalMs">How often every client is updated: each update polls its socket, so with many
    /// clients per thread a longer interval saves the tool's cores; what arrives is received at once either way.</param>
    public UdpLoadWorkers(IReadOnlyList<UdpLoadClient> clients, int threads, Func<UdpLoadClient, byte[]?> dueEvent, int updateIntervalMs = 10)
    {
        _workers = Enumerable.Range(0, threads).Select(_ => new Worker(dueEvent, updateIntervalMs, _stop.Token)).ToArray();
        foreach (var client in clients)
            Add(client);
    }

    /// <summary>Serves one more client from now on, on the thread that its index falls to.</summary>
    public void Add(UdpLoadClient client) => _workers[client.Index % _workers.Length].Add(client);

    /// <summary>Makes every client send its events from now on, at the interval, each from a random phase.</summary>
    public void StartSending(TimeSpan interval)
    {
        foreach (var worker in _workers)
            worker.StartSending(interval);
    }

    public void StopSending()
    {
        foreach (var worker in _workers)
            worker.StopSending();
    }

    public void Dispose()
    {
        _stop.Cancel();
        foreach (var worker in _workers)
            worker.Join();
    }

    private sealed class Worker
    {
        // A client's slot is its epoll tag; a retired client's slot stays empty.
        private readonly List<UdpLoadClient?> _clients = [];
        private readonly ConcurrentQueue<UdpLoadClient> _added = new();
        private readonly Func<UdpLoadClient, byte[]?> _dueEvent;
        private readonly int _updateIntervalMs;
        private readonly CancellationToken _stop;
        private readonly Thread _thread;
        private volatile bool _sending;
        private long _interval;

        public Worker(Func<UdpLoadClient, byte[]?> dueEvent, int updateIntervalMs, CancellationToken stop)
        {
            _dueEvent = dueEvent;
            _updateIntervalMs = updateIntervalMs;
            _stop = stop;
            _thread = new Thread(Run) { IsBackground = true, Name = "udp load worker" };
            _thread.Start();
        }

        public void StartSending(TimeSpan interval)
        {
            _interval = (long)(interval.TotalSeconds * Stopwatch.Frequency);
            _sending = true;
        }

        public void Add(UdpLoadClient client) => _added.Enqueue(client);

        public void StopSending() => _sending = false;

        public void Join() => _thread.Join();

        private void Run()
        {
            using var epoll = new Epoll();
            var ready = new Epoll.Event[256];
            var nextUpdate = Environment.TickCount64;
            var wasSending = false;
            while (!_stop.IsCancellationRequested)
            {
                while (_added.TryDequeue(out var added))
                {
                    epoll.Add(added.Net.Socket.Handle, _clients.Count);
                    _clients.Add(added);
                }
                var count = epoll.Wait(ready, 1);
                for (var i = 0; i < count; i++)
                    _clients[(int)ready[i].Data]?.Pump(receive: true);
                if (_sending && !wasSending)
                    SpreadFirstSends();
                wasSending = _sending;
                if (_sending)
                    SendDue();
                if (Environment.TickCount64 >= nextUpdate)
                {
                    nextUpdate = Environment.TickCount64 + _updateIntervalMs;
                    UpdateAll();
                }
            }
        }

        /// <summary>The transport's pings, acknowledgements and resends; a retired client is disconnected (its socket closes, which also ends its watch).</summary>
        private void UpdateAll()
        {
            for (var i = 0; i < _clients.Count; i++)
            {
                if (_clients[i] is not { } client)
                    continue;
                if (client.Retired)
                {
                    client.Net.Stop();
                    _clients[i] = null;
                }
                else
                    client.Pump(receive: false);
            }
        }

        private void SpreadFirstSends()
        {
            var now = Stopwatch.GetTimestamp();
            foreach (var client in _clients)
                if (client is not null)
                    client.NextSend = now + (long)(Random.Shared.NextDouble() * _interval);
        }

        private void SendDue()
        {
            var now = Stopwatch.GetTimestamp();
            foreach (var client in _clients)
            {
                if (client is null || client.NextSend > now)
                    continue;
                client.NextSend += _interval;
                if (_dueEvent(client) is { } message)
                {
                    client.Send(message);
                    client.Pump(receive: false);
                }
            }
        }
    }
}
