using System.Runtime.ExceptionServices;
using System.Security.Cryptography;

namespace Morvell.Asset;

/// <summary>
/// Deciphers one span of a buffer in slices on pool threads while the reading thread is still filling it from the
/// file: a helper takes each whole slice as soon as it has been read, and the reading thread, once it has read the
/// span, takes what is left. The reading thread alone touches the file and the buffer's fresh pages (threads that
/// fault in pages of one buffer at once only slow each other down); the cipher, about as costly as the reading, is
/// shared out. The blocks of the cipher stand alone, so any thread may decipher any slice. One object serves one
/// read; a helper that starts after the read is over finds nothing left to take and leaves.
/// </summary>
internal sealed class SlicedDecipher : IThreadPoolWorkItem
{
    /// <summary>The bytes one thread deciphers at a time; a multiple of the cipher's block.</summary>
    public const int SliceSize = 16384;

    // A helper that finds no slice read yet spins this many rounds (about a tenth of a millisecond; the reading
    // thread brings a slice every few microseconds) before it leaves the rest to the reading thread, so a read held
    // up by the disk does not keep a processor busy; the reading thread spins as long for the helpers' last slices
    // before it yields. Spinning, not yielding: a yielded processor comes back late on a busy machine.
    private const int IdleSpins = 2000;

    private readonly ICryptoTransform reader;
    private readonly ICryptoTransform[] helpers;
    private readonly byte[] buffer;
    private readonly int offset;
    private int readable;
    private int end = -1;
    private int next;
    private int done;
    private int helperCount;
    private Exception? failure;

    private SlicedDecipher(ICryptoTransform reader, ICryptoTransform[] helpers, byte[] buffer, int offset)
    {
        this.reader = reader;
        this.helpers = helpers;
        this.buffer = buffer;
        this.offset = offset;
    }

    /// <summary>
    /// Starts the deciphering of the span at <paramref name="offset"/> with one pool thread per transform of
    /// <paramref name="helpers"/>; <paramref name="reader"/> is the reading thread's own. The caller then reads,
    /// telling each step (<see cref="Readable"/>), and ends with <see cref="Finish"/>, also when the reading fails.
    /// </summary>
    public static SlicedDecipher Start(ICryptoTransform reader, ICryptoTransform[] helpers, byte[] buffer, int offset)
    {
        var job = new SlicedDecipher(reader, helpers, buffer, offset);
        for (var i = 0; i < helpers.Length; i++)
            ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);
        return job;
    }

    /// <summary>The first <paramref name="count"/> bytes of the span are in the buffer: helpers may take them.</summary>
    public void Readable(int count) => Volatile.Write(ref readable, count);

    /// <summary>
    /// The span is read: deciphers its first <paramref name="count"/> bytes (whole blocks, at least every byte told
    /// readable rounded down to whole slices) on this thread beside the helpers and returns once every slice is
    /// done, so no helper is at work afterwards. Bytes read beyond the count are left as they are.
    /// </summary>
    public void Finish(int count)
    {
        Volatile.Write(ref end, count);
        try
        {
            while (Volatile.Read(ref failure) == null && Claim(out var start, out var length))
                Decipher(reader, start, length);
        }
        finally
        {
            // No slice is taken any more; wait for the ones the helpers took, a few microseconds' work each.
            var taken = Interlocked.Exchange(ref next, count);
            var wait = new SpinWait();
            for (var spins = 0; Volatile.Read(ref done) < taken; spins++)
            {
                if (spins < IdleSpins)
                    Thread.SpinWait(8);
                else
                    wait.SpinOnce(sleep1Threshold: -1);
            }
        }
        if (failure != null)
            ExceptionDispatchInfo.Throw(failure);
    }

    public void Execute()
    {
        var slot = Interlocked.Increment(ref helperCount) - 1;
        if (slot >= helpers.Length)
            return;
        var idle = 0;
        while (Volatile.Read(ref failure) == null)
        {
            if (Claim(out var start, out var length))
            {
                try
                {
                    Decipher(helpers[slot], start, length);
                }
                catch (Exception e)
                {
                    // Raised by the reading thread once the helpers are done.
                    Interlocked.CompareExchange(ref failure, e, null);
                }
                idle = 0;
                continue;
            }
            if (Volatile.Read(ref end) >= 0 || ++idle > IdleSpins)
                return;
            Thread.SpinWait(8);
        }
    }

    /// <summary>
    /// Takes the next slice that may be deciphered: before the end is known only whole slices already read, after
    /// it the rest up to the end. False when none is free now.
    /// </summary>
    private bool Claim(out int start, out int length)
    {
        while (true)
        {
            start = Volatile.Read(ref next);
            var stop = Volatile.Read(ref end);
            var limit = stop >= 0 ? stop : Volatile.Read(ref readable) / SliceSize * SliceSize;
            length = Math.Min(SliceSize, limit - start);
            if (length <= 0)
                return false;
            if (Interlocked.CompareExchange(ref next, start + length, start) == start)
                return true;
        }
    }

    /// <summary>Deciphers a slice taken; it counts as done even when the cipher fails.</summary>
    private void Decipher(ICryptoTransform transform, int start, int length)
    {
        try
        {
            transform.TransformBlock(buffer, offset + start, length, buffer, offset + start);
        }
        finally
        {
            Interlocked.Add(ref done, length);
        }
    }
}
