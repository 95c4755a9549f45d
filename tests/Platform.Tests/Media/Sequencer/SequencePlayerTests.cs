/*
 * Plays sequences against small scenes and checks when their activation, signal, video, audio and
 * animation tracks act. Stage builds a harbour whose ActiveLog and Bell components note the frame
 * of each change; other tests build their own scene and hand the player resolvers for its clips. A
 * test sets the asset, steps the host and compares frames, at 60 a second. Seeking has two parts:
 * setting Time only moves the clock, and Evaluate then applies the pose.
 */
using Loom.Audio;
using Loom.Graphics;
using Loom.Headless;
using Loom.Media.Sequencer;
using Loom.Media.Video;
using Xunit;

namespace Loom.Tests.Media.Sequencer;

/// <summary>
/// Keeps this class from running beside others in the collection, as the frame counter, World and
/// log entries are static.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SequencePlayerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Notes the frame at which its object goes on or off. It hears only real changes, so setting
    /// an object to the state it already has adds no entry.
    /// </summary>
    private sealed class ActiveLog : Component
    {
        public List<string> Events { get; } = new();

        protected override void OnEnable() => Events.Add($"on@{Time.FrameCount}");

        protected override void OnDisable() => Events.Add($"off@{Time.FrameCount}");
    }

    /// <summary>
    /// Receives the signal track's markers by method name. Ring takes the marker's argument and
    /// Hush takes none, which covers both forms of call.
    /// </summary>
    private sealed class Bell : Component
    {
        public List<string> Rung { get; } = new();

        public void Ring(string? times) => Rung.Add($"{times}@{Time.FrameCount}");

        public void Hush() => Rung.Add($"hush@{Time.FrameCount}");
    }

    /// <summary>
    /// In frames: the lamp is on from 30 to 90, the boat from 60 to 120, and the signals fall at 75
    /// and at 120, the very last moment. The signal track names no target, and the Bell sits on the
    /// player's own object.
    /// </summary>
    private const string Arrival = """
    {
      "name": "ferry_arrival",
      "duration": 2,
      "tracks": [
        { "type": "activation", "name": "Lamp", "target": "Lamp", "clips": [ { "start": 0.5, "duration": 1 } ] },
        { "type": "activation", "name": "Boat", "target": "Boat", "postPlayback": "inactive", "clips": [ { "start": 1, "duration": 1 } ] },
        { "type": "signal", "markers": [ { "time": 1.25, "method": "Ring", "argument": "twice" }, { "time": 2, "method": "Hush" } ] }
      ]
    }
    """;

    /// <summary>
    /// Builds the scene with the tracks' targets as children of the player's object, where the
    /// names Lamp and Boat are found. The boat is left active, so a sequence that begins before its
    /// clip has to switch it off.
    /// </summary>
    private static (SequencePlayer Player, ActiveLog Lamp, ActiveLog Boat, Bell Bell) Stage(string json, bool lampActive = false)
    {
        var root = new SceneObject("Harbour");
        var lamp = new SceneObject("Lamp", root).AddComponent<ActiveLog>();
        var boat = new SceneObject("Boat", root).AddComponent<ActiveLog>();
        lamp.SceneObject.SetActive(lampActive);
        // Adding the components and setting the lamp's state already raised enable and disable
        // calls; clearing leaves only what the sequence causes.
        lamp.Events.Clear();
        boat.Events.Clear();
        var bell = root.AddComponent<Bell>();
        var player = root.AddComponent<SequencePlayer>();
        player.Asset = SequenceAsset.Parse("ferry_arrival", json);
        return (player, lamp, boat, bell);
    }

    /// <summary>
    /// The ten frames past the end show that nothing happens twice: each list must match in full,
    /// so a repeated signal or stop would fail the test.
    /// </summary>
    [Fact]
    public void Activates_and_deactivates_on_time_fires_signals_and_stops_once()
    {
        var (player, lamp, boat, bell) = Stage(Arrival);
        var stopped = new List<int>();
        player.Stopped += _ => stopped.Add(Time.FrameCount);
        Assert.Equal(["Lamp", "Boat", "Signal"], player.OutputTracks.Select(t => t.ToString()));
        Assert.Equal(2, player.Duration);

        host.Step(130); // plays on start in frame 1; 2 s end at frame 120

        Assert.Equal(["on@30", "off@90"], lamp.Events);
        // The boat was active before its clip, hence the off in frame 1, the first frame played.
        Assert.Equal(["off@1", "on@60", "off@120"], boat.Events);
        Assert.Equal(["twice@75", "hush@120"], bell.Rung);
        Assert.Equal([120], stopped);
        Assert.Equal(SequencePlayState.Stopped, player.State);
        // The boat was active before the sequence, so going back to its old state would have
        // switched it on; postPlayback keeps it off.
        Assert.False(boat.SceneObject.ActiveSelf); // after playback: inactive
        // Stopping a stopped player raises no second Stopped event.
        player.Stop();
        Assert.Single(stopped);
    }

    [Fact]
    public void Reverts_on_stop_pauses_holds_loops_and_evaluates_without_signals()
    {
        var (player, lamp, _, bell) = Stage(Arrival);
        // Set before the first step, as the player would otherwise start by itself in frame 1.
        player.PlayOnStart = false;
        var stopped = 0;
        player.Stopped += _ => stopped++;

        player.Time = 1;
        player.Evaluate(); // poses without playing: lamp on, no bell
        Assert.True(lamp.SceneObject.ActiveSelf);
        player.Time = 0;
        player.Evaluate();
        Assert.False(lamp.SceneObject.ActiveSelf);

        player.WrapMode = SequenceWrapMode.Loop;
        player.Play();
        // Frame 45 of playing is 0.75 s, inside the lamp's clip, so a pause must leave the lamp
        // on.
        host.Step(45);
        player.Pause();
        var at = player.Time;
        host.Step(30);
        Assert.Equal(at, player.Time);
        Assert.True(lamp.SceneObject.ActiveSelf);
        player.Resume();
        // Together with the 45 frames before the pause this makes 210 frames, or 3.5 s. The marker
        // at 1.25 s is therefore passed at 1.25 and again at 3.25, which gives the two rings.
        // Looping past the end does not count as a stop.
        host.Step(45 + 120); // through the end twice
        Assert.Equal(2, bell.Rung.Count(r => r.StartsWith("twice", StringComparison.Ordinal)));
        Assert.Equal(0, stopped);
        Assert.Equal(SequencePlayState.Playing, player.State);

        player.Stop(); // revert: the lamp was inactive before the sequence
        Assert.Equal(1, stopped);
        Assert.False(lamp.SceneObject.ActiveSelf);
        Assert.Equal(0, player.Time);

        player.WrapMode = SequenceWrapMode.Hold;
        player.Play();
        // 200 frames are 3.3 s, well past the end: Hold pins the time at 2 and stays in the
        // playing state, so no Stopped event follows.
        host.Step(200);
        Assert.Equal(SequencePlayState.Playing, player.State);
        Assert.Equal(2, player.Time);
        Assert.Equal(1, stopped);
    }

    /// <summary>
    /// On the clock: the film prepares from 0 s and plays from frame 30 to 90, and the sound plays
    /// from frame 15 to 45. The checks stand a few frames after those edges, except the first,
    /// which falls right on frame 15.
    /// </summary>
    [Fact]
    public void Video_and_audio_tracks_prepare_early_play_in_their_clips_and_follow_track_volume()
    {
        var frames = Path.Combine(host.PersistentFolder, "frames");
        Directory.CreateDirectory(frames);
        for (var i = 0; i < 8; i++)
        {
            var t = new Texture2D(2, 2);
            t.Fill(Color.FromBytes((byte)(i * 30), 0, 0));
            File.WriteAllBytes(Path.Combine(frames, $"{i}.png"), t.EncodePng());
        }
        // Eight frames at 8 a second last 1 s, as long as the film's clip.
        var film = VideoBuilder.Pack(frames, 8, null, "tide")!;
        const string json = """
        {
          "duration": 2,
          "tracks": [
            { "type": "video", "clips": [ { "start": 0.5, "duration": 1, "clip": "tide", "displayName": "tide_film", "preload": 0.5 } ] },
            { "type": "audio", "name": "Gulls", "volume": 0.8, "clips": [ { "start": 0.25, "duration": 0.5, "clip": "gulls" } ] }
          ]
        }
        """;
        var root = new SceneObject("Pier");
        var player = root.AddComponent<SequencePlayer>();
        player.PlayOnStart = false;
        player.VideoResolver = name => name == "tide" ? VideoClip.Read(film, name) : null;
        player.AudioResolver = name => name == "gulls" ? AudioClip.FromSamples("gulls", new float[8000], 1, 8000) : null;
        player.Asset = SequenceAsset.Parse("pier", json);

        var videoTrack = player.OutputTracks[0];
        Assert.Equal(0, videoTrack.Clips[0].Start - videoTrack.Clips[0].PreloadTime); // prepares right at the start
        var video = player.GetVideoPlayer(videoTrack, 0)!;
        Assert.Same(video, World.Find("Pier/tide_film")?.GetComponent<VideoPlayer>());
        var prepared = 0;
        // Hooked before Play, since preparing begins inside that call.
        video.Prepared += _ => prepared++;

        player.Play();
        Assert.True(video.IsPreparing);
        // Preparation runs on a worker in real time while host steps take almost none, so without
        // this wait the film might not be ready when its clip begins.
        WaitForWorker(video);
        host.Step(15);
        Assert.Equal(1, prepared);
        var gulls = root.GetComponent<AudioSource>()!;
        Assert.True(gulls.IsPlaying);
        Assert.Equal(0.8f, gulls.Volume, 3);
        // Index 1 is the audio track in output order. The value scales the volume from the file
        // instead of replacing it: 0.8 * 0.5 = 0.4.
        player.SetTrackVolume(1, 0.5f);
        Assert.Equal(0.4f, gulls.Volume, 3);
        Assert.False(video.IsPlaying);

        host.Step(20); // 35 frames: past 0.5 s
        Assert.True(video.IsPlaying);
        host.Step(15); // 50 frames: past 0.75 s, the sound's clip is over
        Assert.False(gulls.IsPlaying);
        // Frame 50 is 0.83 s, and the clip began at 0.5, so the film should be about 0.33 s in.
        Assert.InRange(video.Time, 0.2, 0.4);
        host.Step(45); // 95 frames: past 1.5 s, the film's clip is over
        Assert.False(video.IsPlaying);
    }

    /// <summary>
    /// The 20 seconds only bound a hang; the wait returns as soon as the work is done. The work
    /// must have been started, or there is no task to wait on.
    /// </summary>
    private static void WaitForWorker(VideoPlayer video) =>
        Assert.True(video.PreparationWork!.Wait(TimeSpan.FromSeconds(20)), "preparing took too long");

    /// <summary>
    /// The clip begins at 1 s, so flap is entered at frame 60. Ten more frames show that it is
    /// entered once and not again on each frame of its clip.
    /// </summary>
    [Fact]
    public void Animation_tracks_enter_animator_states_when_their_clips_begin_and_seek_when_scrubbed()
    {
        var root = new SceneObject("Quay");
        var gull = new SceneObject("Gull", root);
        var animator = gull.AddComponent<Loom.Animation.Animator>();
        animator.Graph = Loom.Animation.AnimatorGraph.FromJson("""
            { "layers": [ { "name": "Base", "defaultState": "perch", "states": [
                { "name": "perch", "clip": { "kind": "None", "length": 1, "loop": true } },
                { "name": "flap", "clip": { "kind": "None", "length": 2, "loop": true } } ] } ] }
            """, "gull")!;
        var player = root.AddComponent<SequencePlayer>();
        player.PlayOnStart = false;
        player.Asset = SequenceAsset.Parse("quay", """
            { "duration": 3, "tracks": [ { "type": "animation", "target": "Gull", "clips": [ { "start": 1, "duration": 2, "clip": "flap" } ] } ] }
            """);
        var entered = new List<string>();
        animator.StateEntered += (info, _) => entered.Add($"{info.Name}@{Time.FrameCount}");

        player.Play();
        host.Step(70);
        Assert.Equal("flap", animator.CurrentStateName());
        Assert.Equal(["flap@60"], entered);

        player.Pause();
        player.Time = 2;
        // Time 2 lies 1 s into the clip that starts at 1, and 1 s of a state 2 s long is 0.5 in
        // normalized time. Evaluate seeks the animator although the player is paused.
        player.Evaluate(); // one second into a two-second state
        Assert.Equal(0.5f, animator.NormalizedTime(), 2);
    }

    /// <summary>
    /// Rows of a faulty document and a piece of the error it must log. The messages for list errors
    /// name the track by its index from 0, so the wording is part of what is checked.
    /// </summary>
    public static TheoryData<string, string> BrokenSequences => new()
    {
        { "{ \"tracks\": [ { \"type\": \"puppet\" } ] }", "unknown type: puppet" },
        { "{ \"tracks\": [ { \"type\": \"audio\", \"clips\": [ { \"start\": 0, \"duration\": 1 } ] } ] }", "without its clip name" },
        { "{ \"tracks\": [ { \"type\": \"activation\", \"clips\": [ { \"start\": 0, \"duration\": -1 } ] } ] }", "negative duration" },
        { "{ \"duration\": \"long\" }", "duration is not a number" },
        { "{ \"tracks\": [ { \"type\": \"activation\", \"clips\": { \"start\": 0 } } ] }", "track 0: clips is not a list" },
        { "{ \"tracks\": [ { \"type\": \"signal\", \"markers\": 3 } ] }", "track 0: markers is not a list" },
        { "nope", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenSequences))]
    public void Broken_sequences_log_and_give_nothing(string json, string complaint)
    {
        // Load answers bad text with null and an error entry rather than throwing.
        Assert.Null(SequenceAsset.Load("broken", json));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(complaint));
    }
}
