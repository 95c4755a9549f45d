/*
 * Decodes WAVE data from a seekable stream straight to float samples. The constructor walks the
 * chunks until it meets the data chunk, keeping the sample layout from the format chunk, and
 * leaves the stream at the first sample. Read then continues from there and PositionFrames moves
 * both the frame counter and the stream, so the two must change together. The reader owns the
 * stream and closes it on Dispose.
 */
using System.Buffers.Binary;
using System.Text;

namespace Loom.Audio.Decoding;

/// <summary>Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32- or 64-bit float, plain or extensible.</summary>
internal sealed class WavReader : ISampleReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    private readonly Stream stream;
    private readonly long dataStart;
    private readonly long dataLength;
    private readonly int bytesPerSample;
    private readonly bool isFloat;
    /// <summary>
    /// Raw bytes of the current Read; grows to the largest request and is reused.
    /// </summary>
    private byte[] scratch = [];
    private long position;

    public WavReader(Stream stream)
    {
        this.stream = stream;
        var header = new byte[12];
        ReadExactly(header);
        if (Encoding.ASCII.GetString(header, 0, 4) != "RIFF" || Encoding.ASCII.GetString(header, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF WAVE file");
        var chunk = new byte[8];
        var haveFormat = false;
        while (true)
        {
            if (stream.Read(chunk, 0, 8) < 8)
                throw new InvalidDataException(haveFormat ? "WAVE file has no data chunk" : "WAVE file has no format chunk");
            var id = Encoding.ASCII.GetString(chunk, 0, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            if (id == "fmt ")
            {
                // The fields read below reach up to byte 16 of the chunk.
                if (size < 16)
                    throw new InvalidDataException("WAVE format chunk is too short");
                var fmt = new byte[size];
                ReadExactly(fmt);
                var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                Channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                Frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4));
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // The extensible form keeps the real encoding in the two bytes at offset 24, so
                // the chunk must have at least 26 bytes. If it is shorter, the code stays
                // FormatExtensible and is refused below.
                if (format == FormatExtensible && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                isFloat = format == FormatFloat;
                if (format != FormatPcm && !isFloat)
                    throw new InvalidDataException("WAVE encoding " + format + " is not supported (only PCM and float)");
                if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32))
                    throw new InvalidDataException("WAVE sample size of " + bits + " bits is not supported");
                if (Channels < 1 || Frequency < 1)
                    throw new InvalidDataException("WAVE file has no channels or no sample rate");
                bytesPerSample = bits / 8;
                // RIFF chunks are padded to an even length: a size of 17 is followed by one byte
                // that belongs to no chunk.
                if ((size & 1) == 1)
                    stream.ReadByte();
                haveFormat = true;
            }
            else if (id == "data")
            {
                // The frame size used to trim the data length comes from the format chunk, so that
                // chunk has to come first.
                if (!haveFormat)
                    throw new InvalidDataException("WAVE data comes before its format");
                dataStart = stream.Position;
                var available = stream.Length - dataStart;
                // The declared size may exceed what the stream holds, so the smaller wins, and
                // then a partial last frame is cut. With 10 bytes left and 4-byte frames, 8 bytes
                // or 2 frames remain.
                dataLength = Math.Min(size, available);
                dataLength -= dataLength % (bytesPerSample * Channels);
                break;
            }
            else
            {
                // Skips a chunk that is not needed together with its padding byte: a size of 5
                // moves 6 bytes on.
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
    }

    public int Channels { get; }

    public int Frequency { get; }

    public long LengthFrames => dataLength / (bytesPerSample * Channels);

    public long PositionFrames
    {
        get => position;
        set
        {
            // Seeking to LengthFrames is allowed and makes the next Read return 0.
            position = Math.Clamp(value, 0, LengthFrames);
            stream.Position = dataStart + position * bytesPerSample * Channels;
        }
    }

    public int Read(float[] buffer, int offset, int count)
    {
        // Whole frames only, and no more than are left, so chunks after the samples are not read
        // as sound. A count of 7 in stereo asks for 3 frames.
        var frames = (int)Math.Min((count / Channels), LengthFrames - position);
        if (frames <= 0)
            return 0;
        var bytes = frames * Channels * bytesPerSample;
        if (scratch.Length < bytes)
            scratch = new byte[bytes];
        var got = 0;
        // A stream may return fewer bytes than asked before its end, so reading goes on until the
        // request is filled or nothing comes.
        while (got < bytes)
        {
            var n = stream.Read(scratch, got, bytes - got);
            if (n <= 0)
                break;
            got += n;
        }
        var samples = got / bytesPerSample;
        // If the stream ended early, the samples of an incomplete frame are dropped, which keeps
        // position in whole frames.
        samples -= samples % Channels;
        for (var i = 0; i < samples; i++)
            buffer[offset + i] = Convert(scratch.AsSpan(i * bytesPerSample, bytesPerSample));
        position += samples / Channels;
        return samples;
    }

    private float Convert(ReadOnlySpan<byte> b)
    {
        if (isFloat)
            return bytesPerSample == 4 ? BinaryPrimitives.ReadSingleLittleEndian(b) : (float)BinaryPrimitives.ReadDoubleLittleEndian(b);
        // Scales integers to -1..1. Eight-bit samples are unsigned around 128, so 0 gives -1 and
        // 255 gives about 0.992. Three-byte samples are shifted into the top of an int so that
        // their sign bit becomes the int's: FF FF FF becomes -256, a tiny negative value.
        return bytesPerSample switch
        {
            1 => (b[0] - 128) / 128f,
            2 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
            3 => ((b[2] << 24) | (b[1] << 16) | (b[0] << 8)) / 2147483648f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
        };
    }

    /// <summary>
    /// Fills the whole buffer across short reads, or throws when the stream ends first.
    /// </summary>
    private void ReadExactly(byte[] buffer)
    {
        var got = 0;
        while (got < buffer.Length)
        {
            var n = stream.Read(buffer, got, buffer.Length - got);
            if (n <= 0)
                throw new InvalidDataException("WAVE file ends inside its header");
            got += n;
        }
    }

    public void Dispose() => stream.Dispose();
}
