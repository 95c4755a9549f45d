namespace Loom.Audio.Decoding;

/// <summary>
/// Reads interleaved float samples (-1..1) of a clip, one frame holding one sample per channel. Used to decode
/// whole clips and to stream long ones.
/// </summary>
public interface ISampleReader : IDisposable
{
    int Channels { get; }

    int Frequency { get; }

    /// <summary>Frames in the whole clip, or -1 when the format does not say.</summary>
    long LengthFrames { get; }

    /// <summary>The next frame to read; setting it seeks.</summary>
    long PositionFrames { get; set; }

    /// <summary>Reads up to <paramref name="count"/> samples (a whole number of frames) into the buffer; 0 at the end.</summary>
    int Read(float[] buffer, int offset, int count);
}

/// <summary>Reads the samples of a clip held in memory.</summary>
internal sealed class MemorySampleReader(float[] samples, int channels, int frequency) : ISampleReader
{
    private long position;

    public int Channels => channels;

    public int Frequency => frequency;

    public long LengthFrames => samples.Length / channels;

    public long PositionFrames
    {
        get => position;
        set => position = Math.Clamp(value, 0, LengthFrames);
    }

    public int Read(float[] buffer, int offset, int count)
    {
        var start = position * channels;
        var n = (int)Math.Min(count - count % channels, samples.Length - start);
        if (n <= 0)
            return 0;
        Array.Copy(samples, start, buffer, offset, n);
        position += n / channels;
        return n;
    }

    public void Dispose()
    {
    }
}
