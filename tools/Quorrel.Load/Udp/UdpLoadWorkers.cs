using System.Diagnostics;

namespace Quorrel.Load.Udp;

/// <summary>
/// Threads that serve the UDP load clients: each owns a share of them, waits on their sockets with epoll, receives
/// and answers at once when one is ready, sends each client's timed events when due (flushed at once, so the load tool
/// adds no beat of its own to the measured delay), and updates every client a hundred times a second for the
/// transport's pings, acknowledgements and resends.
/// </summary>
internal sealed class UdpLoadWorkers : IDisposable
{
    private const int UpdateIntervalMs = 10;
    private readonly Worker[] _workers;
    private readonly CancellationTokenSource _stop = new();

    public UdpLoadWorkers(IReadOnlyList<UdpLoadClient> clients, int threads, Func<UdpLoadClient, byte[]?> dueEvent)
    {
        _workers = Enumerable.Range(0, threads)
            .Select(t => new Worker(clients.Where(c => c.Index % threads == t).ToArray(), dueEvent, _stop.Token))
            .ToArray();
    }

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
        private readonly UdpLoadClient[] _clients;
        private readonly Func<UdpLoadClient, byte[]?> _dueEvent;
        private readonly CancellationToken _stop;
        private readonly Thread _thread;
        private volatile bool _sending;
        private long _interval;

        public Worker(UdpLoadClient[] clients, Func<UdpLoadClient, byte[]?> dueEvent, CancellationToken stop)
        {
            _clients = clients;
            _dueEvent = dueEvent;
            _stop = stop;
            _thread = new Thread(Run) { IsBackground = true, Name = "udp load worker" };
            _thread.Start();
        }

        public void StartSending(TimeSpan interval)
        {
            _interval = (long)(interval.TotalSeconds * Stopwatch.Frequency);
            var now = Stopwatch.GetTimestamp();
            foreach (var client in _clients)
                client.NextSend = now + (long)(Random.Shared.NextDouble() * _interval);
            _sending = true;
        }

        public void StopSending() => _sending = false;

        public void Join() => _thread.Join();

        private void Run()
        {
            using var epoll = new Epoll();
            for (var i = 0; i < _clients.Length; i++)
                epoll.Add(_clients[i].Net.Socket.Handle, i);
            var ready = new Epoll.Event[256];
            var nextUpdate = Environment.TickCount64;
            while (!_stop.IsCancellationRequested)
            {
                var count = epoll.Wait(ready, 1);
                for (var i = 0; i < count; i++)
                    _clients[(int)ready[i].Data].Pump(receive: true);
                if (_sending)
                    SendDue();
                if (Environment.TickCount64 >= nextUpdate)
                {
                    nextUpdate = Environment.TickCount64 + UpdateIntervalMs;
                    foreach (var client in _clients)
                        client.Pump(receive: false);
                }
            }
        }

        private void SendDue()
        {
            var now = Stopwatch.GetTimestamp();
            foreach (var client in _clients)
            {
                if (client.NextSend > now)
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
