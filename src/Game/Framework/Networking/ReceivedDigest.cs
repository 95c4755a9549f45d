using System.Buffers;
using System.Security.Cryptography;
using Vesk.IO;

namespace Vesk.Networking;

/// <summary>
/// The MD5 digest of a work file, taken from the bytes while they are written rather than by reading the finished
/// file again. Blocks are hashed in order on a thread of the digest's own while the next ones are received; they
/// queue up behind the one being hashed, so the hashing does not pause while the receiver keeps ahead. The
/// receiver's buffer is split into parts used in turn; before it fills a part again it calls
/// <see cref="AwaitFreePart"/>, which returns once the block that part held is hashed. One worker thread uses it.
/// </summary>
internal sealed class ReceivedDigest : IDisposable
{
    private const int FileReadSize = 131072;

    /// <summary>One piece to hash: a block of a buffer, or the first bytes of a file.</summary>
    private readonly record struct Step(byte[]? Buffer, int Offset, int Count, string? Path, long FileCount);

    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly int parts;
    private readonly object gate = new();
    private readonly Queue<Step> steps = new();
    private long queued;
    private long hashed;
    private bool stopping;
    private Thread? hasher;
    private long length;
    private volatile bool failed;

    /// <param name="parts">How many parts the receiver's buffer is split into.</param>
    public ReceivedDigest(int parts) => this.parts = Math.Max(parts, 2);

    /// <summary>Bytes handed over so far: the digest covers exactly these.</summary>
    public long Length => length;

    /// <summary>Starts with the first <paramref name="count"/> bytes already in a file (a resumed download).</summary>
    public void BeginWithFile(string path, long count)
    {
        length += count;
        Enqueue(new Step(null, 0, 0, path, count));
    }

    /// <summary>Adds a block that was just written; it is hashed after the blocks before it while the caller goes on.</summary>
    public void Append(byte[] buffer, int offset, int count)
    {
        if (count <= 0)
            return;
        length += count;
        Enqueue(new Step(buffer, offset, count, null, 0));
    }

    /// <summary>Waits until the block appended as many blocks ago as there are parts is hashed: its part may be filled again.</summary>
    public void AwaitFreePart() => WaitUntilHashed(queued - parts + 1);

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
                    if (step.Buffer != null)
                        hash.AppendData(step.Buffer, step.Offset, step.Count);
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
