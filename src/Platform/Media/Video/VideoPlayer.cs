using Loom.Audio;
using Loom.Graphics;
using Loom.UI;

namespace Loom.Media.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into its own <see cref="Texture"/> (shown by <see cref="TargetImage"/> when
/// set). <see cref="Prepare"/> checks and decodes the first frame on a worker thread; the player reports
/// <see cref="Prepared"/> on the loop in the frame after. Playing follows unscaled time times
/// <see cref="PlaybackSpeed"/> (pages that want game speed set it from the time scale). Reaching the end raises
/// <see cref="LoopPointReached"/>: a looping player starts over, another stops on its last frame. The sound track,
/// when the clip has one, plays through an audio source on the player's object at the direct audio volume.
/// </summary>
public sealed class VideoPlayer : Component
{
    private const int KeptFrames = 6;

    private readonly DecodedFrames decoded = new();
    private VideoClip? clip;
    private Task<byte[]?>? preparing;
    private double time;
    private int shownFrame = -1;
    private float audioVolume = 1;
    private bool audioMute;
    private AudioSource? audio;
    private bool playWhenPrepared;

    public VideoClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
                return;
            Stop();
            clip = value;
            IsPrepared = false;
            preparing = null;
            decoded.Clear();
            shownFrame = -1;
            if (audio != null)
                audio.Clip = null;
        }
    }

    /// <summary>Where the frames go; created at the clip's size when preparing.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>A raw image that shows the player's texture.</summary>
    public RawImage? TargetImage { get; set; }

    public bool IsPrepared { get; private set; }

    public bool IsPreparing => preparing != null && !IsPrepared;

    /// <summary>The worker's part of preparing (tests wait on it; the loop polls it).</summary>
    internal Task? PreparationWork => preparing;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsLooping { get; set; }

    public bool PlayOnAwake { get; set; }

    public float PlaybackSpeed { get; set; } = 1;

    public double Length => clip?.Length ?? 0;

    public long FrameCount => clip?.FrameCount ?? 0;

    public double FrameRate => clip?.FrameRate ?? 0;

    /// <summary>Seconds into the clip; setting it seeks.</summary>
    public double Time
    {
        get => time;
        set
        {
            time = Math.Clamp(value, 0, Length);
            ShowFrameAt(time);
            SyncAudioTime();
        }
    }

    /// <summary>The frame shown at the current time; setting it seeks to that frame's start.</summary>
    public long Frame
    {
        get => clip == null ? -1 : FrameAt(time);
        set
        {
            if (clip != null)
                Time = Math.Clamp(value, 0, clip.FrameCount - 1) / clip.FrameRate;
        }
    }

    public event Action<VideoPlayer>? Prepared;

    public event Action<VideoPlayer>? Started;

    /// <summary>The end of the clip was reached (each time round when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Starts preparing; does nothing while preparing or once prepared.</summary>
    public void Prepare()
    {
        if (IsPrepared || preparing != null)
            return;
        if (clip == null)
        {
            Fail("no clip to prepare");
            return;
        }
        // The worker only decodes; the loop keeps the frame, so a clip swapped meanwhile never gets it.
        var c = clip;
        preparing = LoopTasks.RunOnWorker(() => c.DecodeFrame(0));
    }

    /// <summary>Plays from the current time, preparing first when needed.</summary>
    public void Play()
    {
        if (!IsPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        if (IsPlaying && !IsPaused)
            return;
        if (time >= Length)
            time = 0;
        IsPlaying = true;
        IsPaused = false;
        ShowFrameAt(time);
        StartAudio();
        Started?.Invoke(this);
    }

    public void Pause()
    {
        playWhenPrepared = false;
        if (!IsPlaying)
            return;
        IsPaused = true;
        IsPlaying = false;
        audio?.Pause();
    }

    /// <summary>Stops and goes back to the start; the clip stays prepared.</summary>
    public void Stop()
    {
        playWhenPrepared = false;
        IsPlaying = false;
        IsPaused = false;
        time = 0;
        audio?.Stop();
        if (IsPrepared)
            ShowFrameAt(0);
    }

    public void SetDirectAudioVolume(ushort track, float volume)
    {
        if (track != 0)
            return;
        audioVolume = Math.Clamp(volume, 0, 1);
        if (audio != null)
            audio.Volume = audioVolume;
    }

    public float GetDirectAudioVolume(ushort track) => track == 0 ? audioVolume : 0;

    public void SetDirectAudioMute(ushort track, bool mute)
    {
        if (track != 0)
            return;
        audioMute = mute;
        if (audio != null)
            audio.Mute = mute;
    }

    public bool GetDirectAudioMute(ushort track) => track == 0 && audioMute;

    /// <summary>The sound source of the clip's track (null without sound).</summary>
    public AudioSource? AudioOutput => audio;

    protected override void Start()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void Update()
    {
        if (preparing != null && !IsPrepared && preparing.IsCompleted)
            FinishPreparing();
        if (!IsPlaying || clip == null)
            return;
        time += Loom.Time.UnscaledDeltaTime * PlaybackSpeed;
        var length = clip.Length;
        if (time >= length - 1e-9)
        {
            if (IsLooping)
            {
                time = length > 0 ? time % length : 0;
                if (time >= length - 1e-9)
                    time = 0;
                ShowFrameAt(time);
                SyncAudioTime();
                LoopPointReached?.Invoke(this);
                return;
            }
            time = length;
            IsPlaying = false;
            audio?.Stop();
            ShowFrameAt(time);
            LoopPointReached?.Invoke(this);
            return;
        }
        ShowFrameAt(time);
    }

    private void FinishPreparing()
    {
        var task = preparing!;
        if (task.IsFaulted || task.Result is not { } first || clip == null)
        {
            preparing = null;
            Fail("the first frame does not decode");
            return;
        }
        decoded.Put(0, first);
        Texture ??= new Texture2D(clip.Width, clip.Height, clip.Name);
        if (Texture.Width != clip.Width || Texture.Height != clip.Height)
            Texture.Reinitialize(clip.Width, clip.Height);
        PrepareAudio();
        IsPrepared = true;
        ShowFrameAt(time);
        if (TargetImage != null)
            TargetImage.Texture = Texture;
        Prepared?.Invoke(this);
        if (playWhenPrepared)
        {
            playWhenPrepared = false;
            Play();
        }
    }

    private void PrepareAudio()
    {
        if (clip?.HasAudio != true)
            return;
        var bytes = clip.ReadAudioBytes();
        var sound = bytes == null ? null : AudioClip.Decode(clip.Name + ".audio", bytes);
        if (sound == null)
        {
            Log.Warning("video " + clip.Name + ": the sound track does not decode; playing without sound");
            return;
        }
        audio ??= SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audio.Clip = sound;
        audio.Loop = false;
        audio.Volume = audioVolume;
        audio.Mute = audioMute;
    }

    private void StartAudio()
    {
        if (audio?.Clip == null)
            return;
        if (audio.IsPaused)
        {
            audio.Resume();
            return;
        }
        audio.Play();
        SyncAudioTime();
    }

    private void SyncAudioTime()
    {
        if (audio?.Clip != null && time < audio.Clip.Length)
            audio.Time = (float)time;
    }

    private long FrameAt(double t)
    {
        if (clip == null)
            return -1;
        return Math.Clamp((long)Math.Floor(t * clip.FrameRate + 1e-6), 0, clip.FrameCount - 1);
    }

    private void ShowFrameAt(double t)
    {
        if (!IsPrepared || clip == null || Texture == null)
            return;
        var index = (int)FrameAt(t);
        if (index == shownFrame)
            return;
        if (!decoded.TryGet(index, out var pixels))
        {
            pixels = clip.DecodeFrame(index);
            if (pixels == null)
            {
                Fail("frame " + index + " does not decode");
                return;
            }
            decoded.Put(index, pixels);
        }
        Buffer.BlockCopy(pixels, 0, Texture.Pixels, 0, Math.Min(pixels.Length, Texture.Pixels.Length));
        Texture.Apply();
        shownFrame = index;
        Forget(index);
        Prefetch(index + 1);
    }

    private void Prefetch(int index)
    {
        var c = clip;
        if (c == null || index >= c.FrameCount || !decoded.BeginDecoding(index))
            return;
        LoopTasks.RunOnWorker(() =>
        {
            byte[]? pixels = null;
            try
            {
                pixels = c.DecodeFrame(index);
            }
            finally
            {
                decoded.EndDecoding(index, clip == c ? pixels : null);
            }
        });
    }

    private void Forget(int shown)
    {
        if (decoded.Count <= KeptFrames)
            return;
        decoded.KeepOnly(shown - 1, shown + KeptFrames);
    }

    private void Fail(string message)
    {
        var text = "video " + (clip?.Name ?? Name) + ": " + message;
        Log.Error(text);
        IsPlaying = false;
        playWhenPrepared = false;
        ErrorReceived?.Invoke(this, text);
    }

    protected override void OnDestroy()
    {
        decoded.Clear();
        IsPlaying = false;
    }
}
