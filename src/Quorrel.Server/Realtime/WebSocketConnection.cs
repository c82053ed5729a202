using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Realtime;

/// <summary>
/// One WebSocket of the room or chat service: reads envelopes within the size limit and rate, and writes
/// through a queue bounded in messages and bytes, so a client that cannot keep up is dropped, and what waited
/// for it freed, instead of slowing anyone else or filling the server's memory.
/// </summary>
public sealed class WebSocketConnection : RealtimeConnection
{

    /// <summary>How long a closing connection waits for the peer to read its last messages and answer the close.</summary>
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    /// <summary>Most envelopes fit in this; a longer one is read into a pooled buffer of the whole size limit.</summary>
    private const int SmallMessageBytes = 512;

    private readonly WebSocket _socket;
    private readonly Channel<byte[]> _outgoing;
    private readonly CancellationTokenSource _stop = new();
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private string _closeReason = "";
    private int _closing;
    private long _queuedBytes;
    private volatile bool _dropped;

    public WebSocketConnection(WebSocket socket, string service, ServerSettings settings, TimeProvider clock, ILogger logger)
        : base(service, settings, clock, logger)
    {
        _socket = socket;
        _outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(settings.OutgoingQueueLength)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    /// <summary>The bytes queued for the client and not yet written.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    /// <summary>A full queue means the client stopped reading, and it is dropped.</summary>
    public override void Send(byte[] message)
    {
        if (Volatile.Read(ref _closing) == 1)
            return;
        if (Interlocked.Add(ref _queuedBytes, message.Length) <= Settings.MaxOutgoingQueueBytes && _outgoing.Writer.TryWrite(message))
            return;
        Interlocked.Add(ref _queuedBytes, -message.Length);
        if (Volatile.Read(ref _closing) == 1)
            return;
        Logger.LogWarning("Dropping {UserId} on {Service}: {Bytes} bytes wait for it to read", UserId, Service, QueuedBytes);
        _dropped = true;
        Close(SlowConsumer, "too slow to read its messages");
        // A client this far behind may never read the close either; it gets a moment, then the socket is cut.
        _stop.CancelAfter(CloseGrace);
    }

    public override void Close(WebSocketCloseStatus status, string reason)
    {
        // Later reasons (such as the peer's close echo) keep the first.
        if (Interlocked.Exchange(ref _closing, 1) == 1)
            return;
        _closeStatus = status;
        _closeReason = reason;
        _outgoing.Writer.TryComplete();
    }

    /// <summary>Runs until the socket ends. Each message is handed to <paramref name="handle"/> in order.</summary>
    public async Task RunAsync(Func<RealtimeEnvelope, ValueTask> handle, CancellationToken shutdown)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(shutdown, _stop.Token);
        var writer = WriteLoopAsync();
        try
        {
            await ReadLoopAsync(handle, linked.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
        {
            // The peer went away or the connection was closed from this side; nothing to answer.
        }
        finally
        {
            // Marked closing, so messages that still come for it are dropped quietly rather than taken for a backlog.
            Close(WebSocketCloseStatus.NormalClosure, "");
            // What is still queued gets the close grace to go out; a peer that closed its side and reads nothing
            // would otherwise hold the write, and with it the connection, for ever.
            _stop.CancelAfter(CloseGrace);
            await writer;
        }
    }

    private async Task ReadLoopAsync(Func<RealtimeEnvelope, ValueTask> handle, CancellationToken cancel)
    {
        // A buffer of the whole size limit for each socket would hold that much for every idle client.
        var small = new byte[Math.Min(SmallMessageBytes, Settings.MaxMessageBytes)];
        while (_socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            var buffer = small;
            byte[]? large = null;
            try
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length)
                    {
                        if (large is not null || length == Settings.MaxMessageBytes)
                        {
                            TooLarge();
                            await DrainAsync(small, cancel);
                            return;
                        }
                        large = ArrayPool<byte>.Shared.Rent(Settings.MaxMessageBytes);
                        small.CopyTo(large, 0);
                        buffer = large;
                    }
                    var limit = large is null ? buffer.Length : Settings.MaxMessageBytes;
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length, limit - length), cancel);
                    length += result.Count;
                    if (large is not null && length == Settings.MaxMessageBytes && !result.EndOfMessage && result.MessageType != WebSocketMessageType.Close)
                    {
                        TooLarge();
                        await DrainAsync(small, cancel);
                        return;
                    }
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    Close(WebSocketCloseStatus.NormalClosure, "");
                    return;
                }
                if (Volatile.Read(ref _closing) == 1)
                    continue; // closing: the rest is read only to reach the peer's close
                if (result.MessageType != WebSocketMessageType.Text)
                {
                    ProtocolViolation(WebSocketCloseStatus.InvalidMessageType, ErrorCodes.InvalidMessage, "Messages are JSON text frames.");
                    await DrainAsync(small, cancel);
                    return;
                }
                // The envelope keeps a copy of its payload, so the buffer is free again once it is read.
                if (Admit(buffer.AsSpan(0, length)) is { } envelope)
                    await handle(envelope);
                else if (Volatile.Read(ref _closing) == 1)
                {
                    await DrainAsync(small, cancel);
                    return;
                }
            }
            finally
            {
                if (large is not null)
                    ArrayPool<byte>.Shared.Return(large);
            }
        }
    }

    /// <summary>Discards input until the peer answers the close (or the grace period ends), so it reads our last words.</summary>
    private async Task DrainAsync(byte[] buffer, CancellationToken cancel)
    {
        while (_socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            var result = await _socket.ReceiveAsync(buffer.AsMemory(), cancel);
            if (result.MessageType == WebSocketMessageType.Close)
                return;
        }
    }

    private async Task WriteLoopAsync()
    {
        var queue = _outgoing.Reader;
        // Sending with a token that can be cancelled sends the WebSocket down its slow path (a registration and an async
        // lock per frame); cutting the socket is all that token did, so one registration does it for every frame.
        using var cut = _stop.Token.UnsafeRegister(static socket => ((WebSocket)socket!).Abort(), _socket);
        try
        {
            while (await queue.WaitToReadAsync())
            {
                while (queue.TryRead(out var message))
                {
                    // A dropped client's backlog is thrown away unsent.
                    if (!_dropped)
                        await _socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
                    Interlocked.Add(ref _queuedBytes, -message.Length);
                }
            }
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await _socket.CloseOutputAsync(_closeStatus, _closeReason, _stop.Token);
                // Give the peer a moment to read everything and answer the close; aborting at once could
                // reset the connection before it read the last messages.
                _stop.CancelAfter(CloseGrace);
                return;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
        {
            // The socket broke or was cut while writing; the read side notices and ends too.
        }
        while (queue.TryRead(out var message))
            Interlocked.Add(ref _queuedBytes, -message.Length);
        _stop.Cancel();
    }

    public override void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }
}
