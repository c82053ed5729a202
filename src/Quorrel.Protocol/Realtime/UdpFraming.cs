using System.Buffers.Binary;
using System.Text;

namespace Quorrel.Protocol.Realtime;

/// <summary>
/// What the room service's UDP transport adds to the envelopes: the key a connection request must carry, and the
/// close status and reason that travel in the data of a disconnect (a 16-bit big-endian status, then the reason in
/// UTF-8), as a WebSocket close frame carries them.
/// </summary>
public static class UdpFraming
{
    /// <summary>The connection key of the room service's UDP port; a request with another key is refused.</summary>
    public const string ConnectionKey = "quorrel-rooms/1";

    /// <summary>The status of a refused connection request that may be tried again later (the address's rate was spent).</summary>
    public const int TryAgainLater = 1013;

    /// <summary>Longest close reason in bytes, so the disconnect fits the smallest datagram the transport sends.</summary>
    public const int MaxReasonBytes = 123;

    public static byte[] EncodeClose(int status, string reason)
    {
        var text = Encoding.UTF8.GetBytes(reason);
        var data = new byte[2 + Math.Min(text.Length, MaxReasonBytes)];
        BinaryPrimitives.WriteUInt16BigEndian(data, (ushort)status);
        text.AsSpan(0, data.Length - 2).CopyTo(data.AsSpan(2));
        return data;
    }

    /// <summary>The status and reason of a disconnect's data; null when it holds none (a peer that simply went away).</summary>
    public static (int Status, string Reason)? DecodeClose(ReadOnlySpan<byte> data)
    {
        if (data.Length < 2)
            return null;
        try
        {
            return (BinaryPrimitives.ReadUInt16BigEndian(data), new UTF8Encoding(false, true).GetString(data[2..]));
        }
        catch (DecoderFallbackException)
        {
            return (BinaryPrimitives.ReadUInt16BigEndian(data), "");
        }
    }
}
