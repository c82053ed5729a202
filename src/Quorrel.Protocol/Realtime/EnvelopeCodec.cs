using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quorrel.Protocol.Realtime;

/// <summary>Writes and reads realtime envelopes as UTF-8 JSON text frames.</summary>
public static class EnvelopeCodec
{
    public static byte[] Encode<T>(string type, long? id, T payload, JsonTypeInfo<T> payloadInfo)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            if (id is { } value)
                writer.WriteNumber("id", value);
            writer.WriteString("type", type);
            writer.WritePropertyName("payload");
            JsonSerializer.Serialize(writer, payload, payloadInfo);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads an envelope; throws <see cref="ProtocolException"/> when it is not one.</summary>
    public static RealtimeEnvelope Decode(ReadOnlySpan<byte> utf8Json)
    {
        RealtimeEnvelope? envelope;
        try
        {
            envelope = JsonSerializer.Deserialize(utf8Json, ProtocolJsonContext.Default.RealtimeEnvelope);
        }
        catch (JsonException e)
        {
            throw new ProtocolException(ErrorCodes.InvalidMessage, "The message is not valid JSON: " + e.Message);
        }
        if (envelope is null || string.IsNullOrEmpty(envelope.Type))
            throw new ProtocolException(ErrorCodes.InvalidMessage, "A message must be a JSON object with a \"type\".");
        return envelope;
    }

    /// <summary>Reads the payload as <typeparamref name="T"/>; a missing payload reads as an empty object.</summary>
    public static T ReadPayload<T>(RealtimeEnvelope envelope, JsonTypeInfo<T> payloadInfo)
    {
        try
        {
            var payload = envelope.Payload is { ValueKind: not JsonValueKind.Null } element
                ? element.Deserialize(payloadInfo)
                : JsonSerializer.Deserialize("{}"u8, payloadInfo);
            return payload ?? throw new ProtocolException(ErrorCodes.InvalidMessage, $"\"{envelope.Type}\" needs a payload.");
        }
        catch (JsonException e)
        {
            throw new ProtocolException(ErrorCodes.InvalidMessage, $"Invalid payload of \"{envelope.Type}\": {e.Message}");
        }
    }
}
