using Loom.Audio.Decoding;

namespace Loom.Audio;

/// <summary>
/// A piece of sound: decoded into memory, or streamed from its source while it plays (long music). Clips come
/// from WAVE, Ogg Vorbis or MP3 data, or are made from float samples.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? samples;
    private readonly Func<Stream>? openSource;

    private AudioClip(string name, int channels, int frequency, long frames, float[]? samples, Func<Stream>? openSource)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        LengthFrames = frames;
        this.samples = samples;
        this.openSource = openSource;
    }

    public string Name { get; set; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in frames (one sample per channel).</summary>
    public long LengthFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds => (double)LengthFrames / Frequency;

    /// <summary>Read from its source while playing instead of held in memory.</summary>
    public bool IsStreaming => openSource != null;

    public override string ToString() => Name;

    // ---------------------------------------------------------------- making clips

    /// <summary>A silent clip of the given shape, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, long lengthFrames, int channels, int frequency)
    {
        CheckShape(channels, frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(lengthFrames);
        return new AudioClip(name, channels, frequency, lengthFrames, new float[lengthFrames * channels], null);
    }

    /// <summary>A clip holding <paramref name="interleaved"/> samples (copied); a partial last frame is dropped.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        CheckShape(channels, frequency);
        var frames = interleaved.Length / channels;
        var data = interleaved[..(frames * channels)].ToArray();
        return new AudioClip(name, channels, frequency, frames, data, null);
    }

    /// <summary>Decodes a whole WAVE, Ogg Vorbis or MP3 file; null after a log line when it cannot be read.</summary>
    public static AudioClip? Load(string path, bool streaming = false)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (!File.Exists(path))
        {
            Log.Error("audio clip not found: " + path);
            return null;
        }
        return streaming ? Stream(name, () => File.OpenRead(path)) : Decode(name, () => File.OpenRead(path));
    }

    /// <summary>Decodes WAVE, Ogg Vorbis or MP3 bytes; null after a log line when they cannot be read.</summary>
    public static AudioClip? Decode(string name, byte[] data) => Decode(name, () => new MemoryStream(data, writable: false));

    /// <summary>A clip that opens its source again for every play and decodes it while playing.</summary>
    public static AudioClip? Stream(string name, byte[] data) => Stream(name, () => new MemoryStream(data, writable: false));

    /// <summary>A streamed clip over a source that <paramref name="open"/> opens (seekable) for every play.</summary>
    public static AudioClip? Stream(string name, Func<Stream> open) =>
        Read(name, open, reader =>
        {
            var frames = reader.LengthFrames >= 0 ? reader.LengthFrames : CountFrames(reader);
            return new AudioClip(name, reader.Channels, reader.Frequency, frames, null, open);
        });

    private static AudioClip? Decode(string name, Func<Stream> open) =>
        Read(name, open, reader =>
        {
            var data = ReadAll(reader);
            return new AudioClip(name, reader.Channels, reader.Frequency, data.Length / reader.Channels, data, null);
        });

    /// <summary>Opens a decoder over the source and makes a clip from it; null after a log line when the data is bad.</summary>
    private static AudioClip? Read(string name, Func<Stream> open, Func<ISampleReader, AudioClip> make)
    {
        try
        {
            using var reader = AudioFormats.Open(open());
            return make(reader);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException or IndexOutOfRangeException or InvalidOperationException)
        {
            Log.Error("audio clip " + name + " cannot be read: " + e.Message);
            return null;
        }
    }

    private static float[] ReadAll(ISampleReader reader)
    {
        var capacity = reader.LengthFrames > 0 ? reader.LengthFrames * reader.Channels : 65536;
        var data = new float[Math.Min(capacity, int.MaxValue / 2)];
        var count = 0;
        var chunk = 4096 * reader.Channels;
        while (true)
        {
            if (data.Length - count < chunk)
                Array.Resize(ref data, data.Length * 2 + chunk);
            var n = reader.Read(data, count, chunk);
            if (n <= 0)
                break;
            count += n;
        }
        count -= count % reader.Channels;
        Array.Resize(ref data, count);
        return data;
    }

    private static long CountFrames(ISampleReader reader)
    {
        var buffer = new float[4096 * reader.Channels];
        long frames = 0;
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
            frames += n / reader.Channels;
        return frames;
    }

    private static void CheckShape(int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
    }

    // ---------------------------------------------------------------- samples

    /// <summary>Copies samples out from frame <paramref name="offsetFrames"/>; false for streamed clips.</summary>
    public bool GetData(float[] destination, long offsetFrames)
    {
        if (samples == null)
            return false;
        var start = Math.Clamp(offsetFrames, 0, LengthFrames) * Channels;
        var n = (int)Math.Min(destination.Length, samples.Length - start);
        Array.Copy(samples, start, destination, 0, n);
        return true;
    }

    /// <summary>Writes samples in from frame <paramref name="offsetFrames"/>; false for streamed clips.</summary>
    public bool SetData(ReadOnlySpan<float> source, long offsetFrames)
    {
        if (samples == null)
            return false;
        var start = Math.Clamp(offsetFrames, 0, LengthFrames) * Channels;
        var n = (int)Math.Min(source.Length, samples.Length - start);
        source[..n].CopyTo(samples.AsSpan((int)start));
        return true;
    }

    /// <summary>A reader from the start of the clip (a fresh decoder for a streamed clip).</summary>
    public ISampleReader OpenReader() =>
        samples != null ? new MemorySampleReader(samples, Channels, Frequency) : AudioFormats.Open(openSource!());
}
