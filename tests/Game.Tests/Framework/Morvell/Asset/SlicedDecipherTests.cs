using System.Security.Cryptography;
using Morvell.Asset;
using Xunit;

namespace MistyHarbour.Tests.Framework.Morvell.Asset;

public sealed class SlicedDecipherTests : IDisposable
{
    private const int At = 37;
    private static readonly TimeSpan PoolPatience = TimeSpan.FromSeconds(30);
    private readonly Aes aes = Aes.Create();

    public SlicedDecipherTests()
    {
        aes.Key = Enumerable.Range(3, 32).Select(i => (byte)(i * 11)).ToArray();
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.None;
    }

    public void Dispose() => aes.Dispose();

    private static byte[] Bytes(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 13 + i / 251)).ToArray();

    private ICryptoTransform[] Helpers(int count) => [.. Enumerable.Range(0, count).Select(_ => aes.CreateDecryptor())];

    /// <summary>A buffer holding the span at an odd place, with marked bytes either side.</summary>
    private static byte[] Buffer(int length)
    {
        var buffer = new byte[At + length + 29];
        Array.Fill(buffer, (byte)0xA5);
        return buffer;
    }

    // Spans of whole blocks but not of whole slices, told readable in uneven steps, at an odd place in the buffer.
    [Theory]
    [InlineData(16, 16)]
    [InlineData(3 * SlicedDecipher.SliceSize + 48, 5000)]
    [InlineData(5 * SlicedDecipher.SliceSize + 16, SlicedDecipher.SliceSize)]
    [InlineData(199984, 7777)]
    [InlineData(5 * SlicedDecipher.SliceSize, 5 * SlicedDecipher.SliceSize)]
    public void Slices_deciphered_on_several_threads_give_the_bytes_of_one_serial_pass(int length, int step)
    {
        var cipher = Bytes(length);
        var buffer = Buffer(length);
        using var reader = aes.CreateDecryptor();
        var helpers = Helpers(3);

        var job = SlicedDecipher.Start(reader, helpers, buffer, At);
        for (var read = 0; read < length;)
        {
            var n = Math.Min(step, length - read);
            cipher.AsSpan(read, n).CopyTo(buffer.AsSpan(At + read));
            read += n;
            job.Readable(read);
        }
        job.Finish(length);

        Assert.Equal(aes.DecryptEcb(cipher, PaddingMode.None), buffer[At..(At + length)]);
        Assert.All(buffer[..At].Concat(buffer[(At + length)..]), b => Assert.Equal(0xA5, b));
        foreach (var helper in helpers)
            helper.Dispose();
    }

    [Fact]
    public void Bytes_read_beyond_the_finished_count_stay_as_read()
    {
        var length = 3 * SlicedDecipher.SliceSize + 112;
        var cipher = Bytes(length);
        var buffer = Buffer(length);
        using var reader = aes.CreateDecryptor();

        var job = SlicedDecipher.Start(reader, Helpers(2), buffer, At);
        cipher.CopyTo(buffer, At);
        job.Readable(length);
        job.Finish(length - 112);

        Assert.Equal(aes.DecryptEcb(cipher.AsSpan(0, length - 112), PaddingMode.None), buffer[At..(At + length - 112)]);
        Assert.Equal(cipher[^112..], buffer[(At + length - 112)..(At + length)]);
    }

    [Fact]
    public void A_helper_deciphers_slices_the_reading_thread_has_not_reached()
    {
        var length = 6 * SlicedDecipher.SliceSize;
        var cipher = Bytes(length);
        var buffer = Buffer(length);
        using var reader = aes.CreateDecryptor();
        using var helper = new WatchedTransform(aes.CreateDecryptor());

        var job = StartUntilAHelperTakesASlice(reader, helper, buffer, cipher, length);
        job.Finish(length);

        Assert.Equal(aes.DecryptEcb(cipher, PaddingMode.None), buffer[At..(At + length)]);
    }

    [Fact]
    public void A_helper_whose_cipher_fails_makes_the_finish_raise_once_the_others_stopped()
    {
        var length = 6 * SlicedDecipher.SliceSize;
        var buffer = Buffer(length);
        using var reader = aes.CreateDecryptor();
        using var helper = new WatchedTransform(null);

        var job = StartUntilAHelperTakesASlice(reader, helper, buffer, null, length);

        Assert.Equal("cipher broke", Assert.Throws<CryptographicException>(() => job.Finish(length)).Message);
    }

    /// <summary>
    /// Starts reads of the whole span until a helper has taken a slice of one. A helper the pool runs before the
    /// test thread has told anything readable spins a moment and leaves, as it may; on a busy machine the test
    /// thread can be held up that long between the start and its <see cref="SlicedDecipher.Readable"/>. A read no
    /// helper joined is finished by the reading thread alone and tried again.
    /// </summary>
    private static SlicedDecipher StartUntilAHelperTakesASlice(ICryptoTransform reader, WatchedTransform helper, byte[] buffer, byte[]? cipher, int length)
    {
        var deadline = DateTime.UtcNow + PoolPatience;
        while (true)
        {
            var job = SlicedDecipher.Start(reader, [helper], buffer, At);
            cipher?.CopyTo(buffer, At);
            job.Readable(length);
            if (helper.Used.Wait(TimeSpan.FromSeconds(1)))
                return job;
            job.Finish(length);
            Assert.True(DateTime.UtcNow < deadline, "no pool thread took a slice");
        }
    }

    /// <summary>A helper's transform that tells its first use; without an inner transform every use fails.</summary>
    private sealed class WatchedTransform(ICryptoTransform? inner) : ICryptoTransform
    {
        public ManualResetEventSlim Used { get; } = new();

        public bool CanReuseTransform => true;
        public bool CanTransformMultipleBlocks => true;
        public int InputBlockSize => 16;
        public int OutputBlockSize => 16;

        public int TransformBlock(byte[] inputBuffer, int inputOffset, int inputCount, byte[] outputBuffer, int outputOffset)
        {
            Used.Set();
            return inner?.TransformBlock(inputBuffer, inputOffset, inputCount, outputBuffer, outputOffset)
                ?? throw new CryptographicException("cipher broke");
        }

        public byte[] TransformFinalBlock(byte[] inputBuffer, int inputOffset, int inputCount) =>
            throw new NotSupportedException();

        public void Dispose()
        {
            inner?.Dispose();
            Used.Dispose();
        }
    }
}
