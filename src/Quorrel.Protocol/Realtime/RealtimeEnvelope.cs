namespace Quorrel.Protocol.Realtime;

/// <summary>
/// Every WebSocket message, either way: {"id":7,"type":"joinRoom","payload":{...}}. A request may carry an id;
/// its reply (same type, or "error") echoes it. Notifications from the server have no id. The payload is kept
/// as its raw JSON bytes (empty when absent) and read with <see cref="EnvelopeCodec.ReadPayload{T}"/>.
/// </summary>
public sealed record RealtimeEnvelope(long? Id, string Type, ReadOnlyMemory<byte> Payload);
