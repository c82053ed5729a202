/*
 * Checks how MessageRateBudget refills, using a clock that moves only when a test sets it, so the
 * exact millisecond of a refill can be tested without waiting.
 */
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Tests.Realtime;

public class MessageRateBudgetTests
{
    private sealed class ManualClock : TimeProvider
    {
        public long Now { get; set; }
        /// <summary>
        /// A thousand ticks per second makes Now a count of milliseconds.
        /// </summary>
        public override long TimestampFrequency => 1000;
        public override long GetTimestamp() => Now;
    }

    /// <summary>
    /// Keeps trying after a refusal, so the result is the number granted out of all attempts.
    /// </summary>
    private static int Take(MessageRateBudget budget, int attempts) => Enumerable.Range(0, attempts).Count(_ => budget.TryTake());

    [Fact]
    public void Allows_a_burst_of_twice_the_rate_then_the_rate_per_whole_second()
    {
        var clock = new ManualClock();
        var budget = new MessageRateBudget(perSecond: 3, clock);

        Assert.Equal(6, Take(budget, 10));
        clock.Now = 999;
        Assert.Equal(0, Take(budget, 1));
        clock.Now = 1000;
        Assert.Equal(3, Take(budget, 10));
        // Part of a second carries over: the next refill comes one second after the previous one.
        clock.Now = 1500;
        Assert.Equal(0, Take(budget, 1));
        clock.Now = 2000;
        Assert.Equal(3, Take(budget, 10));
    }

    [Fact]
    public void A_long_pause_refills_to_the_burst_and_no_further()
    {
        var clock = new ManualClock();
        var budget = new MessageRateBudget(perSecond: 3, clock);
        Take(budget, 6);

        // Sixty seconds at 3 per second would be 180; the burst caps it at 6.
        clock.Now = 60_000;
        Assert.Equal(6, Take(budget, 10));
    }
}
