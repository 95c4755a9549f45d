/*
 * Writes WAV bytes with WaveFile and decodes them through AudioClip, so writer and decoder are
 * checked against each other.
 */
using Loom.Audio;
using Xunit;

namespace Loom.Tests.Audio;

public sealed class WaveFileTests
{
    [Fact]
    public void A_written_file_decodes_back_to_its_samples()
    {
        // Includes both 16-bit extremes: -32768 reads back as -1, and 32767 as just under 1.
        short[] samples = [0, 16384, -16384, short.MaxValue, short.MinValue, 1000];

        var clip = AudioClip.Decode("written", WaveFile.Mono16(11025, samples));

        Assert.NotNull(clip);
        Assert.Equal((1, 11025, samples.Length), (clip.Channels, clip.Frequency, (int)clip.LengthFrames));
        var read = new float[samples.Length];
        Assert.True(clip.GetData(read, 0));
        for (var i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i] / 32768f, read[i], 3);
    }

    [Fact]
    public void Silence_is_all_zero_and_a_rate_below_one_is_refused()
    {
        var clip = AudioClip.Decode("quiet", WaveFile.Silence(8000, 400))!;
        var read = new float[400];
        Assert.True(clip.GetData(read, 0));
        Assert.All(read, v => Assert.Equal(0f, v));
        // The rate is checked when the bytes are written, before any decoding.
        Assert.Throws<ArgumentOutOfRangeException>(() => WaveFile.Mono16(0, [1]));
    }
}
