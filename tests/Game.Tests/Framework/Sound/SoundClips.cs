using Loom.Audio;

namespace MistyHarbour.Tests.Framework.Sound;

/// <summary>Small clips for the sound tests: WAVE bytes of a quiet tone, and clips made from samples.</summary>
internal static class SoundClips
{
    public const int Frequency = 8000;

    /// <summary>A mono 16-bit WAVE file of <paramref name="seconds"/>.</summary>
    public static byte[] Wave(double seconds)
    {
        var samples = new short[(int)(seconds * Frequency)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(Math.Sin(i * 0.2) * 3000);
        return WaveFile.Mono16(Frequency, samples);
    }

    public static AudioClip Clip(string name, double seconds) =>
        AudioClip.FromSamples(name, new float[(int)(seconds * Frequency)], 1, Frequency);
}
