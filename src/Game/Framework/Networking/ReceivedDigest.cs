using System.Buffers;
using System.Security.Cryptography;
using Vesk.IO;

namespace Vesk.Networking;

/// <summary>
/// The MD5 digest of a work file, taken from the bytes while they are written rather than by reading the finished
/// file again. The receiver fills blocks of its own (rented once per download from the shared pool), writes each
/// to the file and hands it over; a thread of the digest's own hashes the blocks in order and gives each back to
/// be filled again. The receiver waits only when every block is still queued for hashing, so receiving and
/// hashing overlap and a download takes as long as the slower of the two, not their sum. One worker thread uses it.
/// </summary>
internal sealed class ReceivedDigest : IDisposable
{
    private const int FileReadSize = 131072;

    /// <summary>One piece to hash: the first bytes of a block, or the first bytes of a file.</summary>
    private readonly record struct Step(byte[]? Block, int Count, string? Path, long FileCount);

    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly object gate = new();
    private readonly Queue<Step> steps = new();
    private readonly byte[][] blocks;
    private readonly Stack<byte[]> free;
    private long queued;
    private long hashed;
    private bool stopping;
    private Thread? hasher;
    private long length;
    private volatile bool failed;

    /// <param name="blockSize">Bytes of each block the receiver fills.</param>
    /// <param name="blockCount">How many blocks there are: how far receiving may run ahead of hashing.</param>
    public ReceivedDigest(int blockSize, int blockCount)
    {
        BlockSize = blockSize;
        blocks = new byte[Math.Max(blockCount, 2)][];
        for (var i = 0; i < blocks.Length; i++)
            blocks[i] = ArrayPool<byte>.Shared.Rent(blockSize);
        free = new Stack<byte[]>(blocks);
    }

    /// <summary>Bytes of each block: fill at most this many.</summary>
    public int BlockSize { get; }

    /// <summary>Bytes handed over so far: the digest covers exactly these.</summary>
    public long Length => length;

    /// <summary>Starts with the first <paramref name="count"/> bytes already in a file (a resumed download).</summary>
    public void BeginWithFile(string path, long count)
    {
        length += count;
        Enqueue(new Step(null, 0, path, count));
    }

    /// <summary>A block to fill; waits while every block is queued for hashing.</summary>
    public byte[] TakeBlock()
    {
        lock (gate)
        {
            while (free.Count == 0)
                Monitor.Wait(gate);
            return free.Pop();
        }
    }

    /// <summary>
    /// Hands over a block taken from <see cref="TakeBlock"/> whose first <paramref name="count"/> bytes were just
    /// written; it is hashed after the blocks before it while the caller goes on, then given back.
    /// </summary>
    public void Append(byte[] block, int count)
    {
        length += count;
        Enqueue(new Step(block, count, null, 0));
    }

    /// <summary>Forgets everything hashed so far (the file is being written anew).</summary>
    public void Restart()
    {
        WaitUntilHashed(queued);
        hash.GetHashAndReset();
        length = 0;
        failed = false;
    }

    /// <summary>The lower-case hexadecimal digest of every byte handed over; null when a step of it failed.</summary>
    public string? Finish()
    {
        WaitUntilHashed(queued);
        var digest = hash.GetHashAndReset();
        return failed ? null : FileIO.BufferToString(digest);
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        hasher?.Join();
        hash.Dispose();
        foreach (var block in blocks)
            ArrayPool<byte>.Shared.Return(block);
    }

    private void Enqueue(Step step)
    {
        lock (gate)
        {
            steps.Enqueue(step);
            queued++;
            Monitor.PulseAll(gate);
        }
        if (hasher != null)
            return;
        hasher = new Thread(HashSteps) { IsBackground = true, Name = FileDownloadQueue.TAG + " digest" };
        hasher.Start();
    }

    private void WaitUntilHashed(long count)
    {
        lock (gate)
        {
            while (hashed < count)
                Monitor.Wait(gate);
        }
    }

    /// <summary>The hashing thread: takes the steps in order until the digest is disposed (queued steps first).</summary>
    private void HashSteps()
    {
        while (true)
        {
            Step step;
            lock (gate)
            {
                while (steps.Count == 0 && !stopping)
                    Monitor.Wait(gate);
                if (steps.Count == 0)
                    return;
                step = steps.Dequeue();
            }
            try
            {
                if (!failed)
                {
                    if (step.Block != null)
                        hash.AppendData(step.Block, 0, step.Count);
                    else
                        HashFile(step.Path!, step.FileCount);
                }
            }
            catch (Exception)
            {
                // The digest is then not taken; the caller checks the finished file itself.
                failed = true;
            }
            lock (gate)
            {
                hashed++;
                if (step.Block != null)
                    free.Push(step.Block);
                Monitor.PulseAll(gate);
            }
        }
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
