using StbImageSharp;
using StbImageWriteSharp;

namespace Quorrel.Client.Voice;

/// <summary>Video frames as JPEG pictures.</summary>
public static class VideoCodec
{
    public static byte[] Encode(byte[] rgba, int width, int height, int quality = VideoFormat.JpegQuality)
    {
        using var output = new MemoryStream(4096);
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, quality);
        return output.ToArray();
    }

    /// <summary>
    /// Decodes a peer's picture into RGBA; null when it is no picture or larger than <see cref="VideoFormat.MaxDecodedSide"/>
    /// on a side (checked from the header first, so a few bytes cannot make the decoder allocate gigabytes).
    /// </summary>
    public static DecodedPicture? Decode(ReadOnlySpan<byte> jpeg)
    {
        var bytes = jpeg.ToArray();
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                if (ImageInfo.FromStream(header) is not { } info
                    || info.Width is <= 0 or > VideoFormat.MaxDecodedSide || info.Height is <= 0 or > VideoFormat.MaxDecodedSide)
                    return null;
            }
            var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new DecodedPicture(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            return null;
        }
    }
}

/// <summary>An RGBA picture as decoded off the network, before it is handed to the main loop.</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Rgba);
