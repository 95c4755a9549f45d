namespace Loom.Tests.Content.Bundles;

/// <summary>
/// A stream that, like the deciphering bundle stream, knows no position: only seeks from the start, reads and the
/// length work. Reads hand out at most <paramref name="maxRead"/> bytes to catch readers that expect full reads.
/// </summary>
internal sealed class PositionlessStream(byte[] bytes, int maxRead = 7) : Stream
{
    private readonly MemoryStream inner = new(bytes, writable: false);

    public int Seeks { get; private set; }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => inner.Length;

    public override long Position
    {
        get => throw new NotSupportedException("Get Position not supported");
        set => throw new NotSupportedException("Set Position not supported");
    }

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, Math.Min(count, maxRead));

    public override long Seek(long offset, SeekOrigin origin)
    {
        if (origin != SeekOrigin.Begin)
            throw new NotSupportedException("only seeks from the start");
        Seeks++;
        return inner.Seek(offset, SeekOrigin.Begin);
    }

    public override void Flush() => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
