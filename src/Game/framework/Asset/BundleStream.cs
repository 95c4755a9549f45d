using System.Security.Cryptography;
using Vesk.Debug;

namespace Morvell.Asset;

/// <summary>
/// Read-only view of an AES-256 (ECB, no padding) enciphered bundle file, deciphered in 32 KiB chunks on demand.
/// The file itself may be closed by the stream cache at any time and is reopened at its place on the next use.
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
    private Aes? _aes;
    private ICryptoTransform? _decryptor;
    public readonly string filepath;
    private readonly bool _isStreaming;
    private readonly byte[] _buffer = new byte[BufferSize];
    private int _bufferOffset;
    private int _bufferLength;
    private long _position;

    public BundleStream(Options options, string filepath, byte[] aesKey, bool isStreaming)
    {
        _options = options;
        this.filepath = filepath;
        _isStreaming = isStreaming;
        _aes = Aes.Create();
        _aes.Key = aesKey;
        _aes.Mode = CipherMode.ECB;
        _aes.Padding = PaddingMode.None;
        _decryptor = _aes.CreateDecryptor();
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
            SeekOrigin.Current => _stream!.Position - _bufferLength + _bufferOffset + offset,
            SeekOrigin.End => _stream!.Length + offset,
            _ => offset,
        };
        if (target < 0)
            throw new IOException($"seek before the start of {filepath}");
        _stream!.Seek(target / Alignment * Alignment, SeekOrigin.Begin);
        ReadBuffer((int)(target % Alignment));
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
        ObjectDisposedException.ThrowIf(_decryptor == null, this);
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
            _decryptor?.Dispose();
            _decryptor = null;
            _aes?.Dispose();
            _aes = null;
        }
        base.Dispose(disposing);
    }

    private void ReadBuffer(int start)
    {
        _bufferOffset = start;
        var length = 0;
        while (length < BufferSize)
        {
            var n = _stream!.Read(_buffer, length, BufferSize - length);
            if (n <= 0)
                break;
            length += n;
        }
        _bufferLength = length;
        var pad = Alignment - length % Alignment;
        if (pad == Alignment)
            pad = 0;
        Array.Fill(_buffer, (byte)pad, length, pad);
        if (length + pad > 0)
            _decryptor!.TransformBlock(_buffer, 0, length + pad, _buffer, 0);
    }
}
