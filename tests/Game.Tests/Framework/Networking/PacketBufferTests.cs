/*
 * Checks the packet store and the code that frames packets for sending and unpacks them on
 * receipt. The store keeps packets in lines, blocks of fixed capacity opened as needed, and a
 * fragment id names a block by line and number. On the wire a packet is a 4-byte little-endian
 * length followed by its bytes: PacketSendBuild fills a send block from the store's iterator, and
 * PacketRecvBuild reads such a block back into an IPacketCache. The receiving tests build their
 * blocks by hand and do not depend on the store.
 */
using System.Buffers.Binary;
using Vesk.Networking;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Networking;

public sealed class PacketBufferTests
{
    private static byte[] Filled(int size, byte value) => Enumerable.Repeat(value, size).ToArray();

    [Fact]
    public void Best_fit_reuses_a_freed_block_whole_without_splitting_it()
    {
        // 300 + 200 + 300 take 800 of 1024 bytes and leave 224 at the end.
        var store = new PacketBuffer(1, 1024);
        store.NewBlock(Filled(300, 1));
        store.NewBlock(Filled(200, 2));
        store.NewBlock(Filled(300, 3));
        var line = store.GetLine(0)!;
        Assert.Equal(224, line.FreeBytes);

        // Free the middle block: it is the second queued one.
        var fragOfMiddle = PacketBuffer.MakeFragId(0, 2);
        Assert.True(store.ReleaseFrag(fragOfMiddle));
        Assert.Equal(424, line.FreeBytes);

        // Both the freed 200 bytes and the 224 at the end could hold 150; the tighter one must be
        // chosen.
        var reused = store.AllockBlockFrag(150, out var fragId);
        Assert.Equal(150, reused.Length);
        // Free space falls from 424 by the full 200, not by 150: the spare 50 bytes stay with the
        // block. allocBegin still at 800 shows the end was not used, and the block keeps its
        // number 2.
        Assert.Equal(224, line.FreeBytes);
        Assert.Equal(800, line.allocBegin);
        Assert.Equal(PacketBuffer.MakeFragId(0, 2), fragId);
    }

    /// <summary>
    /// A packet of 777 leaves 223 bytes in a line of 1000, so the second opens line two and the
    /// third finds no room in either.
    /// </summary>
    [Fact]
    public void A_full_store_opens_its_next_line_then_refuses_with_a_log_line()
    {
        using var log = new LogCapture("PacketBuffer 缓冲区无法容纳更多的 packet 777");
        var store = new PacketBuffer(2, 1000);
        Assert.True(store.NewBlock(Filled(777, 1)));
        Assert.Equal(1, store.lineCount);
        Assert.True(store.NewBlock(Filled(777, 2)));
        Assert.Equal(2, store.lineCount);

        Assert.False(store.NewBlock(Filled(777, 3)));
        Assert.Equal(2, store.count);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Fragment_ids_stay_unique_across_lines()
    {
        var store = new PacketBuffer(2, 100);
        // The returned span is the store's own memory: a byte written here is read back through
        // GetFrag. Two blocks of 80 cannot share a line of 100, so the second lands in another
        // line.
        store.AllockBlockFrag(80, out var first)[0] = 0xA1;
        store.AllockBlockFrag(80, out var second)[0] = 0xB2;

        Assert.NotEqual(first, second);
        Assert.Equal(0xB2, store.GetFrag(second)[0]);
        Assert.Equal(0xA1, store.GetFrag(first)[0]);

        Assert.True(store.ReleaseFrag(second));
        Assert.Equal(1, store.count);
        Assert.Equal(0xA1, store.GetFrag(first)[0]);
        Assert.True(store.GetFrag(second).IsEmpty);
        // Releasing an id a second time must return false and leave the other block alone.
        Assert.False(store.ReleaseFrag(second));
    }

    /// <summary>
    /// Emptying the line moves its start back to 0, but the block counter goes on, so the third
    /// block gets number 3 instead of a second 1.
    /// </summary>
    [Fact]
    public void A_line_resets_when_its_last_block_is_freed_and_identities_keep_counting()
    {
        var store = new PacketBuffer(1, 64);
        store.NewBlock(Filled(10, 1));
        store.NewBlock(Filled(10, 2));
        Assert.True(store.Dequeue());
        Assert.True(store.Dequeue());
        Assert.False(store.Dequeue());
        var line = store.GetLine(0)!;
        Assert.Equal(64, line.FreeBytes);
        Assert.Equal(0, line.allocBegin);

        store.AllockBlockFrag(10, out var fragId);
        Assert.Equal(PacketBuffer.MakeFragId(0, 3), fragId);
    }

    [Fact]
    public void ForEach_visits_in_order_leaves_the_queue_and_survives_a_failing_visitor()
    {
        // A fresh marker ties the captured log line to this test's own exception.
        var marker = "visitor-" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture(marker);
        var store = new PacketBuffer();
        store.NewBlock([1]);
        store.NewBlock([2, 2]);
        store.NewBlock([3, 3, 3]);
        var seen = new List<int>();

        store.ForEach<List<int>>((bytes, list) =>
        {
            list.Add(bytes.Length);
            // Thrown after the length is noted, so the list shows that the visit went on to the
            // third packet.
            if (bytes.Length == 2)
                throw new InvalidOperationException(marker);
        }, seen);

        Assert.Equal([1, 2, 3], seen);
        Assert.Equal(3, store.count);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The block holds 262,144 bytes. The first packet takes 200,004 with its header, and the
    /// remaining 62,140 cannot hold 100,004, so the second waits for the next call.
    /// </summary>
    [Fact]
    public void A_packet_that_does_not_fit_the_rest_of_a_send_block_goes_in_the_next_batch()
    {
        var store = new PacketBuffer(2, ClientChannel.BUFFER_SIZE);
        store.NewBlock(Filled(200_000, 1));
        store.NewBlock(Filled(100_000, 2));
        store.NewBlock(Filled(50, 3));
        var block = new byte[ClientChannel.BUFFER_SIZE];
        // Passed by reference, so the second call continues where the first stopped.
        var it = store.NewIt();

        var first = PacketSendBuild.WritePackets(block, block.Length, ref it);
        Assert.Equal(200_004, first);
        Assert.Equal(200_000, BinaryPrimitives.ReadInt32LittleEndian(block));

        var second = PacketSendBuild.WritePackets(block, block.Length, ref it);
        // The batch starts again at the front of the block: 100,004 bytes, then 54 for the packet
        // of 50.
        Assert.Equal(100_004 + 54, second);
        Assert.Equal(100_000, BinaryPrimitives.ReadInt32LittleEndian(block));
        Assert.Equal(2, block[4]);
        Assert.Equal(50, BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(100_004)));
        Assert.Equal(3, block[100_008]);

        Assert.Equal(0, PacketSendBuild.WritePackets(block, block.Length, ref it));
        // Unlike ForEach, writing through this iterator takes the packets out of the store.
        Assert.Equal(0, store.count);
    }
}

public sealed class PacketRecvBuildTests
{
    private sealed class Sink : IPacketCache
    {
        public readonly List<byte[]> Packets = new();

        /// <summary>
        /// The span is valid only during the call, so the bytes are copied to be checked later.
        /// </summary>
        public void CachePacket(ReadOnlySpan<byte> payload) => Packets.Add(payload.ToArray());
    }

    /// <summary>
    /// Lays the pieces end to end in a block of full size. The rest stays zero, and the count given
    /// to ReadPackets decides how much of it has been received.
    /// </summary>
    private static byte[] Block(params byte[][] pieces)
    {
        var block = new byte[ClientChannel.BUFFER_SIZE];
        var at = 0;
        foreach (var piece in pieces)
        {
            piece.CopyTo(block, at);
            at += piece.Length;
        }
        return block;
    }

    private static byte[] Header(int length)
    {
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, length);
        return header;
    }

    [Fact]
    public void Five_bytes_behind_their_length_make_one_packet()
    {
        var sink = new Sink();
        var block = Block([0x05, 0, 0, 0], [1, 2, 3, 4, 5]);

        var (ok, consumed) = PacketRecvBuild.ReadPackets(block, 9, sink);

        Assert.True(ok);
        Assert.Equal(9, consumed);
        Assert.Equal([1, 2, 3, 4, 5], Assert.Single(sink.Packets));
    }

    /// <summary>
    /// 262,141 plus its 4-byte header is one byte more than the block. For the last three values,
    /// adding 4 overflows an int and turns negative, so a plain sum compared with the block size
    /// would let them through.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(262_141)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 3)]
    [InlineData(int.MaxValue - 2)]
    public void A_length_that_is_not_positive_or_does_not_fit_the_block_is_corrupt(int length)
    {
        var sink = new Sink();
        var block = Block(Header(length), [9, 9, 9, 9]);

        var (ok, consumed) = PacketRecvBuild.ReadPackets(block, 8, sink);

        Assert.False(ok);
        Assert.Equal(0, consumed);
        Assert.Empty(sink.Packets);
    }

    /// <summary>
    /// The upper limit itself: 4 + 262,140 = 262,144, exactly the block.
    /// </summary>
    [Fact]
    public void The_longest_packet_fills_the_whole_block()
    {
        var sink = new Sink();
        var block = Block(Header(262_140));

        var (ok, consumed) = PacketRecvBuild.ReadPackets(block, block.Length, sink);

        Assert.True(ok);
        Assert.Equal(block.Length, consumed);
        Assert.Equal(262_140, Assert.Single(sink.Packets).Length);
    }

    /// <summary>
    /// Cases: a header alone, part of a header, and a header with 3 of its 5 bytes. The whole
    /// packet is present in the block, so only the available count can hold it back. Waiting is
    /// reported as ok with nothing consumed.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    [InlineData(7)]
    public void An_incomplete_packet_waits_for_more_bytes(int available)
    {
        var sink = new Sink();
        var block = Block(Header(5), [1, 2, 3, 4, 5]);

        var (ok, consumed) = PacketRecvBuild.ReadPackets(block, available, sink);

        Assert.True(ok);
        Assert.Equal(0, consumed);
        Assert.Empty(sink.Packets);
    }

    [Fact]
    public void Several_packets_in_one_read_come_out_in_order_and_a_partial_tail_stays()
    {
        var sink = new Sink();
        var block = Block(Header(1), [7], Header(2), [8, 8], Header(3), [9, 9, 9], Header(10), [1, 2]);

        // The complete packets take 5 + 6 + 7 = 18 bytes. The last 6 are a header announcing 10
        // bytes and just 2 of them, so they are left unconsumed for the next read.
        var (ok, consumed) = PacketRecvBuild.ReadPackets(block, 5 + 6 + 7 + 6, sink);

        Assert.True(ok);
        Assert.Equal(18, consumed);
        Assert.Equal([[7], [8, 8], [9, 9, 9]], sink.Packets);
    }
}
