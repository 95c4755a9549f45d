namespace Loom.Content.Bundles;

/// <summary>
/// Layout of a bundle file. All numbers are little-endian.
/// <code>
/// header   magic "LMBF" (4) | version u16 | reserved u16 | entry count u32 | index length u32 | data length u64
/// index    per entry: path length u16 | path UTF-8 | type length u8 | type UTF-8 | offset u64 | length u64
/// data     entry bytes; offsets count from the first data byte
/// padding  anything after the data (cipher block padding) is ignored
/// </code>
/// </summary>
public static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "LMBF"u8;

    public const ushort Version = 1;

    public const int HeaderSize = 24;

    /// <summary>The longest asset path an index can carry, in UTF-8 bytes.</summary>
    public const int MaxPathBytes = ushort.MaxValue;

    /// <summary>The longest type name an index can carry, in UTF-8 bytes.</summary>
    public const int MaxTypeBytes = byte.MaxValue;

    /// <summary>An index larger than this is taken for a broken file rather than allocated.</summary>
    public const int MaxIndexBytes = 64 * 1024 * 1024;
}

/// <summary>One asset inside a bundle: its full path, its type name and where its bytes lie in the data.</summary>
public readonly record struct BundleEntry(string Path, string TypeName, long Offset, long Length);

/// <summary>A bundle file that does not follow the layout.</summary>
public sealed class BundleFormatException(string message) : IOException(message);
