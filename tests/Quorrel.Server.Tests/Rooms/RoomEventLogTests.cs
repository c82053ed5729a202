using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;
using Quorrel.Server.Rooms;

namespace Quorrel.Server.Tests.Rooms;

public class RoomEventLogTests
{
    private static void Add(RoomEventLog log, RoomEvent roomEvent) =>
        log.Add(roomEvent.Number, EnvelopeCodec.Encode(RoomMessageTypes.Event, null, roomEvent, ProtocolJsonContext.Default.RoomEvent));

    [Fact]
    public void Keeps_only_the_newest_events_and_answers_those_after_a_number()
    {
        var log = new RoomEventLog(capacity: 3);
        for (var number = 1; number <= 5; number++)
            Add(log, RoomEvent.WithInteger(50, number, sender: 1) with { Number = number });

        Assert.Equal(3, log.Count);
        Assert.Equal([3L, 4L, 5L], log.After(0).Select(e => e.Number));
        Assert.Equal([5L], log.After(4).Select(e => e.Number));
        Assert.Empty(log.After(5));
    }

    [Fact]
    public void Events_of_every_size_come_back_whole_while_the_buffer_is_reused_and_grown()
    {
        // Texts from empty to the longest allowed, in an order that makes the log move and grow its buffer.
        var lengths = new[] { 0, 1, 900, 3, 1024, 40, 2, 700, 1024, 1024, 5, 0, 333 };
        var log = new RoomEventLog(capacity: 4);
        var added = new List<RoomEvent>();
        for (var i = 0; i < lengths.Length; i++)
        {
            var roomEvent = RoomEvent.WithText((byte)i, new string((char)('a' + i), lengths[i]), sender: 2) with { Number = i + 1 };
            Add(log, roomEvent);
            added.Add(roomEvent);
            Assert.Equal(added.TakeLast(4), log.After(0));
        }
        Add(log, RoomEvent.WithoutContent(9, sender: 1) with { Number = 14 });
        Assert.Equal([RoomEvent.WithText(12, new string('m', 333), sender: 2) with { Number = 13 }, RoomEvent.WithoutContent(9, sender: 1) with { Number = 14 }],
            log.After(12));
    }
}
