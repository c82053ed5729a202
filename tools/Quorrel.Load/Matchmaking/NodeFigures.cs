using System.Diagnostics;

namespace Quorrel.Load.Matchmaking;

/// <summary>What one node's rooms relayed during the timed part, and the node process's CPU and memory over it.</summary>
internal sealed class NodeFigures(Uri node, int? processId)
{
    private TimeSpan? _cpuStart;
    private Task<(long Start, long Peak)>? _memory;
    private long _sent;
    private long _expected;
    private long _received;

    public Uri Node => node;
    public LatencyHistogram Latency { get; } = new();
    public long Sent => Interlocked.Read(ref _sent);
    public long Expected => Interlocked.Read(ref _expected);
    public long Received => Interlocked.Read(ref _received);

    public void Start(long end)
    {
        _cpuStart = ProcessCpu.Used(processId);
        _memory = ProcessMemory.SamplePeakAsync(processId, end);
    }

    /// <summary>An event sent into a room of this node, which <paramref name="receivers"/> other members should get.</summary>
    public void CountSent(int receivers)
    {
        Interlocked.Increment(ref _sent);
        Interlocked.Add(ref _expected, receivers);
    }

    public void CountReceived(long sentAt)
    {
        Latency.Record(Stopwatch.GetElapsedTime(sentAt));
        Interlocked.Increment(ref _received);
    }

    /// <summary>Cores used on average since <see cref="Start"/>; null without the node's process id or once it ended.</summary>
    public double? Cores(TimeSpan elapsed) => ProcessCpu.Used(processId) - _cpuStart is { } used ? used / elapsed : null;

    public Task<(long Start, long Peak)> MemoryAsync() => _memory ?? Task.FromResult((0L, 0L));
}
