using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Load.Udp;

/// <summary>
/// One load client of the room service over reliable UDP, with the game client's settings (keep-alive, connection key),
/// but in the transport's manual mode: a <see cref="UdpLoadWorkers"/> thread receives and sends for it when its socket
/// is ready, so thousands of clients need a handful of threads.
/// </summary>
internal sealed class UdpLoadClient : ILiteNetEventListener
{
    private readonly ConcurrentDictionary<long, TaskCompletionSource<RealtimeEnvelope>> _replies = new();
    private readonly Action<UdpLoadClient, RealtimeEnvelope> _onNotification;
    private readonly TaskCompletionSource _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _lastUpdate;

    /// <param name="bindAddress">The loopback address its socket binds to (127.0.0.1 unless given): each address has
    /// only some 28,000 ephemeral ports, so several load tools of many clients each bind to addresses of their own.</param>
    public UdpLoadClient(int index, Action<UdpLoadClient, RealtimeEnvelope> onNotification, IPAddress? bindAddress = null)
    {
        Index = index;
        _onNotification = onNotification;
        Net = new ManualNetManager(this)
        {
            IPv6Enabled = false,
            AutoRecycle = true,
            PingInterval = 5000,
            DisconnectTimeout = 10_000,
            MaxConnectAttempts = 20,
        };
        if (!Net.StartInManualMode(bindAddress ?? IPAddress.Loopback, IPAddress.IPv6Loopback, 0))
            throw new InvalidOperationException("no local UDP port for a load client");
        _lastUpdate = Environment.TickCount64;
    }

    public int Index { get; }
    public ManualNetManager Net { get; }
    public LiteNetPeer? Peer { get; private set; }
    public bool Disconnected { get; private set; }
    /// <summary>When the next timed event is due (Stopwatch timestamp); kept by the worker that owns this client.</summary>
    public long NextSend { get; set; } = long.MaxValue;

    public Task ConnectAsync(IPEndPoint server)
    {
        Net.Connect(server, UdpFraming.ConnectionKey);
        return _connected.Task;
    }

    /// <summary>Sends a request and waits for its reply; an error reply throws.</summary>
    public async Task RequestAsync(long id, byte[] envelope)
    {
        var answer = await AskAsync(id, envelope);
        if (answer.Type == "error")
            throw new InvalidOperationException("The server refused: " + System.Text.Encoding.UTF8.GetString(answer.Payload.Span));
    }

    /// <summary>Sends a request and waits for its reply, whatever it is; a disconnection throws.</summary>
    public Task<RealtimeEnvelope> AskAsync(long id, byte[] envelope)
    {
        var reply = new TaskCompletionSource<RealtimeEnvelope>(TaskCreationOptions.RunContinuationsAsynchronously);
        _replies[id] = reply;
        if (Disconnected)
            reply.TrySetException(new InvalidOperationException("disconnected"));
        Send(envelope);
        return reply.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }

    public void Send(byte[] envelope) => Peer?.Send(envelope, DeliveryMethod.ReliableOrdered);

    /// <summary>No longer needed: the worker that owns it disconnects it and stops serving it.</summary>
    public void Retire() => Retired = true;

    public bool Retired { get; private set; }

    /// <summary>The server disconnected it, or it gave up on the server.</summary>
    public event Action<UdpLoadClient>? Lost;

    /// <summary>Receives what waits on the socket and sends what waits for the server; on the owning worker's thread.</summary>
    public void Pump(bool receive)
    {
        if (receive)
            Net.PollEvents();
        var now = Environment.TickCount64;
        Net.ManualUpdate(Math.Max(0.001f, now - _lastUpdate));
        _lastUpdate = now;
    }

    public void OnPeerConnected(LiteNetPeer peer)
    {
        Peer = peer;
        _connected.TrySetResult();
    }

    public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        Disconnected = true;
        _connected.TrySetException(new SocketException((int)SocketError.ConnectionRefused));
        foreach (var reply in _replies.Values)
            reply.TrySetException(new InvalidOperationException($"disconnected ({disconnectInfo.Reason})"));
        if (!Retired)
            Lost?.Invoke(this);
    }

    public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var envelope = EnvelopeCodec.Decode(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));
        if (envelope.Id is { } id && _replies.TryRemove(id, out var reply))
            reply.TrySetResult(envelope);
        else
            _onNotification(this, envelope);
    }

    public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    /// <summary>The transport's manager with its socket in view, which the workers watch for readiness.</summary>
    internal sealed class ManualNetManager(ILiteNetEventListener listener) : LiteNetManager(listener)
    {
        public Socket Socket => _udpSocketv4;
    }
}
