/*
 * Turns a room event into a UTF-8 JSON object and back, with the properties "code", "content" and
 * "sender". Encode leaves out an absent content and a zero sender, and Decode restores both from
 * their absence.
 */
using System.Text.Json;

namespace Quorrel.Game.Platform.InProcess;

/// <summary>The wire form of a room event inside the relay, so in-process play carries the same bytes as the network.</summary>
internal static class RelayEventEncoding
{
    public static byte[] Encode(byte code, RoomEventContent content, int sender)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream; ToArray
        // before that would miss bytes.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", code);
            if (content.Integer is { } integer) writer.WriteNumber("content", integer);
            else if (content.Text is { } text) writer.WriteString("content", text);
            // Zero means no sender; RelayRoom numbers its members from 1.
            if (sender != 0) writer.WriteNumber("sender", sender);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Decodes an event; throws <see cref="FormatException"/> on malformed input.</summary>
    public static (byte Code, RoomEventContent Content, int Sender) Decode(byte[] encoded)
    {
        using var json = JsonDocument.Parse(encoded);
        var root = json.RootElement;
        var code = root.GetProperty("code").GetByte();
        // The JSON kind selects the content: {"code":5,"content":7} gives the integer 7,
        // "content":"7" the text.
        var content = !root.TryGetProperty("content", out var value) ? RoomEventContent.None
            : value.ValueKind == JsonValueKind.Number ? RoomEventContent.Of(value.GetInt32())
            : RoomEventContent.Of(value.GetString() ?? throw new FormatException("The content must be an integer or a text."));
        var sender = root.TryGetProperty("sender", out var s) ? s.GetInt32() : 0;
        return (code, content, sender);
    }
}
