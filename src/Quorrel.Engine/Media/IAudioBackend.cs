namespace Quorrel.Engine;

/// <summary>What actually makes sound; the desktop app supplies one when the machine has an audio device.</summary>
public interface IAudioBackend
{
    void Play(SoundClip clip, float volume);
    void SetMasterVolume(float volume);
}
