using System.Buffers;
using System.Globalization;
using Vesk.Debug;
using Vesk.Threading;

namespace Vesk.Networking;

/// <summary>
/// A first-in, first-out store of packets kept in a few preallocated byte lines with a best-fit block
/// allocator. Not thread-safe: its owner guards it. Fragment ids are unique within the store: the line's
/// index sits in the high 32 bits, the block's identity within the line in the low ones.
/// </summary>
public sealed class PacketBuffer
{
    public const int DEFAULT_MEMORY_SIZE_IN_LINE = 1024;

    /// <summary>One queued packet: the line holding its bytes and its block there.</summary>
    public readonly struct BlockInLine
    {
        public readonly Line line_;
        public readonly int lineIndex_;
        public readonly int fragId_;
        internal readonly Line.BlockInfo block;

        internal BlockInLine(Line line, int lineIndex, Line.BlockInfo block)
        {
            line_ = line;
            lineIndex_ = lineIndex;
            fragId_ = block.identity_;
            this.block = block;
        }

        /// <summary>The fragment id of this block within its store.</summary>
        public long storeFragId => MakeFragId(lineIndex_, fragId_);

        public ReadOnlySpan<byte> bytes => line_.Bytes(block);
    }

    /// <summary>Walks a store, oldest packet first, taking each packet off as it is copied out.</summary>
    public struct PacketIt
    {
        public readonly PacketBuffer buf_;

        internal PacketIt(PacketBuffer store) => buf_ = store;

        /// <summary>
        /// Copies the oldest packet into <paramref name="to"/> and takes it off the queue, but only when it
        /// fits; a packet that does not fit stays first for the next call. Returns the bytes copied.
        /// </summary>
        public int Populate(Span<byte> to)
        {
            if (buf_ is null || buf_.blockQueue.Count == 0)
                return 0;
            var first = buf_.blockQueue.Peek();
            var bytes = first.bytes;
            if (bytes.Length > to.Length)
                return 0;
            var size = bytes.Length;
            bytes.CopyTo(to);
            buf_.Dequeue();
            return size;
        }
    }

    /// <summary>One preallocated byte line with its block list in address order.</summary>
    public sealed class Line
    {
        /// <summary>A reserved part of the line.</summary>
        public sealed class BlockInfo
        {
            public int from_;
            public int len_;
            public int identity_;
            public int loadSize;
            public bool used_;
            public BlockInfo? prev_;
            public BlockInfo? next_;

            internal void Clear()
            {
                from_ = 0;
                len_ = 0;
                identity_ = 0;
                loadSize = 0;
                used_ = false;
                prev_ = null;
                next_ = null;
            }
        }

        private readonly int maxSizeValue;
        private readonly byte[] buf;
        private int freeValue;
        private int allocBeginValue;
        private readonly RecordPool<BlockInfo> pool = new(() => new BlockInfo());
        private int identitySeed;
        private BlockInfo? fragNodeHead;
        private BlockInfo? fragNodeTail;

        public Line(int maxSize)
        {
            maxSizeValue = maxSize;
            buf = new byte[maxSize];
            freeValue = maxSize;
        }

        public int maxSize => maxSizeValue;
        public int FreeBytes => freeValue;
        public int allocBegin => allocBeginValue;

        /// <summary>Reserves <paramref name="size"/> bytes; null when the line cannot hold them.</summary>
        internal BlockInfo? Alloc(int size)
        {
            if (size <= 0 || freeValue < size)
                return null;
            BlockInfo? best = null;
            for (var node = fragNodeHead; node is not null; node = node.next_)
            {
                if (!node.used_ && node.len_ >= size && (best is null || node.len_ < best.len_))
                    best = node;
            }
            if (best is null)
            {
                if (allocBeginValue + size > maxSizeValue)
                    return null;
                // Blocks come back to the pool only through Reset, which clears them.
                best = pool.Get();
                best.from_ = allocBeginValue;
                best.len_ = size;
                best.identity_ = unchecked(++identitySeed);
                if (best.identity_ <= 0)
                    best.identity_ = identitySeed = 1;
                best.prev_ = fragNodeTail;
                if (fragNodeTail is null)
                    fragNodeHead = best;
                else
                    fragNodeTail.next_ = best;
                fragNodeTail = best;
                allocBeginValue += size;
            }
            best.used_ = true;
            best.loadSize = size;
            freeValue -= best.len_;
            return best;
        }

        /// <summary>Frees the used block with this identity.</summary>
        public bool Free(int identity)
        {
            var block = Find(identity);
            if (block is null)
                return false;
            Free(block);
            return true;
        }

        internal void Free(BlockInfo block)
        {
            if (!block.used_)
                return;
            block.used_ = false;
            block.loadSize = 0;
            freeValue += block.len_;
            if (freeValue >= maxSizeValue)
                Reset();
        }

        internal BlockInfo? Find(int identity)
        {
            for (var node = fragNodeHead; node is not null; node = node.next_)
            {
                if (node.used_ && node.identity_ == identity)
                    return node;
            }
            return null;
        }

        internal Span<byte> Bytes(BlockInfo block) => buf.AsSpan(block.from_, block.loadSize);

        /// <summary>Forgets every block; identities keep counting up.</summary>
        public void Reset()
        {
            var node = fragNodeHead;
            while (node is not null)
            {
                var next = node.next_;
                node.Clear();
                pool.Release(node);
                node = next;
            }
            fragNodeHead = null;
            fragNodeTail = null;
            freeValue = maxSizeValue;
            allocBeginValue = 0;
        }
    }

    /// <summary>The queued blocks in arrival order; the middle can be taken out too.</summary>
    private sealed class BlockQueue
    {
        private BlockInLine[] items = new BlockInLine[16];
        private int head;
        private int count;

        public int Count => count;

        public void Enqueue(BlockInLine item)
        {
            if (count == items.Length)
            {
                var grown = new BlockInLine[items.Length * 2];
                for (var i = 0; i < count; i++)
                    grown[i] = items[(head + i) % items.Length];
                items = grown;
                head = 0;
            }
            items[(head + count) % items.Length] = item;
            count++;
        }

        public BlockInLine Peek() => items[head];

        public BlockInLine this[int index] => items[(head + index) % items.Length];

        public BlockInLine Dequeue()
        {
            var item = items[head];
            items[head] = default;
            head = (head + 1) % items.Length;
            count--;
            return item;
        }

        public void RemoveAt(int index)
        {
            for (var i = index; i < count - 1; i++)
                items[(head + i) % items.Length] = items[(head + i + 1) % items.Length];
            items[(head + count - 1) % items.Length] = default;
            count--;
        }

        public void Clear()
        {
            Array.Clear(items);
            head = 0;
            count = 0;
        }
    }

    private readonly Line?[] lines;
    private int lineCountValue;
    private readonly int maxLineCount;
    private readonly int memorySizeInLine;
    private readonly BlockQueue blockQueue = new();

    public PacketBuffer() : this(1, DEFAULT_MEMORY_SIZE_IN_LINE)
    {
    }

    public PacketBuffer(int lineCount, int sizeInLine)
    {
        maxLineCount = lineCount < 2 ? 1 : lineCount;
        memorySizeInLine = sizeInLine <= 0 ? DEFAULT_MEMORY_SIZE_IN_LINE : sizeInLine;
        lines = new Line?[maxLineCount];
        lines[0] = new Line(memorySizeInLine);
        lineCountValue = 1;
    }

    /// <summary>Queued packets.</summary>
    public int count => blockQueue.Count;

    public int lineCount => lineCountValue;

    public Line? GetLine(int index) => index >= 0 && index < lineCountValue ? lines[index] : null;

    public static long MakeFragId(int lineIndex, int identity) => ((long)lineIndex << 32) | (uint)identity;

    /// <summary>Stores a copy of <paramref name="data"/>; false (with a log line) when it does not fit.</summary>
    public bool NewBlock(ReadOnlySpan<byte> data)
    {
        var target = AllockBlockFrag(data.Length, out var fragId);
        if (fragId == 0)
            return false;
        data.CopyTo(target);
        return true;
    }

    public Span<byte> AllocBlock(int size) => AllockBlockFrag(size, out _);

    /// <summary>Reserves and queues a block of <paramref name="size"/> bytes; an empty range and id 0 on failure.</summary>
    public Span<byte> AllockBlockFrag(int size, out long fragId)
    {
        fragId = 0;
        if (size <= 0)
            return Span<byte>.Empty;
        for (var i = 0; i < lineCountValue; i++)
        {
            var line = lines[i]!;
            if (line.FreeBytes < size)
                continue;
            var block = line.Alloc(size);
            if (block is not null)
                return Queue(line, i, block, out fragId);
        }
        if (lineCountValue < maxLineCount)
        {
            var index = lineCountValue;
            var line = new Line(memorySizeInLine);
            lines[index] = line;
            lineCountValue++;
            var block = line.Alloc(size);
            if (block is not null)
                return Queue(line, index, block, out fragId);
        }
        LogFile.get.LogError(string.Format(CultureInfo.InvariantCulture,
            "PacketBuffer 缓冲区无法容纳更多的 packet {0}", size));
        return Span<byte>.Empty;
    }

    public void Clear()
    {
        blockQueue.Clear();
        for (var i = 0; i < lineCountValue; i++)
            lines[i]!.Reset();
    }

    public PacketIt NewIt() => new(this);

    /// <summary>Takes the oldest packet off the queue and frees it.</summary>
    public bool Dequeue()
    {
        if (blockQueue.Count == 0)
            return false;
        var item = blockQueue.Dequeue();
        item.line_.Free(item.block);
        return true;
    }

    /// <summary>The bytes of the queued block with this fragment id; empty when there is none.</summary>
    public ReadOnlySpan<byte> GetFrag(long fragId)
    {
        var index = IndexOf(fragId);
        return index < 0 ? ReadOnlySpan<byte>.Empty : blockQueue[index].bytes;
    }

    /// <summary>Takes the block with this fragment id out of the queue and frees it.</summary>
    public bool ReleaseFrag(long fragId)
    {
        var index = IndexOf(fragId);
        if (index < 0)
            return false;
        var item = blockQueue[index];
        blockQueue.RemoveAt(index);
        item.line_.Free(item.block);
        return true;
    }

    /// <summary>Calls the visitor with every queued packet in order; the queue stays as it was.</summary>
    public void ForEach<TArg>(ReadOnlySpanAction<byte, TArg> visitor, TArg p1)
    {
        for (var i = 0; i < blockQueue.Count; i++)
        {
            try
            {
                visitor(blockQueue[i].bytes, p1);
            }
            catch (Exception e)
            {
                LogFile.get.LogError(e.ToString());
            }
        }
    }

    private Span<byte> Queue(Line line, int lineIndex, Line.BlockInfo block, out long fragId)
    {
        var item = new BlockInLine(line, lineIndex, block);
        blockQueue.Enqueue(item);
        fragId = item.storeFragId;
        return line.Bytes(block);
    }

    private int IndexOf(long fragId)
    {
        var lineIndex = (int)(fragId >> 32);
        var identity = (int)(fragId & 0xFFFFFFFF);
        for (var i = 0; i < blockQueue.Count; i++)
        {
            var item = blockQueue[i];
            if (item.lineIndex_ == lineIndex && item.fragId_ == identity)
                return i;
        }
        return -1;
    }
}
