using System.Text.Json;

namespace Quorrel.Protocol.Rooms;

/// <summary>A member of a room.</summary>
public sealed record RoomPlayerMessage(int ActorNumber, string NickName, string UserId);

/// <summary>
/// "createRoom": a null name lets the service assign one; left-out flags make an open, visible room. Property
/// values are JSON strings or 32-bit integers; lobbyKeys name the properties the lobby lists and random joins filter on.
/// </summary>
public sealed record CreateRoomRequest(
    string? Name,
    int MaxPlayers,
    bool? IsOpen,
    bool? IsVisible,
    Dictionary<string, JsonElement>? CustomProperties,
    List<string>? LobbyKeys);

/// <summary>"joinRoom" by name.</summary>
public sealed record JoinRoomRequest(string Name);

/// <summary>"joinRandomRoom": an open, visible, not full room whose lobby properties equal every expected entry.</summary>
public sealed record JoinRandomRoomRequest(Dictionary<string, JsonElement>? ExpectedProperties);

/// <summary>
/// "joinRandomOrCreateRoom": a random join as <see cref="JoinRandomRoomRequest"/> and, when nothing matches, the
/// creation of <see cref="Room"/>, in one step, so clients arriving at once meet in one room instead of each making one.
/// </summary>
public sealed record JoinRandomOrCreateRoomRequest(Dictionary<string, JsonElement>? ExpectedProperties, CreateRoomRequest? Room);

/// <summary>
/// "rejoinRoom": takes back the caller's own seat after its connection dropped, with the number of the last room
/// event it received; the reply carries every event after it.
/// </summary>
public sealed record RejoinRoomRequest(string Name, int ActorNumber, long LastEventNumber);

/// <summary>
/// Reply to rejoinRoom: the room as the returning member sees it now, the other members' events it missed (oldest
/// first) and how many events of its own the room relayed, so it can send again the ones that never arrived.
/// </summary>
public sealed record RoomRejoinedReply(RoomJoinedReply Room, List<RoomEvent> Events, long EventsReceived);

/// <summary>"setRoomFlags": either flag may be left out; a member can set them.</summary>
public sealed record SetRoomFlagsRequest(bool? IsOpen, bool? IsVisible);

/// <summary>"setBackground": the app went to (paused) or came back from the background.</summary>
public sealed record SetBackgroundRequest(bool Paused, double TimeoutSeconds);

/// <summary>Reply to createRoom, joinRoom and joinRandomRoom: the whole room as the new member sees it.</summary>
public sealed record RoomJoinedReply(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    Dictionary<string, JsonElement> CustomProperties,
    List<string> LobbyKeys,
    List<RoomPlayerMessage> Players,
    int ActorNumber,
    int MasterActorNumber);

/// <summary>One room of the lobby list; properties holds only the lobby-listed keys that have a value.</summary>
public sealed record RoomListingMessage(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    Dictionary<string, JsonElement> Properties);

/// <summary>"roomList": the lobby's whole current list, sent on joining the lobby and after changes.</summary>
public sealed record RoomListMessage(List<RoomListingMessage> Rooms);

/// <summary>"playerEntered", "playerLeft", "playerReconnecting" and "playerReturned".</summary>
public sealed record PlayerMessage(RoomPlayerMessage Player);

/// <summary>"masterClientSwitched".</summary>
public sealed record MasterClientSwitchedMessage(int ActorNumber);

/// <summary>"roomUpdated": the room's flags after a member changed them.</summary>
public sealed record RoomUpdatedMessage(bool IsOpen, bool IsVisible);

/// <summary>
/// "redirect", the answer to joinRoom, joinRandomRoom or joinRandomOrCreateRoom when the room found is hosted by
/// another node of the cluster: the client connects to <see cref="Server"/> (the same base address form as its own
/// server's), authenticates with the same token and joins <see cref="Room"/> by name there.
/// </summary>
public sealed record RoomRedirectReply(string Server, string Room);
