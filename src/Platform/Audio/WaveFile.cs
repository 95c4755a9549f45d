namespace Loom.Audio;

/// <summary>Writes 16-bit PCM WAVE files, the plainest form the audio decoders read back.</summary>
public static class WaveFile
{
    /// <summary>A mono 16-bit file of <paramref name="samples"/> at <paramref name="sampleRate"/> frames a second.</summary>
    public static byte[] Mono16(int sampleRate, ReadOnlySpan<short> samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        using var memory = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(memory);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var sample in samples)
            w.Write(sample);
        w.Flush();
        return memory.ToArray();
    }

    /// <summary>A mono 16-bit file of <paramref name="frames"/> frames of silence.</summary>
    public static byte[] Silence(int sampleRate, int frames) => Mono16(sampleRate, new short[frames]);
}
