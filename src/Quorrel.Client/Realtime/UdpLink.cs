using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Quorrel.Engine;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Client.Realtime;

/// <summary>
/// The room service over reliable UDP: one envelope per message on the transport's reliable, ordered channel, to the
/// UDP port of the server's HTTP port number. The transport's own threads receive (and hand out every message there)
/// and send; a send is flushed at once rather than at the next beat.
/// </summary>
internal sealed class UdpLink : RealtimeLink, ILiteNetEventListener
{
    /// <summary>Connection attempts, half a second apart: a server that does not answer within 2 s is taken as unreachable over UDP.</summary>
    private const int ConnectAttempts = 4, ConnectAttemptDelayMs = 500;
    private const int MaxIncomingBytes = 1 << 20;
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    private readonly LiteNetManager _net;
    private readonly Action<string> _onClosed;
    private readonly TaskCompletionSource<LiteNetPeer> _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private LiteNetPeer? _peer;
    private int _closed;
    private int _stopped;

    private UdpLink(TimeSpan disconnectTimeout, Action<RealtimeEnvelope> onNotification, Action<string> onClosed) : base(onNotification)
    {
        _onClosed = onClosed;
        _net = new LiteNetManager(this)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = true,
            ReconnectDelay = ConnectAttemptDelayMs,
            MaxConnectAttempts = ConnectAttempts,
            // Like the server: a link silent for the time-out is lost, pinged three times within it.
            PingInterval = (int)(disconnectTimeout.TotalMilliseconds / 3),
            DisconnectTimeout = (int)disconnectTimeout.TotalMilliseconds,
            MaxFragmentsCount = (ushort)(MaxIncomingBytes / (NetConstants.InitialMtu - NetConstants.FragmentedHeaderTotalSize) + 1),
        };
    }

    /// <summary>
    /// Connects to the room service's UDP port, lost after <paramref name="disconnectTimeout"/> of silence; throws
    /// <see cref="UdpUnavailableException"/> when it does not answer or refuses.
    /// </summary>
    public static async Task<UdpLink> ConnectAsync(Uri serverBase, TimeSpan disconnectTimeout, Action<RealtimeEnvelope> onNotification,
        Action<string> onClosed, CancellationToken cancel)
    {
        var target = await EndPointAsync(serverBase, cancel);
        var link = new UdpLink(disconnectTimeout, onNotification, onClosed);
        if (!link._net.Start())
            throw new UdpUnavailableException("no local UDP socket could be opened");
        try
        {
            link._net.Connect(target, UdpFraming.ConnectionKey);
            link._peer = await link._connected.Task.WaitAsync(cancel);
            return link;
        }
        catch
        {
            link.Stop(sendDisconnectMessages: false);
            throw;
        }
    }

    private static async Task<IPEndPoint> EndPointAsync(Uri serverBase, CancellationToken cancel)
    {
        if (IPAddress.TryParse(serverBase.Host.Trim('[', ']'), out var address))
            return new IPEndPoint(address, serverBase.Port);
        try
        {
            var addresses = await Dns.GetHostAddressesAsync(serverBase.DnsSafeHost, cancel);
            var chosen = addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? addresses.FirstOrDefault()
                ?? throw new UdpUnavailableException($"{serverBase.Host} has no address");
            return new IPEndPoint(chosen, serverBase.Port);
        }
        catch (SocketException e)
        {
            throw new UdpUnavailableException(e.Message);
        }
    }

    protected override void Send(byte[] message)
    {
        if (_peer is not { } peer)
            return;
        peer.Send(message, DeliveryMethod.ReliableOrdered);
        _net.TriggerUpdate();
    }

    public void OnPeerConnected(LiteNetPeer peer) => _connected.TrySetResult(peer);

    public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        try
        {
            Deliver(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));
        }
        catch (Exception e)
        {
            // Nothing may leave this handler: the transport takes the message as delivered anyway, and its ordered
            // channel then waits for it for good, so the link would hear nothing more. It ends instead.
            if (e is not ProtocolException)
                Debug.Log($"Room service: handling a message over UDP failed: {e}");
            Closed(e is ProtocolException ? e.Message : "the client failed to handle a message");
            _net.DisconnectPeer(peer);
        }
    }

    public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        var close = disconnectInfo.AdditionalData.AvailableBytes > 0
            ? UdpFraming.DecodeClose(disconnectInfo.AdditionalData.RawData.AsSpan(disconnectInfo.AdditionalData.Position, disconnectInfo.AdditionalData.AvailableBytes))
            : null;
        var reason = disconnectInfo.Reason switch
        {
            DisconnectReason.ConnectionFailed => "no answer from the room service's UDP port",
            DisconnectReason.ConnectionRejected => close is { Reason: { Length: > 0 } refused } ? refused : "the room service refused the connection",
            DisconnectReason.RemoteConnectionClose => close is { Reason: { Length: > 0 } given } ? given : "closed by the server",
            DisconnectReason.Timeout => "connection lost",
            DisconnectReason.DisconnectPeerCalled => "disconnected",
            var other => other.ToString(),
        };
        if (!_connected.Task.IsCompleted)
            _connected.TrySetException(new UdpUnavailableException(reason));
        else
            Closed(reason);
        _ended.TrySetResult();
    }

    public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    private void Closed(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) == 0)
            _onClosed(reason);
    }

    public override void Flush() => _net.TriggerUpdate();

    // The socket closes under the client: the transport's own disconnect still tells the server at once, but no
    // protocol goodbye (leaveRoom) goes, so the seat is held as for any dropped network.
    public override void Abort()
    {
        Stop(sendDisconnectMessages: true);
        Closed("connection lost");
        _ended.TrySetResult();
    }

    /// <summary>Lets what is queued leave (2 s at most), disconnects and waits briefly for the disconnect to be answered.</summary>
    public override async ValueTask DisposeAsync()
    {
        if (_peer is { } peer && Volatile.Read(ref _stopped) == 0 && peer.ConnectionState == ConnectionState.Connected)
        {
            var deadline = DateTime.UtcNow + CloseGrace;
            while (peer.GetPacketsCountInReliableQueue(ordered: true) > 0 && DateTime.UtcNow < deadline)
                await Task.Delay(10);
            _net.DisconnectPeer(peer);
            await Task.WhenAny(_ended.Task, Task.Delay(CloseGrace));
        }
        Closed("disconnected");
        Stop(sendDisconnectMessages: true);
    }

    // Once only: an aborted link may still be disposed.
    private void Stop(bool sendDisconnectMessages)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
            _net.Stop(sendDisconnectMessages);
    }
}
