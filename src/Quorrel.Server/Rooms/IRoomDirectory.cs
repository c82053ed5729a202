using System.Text.Json;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Server.Rooms;

/// <summary>
/// The open rooms that other nodes of a cluster host, as the room service looks them up when none of its own
/// matches. Its answers come from a copy kept fresh in the background, so a look-up never waits on the network.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>The fullest matching room elsewhere (the oldest among equals), or null.</summary>
    RoomRedirectReply? FindRandom(string appId, string gameVersion, Dictionary<string, JsonElement> expected);

    /// <summary>The room of that name elsewhere, when it is open, visible and not full; or null.</summary>
    RoomRedirectReply? Find(string appId, string gameVersion, string name);

    /// <summary>The lobby listings of the other nodes' rooms in that world.</summary>
    IReadOnlyList<RoomListingMessage> Listings(string appId, string gameVersion);
}

/// <summary>A server on its own: no other node hosts rooms.</summary>
public sealed class SingleNodeRoomDirectory : IRoomDirectory
{
    public RoomRedirectReply? FindRandom(string appId, string gameVersion, Dictionary<string, JsonElement> expected) => null;

    public RoomRedirectReply? Find(string appId, string gameVersion, string name) => null;

    public IReadOnlyList<RoomListingMessage> Listings(string appId, string gameVersion) => [];
}
