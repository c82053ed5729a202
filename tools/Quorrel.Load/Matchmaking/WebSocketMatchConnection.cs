using System.Collections.Concurrent;
using System.Net.WebSockets;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Load.Matchmaking;

/// <summary>A matchmaking player's room-service connection over WebSocket; one task reads it until it closes.</summary>
internal sealed class WebSocketMatchConnection : MatchConnection
{
    private readonly ClientWebSocket _socket = new();
    private readonly ConcurrentDictionary<long, TaskCompletionSource<RealtimeEnvelope>> _replies = new();
    private readonly Listener _listener;
    private volatile bool _closing;

    private WebSocketMatchConnection(Listener listener)
    {
        _listener = listener;
        _socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(5);
    }

    public static async Task<MatchConnection> ConnectAsync(Uri node, Listener listener)
    {
        var connection = new WebSocketMatchConnection(listener);
        await connection._socket.ConnectAsync(LoadSeats.WebSocketUri(node, "v1/rooms"), CancellationToken.None);
        _ = connection.ReceiveAsync();
        return connection;
    }

    public override async Task<RealtimeEnvelope> AskAsync(long id, byte[] envelope)
    {
        var reply = new TaskCompletionSource<RealtimeEnvelope>(TaskCreationOptions.RunContinuationsAsynchronously);
        _replies[id] = reply;
        if (!await SendAsync(envelope))
            reply.TrySetException(new WebSocketException("The connection closed before the request."));
        return await reply.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }

    public override async ValueTask<bool> SendAsync(byte[] envelope)
    {
        try
        {
            // The memory overloads complete without allocating a task per message.
            await _socket.SendAsync(envelope.AsMemory(), WebSocketMessageType.Text, true, CancellationToken.None);
            return true;
        }
        // A connection reset under a send surfaces as a cancellation.
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
        {
            return false;
        }
    }

    public override async Task CloseAsync()
    {
        _closing = true;
        try
        {
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
        {
            _socket.Abort();
        }
    }

    /// <summary>Replies go to their requests, everything else to the listener, until the connection closes.</summary>
    private async Task ReceiveAsync()
    {
        var buffer = new byte[8_192];
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                var envelope = EnvelopeCodec.Decode(buffer.AsSpan(0, result.Count));
                if (envelope.Id is { } id && _replies.TryRemove(id, out var waiting))
                    waiting.TrySetResult(envelope);
                else
                    _listener.Notified(this, envelope);
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        foreach (var waiting in _replies.Values)
            waiting.TrySetException(new WebSocketException("The connection closed before the reply."));
        if (!_closing)
            _listener.Lost(this);
        _socket.Dispose();
    }
}
