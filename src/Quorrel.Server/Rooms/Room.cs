using System.Text.Json;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Server.Rooms;

/// <summary>
/// One room: its options, members with actor numbers, the master client and the numbered event stream.
/// Membership and flags change under the owning <see cref="AppRooms"/> lock and this room's own lock; events
/// take only this room's lock, which is what keeps one sender's events in order for every receiver.
/// </summary>
public sealed class Room(string name, long serial, int maxPlayers, bool isOpen, bool isVisible,
    Dictionary<string, JsonElement> properties, List<string> lobbyKeys, RoomEventLog log)
{
    private readonly object _gate = new();
    private readonly List<RoomClient> _members = [];
    private readonly RoomEventLog _log = log;
    private int _nextActorNumber = 1;
    private long _eventNumber;

    public string Name { get; } = name;
    /// <summary>Counts up with each room its world makes: the lower, the older.</summary>
    public long Serial { get; } = serial;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; private set; } = isOpen;
    public bool IsVisible { get; private set; } = isVisible;
    public int MasterActorNumber { get; private set; }
    public int PlayerCount => _members.Count;
    public bool IsFull => _members.Count >= MaxPlayers;

    /// <summary>Whether the account already has a seat here (from another connection).</summary>
    public bool Seats(string userId)
    {
        lock (_gate)
            return _members.Any(m => m.UserId == userId);
    }

    public RoomJoinedReply Admit(RoomClient client)
    {
        lock (_gate)
        {
            var actorNumber = _nextActorNumber++;
            if (_members.Count == 0)
                MasterActorNumber = actorNumber;
            client.Seat(this, actorNumber);
            var entered = EnvelopeCodec.Encode(RoomMessageTypes.PlayerEntered, null, new PlayerMessage(client.AsPlayer()), ProtocolJsonContext.Default.PlayerMessage);
            foreach (var member in _members)
                member.Connection.Send(entered);
            _members.Add(client);
            return new RoomJoinedReply(Name, MaxPlayers, IsOpen, IsVisible, new(properties), [.. lobbyKeys],
                _members.Select(m => m.AsPlayer()).ToList(), actorNumber, MasterActorNumber);
        }
    }

    /// <summary>Takes the member out; the next member by admission becomes master client. True when the room is now empty.</summary>
    public bool Remove(RoomClient client)
    {
        lock (_gate)
        {
            if (!_members.Remove(client))
                return _members.Count == 0;
            var left = EnvelopeCodec.Encode(RoomMessageTypes.PlayerLeft, null, new PlayerMessage(client.AsPlayer()), ProtocolJsonContext.Default.PlayerMessage);
            foreach (var member in _members)
                member.Connection.Send(left);
            if (client.ActorNumber == MasterActorNumber && _members.Count > 0)
            {
                MasterActorNumber = _members[0].ActorNumber;
                var switched = EnvelopeCodec.Encode(RoomMessageTypes.MasterClientSwitched, null,
                    new MasterClientSwitchedMessage(MasterActorNumber), ProtocolJsonContext.Default.MasterClientSwitchedMessage);
                foreach (var member in _members)
                    member.Connection.Send(switched);
            }
            if (_members.Count == 0)
                _log.Clear();
            return _members.Count == 0;
        }
    }

    /// <summary>Numbers the event, stamps the sender, keeps it in the log and sends it to every other member.</summary>
    public void Relay(RoomClient sender, RoomEvent roomEvent)
    {
        lock (_gate)
        {
            if (!_members.Contains(sender))
                return;
            var stamped = roomEvent with { Sender = sender.ActorNumber, Number = ++_eventNumber };
            var message = EnvelopeCodec.Encode(RoomMessageTypes.Event, null, stamped, ProtocolJsonContext.Default.RoomEvent);
            _log.Add(stamped);
            foreach (var member in _members)
            {
                if (member != sender)
                    member.Connection.Send(message);
            }
        }
    }

    public void SetFlags(bool? isOpen, bool? isVisible)
    {
        lock (_gate)
        {
            IsOpen = isOpen ?? IsOpen;
            IsVisible = isVisible ?? IsVisible;
            var updated = EnvelopeCodec.Encode(RoomMessageTypes.RoomUpdated, null, new RoomUpdatedMessage(IsOpen, IsVisible), ProtocolJsonContext.Default.RoomUpdatedMessage);
            foreach (var member in _members)
                member.Connection.Send(updated);
        }
    }

    /// <summary>The kept events after a number (for catching up after a rejoin).</summary>
    public IReadOnlyList<RoomEvent> EventsAfter(long number)
    {
        lock (_gate)
            return _log.After(number);
    }

    public bool MatchesLobbyProperties(Dictionary<string, JsonElement> expected) =>
        expected.All(e => lobbyKeys.Contains(e.Key) && properties.TryGetValue(e.Key, out var value) && RoomProperties.AreEqual(value, e.Value));

    public RoomListingMessage Listing()
    {
        lock (_gate)
            return new RoomListingMessage(Name, _members.Count, MaxPlayers, IsOpen, IsVisible,
                properties.Where(p => lobbyKeys.Contains(p.Key)).ToDictionary(p => p.Key, p => p.Value));
    }
}
