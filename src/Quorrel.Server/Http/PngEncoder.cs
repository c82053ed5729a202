/*
 * Builds a PNG in memory from raw RGB bytes. Rgb checks the size, puts a filter byte before each
 * row, then writes the signature and the IHDR, IDAT and IEND chunks in the order the format
 * requires. WriteChunk frames each chunk with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Quorrel.Server.Http;

/// <summary>Writes 8-bit RGB pictures as PNG files, for the pictures the server generates.</summary>
public static class PngEncoder
{
    /// <summary>A PNG of <paramref name="rgb"/>: rows top first, three bytes a pixel.</summary>
    public static byte[] Rgb(int width, int height, ReadOnlySpan<byte> rgb)
    {
        var stride = width * 3;
        if (width <= 0 || height <= 0 || rgb.Length != stride * height)
            throw new ArgumentException("The pixel data does not match the size.", nameof(rgb));
        // Each row starts with its filter type, 0 (none).
        var raw = new byte[height * (1 + stride)];
        // The extra 1 skips the row's filter byte, which stays 0: at width 2 the stride is 6, so
        // row 1 goes from offset 6 to offset 8.
        for (var y = 0; y < height; y++) rgb.Slice(y * stride, stride).CopyTo(raw.AsSpan(y * (1 + stride) + 1));

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 2; // RGB
        WriteChunk(png, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // Disposing the zlib stream writes out its last data, so this block must end before
            // ToArray.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
                zlib.Write(raw);
            WriteChunk(png, "IDAT", compressed.ToArray());
        }
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        // The checksum covers the type and the data but not the length, hence the joined array.
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.HashToUInt32(typeAndData));
        png.Write(number);
    }
}
