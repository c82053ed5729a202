using Quorrel.Protocol.Realtime;

namespace Quorrel.Client.Realtime;

/// <summary>A room-service link the service has answered on: what carries it, and its answer to the authentication.</summary>
internal sealed record OpenedRoomLink(RealtimeLink Link, RoomTransport Transport, RealtimeEnvelope Answer);
