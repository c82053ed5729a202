using Concentus;
using Concentus.Enums;

namespace Quorrel.Client.Voice;

/// <summary>The Opus settings of the voice chat, in one place for the engine and for tools that send what it sends.</summary>
public static class VoiceCodec
{
    /// <summary>Speech at 24 kbit/s: about 60 bytes per 20 ms frame.</summary>
    public const int Bitrate = 24_000;
    /// <summary>The largest packet the engine lets the encoder write for one frame.</summary>
    public const int MaxPacketBytes = 400;

    public static IOpusEncoder CreateEncoder()
    {
        var encoder = OpusCodecFactory.CreateEncoder(AudioFormat.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        encoder.Bitrate = Bitrate;
        return encoder;
    }

    public static IOpusDecoder CreateDecoder() => OpusCodecFactory.CreateDecoder(AudioFormat.SampleRate, 1);
}
