using Loom.Audio;

namespace MistyHarbour.Tests.Framework.Sound;

/// <summary>Small clips for the sound tests: WAVE bytes of a quiet tone, and clips made from samples.</summary>
internal static class SoundClips
{
    public const int Frequency = 8000;

    /// <summary>A mono 16-bit WAVE file of <paramref name="seconds"/>.</summary>
    public static byte[] Wave(double seconds)
    {
        var frames = (int)(seconds * Frequency);
        using var memory = new MemoryStream();
        using var w = new BinaryWriter(memory);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Frequency);
        w.Write(Frequency * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (var i = 0; i < frames; i++)
            w.Write((short)(Math.Sin(i * 0.2) * 3000));
        w.Flush();
        return memory.ToArray();
    }

    public static AudioClip Clip(string name, double seconds) =>
        AudioClip.FromSamples(name, new float[(int)(seconds * Frequency)], 1, Frequency);
}
