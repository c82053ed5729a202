using System.Diagnostics;

namespace Quorrel.Client.Voice;

/// <summary>
/// What one engine has sent, received and played, for tests and measurements. Written from the engine's threads,
/// read from any: counters are atomic, the delay samples are copied under a lock.
/// </summary>
public sealed class MediaStatistics
{
    private readonly DelaySamples audioDelays = new();
    private readonly DelaySamples videoDelays = new();
    private long audioSent, videoSent, audioReceived, videoReceived, audioPlayed, audioConcealed, videoShown;
    private long firstShown, lastShown;

    public long AudioSent => Interlocked.Read(ref audioSent);
    public long VideoSent => Interlocked.Read(ref videoSent);
    public long AudioReceived => Interlocked.Read(ref audioReceived);
    public long VideoReceived => Interlocked.Read(ref videoReceived);
    public long AudioPlayed => Interlocked.Read(ref audioPlayed);
    public long AudioConcealed => Interlocked.Read(ref audioConcealed);
    /// <summary>New pictures of the others handed to the screen.</summary>
    public long VideoShown => Interlocked.Read(ref videoShown);

    /// <summary>New pictures handed to the screen per second, from the first to the latest; 0 before the second.</summary>
    public double VideoShownPerSecond
    {
        get
        {
            var shown = VideoShown;
            var span = Stopwatch.GetElapsedTime(Interlocked.Read(ref firstShown), Interlocked.Read(ref lastShown)).TotalSeconds;
            return shown < 2 || span <= 0 ? 0 : (shown - 1) / span;
        }
    }

    internal void CountAudioSent() => Interlocked.Increment(ref audioSent);
    internal void CountVideoSent() => Interlocked.Increment(ref videoSent);
    internal void CountAudioReceived() => Interlocked.Increment(ref audioReceived);
    internal void CountVideoReceived() => Interlocked.Increment(ref videoReceived);

    /// <summary>A picture was decoded, ready for the screen, this many milliseconds after its capture.</summary>
    internal void CountVideoDecoded(int delayMilliseconds) => videoDelays.Add(delayMilliseconds);
    internal void CountConcealed() => Interlocked.Increment(ref audioConcealed);

    /// <summary>A new picture of another member went to the screen (main loop only).</summary>
    internal void CountVideoShown()
    {
        var now = Stopwatch.GetTimestamp();
        if (Interlocked.Increment(ref videoShown) == 1) Interlocked.Exchange(ref firstShown, now);
        Interlocked.Exchange(ref lastShown, now);
    }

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

    /// <summary>One line of what was sent, received, played and shown, for the log and for measurements.</summary>
    public string Summary() =>
        $"voice sent {AudioSent}, received {AudioReceived}, played {AudioPlayed} ({AudioConcealed} concealed), capture to playout {Percentiles(AudioDelays())}; "
        + $"pictures sent {VideoSent}, received {VideoReceived}, shown {VideoShown} ({VideoShownPerSecond:0.0} a second), capture to decoded {Percentiles(VideoDelays())}";

    /// <summary>The median, 99th percentile and largest of delays in milliseconds.</summary>
    public static string Percentiles(int[] milliseconds)
    {
        if (milliseconds.Length == 0) return "(none)";
        var sorted = milliseconds.Order().ToArray();
        int At(double fraction) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * fraction) - 1)];
        return $"p50 {At(0.5)} ms, p99 {At(0.99)} ms, max {sorted[^1]} ms";
    }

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
