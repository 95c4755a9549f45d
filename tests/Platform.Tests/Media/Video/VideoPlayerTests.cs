/*
 * Tests the video path from a folder of PNG frames, through a built clip file, to a player that
 * shows frames on a UI image. Preparation runs on a worker, but its result is reported only on a
 * later host step, so tests wait for the worker and then step the host. The host advances 1/60 s a
 * step, which makes end-of-clip frame numbers exact. Broken input is expected to give false or
 * null with a log entry, or an error event from the player.
 */
using Loom.Audio;
using System.IO.Compression;
using Loom.Graphics;
using Loom.Headless;
using Loom.Media.Video;
using Loom.UI;
using Xunit;

namespace Loom.Tests.Media.Video;

/// <summary>
/// The tests read static state such as Time.FrameCount and Log.Entries. Sharing one xUnit
/// collection keeps its classes from running in parallel and disturbing those values.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// The index is the frame number, so a colour on screen tells which frame is shown: red is 0,
    /// yellow is 3.
    /// </summary>
    private static readonly Color[] FrameColors = [Color.Red, Color.Green, Color.Blue, Color.Yellow];

    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Writes one flat PNG per colour. The default of -1 for oddSizedFrame matches no index, so all
    /// frames get the same size; a valid index makes that one a pixel wider.
    /// </summary>
    private string MakeFrames(string name, int width = 4, int height = 2, int oddSizedFrame = -1)
    {
        var folder = Path.Combine(host.PersistentFolder, name);
        Directory.CreateDirectory(folder);
        for (var i = 0; i < FrameColors.Length; i++)
        {
            var t = i == oddSizedFrame ? new Texture2D(width + 1, height) : new Texture2D(width, height);
            t.Fill(FrameColors[i]);
            File.WriteAllBytes(Path.Combine(folder, $"shot_{i:D2}.png"), t.EncodePng());
        }
        return folder;
    }

    /// <summary>
    /// Builds the clip to disk and reads it back from its bytes, so a test using it covers the
    /// written format too. Four frames at 8 a second last 0.5 s.
    /// </summary>
    private VideoClip BuildClip(bool withSound = false)
    {
        var frames = MakeFrames("lighthouse_frames");
        string? sound = null;
        if (withSound)
        {
            sound = Path.Combine(host.PersistentFolder, "surf.wav");
            File.WriteAllBytes(sound, WaveFile.Silence(8000, 4000));
        }
        var output = Path.Combine(host.PersistentFolder, "out", "lighthouse" + VideoClip.Extension);
        Assert.True(VideoBuilder.BuildFromFrames(frames, output, frameRate: 8, sound));
        var clip = VideoClip.Read(File.ReadAllBytes(output), "lighthouse");
        Assert.NotNull(clip);
        return clip;
    }

    /// <summary>
    /// Waits only for the background work, with a limit so that a stuck worker fails the test
    /// instead of hanging it. The caller must still step the host before IsPrepared turns true.
    /// </summary>
    private static void WaitForWorker(VideoPlayer player) =>
        Assert.True(player.PreparationWork!.Wait(TimeSpan.FromSeconds(20)), "preparing took too long");

    /// <summary>
    /// Frames are filled with one colour, so a single pixel stands for the whole picture. Comparing
    /// bytes leaves out float differences lost in 8-bit storage.
    /// </summary>
    private static void AssertShows(Color expected, Texture2D? texture) =>
        Assert.Equal(expected.ToBytes(), texture!.GetPixel(1, 1).ToBytes());

    [Fact]
    public void Prepares_plays_to_its_end_and_loops()
    {
        var clip = BuildClip(withSound: true);
        Assert.Equal((8.0, 4, 4, 2), (clip.FrameRate, clip.FrameCount, clip.Width, clip.Height));
        Assert.Equal(0.5, clip.Length, 6);

        var screen = SceneObject.CreateUI("screen");
        var image = screen.AddComponent<RawImage>();
        var player = screen.AddComponent<VideoPlayer>();
        player.Clip = clip;
        player.TargetImage = image;
        var prepared = 0;
        var ends = new List<int>();
        player.Prepared += _ => prepared++;
        // Records the frame number of each end, so both the number of ends and their timing can be
        // checked.
        player.LoopPointReached += p => ends.Add(Time.FrameCount);

        player.Prepare();
        Assert.False(player.IsPrepared);
        WaitForWorker(player);
        Assert.False(player.IsPrepared); // reported on the loop, not from the worker
        host.Step();
        Assert.True(player.IsPrepared);
        Assert.Equal(1, prepared);
        Assert.Same(player.Texture, image.Texture);
        AssertShows(Color.Red, image.Texture);
        Assert.NotNull(player.AudioOutput);
        player.SetDirectAudioVolume(0, 0.25f);
        Assert.Equal(0.25f, player.AudioOutput!.Volume);

        player.Play();
        var started = Time.FrameCount;
        Assert.True(player.IsPlaying);
        Assert.True(player.AudioOutput.IsPlaying);
        host.Step(8); // 8/60 s: the second frame starts at 1/8 s = 7.5 frames
        Assert.Equal(1, player.Frame);
        AssertShows(Color.Green, image.Texture);
        host.Step(22); // 30 frames in: half a second, the end
        Assert.Equal([started + 30], ends);
        Assert.False(player.IsPlaying);
        Assert.Equal(player.Length, player.Time, 6);
        AssertShows(Color.Yellow, image.Texture);
        Assert.False(player.AudioOutput.IsPlaying);
        // Stepping on after the end must not report it a second time.
        host.Step(10);
        Assert.Single(ends);

        player.IsLooping = true;
        player.Play(); // from the end: starts over
        started = Time.FrameCount;
        AssertShows(Color.Red, image.Texture);
        // Two full passes take 60 steps; the extra one lands 1/60 s into the third pass, so frame
        // 0 is showing and playback goes on.
        host.Step(61);
        Assert.Equal([ends[0], started + 30, started + 60], ends);
        Assert.True(player.IsPlaying);
        Assert.Equal(0, player.Frame);

        player.Pause();
        var at = player.Time;
        host.Step(5);
        Assert.Equal(at, player.Time);
        // Seeking while paused changes the texture at once, with no host step in between. The same
        // holds for Stop below, which also rewinds to the first frame.
        player.Frame = 3;
        AssertShows(Color.Yellow, image.Texture);
        player.Stop();
        Assert.Equal(0, player.Time);
        AssertShows(Color.Red, image.Texture);
    }

    [Fact]
    public void Play_before_prepare_starts_once_prepared_and_speed_scales_the_clock()
    {
        var player = new SceneObject("tv").AddComponent<VideoPlayer>();
        player.Clip = BuildClip();
        player.PlaybackSpeed = 2;
        player.Play();
        // Play is only remembered at this point; the step that reports the preparation also starts
        // playback.
        Assert.False(player.IsPlaying);
        WaitForWorker(player);
        host.Step();
        Assert.True(player.IsPlaying);
        // 15 steps are 0.25 s of host time, doubled to 0.5 s of clip time.
        host.Step(15); // a quarter second at double speed: the end of the clip
        Assert.False(player.IsPlaying);
        Assert.Equal(3, player.Frame);
        Assert.Null(player.AudioOutput);
    }

    [Fact]
    public void Broken_input_is_refused_with_a_clear_line()
    {
        // Frame 2 is written 5 pixels wide, which the expected message names together with the
        // size it should have matched.
        var odd = MakeFrames("odd_frames", oddSizedFrame: 2);
        Assert.False(VideoBuilder.BuildFromFrames(odd, Path.Combine(host.PersistentFolder, "odd.video"), 8));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("shot_02.png is 5x2, not 4x2"));
        Assert.False(VideoBuilder.BuildFromFrames(Path.Combine(host.PersistentFolder, "nowhere"), Path.Combine(host.PersistentFolder, "x.video"), 8));

        var climbing = MakeFrames("gull.frames");
        // The sound file does exist at the path the settings give, so the refusal comes from its
        // place outside the frames folder, not from its absence.
        File.WriteAllBytes(Path.Combine(host.PersistentFolder, "surf.wav"), WaveFile.Silence(8000, 100));
        File.WriteAllText(Path.Combine(climbing, Loom.Media.MediaSources.FramesSettingsName), """{ "audio": "../surf.wav" }""");
        Assert.Null(Loom.Media.MediaSources.Pack(climbing));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("the sound file ../surf.wav is outside"));

        using var m = new MemoryStream();
        // The archive must be disposed before m.ToArray(), because its directory is written then;
        // leaveOpen keeps the memory stream usable afterwards. The document lists frames/0.png,
        // but no such entry is added.
        using (var zip = new ZipArchive(m, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var s = zip.CreateEntry(VideoClip.DocumentName).Open();
            s.Write("""{ "frameRate": 8, "width": 4, "height": 2, "frames": [ "frames/0.png" ] }"""u8);
        }
        Assert.Null(VideoClip.Read(m.ToArray(), "hollow"));
        Assert.Contains(Log.Entries, e => e.Message.Contains("missing frame frames/0.png"));
        Assert.Null(VideoClip.Read([1, 2, 3], "noise"));

        var player = new SceneObject("tv").AddComponent<VideoPlayer>();
        var errors = new List<string>();
        player.ErrorReceived += (_, e) => errors.Add(e);
        // The player has no clip. The error arrives during the Prepare call itself, without
        // waiting or stepping.
        player.Prepare();
        Assert.Single(errors);
        Assert.False(player.IsPrepared);
    }
}
