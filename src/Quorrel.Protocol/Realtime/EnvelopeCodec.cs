using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quorrel.Protocol.Realtime;

/// <summary>Writes and reads realtime envelopes as UTF-8 JSON text frames.</summary>
public static class EnvelopeCodec
{
    // Each thread keeps one writer and its buffer, so encoding a message allocates only the bytes it returns; a buffer
    // that grew past this for a rare large message is let go rather than kept.
    private const int KeptBufferBytes = 16 * 1024;
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    public static byte[] Encode<T>(string type, long? id, T payload, JsonTypeInfo<T> payloadInfo)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        var writer = t_writer ??= new Utf8JsonWriter(buffer);
        try
        {
            writer.Reset(buffer);
            writer.WriteStartObject();
            if (id is { } value)
                writer.WriteNumber("id", value);
            writer.WriteString("type", type);
            writer.WritePropertyName("payload");
            JsonSerializer.Serialize(writer, payload, payloadInfo);
            writer.WriteEndObject();
            writer.Flush();
            return buffer.WrittenSpan.ToArray();
        }
        finally
        {
            buffer.ResetWrittenCount();
            if (buffer.Capacity > KeptBufferBytes)
            {
                t_buffer = null;
                t_writer = null;
            }
        }
    }

    /// <summary>Reads an envelope; throws <see cref="ProtocolException"/> when it is not one. The payload bytes are copied.</summary>
    public static RealtimeEnvelope Decode(ReadOnlySpan<byte> utf8Json)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8Json);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw Invalid();
            long? id = null;
            string? type = null;
            var payload = ReadOnlyMemory<byte>.Empty;
            // Members may come in any order, and a repeated one overwrites the earlier value.
            // Names must match in exact case.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("id"u8))
                {
                    reader.Read();
                    // A fraction such as 1.5, or a number outside the long range, fails
                    // TryGetInt64 and is refused.
                    id = reader.TokenType switch
                    {
                        JsonTokenType.Null => null,
                        JsonTokenType.Number when reader.TryGetInt64(out var value) => value,
                        _ => throw new ProtocolException(ErrorCodes.InvalidMessage, "\"id\" must be an integer."),
                    };
                }
                else if (reader.ValueTextEquals("type"u8))
                {
                    reader.Read();
                    type = reader.TokenType == JsonTokenType.String ? reader.GetString() : throw new ProtocolException(ErrorCodes.InvalidMessage, "\"type\" must be a string.");
                }
                else if (reader.ValueTextEquals("payload"u8))
                {
                    reader.Read();
                    // Skip moves to the end of an object or array and stays put on a simple value.
                    // For {"payload":{"a":1}} the slice is 11..18, which is {"a":1}.
                    var start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    payload = utf8Json[start..(int)reader.BytesConsumed].ToArray();
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            // The extra Read refuses content after the closing brace; trailing whitespace passes.
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                throw Invalid();
            return string.IsNullOrEmpty(type) ? throw Invalid() : new RealtimeEnvelope(id, type, payload);
        }
        catch (JsonException e)
        {
            throw new ProtocolException(ErrorCodes.InvalidMessage, "The message is not valid JSON: " + e.Message);
        }
    }

    /// <summary>Reads the payload as <typeparamref name="T"/>; a missing or null payload reads as an empty object.</summary>
    public static T ReadPayload<T>(RealtimeEnvelope envelope, JsonTypeInfo<T> payloadInfo)
    {
        try
        {
            // Members missing from the JSON take their defaults, so an absent payload read as
            // SetStatusRequest gives Status 0.
            var payload = envelope.Payload.IsEmpty || envelope.Payload.Span.SequenceEqual("null"u8)
                ? JsonSerializer.Deserialize("{}"u8, payloadInfo)
                : JsonSerializer.Deserialize(envelope.Payload.Span, payloadInfo);
            return payload ?? throw new ProtocolException(ErrorCodes.InvalidMessage, $"\"{envelope.Type}\" needs a payload.");
        }
        catch (JsonException e)
        {
            throw new ProtocolException(ErrorCodes.InvalidMessage, $"Invalid payload of \"{envelope.Type}\": {e.Message}");
        }
    }

    private static ProtocolException Invalid() => new(ErrorCodes.InvalidMessage, "A message must be a JSON object with a \"type\".");
}
