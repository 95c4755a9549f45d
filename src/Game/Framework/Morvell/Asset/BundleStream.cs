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

    private readonly Options _options;
    private Stream? _stream;
    private BundleDecryptor? _decryptor;
    private readonly bool ownsDecryptor;
    public readonly string filepath;
    private readonly bool _isStreaming;
    // Taken from the shared pool for the stream's life: bundles open and close often, the chunk is always whole.
    private byte[] _buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
    /// <summary>The file offset of the buffer's first byte; the file itself stands right after the buffer's data.</summary>
    private long bufferStart;
    private int _bufferOffset;
    private int _bufferLength;
    private long _position;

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
        _options = options;
        this.filepath = filepath;
        _isStreaming = isStreaming;
        _decryptor = decryptor;
        this.ownsDecryptor = ownsDecryptor;
        try
        {
            OpenFileStream(false);
            var length = _stream!.Length;
            if (length % CipherBlock != 0)
                LogFile.get.LogError($"加密资源包长度不是{CipherBlock}的整数倍，末尾数据无法解密: {filepath} ({length} bytes)");
        }
        catch
        {
            Dispose(true);
            throw;
        }
    }

    public bool opened => _stream != null;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;

    public override long Length
    {
        get
        {
            OpenFileStream(true);
            return _stream!.Length;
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
            SeekOrigin.Current => bufferStart + _bufferOffset + offset,
            SeekOrigin.End => _stream!.Length + offset,
            _ => offset,
        };
        if (target < 0)
            throw new IOException($"seek before the start of {filepath}");
        if (target >= bufferStart && target < bufferStart + _bufferLength)
        {
            // Inside the chunk deciphered last: the file stays where it is, right after that chunk.
            _bufferOffset = (int)(target - bufferStart);
            return target;
        }
        var start = target / Alignment * Alignment;
        _stream!.Seek(start, SeekOrigin.Begin);
        bufferStart = start;
        _bufferLength = 0;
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
            if (_bufferLength - _bufferOffset <= 0 && count >= BufferSize)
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
            while (_bufferLength - _bufferOffset <= 0)
            {
                ReadBuffer(0);
                if (_bufferLength == 0)
                    return copied;
            }
            var n = Math.Min(_bufferLength - _bufferOffset, count);
            Buffer.BlockCopy(_buffer, _bufferOffset, buffer, offset + copied, n);
            _bufferOffset += n;
            count -= n;
            copied += n;
            if (count <= 0)
                return copied;
            if (_stream!.Position == _stream.Length)
                return copied;
        }
    }

    /// <summary>Opens the file when it is closed; a file closed by the cache is reopened at its old place.</summary>
    public void OpenFileStream(bool isReOpen)
    {
        ObjectDisposedException.ThrowIf(_decryptor == null || _decryptor.disposed, this);
        if (_stream != null)
            return;
        _stream = _options.OpenFileStream(filepath, _isStreaming, isReOpen);
        if (_position != 0)
            _stream.Seek(_position, SeekOrigin.Begin);
    }
    /// <summary>
    /// Closes the file and remembers its place; the deciphered chunk stays. Closing a file that is already closed
    /// keeps the place remembered at the first close, so the next read still goes on where the reader was.
    /// </summary>
    public void CloseFileStream()
    {
        if (_stream == null)
            return;
        _position = _stream.Position;
        _stream.Dispose();
        _stream = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            CloseFileStream();
            _position = 0;
            if (ownsDecryptor)
                _decryptor?.Dispose();
            _decryptor = null;
            if (_buffer.Length > 0)
                ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = [];
        }
        base.Dispose(disposing);
    }

    /// <summary>Refills the buffer from the file's place; <paramref name="start"/> is the first byte handed out.</summary>
    private void ReadBuffer(int start)
    {
        bufferStart += _bufferLength;
        _bufferOffset = start;
        var length = ReadFile(_buffer, 0, BufferSize);
        _bufferLength = length;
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
        _decryptor!.DecipherInPlace(buffer, offset, whole);
        bufferStart += _bufferLength + whole;
        _bufferOffset = 0;
        _bufferLength = 0;
        var tail = got - whole;
        if (tail > 0)
        {
            Buffer.BlockCopy(buffer, offset + whole, _buffer, 0, tail);
            _bufferLength = tail;
            DecipherBuffer(tail);
            Buffer.BlockCopy(_buffer, 0, buffer, offset + whole, tail);
            _bufferOffset = tail;
        }
        return got;
    }

    private int ReadFile(byte[] target, int offset, int count)
    {
        var length = 0;
        while (length < count)
        {
            var n = _stream!.Read(target, offset + length, count - length);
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
        Array.Fill(_buffer, (byte)pad, length, pad);
        _decryptor!.DecipherInPlace(_buffer, 0, length + pad);
    }
}
