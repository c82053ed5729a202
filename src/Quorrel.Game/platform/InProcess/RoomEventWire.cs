using Quorrel.Engine;
using Quorrel.Protocol;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Game.Platform.InProcess;

/// <summary>Puts relay events into the protocol's room-event encoding, so in-process play carries the network's bytes.</summary>
internal static class RoomEventWire
{
    /// <summary>The encoded event, or null (logged on the sending device) when the protocol refuses it, e.g. a text that is too long.</summary>
    public static byte[]? Encode(byte code, RoomEventContent content, DeviceLog log)
    {
        var roomEvent = content.Integer is { } integer ? RoomEvent.WithInteger(code, integer)
            : content.Text is { } text ? RoomEvent.WithText(code, text)
            : RoomEvent.WithoutContent(code);
        return Guard(() => RoomEventCodec.Encode(roomEvent), $"event {code} not sent", log);
    }

    /// <summary>The decoded event, or null (logged) when the bytes are malformed.</summary>
    public static RoomEvent? Decode(byte[] encoded, DeviceLog log) => Guard(() => RoomEventCodec.Decode(encoded), "malformed event dropped", log);

    public static RoomEventContent Content(RoomEvent roomEvent) =>
        roomEvent.Integer is { } integer ? RoomEventContent.Of(integer)
        : roomEvent.Text is { } text ? RoomEventContent.Of(text)
        : RoomEventContent.None;

    private static T? Guard<T>(Func<T> work, string consequence, DeviceLog log) where T : class
    {
        try
        {
            return work();
        }
        catch (ProtocolException e)
        {
            log.Write($"Room service: {consequence}: {e.Code} {e.Message}");
            return null;
        }
    }
}
