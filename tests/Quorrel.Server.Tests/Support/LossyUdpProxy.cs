using System.Net;
using System.Net.Sockets;

namespace Quorrel.Server.Tests.Support;

/// <summary>
/// Forwards the datagrams of one client to a server's UDP port and back, dropping a share of them in each direction
/// once the first few (the connection's handshake) went through. Seeded, so a run drops the same datagrams.
/// </summary>
public sealed class LossyUdpProxy : IAsyncDisposable
{
    private const int UndroppedDatagrams = 8;
    private readonly UdpClient _front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient _back = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly Random _random;
    private readonly double _loss;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _forwarding;
    private IPEndPoint? _client;
    private long _datagrams;

    public LossyUdpProxy(int serverPort, double loss, int seed)
    {
        _loss = loss;
        _random = new Random(seed);
        _back.Connect(IPAddress.Loopback, serverPort);
        _forwarding = Task.WhenAll(ForwardUpAsync(), ForwardDownAsync());
    }

    /// <summary>The port a client connects to instead of the server's.</summary>
    public int Port => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

    public long Dropped { get; private set; }

    private async Task ForwardUpAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var datagram = await _front.ReceiveAsync(_stop.Token);
            _client = datagram.RemoteEndPoint;
            if (Passes())
                await _back.SendAsync(datagram.Buffer, _stop.Token);
        }
    }

    private async Task ForwardDownAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var datagram = await _back.ReceiveAsync(_stop.Token);
            if (_client is { } client && Passes())
                await _front.SendAsync(datagram.Buffer, client, _stop.Token);
        }
    }

    private bool Passes()
    {
        lock (_random)
        {
            if (++_datagrams <= UndroppedDatagrams || _random.NextDouble() >= _loss)
                return true;
            Dropped++;
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try
        {
            await _forwarding;
        }
        catch (OperationCanceledException)
        {
            // Stopped.
        }
        _front.Dispose();
        _back.Dispose();
    }
}
