using System.Security.Cryptography;
using System.Text.Json;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Rooms;

/// <summary>
/// The rooms and the default lobby of one application id and game version; clients of another pair live in
/// another instance and never see these rooms.
/// </summary>
public sealed class AppRooms(ServerSettings settings)
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly HashSet<RoomClient> _lobby = [];
    private bool _listChanged;

    public RoomJoinedReply Create(RoomClient client, CreateRoomRequest request)
    {
        var properties = RoomProperties.Validate(request.CustomProperties, settings);
        var lobbyKeys = RoomProperties.ValidateKeys(request.LobbyKeys, settings);
        if (request.MaxPlayers < 1 || request.MaxPlayers > settings.MaxRoomPlayers)
            throw new ProtocolException(ErrorCodes.InvalidMessage, $"maxPlayers is from 1 to {settings.MaxRoomPlayers}.");
        if (request.Name is { } given && (given.Length is 0 || given.Length > settings.MaxNameLength || given.Any(char.IsControl)))
            throw new ProtocolException(ErrorCodes.InvalidMessage, $"A room name has 1 to {settings.MaxNameLength} printable characters.");
        lock (_gate)
        {
            var name = request.Name ?? NewRoomName();
            if (_rooms.ContainsKey(name))
                throw new ProtocolException(ErrorCodes.NameInUse, $"A room named \"{name}\" exists already.");
            var room = new Room(name, request.MaxPlayers, request.IsOpen, request.IsVisible, properties, lobbyKeys, settings.RoomEventLogLength);
            _rooms.Add(name, room);
            return Enter(client, room);
        }
    }

    public RoomJoinedReply Join(RoomClient client, string name)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(name ?? "", out var room))
                throw new ProtocolException(ErrorCodes.RoomNotFound, $"No room is named \"{name}\".");
            if (!room.IsOpen)
                throw new ProtocolException(ErrorCodes.RoomClosed, "The room is closed.");
            if (room.IsFull)
                throw new ProtocolException(ErrorCodes.RoomFull, "The room is full.");
            return Enter(client, room);
        }
    }

    /// <summary>Joins the open, visible, not full room that matches and is closest to full (the oldest among equals).</summary>
    public RoomJoinedReply JoinRandom(RoomClient client, Dictionary<string, JsonElement>? expected)
    {
        var filter = RoomProperties.Validate(expected, settings);
        lock (_gate)
        {
            Room? best = null;
            foreach (var room in _rooms.Values)
            {
                if (room.IsOpen && room.IsVisible && !room.IsFull && room.MatchesLobbyProperties(filter) && !room.Seats(client.UserId)
                    && (best is null || room.PlayerCount > best.PlayerCount))
                    best = room;
            }
            if (best is null)
                throw new ProtocolException(ErrorCodes.NoMatch, "No open room matches.");
            return Enter(client, best);
        }
    }

    /// <summary>Whether the room of that name exists and seats the account (read by the media channel service).</summary>
    public bool Seats(string roomName, string userId)
    {
        lock (_gate)
            return _rooms.TryGetValue(roomName, out var room) && room.Seats(userId);
    }

    public void Leave(RoomClient client)
    {
        lock (_gate)
        {
            if (client.Room is not { } room)
                return;
            if (room.Remove(client))
                _rooms.Remove(room.Name);
            client.Unseat();
            _listChanged = true;
        }
    }

    public void SetFlags(RoomClient client, bool? isOpen, bool? isVisible)
    {
        lock (_gate)
        {
            client.Room?.SetFlags(isOpen, isVisible);
            _listChanged = true;
        }
    }

    public void JoinLobby(RoomClient client)
    {
        lock (_gate)
        {
            _lobby.Add(client);
            client.Connection.Send(EncodeList());
        }
    }

    public void LeaveLobby(RoomClient client)
    {
        lock (_gate)
            _lobby.Remove(client);
    }

    /// <summary>Sends the list to the lobby when rooms changed since the last call; the lobby list is paced, not pushed per change.</summary>
    public void PublishListIfChanged()
    {
        lock (_gate)
        {
            if (!_listChanged)
                return;
            _listChanged = false;
            if (_lobby.Count == 0)
                return;
            var list = EncodeList();
            foreach (var client in _lobby)
                client.Connection.Send(list);
        }
    }

    // Peers tell players apart by account id, so one account holds at most one seat per room.
    private RoomJoinedReply Enter(RoomClient client, Room room)
    {
        if (room.Seats(client.UserId))
            throw new ProtocolException(ErrorCodes.AlreadyInRoom, "This account already has a seat in the room.");
        _lobby.Remove(client);
        _listChanged = true;
        return room.Admit(client);
    }

    // A room the lobby cannot join (hidden, closed or full) is left out, so a typed code of a started table is not found.
    private byte[] EncodeList()
    {
        var rooms = _rooms.Values.Where(r => r.IsVisible && r.IsOpen && !r.IsFull)
            .Take(settings.MaxLobbyListedRooms).Select(r => r.Listing()).ToList();
        return EnvelopeCodec.Encode(RoomMessageTypes.RoomList, null, new RoomListMessage(rooms), ProtocolJsonContext.Default.RoomListMessage);
    }

    private string NewRoomName()
    {
        string name;
        do
            name = RandomNumberGenerator.GetHexString(12, lowercase: true);
        while (_rooms.ContainsKey(name));
        return name;
    }
}
