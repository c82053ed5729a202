using Quorrel.Client.Voice;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>A sound output that keeps the last second it was given, to tell which pitch was played.</summary>
public sealed class RecordingOutput : IAudioOutput
{
    private readonly object gate = new();
    private readonly Queue<short> kept = new();
    private long samples;

    public long Samples => Interlocked.Read(ref samples);

    public void Write(ReadOnlySpan<short> played)
    {
        lock (gate)
        {
            foreach (var sample in played) kept.Enqueue(sample);
            while (kept.Count > AudioFormat.SampleRate) kept.Dequeue();
        }
        Interlocked.Add(ref samples, played.Length);
    }

    /// <summary>The strongest frequency of what was played, by a Goertzel scan in 5 Hz steps from 100 to 1500 Hz.</summary>
    public double DominantFrequency()
    {
        short[] recent;
        lock (gate) recent = [.. kept];
        var best = (Frequency: 0.0, Power: 0.0);
        for (var f = 100.0; f <= 1500; f += 5)
        {
            var coefficient = 2 * Math.Cos(2 * Math.PI * f / AudioFormat.SampleRate);
            double s1 = 0, s2 = 0;
            foreach (var sample in recent)
            {
                var s = sample + coefficient * s1 - s2;
                s2 = s1;
                s1 = s;
            }
            var power = s1 * s1 + s2 * s2 - coefficient * s1 * s2;
            if (power > best.Power) best = (f, power);
        }
        return best.Frequency;
    }
}
