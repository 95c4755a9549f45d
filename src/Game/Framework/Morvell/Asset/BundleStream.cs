using System.Buffers;
using Vesk.Debug;

namespace Morvell.Asset;

/// <summary>
/// Read-only view of an AES-256 (ECB, no padding) enciphered bundle file, read in 32 KiB chunks on demand.
/// The file itself may be closed by the stream cache at any time and is reopened at its place on the next use.
/// The last chunk read is kept, so a seek that lands inside it touches neither the file nor the cipher; the chunk
/// is deciphered only as far as reads reach into it (a bundle's header and index take its first few kilobytes). A
/// read of at least a chunk takes what the chunk has deciphered and reads the rest straight into the caller's
/// buffer, deciphering it there (a large one on pool threads while it is still being read). The file's length is
/// taken once per opening: nothing writes a bundle while it is read.
/// </summary>
public class BundleStream : Stream
{
    public const int BufferSize = 32768;

    /// <summary>Chunks start on multiples of this many bytes, and a short chunk is filled up to it.</summary>
    public const int Alignment = 128;

    /// <summary>The cipher's block: an enciphered file's length must be a multiple of it.</summary>
    public const int CipherBlock = 16;

    /// <summary>A read from the chunk deciphers it this much further at a time (whole alignment units).</summary>
    public const int DecipherStep = 4096;

    private readonly Options options;
    private Stream? stream;
    private BundleDecryptor? decryptor;
    private readonly bool ownsDecryptor;
    public readonly string filepath;
    private readonly bool isStreaming;
    // Taken from the shared pool for the stream's life: bundles open and close often, the chunk is always whole.
    private byte[] buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
    /// <summary>The file offset of the buffer's first byte; the file itself stands right after the buffer's data.</summary>
    private long bufferStart;
    private int bufferOffset;
    private int bufferLength;
    /// <summary>The chunk's bytes deciphered so far: whole alignment units, the pad bytes of the last one included.</summary>
    private int bufferDeciphered;
    private long position;
    private long fileLength;

    /// <summary>A stream with a cipher of its own for the key.</summary>
    public BundleStream(Options options, string filepath, byte[] aesKey, bool isStreaming)
        : this(options, filepath, new BundleDecryptor(aesKey), ownsDecryptor: true, isStreaming)
    {
    }

    /// <summary>A stream over a cipher shared with the other streams of a cache, which keeps owning it.</summary>
    public BundleStream(Options options, string filepath, BundleDecryptor decryptor, bool isStreaming)
        : this(options, filepath, decryptor, ownsDecryptor: false, isStreaming)
    {
    }

    private BundleStream(Options options, string filepath, BundleDecryptor decryptor, bool ownsDecryptor, bool isStreaming)
    {
        this.options = options;
        this.filepath = filepath;
        this.isStreaming = isStreaming;
        this.decryptor = decryptor;
        this.ownsDecryptor = ownsDecryptor;
        try
        {
            OpenFileStream(false);
            if (fileLength % CipherBlock != 0)
                LogFile.get.LogError($"加密资源包长度不是{CipherBlock}的整数倍，末尾数据无法解密: {filepath} ({fileLength} bytes)");
        }
        catch
        {
            Dispose(true);
            throw;
        }
    }

    public bool opened => stream != null;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;

    public override long Length
    {
        get
        {
            OpenFileStream(true);
            return fileLength;
        }
    }

    public override long Position
    {
        get => throw new NotSupportedException("Get Position not supported");
        set => throw new NotSupportedException("Set Position not supported");
    }

    public override void Flush() => throw new NotSupportedException("Flush");

    public override void SetLength(long value) => throw new NotSupportedException("SetLength not supported");

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("Write");

    public override long Seek(long offset, SeekOrigin origin)
    {
        OpenFileStream(true);
        var target = origin switch
        {
            SeekOrigin.Current => bufferStart + bufferOffset + offset,
            SeekOrigin.End => fileLength + offset,
            _ => offset,
        };
        if (target < 0)
            throw new IOException($"seek before the start of {filepath}");
        if (target >= bufferStart && target < bufferStart + bufferLength)
        {
            // Inside the chunk deciphered last: the file stays where it is, right after that chunk.
            bufferOffset = (int)(target - bufferStart);
            return target;
        }
        var start = target / Alignment * Alignment;
        stream!.Seek(start, SeekOrigin.Begin);
        bufferStart = start;
        bufferLength = 0;
        ReadBuffer((int)(target - start));
        return target;
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length - offset);
        OpenFileStream(true);
        var copied = 0;
        while (true)
        {
            if (count >= BufferSize && count > bufferLength - bufferOffset && bufferDeciphered < bufferLength)
                KeepDecipheredChunk();
            if (bufferLength - bufferOffset <= 0 && count >= BufferSize)
            {
                var direct = ReadDirect(buffer, offset + copied, count);
                if (direct == 0)
                    return copied;
                count -= direct;
                copied += direct;
                if (count <= 0)
                    return copied;
                continue;
            }
            while (bufferLength - bufferOffset <= 0)
            {
                ReadBuffer(0);
                if (bufferLength == 0)
                    return copied;
            }
            var n = Math.Min(bufferLength - bufferOffset, count);
            DecipherChunk(bufferOffset + n, DecipherStep);
            Buffer.BlockCopy(this.buffer, bufferOffset, buffer, offset + copied, n);
            bufferOffset += n;
            count -= n;
            copied += n;
            if (count <= 0)
                return copied;
            if (stream!.Position == fileLength)
                return copied;
        }
    }

    /// <summary>Opens the file when it is closed; a file closed by the cache is reopened at its old place.</summary>
    public void OpenFileStream(bool isReOpen)
    {
        ObjectDisposedException.ThrowIf(decryptor == null || decryptor.disposed, this);
        if (stream != null)
            return;
        var opened = options.OpenFileStream(filepath, isStreaming, isReOpen);
        try
        {
            fileLength = opened.Length;
            if (position != 0)
                opened.Seek(position, SeekOrigin.Begin);
        }
        catch
        {
            opened.Dispose();
            throw;
        }
        stream = opened;
    }
    /// <summary>
    /// Closes the file and remembers its place; the deciphered chunk stays. Closing a file that is already closed
    /// keeps the place remembered at the first close, so the next read still goes on where the reader was.
    /// </summary>
    public void CloseFileStream()
    {
        if (stream == null)
            return;
        position = stream.Position;
        stream.Dispose();
        stream = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            CloseFileStream();
            position = 0;
            if (ownsDecryptor)
                decryptor?.Dispose();
            decryptor = null;
            if (buffer.Length > 0)
                ArrayPool<byte>.Shared.Return(buffer);
            buffer = [];
        }
        base.Dispose(disposing);
    }

    /// <summary>
    /// Refills the buffer from the file's place, still enciphered; <paramref name="start"/> is the first byte handed
    /// out.
    /// </summary>
    private void ReadBuffer(int start)
    {
        bufferStart += bufferLength;
        bufferOffset = start;
        var length = ReadFile(buffer, 0, BufferSize);
        bufferLength = length;
        PadBuffer(length);
    }

    /// <summary>
    /// Before a read that goes past the chunk: deciphers the chunk up to the first whole alignment unit at or after
    /// the read's place and drops the rest of it, putting the file back right after what stays. The read then takes
    /// the rest straight from the file (from the file cache, as a rule) instead of deciphering it here first.
    /// </summary>
    private void KeepDecipheredChunk()
    {
        DecipherChunk(bufferOffset, Alignment);
        bufferLength = Math.Min(bufferLength, bufferDeciphered);
        stream!.Seek(bufferStart + bufferLength, SeekOrigin.Begin);
    }

    /// <summary>Deciphers the chunk at least up to <paramref name="end"/>, in whole steps (never past its pad bytes).</summary>
    private void DecipherChunk(int end, int step)
    {
        if (end <= bufferDeciphered)
            return;
        var padded = (bufferLength + Alignment - 1) / Alignment * Alignment;
        var upTo = Math.Min(padded, (end + step - 1) / step * step);
        decryptor!.DecipherInPlace(buffer, bufferDeciphered, upTo - bufferDeciphered);
        bufferDeciphered = upTo;
    }

    /// <summary>
    /// Reads whole alignment units of the file straight into the caller's buffer and deciphers them there; a short
    /// tail at the end of the file goes through the buffer (it needs pad bytes). Returns the data bytes given.
    /// </summary>
    private int ReadDirect(byte[] buffer, int offset, int count)
    {
        var wanted = (int)Math.Min(count / Alignment * Alignment, fileLength - stream!.Position);
        var units = wanted / Alignment * Alignment;
        var got = ReadUnits(buffer, offset, units);
        var whole = got / Alignment * Alignment;
        bufferStart += bufferLength + whole;
        bufferOffset = 0;
        bufferLength = 0;
        bufferDeciphered = 0;
        var tail = got - whole;
        if (tail > 0)
            Buffer.BlockCopy(buffer, offset + whole, this.buffer, 0, tail);
        else if (got == units && wanted > units)
            tail = ReadFile(this.buffer, 0, wanted - units);
        if (tail == 0)
            return whole;
        // The file's last bytes, short of a whole alignment unit.
        bufferLength = tail;
        PadBuffer(tail);
        DecipherChunk(tail, Alignment);
        Buffer.BlockCopy(this.buffer, 0, buffer, offset + whole, tail);
        bufferOffset = tail;
        return whole + tail;
    }

    /// <summary>
    /// Reads whole alignment units into the caller's buffer and deciphers them there. A large read is read in
    /// pieces, pool threads deciphering each slice as soon as it is in.
    /// </summary>
    private int ReadUnits(byte[] target, int offset, int count)
    {
        var sliced = decryptor!.StartSliced(target, offset, count);
        if (sliced == null)
        {
            var got = ReadFile(target, offset, count);
            decryptor.DecipherInPlace(target, offset, got / Alignment * Alignment);
            return got;
        }
        var piece = Math.Clamp(count / 16 / SlicedDecipher.SliceSize * SlicedDecipher.SliceSize,
            2 * SlicedDecipher.SliceSize, 16 * SlicedDecipher.SliceSize);
        var read = 0;
        try
        {
            while (read < count)
            {
                var n = ReadFile(target, offset + read, Math.Min(piece, count - read));
                if (n == 0)
                    break;
                read += n;
                sliced.Readable(read);
            }
        }
        finally
        {
            sliced.Finish(read / Alignment * Alignment);
        }
        return read;
    }

    /// <summary>Reads up to <paramref name="count"/> bytes, never past the file's end (no read is made there).</summary>
    private int ReadFile(byte[] target, int offset, int count)
    {
        count = (int)Math.Min(count, Math.Max(0, fileLength - stream!.Position));
        var length = 0;
        while (length < count)
        {
            var n = stream!.Read(target, offset + length, count - length);
            if (n <= 0)
                break;
            length += n;
        }
        return length;
    }

    /// <summary>
    /// Fills the buffer's new data up to whole alignment units with pad bytes (each of the pad's value); none of it
    /// is deciphered yet.
    /// </summary>
    private void PadBuffer(int length)
    {
        var pad = Alignment - length % Alignment;
        if (pad == Alignment)
            pad = 0;
        Array.Fill(buffer, (byte)pad, length, pad);
        bufferDeciphered = 0;
    }
}
