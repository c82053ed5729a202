using System.Buffers.Binary;

namespace Quorrel.Protocol.Media;

/// <summary>What a media record carries.</summary>
public enum MediaKind : byte
{
    /// <summary>One Opus packet of 20 ms, 48 kHz, mono.</summary>
    Audio = 1,
    /// <summary>One JPEG picture.</summary>
    Video = 2,
}

/// <summary>
/// The binary layout of media. A binary WebSocket message holds one or more records back to back; each record is
/// a big-endian u16 length (of the rest of the record), then kind (u8), the sender's numeric id (u32; the server
/// writes it, a client sends 0), a sequence number per kind and sender (u32), the capture time in milliseconds
/// on the sender's clock (u32, wrapping) and the payload.
/// </summary>
public static class MediaRecord
{
    public const int LengthBytes = 2;
    /// <summary>Bytes after the length and before the payload: kind, uid, sequence, capture time.</summary>
    public const int HeaderBytes = 13;
    public const int UidOffset = LengthBytes + 1;
    public const int MaxPayloadBytes = ushort.MaxValue - HeaderBytes;

    /// <summary>One whole record (length prefix included) with uid 0.</summary>
    public static byte[] Encode(MediaKind kind, uint sequence, uint captureMilliseconds, ReadOnlySpan<byte> payload)
    {
        if (payload.Length > MaxPayloadBytes) throw new ArgumentException($"A media payload has at most {MaxPayloadBytes} bytes.", nameof(payload));
        var record = new byte[LengthBytes + HeaderBytes + payload.Length];
        BinaryPrimitives.WriteUInt16BigEndian(record, (ushort)(HeaderBytes + payload.Length));
        record[LengthBytes] = (byte)kind;
        BinaryPrimitives.WriteUInt32BigEndian(record.AsSpan(LengthBytes + 5), sequence);
        BinaryPrimitives.WriteUInt32BigEndian(record.AsSpan(LengthBytes + 9), captureMilliseconds);
        payload.CopyTo(record.AsSpan(LengthBytes + HeaderBytes));
        return record;
    }

    /// <summary>Writes the sender's id into a whole record.</summary>
    public static void StampSender(Span<byte> record, uint uid) => BinaryPrimitives.WriteUInt32BigEndian(record[UidOffset..], uid);

    /// <summary>
    /// Splits a binary message into whole records (each with its length prefix). False, with what is wrong, when a
    /// record is shorter than its header or runs past the end of the message.
    /// </summary>
    public static bool TryNext(ReadOnlySpan<byte> message, ref int offset, out ReadOnlySpan<byte> record, out string? problem)
    {
        record = default;
        problem = null;
        if (offset >= message.Length) return false;
        if (message.Length - offset < LengthBytes + HeaderBytes)
        {
            problem = "A media record is shorter than its header.";
            return false;
        }
        var length = BinaryPrimitives.ReadUInt16BigEndian(message[offset..]);
        if (length < HeaderBytes || offset + LengthBytes + length > message.Length)
        {
            problem = "A media record's length does not match the message.";
            return false;
        }
        record = message.Slice(offset, LengthBytes + length);
        offset += LengthBytes + length;
        return true;
    }

    public static MediaKind KindOf(ReadOnlySpan<byte> record) => (MediaKind)record[LengthBytes];
    public static uint UidOf(ReadOnlySpan<byte> record) => BinaryPrimitives.ReadUInt32BigEndian(record[UidOffset..]);
    public static uint SequenceOf(ReadOnlySpan<byte> record) => BinaryPrimitives.ReadUInt32BigEndian(record[(LengthBytes + 5)..]);
    public static uint CaptureTimeOf(ReadOnlySpan<byte> record) => BinaryPrimitives.ReadUInt32BigEndian(record[(LengthBytes + 9)..]);
    public static ReadOnlySpan<byte> PayloadOf(ReadOnlySpan<byte> record) => record[(LengthBytes + HeaderBytes)..];
}
