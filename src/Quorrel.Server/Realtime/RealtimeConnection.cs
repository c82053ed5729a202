using System.Net.WebSockets;
using System.Text.Json.Serialization.Metadata;
using System.Threading.Channels;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Realtime;

/// <summary>
/// One WebSocket of the room or chat service: reads envelopes within the size limit and rate, and writes
/// through a bounded queue, so a client that cannot keep up is dropped instead of slowing anyone else.
/// A protocol violation answers an error and closes with a close code; a refused request only answers an error.
/// </summary>
public sealed class RealtimeConnection : IDisposable
{
    public const WebSocketCloseStatus BackgroundTimeout = (WebSocketCloseStatus)4000;
    public const WebSocketCloseStatus SlowConsumer = (WebSocketCloseStatus)4001;
    public const WebSocketCloseStatus AuthenticationFailed = (WebSocketCloseStatus)4002;

    private readonly WebSocket _socket;
    private readonly ServerSettings _settings;
    private readonly ILogger _logger;
    private readonly Channel<byte[]> _outgoing;
    private readonly MessageRateBudget _rate;
    private readonly CancellationTokenSource _stop = new();
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private string _closeReason = "";
    private int _closing;

    public RealtimeConnection(WebSocket socket, ServerSettings settings, TimeProvider clock, ILogger logger)
    {
        _socket = socket;
        _settings = settings;
        _logger = logger;
        _outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(settings.OutgoingQueueLength)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _rate = new MessageRateBudget(settings.MessagesPerSecond, clock);
    }

    /// <summary>The authenticated account, null until the first message succeeded.</summary>
    public string? UserId { get; set; }

    /// <summary>Queues a message; a full queue means the client stopped reading, and it is dropped.</summary>
    public void Send(byte[] message)
    {
        if (!_outgoing.Writer.TryWrite(message) && !_stop.IsCancellationRequested)
        {
            _logger.LogWarning("Dropping {UserId}: its outgoing queue is full", UserId);
            Close(SlowConsumer, "too slow to read its messages");
        }
    }

    public void Send<T>(string type, long? id, T payload, JsonTypeInfo<T> payloadInfo) =>
        Send(EnvelopeCodec.Encode(type, id, payload, payloadInfo));

    /// <summary>Answers a request; a request without an id asked for no answer, so success sends nothing.</summary>
    public void Reply<T>(RealtimeEnvelope request, T payload, JsonTypeInfo<T> payloadInfo)
    {
        if (request.Id is not null)
            Send(request.Type, request.Id, payload, payloadInfo);
    }

    public void SendError(long? id, string code, string message) =>
        Send("error", id, new ErrorPayload(code, message), ProtocolJsonContext.Default.ErrorPayload);

    /// <summary>Sends what is queued, then closes with this status; reading stops at once.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        // The first reason to close wins; later ones (such as the peer's close echo) keep it.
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
            _outgoing.Writer.TryComplete();
            await writer;
        }
    }

    private async Task ReadLoopAsync(Func<RealtimeEnvelope, ValueTask> handle, CancellationToken cancel)
    {
        var buffer = new byte[_settings.MaxMessageBytes];
        while (_socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    ProtocolViolation(WebSocketCloseStatus.MessageTooBig, ErrorCodes.TooLarge, $"A message may hold at most {buffer.Length} bytes.");
                    await DrainAsync(buffer, cancel);
                    return;
                }
                result = await _socket.ReceiveAsync(buffer.AsMemory(length), cancel);
                length += result.Count;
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
                await DrainAsync(buffer, cancel);
                return;
            }
            RealtimeEnvelope envelope;
            try
            {
                envelope = EnvelopeCodec.Decode(buffer.AsSpan(0, length));
            }
            catch (ProtocolException e)
            {
                ProtocolViolation(WebSocketCloseStatus.InvalidPayloadData, e.Code, e.Message);
                await DrainAsync(buffer, cancel);
                return;
            }
            if (!_rate.TryTake())
            {
                SendError(envelope.Id, ErrorCodes.RateLimited, $"At most {_settings.MessagesPerSecond} messages per second; this one was dropped.");
                continue;
            }
            await handle(envelope);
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

    private void ProtocolViolation(WebSocketCloseStatus status, string code, string message)
    {
        _logger.LogInformation("Closing the connection of {UserId}: {Reason}", UserId, message);
        SendError(null, code, message);
        Close(status, code);
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            var queue = _outgoing.Reader;
            while (await queue.WaitToReadAsync())
            {
                while (queue.TryRead(out var message))
                    await _socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
            }
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await _socket.CloseOutputAsync(_closeStatus, _closeReason, CancellationToken.None);
                // Give the peer a moment to read everything and answer the close; aborting at once could
                // reset the connection before it read the last messages.
                _stop.CancelAfter(TimeSpan.FromSeconds(2));
                return;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
        {
            // The socket broke while writing; the read side notices and ends too.
        }
        _stop.Cancel();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }
}
