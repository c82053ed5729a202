using System.Collections.Concurrent;
using System.Text.Json.Serialization.Metadata;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Client.Realtime;

/// <summary>
/// A connection to a realtime service that speaks envelopes, whatever carries them. Replies and notifications are
/// handed out on the one thread that receives, in the order they arrived, so a reply is never overtaken by a later
/// notification. Sends keep call order.
/// </summary>
internal abstract class RealtimeLink : IAsyncDisposable
{
    private readonly ConcurrentDictionary<long, Action<RealtimeEnvelope>> _pending = new();
    private readonly Action<RealtimeEnvelope> _onNotification;
    private long _nextId;

    protected RealtimeLink(Action<RealtimeEnvelope> onNotification) => _onNotification = onNotification;

    /// <summary>Sends a request; <paramref name="onReply"/> gets its reply (of the same type, or "error") on the receiving thread.</summary>
    public void Request<T>(string type, T payload, JsonTypeInfo<T> payloadInfo, Action<RealtimeEnvelope> onReply)
    {
        var id = Interlocked.Increment(ref _nextId);
        _pending[id] = onReply;
        Send(EnvelopeCodec.Encode(type, id, payload, payloadInfo));
    }

    /// <summary>Sends a message that expects no reply.</summary>
    public void Post<T>(string type, T payload, JsonTypeInfo<T> payloadInfo) => Send(EnvelopeCodec.Encode(type, null, payload, payloadInfo));

    public static ErrorPayload? ErrorOf(RealtimeEnvelope reply) =>
        reply.Type == "error" ? EnvelopeCodec.ReadPayload(reply, ProtocolJsonContext.Default.ErrorPayload) : null;

    /// <summary>Queues one encoded envelope for the service.</summary>
    protected abstract void Send(byte[] message);

    /// <summary>One whole message from the service; a malformed one throws <see cref="ProtocolException"/>.</summary>
    protected void Deliver(ReadOnlySpan<byte> message)
    {
        var envelope = EnvelopeCodec.Decode(message);
        if (envelope.Id is { } id && _pending.TryRemove(id, out var onReply))
            onReply(envelope);
        else
            _onNotification(envelope);
    }

    /// <summary>Sends what is queued now; a transport that writes each message as it is queued has nothing to do.</summary>
    public virtual void Flush() { }

    /// <summary>Drops the connection at once, with no goodbye to the service, as a network failure would.</summary>
    public abstract void Abort();

    public abstract ValueTask DisposeAsync();
}
