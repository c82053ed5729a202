using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Server.Rooms;

/// <summary>
/// The newest events of a room as their encoded "event" messages, oldest dropped first, so a later rejoin can
/// catch up from a number. The messages sit back to back in one byte buffer with their bounds in a ring of
/// plain values: the log holds no object references, so the collector neither copies nor scans the
/// thousands of events that every busy server keeps.
/// </summary>
public sealed class RoomEventLog(int capacity)
{
    private readonly (long Number, int Start, int Length)[] _entries = new (long, int, int)[capacity];
    private byte[] _bytes = [];
    private int _oldest;
    private int _end;

    public int Count { get; private set; }

    public void Add(long number, ReadOnlySpan<byte> message)
    {
        if (Count == capacity)
        {
            _oldest = (_oldest + 1) % capacity;
            Count--;
        }
        if (_end + message.Length > _bytes.Length)
            MakeRoom(message.Length);
        message.CopyTo(_bytes.AsSpan(_end));
        _entries[(_oldest + Count) % capacity] = (number, _end, message.Length);
        _end += message.Length;
        Count++;
    }

    /// <summary>The kept events numbered after <paramref name="number"/>, oldest first.</summary>
    public IReadOnlyList<RoomEvent> After(long number)
    {
        var events = new List<RoomEvent>();
        for (var i = 0; i < Count; i++)
        {
            var (eventNumber, start, length) = _entries[(_oldest + i) % capacity];
            if (eventNumber > number)
                events.Add(EnvelopeCodec.ReadPayload(EnvelopeCodec.Decode(_bytes.AsSpan(start, length)), ProtocolJsonContext.Default.RoomEvent));
        }
        return events;
    }

    // Moves the kept messages to the front; grows the buffer when they would fill more than half of it, so each
    // byte is moved a bounded number of times on average.
    private void MakeRoom(int needed)
    {
        var liveStart = Count == 0 ? _end : _entries[_oldest].Start;
        var live = _end - liveStart;
        var target = _bytes;
        if (2 * (live + needed) > _bytes.Length)
            target = new byte[Math.Max(2 * _bytes.Length, 2 * (live + needed))];
        Array.Copy(_bytes, liveStart, target, 0, live);
        _bytes = target;
        for (var i = 0; i < Count; i++)
        {
            ref var entry = ref _entries[(_oldest + i) % capacity];
            entry.Start -= liveStart;
        }
        _end = live;
    }
}
