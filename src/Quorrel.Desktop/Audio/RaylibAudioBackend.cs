/*
 * Converts clips of float samples into Raylib sounds on their first play and keeps them until
 * Dispose, so later plays only set the volume and start the sound. Instances come from TryOpen
 * alone, which guarantees that the device is ready before anything is loaded.
 */
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Audio;

/// <summary>Plays the game's generated sounds through the machine's audio device.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by clip object, not content: samples changed after the first play are not heard.
    /// </summary>
    private readonly Dictionary<SoundClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);

    private RaylibAudioBackend() { }

    /// <summary>Opens the audio device; null when there is none, and the game then runs silently.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Console.Error.WriteLine("warning: no sound device was found, so the game runs without sound");
        return null;
    }

    public void Play(SoundClip clip, float volume)
    {
        // An empty clip never reaches Load or the cache.
        if (clip.Samples.Length == 0) return;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            sounds[clip] = sound;
        }
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    public void Stop(SoundClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) Raylib.StopSound(sound);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Dispose()
    {
        // Sounds belong to the open device, so they are unloaded before it closes.
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private static unsafe Sound Load(SoundClip clip)
    {
        var samples = new short[clip.Samples.Length];
        // Clamping comes first because 1.2 * 32767 would not fit a short; 1 becomes 32767 and 0.5
        // becomes 16383.
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        // Pinned so the garbage collector cannot move the array while native code reads it.
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
