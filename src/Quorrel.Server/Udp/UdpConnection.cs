using System.Diagnostics;
using System.Net.WebSockets;
using LiteNetLib;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Hosting;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Udp;

/// <summary>
/// One client of the room service over reliable UDP: every message is one envelope on the transport's reliable,
/// ordered channel. Messages are handled one at a time and in order, on the transport's receive thread while the
/// handler completes at once (every relayed event), and after an awaited one (authentication) in turn. What waits
/// to be sent is bounded like the WebSocket's queue, in datagrams of at most one MTU each.
/// </summary>
public sealed class UdpConnection : RealtimeConnection
{
    /// <summary>How long a closing connection lets its last messages leave before the disconnect, and the most it waits.</summary>
    private static readonly TimeSpan CloseLinger = TimeSpan.FromMilliseconds(250), CloseGrace = TimeSpan.FromSeconds(2);

    private readonly LiteNetPeer _peer;
    private readonly TimeProvider _clock;
    private readonly Action<UdpConnection> _closingStarted;
    private readonly long _openedAt;
    private readonly int _queueLimit;
    private readonly object _gate = new();
    private readonly Queue<RealtimeEnvelope?> _inbox = new();
    private Func<RealtimeEnvelope, ValueTask> _handle = _ => ValueTask.CompletedTask;
    private Action _ended = () => { };
    private bool _busy;
    private bool _finished;
    private Closing? _closing;
    private int _disconnected;

    /// <param name="closingStarted">Told once, when the connection starts closing, so the sweep looks at it again.</param>
    public UdpConnection(LiteNetPeer peer, ServerSettings settings, TimeProvider clock, ILogger logger, Action<UdpConnection> closingStarted)
        : base("rooms", settings, clock, logger)
    {
        _peer = peer;
        _clock = clock;
        _closingStarted = closingStarted;
        _openedAt = clock.GetTimestamp();
        _queueLimit = (int)Math.Max(1, Math.Min(settings.OutgoingQueueLength, settings.MaxOutgoingQueueBytes / peer.Mtu));
    }

    /// <summary>Hands the connection's messages to <paramref name="handle"/>; <paramref name="ended"/> runs once, after the last of them.</summary>
    public void Start(Func<RealtimeEnvelope, ValueTask> handle, Action ended)
    {
        _handle = handle;
        _ended = ended;
    }

    public override void Send(byte[] message)
    {
        if (Volatile.Read(ref _closing) is not null)
            return;
        if (_peer.GetPacketsCountInReliableQueue(ordered: true) < _queueLimit)
        {
            _peer.Send(message, DeliveryMethod.ReliableOrdered);
            return;
        }
        Logger.LogWarning("Dropping {UserId} on {Service}: {Datagrams} datagrams wait for it", UserId, Service, _peer.GetPacketsCountInReliableQueue(true));
        Close(SlowConsumer, "too slow to read its messages");
        // What waited for it is thrown away with the connection.
        Disconnect();
    }

    public override void Close(WebSocketCloseStatus status, string reason)
    {
        // The close's data and time are published together: the sweep may look at the connection on another thread at
        // any moment, and one that saw it closing before its data would disconnect it at once and without a reason.
        if (Interlocked.CompareExchange(ref _closing, new Closing(UdpFraming.EncodeClose((int)status, reason), Stopwatch.GetTimestamp()), null) is not null)
            return;
        _closingStarted(this);
    }

    /// <summary>One whole message from the client, as the transport delivered it.</summary>
    public void Receive(ReadOnlySpan<byte> message, DeliveryMethod method)
    {
        if (Volatile.Read(ref _closing) is not null)
            return; // closing: its last messages are on their way, nothing more is read
        if (method != DeliveryMethod.ReliableOrdered)
            ProtocolViolation(WebSocketCloseStatus.InvalidMessageType, Protocol.ErrorCodes.InvalidMessage, "Messages travel reliable and ordered.");
        else if (message.Length > Settings.MaxMessageBytes)
            TooLarge();
        else if (Admit(message) is { } envelope)
            Enqueue(envelope);
    }

    /// <summary>The transport lost or ended the connection: after the messages still being handled, the connection ends.</summary>
    public void Ended()
    {
        Close(WebSocketCloseStatus.NormalClosure, "");
        Interlocked.Exchange(ref _disconnected, 1);
        Enqueue(null);
    }

    /// <summary>Authenticated and open: the sweep has nothing to do with it until it starts closing.</summary>
    public bool Settled => UserId is not null && Volatile.Read(ref _closing) is null;

    /// <summary>
    /// The keep-alive sweep's look at this connection: one that has not authenticated in time is closed, and a closing
    /// one is disconnected once its last messages left.
    /// </summary>
    public void Sweep()
    {
        if (UserId is null && _clock.GetElapsedTime(_openedAt) >= Settings.AuthenticateTimeout)
            Close(AuthenticationFailed, "authentication_timeout");
        if (Volatile.Read(ref _closing) is not { } closing)
            return;
        var lingered = Stopwatch.GetElapsedTime(closing.At);
        if ((lingered >= CloseLinger && _peer.GetPacketsCountInReliableQueue(true) == 0) || lingered >= CloseGrace)
            Disconnect();
    }

    private void Disconnect()
    {
        if (Interlocked.Exchange(ref _disconnected, 1) == 0)
            _peer.NetManager.DisconnectPeer(_peer, Volatile.Read(ref _closing)?.Data ?? []);
    }

    private void Enqueue(RealtimeEnvelope? item)
    {
        lock (_gate)
        {
            if (_finished)
                return;
            if (_busy)
            {
                _inbox.Enqueue(item);
                return;
            }
            _busy = true;
        }
        Drain(item);
    }

    // Runs the messages in order until the inbox is empty or a handler has to wait; the end marker (null) comes last.
    private void Drain(RealtimeEnvelope? item)
    {
        while (true)
        {
            if (item is null)
            {
                lock (_gate)
                {
                    _finished = true;
                    _inbox.Clear();
                }
                _ended();
                return;
            }
            var handling = _handle(item);
            if (!handling.IsCompletedSuccessfully)
            {
                _ = ResumeAsync(handling);
                return;
            }
            lock (_gate)
            {
                if (!_inbox.TryDequeue(out item))
                {
                    _busy = false;
                    return;
                }
            }
        }
    }

    private async Task ResumeAsync(ValueTask handling)
    {
        await handling;
        RealtimeEnvelope? next;
        lock (_gate)
        {
            if (!_inbox.TryDequeue(out next))
            {
                _busy = false;
                return;
            }
        }
        Drain(next);
    }

    /// <summary>The close status and reason the disconnect carries, and when the close began.</summary>
    private sealed record Closing(byte[] Data, long At);
}
