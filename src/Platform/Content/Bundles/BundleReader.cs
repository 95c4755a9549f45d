/*
 * Turns a bundle stream into a table of entries and reads their bytes on demand. Open checks the
 * fixed-size header, then loads the whole index into memory and walks it with one cursor that
 * ReadText and Need keep inside the array. An instance is built only after the last check has
 * passed. ReadBytes later seeks in that same stream, so the stream must stay open while the reader
 * is in use, and reads must not overlap because they share its position.
 */
using System.Buffers.Binary;
using System.Text;

namespace Loom.Content.Bundles;

/// <summary>
/// Reads the index and entries of a bundle. It touches its stream only through
/// <see cref="Stream.Seek"/> from the beginning, <see cref="Stream.Read(byte[], int, int)"/> and
/// <see cref="Stream.Length"/>, so it works over deciphering streams that know no position.
/// The reader does not own the stream.
/// </summary>
public sealed class BundleReader
{
    private readonly Stream stream;
    private readonly Dictionary<string, BundleEntry> entries;
    /// <summary>
    /// Absolute position of the first data byte: header plus index. Entry offsets count from here,
    /// so an index of 100 bytes puts offset 0 at position 124.
    /// </summary>
    private readonly long dataStart;

    private BundleReader(Stream stream, List<BundleEntry> ordered, Dictionary<string, BundleEntry> entries, long dataStart)
    {
        this.stream = stream;
        Entries = ordered;
        this.entries = entries;
        this.dataStart = dataStart;
    }

    /// <summary>The entries in the order the file lists them.</summary>
    public IReadOnlyList<BundleEntry> Entries { get; }

    /// <summary>Reads and checks the header and the index.</summary>
    public static BundleReader Open(Stream stream)
    {
        var length = stream.Length;
        if (length < BundleFormat.HeaderSize)
            throw new BundleFormatException($"bundle too short: {length} bytes");
        var header = new byte[BundleFormat.HeaderSize];
        ReadAt(stream, 0, header);
        if (!header.AsSpan(0, 4).SequenceEqual(BundleFormat.Magic))
            throw new BundleFormatException("not a bundle file (bad magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(4));
        if (version != BundleFormat.Version)
            throw new BundleFormatException($"unsupported bundle version {version}");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(8));
        var indexLength = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(12));
        var dataLength = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(16));
        if (indexLength > BundleFormat.MaxIndexBytes)
            throw new BundleFormatException($"bundle index too large: {indexLength} bytes");
        var dataStart = BundleFormat.HeaderSize + (long)indexLength;
        // The first test keeps length - dataStart from going negative before the cast.
        // Subtracting, rather than adding dataLength, avoids overflow on a huge declared length. A
        // longer file passes, since padding may follow the data.
        if (dataStart > length || dataLength > (ulong)(length - dataStart))
            throw new BundleFormatException($"bundle truncated: needs {dataStart} + {dataLength} bytes, has {length}");

        var index = new byte[indexLength];
        ReadAt(stream, BundleFormat.HeaderSize, index);
        // The count is still unproven here, so it reserves room for at most 4096 entries; the list
        // grows if more really follow.
        var ordered = new List<BundleEntry>((int)Math.Min(count, 4096));
        var entries = new Dictionary<string, BundleEntry>(StringComparer.Ordinal);
        var at = 0;
        for (var i = 0u; i < count; i++)
        {
            var path = ReadText(index, ref at, 2);
            var type = ReadText(index, ref at, 1);
            Need(index, at, 16);
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(index.AsSpan(at));
            var size = BinaryPrimitives.ReadUInt64LittleEndian(index.AsSpan(at + 8));
            at += 16;
            // With 100 data bytes, offset 90 and size 20 fail because only 10 remain, while offset
            // 100 with size 0 passes. Both values are then bounded by the file's length, so the
            // casts to long below lose nothing.
            if (offset > dataLength || size > dataLength - offset)
                throw new BundleFormatException($"entry {path} lies outside the data");
            var entry = new BundleEntry(path, type, (long)offset, (long)size);
            if (!entries.TryAdd(path, entry))
                throw new BundleFormatException($"entry {path} listed twice");
            ordered.Add(entry);
        }
        // The declared count and index length must agree exactly; leftover bytes mean one of them
        // is wrong.
        if (at != index.Length)
            throw new BundleFormatException("bundle index has trailing bytes");
        return new BundleReader(stream, ordered, entries, dataStart);
    }

    public bool TryGetEntry(string path, out BundleEntry entry) => entries.TryGetValue(path, out entry);

    /// <summary>The bytes of one entry.</summary>
    public byte[] ReadBytes(BundleEntry entry)
    {
        // Checked before the cast to int below, which would otherwise cut a larger length short.
        if (entry.Length > Array.MaxLength)
            throw new BundleFormatException($"entry {entry.Path} too large");
        // Every byte is read over (or the read throws), so the array needs no clearing first.
        var bytes = GC.AllocateUninitializedArray<byte>((int)entry.Length);
        ReadAt(stream, dataStart + entry.Offset, bytes);
        return bytes;
    }

    private static void ReadAt(Stream stream, long position, byte[] target)
    {
        stream.Seek(position, SeekOrigin.Begin);
        var done = 0;
        while (done < target.Length)
        {
            // A stream may return fewer bytes than asked, so reading goes on until the target is
            // full. An empty target only seeks.
            var n = stream.Read(target, done, target.Length - done);
            if (n <= 0)
                throw new BundleFormatException($"bundle ends early at {position + done}");
            done += n;
        }
    }

    /// <summary>
    /// Reads a length prefix of one or two bytes, then that many bytes of UTF-8, and leaves the
    /// cursor just past the text. Both steps are checked before they touch the array.
    /// </summary>
    private static string ReadText(byte[] index, ref int at, int lengthBytes)
    {
        Need(index, at, lengthBytes);
        int length = lengthBytes == 2 ? BinaryPrimitives.ReadUInt16LittleEndian(index.AsSpan(at)) : index[at];
        at += lengthBytes;
        Need(index, at, length);
        var text = Encoding.UTF8.GetString(index, at, length);
        at += length;
        return text;
    }

    /// <summary>
    /// Callers advance the cursor only over bytes checked here, so the remainder is never negative.
    /// </summary>
    private static void Need(byte[] index, int at, int count)
    {
        if (count > index.Length - at)
            throw new BundleFormatException("bundle index ends early");
    }
}
