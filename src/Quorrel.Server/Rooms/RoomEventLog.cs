using Quorrel.Protocol.Rooms;

namespace Quorrel.Server.Rooms;

/// <summary>The newest events of a room, oldest dropped first, so a later rejoin can catch up from a number.</summary>
public sealed class RoomEventLog(int capacity)
{
    private readonly Queue<RoomEvent> _events = new(capacity);

    public int Count => _events.Count;

    public void Add(RoomEvent roomEvent)
    {
        if (_events.Count == capacity)
            _events.Dequeue();
        _events.Enqueue(roomEvent);
    }

    /// <summary>The kept events numbered after <paramref name="number"/>, oldest first.</summary>
    public IReadOnlyList<RoomEvent> After(long number) => _events.Where(e => e.Number > number).ToList();
}
