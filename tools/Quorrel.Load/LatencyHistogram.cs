/*
 * Counts latencies in fixed buckets with interlocked operations, so recording takes no lock and
 * memory does not grow, and reads percentiles back by walking the buckets.
 */
namespace Quorrel.Load;

/// <summary>Latencies in 10 µs buckets up to 2 s (longer ones land in the last bucket), safe to record from many threads.</summary>
public sealed class LatencyHistogram
{
    private const double BucketMicroseconds = 10;
    private readonly long[] _buckets = new long[200_000];
    private long _count;
    private long _maxTicks;

    public long Count => Interlocked.Read(ref _count);

    public void Record(TimeSpan latency)
    {
        // 25 µs falls in bucket 2, which Percentile reports by its upper edge, 30 µs.
        var bucket = (int)Math.Clamp(latency.TotalMicroseconds / BucketMicroseconds, 0, _buckets.Length - 1);
        Interlocked.Increment(ref _buckets[bucket]);
        Interlocked.Increment(ref _count);
        long seen;
        // Retries only while this latency is still the larger one and another thread changed the
        // maximum in between.
        while (latency.Ticks > (seen = Interlocked.Read(ref _maxTicks)) && Interlocked.CompareExchange(ref _maxTicks, latency.Ticks, seen) != seen)
        {
        }
    }

    public TimeSpan Max => TimeSpan.FromTicks(Interlocked.Read(ref _maxTicks));

    public TimeSpan Percentile(double fraction)
    {
        var target = (long)Math.Ceiling(Count * fraction);
        long running = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            running += _buckets[i];
            // The second condition keeps a fraction of 0 from stopping at an empty bucket.
            if (running >= target && running > 0)
                return TimeSpan.FromMicroseconds((i + 1) * BucketMicroseconds);
        }
        return TimeSpan.Zero;
    }
}
