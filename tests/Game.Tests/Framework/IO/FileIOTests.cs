/*
 * Checks the FileIO helpers against real files in a temporary folder: whole-file reads, in-place
 * row flips of image data, hex text, MD5 digests, folder creation and random fills. Failures are
 * told apart by their result and by the static Log: LoadFileRaw answers null and logs nothing,
 * GenMD5 answers an empty string and logs an error, and FlipImageY throws. The constructor
 * therefore clears the log before each test.
 */
using Vesk.IO;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.IO;

[Collection(WorldCollection.Name)]
public sealed class FileIOTests : IDisposable
{
    private readonly TempFolder temp = new();

    public FileIOTests()
    {
        Loom.Log.EchoToConsole = false;
        Loom.Log.ClearEntries();
    }

    public void Dispose()
    {
        Loom.Log.EchoToConsole = true;
        temp.Dispose();
    }

    [Fact]
    public void LoadFileRaw_reads_a_whole_file_larger_than_one_read()
    {
        // The odd 17 bytes keep the length from being a round multiple of a buffer size, so a lost
        // last piece would show. The fixed seed makes the content the same on each run.
        var bytes = new byte[3 * 1024 * 1024 + 17];
        new Random(7).NextBytes(bytes);
        var path = temp.File("bundle.bin");
        File.WriteAllBytes(path, bytes);

        Assert.Equal(bytes, FileIO.LoadFileRaw(path));
    }

    [Fact]
    public void LoadFileRaw_gives_null_for_empty_missing_and_blank_paths_without_logging()
    {
        var empty = temp.File("empty.bin");
        File.WriteAllBytes(empty, []);

        // An existing file of zero length gives null, not an empty array, so callers can't tell it
        // from a missing one.
        Assert.Null(FileIO.LoadFileRaw(empty));
        Assert.Null(FileIO.LoadFileRaw(temp.File("missing.bin")));
        Assert.Null(FileIO.LoadFileRaw(""));
        Assert.DoesNotContain(Loom.Log.Entries, e => e.Level == Loom.LogLevel.Error);
    }

    [Fact]
    public void LoadFileRaw_reads_a_file_another_writer_holds_open()
    {
        var path = temp.File("held.txt");
        // The holder has write access, so on Windows a reader can open the file only if its own
        // share mode allows writing.
        using var holder = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        holder.Write("held"u8);
        // Without the flush the bytes could still sit in the holder's buffer, and the reader would
        // see an empty file.
        holder.Flush();

        Assert.Equal("held"u8.ToArray(), FileIO.LoadFileRaw(path));
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    [InlineData(3, 5000)]
    [InlineData(2, 2049)]
    public void FlipImageY_matches_a_whole_row_swap(int height, int stride)
    {
        // The five bytes after the last row don't belong to the image and must come through the
        // flip unchanged.
        var data = new byte[height * stride + 5];
        new Random(height * 31 + stride).NextBytes(data);
        var expected = (byte[])data.Clone();
        // The plain version to compare with: rows swap from the outside in, and with an odd height
        // the middle row stays. With 3 rows, 3 / 2 = 1 swap exchanges rows 0 and 2.
        for (var i = 0; i < height / 2; i++)
        {
            // ToArray copies the upper row first, because the next line overwrites it.
            var a = expected.AsSpan(i * stride, stride).ToArray();
            expected.AsSpan((height - 1 - i) * stride, stride).CopyTo(expected.AsSpan(i * stride, stride));
            a.CopyTo(expected.AsSpan((height - 1 - i) * stride, stride));
        }

        FileIO.FlipImageY(data, stride, height);

        Assert.Equal(expected, data);
    }

    [Fact]
    public void FlipImageY_leaves_single_rows_and_refuses_short_buffers()
    {
        var one = new byte[] { 1, 2, 3 };
        FileIO.FlipImageY(one, 3, 1);
        Assert.Equal([1, 2, 3], one);
        // Two rows of 3 bytes need 6, and the buffer has 5.
        Assert.Throws<ArgumentException>(() => FileIO.FlipImageY(new byte[5], 3, 2));
    }

    /// <summary>
    /// Each byte gives two digits, so 0x0A keeps its leading zero.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x0A, 0xFF }, "0aff")]
    [InlineData(new byte[] { 0x00, 0x10, 0xAB }, "0010ab")]
    [InlineData(new byte[0], "")]
    public void BufferToString_is_lower_case_hex(byte[] bytes, string expected) =>
        Assert.Equal(expected, FileIO.BufferToString(bytes));

    [Fact]
    public void BufferToString_of_no_array_is_empty() => Assert.Equal("", FileIO.BufferToString(null));

    [Fact]
    public void GenMD5_digests_the_file_and_logs_a_missing_one()
    {
        var path = temp.File("story.json");
        // WriteAllText writes UTF-8 without a byte order mark, so the digest covers just the three
        // bytes of "abc".
        File.WriteAllText(path, "abc");

        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", FileIO.GenMD5(path));
        Assert.Equal("", FileIO.GenMD5(temp.File("nope.json")));
        Assert.Contains(Loom.Log.Entries, e => e.Level == Loom.LogLevel.Error && e.Message.Contains("nope.json", StringComparison.Ordinal));
    }

    [Fact]
    public void MakeSureFolder_creates_the_parents_of_a_file()
    {
        var file = Path.Combine(temp.Path, "Avg", "slots", "save_1.json");
        // The last part of the path counts as a file name: its parents are made, but neither a
        // file nor a folder of that name.
        FileIO.MakeSureFolder(file);
        Assert.True(Directory.Exists(Path.GetDirectoryName(file)));
        Assert.False(FileIO.FileExist(file));
        // A bare name has no folder to make: nothing appears beside the working folder's files.
        var before = Directory.GetFileSystemEntries(Environment.CurrentDirectory);
        FileIO.MakeSureFolder("bare-name.json");
        Assert.Equal(before, Directory.GetFileSystemEntries(Environment.CurrentDirectory));
    }

    [Fact]
    public void RandomValueFillArray_differs_between_fills_and_after_Init()
    {
        FileIO.Init();
        var a = new byte[32];
        var b = new byte[32];
        FileIO.RandomValueFillArray(a);
        // A second Init must not restart the same sequence, or b would repeat a.
        FileIO.Init();
        FileIO.RandomValueFillArray(b.AsSpan());
        Assert.NotEqual(a, b);
    }
}
