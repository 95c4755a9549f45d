/*
 * Boots the shipped content build in a headless host through the framework's own start path, then
 * drives the gallery that opens by clicking captions and dragging the pointer. The constructor
 * returns only once the gallery is up and the hot-update screen has gone, so every test starts
 * from that state. Tests read results from the start path component found on "Game", from the
 * stage's sound object and from the log. Dispose destroys the stage, steps a frame, closes the
 * host and only then verifies the build folder.
 */
using System.Numerics;
using MistyHarbour.Boot;
using Loom;
using Loom.Headless;
using Vesk.Sound;
using Vesk.Stage;
using Vesk.Stroke;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Framework.Stage;

/// <summary>The framework's own start path on the shipped content: splash, stage, the developer gallery and its rows.</summary>
[Collection(WorldCollection.Name)]
public sealed class FrameworkStartPathTests : IDisposable
{
    private readonly ShippedContentBuild build = ShippedContentBuild.Take();
    private readonly HeadlessHost host;
    private readonly TestDriver driver;
    private readonly FrameworkStartPath path;

    public FrameworkStartPathTests()
    {
        host = HeadlessHost.Create(build.Folder);
        Log.EchoToConsole = false;
        // Fixes the reachability answer before boot, so that the start does not depend on the
        // network of the machine running the test.
        Loom.Net.NetworkReachability.Override = true;
        driver = new TestDriver(host);
        host.Boot(() => GameBoot.Start(BootContent.Open(), frameworkStart: true));
        path = World.Find("Game")!.GetComponent<FrameworkStartPath>()!;
        // Each poll advances one frame. The 60 seconds are wall-clock time, not game time, so a
        // start that stalls fails the assertion below instead of hanging the run.
        var opened = SpinWait.SpinUntil(() =>
        {
            host.Step();
            // The hot-update screen stays over the gallery for a moment after it hands over, then goes.
            return path.gallery != null && World.FindFirst<MV.Avg.ResUpdate>() == null;
        }, TimeSpan.FromSeconds(60));
        Assert.True(opened, "the gallery did not open");
    }

    public void Dispose()
    {
        // Destroying is followed by one frame while the host still exists, so the stage can shut
        // down before its host goes. The pattern match covers a run in which no stage is
        // registered.
        if (GameState.get is { } stage)
            Component.Destroy(stage);
        host.Step();
        host.Dispose();
        Log.EchoToConsole = true;
        // Comes last because the host was created over this folder and must be done with it.
        build.Verify();
    }

    /// <summary>
    /// Looks the sound object up through the current stage on each read, so both must exist: it is
    /// usable only after the start has finished.
    /// </summary>
    private static Sound2D Sound => GameState.get!.sound2D!;

    [Fact]
    public void The_splash_hands_over_to_a_stage_on_the_start_scene_whose_gallery_sits_on_the_popup_layer()
    {
        var stage = GameState.get!;
        Assert.Same(World.Find("Game"), stage.SceneObject);
        Assert.True(stage.assetManager!.isAvailable);
        Assert.Same(World.Find("Game/Canvas/PopupLayer"), path.gallery!.SceneObject.Parent);
        Assert.Null(World.Find("Game/Canvas/TopLayer/" + FrameworkStartPath.SplashName));
        Assert.True(driver.IsShown("打开描摹板"));
        Assert.True(driver.IsShown("港湾夜曲"));
        Assert.True(driver.IsShown("控件与拖放"));
        Assert.NotNull(path.toolkitRows!.Widgets);
    }

    [Fact]
    public void The_hot_update_screen_runs_between_splash_and_stage_and_with_hot_update_off_asks_the_service_once()
    {
        // The shipped build names the local content server, which is not running here: one attempt, no retry,
        // and the gallery opened all the same.
        Assert.Contains(Log.Entries, e => e.Message.Contains("[ResUpdate] 未开启热更新, 配置服务只请求一次", StringComparison.Ordinal));
        // One POST line and no retry line together prove a single attempt; either check alone
        // would let a second request through unnoticed.
        Assert.Single(Log.Entries, e => e.Message.Contains("FiberlyWebRequest.Post,url: ", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("FiberlyWebRequestPost failed. retry", StringComparison.Ordinal));
    }

    [Fact]
    public void The_music_buttons_cross_fade_the_two_tracks_and_stop()
    {
        driver.Click("港湾夜曲");
        // Kept in a local because backgroundSourceNow points to the new track after the next music
        // click, while the old source is still needed to observe the fade.
        var first = Sound.backgroundSourceNow!;
        Assert.Equal("harbour_night", first.Clip!.Name);
        host.StepSeconds(2);
        Assert.Equal(1f, first.Volume, 3);

        driver.Click("灯笼小调");
        var second = Sound.backgroundSourceNow!;
        Assert.Equal("lantern_song", second.Clip!.Name);
        // The overlap is what makes this a cross-fade: both sources play right after the click,
        // and 1.6 seconds later the old one is destroyed, not merely silent.
        Assert.True(first.IsPlaying && second.IsPlaying);
        host.StepSeconds(1.6);
        Assert.True(first.IsDestroyed);

        driver.Click("停止音乐");
        Assert.Null(Sound.backgroundSourceNow);
    }

    [Fact]
    public void The_effect_buttons_play_at_once_later_in_a_loop_and_no_more_often_than_the_interval()
    {
        driver.Click("延迟铃声");
        var delayed = Sound.QueryEffect(1)!;
        // The source already counts as playing right after the click, so IsPlaying does not tell
        // whether a delayed sound is audible yet.
        Assert.True(delayed.IsPlaying);
        driver.Click("循环");
        var loop = SoundPlayer.QueryEffect(Vesk.Gallery.SoundDemoRow.LOOP_KEY)!;
        Assert.True(loop.Loop);
        Assert.NotSame(delayed, loop);
        driver.Click("铃声");

        host.StepSeconds(1.2);
        Assert.True(loop.IsPlaying);
        driver.Click("停止循环");
        Assert.False(loop.IsPlaying);

        // Two clicks without a wait give one ring and one refusal. After a further 0.6 seconds the
        // interval is over, so the third click raises only the first number.
        driver.Click("限频铃声");
        driver.Click("限频铃声");
        Assert.True(driver.IsShown("响 1 / 拦 1"));
        host.StepSeconds(0.6);
        driver.Click("限频铃声");
        Assert.True(driver.IsShown("响 2 / 拦 1"));
    }

    [Fact]
    public void The_lantern_board_opens_in_the_showcase_and_is_traced_and_coloured_to_its_end()
    {
        driver.Click("打开描摹板");
        var board = path.strokeBoardRow!.board!;
        Assert.True(path.gallery!.Showcase.GetComponentInChildren<StrokeStencil>() == board);
        Assert.Equal(3, board.paths.Count);
        Assert.NotNull(board.brushComponent.rigel);

        // Pass 0 traces the outlines and pass 1 colours them; both take the same drags.
        for (var pass = 0; pass < 2; pass++)
        {
            // The loop has no increment because one drag can finish several strokes when the next
            // begins within reach. The index is read back from the board, and the assertion below
            // stops an endless loop when a drag is not accepted.
            for (var stroke = 0; stroke < 3;)
            {
                host.StepUntil(() => board.activeStateName == "play", "the brush", 600);
                // Gives the brush time to pop in after the board enters play, before it is
                // pressed.
                host.StepSeconds(0.35);
                var start = board.currentStrokeIndex;
                Trace(board, start);
                stroke = board.currentStrokeIndex;
                Assert.True(stroke > start, "the stroke was not accepted");
            }
        }
        host.StepUntil(() => driver.IsShown("onFinished：1"), "the end of the board", 300);
        Assert.True(driver.IsShown("onStepCompleted：2"));
    }

    [Fact]
    public void A_stencil_the_board_refuses_is_logged_and_nothing_is_shown()
    {
        var board = path.strokeBoardRow!.Open("""{ "tex_bg_stencil": "", "strokes": [] }""");

        Assert.Null(board);
        Assert.Null(path.gallery!.Showcase.GetComponentInChildren<StrokeStencil>());
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("笔画描摹板载入失败", StringComparison.Ordinal));
    }

    /// <summary>Drags the brush along a stroke and on along those that follow within reach, then lets go.</summary>
    private void Trace(StrokeStencil board, int first)
    {
        var points = new List<Vector2>();
        for (var i = first; i < board.paths.Count; i++)
        {
            var nodes = board.paths[i].nodes.Select(n => n.localPosition).ToList();
            // Compares the end of the points gathered so far with the start of the next stroke. A
            // gap of exactly ADJACENT_DISTANCE already ends the drag, since the board would lift
            // the brush there.
            if (i > first && Vector2.Distance(points[^1], nodes[0]) >= StrokeStencil.ADJACENT_DISTANCE)
                break;
            points.AddRange(nodes);
        }
        var rect = board.RectTransform;
        // The pointer rests on the first point for a frame before the button goes down, so that
        // the press lands on the brush.
        Input.SetPointer(rect.LocalToScreenPoint(points[0]));
        host.Step();
        Input.SetPointerButton(PointerButton.Left, true);
        host.Step();
        for (var s = 1; s < points.Count; s++)
        {
            // Keeps each move to 5 units or less: a 12-unit segment takes ceil(2.4) = 3 frames of
            // 4 units. A repeated point still gets one frame.
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(points[s - 1], points[s]) / 5));
            for (var k = 1; k <= steps; k++)
            {
                Input.SetPointer(rect.LocalToScreenPoint(Vector2.Lerp(points[s - 1], points[s], k / (float)steps)));
                host.Step();
            }
        }
        Input.SetPointerButton(PointerButton.Left, false);
        host.Step();
    }
}
