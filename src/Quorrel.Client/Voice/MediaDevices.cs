namespace Quorrel.Client.Voice;

/// <summary>A source of voice: 20 ms frames of <see cref="AudioFormat.FrameSamples"/> samples, delivered on its own thread.</summary>
public interface IMicrophone : IDisposable
{
    void Start(Action<short[]> onFrame);
    void Stop();
}

/// <summary>A source of pictures: RGBA frames of <see cref="Width"/> × <see cref="Height"/>, delivered on its own thread.</summary>
public interface ICamera : IDisposable
{
    int Width { get; }
    int Height { get; }
    void Start(Action<byte[]> onFrame);
    void Stop();
}

/// <summary>Where the mixed voices of the others go: 20 ms at a time, from the engine's playout thread.</summary>
public interface IAudioOutput
{
    void Write(ReadOnlySpan<short> samples);
}

/// <summary>The capture devices an engine opens when it joins a channel, and the output it plays into (none: voices are decoded but not heard).</summary>
public sealed record MediaDevices(Func<IMicrophone> Microphone, Func<ICamera> Camera, IAudioOutput? Output)
{
    /// <summary>The stand-ins: a test tone and a moving test picture, both recognisable per user id.</summary>
    public static MediaDevices StandIns(uint uid, IAudioOutput? output = null) =>
        new(() => new TestToneMicrophone(TestToneMicrophone.FrequencyFor(uid)), () => new TestPatternCamera(uid), output);
}
