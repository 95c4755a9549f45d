/*
 * Checks reading of enciphered bundle files through BundleStream, and the cache in Options.streams
 * that limits how many of those files are open. Tests make known plain bytes, encipher them with
 * AES into a temporary folder, and compare what the stream gives back after different reads and
 * seeks. The cache tests open more files than the limit, so that files are closed behind streams
 * still in use; such a stream must reopen its file and go on from its last place. Disposing the
 * options disposes the cache and its streams.
 */
using System.Globalization;
using System.Security.Cryptography;
using Loom;
using Morvell.Asset;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Morvell.Asset;

[Collection(WorldCollection.Name)]
public sealed class BundleStreamTests : IDisposable
{
    /// <summary>
    /// 32 bytes make this an AES-256 key. The values run from 7 to 224, so the cast to byte loses
    /// nothing.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)(i * 7)).ToArray();
    private readonly TempFolder folder = new();

    public BundleStreamTests() => ConsoleLines.Reset();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// i * 31 alone repeats after 256 bytes; adding i / 256 shifts each run by one, so byte 0 is 0
    /// and byte 256 is 1. A read that lands a few blocks or one 32768-byte step off therefore gives
    /// different bytes. The whole pattern repeats after 65536.
    /// </summary>
    private static byte[] Plain(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + i / 256)).ToArray();

    private static byte[] Encipher(byte[] plain)
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        // Without padding the cipher text is as long as the plain text, and the length must be a
        // multiple of 16 or this call throws. ECB enciphers each 16-byte block on its own, so
        // reading can start at any block.
        return aes.EncryptEcb(plain, PaddingMode.None);
    }

    private string File(string name, byte[] cipher)
    {
        var path = folder.File(name);
        // Inside this class File names the helper method, so the framework's class needs its full
        // name.
        System.IO.File.WriteAllBytes(path, cipher);
        return path;
    }

    /// <summary>
    /// The manifest is empty because these tests open files by path and never look up a bundle.
    /// </summary>
    private Options NewOptions() => Options.Create(new Manifest(), folder.Path, folder.Path).SetBundleKey(Key);

    private static byte[] ReadAll(Stream stream, int chunk)
    {
        var output = new MemoryStream();
        var buffer = new byte[chunk];
        int n;
        // Read may return fewer bytes than asked; only zero means the end.
        while ((n = stream.Read(buffer, 0, chunk)) > 0)
            output.Write(buffer, 0, n);
        return output.ToArray();
    }

    /// <summary>
    /// The lengths lie around 32768: exactly that, one 16-byte block more, and several times as
    /// much with a remainder. Read sizes go from a single byte to more than 32768.
    /// </summary>
    [Theory]
    [InlineData(112, 1000)]
    [InlineData(32768, 4096)]
    [InlineData(32784, 32768)]
    [InlineData(70000, 50000)]
    [InlineData(70000, 1)]
    public void Reads_give_back_the_plain_bytes_whatever_the_chunking(int length, int readSize)
    {
        var plain = Plain(length);
        using var stream = new BundleStream(NewOptions(), File("a.bundle", Encipher(plain)), Key, false);

        Assert.Equal(plain, ReadAll(stream, readSize));
        // Reading again at the end keeps giving zero and doesn't throw.
        Assert.Equal(0, stream.Read(new byte[8], 0, 8));
        Assert.Equal(length, stream.Length);
    }

    [Fact]
    public void One_large_read_spans_two_chunks()
    {
        var plain = Plain(70000);
        using var stream = new BundleStream(NewOptions(), File("a.bundle", Encipher(plain)), Key, false);
        var buffer = new byte[50000];
        // A single call must fill the whole request here. ReadAll would hide a short read, because
        // it loops.
        Assert.Equal(50000, stream.Read(buffer, 0, 50000));
        Assert.Equal(plain[..50000], buffer);
    }

    /// <summary>
    /// Counting from the end, 70000 - 16 = 69984. An offset of 32769 starts inside a cipher block,
    /// so the block has to be deciphered from its start and the first byte skipped.
    /// </summary>
    [Theory]
    [InlineData(1000, SeekOrigin.Begin, 1000)]
    [InlineData(0, SeekOrigin.Begin, 0)]
    [InlineData(32769, SeekOrigin.Begin, 32769)]
    [InlineData(-16, SeekOrigin.End, 69984)]
    public void Seek_places_the_next_read_on_the_plain_byte(long offset, SeekOrigin origin, long expected)
    {
        var plain = Plain(70000);
        using var stream = new BundleStream(NewOptions(), File("a.bundle", Encipher(plain)), Key, false);

        Assert.Equal(expected, stream.Seek(offset, origin));
        var buffer = new byte[10];
        var n = stream.Read(buffer, 0, 10);
        // Ten bytes remain after each of these offsets, so a short read makes the sequences differ
        // in length and fails.
        Assert.Equal(plain.Skip((int)expected).Take(10), buffer.Take(n));
    }

    [Fact]
    public void Seek_from_the_current_place_counts_from_the_last_byte_read()
    {
        var plain = Plain(4096);
        using var stream = new BundleStream(NewOptions(), File("a.bundle", Encipher(plain)), Key, false);
        stream.Seek(300, SeekOrigin.Begin);
        Assert.Equal(20, stream.Read(new byte[20], 0, 20));
        // 300 + 20 bytes read + 10 = 330. The base is what the caller has consumed, not how far
        // the file was read ahead.
        Assert.Equal(330, stream.Seek(10, SeekOrigin.Current));
        var buffer = new byte[4];
        Assert.Equal(4, stream.Read(buffer, 0, 4));
        Assert.Equal(plain[330..334], buffer);
    }

    // Seeks and reads in turn ("seek:length"), inside the chunk read last, across chunks and after a large read.
    [Theory]
    [InlineData("24:8,0:24,24:100,3000:40")]
    [InlineData("1000:10,200:30,32700:100,32767:2")]
    [InlineData("0:50000,49000:900,49990:20070")]
    [InlineData("130:40000,100:65536,69900:100,0:70000")]
    public void Seeks_and_reads_in_turn_give_the_plain_bytes(string steps)
    {
        var plain = Plain(70000);
        using var stream = new BundleStream(NewOptions(), File("a.bundle", Encipher(plain)), Key, false);
        foreach (var step in steps.Split(','))
        {
            var parts = step.Split(':');
            var (at, length) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            Assert.Equal(at, stream.Seek(at, SeekOrigin.Begin));
            var buffer = new byte[length];
            // A step may ask for more than is left: 49990:20070 would end at 70060, so 70000 -
            // 49990 = 20010 bytes are expected.
            var expected = Math.Min(length, plain.Length - at);
            Assert.Equal(expected, ReadFull(stream, buffer));
            Assert.Equal(plain.AsSpan(at, expected).ToArray(), buffer[..expected]);
        }
    }

    // Large reads ("seek:length") deciphered on several threads: from inside the first chunk past what it has
    // deciphered, after a seek into the chunk beyond that, across the 96-byte tail, one after another.
    [Theory]
    [InlineData("0:24,3150:200000")]
    [InlineData("0:24,20000:100000,119999:3")]
    [InlineData("0:24,32700:70000")]
    [InlineData("100:299900")]
    [InlineData("299000:1000,0:300000")]
    [InlineData("5:100000,100005:150000,250005:49995")]
    public void Large_reads_across_chunks_give_the_plain_bytes(string steps)
    {
        var plain = Plain(300000);
        using var stream = new BundleStream(NewOptions(), File("a.bundle", Encipher(plain)), Key, false);
        // Place after the last step, where the closing ReadAll has to go on. For 3150:200000 it is
        // 203150, which leaves 96850 bytes, read as 90000 and 6850; where the steps reach 300000,
        // nothing is left.
        var end = 0;
        foreach (var step in steps.Split(','))
        {
            var parts = step.Split(':');
            var (at, length) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            Assert.Equal(at, stream.Seek(at, SeekOrigin.Begin));
            var buffer = new byte[length];
            // Unlike the test above, one Read call must deliver the full length.
            Assert.Equal(length, stream.Read(buffer, 0, length));
            Assert.Equal(plain.AsSpan(at, length).ToArray(), buffer);
            end = at + length;
        }
        // Reading on in large pieces goes on from the last byte read to the end.
        Assert.Equal(plain[end..], ReadAll(stream, 90000));
    }

    [Fact]
    public void A_large_read_after_the_cache_closed_the_file_goes_on_from_the_last_byte_read()
    {
        var plain = Plain(200000);
        using var stream = new BundleStream(NewOptions(), File("a.bundle", Encipher(plain)), Key, false);
        Assert.Equal(100, stream.Read(new byte[100], 0, 100));
        // Closes the file under the stream without disposing it. The next read has to reopen it
        // and continue at byte 100, whatever had been read ahead before.
        stream.CloseFileStream();

        var rest = new byte[199900];
        Assert.Equal(199900, stream.Read(rest, 0, rest.Length));
        Assert.Equal(plain[100..], rest);
    }

    [Fact]
    public void Removing_one_stream_leaves_the_shared_cipher_to_the_others_until_the_cache_goes()
    {
        var options = NewOptions();
        var streams = options.streams!;
        var plain = Plain(5008);
        var a = streams.Get(File("s0.bundle", Encipher(plain)), false);
        var b = streams.Get(File("s1.bundle", Encipher(plain)), false);
        // Removing a must not dispose what b needs to decipher, so b is read to its end
        // afterwards.
        streams.Remove(a.filepath);

        Assert.Equal(plain, ReadAll(b, 700));
        options.Dispose();
        // Disposing the options reaches b through the cache, and from then on even a seek is
        // refused.
        Assert.Throws<ObjectDisposedException>(() => b.Seek(0, SeekOrigin.Begin));
    }

    [Theory]
    [InlineData("get")]
    [InlineData("set")]
    [InlineData("flush")]
    [InlineData("write")]
    [InlineData("setlength")]
    public void Unsupported_operations_raise_their_messages(string operation)
    {
        using var stream = new BundleStream(NewOptions(), File("a.bundle", Encipher(Plain(16))), Key, false);
        // The cast in the first arm fixes the delegate type for the lambdas and the method group
        // in the arms after it.
        var (action, message) = operation switch
        {
            "get" => ((Action)(() => _ = stream.Position), "Get Position not supported"),
            "set" => (() => stream.Position = 1, "Set Position not supported"),
            "flush" => (stream.Flush, "Flush"),
            "write" => (() => stream.Write([1], 0, 1), "Write"),
            _ => (() => stream.SetLength(1), "SetLength not supported"),
        };
        Assert.Equal(message, Assert.Throws<NotSupportedException>(action).Message);
        Assert.True(stream.CanRead && stream.CanSeek && !stream.CanWrite);
    }

    [Fact]
    public void A_file_whose_length_is_not_whole_cipher_blocks_is_reported()
    {
        // 112 + 5 = 117 bytes, which is 5 more than seven whole blocks. The stream is still
        // created; the problem is reported as an error that names the file and the block size.
        var cipher = Encipher(Plain(112)).Concat(new byte[5]).ToArray();
        using var stream = new BundleStream(NewOptions(), File("odd_0.bundle", cipher), Key, false);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("odd_0.bundle") && e.Message.Contains("16"));
    }

    [Fact]
    public void A_whole_block_file_is_not_reported()
    {
        using var stream = new BundleStream(NewOptions(), File("even.bundle", Encipher(Plain(112))), Key, false);
        Assert.Empty(ConsoleLines.Asset(LogLevel.Error));
    }

    [Fact]
    public void A_missing_file_fails_the_creation()
    {
        // The constructor itself throws, so a missing file is noticed before the first read.
        Assert.Throws<FileNotFoundException>(() => new BundleStream(NewOptions(), folder.File("none.bundle"), Key, false));
    }

    [Theory]
    [InlineData(10, 64)]
    [InlineData(64, 64)]
    [InlineData(300, 300)]
    public void The_open_file_limit_is_at_least_64(int asked, int limit)
    {
        // Smaller limits are raised to 64, so the cache tests need at least 65 files before one
        // gets closed.
        Assert.Equal(limit, NewOptions().SetMaxOpenFileStreamCount(asked).maxOpenFileStreamCount);
        Assert.Equal(256, Options.Create(new Manifest(), "", "").maxOpenFileStreamCount);
    }

    [Fact]
    public void The_cache_closes_the_earliest_opened_file_and_a_read_reopens_it_in_place()
    {
        var options = NewOptions().SetMaxOpenFileStreamCount(64);
        var streams = options.streams!;
        var plain = Plain(40000);
        // One file more than the limit, so the last get forces a single close.
        var paths = Enumerable.Range(0, 65).Select(i => File($"b{i}.bundle", Encipher(plain))).ToArray();

        var first = streams.Get(paths[0], false);
        var head = new byte[100];
        Assert.Equal(100, first.Read(head, 0, 100));
        // With the first stream this makes exactly 64 open files, and reaching the limit doesn't
        // close any yet.
        for (var i = 1; i < 64; i++)
            streams.Get(paths[i], false);
        Assert.True(first.opened);

        streams.Get(paths[64], false);

        Assert.False(first.opened);
        // Asking for a stream again doesn't protect it: the order goes by when a file was opened,
        // so this one is still the next to be closed further down.
        var second = streams.Get(paths[1], false);
        Assert.True(second.opened);
        Assert.Equal(64, streams.OpenCount);
        // Count includes streams whose file is closed; OpenCount doesn't.
        Assert.Equal(65, streams.Count);
        var rest = new byte[39900];
        Assert.Equal(39900, ReadFull(first, rest));
        Assert.Equal(plain[100..], rest);
        Assert.True(first.opened);
        // A reopen caused by a read closes nothing in exchange, so the count stands one above the
        // limit until the next Get.
        Assert.Equal(65, streams.OpenCount);

        // The reopened stream went to the front, so the next get closes the earliest-opened one still open.
        streams.Get(paths[2], false);
        Assert.Equal(64, streams.OpenCount);
        Assert.True(first.opened);
        Assert.False(second.opened);
    }

    [Theory]
    [InlineData("read")]
    [InlineData("get")]
    public void A_failed_reopen_keeps_the_place_through_a_later_eviction(string reopenBy)
    {
        var options = NewOptions().SetMaxOpenFileStreamCount(64);
        var streams = options.streams!;
        var plain = Plain(40000);
        // 129 = 1 + 64 + 64: the stream under test, the files that push it out, and the files that
        // later push those out.
        var paths = Enumerable.Range(0, 129).Select(i => File($"r{i}.bundle", Encipher(plain))).ToArray();
        var first = streams.Get(paths[0], false);
        Assert.Equal(100, first.Read(new byte[100], 0, 100));
        foreach (var path in paths[1..65])
            streams.Get(path, false);
        Assert.False(first.opened);

        // The cache has closed this file, so no open handle of the stream stands in the way of the
        // rename.
        System.IO.File.Move(paths[0], paths[0] + ".away");
        // Both ways back to an open file are tried: reading from the stream, and asking the cache
        // for it.
        Action reopen = reopenBy == "read" ? () => _ = first.Read(new byte[1], 0, 1) : () => streams.Get(paths[0], false);
        Assert.Throws<FileNotFoundException>(reopen);
        Assert.False(first.opened);
        // The failed reopen must not be counted. If the stream were listed as open, the gets below
        // would close it once more and could overwrite the place it had saved.
        Assert.Equal(64, streams.OpenCount);
        System.IO.File.Move(paths[0] + ".away", paths[0]);
        // Enough new files to close every file that was open before, and this stream's too had it counted as open.
        foreach (var path in paths[65..])
            streams.Get(path, false);

        var rest = new byte[39900];
        // 100 bytes were read before the failures, so the remaining 39900 must follow without a
        // gap or a repeat.
        Assert.Equal(39900, ReadFull(first, rest));
        Assert.Equal(plain[100..], rest);
    }

    [Fact]
    public void Removing_a_stream_whose_file_the_cache_closed_leaves_the_cache_consistent()
    {
        var options = NewOptions().SetMaxOpenFileStreamCount(64);
        var streams = options.streams!;
        var paths = Enumerable.Range(0, 65).Select(i => File($"c{i}.bundle", Encipher(Plain(16)))).ToArray();
        var first = streams.Get(paths[0], false);
        foreach (var path in paths[1..])
            streams.Get(path, false);
        Assert.False(first.opened);

        // The stream is known to the cache but no longer among the open ones, so removal must
        // leave OpenCount at 64.
        streams.Remove(paths[0]);
        // A path the cache has never seen is ignored.
        streams.Remove(folder.File("never.bundle"));

        Assert.False(streams.Contains(paths[0]));
        Assert.Equal((64, 64), (streams.Count, streams.OpenCount));
        // The removed stream isn't revived: the cache makes a new one, which starts at byte 0.
        var again = streams.Get(paths[0], false);
        Assert.NotSame(first, again);
        Assert.Equal(Plain(16), ReadAll(again, 16));
    }

    [Fact]
    public void Disposing_the_cache_disposes_every_stream_including_closed_ones()
    {
        var options = NewOptions().SetMaxOpenFileStreamCount(64);
        var streams = options.streams!;
        // 66 files against a limit of 64 leave two streams with closed files when the cache is
        // disposed.
        var paths = Enumerable.Range(0, 66).Select(i => File($"d{i}.bundle", Encipher(Plain(16)))).ToArray();
        var all = paths.Select(p => streams.Get(p, false)).ToArray();
        Assert.False(all[0].opened);

        options.Dispose();

        Assert.Equal((0, 0), (streams.Count, streams.OpenCount));
        // A stream with a closed file would normally reopen it on a read, so this shows that
        // disposal reached those streams too.
        foreach (var stream in all)
            Assert.Throws<ObjectDisposedException>(() => stream.Read(new byte[1], 0, 1));
        // On Windows a file still held open can't be deleted, so this loop also shows that the
        // handles are gone.
        foreach (var path in paths)
            System.IO.File.Delete(path);
    }

    /// <summary>
    /// Fills the buffer over as many reads as it takes and returns the number of bytes got, which
    /// is less than the buffer's length if the stream ends first. Tests use it where short reads
    /// are allowed.
    /// </summary>
    private static int ReadFull(Stream stream, byte[] buffer)
    {
        var done = 0;
        int n;
        while (done < buffer.Length && (n = stream.Read(buffer, done, buffer.Length - done)) > 0)
            done += n;
        return done;
    }
}
