/*
 * Plays whole cutscenes through the drama page and checks how they load, wait for their films,
 * start, end and let go. World builds a page world from small templates, sequences and films, and
 * a test picks one by writing its number to CurDramaId before it changes to the drama page. From
 * there the tests step frames and read the static state of DramaManager: IsLoaded, then isPlaying,
 * then the end of the page's routine. Because that state outlives a test, Dispose tears it down.
 * Two tests hold a film's decoding with a gate to tell a slow film from a broken one.
 */
using Loom.Media.Video;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Story.Flow;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages.Drama;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DramaViewTests : IDisposable
{
    private PageWorld? world;

    /// <summary>
    /// DramaManager is static, so its cutscene is taken down first, while the world it lives in
    /// still exists; world is null when a test failed before building one.
    /// </summary>
    public void Dispose()
    {
        DramaManager.TearDown();
        world?.Dispose();
    }

    /// <summary>Cutscene 1 is the demo's own (the bell film, then the lantern); 3 plays the same with an audio source; 4 has no sequence.</summary>
    private PageWorld World(VideoClip? bellFilm = null)
    {
        // The demo's real template is read from the content folder, so cutscene 1 follows any
        // change made to it there.
        var demo = File.ReadAllText(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "DramaRes", "1", "Drama.prefab"));
        world = new PageWorld(null,
            [
                ("DramaRes/1/Drama.prefab", demo),
                ("DramaRes/3/Drama.prefab", """
                    { "$template": 1, "name": "Drama", "rect": {},
                      "components": [ { "$type": "SequencePlayer", "PlayOnStart": false, "Asset": { "$asset": "Sequences/harbour_bell.sequence" } } ],
                      "children": [ { "name": "Bells", "components": [ { "$type": "AudioSource" } ] } ] }
                    """),
                ("DramaRes/4/Drama.prefab", """{ "$template": 1, "name": "Drama", "rect": {} }"""),
                ("DramaRes/5/Drama.prefab", FilmsDrama("Sequences/two_early_one_late.sequence", "EarlyBell", "EarlyDawn", "LateBell")),
                ("DramaRes/6/Drama.prefab", FilmsDrama("Sequences/early_without_player.sequence", "EarlyBell")),
            ],
            [
                ("Videos/harbour_bell.video", bellFilm ?? Films.Bell()),
                ("Videos/harbour_dawn.video", Films.Dawn()),
                ("Sequences/two_early_one_late.sequence", FilmSequence("two_early_one_late",
                    ("EarlyBell", "harbour_bell", 0), ("EarlyDawn", "harbour_dawn", 0.2), ("LateBell", "harbour_bell", 1))),
                ("Sequences/early_without_player.sequence", FilmSequence("early_without_player",
                    ("EarlyBell", "harbour_bell", 0), ("NoScreen", "no_such_film", 0))),
            ],
            (PageViewData.DramaView, """
                { "$template": 1, "name": "DramaView", "rect": {},
                  "components": [ { "$type": "DramaView", "bgm": { "$asset": "Music/test_theme.wav" } } ] }
                """),
            (PageViewData.EmptyView, """
                { "$template": 1, "name": "EmptyView", "rect": {},
                  "components": [ { "$type": "EmptyView", "bgm": { "$asset": "Music/test_theme.wav" } } ] }
                """));
        return world;
    }

    /// <summary>A cutscene of the sequence with a video player object for each named film under "Film".</summary>
    private static string FilmsDrama(string sequence, params string[] players)
    {
        // Each player draws into the RawImage on its own object, found by the path "Film/" plus
        // its name. The name must equal the displayName of its clip in the sequence, as that is
        // how the two are matched.
        var children = string.Join(",", players.Select(p =>
            "{ \"name\": \"" + p + "\", \"rect\": {}, \"components\": [ { \"$type\": \"RawImage\" }, { \"$type\": \"VideoPlayer\", \"TargetImage\": { \"$ref\": \"Film/" + p + "\", \"$component\": \"RawImage\" } } ] }"));
        return "{ \"$template\": 1, \"name\": \"Drama\", \"rect\": {}, \"components\": [ { \"$type\": \"SequencePlayer\", \"PlayOnStart\": false, \"Asset\": { \"$asset\": \""
            + sequence + "\" } } ], \"children\": [ { \"name\": \"Film\", \"rect\": {}, \"children\": [ " + children + " ] } ] }";
    }

    /// <summary>A sequence of one video track; each clip plays 1.2 s from its start with a 0.3 s preparing lead.</summary>
    private static Loom.Media.Sequencer.SequenceAsset FilmSequence(string name, params (string Player, string Clip, double Start)[] clips)
    {
        // The invariant culture keeps 0.2 written with a point; under a culture with a decimal
        // comma the text would no longer be valid JSON.
        var list = string.Join(",", clips.Select(c => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{{ \"start\": {c.Start}, \"duration\": 1.2, \"clip\": \"{c.Clip}\", \"displayName\": \"{c.Player}\", \"preload\": 0.3 }}")));
        // The length of 2.5 s leaves room for the latest clip used here, which ends at 1 + 1.2 =
        // 2.2 s.
        return Loom.Media.Sequencer.SequenceAsset.Parse(name,
            "{ \"name\": \"" + name + "\", \"duration\": 2.5, \"tracks\": [ { \"type\": \"video\", \"name\": \"Films\", \"target\": \"Film\", \"clips\": [ " + list + " ] } ] }");
    }

    private static void Load(PageWorld w) => w.Host.StepUntil(() => DramaManager.IsLoaded, "the cutscene to load");

    [Fact]
    public void The_demo_cutscene_waits_for_its_film_plays_to_its_end_and_resumes_the_music()
    {
        var w = World();
        var sound = SoundPlayer.Create();
        // Set before the page is changed, since the page takes the cutscene's number from the
        // flow's data.
        w.Flow.playerData!.SetFloat(FlowKeys.CurDramaId, 1f);
        var run = w.Run(w.Pages.CorChangePageViewAndShow(PageViewData.DramaView, w.Flow));
        Load(w);
        w.Host.StepUntil(() => DramaManager.isPlaying, "the cutscene to start");
        // One film is expected and it is ready by the first frame seen playing, so the start did
        // wait for it.
        Assert.Equal(1, DramaManager.videoCount);
        Assert.Equal(1, DramaManager.videoPreparedCount);
        // The blocker goes away once the page change is over; by then the music must have been
        // paused for the cutscene.
        w.Host.StepUntil(() => !w.Pages.clickBlocker!.ActiveSelf, "the page to be shown");
        Assert.True(sound.audioSource_bgm!.IsPaused);

        w.Host.StepUntil(() => run.IsDone, "the cutscene to end", 400);
        Assert.False(DramaManager.IsLoaded);
        Assert.True(sound.audioSource_bgm!.IsPlaying);
        Assert.Empty(PageWorld.Errors);
    }

    /// <summary>
    /// World has no template for number 9, so loading fails; number 4 loads but carries no
    /// SequencePlayer. Both must end the page's routine, or the flow would hang on it.
    /// </summary>
    [Theory]
    [InlineData(9, "DramaError:过场模板加载失败：DramaRes/9/Drama.prefab")]
    [InlineData(4, "DramaError:过场模板上没有时间轴：DramaRes/4/Drama.prefab")]
    public void A_cutscene_that_cannot_be_played_is_logged_and_the_page_ends(int id, string error)
    {
        var w = World();
        w.Flow.playerData!.SetFloat(FlowKeys.CurDramaId, id);
        var run = w.Run(w.Pages.CorChangePageViewAndShow(PageViewData.DramaView, w.Flow));
        w.Host.StepUntil(() => run.IsDone, "the page to end");
        Assert.Contains(PageWorld.Errors, e => e.EndsWith(error, StringComparison.Ordinal));
        Assert.False(DramaManager.IsLoaded);
    }

    [Fact]
    public void A_film_that_never_prepares_delays_the_start_by_the_bounded_wait_only()
    {
        // The broken film reads as a clip, so it is counted, but its frame cannot be decoded and
        // it does not become prepared.
        var w = World(Films.Broken());
        w.Flow.playerData!.SetFloat(FlowKeys.CurDramaId, 1f);
        var run = w.Run(w.Pages.CorChangePageViewAndShow(PageViewData.DramaView, w.Flow));
        w.Host.StepUntil(() => DramaManager.IsLoaded, "the cutscene to load");
        w.Host.Step(10);
        Assert.False(DramaManager.isPlaying);
        // One film counted and none prepared: this is the state that keeps the cutscene waiting.
        Assert.Equal((1, 0), (DramaManager.videoCount, DramaManager.videoPreparedCount));

        var frames = w.Host.StepUntil(() => DramaManager.isPlaying || run.IsDone, "the cutscene to start anyway", 400);
        // The timeout is in seconds and the host steps 60 frames a second, with two frames to
        // spare. The ten frames stepped above are not in the count, so it may come out lower.
        Assert.InRange(frames, 1, (int)(DramaManager.PrepareTimeout * 60) + 2);
        Assert.Contains(PageWorld.Errors, e => e.Contains("DramaError:视频准备超时", StringComparison.Ordinal));
        w.Host.StepUntil(() => run.IsDone, "the cutscene to end", 400);
    }

    [Fact]
    public void A_film_slow_to_prepare_holds_the_cutscene_under_its_cover_past_the_bounded_wait_and_it_starts_with_its_film()
    {
        using var gate = new ManualResetEventSlim();
        var (w, run) = ShowWithHeldBell(gate);
        try
        {
            w.Host.StepUntil(() => DramaManager.IsLoaded, "the cutscene to load");
            // Twice the frames of PrepareTimeout pass while the film is still decoding, which
            // shows that this bound does not cut off a decode in progress.
            w.Host.Step((int)(DramaManager.PrepareTimeout * 60) * 2);
            Assert.True(DramaManager.IsVideoPreparing);
            Assert.False(DramaManager.isPlaying);
            // The transition's cover is still fully opaque, so the player does not see a cutscene
            // without its film.
            Assert.Equal(1f, w.Pages.transitionView!.Alpha);
            Assert.DoesNotContain(PageWorld.Errors, e => e.Contains("视频准备超时", StringComparison.Ordinal));
        }
        finally
        {
            // Opened even when an assertion fails, or the worker would stay blocked until its own
            // five-minute limit.
            gate.Set();
        }

        // From here the frames no longer race the decoding, so a limit of ten frames is enough
        // even on a slow machine.
        w.Host.SettlesWorkers = true;
        w.Host.StepUntil(() => DramaManager.isPlaying, "the cutscene to start", 10);
        Assert.Equal((1, 1), (DramaManager.videoCount, DramaManager.videoPreparedCount));
        // The counters alone could be wrong, so the player itself is asked as well.
        Assert.True(DramaManager.dramaGo!.FindDescendant("BellFilm")!.GetComponent<VideoPlayer>()!.IsPrepared);
        w.Host.StepUntil(() => run.IsDone, "the cutscene to end", 400);
        Assert.Empty(PageWorld.Errors);
    }

    [Fact]
    public void A_film_whose_decoding_hangs_holds_the_cutscene_for_the_decode_bound_then_it_starts_without_it()
    {
        using var gate = new ManualResetEventSlim();
        var (w, run) = ShowWithHeldBell(gate);
        try
        {
            w.Host.StepUntil(() => DramaManager.IsLoaded, "the cutscene to load");
            // The longer bound, for a film that is still decoding, turned from seconds into frames
            // at 60 a second.
            var bound = (int)(DramaManager.DecodeTimeout * 60);
            var frames = w.Host.StepUntil(() => DramaManager.isPlaying || run.IsDone, "the cutscene to start without its film", bound + 10);

            // Counting starts only when IsLoaded is seen, so the count may fall up to ten frames
            // short of the bound.
            Assert.InRange(frames, bound - 10, bound + 2);
            // The gate is still shut: the cutscene started on the timeout and not because the film
            // became ready.
            Assert.True(DramaManager.dramaGo!.FindDescendant("BellFilm")!.GetComponent<VideoPlayer>()!.IsPreparing);
            Assert.Contains(PageWorld.Errors, e => e.EndsWith("DramaError:视频解码超时，不等视频直接播放：DramaID = 1（0/1）", StringComparison.Ordinal));
            // The whole cutscene must run out with the film still held, so the gate is opened only
            // after this.
            w.Host.StepUntil(() => run.IsDone, "the cutscene to end", 400);
        }
        finally
        {
            gate.Set();
        }
    }

    /// <summary>The demo cutscene's page, its bell film held by the gate; the film's decoding races the frames, as on a busy desktop.</summary>
    private (PageWorld World, Loom.Routine Run) ShowWithHeldBell(ManualResetEventSlim gate)
    {
        var w = World(HeldBell(gate));
        // Switched off before the page runs, so that frames go on passing while the worker is held
        // at the gate.
        w.Host.SettlesWorkers = false;
        w.Flow.playerData!.SetFloat(FlowKeys.CurDramaId, 1f);
        return (w, w.Run(w.Pages.CorChangePageViewAndShow(PageViewData.DramaView, w.Flow)));
    }

    /// <summary>The bell film, whose first frame decodes only once the gate opens (at most five minutes of real time).</summary>
    private static VideoClip HeldBell(ManualResetEventSlim gate)
    {
        var bell = Films.Bell();
        // Name, rate, size and frame count are the bell film's own, so only the moment its first
        // frame arrives differs.
        return VideoClip.FromFrames(bell.Name, bell.FrameRate, bell.Width, bell.Height, bell.FrameCount, index =>
        {
            // Only frame 0 waits, on the worker that decodes it; the later frames are read without
            // a look at the gate.
            if (index == 0)
                gate.Wait(TimeSpan.FromMinutes(5));
            return bell.ReadFrameBytes(index);
        });
    }

    [Fact]
    public void A_drama_page_that_goes_mid_cutscene_leaves_no_handler_on_the_volume_and_resumes_the_music()
    {
        var w = World();
        var sound = SoundPlayer.Create();
        // Cutscene 3 is the one with an AudioSource, which is needed to see the volume followed
        // and then let go.
        w.Flow.playerData!.SetFloat(FlowKeys.CurDramaId, 3f);
        w.Run(w.Pages.CorChangePageViewAndShow(PageViewData.DramaView, w.Flow));
        Load(w);
        w.Host.StepUntil(() => DramaManager.isPlaying && !w.Pages.clickBlocker!.ActiveSelf, "the cutscene to play");
        var bells = DramaManager.audioSources.Single();
        sound.SetAudioVolume(0.3f);
        // Proves that the cutscene's source follows the volume while it plays; without this the
        // check after the page has gone would show nothing.
        Assert.Equal(0.3f, bells.Volume);
        Assert.True(sound.audioSource_bgm!.IsPaused);

        // A break of the flow: a page with the same music replaces the drama page before the sequence stops.
        w.Run(w.Pages.CorChangePageViewAndShow(PageViewData.EmptyView, w.Flow));
        w.Host.StepUntil(() => PageViewData.EmptyView.IsLoaded && !PageViewData.DramaView.IsLoaded, "the page to go");
        // The page change must destroy the cutscene's objects and also reset the static state,
        // down to the template address held for assetUser. A leftover here would be carried into
        // the next cutscene.
        Assert.True(bells.IsDestroyed);
        Assert.False(DramaManager.IsLoaded);
        Assert.False(DramaManager.isPlaying);
        Assert.Empty(DramaManager.audioSources);
        Assert.Null(LoadManager.HeldAddress<Loom.Content.Template>(DramaManager.assetUser));
        // Changes the volume once the source is destroyed: a handler left behind would now act on
        // a dead object.
        sound.SetAudioVolume(0.6f);
        Assert.True(sound.audioSource_bgm!.IsPlaying);
    }

    /// <summary>
    /// A film counts as early when its preparing lead reaches back to the start. EarlyDawn starts
    /// at 0.2 s with a lead of 0.3 s, so it is due at -0.1 s and awaited; LateBell is due at 1 -
    /// 0.3 = 0.7 s, so it is only logged.
    /// </summary>
    [Fact]
    public void Two_early_films_are_awaited_before_the_start_and_a_later_one_is_logged_and_never_awaited()
    {
        var w = World();
        w.Flow.playerData!.SetFloat(FlowKeys.CurDramaId, 5f);
        var run = w.Run(w.Pages.CorChangePageViewAndShow(PageViewData.DramaView, w.Flow));
        w.Host.StepUntil(() => DramaManager.IsLoaded, "the cutscene to load");
        Assert.Equal(2, DramaManager.videoCount);
        Assert.Contains(PageWorld.Errors, e => e.EndsWith("DramaError:有视频不是一启动就开始加载：DramaID = 5 的 LateBell", StringComparison.Ordinal));

        // -1 means no playing frame has been seen yet. The count is taken once, on the first such
        // frame, so that a film prepared later cannot raise it.
        var preparedAtStart = -1;
        w.Host.StepUntil(() =>
        {
            if (DramaManager.isPlaying && preparedAtStart < 0)
                preparedAtStart = DramaManager.videoPreparedCount;
            return DramaManager.isPlaying;
        }, "the cutscene to start", 400);
        Assert.Equal(2, preparedAtStart);
        foreach (var name in new[] { "EarlyBell", "EarlyDawn" })
            Assert.True(DramaManager.dramaGo!.FindDescendant(name)!.GetComponent<VideoPlayer>()!.IsPrepared, name);
        Assert.DoesNotContain(PageWorld.Errors, e => e.Contains("视频准备超时", StringComparison.Ordinal));
        w.Host.StepUntil(() => run.IsDone, "the cutscene to end", 600);
    }

    /// <summary>
    /// The NoScreen clip starts at 0 but has neither a film nor an object of its name in the
    /// template. It must be left out of videoCount, or the start would wait for a film that cannot
    /// come.
    /// </summary>
    [Fact]
    public void An_early_clip_whose_film_is_missing_has_no_player_and_the_cutscene_plays_on_without_it()
    {
        var w = World();
        w.Flow.playerData!.SetFloat(FlowKeys.CurDramaId, 6f);
        var run = w.Run(w.Pages.CorChangePageViewAndShow(PageViewData.DramaView, w.Flow));
        w.Host.StepUntil(() => DramaManager.IsLoaded, "the cutscene to load");
        Assert.Contains(PageWorld.Errors, e => e.EndsWith("DramaError:视频找不到播放器：DramaID = 6 的 NoScreen", StringComparison.Ordinal));
        Assert.Equal(1, DramaManager.videoCount);

        w.Host.StepUntil(() => DramaManager.isPlaying, "the cutscene to start", 400);
        Assert.Equal(1, DramaManager.videoPreparedCount);
        // The clip without a player still stands in the sequence, so playing must get past it to
        // the end too.
        w.Host.StepUntil(() => run.IsDone, "the cutscene to end", 600);
        Assert.False(DramaManager.IsLoaded);
    }
}
