using System.Buffers;
using Vesk.Debug;

namespace Morvell.Asset;

/// <summary>
/// Read-only view of an AES-256 (ECB, no padding) enciphered bundle file, deciphered in 32 KiB chunks on demand.
/// The file itself may be closed by the stream cache at any time and is reopened at its place on the next use.
/// The last deciphered chunk is kept, so a seek that lands inside it touches neither the file nor the cipher, and
/// a read of at least a chunk deciphers straight into the caller's buffer.
/// </summary>
public class BundleStream : Stream
{
    public const int BufferSize = 32768;

    /// <summary>Chunks start on multiples of this many bytes, and a short chunk is filled up to it.</summary>
    public const int Alignment = 128;

    /// <summary>The cipher's block: an enciphered file's length must be a multiple of it.</summary>
    public const int CipherBlock = 16;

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
    private long position;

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
            var length = stream!.Length;
            if (length % CipherBlock != 0)
                LogFile.get.LogError($"加密资源包长度不是{CipherBlock}的整数倍，末尾数据无法解密: {filepath} ({length} bytes)");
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
            return stream!.Length;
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
            SeekOrigin.End => stream!.Length + offset,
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
            Buffer.BlockCopy(this.buffer, bufferOffset, buffer, offset + copied, n);
            bufferOffset += n;
            count -= n;
            copied += n;
            if (count <= 0)
                return copied;
            if (stream!.Position == stream.Length)
                return copied;
        }
    }

    /// <summary>Opens the file when it is closed; a file closed by the cache is reopened at its old place.</summary>
    public void OpenFileStream(bool isReOpen)
    {
        ObjectDisposedException.ThrowIf(decryptor == null || decryptor.disposed, this);
        if (stream != null)
            return;
        stream = options.OpenFileStream(filepath, isStreaming, isReOpen);
        if (position != 0)
            stream.Seek(position, SeekOrigin.Begin);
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

    /// <summary>Refills the buffer from the file's place; <paramref name="start"/> is the first byte handed out.</summary>
    private void ReadBuffer(int start)
    {
        bufferStart += bufferLength;
        bufferOffset = start;
        var length = ReadFile(buffer, 0, BufferSize);
        bufferLength = length;
        DecipherBuffer(length);
    }

    /// <summary>
    /// Reads whole alignment units of the file straight into the caller's buffer and deciphers them there; a short
    /// tail at the end of the file goes through the buffer (it needs pad bytes). Returns the data bytes given.
    /// </summary>
    private int ReadDirect(byte[] buffer, int offset, int count)
    {
        var wanted = count / Alignment * Alignment;
        var got = ReadFile(buffer, offset, wanted);
        var whole = got / Alignment * Alignment;
        decryptor!.DecipherInPlace(buffer, offset, whole);
        bufferStart += bufferLength + whole;
        bufferOffset = 0;
        bufferLength = 0;
        var tail = got - whole;
        if (tail > 0)
        {
            Buffer.BlockCopy(buffer, offset + whole, this.buffer, 0, tail);
            bufferLength = tail;
            DecipherBuffer(tail);
            Buffer.BlockCopy(this.buffer, 0, buffer, offset + whole, tail);
            bufferOffset = tail;
        }
        return got;
    }

    private int ReadFile(byte[] target, int offset, int count)
    {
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

    /// <summary>Fills the buffer's data up to whole alignment units with pad bytes (each of the pad's value) and deciphers it.</summary>
    private void DecipherBuffer(int length)
    {
        var pad = Alignment - length % Alignment;
        if (pad == Alignment)
            pad = 0;
        Array.Fill(buffer, (byte)pad, length, pad);
        decryptor!.DecipherInPlace(buffer, 0, length + pad);
    }
}
