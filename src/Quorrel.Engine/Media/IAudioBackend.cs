namespace Quorrel.Engine;

/// <summary>What actually makes sound; the desktop app supplies one when the machine has an audio device.</summary>
public interface IAudioBackend
{
    void Play(SoundClip clip, float volume);
    /// <summary>Stops every playing instance of the clip; a clip that is not playing is left alone.</summary>
    void Stop(SoundClip clip);
    void SetMasterVolume(float volume);
}
