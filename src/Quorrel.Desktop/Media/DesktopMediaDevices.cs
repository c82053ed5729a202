using Quorrel.Client.Voice;
using Quorrel.Engine;

namespace Quorrel.Desktop.Media;

/// <summary>
/// The desktop's microphone, camera and sound output for the voice chat. This build has no capture driver of its
/// own, so the microphone and camera are the stand-ins (a test tone and a moving test picture, told apart by user
/// id); the others' voices play through the window library's audio stream when the machine has a sound device.
/// </summary>
internal static class DesktopMediaDevices
{
    public static MediaDevices For(uint uid, IAudioOutput? output)
    {
        Debug.Log($"Voice/video: stand-in microphone ({TestToneMicrophone.FrequencyFor(uid)} Hz tone) and camera (test picture); "
            + (output is null ? "no sound device, voices are not played." : "voices play through the sound device."));
        return MediaDevices.StandIns(uid, output);
    }
}
