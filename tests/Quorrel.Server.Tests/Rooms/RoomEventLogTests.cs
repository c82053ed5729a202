using Quorrel.Protocol.Rooms;
using Quorrel.Server.Rooms;

namespace Quorrel.Server.Tests.Rooms;

public class RoomEventLogTests
{
    [Fact]
    public void Keeps_only_the_newest_events_and_answers_those_after_a_number()
    {
        var log = new RoomEventLog(capacity: 3);
        for (var number = 1; number <= 5; number++)
            log.Add(RoomEvent.WithInteger(50, number, sender: 1) with { Number = number });

        Assert.Equal(3, log.Count);
        Assert.Equal([3L, 4L, 5L], log.After(0).Select(e => e.Number));
        Assert.Equal([5L], log.After(4).Select(e => e.Number));
        Assert.Empty(log.After(5));
    }
}
