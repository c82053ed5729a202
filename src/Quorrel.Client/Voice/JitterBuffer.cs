namespace Quorrel.Client.Voice;

/// <summary>
/// Puts one remote voice's packets back in order and plays them out at a steady 20 ms: playing starts once
/// <see cref="StartDepth"/> packets wait, late packets are dropped, a missing packet is reported so the decoder
/// can conceal it, a backlog beyond <see cref="MaxDepth"/> is cut back so the delay does not grow, and a long
/// silence (the sender muted or stalled) starts the buffering over. A burst (a sender that caught up after a
/// stall) would otherwise add its length to the delay for good: when for a whole second never fewer than
/// <see cref="StartDepth"/> + 1 packets waited, one is skipped. Packets arrive on the network thread and leave on
/// the playout thread, so it locks.
/// </summary>
public sealed class JitterBuffer
{
    public const int StartDepth = 3;
    public const int MaxDepth = 12;
    /// <summary>Missing packets in a row after which the voice counts as paused and buffering starts over.</summary>
    public const int GiveUpAfterMissing = 10;
    /// <summary>Packets played between two looks at how deep the buffer stayed (one second).</summary>
    public const int ShrinkWindow = AudioFormat.FramesPerSecond;

    private readonly object gate = new();
    private readonly SortedDictionary<uint, (byte[] Payload, uint CaptureTime)> waiting = new(WrappingOrder.Instance);
    private bool playing;
    private uint next;
    private int missingInRow;
    private int playedInWindow;
    private int fewestInWindow = int.MaxValue;

    public enum Result { Buffering, Packet, Missing }

    public void Add(uint sequence, byte[] payload, uint captureTime)
    {
        lock (gate)
        {
            if (playing && (int)(sequence - next) < 0) return; // too late: its turn has passed
            waiting[sequence] = (payload, captureTime);
            if (waiting.Count <= MaxDepth) return;
            while (waiting.Count > StartDepth) waiting.Remove(waiting.Keys.First());
            next = waiting.Keys.First();
        }
    }

    /// <summary>The packet due now, or whether it is missing (conceal it) or nothing plays yet.</summary>
    public Result Next(out byte[] payload, out uint captureTime)
    {
        payload = [];
        captureTime = 0;
        lock (gate)
        {
            if (!playing)
            {
                if (waiting.Count < StartDepth) return Result.Buffering;
                playing = true;
                next = waiting.Keys.First();
            }
            KeepShallow();
            var sequence = next++;
            if (waiting.Remove(sequence, out var packet))
            {
                missingInRow = 0;
                (payload, captureTime) = packet;
                return Result.Packet;
            }
            if (++missingInRow >= GiveUpAfterMissing)
            {
                playing = false;
                missingInRow = 0;
            }
            return Result.Missing;
        }
    }

    /// <summary>Skips the oldest waiting packet when the buffer stayed deeper than it needs for a whole window.</summary>
    private void KeepShallow()
    {
        fewestInWindow = Math.Min(fewestInWindow, waiting.Count);
        if (++playedInWindow < ShrinkWindow) return;
        if (fewestInWindow > StartDepth && waiting.Remove(next)) next++;
        playedInWindow = 0;
        fewestInWindow = int.MaxValue;
    }

    /// <summary>Sequence numbers in the order they were sent, across the wrap at 2³².</summary>
    private sealed class WrappingOrder : IComparer<uint>
    {
        public static readonly WrappingOrder Instance = new();
        public int Compare(uint x, uint y) => (int)(x - y);
    }
}
