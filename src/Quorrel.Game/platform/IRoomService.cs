namespace Quorrel.Game.Platform;

/// <summary>
/// The realtime room service: master server, default lobby, rooms with properties, members, the master client
/// and reliable ordered events. Every notification is raised on the device's main loop.
/// </summary>
public interface IRoomService
{
    bool IsConnectedToMaster { get; }
    bool InLobby { get; }
    bool InRoom { get; }

    /// <summary>Name of the current room, or null outside a room.</summary>
    string? RoomName { get; }
    int RoomMaxPlayers { get; }
    bool RoomIsOpen { get; }
    bool RoomIsVisible { get; }
    IReadOnlyDictionary<string, object> RoomProperties { get; }
    /// <summary>Members of the current room in the order the service admitted them, the local player included.</summary>
    IReadOnlyList<RoomPlayer> Players { get; }
    RoomPlayer? LocalPlayer { get; }
    bool IsMasterClient { get; }
    /// <summary>The lobby's current room list.</summary>
    IReadOnlyList<RoomListing> RoomList { get; }

    /// <summary>Seconds the client may stay in the background before the service takes its seat.</summary>
    float BackgroundTimeout { get; set; }

    void Connect(ServiceConnectSettings settings, ServiceAuthentication authentication);
    void Disconnect();
    void JoinLobby();
    /// <summary>Joins an open, visible room whose lobby properties equal every expected entry, with any maximum.</summary>
    void JoinRandomRoom(IReadOnlyDictionary<string, object> expectedProperties);
    /// <summary>Creates a room; a null name lets the service assign one.</summary>
    void CreateRoom(string? name, RoomOptions options);
    void JoinRoom(string name);
    void LeaveRoom();
    void SetRoomOpen(bool open);
    void SetRoomVisible(bool visible);
    /// <summary>Sends a reliable event to every other member of the room, in order, never back to the sender.</summary>
    void RaiseEvent(byte code, RoomEventContent content);
    /// <summary>The application went to or came back from the background.</summary>
    void SetApplicationPaused(bool paused);
    /// <summary>Sends the queued outgoing messages now rather than at the transport's next beat.</summary>
    void SendOutgoingNow() { }

    event Action? ConnectedToMaster;
    event Action? JoinedLobby;
    event Action? LeftLobby;
    event Action? RoomListUpdated;
    event Action<string>? Disconnected;
    event Action? JoinRandomFailed;
    event Action? CreatedRoom;
    event Action<string>? CreateRoomFailed;
    event Action<string>? JoinRoomFailed;
    event Action? JoinedRoom;
    event Action? LeftRoom;
    event Action<RoomPlayer>? PlayerEntered;
    event Action<RoomPlayer>? PlayerLeft;
    event Action<RoomPlayer>? MasterClientSwitched;
    /// <summary>An event from another member: code, content and the sender's actor number.</summary>
    event Action<byte, RoomEventContent, int>? EventReceived;

    // Coming back to a table. A service that never holds a seat for a dropped member leaves these as they are.

    /// <summary>True while this device's connection is away and it is taking its seat back.</summary>
    bool IsReconnecting => false;
    /// <summary>Another member's connection dropped; the room holds its seat for a while.</summary>
    event Action<RoomPlayer>? PlayerReconnecting { add { } remove { } }
    /// <summary>A member whose connection had dropped is back in its seat, up to date.</summary>
    event Action<RoomPlayer>? PlayerReturned { add { } remove { } }
    /// <summary>This device's connection dropped in a room; it is rejoining by itself.</summary>
    event Action? ConnectionInterrupted { add { } remove { } }
    /// <summary>This device is back in its seat, its missed events replayed.</summary>
    event Action? ConnectionRestored { add { } remove { } }
}
