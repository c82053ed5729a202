using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Server.Rooms;

/// <summary>
/// Joins that a cluster answers with a redirect: the room asked for, or the only match, lives on another node. This
/// node's own rooms come first, since they cost the client no reconnect.
/// </summary>
public static class RoomRedirects
{
    /// <summary>Where the join in the envelope should go instead, or null to handle it here (also every other message).</summary>
    public static async ValueTask<RoomRedirectReply?> FindAsync(IRoomDirectory directory, AppRooms app, RoomClient client,
        (string AppId, string GameVersion) world, RealtimeEnvelope envelope)
    {
        if (!directory.SpansNodes)
            return null;
        var context = ProtocolJsonContext.Default;
        switch (envelope.Type)
        {
            case RoomMessageTypes.JoinRoom:
                var name = EnvelopeCodec.ReadPayload(envelope, context.JoinRoomRequest).Name;
                return app.Hosts(name) ? null : await directory.FindAsync(world.AppId, world.GameVersion, name);
            case RoomMessageTypes.JoinRandomRoom:
                var expected = EnvelopeCodec.ReadPayload(envelope, context.JoinRandomRoomRequest).ExpectedProperties;
                return app.HasMatch(client, expected) ? null : await directory.FindRandomAsync(world.AppId, world.GameVersion, expected ?? []);
            case RoomMessageTypes.JoinRandomOrCreateRoom:
                var either = EnvelopeCodec.ReadPayload(envelope, context.JoinRandomOrCreateRoomRequest).ExpectedProperties;
                return app.HasMatch(client, either) ? null : await directory.FindRandomAsync(world.AppId, world.GameVersion, either ?? []);
            default:
                return null;
        }
    }
}
