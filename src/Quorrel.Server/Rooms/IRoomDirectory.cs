using System.Text.Json;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Server.Rooms;

/// <summary>
/// The open rooms that other nodes of a cluster host, as the room service looks them up when none of its own
/// matches. A copy kept fresh in the background answers first; only when it has nothing is the directory asked.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Whether other nodes exist at all: a server on its own has nothing to look up.</summary>
    bool SpansNodes { get; }

    /// <summary>The fullest matching room elsewhere (the oldest among equals), or null.</summary>
    ValueTask<RoomRedirectReply?> FindRandomAsync(string appId, string gameVersion, Dictionary<string, JsonElement> expected);

    /// <summary>The room of that name elsewhere, when it is open, visible and not full; or null.</summary>
    ValueTask<RoomRedirectReply?> FindAsync(string appId, string gameVersion, string name);

    /// <summary>The lobby listings of the other nodes' rooms in that world, from the copy.</summary>
    IReadOnlyList<RoomListingMessage> Listings(string appId, string gameVersion);

    /// <summary>A room of this node was made, filled, emptied or changed its flags; called under the rooms' lock, so it only signals.</summary>
    void RoomsChanged();
}

/// <summary>A server on its own: no other node hosts rooms.</summary>
public sealed class SingleNodeRoomDirectory : IRoomDirectory
{
    public bool SpansNodes => false;

    public ValueTask<RoomRedirectReply?> FindRandomAsync(string appId, string gameVersion, Dictionary<string, JsonElement> expected) => default;

    public ValueTask<RoomRedirectReply?> FindAsync(string appId, string gameVersion, string name) => default;

    public IReadOnlyList<RoomListingMessage> Listings(string appId, string gameVersion) => [];

    public void RoomsChanged()
    {
    }
}
