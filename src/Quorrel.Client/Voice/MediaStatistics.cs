namespace Quorrel.Client.Voice;

/// <summary>
/// What one engine has sent, received and played, for tests and measurements. Written from the engine's threads,
/// read from any: counters are atomic, the delay samples are copied under a lock.
/// </summary>
public sealed class MediaStatistics
{
    private readonly object gate = new();
    private readonly List<int> audioDelays = [];
    private long audioSent, videoSent, audioReceived, videoReceived, audioPlayed, audioConcealed;

    public long AudioSent => Interlocked.Read(ref audioSent);
    public long VideoSent => Interlocked.Read(ref videoSent);
    public long AudioReceived => Interlocked.Read(ref audioReceived);
    public long VideoReceived => Interlocked.Read(ref videoReceived);
    public long AudioPlayed => Interlocked.Read(ref audioPlayed);
    public long AudioConcealed => Interlocked.Read(ref audioConcealed);

    internal void CountAudioSent() => Interlocked.Increment(ref audioSent);
    internal void CountVideoSent() => Interlocked.Increment(ref videoSent);
    internal void CountAudioReceived() => Interlocked.Increment(ref audioReceived);
    internal void CountVideoReceived() => Interlocked.Increment(ref videoReceived);
    internal void CountConcealed() => Interlocked.Increment(ref audioConcealed);

    /// <summary>A packet was handed to the sound output this many milliseconds after its capture.</summary>
    internal void CountPlayed(int delayMilliseconds)
    {
        Interlocked.Increment(ref audioPlayed);
        lock (gate)
        {
            if (audioDelays.Count < 100_000) audioDelays.Add(delayMilliseconds);
        }
    }

    /// <summary>The capture-to-playout delays measured so far, in milliseconds.</summary>
    public int[] AudioDelays()
    {
        lock (gate) return [.. audioDelays];
    }
}
