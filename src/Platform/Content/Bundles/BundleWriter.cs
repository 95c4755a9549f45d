/*
 * Gathers entries in memory and writes them as header, index and data, in the order they were
 * added. WriteTo builds the index first because the header, which comes before it, carries its
 * length and the total data size. Writing leaves the entries in place, so it can be repeated.
 */
using System.Buffers.Binary;
using System.Text;

namespace Loom.Content.Bundles;

/// <summary>Collects entries and writes them as one bundle file.</summary>
public sealed class BundleWriter
{
    private readonly List<(string Path, string TypeName, byte[] Bytes)> entries = [];
    /// <summary>
    /// Compared ordinally, as the reader does, so paths that differ only in case are separate
    /// entries.
    /// </summary>
    private readonly HashSet<string> paths = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    public BundleWriter Add(string path, string typeName, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        // Counts encoded bytes, not characters, because the prefix holds bytes; WriteText relies
        // on this limit when it narrows the length.
        if (Encoding.UTF8.GetByteCount(path) > BundleFormat.MaxPathBytes)
            throw new ArgumentException("asset path too long: " + path, nameof(path));
        if (Encoding.UTF8.GetByteCount(typeName) > BundleFormat.MaxTypeBytes)
            throw new ArgumentException("type name too long: " + typeName, nameof(typeName));
        // Comes after the other checks, so a rejected entry does not leave its path reserved.
        if (!paths.Add(path))
            throw new ArgumentException("asset path added twice: " + path, nameof(path));
        // Keeps the caller's array without copying it; changes made before WriteTo end up in the
        // file.
        entries.Add((path, typeName, bytes));
        return this;
    }

    /// <summary>The whole file.</summary>
    public byte[] ToArray()
    {
        using var memory = new MemoryStream();
        WriteTo(memory);
        return memory.ToArray();
    }

    public void WriteTo(Stream output)
    {
        using var index = new MemoryStream();
        Span<byte> number = stackalloc byte[8];
        long offset = 0;
        foreach (var (path, type, bytes) in entries)
        {
            WriteText(index, path, 2);
            WriteText(index, type, 1);
            BinaryPrimitives.WriteUInt64LittleEndian(number, (ulong)offset);
            index.Write(number);
            BinaryPrimitives.WriteUInt64LittleEndian(number, (ulong)bytes.LongLength);
            index.Write(number);
            // Sizes 10, 0 and 5 give offsets 0, 10 and 10, and the final 15 becomes the header's
            // data length. The data loop below must keep this same order.
            offset += bytes.LongLength;
        }
        // Tested before the first write, so an oversized index leaves the output untouched.
        if (index.Length > BundleFormat.MaxIndexBytes)
            throw new InvalidOperationException("bundle index too large");

        // A new array is zeroed, which leaves the reserved field at bytes 6 and 7 as zero.
        var header = new byte[BundleFormat.HeaderSize];
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(8), (uint)entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), (uint)index.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(16), (ulong)offset);
        output.Write(header);
        // CopyTo starts at the current position, which is the end after writing; without the
        // rewind no index would be copied.
        index.Position = 0;
        index.CopyTo(output);
        foreach (var entry in entries)
            output.Write(entry.Bytes);
    }

    private static void WriteText(Stream index, string text, int lengthBytes)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (lengthBytes == 2)
        {
            Span<byte> length = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)bytes.Length);
            index.Write(length);
        }
        else
        {
            index.WriteByte((byte)bytes.Length);
        }
        index.Write(bytes);
    }
}
