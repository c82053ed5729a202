using System.Buffers.Binary;
using System.Text;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Server.Rooms;

/// <summary>
/// The newest events of a room, oldest dropped first, so a later rejoin can catch up from a number. Bounded in
/// events and in bytes, for the room and (through the shared budget) for all rooms together. Each event is kept
/// compactly, its text as plain UTF-8 rather than escaped JSON, back to back in one byte buffer with the bounds in
/// a ring of plain values: the log holds no object references, so the collector neither copies nor scans the
/// thousands of events that every busy server keeps. The ring starts small and doubles up to its capacity, so the
/// thousands of rooms that have relayed little hold little.
/// </summary>
public sealed class RoomEventLog(int capacity, int maxBytes, EventLogBudget budget)
{
    // Code, sender, kind of content; then the integer or the text.
    private const int HeaderBytes = 6;
    private const byte NoContent = 0, IntegerContent = 1, TextContent = 2;

    private const int InitialEntries = 16;

    private (long Number, int Start, int Length)[] _entries = NewRing(capacity);
    private byte[] _bytes = [];
    private int _oldest;
    private int _end;

    public int Count { get; private set; }

    /// <summary>The highest event number no longer kept (dropped, or never kept for its size); a catch-up from below it has a gap.</summary>
    public long DroppedThrough { get; private set; }

    /// <summary>The bytes the kept events take.</summary>
    public int Bytes { get; private set; }

    /// <summary>Keeps the event, dropping the oldest as the bounds require; false when it cannot be kept at all.</summary>
    public bool Add(RoomEvent roomEvent)
    {
        var length = HeaderBytes + roomEvent switch
        {
            { Integer: not null } => 4,
            { Text: { } text } => Encoding.UTF8.GetByteCount(text),
            _ => 0,
        };
        if (length > maxBytes)
            return NotKept(roomEvent);
        while (Count > 0 && (Count == capacity || Bytes + length > maxBytes))
            DropOldest();
        while (!budget.TryReserve(length))
        {
            if (Count == 0)
                return NotKept(roomEvent);
            DropOldest();
        }
        if (_end + length > _bytes.Length)
            MakeRoom(length);
        if (Count == _entries.Length)
            GrowRing();
        Write(roomEvent, _bytes.AsSpan(_end, length));
        _entries[(_oldest + Count) % _entries.Length] = (roomEvent.Number, _end, length);
        _end += length;
        Bytes += length;
        Count++;
        return true;
    }

    /// <summary>The kept events numbered after <paramref name="number"/>, oldest first.</summary>
    public IReadOnlyList<RoomEvent> After(long number)
    {
        var events = new List<RoomEvent>();
        for (var i = 0; i < Count; i++)
        {
            var (eventNumber, start, length) = _entries[(_oldest + i) % _entries.Length];
            if (eventNumber > number)
                events.Add(Read(eventNumber, _bytes.AsSpan(start, length)));
        }
        return events;
    }

    /// <summary>Forgets every event and gives their bytes back to the budget (the room is gone).</summary>
    public void Clear()
    {
        budget.Release(Bytes);
        Bytes = Count = _oldest = _end = 0;
        DroppedThrough = 0;
        _bytes = [];
        _entries = NewRing(capacity);
    }

    private bool NotKept(RoomEvent roomEvent)
    {
        DroppedThrough = Math.Max(DroppedThrough, roomEvent.Number);
        return false;
    }

    private void DropOldest()
    {
        var (number, _, length) = _entries[_oldest];
        DroppedThrough = Math.Max(DroppedThrough, number);
        _oldest = (_oldest + 1) % _entries.Length;
        Count--;
        Bytes -= length;
        budget.Release(length);
    }

    private static void Write(RoomEvent roomEvent, Span<byte> target)
    {
        target[0] = roomEvent.Code;
        BinaryPrimitives.WriteInt32LittleEndian(target[1..], roomEvent.Sender);
        if (roomEvent.Integer is { } integer)
        {
            target[5] = IntegerContent;
            BinaryPrimitives.WriteInt32LittleEndian(target[HeaderBytes..], integer);
        }
        else if (roomEvent.Text is { } text)
        {
            target[5] = TextContent;
            Encoding.UTF8.GetBytes(text, target[HeaderBytes..]);
        }
        else
            target[5] = NoContent;
    }

    private static RoomEvent Read(long number, ReadOnlySpan<byte> source)
    {
        var sender = BinaryPrimitives.ReadInt32LittleEndian(source[1..]);
        var content = source[HeaderBytes..];
        return source[5] switch
        {
            IntegerContent => new RoomEvent(source[0], BinaryPrimitives.ReadInt32LittleEndian(content), null, sender, number),
            TextContent => new RoomEvent(source[0], null, Encoding.UTF8.GetString(content), sender, number),
            _ => new RoomEvent(source[0], null, null, sender, number),
        };
    }

    // Moves the kept events to the front; grows the buffer when they would fill more than half of it, so each
    // byte is moved a bounded number of times on average.
    private void MakeRoom(int needed)
    {
        var liveStart = Count == 0 ? _end : _entries[_oldest].Start;
        var live = _end - liveStart;
        var target = _bytes;
        if (2 * (live + needed) > _bytes.Length)
            target = new byte[Math.Min(2 * maxBytes, Math.Max(2 * _bytes.Length, 2 * (live + needed)))];
        Array.Copy(_bytes, liveStart, target, 0, live);
        _bytes = target;
        for (var i = 0; i < Count; i++)
        {
            ref var entry = ref _entries[(_oldest + i) % _entries.Length];
            entry.Start -= liveStart;
        }
        _end = live;
    }

    private static (long, int, int)[] NewRing(int capacity) => new (long, int, int)[Math.Min(capacity, InitialEntries)];

    // Called when the ring is full but the log may hold more: the kept entries move to the front of one twice as long.
    private void GrowRing()
    {
        var grown = new (long, int, int)[Math.Min(capacity, 2 * _entries.Length)];
        for (var i = 0; i < Count; i++)
            grown[i] = _entries[(_oldest + i) % _entries.Length];
        _entries = grown;
        _oldest = 0;
    }
}
