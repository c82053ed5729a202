namespace Quorrel.Client.Voice;

/// <summary>
/// What one engine has sent, received and played, for tests and measurements. Written from the engine's threads,
/// read from any: counters are atomic, the delay samples are copied under a lock.
/// </summary>
public sealed class MediaStatistics
{
    private readonly DelaySamples audioDelays = new();
    private readonly DelaySamples videoDelays = new();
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

    /// <summary>A picture was decoded, ready for the screen, this many milliseconds after its capture.</summary>
    internal void CountVideoDecoded(int delayMilliseconds) => videoDelays.Add(delayMilliseconds);
    internal void CountConcealed() => Interlocked.Increment(ref audioConcealed);

    /// <summary>A packet was handed to the sound output this many milliseconds after its capture.</summary>
    internal void CountPlayed(int delayMilliseconds)
    {
        Interlocked.Increment(ref audioPlayed);
        audioDelays.Add(delayMilliseconds);
    }

    /// <summary>The capture-to-playout delays measured so far, in milliseconds.</summary>
    public int[] AudioDelays() => audioDelays.ToArray();

    /// <summary>The capture-to-decoded delays of pictures measured so far, in milliseconds.</summary>
    public int[] VideoDelays() => videoDelays.ToArray();

    /// <summary>The first 100,000 delays, kept for measuring.</summary>
    private sealed class DelaySamples
    {
        private readonly List<int> samples = [];

        public void Add(int milliseconds)
        {
            lock (samples)
            {
                if (samples.Count < 100_000) samples.Add(milliseconds);
            }
        }

        public int[] ToArray()
        {
            lock (samples) return [.. samples];
        }
    }
}
