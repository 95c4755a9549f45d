using System.Buffers.Binary;

namespace Vesk.Networking;

/// <summary>Where parsed packets go.</summary>
public interface IPacketCache
{
    void CachePacket(ReadOnlySpan<byte> payload);
}

/// <summary>
/// Cuts received bytes into packets: each is a 32-bit little-endian length L followed by L bytes, with
/// 1 ≤ L and L + 4 within the receive block.
/// </summary>
public static class PacketRecvBuild
{
    public const int SIZE_PACKET_HEADER = 4;

    /// <summary>
    /// Parses the first <paramref name="size"/> bytes of <paramref name="buf"/>. Returns whether the framing
    /// is sound and how many bytes whole packets took; an incomplete tail waits for more data.
    /// </summary>
    public static (bool ok, int consumed) ReadPackets(byte[] buf, int size, IPacketCache channel)
    {
        var offset = 0;
        var limit = Math.Min(size, buf.Length);
        while (limit - offset > SIZE_PACKET_HEADER)
        {
            var length = BinaryPrimitives.ReadInt32LittleEndian(buf.AsSpan(offset, SIZE_PACKET_HEADER));
            // The length comes from the peer: compare without adding to it, so no value can wrap around.
            if (length <= 0 || length > buf.Length - SIZE_PACKET_HEADER)
                return (false, 0);
            if (limit - offset - SIZE_PACKET_HEADER < length)
                break;
            channel.CachePacket(buf.AsSpan(offset + SIZE_PACKET_HEADER, length));
            offset += SIZE_PACKET_HEADER + length;
        }
        return (true, offset);
    }
}

/// <summary>Packs queued packets, each behind its length, into one send block.</summary>
public static class PacketSendBuild
{
    /// <summary>Fills <paramref name="buf"/> up to <paramref name="len"/> bytes; returns the bytes written.</summary>
    public static int WritePackets(byte[] buf, int len, ref PacketBuffer.PacketIt it)
    {
        var offset = 0;
        var limit = Math.Min(len, buf.Length);
        while (limit - offset > PacketRecvBuild.SIZE_PACKET_HEADER)
        {
            var payloadAt = offset + PacketRecvBuild.SIZE_PACKET_HEADER;
            var size = it.Populate(buf.AsSpan(payloadAt, limit - payloadAt));
            if (size == 0)
                break;
            BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(offset, PacketRecvBuild.SIZE_PACKET_HEADER), size);
            offset = payloadAt + size;
        }
        return offset;
    }
}
