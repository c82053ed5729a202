namespace Quorrel.Engine;

/// <summary>A mono sound in memory: samples from -1 to 1 at a sample rate.</summary>
public sealed class SoundClip(string name, int sampleRate, float[] samples)
{
    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;
    public float[] Samples { get; } = samples;
    public float LengthSeconds => Samples.Length / (float)SampleRate;
}
