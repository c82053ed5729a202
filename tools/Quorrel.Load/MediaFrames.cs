using Quorrel.Client.Voice;

namespace Quorrel.Load;

/// <summary>
/// What a member of the media load sends: the client's own Opus packets of the stand-in tone and JPEG pictures of
/// the stand-in camera, so sizes are the real client's. Each payload starts with 8 bytes the sender overwrites
/// with its send time (the relay does not look into payloads).
/// </summary>
public sealed class MediaFrames
{
    public const int StampBytes = sizeof(long);

    private MediaFrames(byte[][] audio, byte[][] video)
    {
        Audio = audio;
        Video = video;
    }

    public byte[][] Audio { get; }
    public byte[][] Video { get; }
    public double AverageAudioBytes => Audio.Average(a => a.Length);
    public double AverageVideoBytes => Video.Average(v => v.Length);
    public int LargestPayload => Math.Max(Audio.Max(a => a.Length), Video.Max(v => v.Length));

    /// <summary>One second of tone and the camera's 60-frame cycle, for four user ids (four colours and pitches).</summary>
    public static MediaFrames Make()
    {
        var audio = new List<byte[]>();
        var video = new List<byte[]>();
        var packet = new byte[VoiceCodec.MaxPacketBytes];
        for (uint uid = 1; uid <= 4; uid++)
        {
            var microphone = new TestToneMicrophone(TestToneMicrophone.FrequencyFor(uid));
            var encoder = VoiceCodec.CreateEncoder();
            for (var i = 0; i < AudioFormat.FramesPerSecond; i++)
            {
                var length = encoder.Encode(microphone.NextFrame(), AudioFormat.FrameSamples, packet, packet.Length);
                audio.Add(packet.AsSpan(0, Math.Max(length, StampBytes)).ToArray());
            }
            var camera = new TestPatternCamera(uid);
            for (var i = 0; i < 60; i++)
                video.Add(VideoCodec.Encode(camera.NextFrame(), camera.Width, camera.Height));
        }
        return new MediaFrames([.. audio], [.. video]);
    }
}
