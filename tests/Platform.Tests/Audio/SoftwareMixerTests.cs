/*
 * Feeds AudioSystem.Voices straight to a SoftwareMixer and compares the floats it writes. Sources
 * create the voices, and each Mix call renders a given number of frames as interleaved left and
 * right samples, so a buffer needs two floats per frame. The host is never stepped here, so
 * positions change only through mixing, seeking or playing again.
 */
using Loom.Audio;
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Audio;

[Collection(WorldCollection.Name)]
public sealed class SoftwareMixerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private static AudioSource Source() => new SceneObject("speaker").AddComponent<AudioSource>();

    [Fact]
    public void Mixes_voices_with_volume_and_resampling()
    {
        // A ramp at 100 Hz mixed at 200 Hz: every other output frame falls between two input frames.
        var ramp = AudioClip.FromSamples("ramp", [0f, 0.2f, 0.4f, 0.6f], 1, 100);
        // Stereo at the mixer's own rate, so its four frames pass through without resampling: left
        // 0.1, right -0.1.
        var constant = AudioClip.FromSamples("dc", [0.1f, -0.1f, 0.1f, -0.1f, 0.1f, -0.1f, 0.1f, -0.1f], 2, 200);
        var a = Source();
        a.Clip = ramp;
        a.Volume = 0.5f;
        a.Play();
        var b = Source();
        b.PlayOneShot(constant);
        using var mixer = new SoftwareMixer(200);
        var output = new float[16];
        mixer.Mix(AudioSystem.Voices, output, 8);
        // The ramp at half volume, held on its last frame at the end; the one-shot adds ±0.1 for its four frames.
        float[] halfRamp = [0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.3f];
        for (var i = 0; i < 8; i++)
        {
            var dc = i < 4 ? 0.1f : 0f;
            // For frame 1 the ramp is read at 0.5, giving 0.1, halved to 0.05; left becomes 0.15
            // and right -0.05.
            Assert.Equal(halfRamp[i] + dc, output[i * 2], 5);
            Assert.Equal(halfRamp[i] - dc, output[i * 2 + 1], 5);
        }
    }

    [Fact]
    public void Paused_and_delayed_voices_are_silent_and_seek_is_followed()
    {
        var clip = AudioClip.FromSamples("steps", [0f, 0.25f, 0.5f, 0.75f], 1, 4);
        var source = Source();
        source.Clip = clip;
        source.PlayDelayed(1);
        using var mixer = new SoftwareMixer(4);
        var output = new float[4];
        mixer.Mix(AudioSystem.Voices, output, 2);
        Assert.All(output, s => Assert.Equal(0, s));
        // Play overrides the pending delay, so the next mix is audible at once.
        source.Play();
        // 0.5 s at 4 Hz is frame 2, so the mix yields 0.5 and 0.75, each copied to both channels.
        source.Time = 0.5f;
        mixer.Mix(AudioSystem.Voices, output, 2);
        Assert.Equal([0.5f, 0.5f, 0.75f, 0.75f], output);
        source.Pause();
        // The buffer still holds the last mix, so zeros show that Mix overwrites it even with
        // nothing audible.
        mixer.Mix(AudioSystem.Voices, output, 2);
        Assert.All(output, s => Assert.Equal(0, s));
    }

    [Fact]
    public void Streamed_clip_mixes_like_a_decoded_one()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg");
        var streamed = AudioClip.Load(path, streaming: true)!;
        var decoded = AudioClip.Load(path)!;
        var a = Source();
        a.Clip = streamed;
        a.Play();
        // Running at the clip's own rate keeps resampling out of the comparison.
        using var mixer = new SoftwareMixer(22050);
        var fromStream = new float[2000];
        mixer.Mix(AudioSystem.Voices, fromStream, 1000);
        a.Clip = decoded;
        a.Play();
        var fromMemory = new float[2000];
        mixer.Mix(AudioSystem.Voices, fromMemory, 1000);
        Assert.Equal(fromMemory, fromStream);
        // Guards against two silent buffers passing as equal.
        Assert.Contains(fromStream, s => MathF.Abs(s) > 0.3f);
    }
}
