using Quorrel.Protocol.Rooms;
using Quorrel.Server.Rooms;

namespace Quorrel.Server.Tests.Rooms;

public class RoomEventLogTests
{
    /// <summary>
    /// With no budget given, each log gets one of its own that is too large to matter, so only the
    /// limits named by the test take effect.
    /// </summary>
    private static RoomEventLog Log(int capacity, int maxBytes = 1 << 20, EventLogBudget? budget = null) =>
        new(capacity, maxBytes, budget ?? new EventLogBudget(long.MaxValue));

    [Fact]
    public void Keeps_only_the_newest_events_and_answers_those_after_a_number()
    {
        var log = Log(capacity: 3);
        // The factory methods do not take a number, so it is set on a copy; After relies on it.
        for (var number = 1; number <= 5; number++)
            log.Add(RoomEvent.WithInteger(50, number, sender: 1) with { Number = number });

        Assert.Equal(3, log.Count);
        Assert.Equal([3L, 4L, 5L], log.After(0).Select(e => e.Number));
        Assert.Equal([5L], log.After(4).Select(e => e.Number));
        Assert.Empty(log.After(5));
    }

    [Fact]
    public void Events_of_every_size_come_back_whole_while_the_buffer_is_reused_and_grown()
    {
        // Texts from empty to the longest allowed, some beyond one byte per character, in an order that makes
        // the log move and grow its buffer.
        var lengths = new[] { 0, 1, 900, 3, 1024, 40, 2, 700, 1024, 1024, 5, 0, 333 };
        var log = Log(capacity: 4);
        var added = new List<RoomEvent>();
        for (var i = 0; i < lengths.Length; i++)
        {
            // Odd positions use a letter of two UTF-8 bytes, so the 1024 characters at index 9
            // take 2048 bytes and a length counted in characters would cut the text short.
            var roomEvent = RoomEvent.WithText((byte)i, new string(i % 2 == 0 ? (char)('a' + i) : 'é', lengths[i]), sender: 2) with { Number = i + 1 };
            Assert.True(log.Add(roomEvent));
            added.Add(roomEvent);
            // Compared after each addition, so a move or growth that damages an older event shows
            // up at the step that caused it.
            Assert.Equal(added.TakeLast(4), log.After(0));
        }
        log.Add(RoomEvent.WithoutContent(9, sender: 1) with { Number = 14 });
        Assert.Equal([RoomEvent.WithText(12, new string('m', 333), sender: 2) with { Number = 13 }, RoomEvent.WithoutContent(9, sender: 1) with { Number = 14 }],
            log.After(12));
    }

    [Fact]
    public void A_log_that_dropped_for_its_byte_limit_before_its_ring_filled_keeps_the_newest_events_in_order()
    {
        // One long text first, then empty ones: the byte limit drops the long one (the ring's start moves) before the
        // count reaches the capacity, so the ring grows from a moved start, and later drops for the count wrap it.
        const int capacity = 40, maxBytes = 600;
        var log = Log(capacity, maxBytes);
        var expected = new Queue<RoomEvent>();
        for (var number = 1; number <= 100; number++)
        {
            var roomEvent = RoomEvent.WithText(1, new string('x', number == 1 ? 500 : 0), sender: 1) with { Number = number };
            Assert.True(log.Add(roomEvent));
            expected.Enqueue(roomEvent);
            while (expected.Count > capacity || expected.Sum(e => 6 + e.Text!.Length) > maxBytes)
                expected.Dequeue();
            Assert.Equal(expected, log.After(0));
        }
        Assert.Equal(capacity, log.Count);
    }

    [Fact]
    public void Text_is_kept_as_plain_utf8_so_characters_that_json_escapes_cost_one_byte_each()
    {
        var log = Log(capacity: 256);
        log.Add(RoomEvent.WithText(50, new string('<', 1024), sender: 1) with { Number = 1 });
        // Written as JSON escapes the text would take 6144 bytes; here up to 16 bytes are left for
        // everything besides it.
        Assert.InRange(log.Bytes, 1024, 1040);
    }

    [Fact]
    public void A_room_over_its_byte_limit_drops_its_oldest_events_and_never_keeps_one_larger_than_the_limit()
    {
        // Three texts alone make exactly 3000 bytes, so what is stored beside each text pushes a
        // third event over the limit and two remain.
        var log = Log(capacity: 256, maxBytes: 3000);
        for (var number = 1; number <= 10; number++)
            log.Add(RoomEvent.WithText(50, new string('x', 1000), sender: 1) with { Number = number });

        Assert.Equal([9L, 10L], log.After(0).Select(e => e.Number));
        Assert.True(log.Bytes <= 3000);
        Assert.False(log.Add(RoomEvent.WithText(50, new string('x', 3000), sender: 1) with { Number = 11 }));
    }

    [Fact]
    public void Rooms_share_one_budget_each_gives_up_its_own_oldest_events_and_a_cleared_room_gives_its_bytes_back()
    {
        // Room for two events of about 1000 bytes each, but not for a third.
        var budget = new EventLogBudget(2500);
        var first = Log(capacity: 256, budget: budget);
        var second = Log(capacity: 256, budget: budget);
        first.Add(RoomEvent.WithText(50, new string('a', 1000), sender: 1) with { Number = 1 });
        first.Add(RoomEvent.WithText(50, new string('a', 1000), sender: 1) with { Number = 2 });

        // The budget is spent, and the second room has nothing of its own to give up.
        Assert.False(second.Add(RoomEvent.WithText(50, new string('b', 1000), sender: 1) with { Number = 1 }));
        // The first room makes room by dropping its own oldest event.
        Assert.True(first.Add(RoomEvent.WithText(50, new string('a', 1000), sender: 1) with { Number = 3 }));
        Assert.Equal([2L, 3L], first.After(0).Select(e => e.Number));

        // The same event that the second room was refused above must fit once the first room's
        // bytes are back in the budget.
        first.Clear();
        Assert.Equal(0, budget.Used);
        Assert.True(second.Add(RoomEvent.WithText(50, new string('b', 1000), sender: 1) with { Number = 1 }));
    }
}
