using System.Security.Cryptography;
using System.Text.Json;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Rooms;

/// <summary>
/// The rooms and the default lobby of one application id and game version; clients of another pair live in
/// another instance and never see these rooms. In a cluster the lobby list also shows the open rooms of the
/// other nodes (<paramref name="elsewhere"/>).
/// </summary>
public sealed class AppRooms(RoomService service, ServerSettings settings, Func<IReadOnlyList<RoomListingMessage>>? elsewhere = null)
{
    // {"type":"roomList","payload":{"rooms":[ and ]}}, with room to spare.
    private const int ListEnvelopeBytes = 64;
    private readonly object _gate = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly HashSet<RoomClient> _lobby = [];
    private bool _listChanged;
    private long _roomsMade;

    public RoomJoinedReply Create(RoomClient client, CreateRoomRequest request)
    {
        var room = Validated(request);
        lock (_gate)
            return Create(client, room);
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

    public RoomJoinedReply JoinRandom(RoomClient client, Dictionary<string, JsonElement>? expected)
    {
        var filter = RoomProperties.Validate(expected, settings);
        lock (_gate)
            return BestMatch(client, filter) is { } best ? Enter(client, best) : throw new ProtocolException(ErrorCodes.NoMatch, "No open room matches.");
    }

    /// <summary>Whether a random join with this filter would find a room here now (an invalid filter is refused as by the join).</summary>
    public bool HasMatch(RoomClient client, Dictionary<string, JsonElement>? expected)
    {
        var filter = RoomProperties.Validate(expected, settings);
        lock (_gate)
            return BestMatch(client, filter) is not null;
    }

    /// <summary>Whether a room of that name is hosted here.</summary>
    public bool Hosts(string? name)
    {
        lock (_gate)
            return _rooms.ContainsKey(name ?? "");
    }

    /// <summary>A random join, or the room created when nothing matches: one step under the lock, so simultaneous arrivals meet.</summary>
    public RoomJoinedReply JoinRandomOrCreate(RoomClient client, Dictionary<string, JsonElement>? expected, CreateRoomRequest? create)
    {
        var filter = RoomProperties.Validate(expected, settings);
        var room = Validated(create ?? throw new ProtocolException(ErrorCodes.InvalidMessage, "\"room\" holds the options of the room to create."));
        lock (_gate)
            return BestMatch(client, filter) is { } best ? Enter(client, best) : Create(client, room);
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
            service.FreeSeat(client.UserId);
            RoomsChanged();
        }
    }

    /// <summary>The client's connection dropped: keeps its seat for a rejoin; false when it has none to keep.</summary>
    public bool Hold(RoomClient client)
    {
        lock (_gate)
            return client.Room is { } room && room.Hold(client);
    }

    /// <summary>The grace period of a held seat ran out: the seat leaves as any other. False when it was rejoined meanwhile.</summary>
    public bool ReleaseIfHeld(RoomClient client)
    {
        lock (_gate)
        {
            if (client.Room is not { } room || !room.IsHeld(client))
                return false;
            Leave(client);
            return true;
        }
    }

    /// <summary>
    /// Puts the client back in its own seat: the room must still hold a seat of that actor number for the client's
    /// account. A member whose missed events the log no longer keeps cannot be brought level with the others, so its
    /// seat is released (a departure for everyone) rather than handed back.
    /// </summary>
    public void Rejoin(RoomClient client, RejoinRoomRequest request, Action<RoomRejoinedReply> answer)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(request.Name ?? "", out var room) || room.MemberAt(request.ActorNumber) is not { } previous
                || previous.UserId != client.UserId)
                throw new ProtocolException(ErrorCodes.SeatNotHeld, "The room holds no seat of yours with that number.");
            if (!room.CanCatchUp(request.LastEventNumber))
            {
                Leave(previous);
                previous.SeatTakenOver();
                throw new ProtocolException(ErrorCodes.EventLogGap, "The room no longer keeps the events you missed; the seat is released.");
            }
            room.Readmit(previous, client, request.LastEventNumber, answer);
            previous.Unseat();
            previous.SeatTakenOver();
            _lobby.Remove(client);
        }
    }

    public void SetFlags(RoomClient client, bool? isOpen, bool? isVisible)
    {
        lock (_gate)
        {
            client.Room?.SetFlags(isOpen, isVisible);
            RoomsChanged();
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

    /// <summary>The listings of the rooms the lobby can join, as other nodes of a cluster are told them.</summary>
    public List<RoomListingMessage> OpenListings()
    {
        lock (_gate)
            return _rooms.Values.Where(r => r.IsVisible && r.IsOpen && !r.IsFull).Select(r => r.Listing()).ToList();
    }

    /// <summary>The rooms of other nodes changed: the lobby gets the list at the next publication.</summary>
    public void MarkListChanged()
    {
        lock (_gate)
            _listChanged = true;
    }

    // Called under the lock: the lobby gets the list at its next publication, other nodes learn it at once.
    private void RoomsChanged()
    {
        _listChanged = true;
        service.Directory.RoomsChanged();
    }

    /// <summary>A createRoom request, checked; the room is made under the lock, once its name is known to be free.</summary>
    private sealed record RoomSetup(string? Name, int MaxPlayers, bool IsOpen, bool IsVisible, Dictionary<string, JsonElement> Properties, List<string> LobbyKeys);

    private RoomSetup Validated(CreateRoomRequest request)
    {
        var properties = RoomProperties.Validate(request.CustomProperties, settings);
        var lobbyKeys = RoomProperties.ValidateKeys(request.LobbyKeys, settings);
        RoomProperties.ValidateLobbyListed(properties, lobbyKeys, settings);
        if (request.MaxPlayers < 1 || request.MaxPlayers > settings.MaxRoomPlayers)
            throw new ProtocolException(ErrorCodes.InvalidMessage, $"maxPlayers is from 1 to {settings.MaxRoomPlayers}.");
        if (request.Name is { } given && (given.Length is 0 || given.Length > settings.MaxNameLength || given.Any(char.IsControl)))
            throw new ProtocolException(ErrorCodes.InvalidMessage, $"A room name has 1 to {settings.MaxNameLength} printable characters.");
        // Left out, the flags make a room others can find and join: an omitted member changes nothing.
        return new RoomSetup(request.Name, request.MaxPlayers, request.IsOpen ?? true, request.IsVisible ?? true, properties, lobbyKeys);
    }

    // Called under the lock; a room the creator cannot sit in is never added.
    private RoomJoinedReply Create(RoomClient client, RoomSetup setup)
    {
        var name = setup.Name ?? NewRoomName();
        if (_rooms.ContainsKey(name))
            throw new ProtocolException(ErrorCodes.NameInUse, $"A room named \"{name}\" exists already.");
        var room = new Room(name, ++_roomsMade, setup.MaxPlayers, setup.IsOpen, setup.IsVisible, setup.Properties, setup.LobbyKeys,
            new RoomEventLog(settings.RoomEventLogLength, settings.MaxRoomEventLogBytes, service.EventLogBudget));
        var joined = Enter(client, room);
        _rooms.Add(name, room);
        return joined;
    }

    /// <summary>The open, visible, not full room that matches and is closest to full (the oldest among equals); called under the lock.</summary>
    private Room? BestMatch(RoomClient client, Dictionary<string, JsonElement> filter)
    {
        Room? best = null;
        foreach (var room in _rooms.Values)
        {
            if (room.IsOpen && room.IsVisible && !room.IsFull && room.MatchesLobbyProperties(filter) && !room.Seats(client.UserId)
                && (best is null || room.PlayerCount > best.PlayerCount || (room.PlayerCount == best.PlayerCount && room.Serial < best.Serial)))
                best = room;
        }
        return best;
    }

    // Peers tell players apart by account id, so one account holds at most one seat per room.
    private RoomJoinedReply Enter(RoomClient client, Room room)
    {
        if (room.Seats(client.UserId))
            throw new ProtocolException(ErrorCodes.AlreadyInRoom, "This account already has a seat in the room.");
        service.TakeSeat(client.UserId);
        _lobby.Remove(client);
        RoomsChanged();
        return room.Admit(client);
    }

    // A room the lobby cannot join (hidden, closed or full) is left out, so a typed code of a started table is not
    // found. The list stops at its byte limit, so it always fits in what a client reads.
    private byte[] EncodeList()
    {
        var rooms = new List<RoomListingMessage>();
        var bytes = ListEnvelopeBytes;
        var own = _rooms.Values.Where(r => r.IsVisible && r.IsOpen && !r.IsFull).Select(r => r.Listing());
        foreach (var listing in own.Concat(elsewhere?.Invoke() ?? []))
        {
            bytes += JsonSerializer.SerializeToUtf8Bytes(listing, ProtocolJsonContext.Default.RoomListingMessage).Length + 1;
            if (rooms.Count == settings.MaxLobbyListedRooms || bytes > settings.MaxLobbyListBytes)
                break;
            rooms.Add(listing);
        }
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
