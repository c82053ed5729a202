namespace Quorrel.Game.Platform;

/// <summary>How a client reaches the room and chat services.</summary>
public sealed record ServiceConnectSettings(string AppId, string GameVersion, string Region);

/// <summary>Custom authentication: the backend account id and the token the backend issued for it.</summary>
public sealed record ServiceAuthentication(string UserId, string Token);

/// <summary>A member of the current room.</summary>
public sealed record RoomPlayer(int ActorNumber, string NickName, string UserId, bool IsLocal);

/// <summary>
/// Options of a room to create. Custom property values are strings or 32-bit integers; a key listed for the lobby
/// without a value in <see cref="CustomProperties"/> is only named in the lobby list.
/// </summary>
public sealed record RoomOptions(
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, object> CustomProperties,
    IReadOnlyList<string> LobbyListedKeys);

/// <summary>A room as the lobby lists it: only the lobby-listed properties are present.</summary>
public sealed record RoomListing(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, object> Properties);
