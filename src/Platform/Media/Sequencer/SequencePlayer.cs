/*
 * Moves a clock along a sequence asset and makes scene objects follow it. Bind turns the asset's
 * tracks into one TrackState each on first use, and those states carry what must last between
 * frames: the bound object, the running sound and videos, and whether the object was active
 * before. Play, Evaluate and Update all end in EvaluateAt, which poses each unmuted track by its
 * kind. Signals are instants rather than poses, so FireSignals handles them apart, over the span
 * of time just crossed. Stop walks the same states to silence media and settle activation, so it
 * has to run before the states are cleared.
 */
using System.Reflection;
using Loom.Audio;
using Loom.Media.Video;

namespace Loom.Media.Sequencer;

public enum SequencePlayState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>What a playing sequence does at its end.</summary>
public enum SequenceWrapMode
{
    /// <summary>Stays on the last moment, still playing.</summary>
    Hold,

    /// <summary>Starts over from 0.</summary>
    Loop,

    /// <summary>Stops (raising <see cref="SequencePlayer.Stopped"/>) and leaves every track.</summary>
    None,
}

/// <summary>
/// Plays a <see cref="SequenceAsset"/> over the objects under its own: activation tracks show and hide objects,
/// animation tracks pose <see cref="ISequenceAnimated"/> components, audio tracks play sounds through audio
/// sources, video tracks drive video players on objects named after their clips (preparing each clip its
/// preload lead before it starts) and signal tracks call methods. The clock is the frame's scaled time. Signals
/// fire only while playing; <see cref="Evaluate"/> poses the current time without them.
/// </summary>
public sealed class SequencePlayer : Component
{
    private sealed class TrackState
    {
        public required SequenceTrack Track { get; init; }
        public SceneObject? Bound;
        /// <summary>
        /// Null until the track is first evaluated, which also tells Leave that the sequence has
        /// not touched the object yet.
        /// </summary>
        public bool? ActiveBefore;
        public float Volume = 1;
        public AudioSource? Audio;
        /// <summary>
        /// The clip last chosen, set even when its sound could not be found, so that a missing
        /// sound is looked up once per entry and not on every frame.
        /// </summary>
        public SequenceClip? PlayingAudio;
        /// <summary>
        /// The clip the last evaluation found; a different one now means that a clip was just
        /// entered or left.
        /// </summary>
        public SequenceClip? AnimatorClip;
        /// <summary>
        /// State lengths in seconds by state name, learned only after an animator has entered the
        /// state.
        /// </summary>
        public readonly Dictionary<string, float> StateLengths = new(StringComparer.Ordinal);
        /// <summary>
        /// Runs parallel to the track's clips, as does VideoRunning: index i in each belongs to
        /// clip i.
        /// </summary>
        public VideoPlayer?[] Videos = [];
        public bool[] VideoRunning = [];
    }

    /// <summary>An animator state entered this close to its clip's start is not sought into.</summary>
    private const double SeekSlack = 0.05;

    /// <summary>
    /// Kept in the order of the asset's tracks, so a track index is also an index here. Empty until
    /// Bind runs.
    /// </summary>
    private readonly List<TrackState> states = new();
    private SequenceAsset? asset;
    private bool bound;
    private double time;

    public SequenceAsset? Asset
    {
        get => asset;
        set
        {
            if (asset == value)
                return;
            // Stop goes first because it needs the old states to silence media and restore
            // objects; clearing them earlier would leave sounds and videos running. The new asset
            // is bound on its next use.
            Stop();
            asset = value;
            bound = false;
            states.Clear();
        }
    }

    public bool PlayOnStart { get; set; } = true;

    /// <summary>
    /// Read only when Play starts from Stopped, and clamped to the sequence then; resuming from a
    /// pause ignores it.
    /// </summary>
    public double InitialTime { get; set; }

    public SequenceWrapMode WrapMode { get; set; } = SequenceWrapMode.None;

    public SequencePlayState State { get; private set; } = SequencePlayState.Stopped;

    public double Duration => asset?.Duration ?? 0;

    /// <summary>Seconds into the sequence. Setting it moves the clock; the tracks follow on the next evaluation.</summary>
    public double Time
    {
        get => time;
        // NaN becomes 0, and without an asset the duration is 0, so any value becomes 0. Signals
        // jumped over do not fire, since the next Update measures its span from the new time.
        set => time = Math.Clamp(double.IsNaN(value) ? 0 : value, 0, Duration);
    }

    /// <summary>The tracks in the order the asset lists them.</summary>
    public IReadOnlyList<SequenceTrack> OutputTracks => asset?.Tracks ?? [];

    /// <summary>Finds a sound for an audio clip; by default "Audio/&lt;clip&gt;" under the streaming folder.</summary>
    public Func<string, AudioClip?> AudioResolver { get; set; } =
        clip => AudioClip.Load(Path.Combine(Application.StreamingAssetsPath, "Audio", clip));

    /// <summary>Finds a film for a video clip; by default "Videos/&lt;clip&gt;.video" under the streaming folder.</summary>
    public Func<string, VideoClip?> VideoResolver { get; set; } = clip =>
    {
        var path = Path.Combine(Application.StreamingAssetsPath, SequenceAsset.VideoAddress(clip));
        if (File.Exists(path))
            return VideoClip.Read(File.ReadAllBytes(path), clip);
        Log.Error("no video named " + clip);
        return null;
    };

    /// <summary>
    /// Raised after the first evaluation, both for a fresh start and for a resume.
    /// </summary>
    public event Action<SequencePlayer>? Played;

    /// <summary>
    /// Raised by Pause only; disabling the component pauses the media without raising it.
    /// </summary>
    public event Action<SequencePlayer>? Paused;

    /// <summary>Raised once each time the sequence stops: by <see cref="Stop"/> or at its end without wrapping.</summary>
    public event Action<SequencePlayer>? Stopped;

    /// <summary>Binds a track to an object other than the one its path names.</summary>
    public void SetBinding(SequenceTrack track, SceneObject? target)
    {
        // Binding first matters: a later Bind would rebuild the states and lose the override. The
        // override lasts until another asset is set, and a track the asset does not hold is
        // ignored.
        Bind();
        var state = states.FirstOrDefault(s => s.Track == track);
        if (state != null)
            state.Bound = target;
    }

    public SceneObject? GetBinding(SequenceTrack track)
    {
        Bind();
        return states.FirstOrDefault(s => s.Track == track)?.Bound;
    }

    /// <summary>The volume of an audio track, on top of the track's and clips' own.</summary>
    public void SetTrackVolume(int trackIndex, float volume)
    {
        Bind();
        // The unsigned cast rejects negative indices with the same test, as -1 turns into the
        // largest uint.
        if ((uint)trackIndex >= (uint)states.Count)
            return;
        var s = states[trackIndex];
        s.Volume = Math.Clamp(volume, 0, 1);
        // A sound already running gets the new volume at once; otherwise EvaluateAudio applies it
        // when the next clip starts.
        if (s.Audio != null && s.PlayingAudio != null)
            s.Audio.Volume = AudioVolume(s, s.PlayingAudio);
    }

    public float GetTrackVolume(int trackIndex)
    {
        Bind();
        return (uint)trackIndex < (uint)states.Count ? states[trackIndex].Volume : 0;
    }

    /// <summary>The video player a video track made for one of its clips (null when it has none).</summary>
    public VideoPlayer? GetVideoPlayer(SequenceTrack track, int clipIndex)
    {
        Bind();
        var s = states.FirstOrDefault(x => x.Track == track);
        return s != null && (uint)clipIndex < (uint)s.Videos.Length ? s.Videos[clipIndex] : null;
    }

    /// <summary>
    /// From Stopped this starts at InitialTime and fires the signals there; from Paused it goes on
    /// at the current time and fires none.
    /// </summary>
    public void Play()
    {
        if (asset == null)
        {
            Log.Warning("sequence player " + Name + " has no sequence to play");
            return;
        }
        if (State == SequencePlayState.Playing)
            return;
        Bind();
        if (State == SequencePlayState.Stopped)
            time = Math.Clamp(InitialTime, 0, Duration);
        var resumed = State == SequencePlayState.Paused;
        // Set before the signals go out, so a signal method that calls Play again returns at once.
        State = SequencePlayState.Playing;
        // An empty span with its start included, so a marker exactly at the starting time fires.
        // Update leaves out the start of its spans and would miss it.
        if (!resumed)
            FireSignals(time, time, includeStart: true);
        EvaluateAt(time, playing: true);
        // EvaluateAt leaves a clip that is already current alone, so paused sounds and videos need
        // this explicit resume.
        if (resumed)
            ResumeMedia();
        Played?.Invoke(this);
    }

    public void Pause()
    {
        if (State != SequencePlayState.Playing)
            return;
        State = SequencePlayState.Paused;
        PauseMedia();
        Paused?.Invoke(this);
    }

    public void Resume()
    {
        if (State == SequencePlayState.Paused)
            Play();
    }

    /// <summary>Stops, sends every track to its after-playback state and raises <see cref="Stopped"/>; nothing when already stopped.</summary>
    public void Stop()
    {
        if (State == SequencePlayState.Stopped)
            return;
        // Changed before the tracks are left and the event is raised, so a handler that calls Stop
        // again does nothing and the event comes once.
        State = SequencePlayState.Stopped;
        foreach (var s in states)
            Leave(s);
        time = 0;
        Stopped?.Invoke(this);
    }

    /// <summary>Poses every track at the current time (no signals, no sound).</summary>
    public void Evaluate()
    {
        if (asset == null)
            return;
        Bind();
        // On a running sequence this can start sounds and videos just as Update does. On a paused
        // one it drops the held sound, and the next Play starts it again at the matching offset.
        EvaluateAt(time, playing: State == SequencePlayState.Playing);
    }

    protected override void Start()
    {
        // The check for Stopped keeps a sequence that was paused before Start from being resumed
        // here, since Play continues a paused one.
        if (PlayOnStart && asset != null && State == SequencePlayState.Stopped)
            Play();
    }

    protected override void Update()
    {
        if (State != SequencePlayState.Playing || asset == null)
            return;
        var before = time;
        var now = time + Loom.Time.DeltaTime;
        var duration = Duration;
        if (now < duration)
        {
            // The clock moves before signals fire, so a signal method that reads Time sees the new
            // value.
            time = now;
            FireSignals(before, now, includeStart: false);
            EvaluateAt(now, playing: true);
            return;
        }
        // Fires what is left up to the end. Under Hold the following frames span from duration to
        // duration with the start left out, so a marker at the very end does not repeat.
        FireSignals(before, duration, includeStart: false);
        switch (WrapMode)
        {
            case SequenceWrapMode.Loop when duration > 0:
                // Carries the overshoot into the next pass: with a duration of 4, reaching 4.3
                // continues at 0.3, and a long step to 9 lands at 1.
                var wrapped = (now - duration) % duration;
                time = wrapped;
                // Without this, a sound or video whose clip covers both the old and the new time
                // would count as still running and would not start over.
                foreach (var s in states)
                    StopMedia(s);
                FireSignals(0, wrapped, includeStart: true);
                EvaluateAt(wrapped, playing: true);
                break;
            case SequenceWrapMode.Hold:
                time = duration;
                EvaluateAt(duration, playing: true);
                break;
            // Also taken by Loop when the duration is 0, where the remainder above would be NaN.
            // The last moment is posed without media, then Stop settles the tracks and returns the
            // clock to 0.
            default:
                time = duration;
                EvaluateAt(duration, playing: false);
                Stop();
                break;
        }
    }

    protected override void OnEnable()
    {
        if (State == SequencePlayState.Playing)
            ResumeMedia();
    }

    protected override void OnDisable()
    {
        // State stays Playing and the running marks stay set, which is how OnEnable knows what to
        // resume.
        if (State == SequencePlayState.Playing)
            PauseMedia();
    }

    protected override void OnDestroy() => Stop();

    private void Bind()
    {
        if (bound || asset == null)
            return;
        // Set before the loop so that a resolver calling back into this player does not begin a
        // second binding.
        bound = true;
        states.Clear();
        foreach (var track in asset.Tracks)
        {
            // An empty path means the player's own object. A track whose object is not found keeps
            // its state so that indices still match; activation and animation then do nothing,
            // while audio, video and signals fall back to the player's own object.
            var target = track.Target.Length == 0 ? SceneObject : SceneObject.Find(track.Target);
            if (target == null)
                Log.Warning($"sequence {asset.Name}: track {track} finds no object at {track.Target}");
            var state = new TrackState { Track = track, Bound = target, Volume = 1 };
            if (track.Kind == SequenceTrackKind.Video)
            {
                state.Videos = new VideoPlayer?[track.Clips.Count];
                state.VideoRunning = new bool[track.Clips.Count];
                // Players are made now, not at clip start, so that EvaluateVideo can prepare them
                // ahead of time.
                for (var i = 0; i < track.Clips.Count; i++)
                    state.Videos[i] = MakeVideoPlayer(target ?? SceneObject, track.Clips[i]);
            }
            states.Add(state);
        }
    }

    /// <summary>The clip's player: an object of the clip's display name under the bound object, made when missing.</summary>
    private VideoPlayer? MakeVideoPlayer(SceneObject parent, SequenceClip clip)
    {
        var holder = parent.FindDescendant(clip.DisplayName) ?? new SceneObject(clip.DisplayName, parent);
        var player = holder.GetComponent<VideoPlayer>() ?? holder.AddComponent<VideoPlayer>();
        // A player that already has a film keeps it, and the resolver is not asked. One left
        // without a film is still returned, and EvaluateVideo passes over it.
        if (player.Clip == null)
        {
            var film = VideoResolver(clip.Asset);
            if (film == null)
            {
                Log.Error($"sequence {asset?.Name}: video clip {clip.DisplayName} has no film {clip.Asset}");
                return player;
            }
            player.Clip = film;
        }
        return player;
    }

    /// <summary>
    /// With playing false, sounds are silenced and videos are only moved to the right moment, not
    /// started.
    /// </summary>
    private void EvaluateAt(double t, bool playing)
    {
        foreach (var s in states)
        {
            if (s.Track.Muted)
                continue;
            switch (s.Track.Kind)
            {
                case SequenceTrackKind.Activation:
                    EvaluateActivation(s, t);
                    break;
                case SequenceTrackKind.Animation:
                    EvaluateAnimation(s, t, playing);
                    break;
                case SequenceTrackKind.Audio:
                    EvaluateAudio(s, t, playing);
                    break;
                case SequenceTrackKind.Video:
                    EvaluateVideo(s, t, playing);
                    break;
            }
        }
    }

    private static void EvaluateActivation(TrackState s, double t)
    {
        if (s.Bound == null || s.Bound.IsDestroyed)
            return;
        // Only the first evaluation records this; later ones would record what the track itself
        // had set.
        s.ActiveBefore ??= s.Bound.ActiveSelf;
        var active = s.Track.Clips.Any(c => c.Contains(t));
        if (s.Bound.ActiveSelf != active)
            s.Bound.SetActive(active);
    }

    private static void EvaluateAnimation(TrackState s, double t, bool playing)
    {
        if (s.Bound == null || s.Bound.IsDestroyed)
            return;
        // Where clips overlap, the one listed last wins.
        var clip = s.Track.Clips.LastOrDefault(c => c.Contains(t));
        var entered = clip != s.AnimatorClip;
        // Stored even when null, so coming back to the same clip after a gap counts as entering it
        // again.
        s.AnimatorClip = clip;
        if (clip == null)
            return;
        // Time within the clip's own content: at 3, a clip starting at 2 with a ClipIn of 0.5
        // gives 1.5.
        var local = t - clip.Start + clip.ClipIn;
        foreach (var target in s.Bound.GetComponents<ISequenceAnimated>())
            target.SampleSequenceClip(clip.Asset, local, clip.Duration);
        // An animator clip names a state (its motion may be a tween, frames or a figure animation). The state is
        // entered when the clip begins and then runs on the animator's own clock; scrubbing seeks it.
        if (!entered && playing)
            return;
        foreach (var animator in s.Bound.GetComponents<Loom.Animation.Animator>())
        {
            var known = s.StateLengths.TryGetValue(clip.Asset, out var length);
            // The animator takes a fraction of the state's length, so 1.5 seconds into a 3 second
            // state is 0.5. An unknown or zero length starts at 0, which also avoids dividing by
            // zero.
            animator.Play(clip.Asset, 0, known && length > 0 ? (float)(local / length) : 0);
            if (!known)
            {
                // The state's length is known once it was entered; a seek well into it enters it again there.
                length = animator.GetCurrentStateInfo(0).Length;
                if (length > 0 && local > SeekSlack)
                    animator.Play(clip.Asset, 0, (float)(local / length));
            }
            var info = animator.GetCurrentStateInfo(0);
            // A length is remembered only if the animator really is in the named state; otherwise
            // another state's length would be stored under this name.
            if (info.Name == clip.Asset)
                s.StateLengths[clip.Asset] = info.Length;
        }
    }

    private void EvaluateAudio(TrackState s, double t, bool playing)
    {
        var clip = playing ? s.Track.Clips.LastOrDefault(c => c.Contains(t)) : null;
        // While the clip stays the same the source runs on its own clock; setting it every frame
        // would restart the sound.
        if (clip == s.PlayingAudio)
            return;
        s.Audio?.Stop();
        s.PlayingAudio = clip;
        if (clip == null)
            return;
        var sound = AudioResolver(clip.Asset);
        if (sound == null)
        {
            Log.Error($"sequence {asset?.Name}: no sound {clip.Asset}");
            return;
        }
        var host = s.Bound ?? SceneObject;
        s.Audio ??= host.GetComponent<AudioSource>() ?? host.AddComponent<AudioSource>();
        s.Audio.Clip = sound;
        s.Audio.Loop = false;
        s.Audio.Volume = AudioVolume(s, clip);
        s.Audio.Time = (float)(t - clip.Start + clip.ClipIn);
        s.Audio.Play();
    }

    /// <summary>
    /// The three volumes multiply: 0.8 for the track, 0.5 for the clip and 0.5 set at run time give
    /// 0.2.
    /// </summary>
    private static float AudioVolume(TrackState s, SequenceClip clip) => Math.Clamp(s.Track.Volume * clip.Volume * s.Volume, 0, 1);

    private static void EvaluateVideo(TrackState s, double t, bool playing)
    {
        for (var i = 0; i < s.Videos.Length; i++)
        {
            var player = s.Videos[i];
            if (player == null || player.IsDestroyed || player.Clip == null)
                continue;
            var clip = s.Track.Clips[i];
            // With a start of 5 and a preload of 1, preparation is asked for from 4 onwards, also
            // while scrubbing.
            if (t >= clip.Start - clip.PreloadTime && !player.IsPrepared)
                player.Prepare();
            var inside = clip.Contains(t);
            if (inside && playing)
            {
                var local = t - clip.Start + clip.ClipIn;
                // The position is set once on entry, after which the player keeps its own time.
                if (!s.VideoRunning[i])
                {
                    s.VideoRunning[i] = true;
                    player.Time = local;
                    player.Play();
                }
            }
            else if (inside)
            {
                player.Time = t - clip.Start + clip.ClipIn;
            }
            else if (s.VideoRunning[i])
            {
                s.VideoRunning[i] = false;
                player.Stop();
            }
        }
    }

    private static void Leave(TrackState s)
    {
        StopMedia(s);
        // A track that was never evaluated has no earlier state, so its object is left untouched.
        if (s.Track.Kind != SequenceTrackKind.Activation || s.Bound == null || s.Bound.IsDestroyed || s.ActiveBefore == null)
            return;
        switch (s.Track.PostPlayback)
        {
            case PostPlaybackState.Revert:
                s.Bound.SetActive(s.ActiveBefore.Value);
                // Forgotten so that the next run records the object's state afresh.
                s.ActiveBefore = null;
                break;
            case PostPlaybackState.Active:
                s.Bound.SetActive(true);
                break;
            case PostPlaybackState.Inactive:
                s.Bound.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Clearing the running marks as well as stopping makes the next evaluation start the current
    /// clips anew.
    /// </summary>
    private static void StopMedia(TrackState s)
    {
        if (s.PlayingAudio != null)
        {
            s.Audio?.Stop();
            s.PlayingAudio = null;
        }
        for (var i = 0; i < s.Videos.Length; i++)
        {
            if (s.VideoRunning[i])
            {
                s.VideoRunning[i] = false;
                if (s.Videos[i] is { IsDestroyed: false } v)
                    v.Stop();
            }
        }
    }

    private void PauseMedia()
    {
        foreach (var s in states)
        {
            if (s.PlayingAudio != null)
                s.Audio?.Pause();
            for (var i = 0; i < s.Videos.Length; i++)
            {
                if (s.VideoRunning[i])
                    s.Videos[i]?.Pause();
            }
        }
    }

    private void ResumeMedia()
    {
        foreach (var s in states)
        {
            if (s.PlayingAudio != null)
                s.Audio?.Resume();
            for (var i = 0; i < s.Videos.Length; i++)
            {
                if (s.VideoRunning[i])
                    s.Videos[i]?.Play();
            }
        }
    }

    private void FireSignals(double from, double to, bool includeStart)
    {
        foreach (var s in states)
        {
            if (s.Track.Kind != SequenceTrackKind.Signal || s.Track.Muted)
                continue;
            foreach (var m in s.Track.Markers)
            {
                // The start is normally excluded and the end included, so consecutive frames share
                // no instant: a marker at 1.0 fires in the step from 0.9 to 1.0 and not in the one
                // from 1.0 to 1.1.
                if ((m.Time > from || (includeStart && m.Time >= from)) && m.Time <= to)
                    Send(s.Bound ?? SceneObject, m);
            }
        }
    }

    /// <summary>
    /// Enabled receivers are asked first, and the first that returns true ends the search. Failing
    /// that, the first enabled component with a fitting public method is called, and no other after
    /// it.
    /// </summary>
    private void Send(SceneObject target, SequenceMarker marker)
    {
        if (target.IsDestroyed)
            return;
        foreach (var c in target.Components)
        {
            if (c is ISequenceSignalReceiver r && c.IsActiveAndEnabled && r.OnSignal(marker.Method, marker.Argument))
                return;
        }
        foreach (var c in target.Components)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            var method = FindMethod(c.GetType(), marker.Method);
            if (method == null)
                continue;
            try
            {
                method.Invoke(c, method.GetParameters().Length == 0 ? null : [marker.Argument]);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"sequence {asset?.Name}: signal {marker.Method} on {target.Path} failed: {e.InnerException}");
            }
            return;
        }
        Log.Warning($"sequence {asset?.Name}: no receiver for signal {marker.Method} on {target.Path}");
    }

    /// <summary>
    /// Accepts a method with no parameters or a single string, inherited ones included; the name
    /// must match in case.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name)
                continue;
            var p = m.GetParameters();
            if (p.Length == 0 || (p.Length == 1 && p[0].ParameterType == typeof(string)))
                return m;
        }
        return null;
    }
}
