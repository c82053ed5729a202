/*
 * Delegates both directions of JSON conversion to RoomEventCodec, so the serializer applies the
 * codec's checks on code, content and length.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorrel.Protocol.Rooms;

/// <summary>Lets the serializer carry room events in the exact form of <see cref="RoomEventCodec"/>.</summary>
public sealed class RoomEventJsonConverter : JsonConverter<RoomEvent>
{
    public override RoomEvent Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        try
        {
            return RoomEventCodec.Read(ref reader);
        }
        catch (ProtocolException e)
        {
            // A refusal by the codec, such as code 256, surfaces as the serializer's usual
            // exception, with the ProtocolException kept inside.
            throw new JsonException(e.Message, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, RoomEvent value, JsonSerializerOptions options) =>
        RoomEventCodec.Write(writer, value);
}
