using Quorrel.Protocol.Rooms;

namespace Quorrel.Client.Rooms;

/// <summary>
/// The client's own events of the current room, counted from its first, so that after a rejoin the ones the room
/// never relayed can be sent again. Only the newest are kept; the room has relayed the older ones long ago.
/// </summary>
internal sealed class SentRoomEvents
{
    private const int Kept = 4096;
    private readonly Queue<RoomEvent> _events = new();
    private long _dropped;

    public void Add(RoomEvent roomEvent)
    {
        if (_events.Count == Kept)
        {
            _events.Dequeue();
            _dropped++;
        }
        _events.Enqueue(roomEvent);
    }

    public void Clear()
    {
        _events.Clear();
        _dropped = 0;
    }

    /// <summary>The events after the first <paramref name="relayed"/>; null when some of them are no longer kept.</summary>
    public IReadOnlyList<RoomEvent>? Since(long relayed) =>
        relayed < _dropped ? null : _events.Skip((int)Math.Min(relayed - _dropped, _events.Count)).ToList();
}
