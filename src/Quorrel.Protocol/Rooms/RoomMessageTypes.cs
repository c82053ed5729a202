namespace Quorrel.Protocol.Rooms;

/// <summary>Message types of the room service (/v1/rooms).</summary>
public static class RoomMessageTypes
{
    public const string Authenticate = "authenticate";
    public const string JoinLobby = "joinLobby";
    public const string LeaveLobby = "leaveLobby";
    public const string JoinRandomRoom = "joinRandomRoom";
    public const string JoinRandomOrCreateRoom = "joinRandomOrCreateRoom";
    public const string CreateRoom = "createRoom";
    public const string JoinRoom = "joinRoom";
    public const string LeaveRoom = "leaveRoom";
    public const string RejoinRoom = "rejoinRoom";
    public const string SetRoomFlags = "setRoomFlags";
    public const string Event = "event";
    public const string SetBackground = "setBackground";
    public const string Ping = "ping";

    public const string RoomList = "roomList";
    public const string PlayerEntered = "playerEntered";
    public const string PlayerLeft = "playerLeft";
    public const string PlayerReconnecting = "playerReconnecting";
    public const string PlayerReturned = "playerReturned";
    public const string MasterClientSwitched = "masterClientSwitched";
    public const string RoomUpdated = "roomUpdated";
    public const string Error = "error";
    /// <summary>Answer to a join whose room lives on another node of a cluster: reconnect there and join it by name.</summary>
    public const string Redirect = "redirect";
}
