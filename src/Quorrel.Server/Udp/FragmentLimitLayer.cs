using System.Buffers.Binary;
using System.Net;
using LiteNetLib.Layers;

namespace Quorrel.Server.Udp;

/// <summary>
/// Drops datagrams that announce a message of more fragments than a client may send, before the transport starts
/// holding its parts. The transport's own limit on fragments counts for what the server sends too (lobby lists of up
/// to 256 KiB), so without this a peer could make the server hold megabytes of parts it will refuse anyway.
/// </summary>
internal sealed class FragmentLimitLayer(int maxFragments) : PacketLayerBase(0)
{
    // The transport's datagram layout: the first byte holds the kind in its low five bits and "fragmented" in its top
    // bit; a fragment's total count is at offset 8; a merged datagram is a row of (16-bit little-endian length, datagram).
    private const int KindMask = 0x1F, FragmentedBit = 0x80, Channeled = 1, Merged = 13, FragmentsTotalOffset = 8;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length > 0 && !Allowed(data.AsSpan(0, length)))
            length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    private bool Allowed(ReadOnlySpan<byte> datagram)
    {
        var kind = datagram[0] & KindMask;
        if (kind == Channeled && (datagram[0] & FragmentedBit) != 0)
            return datagram.Length >= FragmentsTotalOffset + 2 && BinaryPrimitives.ReadUInt16LittleEndian(datagram[FragmentsTotalOffset..]) <= maxFragments;
        if (kind != Merged)
            return true;
        for (var position = 1; position + 2 <= datagram.Length;)
        {
            var size = BinaryPrimitives.ReadUInt16LittleEndian(datagram[position..]);
            position += 2;
            if (size == 0 || position + size > datagram.Length)
                return true; // the transport stops reading a merged datagram here as well
            if (!Allowed(datagram.Slice(position, size)))
                return false;
            position += size;
        }
        return true;
    }
}
