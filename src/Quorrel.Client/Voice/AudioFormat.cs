namespace Quorrel.Client.Voice;

/// <summary>The one audio format of the voice chat: 48 kHz mono, 16-bit, in frames of 20 ms.</summary>
public static class AudioFormat
{
    public const int SampleRate = 48_000;
    public const int FrameMilliseconds = 20;
    public const int FrameSamples = SampleRate * FrameMilliseconds / 1000;
    public const int FramesPerSecond = 1000 / FrameMilliseconds;
}

/// <summary>The video format: portrait pictures for the avatar frames, at most 15 a second.</summary>
public static class VideoFormat
{
    public const int Width = 100;
    public const int Height = 160;
    public const int FramesPerSecond = 15;
    /// <summary>JPEG quality: small enough for the relay's frame limit, sharp enough for a face at this size.</summary>
    public const int JpegQuality = 70;
    /// <summary>Larger pictures from a peer are refused before decoding.</summary>
    public const int MaxDecodedSide = 640;
}
