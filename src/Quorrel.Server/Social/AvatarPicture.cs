/*
 * Paints from a hash of the user id, so an id gets the same picture each time at a given size.
 */
using System.Security.Cryptography;
using System.Text;
using Quorrel.Server.Http;

namespace Quorrel.Server.Social;

/// <summary>The stand-in network's profile pictures: a PNG with a 5×5 mirrored pattern in a colour drawn from the user id.</summary>
public static class AvatarPicture
{
    public static byte[] Png(string userId, int size)
    {
        var seed = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        byte[] colour = [(byte)(64 + seed[0] % 160), (byte)(64 + seed[1] % 160), (byte)(64 + seed[2] % 160)];
        var cell = Math.Max(1, size / 5);
        var rgb = new byte[size * size * 3];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // At size 64 a cell is 12 pixels; x from 60 would give column 5, so the clamp
                // widens column 4.
                var cx = Math.Min(4, x / cell);
                var cy = Math.Min(4, y / cell);
                // Columns 3 and 4 reuse the bytes of 1 and 0; the highest index is 3 + 12 + 2 = 17
                // of 32 bytes.
                var on = (seed[3 + cy * 3 + Math.Min(cx, 4 - cx)] & 1) == 1;
                for (var c = 0; c < 3; c++)
                    rgb[(y * size + x) * 3 + c] = on ? colour[c] : (byte)240;
            }
        }
        return PngEncoder.Rgb(size, size, rgb);
    }
}
