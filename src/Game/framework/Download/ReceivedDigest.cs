using System.Buffers;
using System.Security.Cryptography;
using Vesk.IO;

namespace Vesk.Networking;

/// <summary>
/// The MD5 digest of a work file, taken from the bytes while they are written rather than by reading the finished
/// file again. Blocks are hashed in order on a pool thread while the next ones are received: each block waits
/// queued behind the one being hashed, so the hashing does not pause while the receiver keeps ahead. The
/// receiver's buffer is split into parts used in turn; before it fills a part again it calls
/// <see cref="AwaitFreePart"/>, which returns once the block that part held is hashed. One worker thread uses it.
/// </summary>
internal sealed class ReceivedDigest : IDisposable
{
    private const int FileReadSize = 131072;

    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    /// <summary>The hashing steps of the last blocks, one per part of the receiver's buffer; the newest at next.</summary>
    private readonly Task[] recent;
    private int next;
    private Task latest = Task.CompletedTask;
    private long length;
    private volatile bool failed;

    /// <param name="parts">How many parts the receiver's buffer is split into.</param>
    public ReceivedDigest(int parts)
    {
        recent = new Task[Math.Max(parts, 2)];
        Array.Fill(recent, Task.CompletedTask);
    }

    /// <summary>Bytes handed over so far: the digest covers exactly these.</summary>
    public long Length => length;

    /// <summary>Starts with the first <paramref name="count"/> bytes already in a file (a resumed download).</summary>
    public void BeginWithFile(string path, long count)
    {
        length += count;
        Then(() => HashFile(path, count));
    }

    /// <summary>Adds a block that was just written; it is hashed after the blocks before it while the caller goes on.</summary>
    public void Append(byte[] buffer, int offset, int count)
    {
        if (count <= 0)
            return;
        length += count;
        Then(() => hash.AppendData(buffer, offset, count));
    }

    /// <summary>Waits until the block appended as many blocks ago as there are parts is hashed: its part may be filled again.</summary>
    public void AwaitFreePart() => recent[(next + 1) % recent.Length].Wait();

    /// <summary>Forgets everything hashed so far (the file is being written anew).</summary>
    public void Restart()
    {
        WaitAll();
        hash.GetHashAndReset();
        length = 0;
        failed = false;
    }

    /// <summary>The lower-case hexadecimal digest of every byte handed over; null when a step of it failed.</summary>
    public string? Finish()
    {
        WaitAll();
        var digest = hash.GetHashAndReset();
        return failed ? null : FileIO.BufferToString(digest);
    }

    public void Dispose()
    {
        WaitAll();
        hash.Dispose();
    }

    private void Then(Action step)
    {
        void Run()
        {
            if (failed)
                return;
            try
            {
                step();
            }
            catch (Exception)
            {
                // The digest is then not taken; the caller checks the finished file itself.
                failed = true;
            }
        }

        // Queued behind the step being hashed and started on the same thread the moment it ends; with nothing
        // being hashed, started on a pool thread so that the receiver never hashes itself.
        latest = latest.IsCompleted
            ? Task.Run(Run)
            : latest.ContinueWith(_ => Run(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        next = (next + 1) % recent.Length;
        recent[next] = latest;
    }

    private void WaitAll()
    {
        latest.Wait();
        latest = Task.CompletedTask;
        Array.Fill(recent, Task.CompletedTask);
    }

    private void HashFile(string path, long count)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(FileReadSize);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1,
                FileOptions.SequentialScan);
            var left = count;
            while (left > 0)
            {
                var n = file.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
                if (n <= 0)
                    throw new EndOfStreamException($"{path} is shorter than {count} bytes");
                hash.AppendData(buffer, 0, n);
                left -= n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
