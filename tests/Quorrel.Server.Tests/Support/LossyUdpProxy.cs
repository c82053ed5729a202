using System.Net;
using System.Net.Sockets;

namespace Quorrel.Server.Tests.Support;

/// <summary>
/// Forwards the datagrams of one client to a server's UDP port and back, dropping a share of them in each direction
/// once the first few (the connection's handshake) went through. Seeded, so a run drops the same datagrams. Made by
/// <see cref="SilentAfterHandshake"/>, it is a middlebox that lets the connection be accepted and drops what follows.
/// </summary>
public sealed class LossyUdpProxy : IAsyncDisposable
{
    private const int UndroppedDatagrams = 8;
    private readonly UdpClient _front;
    private readonly UdpClient _back = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly Random _random;
    private readonly double _loss;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _forwarding;
    private IPEndPoint? _client;
    private long _datagrams;
    // Silent after the handshake: towards the client only, or both ways; the server's first datagram is its accept.
    private readonly bool _silentAfterHandshake, _silentTowardsServer;
    private bool _accepted;

    /// <summary>A proxy to <paramref name="serverPort"/>, taking its clients on <paramref name="listenPort"/> (a fresh one unless given).</summary>
    public LossyUdpProxy(int serverPort, double loss, int seed, int listenPort = 0) : this(serverPort, loss, seed, false, false, listenPort)
    {
    }

    private LossyUdpProxy(int serverPort, double loss, int seed, bool silentAfterHandshake, bool silentTowardsServer, int listenPort)
    {
        _front = new UdpClient(new IPEndPoint(IPAddress.Loopback, listenPort == 0 ? TestServer.FreePort() : listenPort));
        _silentAfterHandshake = silentAfterHandshake;
        _silentTowardsServer = silentTowardsServer;
        _loss = loss;
        _random = new Random(seed);
        _back.Connect(IPAddress.Loopback, serverPort);
        _forwarding = Task.WhenAll(ForwardUpAsync(), ForwardDownAsync());
    }

    /// <summary>
    /// Passes the client's datagrams until the server accepted the connection and that one answer of the server's, then
    /// drops every datagram towards the client, and towards the server too when <paramref name="towardsServerToo"/>.
    /// </summary>
    public static LossyUdpProxy SilentAfterHandshake(int serverPort, bool towardsServerToo, int listenPort = 0) =>
        new(serverPort, 0, 0, true, towardsServerToo, listenPort);

    /// <summary>The port a client connects to instead of the server's.</summary>
    public int Port => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

    public long Dropped { get; private set; }

    /// <summary>Datagrams the client sent, dropped or not.</summary>
    public long FromClient { get; private set; }

    private async Task ForwardUpAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var datagram = await _front.ReceiveAsync(_stop.Token);
            _client = datagram.RemoteEndPoint;
            if (Passes(towardsServer: true))
                await _back.SendAsync(datagram.Buffer, _stop.Token);
        }
    }

    private async Task ForwardDownAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var datagram = await _back.ReceiveAsync(_stop.Token);
            if (_client is { } client && Passes(towardsServer: false))
                await _front.SendAsync(datagram.Buffer, client, _stop.Token);
        }
    }

    private bool Passes(bool towardsServer)
    {
        lock (_random)
        {
            if (towardsServer)
                FromClient++;
            if (_silentAfterHandshake)
            {
                var passes = towardsServer ? !_accepted || !_silentTowardsServer : !_accepted;
                _accepted |= !towardsServer;
                if (!passes)
                    Dropped++;
                return passes;
            }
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
