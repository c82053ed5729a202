namespace Quorrel.Engine;

/// <summary>Sound output of a device: the master volume and the sounds played. Without a backend the game runs silently.</summary>
public sealed class AudioOut
{
    private float masterVolume = 1f;

    public IAudioBackend? Backend { get; set; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            Backend?.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>Raised for every sound played, with its volume before the master volume.</summary>
    public event Action<SoundClip, float>? Played;

    public void Play(SoundClip? clip, float volume = 1f)
    {
        if (clip is null) return;
        Played?.Invoke(clip, volume);
        Backend?.Play(clip, volume);
    }

    /// <summary>Raised for every sound stopped.</summary>
    public event Action<SoundClip>? Stopped;

    /// <summary>Stops the clip if it is playing, for sounds that must not outlast what they announce.</summary>
    public void Stop(SoundClip? clip)
    {
        if (clip is null) return;
        Stopped?.Invoke(clip);
        Backend?.Stop(clip);
    }
}
