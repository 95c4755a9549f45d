/*
 * Checks that a digest built up from a file's first bytes and from blocks received later equals
 * the MD5 of the whole body. One test takes a block, fills it and hands it back in a loop until
 * the body is used up, then compares the hash, the length and the number of arrays used. The other
 * shows that a file shorter than promised yields null, and that a restart makes the same object
 * usable again.
 */
using System.Security.Cryptography;
using Vesk.Networking;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Networking;

public sealed class ReceivedDigestTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The i / 251 term keeps blocks from being alike: i * 7 alone repeats every 256 bytes, so
    /// swapped 65536-byte blocks would hash the same. With it byte 0 is 0 but byte 65536 is 5.
    /// </summary>
    private static byte[] Bytes(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + i / 251)).ToArray();

    /// <summary>A file's first bytes, then blocks filled and handed over in turn, as the download loop does.</summary>
    [Theory]
    [InlineData(0, 1000, 4)]
    [InlineData(0, 300_000, 2)]
    [InlineData(123_457, 700_001, 4)]
    [InlineData(5, 6, 3)]
    public void The_digest_is_that_of_every_byte_handed_over(int kept, int total, int blocks)
    {
        var body = Bytes(total);
        var path = folder.File("work.tmp_");
        File.WriteAllBytes(path, body[..kept]);
        using var digest = new ReceivedDigest(65536, blocks);
        if (kept > 0)
            digest.BeginWithFile(path, kept);
        // Counts distinct arrays by identity, since their contents change with each refill.
        var taken = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        for (var at = kept; at < total; at += digest.BlockSize)
        {
            var block = digest.TakeBlock();
            taken.Add(block);
            // The last block is usually partial: 300,000 bytes make four full blocks of 65536 and
            // one of 37,856, so two arrays must serve five rounds.
            var count = Math.Min(digest.BlockSize, total - at);
            body.AsSpan(at, count).CopyTo(block);
            digest.Append(block, count);
        }

        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(body)), digest.Finish());
        Assert.Equal(total, digest.Length);
        // Hashed blocks come back to be filled again: never more than the digest has.
        Assert.True(taken.Count <= blocks);
    }

    [Fact]
    public void A_restart_forgets_what_came_before_and_a_short_file_gives_no_digest()
    {
        var path = folder.File("short.tmp_");
        File.WriteAllBytes(path, Bytes(10));
        using var digest = new ReceivedDigest(4096, 4);
        // The file holds 10 bytes but 50 are claimed, so the digest cannot cover what it was told
        // to and Finish gives null.
        digest.BeginWithFile(path, 50);
        Assert.Null(digest.Finish());

        digest.Restart();
        var bytes = Bytes(3000);
        var block = digest.TakeBlock();
        bytes.CopyTo(block, 0);
        digest.Append(block, bytes.Length);
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), digest.Finish());
        Assert.Equal(3000, digest.Length);
    }
}
