using Loom.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Loom.Desktop.Audio;

/// <summary>
/// Plays the audio system's voices on the sound card: a software mix, topped up every frame into one
/// streaming MonoGame sound instance. Call <see cref="TryStart"/> once at start-up; without a device the game
/// stays on the silent back-end, which keeps the same time and states.
/// </summary>
public static class DesktopAudio
{
    public const int OutputRate = 44100;

    private static Task<DynamicSoundEffectInstance>? opening;

    /// <summary>
    /// Starts opening the device on a worker while the window is being made (opening it, or finding there is
    /// none, takes a while); <see cref="TryStart"/> takes the opened device over.
    /// </summary>
    public static void BeginOpening() => opening ??= Task.Factory.StartNew(Open, CancellationToken.None,
        TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Opens the device and installs the back-end; false (after one log line) when no device opens.</summary>
    public static bool TryStart()
    {
        if (AudioSystem.Backend is DesktopAudioBackend)
            return true;
        var opened = opening;
        opening = null;
        try
        {
            var instance = opened != null ? opened.GetAwaiter().GetResult() : Open();
            AudioSystem.UseBackend(new DesktopAudioBackend(instance));
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("no audio device, sound is silent: " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }

    private static DynamicSoundEffectInstance Open() => new(OutputRate, AudioChannels.Stereo);
}

/// <summary>Mixes a few short buffers ahead of the device and submits them as 16-bit stereo.</summary>
internal sealed class DesktopAudioBackend : IAudioBackend
{
    private const int BufferFrames = DesktopAudio.OutputRate / 30;
    private const int BuffersAhead = 3;

    private readonly DynamicSoundEffectInstance instance;
    private readonly SoftwareMixer mixer = new(DesktopAudio.OutputRate);
    private readonly float[] mix = new float[BufferFrames * 2];
    private bool failed;

    public DesktopAudioBackend(DynamicSoundEffectInstance instance)
    {
        this.instance = instance;
        instance.Play();
    }

    public string Name => "desktop";

    public void Update(IReadOnlyList<AudioVoice> voices, double realDeltaSeconds)
    {
        if (failed)
            return;
        try
        {
            while (instance.PendingBufferCount < BuffersAhead)
            {
                mixer.Mix(voices, mix, BufferFrames);
                var pcm = new byte[BufferFrames * 4];
                for (var i = 0; i < BufferFrames * 2; i++)
                {
                    var s = (short)Math.Clamp((int)MathF.Round(mix[i] * 32767f), short.MinValue, short.MaxValue);
                    pcm[i * 2] = (byte)s;
                    pcm[i * 2 + 1] = (byte)(s >> 8);
                }
                instance.SubmitBuffer(pcm);
            }
        }
        catch (Exception e)
        {
            failed = true;
            Log.Warning("audio device stopped, sound is silent: " + e.Message);
        }
    }

    public void VoiceEnded(AudioVoice voice) => mixer.Forget(voice);

    public void Dispose()
    {
        mixer.Dispose();
        try
        {
            instance.Stop();
            instance.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning("audio device did not close: " + e.Message);
        }
    }
}
