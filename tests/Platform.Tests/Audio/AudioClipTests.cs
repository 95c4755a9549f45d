/*
 * Checks that AudioClip yields the right shape and samples from fixture files, raw sample arrays,
 * bundle entries and damaged bytes. Most tests decode first, then compare name, channels,
 * frequency and length, and read samples back through GetData or a reader. The class belongs to an
 * xUnit collection, so it does not run in parallel with the other classes there; the log and the
 * asset type registry it touches are static.
 */
using Loom.Audio;
using Loom.Content;
using Xunit;

namespace Loom.Tests.Audio;

[Collection(WorldCollection.Name)]
public sealed class AudioClipTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);

    [Theory]
    [InlineData("tone.wav", 1, 8000, 0.25, false)]
    [InlineData("tone.ogg", 2, 22050, 0.5, false)]
    [InlineData("tone.mp3", 1, 22050, 0.5, false)]
    [InlineData("tone.ogg", 2, 22050, 0.5, true)]
    [InlineData("tone.mp3", 1, 22050, 0.5, true)]
    public void Decodes_each_format(string file, int channels, int frequency, double seconds, bool streaming)
    {
        var clip = AudioClip.Load(Fixture(file), streaming);
        Assert.NotNull(clip);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(frequency, clip.Frequency);
        // The slack is wider above than below: a 0.5 s clip may report 0.49 to 0.58 s, since a
        // codec can pad the end.
        Assert.InRange(clip.Length, seconds - 0.01, seconds + 0.08);
        Assert.Equal(streaming, clip.IsStreaming);

        // The tone is a 440 Hz sine at half scale: its peak is near 0.5 and it is not silent.
        using var reader = clip.OpenReader();
        // Samples are interleaved, so the buffer holds 4096 whole frames; Read counts floats, not
        // frames, and returns 0 at the end.
        var buffer = new float[4096 * channels];
        var peak = 0f;
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < n; i++)
                peak = MathF.Max(peak, MathF.Abs(buffer[i]));
        }
        Assert.InRange(peak, 0.4f, 0.6f);
    }

    [Fact]
    public void Wav_samples_come_out_exactly()
    {
        var clip = AudioClip.Load(Fixture("tone.wav"))!;
        // 0.25 s at 8000 Hz gives 2000 frames.
        Assert.Equal(2000, clip.LengthFrames);
        var data = new float[6];
        Assert.True(clip.GetData(data, 0));
        // The first samples as sox prints them (16-bit values over 32768).
        Assert.Equal([0.018157958984f, 0.16644287109f, 0.32025146484f, 0.42922973633f, 0.49212646484f, 0.49295043945f], data);
    }

    [Fact]
    public void Clip_from_samples_keeps_its_shape()
    {
        // Five samples in two channels make two whole frames; the fifth, 0.3, is dropped. Two
        // frames at 100 Hz last 0.02 s.
        var clip = AudioClip.FromSamples("beep", [0.1f, -0.1f, 0.2f, -0.2f, 0.3f], channels: 2, frequency: 100);
        Assert.Equal(2, clip.LengthFrames);
        Assert.Equal(0.02f, clip.Length, 5);
        var back = new float[4];
        clip.GetData(back, 0);
        Assert.Equal([0.1f, -0.1f, 0.2f, -0.2f], back);
        // The offset counts frames, so 1 replaces samples 2 and 3.
        clip.SetData([0.9f, 0.8f], 1);
        clip.GetData(back, 0);
        Assert.Equal([0.1f, -0.1f, 0.9f, 0.8f], back);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E', 0 })]
    public void BrokenDataGivesNoClipAndOneErrorLine(byte[] data)
    {
        // Entries are shared, so earlier ones must go before one error line can be counted.
        Log.ClearEntries();
        Assert.Null(AudioClip.Decode("broken", data));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken"));
    }

    [Theory]
    [InlineData(AudioAssetTypes.Audio, false)]
    [InlineData(AudioAssetTypes.AudioStream, true)]
    public void Bundle_entries_decode_to_clips(string type, bool streaming)
    {
        // Runs once per case, so registering again has to be harmless.
        AudioAssetTypes.Register();
        var clip = (AudioClip)AssetTypes.Decode(new AssetData("Sound/Bgm/tone.ogg", type, File.ReadAllBytes(Fixture("tone.ogg"))));
        Assert.Equal("tone", clip.Name);
        Assert.Equal(streaming, clip.IsStreaming);
        // Here bad bytes throw, whereas AudioClip.Decode logs and returns null.
        Assert.Throws<InvalidDataException>(() => AssetTypes.Decode(new AssetData("Sound/x.ogg", type, [1, 2, 3])));
    }

    [Fact]
    public void Truncated_file_decodes_what_is_there()
    {
        var bytes = File.ReadAllBytes(Fixture("tone.wav"));
        // Keeps the 44-byte header and 200 data bytes: 100 mono 16-bit frames, though the uncut
        // file has 2000.
        var clip = AudioClip.Decode("cut", bytes[..(44 + 200)]);
        Assert.NotNull(clip);
        Assert.Equal(100, clip.LengthFrames);
    }
}
