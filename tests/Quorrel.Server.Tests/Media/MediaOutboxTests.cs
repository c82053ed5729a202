/*
 * Checks the queue of outgoing messages for one media member without a server or real time.
 * Records may be dropped, by count or by age, while text is either queued or refused with false.
 * ManualClock sets the time by hand, so the age limit can be tested exactly.
 */
using Quorrel.Server.Media;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Media;

public class MediaOutboxTests
{
    /// <summary>
    /// Small limits keep the cases short: three waiting records and 500 milliseconds.
    /// </summary>
    private static readonly MediaSettings Settings = new() { OutgoingQueueLength = 3, MaxRecordDelay = TimeSpan.FromMilliseconds(500) };

    /// <summary>
    /// Empties the outbox and names each message by its first byte, so the tests give every message
    /// a distinct one.
    /// </summary>
    private static List<(byte Id, bool IsText)> TakeAll(MediaOutbox outbox)
    {
        var taken = new List<(byte, bool)>();
        while (outbox.TryTake(out var message)) taken.Add((message.Bytes[0], message.IsText));
        return taken;
    }

    [Fact]
    public void A_member_that_falls_behind_loses_the_records_beyond_the_limit_but_no_text_and_keeps_the_order()
    {
        var outbox = new MediaOutbox(Settings, new ManualClock());
        outbox.AddRecord([1]);
        Assert.True(outbox.AddText([2]));
        outbox.AddRecord([3]);
        outbox.AddRecord([4]);
        // Records 1, 3 and 4 fill the three places, as text 2 does not count, so this one is
        // dropped. Text 6 is still accepted.
        outbox.AddRecord([5]);
        Assert.True(outbox.AddText([6]));

        Assert.Equal([(1, false), (2, true), (3, false), (4, false), (6, true)], TakeAll(outbox));
        Assert.Equal(1, outbox.DroppedRecords);
        // Taking made room again.
        outbox.AddRecord([7]);
        Assert.Equal([(7, false)], TakeAll(outbox));
    }

    [Fact]
    public void Records_that_waited_too_long_are_dropped_when_their_turn_comes_and_text_never()
    {
        var clock = new ManualClock();
        var outbox = new MediaOutbox(Settings, clock);
        outbox.AddRecord([1]);
        Assert.True(outbox.AddText([2]));
        clock.Now = 400;
        outbox.AddRecord([3]);
        clock.Now = 501;

        // At 501, record 1 has waited 501 milliseconds and is dropped; record 3 has waited 101 and
        // is kept. Text 2 is just as old as record 1 but stays.
        Assert.Equal([(2, true), (3, false)], TakeAll(outbox));
        Assert.Equal(1, outbox.DroppedRecords);
    }

    [Fact]
    public void Only_text_piling_up_unread_or_a_completed_outbox_refuses()
    {
        var outbox = new MediaOutbox(Settings, new ManualClock());
        for (var i = 0; i < MediaOutbox.TextCapacity; i++) Assert.True(outbox.AddText([(byte)i]));
        Assert.False(outbox.AddText([0]));
        Assert.True(outbox.TryTake(out _));
        Assert.True(outbox.AddText([0]));

        // Completing refuses new text and ignores new records, yet what was queued can still be
        // taken: a full outbox, less one taken, plus one added.
        outbox.Complete();
        Assert.False(outbox.AddText([0]));
        outbox.AddRecord([9]);
        Assert.Equal(MediaOutbox.TextCapacity, TakeAll(outbox).Count);
    }
}
