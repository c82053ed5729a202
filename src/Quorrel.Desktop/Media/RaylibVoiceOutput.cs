using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorrel.Client.Voice;
using Raylib_cs;

namespace Quorrel.Desktop.Media;

/// <summary>
/// Plays the voices of the others through an audio stream of the window library. The engine writes 20 ms at a time
/// into a short queue; the sound device's thread takes samples from it as it needs them and plays silence when
/// none wait. More than a quarter of a second queued means the device is slower than the voices: the oldest go.
/// </summary>
internal sealed unsafe class RaylibVoiceOutput : IAudioOutput, IDisposable
{
    private const int MaxQueued = AudioFormat.SampleRate / 4;
    // The device's callback has no context argument, so the one playing output is reached through a static.
    private static RaylibVoiceOutput? playing;
    private readonly object gate = new();
    private readonly Queue<short> queued = new();
    private readonly AudioStream stream;

    private RaylibVoiceOutput()
    {
        stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, 16, 1);
        playing = this;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>The output, or null when the machine has no audio device (voices are then decoded but not heard).</summary>
    public static RaylibVoiceOutput? TryOpen() => Raylib.IsAudioDeviceReady() ? new RaylibVoiceOutput() : null;

    public void Write(ReadOnlySpan<short> samples)
    {
        lock (gate)
        {
            foreach (var sample in samples) queued.Enqueue(sample);
            while (queued.Count > MaxQueued) queued.Dequeue();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var target = new Span<short>(buffer, (int)frames);
        if (playing is not { } output)
        {
            target.Clear();
            return;
        }
        lock (output.gate)
        {
            for (var i = 0; i < target.Length; i++) target[i] = output.queued.TryDequeue(out var sample) ? sample : (short)0;
        }
    }

    public void Dispose()
    {
        playing = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
