using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using LiteNetLib;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Hosting;
using Quorrel.Server.Realtime;
using Quorrel.Server.Rooms;

namespace Quorrel.Server.Udp;

/// <summary>
/// The room service over reliable UDP, on the UDP port of the same number as the server's HTTP port. The port has one
/// socket per core (the kernel spreads the clients over them by address), each served by the transport library's two
/// threads: one receives, and runs the room service on each message as it arrives; one sends what waits for its
/// clients, pings them all and drops those that stay silent, which is the keep-alive of every connection at once.
/// A sweep every tenth of a second ends connections that have not authenticated in time and disconnects closing ones
/// once their last messages left; it looks only at those (an authenticated, open connection leaves its list), so its
/// cost does not grow with the players who are simply playing.
/// </summary>
public sealed class UdpRoomTransport(IServiceProvider services, ServerSettings settings, TimeProvider clock, AccountConnections accounts,
    IServer server, IOptions<RateLimiterOptions> rateLimits, ILoggerFactory loggers) : IHostedLifecycleService, ILiteNetEventListener, IAsyncDisposable
{
    /// <summary>Largest message the server sends (the client reads 1 MiB), and the most a client may send, in fragments.</summary>
    private const int MaxSentBytes = 1 << 20;
    /// <summary>
    /// Datagrams each socket keeps for reuse. The library's 1,000 ran dry at 18,000 busy clients (every packet waiting
    /// for its acknowledgement holds one), and each datagram after that was a new object for the collector. Kept
    /// packets are mostly event-sized; were all of them one MTU, a socket would keep about 23 MB.
    /// </summary>
    private const int PooledPackets = 16_384;
    private static readonly TimeSpan SweepInterval = TimeSpan.FromMilliseconds(100);

    private readonly ILogger _logger = loggers.CreateLogger<UdpRoomTransport>();
    private readonly ILogger _connectionLogger = loggers.CreateLogger("Quorrel.Server.v1.rooms.udp");
    private readonly ConcurrentDictionary<UdpConnection, byte> _connections = new();
    private readonly ConcurrentDictionary<UdpConnection, byte> _unsettled = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<LiteNetManager> _sockets = [];
    private IDisposable? _libraryLog;
    private Task _sweeping = Task.CompletedTask;
    private int _stopped;

    // Bound once the HTTP server has its port, so the UDP port can take the same number.
    public Task StartedAsync(CancellationToken cancellationToken)
    {
        if (!settings.Udp || server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() is not { } address)
            return Task.CompletedTask;
        var (v4, v6, port) = UdpBinding.Of(address);
        var shards = Math.Max(1, settings.UdpSockets ?? Math.Min(Environment.ProcessorCount, 4));
        _libraryLog = TransportLibraryLog.Attach(_logger);
        for (var i = 0; i < shards; i++)
        {
            var net = NewSocket(v6 is not null, shards > 1);
            if (!net.Start(v4, v6 ?? IPAddress.IPv6Any, port))
            {
                _logger.LogWarning("The room service's UDP port {Port} is taken; its clients connect over WebSocket", port);
                StopSockets();
                return Task.CompletedTask;
            }
            _sockets.Add(net);
            port = net.LocalPort;
        }
        _sweeping = SweepAsync();
        return Task.CompletedTask;
    }

    private LiteNetManager NewSocket(bool ipv6, bool shared)
    {
        var fragmentPayload = NetConstants.InitialMtu - NetConstants.FragmentedHeaderTotalSize;
        return new LiteNetManager(this, new FragmentLimitLayer(settings.MaxMessageBytes / fragmentPayload + 1))
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            // The library's own receive call ends the socket's receiving thread for good when a signal interrupts it
            // (the runtime handles several, a child process's exit among them), and its clients go unheard; the
            // runtime's socket calls retry an interrupted call.
            UseNativeSockets = false,
            // On Linux this also lets the sockets share the port, and the kernel keeps each client on one of them.
            ReuseAddress = shared,
            IPv6Enabled = ipv6,
            UpdateTime = Math.Max(1, (int)settings.UdpSendInterval.TotalMilliseconds),
            PingInterval = (int)settings.UdpPingInterval.TotalMilliseconds,
            DisconnectTimeout = (int)settings.UdpDisconnectTimeout.TotalMilliseconds,
            MaxFragmentsCount = (ushort)(MaxSentBytes / fragmentPayload + 1),
            PacketPoolSize = PooledPackets,
        };
    }

    private void StopSockets()
    {
        foreach (var net in _sockets)
            net.Stop(sendDisconnectMessages: true);
        _sockets.Clear();
        _libraryLog?.Dispose();
    }

    public void OnConnectionRequest(LiteConnectionRequest request)
    {
        // Opening a connection counts against the address's HTTP rate, as a WebSocket upgrade does.
        using var lease = rateLimits.Value.GlobalLimiter?.AttemptAcquire(new DefaultHttpContext { Connection = { RemoteIpAddress = request.RemoteEndPoint.Address } });
        if (lease is { IsAcquired: false })
            request.Reject(UdpFraming.EncodeClose(UdpFraming.TryAgainLater, Protocol.ErrorCodes.RateLimited));
        else
            request.AcceptIfKey(UdpFraming.ConnectionKey);
    }

    public void OnPeerConnected(LiteNetPeer peer)
    {
        var connection = new UdpConnection(peer, settings, clock, _connectionLogger, closing => _unsettled.TryAdd(closing, 0));
        var (handle, disconnected) = RoomsApi.Client(connection, services);
        connection.Start(RealtimeEndpoint.Guarded(connection, handle, _connectionLogger), () =>
        {
            disconnected();
            if (connection.UserId is { } account)
                accounts.Remove(connection, account);
        });
        peer.Tag = connection;
        _connections[connection] = 0;
        _unsettled[connection] = 0;
    }

    public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is not UdpConnection connection)
            return;
        try
        {
            connection.Receive(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), deliveryMethod);
        }
        catch (Exception e)
        {
            // The library counts a message as delivered even when its handler throws, and its ordered channel then waits
            // for it for good: the connection would hear nothing more. It is closed instead, and the client comes back.
            _connectionLogger.LogError(e, "Receiving a message of {UserId} over UDP failed", connection.UserId);
            connection.SendError(null, Protocol.ErrorCodes.InternalError, "The server failed to handle a message.");
            connection.Close(WebSocketCloseStatus.InternalServerError, Protocol.ErrorCodes.InternalError);
        }
    }

    public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer.Tag is UdpConnection connection && _connections.TryRemove(connection, out _))
        {
            _logger.LogDebug("The UDP link of {UserId} from {Address} ended: {Reason}", connection.UserId, peer, disconnectInfo.Reason);
            connection.Ended();
            // Ended has closed it, so nothing adds it again.
            _unsettled.TryRemove(connection, out _);
        }
    }

    private async Task SweepAsync()
    {
        using var timer = new PeriodicTimer(SweepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                foreach (var (connection, _) in _unsettled)
                {
                    connection.Sweep();
                    // One that starts closing between the look and the removal is put back, as its own notice may have come first.
                    if (connection.Settled && _unsettled.TryRemove(connection, out _) && !connection.Settled)
                        _unsettled.TryAdd(connection, 0);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Server stopping.
        }
    }

    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        await StopSweepAndSocketsAsync();
        foreach (var (connection, _) in _connections)
            connection.Ended();
        _connections.Clear();
        _unsettled.Clear();
    }

    // A host disposed without being stopped (a server embedded in a tool or a test) stops no hosted service: without
    // this its sockets and their threads went on running, answering its old clients, for the life of the process. The
    // room service is being disposed too, so its connections are not ended one by one.
    public async ValueTask DisposeAsync()
    {
        await StopSweepAndSocketsAsync();
        _stop.Dispose();
    }

    private async Task StopSweepAndSocketsAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1)
            return;
        _stop.Cancel();
        await _sweeping;
        // Tells every client the connection ended, as a stopping WebSocket server does.
        StopSockets();
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
