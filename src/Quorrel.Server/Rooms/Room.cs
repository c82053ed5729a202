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
    // Members whose connection dropped: their seat waits for a rejoin and they are sent nothing meanwhile.
    private readonly HashSet<RoomClient> _absent = [];
    // Events relayed from each seat, by actor number, so a returning member knows which of its own never arrived.
    private readonly Dictionary<int, long> _relayedFrom = [];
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

    /// <summary>
    /// Takes the member out; the next member by admission (one that is connected, where there is one) becomes master
    /// client. True when the room is now empty.
    /// </summary>
    public bool Remove(RoomClient client)
    {
        lock (_gate)
        {
            if (!_members.Remove(client))
                return _members.Count == 0;
            _absent.Remove(client);
            _relayedFrom.Remove(client.ActorNumber);
            SendToPresent(RoomMessageTypes.PlayerLeft, client);
            if (client.ActorNumber == MasterActorNumber && _members.Count > 0)
            {
                MasterActorNumber = (_members.FirstOrDefault(m => !_absent.Contains(m)) ?? _members[0]).ActorNumber;
                var switched = EnvelopeCodec.Encode(RoomMessageTypes.MasterClientSwitched, null,
                    new MasterClientSwitchedMessage(MasterActorNumber), ProtocolJsonContext.Default.MasterClientSwitchedMessage);
                foreach (var member in _members.Where(m => !_absent.Contains(m)))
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
            _relayedFrom[sender.ActorNumber] = _relayedFrom.GetValueOrDefault(sender.ActorNumber) + 1;
            foreach (var member in _members)
            {
                if (member != sender && !_absent.Contains(member))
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

    /// <summary>
    /// The member's connection dropped: its seat (and the master client role, if it holds it) stays while the others
    /// are told it is reconnecting. False when it is no member.
    /// </summary>
    public bool Hold(RoomClient client)
    {
        lock (_gate)
        {
            if (!_members.Contains(client) || !_absent.Add(client))
                return false;
            SendToPresent(RoomMessageTypes.PlayerReconnecting, client);
            return true;
        }
    }

    /// <summary>Whether the member's seat is waiting for a rejoin.</summary>
    public bool IsHeld(RoomClient client)
    {
        lock (_gate)
            return _absent.Contains(client);
    }

    /// <summary>The member in the seat of that actor number, connected or held.</summary>
    public RoomClient? MemberAt(int actorNumber)
    {
        lock (_gate)
            return _members.FirstOrDefault(m => m.ActorNumber == actorNumber);
    }

    /// <summary>
    /// Whether a member who last saw <paramref name="lastEventNumber"/> can be brought up to date from the log: no
    /// event after it has been dropped.
    /// </summary>
    public bool CanCatchUp(long lastEventNumber)
    {
        lock (_gate)
            return lastEventNumber >= 0 && lastEventNumber <= _eventNumber && _log.DroppedThrough <= lastEventNumber;
    }

    /// <summary>
    /// Puts the new connection in the seat of <paramref name="previous"/> (same account, checked by the caller) and
    /// answers with the room now, the others' events after <paramref name="lastEventNumber"/> and the count relayed
    /// from the seat. The answer leaves under the room's lock, so no event relayed after the catch-up overtakes it.
    /// </summary>
    public void Readmit(RoomClient previous, RoomClient client, long lastEventNumber, Action<RoomRejoinedReply> answer)
    {
        lock (_gate)
        {
            var index = _members.IndexOf(previous);
            _members[index] = client;
            _absent.Remove(previous);
            client.Seat(this, previous.ActorNumber);
            SendToPresent(RoomMessageTypes.PlayerReturned, client);
            var missed = _log.After(lastEventNumber).Where(e => e.Sender != client.ActorNumber).ToList();
            var room = new RoomJoinedReply(Name, MaxPlayers, IsOpen, IsVisible, new(properties), [.. lobbyKeys],
                _members.Select(m => m.AsPlayer()).ToList(), client.ActorNumber, MasterActorNumber);
            answer(new RoomRejoinedReply(room, missed, _relayedFrom.GetValueOrDefault(client.ActorNumber)));
        }
    }

    // Called under the lock: a notice about one member for every other member that is connected.
    private void SendToPresent(string type, RoomClient about)
    {
        var message = EnvelopeCodec.Encode(type, null, new PlayerMessage(about.AsPlayer()), ProtocolJsonContext.Default.PlayerMessage);
        foreach (var member in _members)
        {
            if (member != about && !_absent.Contains(member))
                member.Connection.Send(message);
        }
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
