using System.Net.WebSockets;
using System.Text.Json.Serialization.Metadata;
using Quorrel.Protocol;
using Quorrel.Protocol.Media;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Media;

/// <summary>
/// One WebSocket of the media service. Text frames are envelopes, binary frames media records. Everything a member
/// receives goes through its <see cref="MediaOutbox"/>; records waiting together go out as one binary message, so a
/// busy server sends fewer, larger messages instead of adding delay.
/// </summary>
public sealed class MediaConnection : IDisposable
{
    private readonly WebSocket _socket;
    private readonly MediaSettings _media;
    private readonly ILogger _logger;
    private readonly MediaOutbox _outgoing;
    private readonly CancellationTokenSource _stop = new();
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private string _closeReason = "";
    private int _closing;

    public MediaConnection(WebSocket socket, MediaSettings media, TimeProvider time, ILogger logger)
    {
        _socket = socket;
        _media = media;
        _logger = logger;
        _outgoing = new MediaOutbox(media, time);
    }

    /// <summary>The authenticated account, null until authentication succeeded.</summary>
    public string? UserId { get; set; }

    /// <summary>True once the connection is closing; nothing more is delivered to it.</summary>
    public bool IsClosing => Volatile.Read(ref _closing) == 1;

    /// <summary>Queues a whole media record (length prefix included); dropped when the member is far behind.</summary>
    public void SendRecord(byte[] record)
    {
        if (!IsClosing)
            _outgoing.AddRecord(record);
    }

    public void Send<T>(string type, long? id, T payload, JsonTypeInfo<T> payloadInfo)
    {
        if (_outgoing.AddText(EnvelopeCodec.Encode(type, id, payload, payloadInfo)) || IsClosing)
            return;
        _logger.LogWarning("Dropping {UserId} from media: it does not read its messages", UserId);
        Close(RealtimeConnection.SlowConsumer, "too slow to read its messages");
    }

    public void SendError(long? id, string code, string message) =>
        Send(MediaMessageTypes.Error, id, new ErrorPayload(code, message), ProtocolJsonContext.Default.ErrorPayload);

    /// <summary>Sends what is queued, then closes with this status; the first reason to close wins.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) == 1)
            return;
        _closeStatus = status;
        _closeReason = reason;
        _outgoing.Complete();
    }

    /// <summary>Runs until the socket ends, handing each envelope and each binary message to the handlers in order.</summary>
    public async Task RunAsync(Func<RealtimeEnvelope, ValueTask> onEnvelope, Action<ReadOnlyMemory<byte>> onBinary, CancellationToken shutdown)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(shutdown, _stop.Token);
        var writer = WriteLoopAsync();
        try
        {
            await ReadLoopAsync(onEnvelope, onBinary, linked.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
        {
            // The peer went away or the connection was closed from this side.
        }
        finally
        {
            _outgoing.Complete();
            await writer;
            if (_outgoing.DroppedRecords > 0)
                _logger.LogInformation("{UserId} lost {Count} media records on this connection because it was behind", UserId, _outgoing.DroppedRecords);
        }
    }

    private async Task ReadLoopAsync(Func<RealtimeEnvelope, ValueTask> onEnvelope, Action<ReadOnlyMemory<byte>> onBinary, CancellationToken cancel)
    {
        var buffer = new byte[_media.MaxMessageBytes];
        while (_socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    ProtocolViolation(WebSocketCloseStatus.MessageTooBig, ErrorCodes.TooLarge, $"A message may hold at most {buffer.Length} bytes.");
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
            if (IsClosing)
                continue; // the rest is read only to reach the peer's close
            if (result.MessageType == WebSocketMessageType.Binary)
            {
                onBinary(buffer.AsMemory(0, length));
                continue;
            }
            RealtimeEnvelope envelope;
            try
            {
                envelope = EnvelopeCodec.Decode(buffer.AsSpan(0, length));
            }
            catch (ProtocolException e)
            {
                ProtocolViolation(WebSocketCloseStatus.InvalidPayloadData, e.Code, e.Message);
                return;
            }
            await onEnvelope(envelope);
        }
    }

    /// <summary>Answers the violation and closes; the socket is aborted if the peer does not answer the close in time.</summary>
    public void ProtocolViolation(WebSocketCloseStatus status, string code, string message)
    {
        _logger.LogInformation("Closing the media connection of {UserId}: {Reason}", UserId, message);
        SendError(null, code, message);
        Close(status, code);
    }

    private async Task WriteLoopAsync()
    {
        var bundle = new byte[_media.MaxBundleBytes];
        try
        {
            MediaOutbox.Outgoing? carried = null;
            while (carried is not null || await _outgoing.WaitToTakeAsync())
            {
                MediaOutbox.Outgoing message;
                if (carried is { } held)
                    message = held;
                else if (!_outgoing.TryTake(out message))
                    continue;
                carried = null;
                if (message.IsText || message.Bytes.Length > bundle.Length)
                {
                    await _socket.SendAsync(message.Bytes, message.IsText ? WebSocketMessageType.Text : WebSocketMessageType.Binary, true, CancellationToken.None);
                    continue;
                }
                // Records already waiting go out together; a text message or a full bundle ends the bundle.
                message.Bytes.CopyTo(bundle, 0);
                var used = message.Bytes.Length;
                while (_outgoing.TryTake(out var next))
                {
                    if (next.IsText || used + next.Bytes.Length > bundle.Length)
                    {
                        carried = next;
                        break;
                    }
                    next.Bytes.CopyTo(bundle, used);
                    used += next.Bytes.Length;
                }
                await _socket.SendAsync(bundle.AsMemory(0, used), WebSocketMessageType.Binary, true, CancellationToken.None);
            }
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await _socket.CloseOutputAsync(_closeStatus, _closeReason, CancellationToken.None);
                // A moment for the peer to read the last messages and answer the close.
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
