using System.Buffers;
using System.Text.Json;

namespace Quorrel.Protocol.Rooms;

/// <summary>
/// The one encoding of a room event, used on the WebSocket (as the payload of an "event" message) and by any
/// in-process relay, so both carry exactly the same bytes. The form is a JSON object:
/// {"code":50,"content":"4;2","sender":2,"number":17}; "content" is absent or null for no content, a JSON
/// integer or a JSON string; "sender" and "number" are absent when zero.
/// </summary>
public static class RoomEventCodec
{
    /// <summary>Longest text content, in characters; longer texts are refused by both sides.</summary>
    public const int MaxTextLength = 1024;

    public static byte[] Encode(RoomEvent roomEvent)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + (roomEvent.Text?.Length ?? 0) * 3);
        using (var writer = new Utf8JsonWriter(buffer))
            Write(writer, roomEvent);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Decodes an event; throws <see cref="ProtocolException"/> with a clear reason on any malformed input.</summary>
    public static RoomEvent Decode(ReadOnlySpan<byte> utf8Json)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8Json);
            if (!reader.Read())
                throw new ProtocolException("invalid_event", "An event must be a JSON object.");
            var roomEvent = Read(ref reader);
            if (reader.Read())
                throw new ProtocolException("invalid_event", "Unexpected data after the event object.");
            return roomEvent;
        }
        catch (JsonException e)
        {
            throw new ProtocolException("invalid_event", "The event is not valid JSON: " + e.Message);
        }
    }

    public static void Write(Utf8JsonWriter writer, RoomEvent roomEvent)
    {
        Validate(roomEvent);
        writer.WriteStartObject();
        writer.WriteNumber("code", roomEvent.Code);
        if (roomEvent.Integer is { } integer)
            writer.WriteNumber("content", integer);
        else if (roomEvent.Text is { } text)
            writer.WriteString("content", text);
        if (roomEvent.Sender != 0)
            writer.WriteNumber("sender", roomEvent.Sender);
        if (roomEvent.Number != 0)
            writer.WriteNumber("number", roomEvent.Number);
        writer.WriteEndObject();
    }

    /// <summary>Reads one event object; the reader stands on its StartObject token and ends on its EndObject.</summary>
    public static RoomEvent Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new ProtocolException("invalid_event", "An event must be a JSON object.");
        int? code = null, integer = null;
        string? text = null;
        int sender = 0;
        long number = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = FieldName(ref reader);
            reader.Read();
            switch (name)
            {
                case "code":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var c) || c is < 0 or > 255)
                        throw new ProtocolException("invalid_event_code", "The event code must be an integer from 0 to 255.");
                    code = c;
                    break;
                case "content":
                    (integer, text) = ReadContent(ref reader);
                    break;
                case "sender":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out sender))
                        throw new ProtocolException("invalid_event", "The sender must be an integer.");
                    break;
                case "number":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out number))
                        throw new ProtocolException("invalid_event", "The number must be an integer.");
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        if (code is null)
            throw new ProtocolException("invalid_event_code", "The event has no code.");
        return new RoomEvent((byte)code.Value, integer, text, sender, number);
    }

    // The known names without reading each into a new string, which would cost an allocation per field of every event.
    private static string? FieldName(ref Utf8JsonReader reader) =>
        reader.ValueTextEquals("code"u8) ? "code"
        : reader.ValueTextEquals("content"u8) ? "content"
        : reader.ValueTextEquals("sender"u8) ? "sender"
        : reader.ValueTextEquals("number"u8) ? "number"
        : null;

    private static (int?, string?) ReadContent(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return (null, null);
            case JsonTokenType.Number when reader.TryGetInt32(out var value):
                return (value, null);
            case JsonTokenType.String:
                var text = reader.GetString()!;
                if (text.Length > MaxTextLength)
                    throw new ProtocolException("event_too_large", $"An event text may hold at most {MaxTextLength} characters.");
                return (null, text);
            default:
                throw new ProtocolException("invalid_event_content", "The content must be null, a 32-bit integer or a text.");
        }
    }

    private static void Validate(RoomEvent roomEvent)
    {
        if (roomEvent.Integer is not null && roomEvent.Text is not null)
            throw new ProtocolException("invalid_event_content", "An event carries an integer or a text, not both.");
        if (roomEvent.Text?.Length > MaxTextLength)
            throw new ProtocolException("event_too_large", $"An event text may hold at most {MaxTextLength} characters.");
    }
}
