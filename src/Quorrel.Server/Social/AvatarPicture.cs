using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;

namespace Quorrel.Server.Social;

/// <summary>The stand-in network's profile pictures: a PNG with a 5×5 mirrored pattern in a colour drawn from the user id.</summary>
public static class AvatarPicture
{
    public static byte[] Png(string userId, int size)
    {
        var seed = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        byte[] colour = [(byte)(64 + seed[0] % 160), (byte)(64 + seed[1] % 160), (byte)(64 + seed[2] % 160)];
        var cell = Math.Max(1, size / 5);
        var raw = new byte[size * (1 + size * 3)];
        for (var y = 0; y < size; y++)
        {
            var row = y * (1 + size * 3); // each row starts with filter type 0
            for (var x = 0; x < size; x++)
            {
                var cx = Math.Min(4, x / cell);
                var cy = Math.Min(4, y / cell);
                var on = (seed[3 + cy * 3 + Math.Min(cx, 4 - cx)] & 1) == 1;
                for (var c = 0; c < 3; c++)
                    raw[row + 1 + x * 3 + c] = on ? colour[c] : (byte)240;
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bit depth
        header[9] = 2; // RGB
        WriteChunk(png, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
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
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.HashToUInt32(typeAndData));
        png.Write(number);
    }
}
