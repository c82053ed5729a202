/*
 * Carries one client WebSocket connection on two background tasks: one drains a queue of outgoing
 * messages, the other reads what arrives and calls back. ConnectAsync starts both. Requests and
 * media records share the queue, so several threads may send while a single task uses the socket's
 * sending side. A request's callback waits in a table under its id until an envelope with that id
 * arrives. DisposeAsync completes the queue first, so what is already queued can still go out, and
 * only then cancels.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text.Json.Serialization.Metadata;
using System.Threading.Channels;
using Quorrel.Protocol;
using Quorrel.Protocol.Media;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Client.Voice;

/// <summary>
/// The client side of /v1/media: envelopes in text frames, media records in binary frames. Records queued
/// together go out as one message. Replies, notifications and records are handed out on the receive task in the
/// order they arrived. A queue of unsent media that grows past a second's worth is cut: old media is worthless.
/// </summary>
internal sealed class MediaSocket : IAsyncDisposable
{
    private const int MaxIncomingBytes = 1 << 20;
    private const int MaxBundleBytes = 32_768;
    /// <summary>
    /// The engine makes 50 voice and at most 15 video records a second, 65 together, so 80 is a
    /// little over a second; with voice alone it is 1.6 seconds.
    /// </summary>
    private const int MaxQueuedRecords = 80;
    private readonly ClientWebSocket socket;
    private readonly Channel<(byte[] Bytes, bool IsText)> outgoing =
        Channel.CreateUnbounded<(byte[], bool)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentDictionary<long, Action<RealtimeEnvelope>> pending = new();
    private readonly CancellationTokenSource stop = new();
    private long nextId;
    private int queuedRecords;
    private int disposed;
    private Task receiving = Task.CompletedTask;

    private MediaSocket(ClientWebSocket socket) => this.socket = socket;

    /// <summary>
    /// The callbacks run on the receive task and may come before the caller has the returned
    /// connection. onRecord gets a slice of the reused receive buffer and must copy what it keeps.
    /// </summary>
    public static async Task<MediaSocket> ConnectAsync(Uri uri, Action<RealtimeEnvelope> onNotification,
        Action<ReadOnlyMemory<byte>> onRecord, Action<string> onClosed, CancellationToken cancel)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(5);
        try
        {
            await socket.ConnectAsync(uri, cancel);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var connection = new MediaSocket(socket);
        connection.receiving = connection.ReceiveLoopAsync(onNotification, onRecord, onClosed);
        _ = connection.SendLoopAsync();
        return connection;
    }

    public void Request<T>(string type, T payload, JsonTypeInfo<T> payloadInfo, Action<RealtimeEnvelope> onReply)
    {
        var id = Interlocked.Increment(ref nextId);
        // Stored before the message is queued, or a quick reply could find no callback and be
        // handed out as a notification.
        pending[id] = onReply;
        outgoing.Writer.TryWrite((EnvelopeCodec.Encode(type, id, payload, payloadInfo), true));
    }

    /// <summary>Queues a whole record; false (and not sent) when too many are waiting already.</summary>
    public bool SendRecord(byte[] record)
    {
        // Counting before the check keeps two capture threads from both taking the last place. At
        // the limit the newest record is refused, while those already queued still go out.
        if (Interlocked.Increment(ref queuedRecords) > MaxQueuedRecords)
        {
            Interlocked.Decrement(ref queuedRecords);
            return false;
        }
        return outgoing.Writer.TryWrite((record, false));
    }

    public static ErrorPayload? ErrorOf(RealtimeEnvelope reply) =>
        reply.Type == MediaMessageTypes.Error ? EnvelopeCodec.ReadPayload(reply, ProtocolJsonContext.Default.ErrorPayload) : null;

    private async Task SendLoopAsync()
    {
        var bundle = new byte[MaxBundleBytes];
        var queue = outgoing.Reader;
        try
        {
            (byte[] Bytes, bool IsText)? carried = null;
            // A message held over from the last bundle is already out of the queue, so it must go
            // before any waiting: the queue may be empty or completed by now.
            while (carried is not null || await queue.WaitToReadAsync(stop.Token))
            {
                (byte[] Bytes, bool IsText) message;
                if (carried is { } held) message = held;
                else if (!queue.TryRead(out message)) continue;
                carried = null;
                if (message.IsText)
                {
                    await socket.SendAsync(message.Bytes, WebSocketMessageType.Text, true, stop.Token);
                    continue;
                }
                Interlocked.Decrement(ref queuedRecords);
                message.Bytes.CopyTo(bundle, 0);
                var used = message.Bytes.Length;
                while (queue.TryRead(out var next))
                {
                    // A bundle ends before a text message, which needs its own frame, and before a
                    // record that does not fit: with 30,000 bytes used, one of 4,000 would make
                    // 34,000, over 32,768, and opens the next bundle instead.
                    if (next.IsText || used + next.Bytes.Length > bundle.Length)
                    {
                        carried = next;
                        break;
                    }
                    Interlocked.Decrement(ref queuedRecords);
                    next.Bytes.CopyTo(bundle, used);
                    used += next.Bytes.Length;
                }
                await socket.SendAsync(bundle.AsMemory(0, used), WebSocketMessageType.Binary, true, stop.Token);
            }
            // Reached once the queue is completed and empty, so a last request leaves before the
            // close frame.
            if (socket.State == WebSocketState.Open)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            // The receive loop reports the end of the connection.
        }
    }

    private async Task ReceiveLoopAsync(Action<RealtimeEnvelope> onNotification, Action<ReadOnlyMemory<byte>> onRecord, Action<string> onClosed)
    {
        var reason = "connection lost";
        var buffer = new byte[65_536];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // An unfinished message has filled the buffer. It doubles from 64 KiB to 1 MiB
                    // in four steps and keeps its size for later messages.
                    if (length == buffer.Length)
                    {
                        if (buffer.Length >= MaxIncomingBytes) throw new WebSocketException("The server sent an oversized message.");
                        Array.Resize(ref buffer, buffer.Length * 2);
                    }
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), stop.Token);
                    length += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    reason = string.IsNullOrEmpty(socket.CloseStatusDescription) ? "closed by the server" : socket.CloseStatusDescription;
                    break;
                }
                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    var offset = 0;
                    // TryNext has already moved the offset past the record, so the record starts
                    // its own length before it.
                    while (MediaRecord.TryNext(buffer.AsSpan(0, length), ref offset, out var record, out _))
                        onRecord(buffer.AsMemory(offset - record.Length, record.Length));
                    continue;
                }
                var envelope = EnvelopeCodec.Decode(buffer.AsSpan(0, length));
                if (envelope.Id is { } id && pending.TryRemove(id, out var onReply)) onReply(envelope);
                else onNotification(envelope);
            }
        }
        catch (OperationCanceledException)
        {
            reason = "disconnected";
        }
        catch (Exception e) when (e is WebSocketException or ProtocolException)
        {
            reason = e.Message;
        }
        // Lets the send task leave its wait for new messages, whichever way the connection ended.
        outgoing.Writer.TryComplete();
        onClosed(reason);
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1) return;
        outgoing.Writer.TryComplete();
        // Queued messages and the closing handshake get up to two seconds before the cancel cuts
        // them off. onClosed runs inside the receive task, so a callback that blocked on this
        // method would never return.
        await Task.WhenAny(receiving, Task.Delay(TimeSpan.FromSeconds(2)));
        await stop.CancelAsync();
        await receiving;
        socket.Dispose();
        stop.Dispose();
    }
}
