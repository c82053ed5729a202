using Concentus;
using Quorrel.Engine;

namespace Quorrel.Client.Voice;

/// <summary>
/// One other member of the channel: its voice's jitter buffer and decoder (used by the playout thread), and its
/// latest picture, decoded on the network thread and handed over to the main loop, which alone touches the
/// <see cref="Picture"/> the screen draws.
/// </summary>
internal sealed class RemoteParticipant(uint uid, string userId)
{
    private readonly IOpusDecoder decoder = VoiceCodec.CreateDecoder();
    private DecodedPicture? pendingPicture;
    private Picture? picture;

    public uint Uid { get; } = uid;
    public string UserId { get; } = userId;
    public JitterBuffer Voice { get; } = new();

    /// <summary>Decodes the packet due now (or conceals a lost one) into <paramref name="pcm"/>; false while nothing plays.</summary>
    public bool DecodeNext(Span<short> pcm, MediaStatistics statistics)
    {
        switch (Voice.Next(out var payload, out var captureTime))
        {
            case JitterBuffer.Result.Packet:
                decoder.Decode(payload, pcm, AudioFormat.FrameSamples, false);
                statistics.CountPlayed(MediaClock.Since(captureTime));
                return true;
            case JitterBuffer.Result.Missing:
                decoder.Decode(ReadOnlySpan<byte>.Empty, pcm, AudioFormat.FrameSamples, false);
                statistics.CountConcealed();
                return true;
            default:
                return false;
        }
    }

    public void OfferPicture(DecodedPicture decoded) => Interlocked.Exchange(ref pendingPicture, decoded);

    /// <summary>The latest picture, refreshed from the newest decoded one; main loop only.</summary>
    public Picture? LatestPicture(MediaStatistics statistics)
    {
        if (Interlocked.Exchange(ref pendingPicture, null) is not { } decoded) return picture;
        statistics.CountVideoShown();
        return VideoPictures.Refresh(ref picture, decoded, "Video" + Uid);
    }
}

/// <summary>Copies decoded pictures into the one <see cref="Picture"/> a participant keeps, so the screen re-uploads instead of piling up textures.</summary>
internal static class VideoPictures
{
    public static Picture? Refresh(ref Picture? picture, DecodedPicture? decoded, string name)
    {
        if (decoded is null) return picture;
        if (picture is null || picture.Width != decoded.Width || picture.Height != decoded.Height)
        {
            picture = new Picture(name, decoded.Width, decoded.Height, decoded.Rgba);
            return picture;
        }
        decoded.Rgba.CopyTo(picture.Pixels, 0);
        picture.MarkChanged();
        return picture;
    }
}
