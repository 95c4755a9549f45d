/*
 * Adapts two compressed-audio decoders to ISampleReader and chooses a reader by a stream's leading
 * bytes. AudioFormats.Open reads up to 12 bytes, rewinds, asks Sniff for the format and hands the
 * stream to the matching reader. Both readers here refuse a stream without channels or a sample
 * rate in their constructors, so later divisions by those values cannot meet zero. Positions and
 * lengths count frames, while Read counts single samples.
 */
namespace Loom.Audio.Decoding;

/// <summary>Ogg Vorbis through NVorbis.</summary>
internal sealed class VorbisSampleReader : ISampleReader
{
    private readonly NVorbis.VorbisReader reader;

    public VorbisSampleReader(Stream stream)
    {
        reader = new NVorbis.VorbisReader(stream, closeOnDispose: true);
        if (reader.Channels < 1 || reader.SampleRate < 1)
            throw new InvalidDataException("Ogg Vorbis stream has no channels or no sample rate");
    }

    public int Channels => reader.Channels;

    public int Frequency => reader.SampleRate;

    public long LengthFrames => reader.TotalSamples;

    public long PositionFrames
    {
        get => reader.SamplePosition;
        set
        {
            value = Math.Max(0, value);
            if (value != reader.SamplePosition)
                reader.SamplePosition = value;
        }
    }

    /// <summary>
    /// Trims the request to whole frames, so the channels stay aligned: a count of 7 in stereo asks
    /// for 6.
    /// </summary>
    public int Read(float[] buffer, int offset, int count) => reader.ReadSamples(buffer, offset, count - count % Channels);

    public void Dispose() => reader.Dispose();
}

/// <summary>MPEG audio (MP3) through NLayer.</summary>
internal sealed class MpegSampleReader : ISampleReader
{
    private readonly NLayer.MpegFile file;
    /// <summary>
    /// Next frame to read, counted here by Read and by seeks rather than asked of the decoder.
    /// </summary>
    private long position;

    public MpegSampleReader(Stream stream)
    {
        file = new NLayer.MpegFile(stream);
        if (file.Channels < 1 || file.SampleRate < 1)
            throw new InvalidDataException("MPEG audio has no channels or no sample rate");
    }

    public int Channels => file.Channels;

    public int Frequency => file.SampleRate;

    /// <summary>
    /// Derived from the duration, so it is rounded to the nearest frame: 2.5 s at 44100 gives
    /// 110250.
    /// </summary>
    public long LengthFrames => (long)Math.Round(file.Duration.TotalSeconds * file.SampleRate);

    public long PositionFrames
    {
        get => position;
        set
        {
            value = Math.Max(0, value);
            if (value == position)
                return;
            position = value;
            // The decoder seeks by time, so the frame is converted: frame 22050 at 44100 becomes
            // 0.5 s.
            file.Time = TimeSpan.FromSeconds((double)position / file.SampleRate);
        }
    }

    public int Read(float[] buffer, int offset, int count)
    {
        var n = file.ReadSamples(buffer, offset, count - count % Channels);
        if (n > 0)
            position += n / Channels;
        return Math.Max(0, n);
    }

    public void Dispose() => file.Dispose();
}

/// <summary>Recognises an audio format from the first bytes of its data.</summary>
public enum AudioFormat
{
    Unknown,
    Wav,
    OggVorbis,
    Mp3,
}

public static class AudioFormats
{
    public static AudioFormat Sniff(ReadOnlySpan<byte> head)
    {
        // Bytes 4 to 7 hold the RIFF size and are not compared.
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8))
            return AudioFormat.Wav;
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8))
            return AudioFormat.OggVorbis;
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8))
            return AudioFormat.Mp3;
        // An MP3 without an ID3 tag starts with a frame sync of eleven set bits: FF FB passes
        // because FB & E0 is E0.
        if (head.Length >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0)
            return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    /// <summary>A reader for the data in <paramref name="stream"/> (which must be seekable); it owns the stream.</summary>
    public static ISampleReader Open(Stream stream)
    {
        var head = new byte[12];
        var got = stream.Read(head, 0, head.Length);
        // The readers parse from the first byte, so the sniffed bytes must be given back.
        stream.Position = 0;
        var format = Sniff(head.AsSpan(0, got));
        try
        {
            return format switch
            {
                AudioFormat.Wav => new WavReader(stream),
                AudioFormat.OggVorbis => new VorbisSampleReader(stream),
                AudioFormat.Mp3 => new MpegSampleReader(stream),
                _ => throw new InvalidDataException("not WAVE, Ogg Vorbis or MP3 data"),
            };
        }
        catch
        {
            // On failure the caller gets no reader to dispose, so the stream is closed here, for
            // unknown data as well.
            stream.Dispose();
            throw;
        }
    }
}
