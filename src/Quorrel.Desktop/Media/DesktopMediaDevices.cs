using Quorrel.Client.Voice;
using Quorrel.Desktop.Media.Capture;
using Quorrel.Engine;

namespace Quorrel.Desktop.Media;

/// <summary>
/// The desktop's microphone, camera and sound output for the voice chat: the system's default sound input and the
/// first camera (on Linux through the sound library and the kernel's video interface), each replaced by its
/// stand-in (a test tone, a moving test picture, told apart by user id) when the machine has none or it cannot be
/// opened. The others' voices play through the window library's audio stream when the machine has a sound device.
/// </summary>
internal static class DesktopMediaDevices
{
    public static MediaDevices For(uint uid, IAudioOutput? output)
    {
        Debug.Log(output is null ? "Voice/video: no sound device, voices are not played." : "Voice/video: voices play through the sound device.");
        var tone = TestToneMicrophone.FrequencyFor(uid);
        return new MediaDevices(
            () => CaptureChoice.Open<IMicrophone>("microphone", () => AlsaMicrophone.Open(), () => new TestToneMicrophone(tone),
                $"the stand-in {tone} Hz tone", Debug.Log),
            () => CaptureChoice.Open<ICamera>("camera", V4l2Camera.OpenFirst, () => new TestPatternCamera(uid), "the stand-in test picture", Debug.Log),
            output);
    }
}
