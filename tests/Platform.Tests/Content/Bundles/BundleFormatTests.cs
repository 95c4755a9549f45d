/*
 * Checks the bundle format from both sides: BundleWriter produces the bytes, and BundleReader.Open
 * has to list and return them unchanged or refuse them. Damaged bundles are made by editing or
 * cutting a valid sample, and each must fail at Open with a BundleFormatException, before an entry
 * is read. Reading goes through PositionlessStream, whose short reads make the reader loop for
 * anything longer than a few bytes.
 */
using System.Buffers.Binary;
using System.Text;
using Loom.Content;
using Xunit;
using Loom.Content.Bundles;

namespace Loom.Tests.Content.Bundles;

public class BundleFormatTests
{
    /// <summary>
    /// Covers multi-byte text, an entry of zero length, and 300 bytes whose values start again at 0
    /// after 255.
    /// </summary>
    private static byte[] Sample() => new BundleWriter()
        .Add("Assets/A/intro.txt", AssetTypes.Text, Encoding.UTF8.GetBytes("灯笼在雾里"))
        .Add("Assets/A/empty.bin", AssetTypes.Bytes, [])
        .Add("Assets/A/blob.bin", AssetTypes.Bytes, Enumerable.Range(0, 300).Select(i => (byte)i).ToArray())
        .ToArray();

    [Fact]
    public void Round_trip_through_a_stream_without_position_keeps_order_types_and_bytes()
    {
        var reader = BundleReader.Open(new PositionlessStream(Sample()));

        Assert.Equal(["Assets/A/intro.txt", "Assets/A/empty.bin", "Assets/A/blob.bin"], reader.Entries.Select(e => e.Path));
        Assert.Equal([AssetTypes.Text, AssetTypes.Bytes, AssetTypes.Bytes], reader.Entries.Select(e => e.TypeName));
        Assert.True(reader.TryGetEntry("Assets/A/blob.bin", out var blob));
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (byte)i), reader.ReadBytes(blob));
        Assert.True(reader.TryGetEntry("Assets/A/intro.txt", out var intro));
        Assert.Equal("灯笼在雾里", Encoding.UTF8.GetString(reader.ReadBytes(intro)));
        Assert.True(reader.TryGetEntry("Assets/A/empty.bin", out var empty));
        Assert.Empty(reader.ReadBytes(empty));
        Assert.False(reader.TryGetEntry("Assets/A/missing.bin", out _));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(4096)]
    public void Trailing_pad_bytes_are_ignored(int pad)
    {
        // Padding follows the real content, so the reader cannot take the stream's length as the
        // bundle's end.
        var padded = Sample().Concat(Enumerable.Repeat((byte)0xAB, pad)).ToArray();
        var reader = BundleReader.Open(new PositionlessStream(padded));
        Assert.True(reader.TryGetEntry("Assets/A/blob.bin", out var blob));
        // The last byte is 299 - 256 = 43; the constant cast compiles only inside unchecked.
        Assert.Equal(unchecked((byte)299), reader.ReadBytes(blob)[^1]);
        Assert.Equal(3, reader.Entries.Count);
    }

    /// <summary>
    /// Each case changes one thing in the sample, which holds three entries, so counts of 4 and 2
    /// are both wrong. Edits happen in place, which is fine because Sample builds a new array on
    /// each call.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Broken => new()
    {
        { "bad magic", b => { b[0] = (byte)'X'; return b; } },
        { "unknown version", b => { BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), 9); return b; } },
        { "data cut short", b => b[..^10] },
        { "header only", b => b[..BundleFormat.HeaderSize] },
        { "shorter than a header", b => b[..10] },
        { "entry count too high", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 4); return b; } },
        { "entry count too low", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 2); return b; } },
        { "index length past the file", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(12), 1_000_000); return b; } },
        { "entry outside the data", b => { BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(16), 5); return b; } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_are_refused_with_a_format_error(string label, Func<byte[], byte[]> breakIt)
    {
        var broken = breakIt(Sample());
        var error = Assert.Throws<BundleFormatException>(() => BundleReader.Open(new PositionlessStream(broken)));
        // The label is the failure message, so it names the case that broke.
        Assert.False(string.IsNullOrEmpty(error.Message), label);
    }

    [Fact]
    public void A_path_listed_twice_is_refused_by_writer_and_reader()
    {
        var writer = new BundleWriter().Add("a.txt", AssetTypes.Text, [1]);
        Assert.Throws<ArgumentException>(() => writer.Add("a.txt", AssetTypes.Text, [2]));

        // Hand-made file whose index names one path twice.
        var one = new BundleWriter().Add("a.txt", AssetTypes.Text, [1]).Add("b.txt", AssetTypes.Text, [2]).ToArray();
        // ASCII decoding turns each byte into one character, so the text index is also the byte
        // offset.
        var at = Encoding.ASCII.GetString(one).IndexOf("b.txt", StringComparison.Ordinal);
        // The new name has the same length, so sizes and offsets stay valid and only the duplicate
        // can cause the refusal.
        one[at] = (byte)'a';
        Assert.Throws<BundleFormatException>(() => BundleReader.Open(new PositionlessStream(one)));
    }
}
