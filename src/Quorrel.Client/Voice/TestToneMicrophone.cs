namespace Quorrel.Client.Voice;

/// <summary>The stand-in microphone: a steady sine tone, so what arrives at the other end can be recognised by its pitch.</summary>
public sealed class TestToneMicrophone(double frequency, double amplitude = 0.25) : IMicrophone
{
    private PacedLoop? loop;
    private double phase;

    public double Frequency { get; } = frequency;

    /// <summary>A different pitch for each user id (330 to 715 Hz in steps of 55), so voices can be told apart.</summary>
    public static double FrequencyFor(uint uid) => 330 + 55 * (uid % 8);

    public void Start(Action<short[]> onFrame)
    {
        Stop();
        loop = new PacedLoop(AudioFormat.FramesPerSecond, () => onFrame(NextFrame()));
    }

    /// <summary>The next 20 ms of the tone, continuing the phase of the last.</summary>
    public short[] NextFrame()
    {
        var frame = new short[AudioFormat.FrameSamples];
        var step = 2 * Math.PI * Frequency / AudioFormat.SampleRate;
        for (var i = 0; i < frame.Length; i++)
        {
            frame[i] = (short)(Math.Sin(phase) * amplitude * short.MaxValue);
            phase += step;
        }
        phase %= 2 * Math.PI;
        return frame;
    }

    public void Stop()
    {
        loop?.Dispose();
        loop = null;
    }

    public void Dispose() => Stop();
}
